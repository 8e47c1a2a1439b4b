namespace Kestrune.Game.Players;

/// <summary>
/// The character classes by name, in roster order: index k is the class of character ID k.
/// Content names a character's class; this is where the name becomes an object.
/// </summary>
public static class PlayerClasses
{
    private static readonly (string Name, Func<BasePlayer> Create)[] Roster =
    [
        (nameof(Player_Adventurer), static () => new Player_Adventurer()),
        (nameof(Player_Arrow), static () => new Player_Arrow()),
        (nameof(Player_Assassin), static () => new Player_Assassin()),
        (nameof(Player_Hunter), static () => new Player_Hunter()),
        (nameof(Player_Pharmacist), static () => new Player_Pharmacist()),
        (nameof(Player_Paladin), static () => new Player_Paladin()),
        (nameof(Player_Vampire), static () => new Player_Vampire()),
        (nameof(Player_HeavyKnight), static () => new Player_HeavyKnight()),
    ];

    public static int Count => Roster.Length;

    /// <summary>The class name of character ID <paramref name="id"/>.</summary>
    public static string NameOf(int id) => Roster[id].Name;

    /// <summary>A new, unattached player of the named class; null for a name that is not a character class.</summary>
    public static BasePlayer? Create(string className)
    {
        for (var i = 0; i < Roster.Length; i++)
            if (Roster[i].Name == className) return Roster[i].Create();
        return null;
    }
}
