using System.Numerics;
using Kestrune.Platform;
using static Kestrune.Game.Presentation.UiFactory;

namespace Kestrune.Game.Meta;

/// <summary>
/// What every screen has, built the same way for each: its way back (a button at the top left,
/// and for some Escape), the gear of the settings panel in its place in the screen's drawing
/// order (the screen's own panels, built after it, cover it), and the settings panel above
/// the screen. The guard against a start that skipped the start screen is <see cref="ScreenBehaviour"/>'s.
/// </summary>
public static class ScreenShell
{
    /// <summary>A screen's way back: the button's label, place and size, and what it does.</summary>
    public readonly record struct Back(string Label, Vector2 Center, Vector2 Size, Action OnClick, string Name = "BackButton", Rgba? Face = null,
        float FontSize = 24);

    public static readonly Rgba BackFace = new(88, 84, 98);

    // Per thread, like the screens' managers: one game per engine, one engine per thread.
    [ThreadStatic] private static bool startPassed;

    /// <summary>The start screen has run in this game: the world data it loads is there for the other screens.</summary>
    public static bool StartPassed
    {
        get => startPassed;
        set => startPassed = value;
    }

    /// <summary>The shell's parts that sit below the screen's own: the way back, if any, and the gear's slot.</summary>
    public static void Begin(GameObject canvas, Back? back = null)
    {
        if (back is { } b) Button(canvas, b.Name, b.Center, b.Size, b.Label, b.OnClick, b.Face ?? BackFace, b.FontSize);
        SettingsPanel.Slot(canvas);
    }

    /// <summary>Adds the finished canvas to the world, with the settings panel above it and the gear at <paramref name="gearCenter"/>.</summary>
    public static void Finish(World world, GameObject canvas, Vector2 gearCenter)
    {
        // A screen other than the lost dungeon shows no card of a lost run.
        Presentation.RunEndCard.HideIn(world);
        world.Add(canvas);
        SettingsPanel.Build(world, canvas, gearCenter);
    }
}
