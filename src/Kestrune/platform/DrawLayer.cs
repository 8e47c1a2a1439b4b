namespace Kestrune.Platform;

/// <summary>Named drawing layers of the world, back to front. Screen-space controls draw above all of them.</summary>
public static class DrawLayer
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Object = "Object";
    public const string Effect = "Effect";

    private static readonly string[] Order = [Background, Default, Object, Effect];

    public static int IndexOf(string layer)
    {
        var i = Array.IndexOf(Order, layer);
        return i < 0 ? 1 : i;
    }
}
