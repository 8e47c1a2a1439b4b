using System.Globalization;
using Kestrune.Game.Outcome;

namespace Kestrune.Game.Presentation;

/// <summary>
/// The short texts of a tap's preview ("-3", "+1~+2", "闪避 30%", "致命"), each made once and then
/// taken from a table, so showing one again costs nothing. The tables are per thread, as each
/// engine runs its game on one.
/// </summary>
public static class PreviewTexts
{
    public const string Lethal = "致命";

    private enum Kind : byte
    {
        Signed,
        Percent,
        Arrow,
        Roll,
        Lethal,
        Move,
    }

    private readonly record struct Key(Kind Kind, int A, int B, string? Name, bool Flag = false);

    [ThreadStatic] private static Dictionary<Key, string>? made;

    private static string Made(in Key key, Func<Key, string> make)
    {
        var table = made ??= new Dictionary<Key, string>();
        if (table.TryGetValue(key, out var text)) return text;
        // The tables hold what a run can show: numbers of a few dozen, a handful of rolls.
        if (table.Count > 4096) table.Clear();
        return table[key] = make(key);
    }

    /// <summary>"+2", "-3", "0"; a span as "-3~-1".</summary>
    public static string Signed(NumberSpan span) => Made(new Key(Kind.Signed, span.Min, span.Max, null), static k =>
        k.A == k.B ? SignedOf(k.A) : SignedOf(k.A) + "~" + SignedOf(k.B));

    /// <summary>"→ 7", "→ 5~7": a number after the tap.</summary>
    public static string After(NumberSpan span) => Made(new Key(Kind.Arrow, span.Min, span.Max, null), static k =>
        k.A == k.B ? "→ " + Plain(k.A) : "→ " + Plain(k.A) + "~" + Plain(k.B));

    /// <summary>"闪避 30%".</summary>
    public static string Roll(PreviewRoll roll) => Made(new Key(Kind.Roll, roll.Percent, 0, roll.What), static k =>
        k.Name + " " + Plain(k.A) + "%");

    /// <summary>"致命" when the run surely ends, else "致命 30%".</summary>
    public static string End(int percent) => percent >= 100 ? Lethal : Made(new Key(Kind.Lethal, percent, 0, null), static k =>
        Lethal + " " + Plain(k.A) + "%");

    /// <summary>What the move start after the tap does: "行动开始：中毒 -2", "行动开始：骷髅弓箭手 致命".</summary>
    /// <param name="what">What hurts (see <see cref="HarmName"/>), or "" when nothing does.</param>
    public static string Move(string what, NumberSpan health, bool lethal) =>
        Made(new Key(Kind.Move, health.Min, health.Max, what, lethal), static k =>
        {
            var change = k.Flag ? Lethal : k.A == k.B ? SignedOf(k.A) : SignedOf(k.A) + "~" + SignedOf(k.B);
            return MoveLabel + (k.Name!.Length > 0 ? k.Name + " " : "") + change;
        });

    public const string MoveLabel = "行动开始：";

    /// <summary>
    /// What hurts at a move start, as the preview names it: the enemy whose countdown or skill it
    /// is (the game's cause is its template's name), else the kind of harm.
    /// </summary>
    public static string HarmName(HarmKind harm, string cause) => harm switch
    {
        HarmKind.Poison => "中毒",
        HarmKind.Hunger => "饥饿",
        HarmKind.Countdown or HarmKind.Skill => cause,
        HarmKind.Other => "其他",
        _ => "",
    };

    private static string SignedOf(int v) => v > 0 ? "+" + Plain(v) : Plain(v);

    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);
}
