using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// The card of a lost run in the real window. A headless replay plays a reckless run (always
/// the strongest enemy) until it is lost and writes the input script as it goes; the game
/// process replays the script and draws the frame between the board clearing and the restart.
/// </summary>
// The replay runs a whole game in this process, and the run's managers are static.
[Collection(nameof(ScreensWindowTests))]
public sealed class GameOverWindowTests : IDisposable
{
    private const ulong Seed = 23;
    /// <summary>The picture is taken this long after the fatal tap: the board has cleared, the restart (2 s) is still to come.</summary>
    private const int FramesAfterDeath = 75;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Plan(List<string> Script, int ShotFrame, Dictionary<string, (Vector2 Center, Vector2 Size, Rgba Color, float FontSize, string Text)> Texts, bool Record);

    /// <summary>Plays <paramref name="runs"/> lost runs; the picture is of the last one's card.</summary>
    private Plan Replay(int runs, int framesAfterDeath = FramesAfterDeath, string? prefs = null)
    {
        // The game process reads the same settings from its own data folder (see Screenshots.Take).
        foreach (var dir in new[] { folder.File("replay-data"), folder.File("gameover-data"), folder.File("waiting-data") })
        {
            Directory.CreateDirectory(dir);
            if (prefs is not null) File.WriteAllText(Path.Combine(dir, "prefs.json"), prefs);
        }
        using var plan = new PlannedGame(folder.File("replay-data"), Seed);
        var host = plan.Host;
        var script = plan.Script;
        void Step()
        {
            plan.Step();
            Assert.True(plan.Frame < 3000 * runs, $"the replay got stuck on {host.Engine.Scenes.ActiveScene}");
        }
        while (GameManager.gameManager is not { b_control: true })
        {
            if (plan.Frame % 20 == 0) script.Add($"{plan.Frame + 1} key Enter");
            Step();
        }
        var game = GameManager.gameManager;
        for (var run = 1; run <= runs; run++)
        {
            // The next run restarts by itself two seconds after the last was lost.
            while (GameManager.gameManager is not { b_control: true, b_gameover: false }) Step();
            game = GameManager.gameManager;
            // Always the strongest enemy, until the run is lost.
            plan.PlayRecklessly(game, 3000 * runs);
        }
        var shot = plan.Frame + framesAfterDeath;
        while (plan.Frame < shot) Step();

        Assert.Same(game, GameManager.gameManager);
        Assert.Empty(game.gameObjectManager.dungenObjList);
        var card = game.uIManager.GameOverCard!;
        Assert.True(card.ActiveInHierarchy);
        var texts = new Dictionary<string, (Vector2, Vector2, Rgba, float, string)>();
        foreach (var name in new[] { "Title", "causeText", "roundText", "coinText", "totalText", "highText", "Hint" })
        {
            var text = Find(card, name)!.GetComponent<UiText>()!;
            texts[name] = (text.GameObject.Position, text.Size, text.Color, text.FontSize, text.Text);
        }
        // The card says what this run did, not what the run before it did.
        Assert.Equal((Math.Max(0, game.Round - 1).ToString(CultureInfo.InvariantCulture), game.dungenCoin.ToString(CultureInfo.InvariantCulture)),
            (texts["roundText"].Item5, texts["coinText"].Item5));
        return new Plan(script, shot, texts, Find(card, "recordMark")!.ActiveInHierarchy);
    }

    private static GameObject? Find(GameObject parent, string name)
    {
        foreach (var c in parent.Children)
        {
            if (c.Name == name) return c;
            if (Find(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The first lost run builds the card; a later one finds it kept from the run before and fills it anew.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_lost_run_shows_its_card_over_the_cleared_board(int runs)
    {
        Display.Require();
        var plan = Replay(runs);
        var input = folder.File("reckless.txt");
        File.WriteAllLines(input, plan.Script);
        var (p, run) = Screenshots.Take(folder, "gameover", "--seed", $"{Seed}", "--frames", $"{plan.ShotFrame}", "--input", input);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains(run.LogLines, l => l.StartsWith("收集金币:", StringComparison.Ordinal));

        // Each line of the card is drawn in its colour inside its box, and the box is not a solid block.
        foreach (var (name, (center, size, color, fontSize, text)) in plan.Texts)
        {
            var box = Rect.Around(center.X, center.Y, size.X, size.Y);
            var colour = new Color(color.R, color.G, color.B, (byte)255);
            var ink = p.Count(box, c => Picture.Distance(c, colour) < 90);
            var least = text.Length * fontSize * fontSize * 0.02f;
            Assert.True(ink >= least, $"{name} '{text}' at {center}: only {ink} pixels in its colour, fewer than {least:0}");
            Assert.True(ink < box.Width * box.Height * 0.7f, $"{name} '{text}' at {center}: the whole box is its colour");
        }
        // The record mark's gold plate shows exactly when the run set a record.
        var plate = p.Average(Rect.Around(270 - 60, 450 + 104, 20, 20));
        Assert.Equal(plan.Record, Picture.Distance(plate, new Color(120, 82, 20, 255)) < 40);
        // The card covers the middle of the screen where the board was; below it the cleared board shows through the dimming.
        var panel = p.Average(Rect.Around(270, 450 + 135, 300, 10));
        Assert.True(Picture.Distance(panel, new Color(43, 38, 52, 255)) < 30, $"the card's panel is not drawn ({panel})");
    }

    /// <summary>With 失败后自动重新开始 off, the card still stands long after two seconds, with both buttons and the hint that it waits.</summary>
    [Fact]
    public void With_the_setting_off_the_card_waits_with_both_buttons()
    {
        Display.Require();
        var plan = Replay(1, framesAfterDeath: 200, prefs: "{\"AutoRestart\":0}");
        Assert.Equal(RunEndCard.WaitHint, plan.Texts["Hint"].Text);
        var input = folder.File("waiting.txt");
        File.WriteAllLines(input, plan.Script);
        var (p, run) = Screenshots.Take(folder, "waiting", "--seed", $"{Seed}", "--frames", $"{plan.ShotFrame}", "--input", input);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // For the docs: KESTRUNE_SHOT_DIR=docs keeps the picture as run-end.png.
        if (Environment.GetEnvironmentVariable("KESTRUNE_SHOT_DIR") is { Length: > 0 } shots) File.Copy(folder.File("waiting.png"), Path.Combine(shots, "run-end.png"), overwrite: true);
        // Each button in its face, left of its label: 再来一局 green, 返回角色 brown; their labels light on them.
        foreach (var (at, face) in new[] { (RunEndCard.RestartButtonCenter, UiFactory.ButtonGreen), (RunEndCard.ExitButtonCenter, UiFactory.ButtonFace) })
        {
            var patch = p.Average(Rect.Around(at.X - 72, at.Y, 10, 20));
            Assert.True(Picture.Distance(patch, new Color(face.R, face.G, face.B, (byte)255)) < 40, $"the button at {at} is not drawn in {face} but {patch}");
            Assert.True(p.Count(Rect.Around(at.X, at.Y, 120, 34), c => Picture.Luminance(c) > 180) > 150, $"the button at {at} has no label");
        }
        foreach (var (name, (center, size, color, fontSize, text)) in plan.Texts)
        {
            var box = Rect.Around(center.X, center.Y, size.X, size.Y);
            var ink = p.Count(box, c => Picture.Distance(c, new Color(color.R, color.G, color.B, (byte)255)) < 90);
            Assert.True(ink >= text.Length * fontSize * fontSize * 0.02f, $"{name} '{text}' at {center}: only {ink} pixels in its colour");
        }
    }
}
