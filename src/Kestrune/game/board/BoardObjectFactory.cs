using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Platform;

namespace Kestrune.Game.Board;

/// <summary>
/// Builds the object tree every board template shares: the tap area, the tile and the picture,
/// the number badge ("ButtomData"/"ValueText"), the disabled-skill marker ("icon_Disable") and
/// the countdown ("Icon_Timer"/"TimerText").
/// </summary>
public static class BoardObjectFactory
{
    /// <summary>Side of a cell's tile in world units.</summary>
    public const float CellSize = 1.5f;

    public static GameObject Build(string objectName, string sprite, DungenObjScript behaviour, bool showsNumber)
    {
        var go = new GameObject(objectName);
        go.AddComponent(new BoxCollider2D { Size = new Vector2(CellSize) });
        go.AddComponent(behaviour);

        var tile = new GameObject("Tile");
        tile.AddComponent(new SpriteRenderer { Sprite = "tile", Size = new Vector2(CellSize), Layer = DrawLayer.Object, Order = 0 });
        go.AddChild(tile);

        var picture = new GameObject("Picture") { LocalPosition = new Vector2(0, 0.08f) };
        picture.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(1.05f), Layer = DrawLayer.Object, Order = 1 });
        go.AddChild(picture);

        var bottom = new GameObject("ButtomData") { LocalPosition = new Vector2(0.46f, -0.47f) };
        bottom.AddComponent(new SpriteRenderer { Sprite = "badge", Size = new Vector2(0.6f), Layer = DrawLayer.Object, Order = 2 });
        // Hidden parts build their children when first shown or looked into: most objects never show
        // a countdown, and floor tiles and altars never a number.
        if (showsNumber) AddNumber(bottom);
        else
        {
            bottom.SetActive(false);
            bottom.DeferChildren(AddNumber);
        }
        go.AddChild(bottom);

        var disabled = new GameObject("icon_Disable") { LocalPosition = new Vector2(-0.5f, 0.5f) };
        disabled.AddComponent(new SpriteRenderer { Sprite = "disabled_skill", Size = new Vector2(0.45f), Layer = DrawLayer.Object, Order = 4 });
        disabled.SetActive(false);
        go.AddChild(disabled);

        var timer = new GameObject("Icon_Timer") { LocalPosition = new Vector2(-0.46f, -0.47f) };
        timer.AddComponent(new SpriteRenderer { Sprite = "timer", Size = new Vector2(0.5f), Layer = DrawLayer.Object, Order = 2 });
        timer.SetActive(false);
        timer.DeferChildren(AddCountdown);
        go.AddChild(timer);
        return go;
    }

    /// <summary>The number ("ValueText") and what an aura adds to it ("BonusText"), under the badge.</summary>
    private static void AddNumber(GameObject bottom)
    {
        var value = new GameObject("ValueText");
        value.AddComponent(new TextMesh
        {
            Text = "",
            Size = 0.44f,
            Bold = true,
            Color = Rgba.White,
            Outline = Rgba.Black,
            Layer = DrawLayer.Object,
            Order = 3,
        });
        bottom.AddChild(value);
        // What a neighbour's aura adds to the number, shown just above it while it lasts.
        var bonus = new GameObject("BonusText") { LocalPosition = new Vector2(0, 0.4f) };
        bonus.AddComponent(new TextMesh { Text = "", Size = 0.3f, Bold = true, Color = DO_EnemyScipt.BonusColor, Outline = Rgba.Black, Layer = DrawLayer.Object, Order = 3 });
        bonus.SetActive(false);
        bottom.AddChild(bonus);
    }

    /// <summary>The countdown's number ("TimerText") beside its icon.</summary>
    private static void AddCountdown(GameObject timer)
    {
        var timerText = new GameObject("TimerText") { LocalPosition = new Vector2(0.12f, 0) };
        timerText.AddComponent(new TextMesh { Size = 0.36f, Bold = true, Color = new Rgba(255, 230, 150), Outline = Rgba.Black, Layer = DrawLayer.Object, Order = 3 });
        timer.AddChild(timerText);
    }
}
