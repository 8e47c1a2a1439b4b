/*
 * Starts the game on a data folder whose save is cut off, with or without a backup beside it, and
 * checks the recovery offer on the start screen. DataFolder prepares the files, GameProcess runs a
 * fixed number of frames and takes a screenshot, and Share measures how much of a button's area
 * has its face colour. One test only looks at the offer and expects the save untouched; the other
 * clicks restore through an input script and then checks the files as well as the picture.
 */
using System.Globalization;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Storage;

/// <summary>The start screen's offer for an unusable save, as drawn, and a click on it in the real game.</summary>
public class SaveRecoveryWindowTests
{
    /// <summary>
    /// JSON that breaks off inside a property name, so it cannot be parsed. Its 12 coins differ
    /// from the backup's 350, which shows whose contents ended up in the save.
    /// </summary>
    private const string Broken = "{\"coin\":12,\"nowPickCharcterID\":0,\"unlockCh";
    private const string Backup =
        "{\"coin\":350,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0,2],\"charcterHighLevel\":[4,0,9,0,0,0,0,0],"
        + "\"charcterUpgrads\":[1,0,0,0,0,0,0,0],\"saveDataVersion\":0}";

    /// <summary>
    /// The invariant culture keeps a decimal point in the script's coordinates, whatever the
    /// machine's locale.
    /// </summary>
    private static string At(System.Numerics.Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    private static string DataFolder(TempFolder folder, string name, bool withBackup)
    {
        var data = folder.File(name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "SaveData.txt"), Broken);
        if (withBackup) File.WriteAllText(Path.Combine(data, WorldData.BackupFileName), Backup);
        return data;
    }

    /// <summary>
    /// Measures an area 40 narrower and 16 lower than the button, leaving out its edges, and
    /// returns the matching share from 0 to 1. Labels lower the share, so callers accept 0.6 and up
    /// as a drawn button.
    /// </summary>
    private static float Share(Picture p, System.Numerics.Vector2 centre, System.Numerics.Vector2 size, Rgba face)
    {
        var colour = new Color(face.R, face.G, face.B, (byte)255);
        var r = Rect.Around(centre.X, centre.Y, size.X - 40, size.Y - 16);
        return (float)p.Count(r, c => Picture.Distance(c, colour) < 30) / (r.Width * r.Height);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_offer_shows_restore_only_with_a_usable_backup_and_always_a_new_start(bool withBackup)
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = DataFolder(folder, "data", withBackup);
        var shot = folder.File("offer.png");

        var run = GameProcess.Run(data, Screenshots.Timeout, "--screenshot", shot, "--frames", "20");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Empty(Screenshots.Problems(run));
        var p = Picture.Load(shot);
        // The buttons' faces fill them apart from their labels.
        var restore = Share(p, StartScene.RestoreButtonCenter, StartScene.RecoveryButtonSize, UiFactory.ButtonGreen);
        if (withBackup) Assert.InRange(restore, 0.6f, 1f);
        else Assert.InRange(restore, 0f, 0.02f);
        Assert.InRange(Share(p, StartScene.StartAnewButtonCenter, StartScene.RecoveryButtonSize, UiFactory.ButtonFace), 0.6f, 1f);
        // The line under the buttons (the backup's coins and best floor, or "没有备份") is drawn.
        var line = Rect.Around(StartScene.BackupTextCenter.X, StartScene.BackupTextCenter.Y, 400, 24);
        // At least 40 bright pixels show that something is written there; the cap of half the
        // area, 4800 of 400 x 24, rules out a bright fill passing as text.
        Assert.InRange(p.Count(line, c => Picture.Luminance(c) > 120), 40, line.Width * line.Height / 2);
        // Nothing was touched before the player chose.
        Assert.Equal(Broken, File.ReadAllText(Path.Combine(data, "SaveData.txt")));
    }

    [Fact]
    public void A_click_on_restore_brings_the_backup_back_and_keeps_the_unusable_save_under_a_dated_name()
    {
        Display.Require();
        using var folder = new TempFolder();
        var data = DataFolder(folder, "data", withBackup: true);
        var script = folder.File("input.txt");
        // The position comes from StartScene, so the click follows the button if the layout moves.
        // Releasing at frame 12 of 30 leaves frames for the screen to change before the run ends.
        File.WriteAllLines(script, [$"10 down {At(StartScene.RestoreButtonCenter)}", $"12 up {At(StartScene.RestoreButtonCenter)}"]);
        var shot = folder.File("restored.png");

        var run = GameProcess.Run(data, Screenshots.Timeout, "--screenshot", shot, "--frames", "30", "--input", script);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("save: the backup was restored", run.LogLines);
        Assert.Contains("\"coin\":350,", File.ReadAllText(Path.Combine(data, "SaveData.txt")));
        // Restoring must copy the backup, not move it: the file has to remain with its text
        // unchanged.
        Assert.Equal(Backup, File.ReadAllText(Path.Combine(data, WorldData.BackupFileName)));
        // Exactly one file may be set aside, named with eight digits, a hyphen and six digits, and
        // it must still hold the broken text in full.
        var aside = Assert.Single(Directory.GetFiles(data, "SaveData-unusable-*.txt"));
        Assert.Matches(@"SaveData-unusable-\d{8}-\d{6}\.txt$", aside);
        Assert.Equal(Broken, File.ReadAllText(aside));
        // The way in is open now.
        var p = Picture.Load(shot);
        Assert.InRange(Share(p, StartScene.StartButtonCenter, StartScene.StartButtonSize, UiFactory.ButtonGreen), 0.6f, 1f);
    }
}
