namespace Kestrune.Game.Players;

/// <summary>
/// Character 0, the adventurer: no special rule; its upgrades add health, healing from coins
/// and healing from floor tiles.
/// </summary>
public class Player_Adventurer : BasePlayer
{
    /// <summary>Applied during setup, after health was filled: the run starts 3 above the catalogue.</summary>
    public override void Upgrad1()
    {
        base.Upgrad1();
        AddHpLimit(3);
        HealCharcter(3);
    }

    public override void Upgrad2()
    {
        base.Upgrad2();
        Game.blessManager.ActiveBless("升级_药物补给");
    }

    public override void Upgrad3()
    {
        base.Upgrad3();
        Game.blessManager.ActiveBless("升级_临时包扎");
    }
}
