/*
 * Runs the game without a window on a temporary folder whose settings file is damaged or can't be
 * written, and checks what the screen, the log and the disk say. The nested Game prepares the
 * files, installs the game on a HeadlessHost and runs the first frames; tests then press keys,
 * search the drawn text with Shows and may move on with GoToTheRun. Faults come from the data
 * folder each test passes in: RefusingDataFolder refuses by file name, CrashingDataFolder fails at
 * a chosen step of a write.
 */
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Audio;
using Kestrune.Platform.Storage;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Meta;

/// <summary>
/// The game with a settings file it cannot use or cannot write: every setting still applies,
/// the screen and the log say what happened, and no change the player makes is lost in silence.
/// </summary>
public class SettingsProblemTests
{
    /// <summary>
    /// A complete save, so that in tests where only the settings file is at fault the save raises
    /// no notice of its own.
    /// </summary>
    private const string Valid =
        "{\"coin\":50,\"nowPickCharcterID\":0,\"unlockCharcterIDs\":[0],\"charcterHighLevel\":[4,0,0,0,0,0,0,0],"
        + "\"charcterUpgrads\":[0,0,0,0,0,0,0,0],\"saveDataVersion\":7}";
    private const string Prefs = KeyValueStore.DefaultFileName;

    private sealed class Game : IDisposable
    {
        private readonly TempDataFolder temp = new();

        public Game(Func<string, DataFolder> folder, Action<string>? prepare = null)
        {
            // These statics outlive a test. A manager left by an earlier one could satisfy the
            // wait in GoToTheRun before this run has begun.
            GameManager.gameManager = null;
            GameManager.StartInStartScene = false;
            PlayerSceneManager.playerSceneManager = null;
            // Written out in full because the method File below hides the type of that name inside
            // this class.
            System.IO.File.WriteAllText(temp.File("SaveData.txt"), Valid);
            // Has to run before the host is built, so that the engine meets the prepared settings
            // file when it starts.
            prepare?.Invoke(temp.Path);
            Host = new HeadlessHost(folder(temp.Path)) { BuildDrawList = true };
            KestruneGame.Install(Host.Engine);
            Host.Frames(3);
        }

        public HeadlessHost Host { get; }
        public Engine Engine => Host.Engine;
        public string File(string name) => temp.File(name);

        public void GoToTheRun()
        {
            // The object must survive the scene change it brings about, or its component would go
            // with the old scene.
            var passage = new GameObject("ScreensToRun") { SurvivesSceneLoad = true };
            passage.AddComponent(new ScreensToRun());
            Host.World.Add(passage);
            Assert.True(Host.RunUntil(() => GameManager.gameManager is { b_control: true }));
            Host.Frame();
        }

        /// <summary>Presses a key in a frame that must not fail.</summary>
        public void Press(Key key)
        {
            Host.PressKey(key);
            Assert.True(Host.GuardedFrame(), string.Join("\n", Host.Log.Lines.TakeLast(20)));
            // One more frame, so that the draw list shows what the key changed before a test looks
            // at it.
            Host.Frame();
        }

        /// <summary>
        /// Matches the whole text of one draw command, so a part of a line is not found.
        /// </summary>
        public bool Shows(string text) => Host.DrawList.Commands.Any(c => c.Kind == DrawKind.Text && c.Text == text);

        public void Dispose() => temp.Dispose();
    }

