namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Where a line may end. Chinese text can break between any two characters, Latin text only
/// after a space; closing punctuation never starts a line and opening punctuation never ends one.
/// </summary>
internal static class LineBreaking
{
    private const string NoBreakBeforeChars = "，。、．！？；：）」』】》〕”’…～·%,.!?;:)]}";
    private const string NoBreakAfterChars = "（「『【《〔“‘([{";

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Characters of scripts written without spaces: a line may break on either side of them.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF      // CJK radicals, kana, ideographs, CJK punctuation
        or >= 0xAC00 and <= 0xD7AF         // Hangul syllables
        or >= 0xF900 and <= 0xFAFF         // compatibility ideographs
        or >= 0xFE30 and <= 0xFE4F         // CJK compatibility forms
        or >= 0xFF00 and <= 0xFFEF         // full-width forms
        or >= 0x20000 and <= 0x3FFFF;      // supplementary ideographs

    public static bool NoBreakBefore(int cp) => cp <= 0xFFFF && NoBreakBeforeChars.Contains((char)cp);

    public static bool NoBreakAfter(int cp) => cp <= 0xFFFF && NoBreakAfterChars.Contains((char)cp);

    /// <summary>Whether a line may end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after)) return false;
        if (IsSpace(before)) return true;
        if (NoBreakBefore(after) || NoBreakAfter(before)) return false;
        return IsWide(before) || IsWide(after);
    }
}
