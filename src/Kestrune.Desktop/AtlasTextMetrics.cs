using Kestrune.Desktop.Drawing;
using Kestrune.Platform.Ui;

namespace Kestrune.Desktop;

/// <summary>The game fits its texts by the widths the window draws them at.</summary>
internal sealed class AtlasTextMetrics(FontAtlas atlas) : ITextMetrics
{
    public float Advance(int codepoint, float fontSize, bool bold) => atlas.Advance(codepoint, fontSize, bold);
}
