namespace Kestrune.Game.Objects;

/// <summary>A pile of coins: rolls its size on every placement and pays it out when tapped.</summary>
public class DO_Coin : DungenObjScript
{
    public const int MinCoins = 2;
    public const int MaxCoins = 5;

    public int coinNum;

    public override void InitData()
    {
        base.InitData();
        coinNum = Random.Range(MinCoins, MaxCoins + 1);
        UpdateUI();
    }

    public override void UpdateUI() => SetValueText(NumberTexts.Of(coinNum));

    public override void ClickDetail()
    {
        if (KeptByMiss()) return;
        Game.CollectCoin(coinNum, true, Position);
    }
}
