using System.Numerics;

namespace Kestrune.Platform;

/// <summary>Draws a picture centred on its object; the size is in world units before scale.</summary>
public sealed class SpriteRenderer : Component
{
    /// <summary>Key of the picture (its file name under the sprites folder, without extension); null draws nothing.</summary>
    public string? Sprite { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public string Layer { get; set; } = DrawLayer.Default;
    public int Order { get; set; }

    public float Opacity
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    // What the build set, boxed once: most components never belong to a scene that restarts in place.
    private object? built;

    internal override void Remember()
    {
        base.Remember();
        built = (Sprite, Color, Size, Layer, Order);
    }

    internal override void Restore()
    {
        base.Restore();
        (Sprite, Color, Size, Layer, Order) = ((string?, Rgba, Vector2, string, int))built!;
    }
}