    /// <summary>
    /// Label, file content and expected title. The test compares the labels "a folder" and "no
    /// permission to read it" to set up those cases, so rewording them here alone would break the
    /// rows. Only the row with a usable volume of 30 beside a bad entry expects the milder title.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles() => new()
    {
        { "a folder", "", SaveProblemBanner.SettingsDamagedTitle },
        { "a huge number", "{\"SoundMuted\":1e10}", SaveProblemBanner.SettingsDamagedTitle },
        { "NaN", "{\"SoundVolume\":NaN}", SaveProblemBanner.SettingsDamagedTitle },
        { "cut short", "{\"SoundVolume\":4", SaveProblemBanner.SettingsDamagedTitle },
        { "text for a number", "{\"Fullscreen\":\"on\"}", SaveProblemBanner.SettingsDamagedTitle },
        { "a good entry beside a bad one", "{\"SoundVolume\":30,\"Fullscreen\":[1]}", SaveProblemBanner.SettingsPartlyDamagedTitle },
        { "no permission to read it", "{\"SoundVolume\":30}", SaveProblemBanner.SettingsDamagedTitle },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_settings_file_is_told_on_the_start_screen_kept_aside_and_the_next_change_is_kept(string what, string text, string title)
    {
        // This row's content is good; the fault is only the folder's refusal to read it. The check
        // on the name limits that to the settings, so the save still loads.
        var unreadable = what == "no permission to read it";
        using var g = new Game(path => new RefusingDataFolder(path) { Unreadable = name => unreadable && name == Prefs }, path =>
        {
            // The inner folder lets the test see later that the move took the contents along.
            if (what == "a folder") Directory.CreateDirectory(Path.Combine(path, Prefs, "inside"));
            else File.WriteAllText(Path.Combine(path, Prefs), text);
        });

        Assert.True(g.Shows(title));
        var moved = g.Engine.Prefs.MovedAsideAs;
        Assert.NotNull(moved);
        Assert.Matches(@"^prefs-unusable-\d{8}-\d{6}\.json$", moved);
        Assert.True(g.Shows("原文件已改名保留为 " + moved));
        Assert.Contains(g.Host.Log.Lines, l => l.StartsWith($"settings: {g.File(Prefs)} cannot be used (", StringComparison.Ordinal));
        Assert.Contains($"settings: {Prefs} moved aside as {moved}", g.Host.Log.Lines);
        // Read straight from disk, past the refusing folder, so even the unreadable row can be
        // compared with its text.
        if (what == "a folder") Assert.True(Directory.Exists(g.File(Path.Combine(moved, "inside"))));
        else Assert.Equal(text, File.ReadAllText(g.File(moved)));

        g.Press(SoundService.MuteKey);
        Assert.True(g.Engine.Sound.Muted);
        Assert.Contains("\"SoundMuted\":1", File.ReadAllText(g.File(Prefs)));
        // The board stays clear: the file is already mended.
        if (title == SaveProblemBanner.SettingsPartlyDamagedTitle) Assert.Equal(30, g.Engine.Sound.VolumePercent);
        g.GoToTheRun();
        Assert.False(g.Shows(title));
    }

    [Fact]
    public void Settings_that_cannot_be_written_still_apply_with_a_lasting_notice_until_a_write_works()
    {
        // The lambda reads this variable at each call, so setting it to false later lets writes
        // through in the same running game.
        var readOnly = true;
        using var g = new Game(path => new RefusingDataFolder(path) { ReadOnly = name => readOnly && name == Prefs });
        // No notice yet: it appears once a change has failed to reach the disk.
        Assert.False(g.Shows(SaveProblemBanner.SettingsNotKeptTitle));

        g.Press(SoundService.MuteKey);
        g.Press(Key.F11);

        Assert.True(g.Engine.Sound.Muted);
        Assert.True(g.Engine.Fullscreen);
        Assert.True(g.Shows(SaveProblemBanner.SettingsNotKeptTitle));
        Assert.True(g.Shows("无法写入设置文件：" + g.File(Prefs)));
        // Two keys changed two settings, yet the log has the line only once.
        Assert.Single(g.Host.Log.Lines, l => l.StartsWith($"settings: {g.File(Prefs)} cannot be written, changes hold for this session only: ", StringComparison.Ordinal));

        g.GoToTheRun();
        Assert.True(g.Shows(SaveProblemBanner.SettingsNotKeptTitle));
        // Long enough to show that the notice does not fade after a moment.
        g.Host.Frames(120);
        Assert.True(g.Shows(SaveProblemBanner.SettingsNotKeptTitle));

        readOnly = false;
        g.Press(SoundService.MuteKey);
        Assert.False(g.Shows(SaveProblemBanner.SettingsNotKeptTitle));
        var kept = File.ReadAllText(g.File(Prefs));
        Assert.Contains("\"SoundMuted\":0", kept);
        // Only the mute key was pressed after writing became possible. Fullscreen, changed while
        // writes failed, is in the file too, so a write carries all current values and not just
        // the latest change.
        Assert.Contains("\"Fullscreen\":1", kept);
    }

    [Fact]
    public void In_a_folder_that_takes_no_writes_every_setting_applies_and_the_save_banner_tells_it()
    {
        // The fault is there from the start and is not tied to a file name, so it hits the save as
        // well as the settings.
        using var g = new Game(path => new CrashingDataFolder(path) { CrashAt = CrashingDataFolder.Step.FlushToDisk });

        g.Press(SoundService.MuteKey);
        g.Press(Key.F11);

        Assert.True(g.Engine.Sound.Muted);
        Assert.True(g.Engine.Fullscreen);
        // The save's own banner says more: nothing at all is kept.
        Assert.True(g.Shows(SaveProblemBanner.Title));
        Assert.Contains(g.Host.Log.Lines, l => l.StartsWith($"settings: {g.File(Prefs)} cannot be written", StringComparison.Ordinal));
        // The failed write leaves no half-written file under the real name.
        Assert.False(File.Exists(g.File(Prefs)));
    }
}
