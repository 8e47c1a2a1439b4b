using System.Numerics;
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>
/// A light frame over the board cell under the pointer, so the player sees what a tap would hit:
/// shown only over an object a tap would reach, never through a panel or the HUD. It lives on a
/// canvas of its own below the HUD's, so the HUD and its panels cover it, and takes no pointer.
/// </summary>
public sealed class CellHighlight : Behaviour
{
    public const string ObjectName = "CellHighlight";
    public const int SortOrder = -10;
    /// <summary>The frame is this much larger than a cell's tile (world units), so it rings the tile.</summary>
    public const float Margin = 0.1f;
    public static readonly Rgba Wash = new(255, 236, 170, 0.1f);
    public static readonly Rgba Rim = new(255, 214, 110);

    /// <summary>Thickness of the rim in canvas pixels.</summary>
    public const float RimWidth = 3;

    private UiImage frame = null!;
    // Four bars rather than the wash's border: a border fades with its fill, and the wash is faint.
    private readonly UiImage[] rim = new UiImage[4];

    /// <summary>The cell lit now, or null.</summary>
    public DungenObjScript? Over { get; private set; }

    protected internal override void ResetToBuilt() => Over = null;

    public static CellHighlight Build(World world)
    {
        var canvas = UiFactory.Canvas(ObjectName, SortOrder);
        var highlight = canvas.AddComponent(new CellHighlight());
        highlight.frame = UiFactory.Image(canvas, "Frame", Vector2.Zero, Vector2.One, null, Wash, 16);
        for (var i = 0; i < highlight.rim.Length; i++)
            highlight.rim[i] = UiFactory.Image(highlight.frame.GameObject, "Rim" + i, Vector2.Zero, Vector2.One, null, Rim);
        highlight.frame.GameObject.SetActive(false);
        world.Add(canvas);
        return highlight;
    }

    public override void Update()
    {
        Over = Find();
        frame.GameObject.SetActive(Over is not null);
        if (Over is null) return;
        var game = GameManager.gameManager!;
        var cell = game.GetSpawnPositionData(Over.ID_X, Over.ID_Y).position;
        var half = (BoardObjectFactory.CellSize + Margin) / 2;
        var a = Engine.WorldToScreen(cell - new Vector2(half));
        var b = Engine.WorldToScreen(cell + new Vector2(half));
        var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        frame.GameObject.Position = (a + b) / 2;
        frame.Size = size;
        var h = (size - new Vector2(RimWidth)) / 2;
        Bar(0, new Vector2(0, -h.Y), new Vector2(size.X, RimWidth));
        Bar(1, new Vector2(0, h.Y), new Vector2(size.X, RimWidth));
        Bar(2, new Vector2(-h.X, 0), new Vector2(RimWidth, size.Y));
        Bar(3, new Vector2(h.X, 0), new Vector2(RimWidth, size.Y));
    }

    private void Bar(int i, Vector2 at, Vector2 size)
    {
        rim[i].GameObject.LocalPosition = at;
        rim[i].Size = size;
    }

    private DungenObjScript? Find()
    {
        var input = Input;
        var game = GameManager.gameManager;
        if (!input.PointerInside || game is null || game.b_gameover || game.spawnPositions.Count == 0) return null;
        // What a tap here would reach: the screen-space controls first, then the topmost tap area.
        if (UiRaycaster.HitTest(World, input.PointerPosition) is not null) return null;
        var hit = Physics2D.OverlapPoint(World, input.PointerWorldPosition);
        return hit?.GameObject.GetComponent<DungenObjScript>() is { removeDungenObj: false } obj ? obj : null;
    }
}
