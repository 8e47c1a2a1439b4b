namespace Kestrune.Platform.Ads;

/// <summary>Shortens an issued identifier or key for logs: enough to tell two apart, never the whole value.</summary>
public static class Secrets
{
    public static string Mask(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "(empty)";
        // Short values show nothing but their length; long ones their first four characters.
        return value.Length < 12 ? $"***({value.Length})" : $"{value[..4]}***({value.Length})";
    }
}
