namespace Kestrune.Platform.Ui;

/// <summary>How wide a character is drawn: the window's fonts once they are loaded, an estimate before and without them.</summary>
public interface ITextMetrics
{
    float Advance(int codepoint, float fontSize, bool bold);
}

/// <summary>
/// A generous estimate for hosts without fonts (headless, the window's first frame): a Chinese
/// character or full-width mark one square, anything else 0.6 of one, bold a little wider.
/// Generous, so a text fitted by it fits the real fonts as well.
/// </summary>
public sealed class EstimatedTextMetrics : ITextMetrics
{
    public static readonly EstimatedTextMetrics Instance = new();

    public float Advance(int codepoint, float fontSize, bool bold) =>
        fontSize * (codepoint >= 0x2E80 ? 1f : 0.6f) * (bold ? 1.05f : 1f);
}
