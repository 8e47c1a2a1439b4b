namespace Kestrune.Game.History;

/// <summary>
/// A lost run's cause in Chinese, from what the run kept when it was lost (the name the history
/// stores and the kind of damage): one wording for the statistics screen, the card of the lost
/// run and the simulator's plots.
/// </summary>
public static class DeathText
{
    public const string PoisonName = "Buff_Posion";
    public const string HungerName = "Buff_Player_Vampire";
    public const string UnknownName = "unknown";

    /// <summary>A kept cause as the player reads it: the code name of a buff the player carries in Chinese, an object's name as it is.</summary>
    public static string Name(string cause) => cause switch
    {
        PoisonName => "中毒",
        HungerName => "吸血鬼的饥渴",
        "" or UnknownName => "未知",
        _ => cause,
    };

    /// <summary>The card's line: who or what ended the run ("被 哥布林士兵 击败").</summary>
    /// <param name="countdown">The skill that struck was an enemy's countdown running out.</param>
    public static string Line(DeathKind kind, string cause, bool countdown) => kind switch
    {
        DeathKind.Counterblow => "被 " + cause + " 击败",
        DeathKind.Skill when countdown => "被 " + cause + " 的倒计时击败",
        DeathKind.Skill => "被 " + cause + " 击败",
        DeathKind.Poison => "死于中毒",
        DeathKind.Hunger => "死于吸血鬼的饥渴",
        DeathKind.Other when cause is not ("" or UnknownName) => "死于 " + Name(cause),
        _ => "冒险结束",
    };
}
