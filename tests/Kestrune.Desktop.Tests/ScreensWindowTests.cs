using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Input;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Raylib_cs;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// A player's way through the screens in the real window, from one input script: the start
/// screen's button, the character screen (a step to a locked character and back), the start of
/// a run, the dungeon, and the exit back to the character screen. The script is first replayed
/// headless to learn when each screen is up; then the game process draws each stop, and the
/// screenshots are checked for what that screen must show where.
/// </summary>
// The headless replay runs a whole game in this process, and the screens' managers are static.
[Collection(nameof(ScreensWindowTests))]
[CollectionDefinition(nameof(ScreensWindowTests), DisableParallelization = true)]
public sealed class ScreensWindowTests : IDisposable
{
    private const ulong Seed = 5;
    private static readonly Color Background = new(24, 21, 30, 255);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private sealed record Plan(List<string> Script, Dictionary<string, int> Shots, Dictionary<string, string> Scenes, Vector2 Exit);

    private static bool Green(Color c) => c.G > 80 && c.G > c.R + 35 && c.G > c.B + 20;
    private static bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 150;
    /// <summary>The leather tint of the adventurer's picture.</summary>
    private static bool Tan(Color c) => c.R > 150 && c.G > 110 && c.B < 140 && c.R > c.B + 50;
    private static bool NotBackground(Color c) => Picture.Distance(c, Background) > 30;

