namespace Kestrune.Game.Buffs;

/// <summary>A buff holder: the player or a board object. Each holder owns one ordered buff list.</summary>
public interface IBuff
{
    List<BaseBuff> GetBuffList();
    /// <summary>Empties the list without running any buff hook.</summary>
    void ClearBuffList();
    bool isPlayer();
}
