using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The ring over the board cell under the pointer, so the player sees what a tap would hit:
/// shown only over an object a tap would reach, never through a panel or the HUD. It is the
/// keyboard's focus ring in look and size, so the two mean one thing; where the keyboard's ring
/// already stands on that cell it is not drawn a second time. It lives on a canvas of its own
/// below the HUD's, so the HUD and its panels cover it, and takes no pointer.
/// </summary>
public sealed class CellHighlight : Behaviour
{
    public const string ObjectName = "CellHighlight";
    public const int SortOrder = -10;

    private UiRing ring = null!;

    /// <summary>The cell under the pointer that a tap would reach now, or null.</summary>
    public DungenObjScript? Over { get; private set; }

    /// <summary>Whether the ring is drawn: over a cell, and not where the keyboard's ring already is.</summary>
    public bool Framed => ring.GameObject.ActiveSelf;

    protected internal override void ResetToBuilt() => Over = null;

    public static CellHighlight Build(World world)
    {
        var canvas = UiFactory.Canvas(ObjectName, SortOrder);
        var highlight = canvas.AddComponent(new CellHighlight());
        var frame = new GameObject("Ring");
        highlight.ring = frame.AddComponent(new UiRing());
        canvas.AddChild(frame);
        frame.SetActive(false);
        world.Add(canvas);
        return highlight;
    }

    public override void Update()
    {
        var area = Find();
        Over = area?.GameObject.GetComponent<DungenObjScript>();
        var shown = Over is not null && Input.Focus.Ring?.Target != area;
        ring.GameObject.SetActive(shown);
        if (!shown) return;
        var (center, size) = Engine.CanvasBox(area!);
        ring.GameObject.Position = center;
        ring.Size = size + new Vector2(DrawList.RingMargin * 2);
    }

    private BoxCollider2D? Find()
    {
        var input = Input;
        var game = GameManager.gameManager;
        if (!input.PointerInside || game is null || game.b_gameover || game.spawnPositions.Count == 0) return null;
        // What a tap here would reach: the screen-space controls first, then the topmost tap area.
        if (UiRaycaster.HitTest(World, input.PointerPosition) is not null) return null;
        var hit = Physics2D.OverlapPoint(World, input.PointerWorldPosition);
        return hit?.GameObject.GetComponent<DungenObjScript>() is { removeDungenObj: false } ? hit : null;
    }
}