    private static float Share(Picture p, Vector2 centre, Vector2 size, Func<Color, bool> ink)
    {
        var r = Rect.Around(centre.X, centre.Y, size.X, size.Y);
        return (float)p.Count(r, ink) / (r.Width * r.Height);
    }

    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    /// <summary>Plays the way through headless, writing the script as it goes and noting the frame of each stop.</summary>
    private Plan Replay()
    {
        GameManager.gameManager = null;
        GameManager.StartInStartScene = false;
        PlayerSceneManager.playerSceneManager = null;
        var data = folder.File("replay-data");
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new DataFolder(data), Seed);
        var script = new List<string>();
        var shots = new Dictionary<string, int>();
        var scenes = new Dictionary<string, string>();
        var exit = Vector2.Zero;
        try
        {
            KestruneGame.Install(host.Engine);
            var frame = 0;
            var applied = 0;
            void RunTo(int last)
            {
                while (frame < last)
                {
                    frame++;
                    var events = InputScript.Parse(script).Events;
                    for (var i = applied; i < events.Count && events[i].Frame == frame; i++, applied++) host.Engine.Input.Enqueue(events[i].Event);
                    host.Frame();
                    foreach (var (name, at) in shots)
                        if (at == frame) scenes[name] = host.Engine.Scenes.ActiveScene;
                }
            }
            void Until(Func<bool> ready, string what)
            {
                while (!ready())
                {
                    Assert.True(frame < 900, $"{what} did not happen; stuck on {host.Engine.Scenes.ActiveScene}");
                    RunTo(frame + 1);
                }
            }
            void Click(int f, Vector2 p)
            {
                script.Add($"{f} down {At(p)}");
                script.Add($"{f + 2} up {At(p)}");
            }

            Until(() => host.World.Find("StartButton") is not null, "the start button");
            shots["start"] = frame + 5;
            Click(frame + 6, StartScene.StartButtonCenter);
            Until(() => host.Engine.Scenes.ActiveScene == PlayerScene.Name, "the character screen");
            shots["character"] = frame + 5;
            script.Add($"{frame + 6} key Right");
            shots["locked"] = frame + 10;
            script.Add($"{frame + 11} key Left");
            Click(frame + 14, PlayerScene.GameStartButtonCenter);
            Until(() => GameManager.gameManager is { b_control: true }, "the first floor");
            shots["dungeon"] = frame + 10;
            exit = host.World.Find("ExitButton")!.Position;
            Click(frame + 11, exit);
            RunTo(frame + 14);
            // Leaving asks first.
            var confirm = GameManager.gameManager!.uIManager.ExitConfirmGroup!.Find("ExitConfirmPanel/ExitConfirmButton")!;
            Until(() => confirm.ActiveInHierarchy, "the question before leaving");
            Click(frame + 2, confirm.Position);
            RunTo(frame + 5);
            Until(() => host.Engine.Scenes.ActiveScene == PlayerScene.Name, "the way back");
            shots["back"] = frame + 5;
            RunTo(shots["back"]);
            return new Plan(script, shots, scenes, exit);
        }
        finally
        {
            GameManager.gameManager = null;
            GameManager.StartInStartScene = false;
            PlayerSceneManager.playerSceneManager = null;
        }
    }

    private (Picture, GameRun) Shot(Plan plan, string name)
    {
        var script = folder.File("way.txt");
        File.WriteAllLines(script, plan.Script);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{Seed}", "--frames", $"{plan.Shots[name]}", "--input", script);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, $"{name}: " + string.Join("\n", problems));
        return (picture, run);
    }

    [Fact]
    public void Clicking_from_the_start_screen_through_the_character_screen_into_a_run_and_back()
    {
        Display.Require();
        var plan = Replay();
        Assert.Equal(StartScene.Name, plan.Scenes["start"]);
        Assert.Equal(PlayerScene.Name, plan.Scenes["character"]);
        Assert.Equal(PlayerScene.Name, plan.Scenes["locked"]);
        Assert.Equal(GameScene.Name, plan.Scenes["dungeon"]);
        Assert.Equal(PlayerScene.Name, plan.Scenes["back"]);

        // The start screen: the title in gold, the picture, a green start button.
        var (start, _) = Shot(plan, "start");
        Assert.True(Share(start, new Vector2(270, 150), new Vector2(360, 90), Gold) > 0.08f, "no gold title on the start screen");
        Assert.True(Share(start, StartScene.PictureCenter, new Vector2(340, 340), NotBackground) > 0.6f, "no picture on the start screen");
        var startButton = StartScene.StartButtonCenter;
        Assert.True(Share(start, startButton, StartScene.StartButtonSize - new Vector2(40, 30), Green) > 0.6f, "no green start button");

        // The character screen on the first character: its picture, and a start button in its usable colour.
        var (character, _) = Shot(plan, "character");
        Assert.True(Share(character, PlayerScene.PortraitCenter, new Vector2(160, 160), Tan) > 0.2f, "the adventurer's picture is missing");
        var runButton = PlayerScene.GameStartButtonCenter;
        var runButtonInside = PlayerScene.GameStartButtonSize - new Vector2(40, 30);
        Assert.True(Share(character, runButton, runButtonInside, Green) > 0.6f, "the start button does not look usable");
        Assert.True(Share(character, new Vector2(270, 366), new Vector2(200, 40), Gold) > 0.05f, "no character name");
        for (var i = 0; i < 3; i++)
            Assert.True(Share(character, PlayerScene.UpgradRowCenter(i), PlayerScene.UpgradRowSize - new Vector2(20, 20), NotBackground) > 0.9f,
                $"upgrade row {i + 1} is not drawn");
        // The start screen's button is gone.
        Assert.True(Share(character, startButton, StartScene.StartButtonSize - new Vector2(40, 30), Green) < 0.05f, "the start screen still shows");

        // A locked character: its picture darkened, the start button greyed out.
        var (locked, _) = Shot(plan, "locked");
        var lockedButton = locked.Average(Rect.Around(runButton.X, runButton.Y, runButtonInside.X, runButtonInside.Y));
        var usableButton = character.Average(Rect.Around(runButton.X, runButton.Y, runButtonInside.X, runButtonInside.Y));
        Assert.True(Picture.Luminance(lockedButton) < Picture.Luminance(usableButton) * 0.8f,
            $"the start button of a locked character ({lockedButton}) does not look greyed next to a usable one ({usableButton})");
        // Left of the lock the picture shows, but dimmed: nothing there is bright.
        var beside = Rect.Around(PlayerScene.PortraitCenter.X - 66, PlayerScene.PortraitCenter.Y - 40, 48, 70);
        Assert.True(locked.Count(beside, NotBackground) > 400, "the locked character's picture is missing");
        Assert.True(locked.Count(beside, c => Picture.Luminance(c) > 120) == 0, "the locked character's picture is not darkened");
        Assert.True(Share(locked, PlayerScene.UnlockButtonCenter, new Vector2(200, 30), NotBackground) > 0.9f, "no unlock offer");

        // The dungeon: the nine cells of the board, and no character screen.
        var (dungeon, _) = Shot(plan, "dungeon");
        foreach (var y in new[] { 1.9f, 0.2f, -1.5f })
        foreach (var x in new[] { -1.7f, 0f, 1.7f })
        {
            var cell = new Vector2(270 + x * 100, 480 - y * 100);
            Assert.True(Share(dungeon, cell, new Vector2(60, 60), NotBackground) > 0.5f, $"no board cell at {cell}");
        }
        Assert.True(Share(dungeon, runButton, runButtonInside, Green) < 0.05f, "the character screen's start button shows in the dungeon");
        Assert.True(Share(dungeon, plan.Exit, new Vector2(60, 30), NotBackground) > 0.8f, "no exit button in the dungeon");

        // Back on the character screen, exactly as it was left.
        var (back, run) = Shot(plan, "back");
        var differing = 0;
        for (var y = 0; y < back.Height; y++)
        for (var x = 0; x < back.Width; x++)
            if (!back[x, y].Equals(character[x, y])) differing++;
        Assert.True(differing == 0, $"{differing} pixels differ between the character screen before the run and after it");
        Assert.Contains("保存成功", run.LogLines);
        Assert.StartsWith("{\"coin\":0,\"nowPickCharcterID\":0,", File.ReadAllText(folder.File("back-data/SaveData.txt")));
    }
}
