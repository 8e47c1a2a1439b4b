using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>The settings panel in the real window: over the character screen, and its seed setting at work in a run.</summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class SettingsWindowTests : IDisposable
{
    private const ulong Seed = 5;
    private const int ShotFrame = 240;
    private readonly TempFolder folder = new();
    private readonly ScriptedGame game;

    public SettingsWindowTests() => game = new ScriptedGame(folder, Seed, ShotFrame);

    public void Dispose() => folder.Dispose();

    private static Color Opaque(Rgba c) => new(c.R, c.G, c.B, (byte)255);

    private static bool Near(Picture p, Vector2 at, Rgba colour, int tolerance = 40)
    {
        var average = p.Average(Rect.Around(at.X, at.Y, 14, 10));
        return Picture.Distance(average, Opaque(colour)) < tolerance;
    }

    [Fact]
    public void The_panel_over_the_character_screen_shows_every_setting_in_its_state()
    {
        Display.Require();
        var script = new List<string> { "20 key Enter", $"{ShotFrame - 20} key O" };
        var places = new Dictionary<string, (Vector2 At, Rgba Face)>();
        game.Replay(script, host =>
        {
            var p = SettingsPanel.Current!;
            Assert.True(p.IsOpen);
            // A patch of each control's face left of its label, and the colour it must have.
            void Note(string name, UiButton b) =>
                places[name] = (b.GameObject.Position - new Vector2(b.Size.X / 2 - 12, 0), b.GameObject.GetComponent<UiImage>()!.Color);
            Note("1×", p.speedButtons[0]);
            Note("4×", p.speedButtons[2]);
            Note("shake", p.shakeButton);
            Note("mute", p.muteButton);
            Note("close", p.closeButton);
        });

        var picture = game.Shoot("settings", script);
        foreach (var (name, (at, face)) in places)
            Assert.True(Near(picture, at, face), $"{name} at {at} is not drawn in {face} but {picture.Average(Rect.Around(at.X, at.Y, 14, 10))}");
        // The chosen speed stands out from the others, and a switch that is on from one that is off.
        Assert.True(Picture.Distance(picture.Average(Rect.Around(places["1×"].At.X, places["1×"].At.Y, 14, 10)),
            picture.Average(Rect.Around(places["4×"].At.X, places["4×"].At.Y, 14, 10))) > 80, "the chosen speed does not stand out");
        // The title in gold, the panel's own face beside the labels, the screen dimmed below.
        var title = Rect.Around(270, SettingsPanel.PanelCenter.Y - 286, 120, 40);
        Assert.True(picture.Count(title, c => c.R > 200 && c.G > 150 && c.B < 150) > 200, "no gold title");
        Assert.True(Near(picture, SettingsPanel.PanelCenter + new Vector2(-200, -160), UiFactory.Panel, 30), "the panel's face is not drawn");
        var below = picture.Average(Rect.Around(PlayerScene.GameStartButtonCenter.X, PlayerScene.GameStartButtonCenter.Y, 200, 10));
        Assert.True(Picture.Luminance(below) < 60, $"the start button below is not dimmed ({below})");
    }

    [Fact]
    public void Switching_the_seed_on_in_a_run_shows_it_below_the_board()
    {
        Display.Require();
        var seedButton = Vector2.Zero;
        var script = new List<string> { "20 key Enter", "60 key Enter", "180 key O" };
        game.Replay(script, host => seedButton = SettingsPanel.Current!.seedButton.GameObject.Position);
        script.Add($"190 down {ScriptedGame.At(seedButton)}");
        script.Add($"192 up {ScriptedGame.At(seedButton)}");
        script.Add("200 key Escape");
        var text = "";
        game.Replay(script, host =>
        {
            Assert.Equal(GameScene.Name, host.Engine.Scenes.ActiveScene);
            Assert.False(SettingsPanel.Current!.IsOpen);
            text = SeedLabel.Prefix + GameManager.gameManager!.runSeed;
        });

        var picture = game.Shoot("seed", script);
        var box = Rect.Around(GameScene.SeedTextCenter.X, GameScene.SeedTextCenter.Y, 400, 24);
        bool light(Color c) => Picture.Luminance(c) > 110;
        var ink = picture.Count(box, light);
        var bounds = picture.Bounds(box, light);
        // Each character leaves some ink, and the line is about as wide as its characters.
        Assert.True(ink > text.Length * 12, $"the seed '{text}' is not drawn ({ink} light pixels)");
        Assert.True(bounds is { } b && b.Width > text.Length * 9 && b.Width < text.Length * 22, $"the seed '{text}' spans {bounds}");
        // The gear is on the HUD.
        Assert.True(picture.Count(Rect.Around(GameScene.SettingsButtonCenter.X, GameScene.SettingsButtonCenter.Y, 40, 40), c => Picture.Luminance(c) > 180) > 60, "no gear on the HUD");
    }

    /// <summary>More rows than fit: the wheel scrolls the last row into view above the close button, and the first row out.</summary>
    [Fact]
    public void The_wheel_scrolls_the_rows_that_do_not_fit_into_view()
    {
        Display.Require();
        var script = new List<string> { "20 key Enter", $"{ShotFrame - 30} key O", $"{ShotFrame - 10} wheel -3" };
        var last = (At: Vector2.Zero, Face: default(Rgba));
        game.Replay(script, host =>
        {
            var p = SettingsPanel.Current!;
            Assert.True(p.IsOpen);
            Assert.True(GameSettings.All.Length > SettingsPanel.VisibleRows);
            Assert.Equal(p.MaxScroll, p.Scroll);
            Assert.True(p.autoRestartButton.IsLive);
            Assert.False(p.RowObject(GameSettings.AnimationSpeedKey)!.ActiveInHierarchy);
            last = (p.autoRestartButton.GameObject.Position - new Vector2(p.autoRestartButton.Size.X / 2 - 12, 0), p.autoRestartButton.GameObject.GetComponent<UiImage>()!.Color);
            Assert.True(p.autoRestartButton.GameObject.Position.Y + 26 < p.closeButton.GameObject.Position.Y - 30, "the last row runs into the close button");
        });
        var picture = game.Shoot("settings-scrolled", script);
        if (Environment.GetEnvironmentVariable("KESTRUNE_SHOT_DIR") is { Length: > 0 } shots) File.Copy(folder.File("settings-scrolled.png"), Path.Combine(shots, "settings-scrolled.png"), overwrite: true);
        Assert.True(Near(picture, last.At, last.Face), $"the last row's switch at {last.At} is not drawn in {last.Face}");
        // The label of the last row is drawn; the first row's speed buttons are gone from the top.
        var label = Rect.Around(SettingsPanel.PanelCenter.X - 95, last.At.Y, 220, 30);
        Assert.True(picture.Count(label, c => Picture.Luminance(c) > 160) > 200, "the last row's label is not drawn");
        var top = SettingsPanel.PanelCenter.Y + SettingsPanel.FirstRowY;
        Assert.True(Near(picture, new Vector2(SettingsPanel.PanelCenter.X + 118, top - 40), UiFactory.Panel, 30), "the title's band is not the panel's face");
    }
}
