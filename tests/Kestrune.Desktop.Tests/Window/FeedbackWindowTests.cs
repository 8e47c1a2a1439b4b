using System.Numerics;
using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// What the pointer is answered with, in the real window: "金币不足" by a greyed upgrade that was
/// clicked, a hovered button drawn lighter, and the ring over the board cell under the pointer.
/// </summary>
[Collection(nameof(ScreensWindowTests))]
public sealed class FeedbackWindowTests : IDisposable
{
    private const ulong Seed = 5;
    private const int ShotFrame = 240;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private readonly ScriptedGame game;

    public FeedbackWindowTests() => game = new ScriptedGame(folder, Seed, ShotFrame);

    private static string At(Vector2 p) => ScriptedGame.At(p);

    private void Replay(List<string> script, Action<HeadlessHost> check) => game.Replay(script, check);

    private Picture Shoot(string name, List<string> script) => game.Shoot(name, script);

    [Fact]
    public void A_greyed_upgrade_says_coins_are_short_and_a_hovered_button_lights_up()
    {
        Display.Require();
        // A new save holds no coins: the first upgrade (100) is greyed.
        var upgrad = PlayerScene.UpgradRowCenter(0) + new Vector2(186, 16);
        var run = PlayerScene.GameStartButtonCenter;
        var script = new List<string>
        {
            "20 key Enter",
            $"{ShotFrame - 20} down {At(upgrad)}",
            $"{ShotFrame - 19} up {At(upgrad)}",
            $"{ShotFrame - 10} move {At(run)}",
        };
        var notice = Vector2.Zero;
        Rgba face = default;
        Replay(script, host =>
        {
            Assert.Equal(PlayerScene.Name, host.Engine.Scenes.ActiveScene);
            var m = PlayerSceneManager.playerSceneManager!;
            Assert.False(m.upgradGroups[0].Find("UpgradButton")!.GetComponent<UiButton>()!.Interactable);
            Assert.True(m.coinShortNotice!.Showing);
            notice = m.coinShortNotice.GameObject.Position;
            face = m.GameStartButton.GameObject.GetComponent<UiImage>()!.Color;
        });

        var p = Shoot("coins-short", script);
        // The notice's dark red plate with light lettering, above the button.
        var plate = Rect.Around(notice.X, notice.Y, 120, 28);
        var red = p.Count(plate, c => c.R > c.G + 30 && c.R > c.B + 30 && c.R < 140);
        var letters = p.Count(plate, c => Picture.Luminance(c) > 170);
        Assert.True(red > plate.Width * plate.Height * 0.3f, $"no red plate at {notice} ({red} pixels)");
        Assert.True(letters > 60, $"no lettering on the notice ({letters} light pixels)");
        Assert.True(notice.Y < upgrad.Y - 30, "the notice must sit above the button, not on it");
        // The hovered start button is lighter than its own face colour, in a patch beside its label.
        var patch = p.Average(Rect.Around(run.X - 120, run.Y, 20, 30));
        var own = new Color(face.R, face.G, face.B, (byte)255);
        Assert.True(Picture.Luminance(patch) > Picture.Luminance(own) + 12, $"the hovered start button ({patch}) is not lighter than {own}");
    }

    private static bool RingColour(Color c) =>
        Picture.Distance(c, new Color(DrawList.FocusRingColor.R, DrawList.FocusRingColor.G, DrawList.FocusRingColor.B, (byte)255)) < 60;

    /// <summary>The middle cell's ring band: each side's line (drawn just outside the ring's box), less the rounded corners.</summary>
    private static IEnumerable<(string Side, Rect Band)> Sides(Vector2 cell, Vector2 size)
    {
        var h = size / 2 + new Vector2(2);
        yield return ("top", Rect.Around(cell.X, cell.Y - h.Y, size.X - 40, 4));
        yield return ("bottom", Rect.Around(cell.X, cell.Y + h.Y, size.X - 40, 4));
        yield return ("left", Rect.Around(cell.X - h.X, cell.Y, 4, size.Y - 40));
        yield return ("right", Rect.Around(cell.X + h.X, cell.Y, 4, size.Y - 40));
    }

    [Fact]
    public void The_cell_under_the_pointer_is_ringed_as_the_keys_ring_it_and_once_where_both_stand()
    {
        Display.Require();
        var keys = new List<string> { "20 key Enter", "60 key Enter" };
        var cell = Vector2.Zero;
        var size = Vector2.Zero;
        // Learn where the middle cell is drawn.
        Replay(keys, host => cell = host.WorldToCanvas(GameManager.gameManager!.GetSpawnPositionData(1, 1).position));
        var pointer = new List<string>(keys) { $"{ShotFrame - 20} move {At(cell + new Vector2(20, 30))}" };
        var ring = new List<string>(keys) { $"{ShotFrame - 30} key Down" };
        var both = new List<string>(ring) { $"{ShotFrame - 20} move {At(cell + new Vector2(20, 30))}" };
        Replay(pointer, host =>
        {
            var highlight = host.World.Find(CellHighlight.ObjectName)!.GetComponent<CellHighlight>()!;
            Assert.True(highlight.Framed);
            size = highlight.GameObject.Find("Ring")!.GetComponent<UiRing>()!.Size;
        });
        Replay(both, host =>
        {
            var highlight = host.World.Find(CellHighlight.ObjectName)!.GetComponent<CellHighlight>()!;
            Assert.NotNull(highlight.Over);
            Assert.False(highlight.Framed);
            Assert.NotNull(host.Engine.Input.Focus.Ring);
        });

        var hovered = Shoot("cell-pointer", pointer);
        var ringed = Shoot("cell-keys", ring);
        var shared = Shoot("cell-both", both);
        // Each side of the pointer's ring is a solid line of the ring colour; the next cell over has none.
        foreach (var (side, r) in Sides(cell, size))
            Assert.True(hovered.Count(r, RingColour) > r.Width * r.Height * 0.6f, $"the pointer's ring has no {side} side");
        var beside = Rect.Around(cell.X + 170, cell.Y - size.Y / 2 - 2, size.X - 40, 4);
        Assert.True(hovered.Count(beside, RingColour) < beside.Width * beside.Height * 0.1f, "the next cell is ringed too");
        // The keys' ring and the pointer's are one look, and where both stand it is drawn as either alone.
        var band = Rect.Around(cell.X, cell.Y, size.X + 24, size.Y + 24);
        int Differ(Picture a, Picture b)
        {
            var n = 0;
            for (var y = band.Y; y <= band.Bottom; y++)
                for (var x = band.X; x <= band.Right; x++)
                    if ((x < band.X + 20 || x > band.Right - 20 || y < band.Y + 20 || y > band.Bottom - 20) && Picture.Distance(a[x, y], b[x, y]) > 40) n++;
            return n;
        }
        Assert.True(Differ(hovered, ringed) < 40, $"the pointer's ring and the keys' ring look different ({Differ(hovered, ringed)} pixels)");
        Assert.True(Differ(shared, ringed) < 40, $"the cell under both looks otherwise than under the keys' ring alone ({Differ(shared, ringed)} pixels)");
    }
}
