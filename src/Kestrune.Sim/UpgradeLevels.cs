using System.Globalization;

namespace Kestrune.Sim;

/// <summary>
/// The upgrade levels to play, as <c>--upgrades</c> gives them: items split by commas, each
/// <c>LEVELS</c> for every character or <c>ID=LEVELS</c> for one, where LEVELS is a level
/// (<c>2</c>), a sweep (<c>0..3</c>) or <c>max</c> (<c>1..max</c>). A level for every character
/// stops at what each can buy; one asked of a character by its ID must be for sale.
/// </summary>
public sealed class UpgradeLevels
{
    /// <summary>A level, or the character's highest one.</summary>
    private readonly record struct Level(int Value, bool Max)
    {
        public int Of(int forSale) => Max ? forSale : Value;
        public override string ToString() => Max ? "max" : Value.ToString(CultureInfo.InvariantCulture);
    }

    private readonly record struct Range(Level From, Level To);

    private readonly Range all;
    private readonly Dictionary<int, Range> byCharacter;

    private UpgradeLevels(string text, Range all, Dictionary<int, Range> byCharacter)
    {
        Text = text;
        this.all = all;
        this.byCharacter = byCharacter;
    }

    /// <summary>What was asked, for titles: "0", "0..3", "3,5=1".</summary>
    public string Text { get; }

    public static UpgradeLevels None { get; } = new("0", new Range(new Level(0, false), new Level(0, false)), new());

    /// <summary>Reads the option's text; a mistake is a <see cref="FormatException"/> saying what is wrong.</summary>
    public static UpgradeLevels Parse(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Length == 0) throw new FormatException("--upgrades needs a level, a sweep such as 0..3, or ID=LEVEL items");
        Range? all = null;
        var byCharacter = new Dictionary<int, Range>();
        foreach (var raw in trimmed.Split(','))
        {
            var item = raw.Trim();
            var eq = item.IndexOf('=');
            if (eq < 0)
            {
                if (all is not null) throw new FormatException($"--upgrades gives the level of every character twice ('{item}'); give one, and ID=LEVEL for the others");
                all = ParseRange(item);
                continue;
            }
            var id = Number(item[..eq], item);
            if (!byCharacter.TryAdd(id, ParseRange(item[(eq + 1)..])))
                throw new FormatException($"--upgrades gives character {id} twice");
        }
        return new UpgradeLevels(trimmed, all ?? None.all, byCharacter);
    }

    private static Range ParseRange(string text)
    {
        var dots = text.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0)
        {
            var level = ParseLevel(text, text);
            return new Range(level, level);
        }
        var from = ParseLevel(text[..dots], text);
        var to = ParseLevel(text[(dots + 2)..], text);
        if (from.Max && !to.Max) throw new FormatException($"--upgrades sweep '{text}' must go up: max comes last");
        if (!from.Max && !to.Max && from.Value > to.Value) throw new FormatException($"--upgrades sweep '{text}' must go up, from the lower level to the higher");
        return new Range(from, to);
    }

    private static Level ParseLevel(string text, string item) =>
        text.Trim() == "max" ? new Level(0, true) : new Level(Number(text, item), false);

    private static int Number(string text, string item) =>
        int.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"--upgrades: '{item}' is not a level (0, 1, ..., max), a sweep (0..3) or ID=LEVEL");

    /// <summary>
    /// The levels each played character plays, in ascending order, given how many upgrades each
    /// one can buy (<paramref name="forSale"/>[id]). Throws a <see cref="FormatException"/> for a
    /// level a character cannot have or an ID that is not played.
    /// </summary>
    public IReadOnlyList<(int Character, int Upgrades)> Resolve(IReadOnlyList<int> characters, IReadOnlyList<int> forSale, IReadOnlyList<string> names)
    {
        foreach (var id in byCharacter.Keys)
        {
            if (id >= forSale.Count) throw new FormatException($"--upgrades: {id} is not a character ID (0 to {forSale.Count - 1})");
            if (!characters.Contains(id)) throw new FormatException($"--upgrades gives character {id} ({names[id]}) a level, but --character does not play it");
        }
        var groups = new List<(int, int)>();
        foreach (var c in characters)
        {
            var asked = byCharacter.TryGetValue(c, out var own);
            var range = asked ? own : all;
            var from = range.From.Of(forSale[c]);
            var to = range.To.Of(forSale[c]);
            if (asked && to > forSale[c])
                throw new FormatException(forSale[c] == 0
                    ? $"--upgrades {c}={range.To}: character {c} ({names[c]}) has no upgrades to buy"
                    : $"--upgrades {c}={range.To}: character {c} ({names[c]}) has only {forSale[c]} upgrades to buy");
            // For every character a level stops at what each can buy: 0..3 plays the heavy knight at 0 only.
            from = Math.Min(from, forSale[c]);
            to = Math.Min(to, forSale[c]);
            for (var level = from; level <= to; level++) groups.Add((c, level));
        }
        return groups;
    }
}
