using System.Numerics;

namespace Kestrune.Game.Objects;

/// <summary>Anything with health: the player and every enemy.</summary>
public interface ICharcterHeath
{
    /// <summary>Takes damage. Enemies read the second argument as "not from a tap"; the player ignores it.</summary>
    void DamageCharcter(int damage, bool escapeClick, bool armorEffect);
    void HealCharcter(int healNum);
    void HealCharcter(int healNum, Vector2 effectPosition);
    int GetHP();
}
