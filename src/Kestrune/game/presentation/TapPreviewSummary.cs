using Kestrune.Game.Outcome;

namespace Kestrune.Game.Presentation;

/// <summary>A span of whole numbers over the branches of a tap: one number when every branch agrees.</summary>
public readonly record struct NumberSpan(int Min, int Max)
{
    public bool Single => Min == Max;

    public NumberSpan With(int value) => new(Math.Min(Min, value), Math.Max(Max, value));

    public static NumberSpan Of(int value) => new(value, value);
}

/// <summary>One named roll of chance and how likely it is to come out so over the whole tap, in whole percent.</summary>
public readonly record struct PreviewRoll(string What, int Percent);

/// <summary>
/// What a player may know of a tap before making it: the game's predicted branches folded into
/// spans and chances, taken against the numbers the player has now. Which branch the run's own
/// random source would take is not told: only how likely each outcome is.
/// </summary>
public readonly record struct TapPreviewSummary
{
    /// <summary>The tap would be taken now; nothing else holds otherwise.</summary>
    public bool Accepted { get; init; }
    /// <summary>Health gained (positive) or lost by the tap itself, before the move start after it.</summary>
    public NumberSpan Health { get; init; }
    public NumberSpan Coins { get; init; }
    /// <summary>Crystals gained (positive) or spent by the tap.</summary>
    public NumberSpan Crystals { get; init; }
    /// <summary>Health once the tap and its move start are over.</summary>
    public NumberSpan HealthAfter { get; init; }
    public NumberSpan ArmorAfter { get; init; }
    /// <summary>The chance, in whole percent, that the tap or its move start ends the run (0 when no branch does).</summary>
    public int EndPercent { get; init; }
    /// <summary>Some branch ends the run, however unlikely (a chance that rounds to 0 % is still a risk).</summary>
    public bool MayEnd { get; init; }
    /// <summary>What the move start after the tap does to health (positive heals), over the branches that have one.</summary>
    public NumberSpan MoveHealth { get; init; }
    /// <summary>A move start follows the tap in some branch.</summary>
    public bool MoveRuns { get; init; }
    /// <summary>What hurts first at that move start in the likeliest branch where something does.</summary>
    public HarmKind MoveHarm { get; init; }
    /// <summary>The game's name for that harm (an enemy's template, a buff), or "".</summary>
    public string MoveCause
    {
        get => moveCause ?? "";
        init => moveCause = value;
    }

    private readonly string? moveCause;
    /// <summary>Some branch's move start ends the run.</summary>
    public bool MoveMayEnd { get; init; }
    public int RollCount { get; init; }
    public PreviewRoll Roll1 { get; init; }
    public PreviewRoll Roll2 { get; init; }
    public PreviewRoll Roll3 { get; init; }

    public PreviewRoll Roll(int i) => i switch
    {
        0 => Roll1,
        1 => Roll2,
        2 => Roll3,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>Folds <paramref name="outcome"/> for a player who has these numbers now.</summary>
    public static TapPreviewSummary Of(in TapOutcome outcome, int hp, int crystals)
    {
        if (!outcome.Accepted || outcome.Count == 0) return default;
        var first = outcome[0];
        NumberSpan health = NumberSpan.Of(first.HpAfter - hp), coins = NumberSpan.Of(first.CoinsGained),
            gems = NumberSpan.Of(first.CrystalsAfter - crystals), after = NumberSpan.Of(first.HpAfterMove),
            armor = NumberSpan.Of(ArmorOf(first)), move = default;
        var moveRuns = false;
        var moveMayEnd = false;
        var mayEnd = false;
        var harm = HarmKind.None;
        var cause = "";
        var harmChance = -1f;
        Span<float> rollHits = stackalloc float[TapBranch.MaxRolls];
        Span<string?> rollNames = [null, null, null];
        var names = 0;
        for (var i = 0; i < outcome.Count; i++)
        {
            var b = outcome[i];
            if (i > 0)
            {
                health = health.With(b.HpAfter - hp);
                coins = coins.With(b.CoinsGained);
                gems = gems.With(b.CrystalsAfter - crystals);
                after = after.With(b.HpAfterMove);
                armor = armor.With(ArmorOf(b));
            }
            mayEnd |= b.EndsRun;
            if (b.Move.Runs)
            {
                var d = b.Move.HpAfter - b.HpAfter;
                move = moveRuns ? move.With(d) : NumberSpan.Of(d);
                moveRuns = true;
                moveMayEnd |= b.Move.Lethal;
                if (b.Move.Kind != HarmKind.None && b.Chance > harmChance) (harm, cause, harmChance) = (b.Move.Kind, b.Move.Cause, b.Chance);
            }
            for (var r = 0; r < b.RollCount; r++)
            {
                var roll = b.Roll(r);
                var k = IndexOf(rollNames[..names], roll.What);
                if (k < 0)
                {
                    if (names == TapBranch.MaxRolls) continue;
                    k = names++;
                    rollNames[k] = roll.What;
                    rollHits[k] = 0;
                }
                if (roll.Hit) rollHits[k] += b.Chance;
            }
        }
        return new TapPreviewSummary
        {
            Accepted = true,
            Health = health,
            Coins = coins,
            Crystals = gems,
            HealthAfter = after,
            ArmorAfter = armor,
            EndPercent = Percent(outcome.ChanceOfEnd()),
            MayEnd = mayEnd,
            MoveHealth = move,
            MoveRuns = moveRuns,
            MoveHarm = harm,
            MoveCause = cause,
            MoveMayEnd = moveMayEnd,
            RollCount = names,
            Roll1 = names > 0 ? new PreviewRoll(rollNames[0]!, Percent(rollHits[0])) : default,
            Roll2 = names > 1 ? new PreviewRoll(rollNames[1]!, Percent(rollHits[1])) : default,
            Roll3 = names > 2 ? new PreviewRoll(rollNames[2]!, Percent(rollHits[2])) : default,
        };
    }

    private static int ArmorOf(in TapBranch b) => b.Move.Runs ? b.Move.ArmorAfter : b.ArmorAfter;

    private static int IndexOf(ReadOnlySpan<string?> names, string what)
    {
        for (var i = 0; i < names.Length; i++)
            if (string.Equals(names[i], what, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>Whole percent, never showing a possible outcome as 0 % or an uncertain one as 100 %.</summary>
    public static int Percent(float chance)
    {
        if (chance <= 0) return 0;
        if (chance >= 1) return 100;
        return Math.Clamp((int)MathF.Round(chance * 100), 1, 99);
    }
}
