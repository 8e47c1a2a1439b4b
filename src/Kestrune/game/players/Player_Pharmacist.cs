using Kestrune.Game.Buffs;

namespace Kestrune.Game.Players;

/// <summary>
/// Character 4, the pharmacist: shrugs off poison and heals instead; its upgrades brew extra
/// effects into the board's potions. Both live in its skill buff.
/// </summary>
public class Player_Pharmacist : BasePlayer
{
    public override void InitPlayerData()
    {
        base.InitPlayerData();
        Game.buffManager.AddBuff(new Buff_Pharmacist(activeUpgrad1, activeUpgrad2, activeUpgrad3), GameObject, GameObject);
    }
}
