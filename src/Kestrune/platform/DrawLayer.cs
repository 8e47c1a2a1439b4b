namespace Kestrune.Platform;

/// <summary>Named drawing layers of the world, back to front. Screen-space controls draw above all of them.</summary>
public static class DrawLayer
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Object = "Object";
    public const string Effect = "Effect";
    /// <summary>World things that must show over the screen-space controls of sort order 0 (the HUD), such as pickups flying into it.</summary>
    public const string Overlay = "Overlay";
    public const int OverlaySortOrder = 0;

    private static readonly string[] Order = [Background, Default, Object, Effect];

    public static int IndexOf(string layer)
    {
        var i = Array.IndexOf(Order, layer);
        return i < 0 ? 1 : i;
    }
}
