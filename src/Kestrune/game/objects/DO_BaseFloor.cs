namespace Kestrune.Game.Objects;

/// <summary>The plain floor tile "地板": tapping it clears the cell and sometimes turns up a coin.</summary>
public class DO_BaseFloor : DungenObjScript
{
    public override bool ShowsNumber => false;

    /// <summary>Chance that a tapped tile gives one coin.</summary>
    public const float CoinChance = 0.3f;
    public const string CoinRoll = "金币";

    public override void ClickDetail()
    {
        if (KeptByMiss()) return;
        if (Random.Chance(CoinChance, CoinRoll)) Game.CollectCoin(1, true, Position);
    }
}
