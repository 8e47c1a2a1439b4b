using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Game.Board;

/// <summary>One entry of a scripted floor: a template named by category and name, or a kind of random draw.</summary>
public readonly record struct FloorEntry(FloorEntry.E_Kind Kind, E_DO_TYPE Type, string? Name)
{
    public enum E_Kind
    {
        /// <summary>The template of <see cref="Name"/> in the category <see cref="Type"/>.</summary>
        Named,
        /// <summary>Any template by the spawn tables.</summary>
        Random,
        /// <summary>Any template by the spawn tables except the three named potions.</summary>
        RandomNoPotion,
        /// <summary>A potion by the potion table.</summary>
        Potion,
        /// <summary>A treasure by the treasure table.</summary>
        Treasure,
    }

    public static FloorEntry Enemy(string name) => new(E_Kind.Named, E_DO_TYPE.ENEMY, name);
    public static FloorEntry Base(string name) => new(E_Kind.Named, E_DO_TYPE.BASE, name);
    public static FloorEntry Heal(string name) => new(E_Kind.Named, E_DO_TYPE.HEAL, name);
    public static readonly FloorEntry R = new(E_Kind.Random, E_DO_TYPE.BASE, null);
    public static readonly FloorEntry Rp = new(E_Kind.RandomNoPotion, E_DO_TYPE.BASE, null);
    public static readonly FloorEntry P = new(E_Kind.Potion, E_DO_TYPE.HEAL, null);
    public static readonly FloorEntry T = new(E_Kind.Treasure, E_DO_TYPE.TREASURE, null);
}
