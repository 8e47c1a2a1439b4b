namespace Kestrune.Desktop.Drawing;

/// <summary>How far the pen moves after a character at a font size; lets text layout run without a window.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint, float fontSize, bool bold);
}
