using System.Runtime.CompilerServices;

namespace Kestrune.Game.Outcome;

/// <summary>What hurt the player at a move start.</summary>
public enum HarmKind
{
    None = 0,
    /// <summary>The poison the player carries.</summary>
    Poison = 1,
    /// <summary>The vampire's hunger.</summary>
    Hunger = 2,
    /// <summary>An enemy's countdown that ran out (an archer's shot, a blast, the demon general's blow).</summary>
    Countdown = 3,
    /// <summary>Any other skill of an enemy on the board.</summary>
    Skill = 4,
    /// <summary>Anything else: a curse or blessing the player carries.</summary>
    Other = 5,
}

/// <summary>One roll of chance a tap met: what it is called, its chance and how it came out in this branch.</summary>
public readonly record struct TapRoll(string What, float Chance, bool Hit);

/// <summary>What the move start after a tap does to the player.</summary>
/// <param name="Runs">A move start follows the tap (none after an altar's page opened or a run that ended).</param>
/// <param name="Lethal">The move start ends the run.</param>
/// <param name="Cause">The game's name for what hurt first, as a run's end names it (an enemy's template, a buff), or "".</param>
public readonly record struct MoveStartOutcome(bool Runs, int HpAfter, int ArmorAfter, bool Lethal, string Cause, HarmKind Kind);

/// <summary>One way a tap can go: the numbers after it and after the move start it sets off, with its chance.</summary>
/// <param name="Chance">The chance of this branch, the product of its rolls' chances (1 when no roll decides).</param>
/// <param name="Counted">The tap counts as one of the floor's taps.</param>
/// <param name="Kills">The tapped enemy dies.</param>
/// <param name="Lethal">The tap itself ends the run.</param>
/// <param name="RollCount">The rolls of chance met, at most <see cref="MaxRolls"/> (Roll1 to Roll3).</param>
/// <param name="Unsplit">More rolls were met than a branch splits on: those after the third came out as the draws gave.</param>
public readonly record struct TapBranch(
    float Chance,
    int HpAfter,
    int ArmorAfter,
    int CrystalsAfter,
    int CoinsGained,
    bool Counted,
    bool Kills,
    bool Lethal,
    bool OpensAltar,
    MoveStartOutcome Move,
    int RollCount,
    TapRoll Roll1,
    TapRoll Roll2,
    TapRoll Roll3,
    bool Unsplit)
{
    /// <summary>The most rolls a prediction splits on; each doubles the branches.</summary>
    public const int MaxRolls = 3;

    public TapRoll Roll(int i) => i switch
    {
        0 => Roll1,
        1 => Roll2,
        2 => Roll3,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>The run ends by the tap or by the move start after it.</summary>
    public bool EndsRun => Lethal || Move.Lethal;

    /// <summary>Health once the tap and its move start are over.</summary>
    public int HpAfterMove => Move.Runs ? Move.HpAfter : HpAfter;
}

/// <summary>
/// What tapping one cell would do now, computed by the game's own rules on a copy of the run:
/// every way it can go (a branch per outcome of the rolls of chance it meets), each with its chance.
/// </summary>
public struct TapOutcome
{
    [InlineArray(MaxBranches)]
    private struct Branches
    {
        private TapBranch first;
    }

    public const int MaxBranches = 1 << TapBranch.MaxRolls;

    private Branches branches;

    /// <summary>A tap on the cell would be taken now (the run goes on, input is open, the object is not locked).</summary>
    public bool Accepted { get; internal set; }

    public int Count { get; private set; }

    public readonly TapBranch this[int i] => (uint)i < (uint)Count ? branches[i] : throw new ArgumentOutOfRangeException(nameof(i));

    internal void Add(in TapBranch branch) => branches[Count++] = branch;

    internal void Clear()
    {
        Accepted = false;
        Count = 0;
    }

    /// <summary>Whether a roll of chance decides anything here.</summary>
    public readonly bool Uncertain => Count > 1;

    /// <summary>The chance that the run ends by the tap or the move start after it.</summary>
    public readonly float ChanceOfEnd()
    {
        var p = 0f;
        for (var i = 0; i < Count; i++)
            if (branches[i].EndsRun) p += branches[i].Chance;
        return p;
    }

    /// <summary>The branch with the greatest chance (the first of equals).</summary>
    public readonly TapBranch Likeliest()
    {
        var best = 0;
        for (var i = 1; i < Count; i++)
            if (branches[i].Chance > branches[best].Chance) best = i;
        return this[best];
    }

    /// <summary>The lowest health any branch leaves once its move start is over.</summary>
    public readonly int WorstHpAfterMove()
    {
        var worst = int.MaxValue;
        for (var i = 0; i < Count; i++) worst = Math.Min(worst, branches[i].HpAfterMove);
        return worst;
    }

    /// <summary>The expected value of a branch's number, weighted by the branches' chances.</summary>
    public readonly float Expected(Func<TapBranch, float> value)
    {
        var sum = 0f;
        for (var i = 0; i < Count; i++) sum += branches[i].Chance * value(branches[i]);
        return sum;
    }
}
