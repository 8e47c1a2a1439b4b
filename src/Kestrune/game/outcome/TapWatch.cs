using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Game.Run;
using Kestrune.Platform;

namespace Kestrune.Game.Outcome;

/// <summary>
/// Follows one tap from its press to the end of the move start it sets off, noting what a
/// preview shows and every roll of chance met on the way. The same watch follows a tap tried on
/// a copy of the run (where it also chooses how the rolls come out, to walk every branch) and a
/// real tap (where it only notes them), so the two are seen alike.
/// </summary>
public sealed class TapWatch : IRollSteer
{
    private DungenObjScript? target;
    private bool watching, resolved, inMove, moveEnded;
    private int coinsBefore, tapsBefore;
    private int hp, armor, crystals, coins;
    private bool counted, kills, lethal, opensAltar;
    private int moveHp, moveArmor;
    private bool moveLethal;
    private string cause = "";
    private HarmKind kind;

    private readonly TapRoll[] rolls = new TapRoll[TapBranch.MaxRolls];
    private int rollCount;
    private readonly bool[] forced = new bool[TapBranch.MaxRolls];
    private int forcedCount;
    private bool splitting;

    /// <summary>Watches the next tap on <paramref name="tapped"/> (none when null); the rolls come out as drawn.</summary>
    public void Begin(DungenObjScript? tapped)
    {
        target = tapped;
        watching = resolved = inMove = moveEnded = false;
        counted = kills = lethal = opensAltar = moveLethal = false;
        hp = armor = crystals = coins = moveHp = moveArmor = 0;
        cause = "";
        kind = HarmKind.None;
        rollCount = 0;
        splitting = false;
        forcedCount = 0;
    }

    /// <summary>
    /// As <see cref="Begin"/>, but the rolls come out as <paramref name="path"/> says, in the order
    /// they are met, and those beyond it hit: the first time through a new branch.
    /// </summary>
    internal void Begin(DungenObjScript tapped, ReadOnlySpan<bool> path)
    {
        Begin(tapped);
        splitting = true;
        path.CopyTo(forced);
        forcedCount = path.Length;
    }

    /// <summary>The tap has been seen to its end: the run ended, an altar's page opened, or its move start is over.</summary>
    public bool Complete => resolved && (lethal || opensAltar || moveEnded);

    /// <summary>The tap on the watched object was taken.</summary>
    public bool Tapped => watching;

    internal int RollCount => Math.Min(rollCount, TapBranch.MaxRolls);

    internal bool RollHit(int i) => rolls[i].Hit;

    public bool Decide(bool drawn, float chance, string what)
    {
        if (!watching || Complete) return drawn;
        var i = rollCount++;
        if (i >= TapBranch.MaxRolls) return drawn;
        var hit = !splitting ? drawn : i < forcedCount ? forced[i] : true;
        rolls[i] = new TapRoll(what, chance, hit);
        return hit;
    }

    internal void TapStarting(GameManager game, DungenObjScript tapped)
    {
        if (watching || !ReferenceEquals(tapped, target)) return;
        watching = true;
        coinsBefore = game.dungenCoin;
        tapsBefore = game.runTaps;
    }

    internal void TapResolved(GameManager game, DungenObjScript tapped)
    {
        if (!watching || resolved || !ReferenceEquals(tapped, target)) return;
        resolved = true;
        var p = game.player;
        hp = p.HP;
        armor = p.ARMOR;
        crystals = p.CRYSTAL;
        coins = game.dungenCoin - coinsBefore;
        counted = game.runTaps > tapsBefore;
        kills = tapped is DO_EnemyScipt { hp: <= 0 };
        lethal = game.b_gameover;
        opensAltar = ReferenceEquals(game.uIManager.do_activeAltarPage, tapped);
    }

    internal void MoveStarting()
    {
        if (!resolved || Complete || inMove) return;
        inMove = true;
    }

    internal void MoveEnded(GameManager game)
    {
        if (!inMove) return;
        inMove = false;
        moveEnded = true;
        moveHp = game.player.HP;
        moveArmor = game.player.ARMOR;
        moveLethal = game.b_gameover;
    }

    internal void HealthChanged(GameManager game, int before, int after)
    {
        if (!inMove || after >= before || kind != HarmKind.None) return;
        var firing = game.buffManager.Firing;
        cause = game.DescribeCause();
        kind = firing switch
        {
            Buff_Posion => HarmKind.Poison,
            Buff_Player_Vampire => HarmKind.Hunger,
            CountdownBuff => HarmKind.Countdown,
            { Owner: { } owner } when owner.GetComponent<DO_EnemyScipt>() is not null => HarmKind.Skill,
            _ => HarmKind.Other,
        };
    }

    /// <summary>What the watched tap did, as one branch; its chance is that of the rolls it met coming out so.</summary>
    public TapBranch Result()
    {
        var chance = 1f;
        var n = RollCount;
        for (var i = 0; i < n; i++) chance *= rolls[i].Hit ? rolls[i].Chance : 1 - rolls[i].Chance;
        var move = moveEnded ? new MoveStartOutcome(true, moveHp, moveArmor, moveLethal, cause, kind) : new MoveStartOutcome(false, hp, armor, false, "", HarmKind.None);
        return new TapBranch(chance, hp, armor, crystals, coins, counted, kills, lethal, opensAltar, move, n,
            n > 0 ? rolls[0] : default, n > 1 ? rolls[1] : default, n > 2 ? rolls[2] : default, rollCount > n);
    }
}
