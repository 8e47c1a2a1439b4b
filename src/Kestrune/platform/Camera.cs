using System.Numerics;

namespace Kestrune.Platform;

/// <summary>An orthographic camera: its object's position is the centre of the view.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 4.8f;

    public Vector2 Position => GameObject.Position;

    /// <summary>What the screen is cleared to before the world is drawn.</summary>
    public Rgba Background { get; set; } = new(24, 21, 30);

    /// <summary>Canvas pixels per world unit on a screen of the given height.</summary>
    public float PixelsPerUnit(float screenHeight) => screenHeight / (2 * OrthographicSize);

    public Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize)
    {
        var ppu = PixelsPerUnit(screenSize.Y);
        return Position + new Vector2((screen.X - screenSize.X / 2) / ppu, (screenSize.Y / 2 - screen.Y) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize)
    {
        var ppu = PixelsPerUnit(screenSize.Y);
        var d = world - Position;
        return new Vector2(screenSize.X / 2 + d.X * ppu, screenSize.Y / 2 - d.Y * ppu);
    }

    private (float OrthographicSize, Rgba Background) built;

    internal override void Remember()
    {
        base.Remember();
        built = (OrthographicSize, Background);
    }

    internal override void Restore()
    {
        base.Restore();
        (OrthographicSize, Background) = built;
    }
}
