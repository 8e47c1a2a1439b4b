using System.Numerics;

namespace Kestrune.Desktop.Input;

/// <summary>
/// Where the fixed-size canvas sits in a window of any size: scaled uniformly to fit, centred,
/// with bars on the two sides that are left over. The same mapping turns mouse positions back
/// into canvas pixels, so a click lands where the player sees it whatever the window shape.
/// </summary>
internal readonly record struct Letterbox(Vector2 Offset, float Scale, Vector2 Canvas)
{
    public static Letterbox Fit(Vector2 canvas, Vector2 window)
    {
        if (window.X <= 0 || window.Y <= 0) return new Letterbox(Vector2.Zero, 1, canvas);
        var scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        var size = canvas * scale;
        return new Letterbox((window - size) / 2, scale, canvas);
    }

    /// <summary>The canvas rectangle in window pixels: top-left corner and size.</summary>
    public Vector2 Size => Canvas * Scale;

    public Vector2 ToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvas) => Offset + canvas * Scale;

    /// <summary>Whether the canvas covers every pixel of the window: no bars.</summary>
    public bool Covers(Vector2 window) => Offset.X <= 0 && Offset.Y <= 0 && Offset.X + Size.X >= window.X && Offset.Y + Size.Y >= window.Y;

    /// <summary>Whether the canvas sits at its own size on whole pixels: each texel is one window pixel.</summary>
    public bool TexelForTexel => Scale == 1 && Offset.X == MathF.Round(Offset.X) && Offset.Y == MathF.Round(Offset.Y);

    public bool Contains(Vector2 canvasPoint) =>
        canvasPoint.X >= 0 && canvasPoint.Y >= 0 && canvasPoint.X < Canvas.X && canvasPoint.Y < Canvas.Y;
}
