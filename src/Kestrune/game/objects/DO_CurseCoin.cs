using Kestrune.Game.Players;

namespace Kestrune.Game.Objects;

/// <summary>A cursed offer of a handful of coins.</summary>
public class DO_CurseCoin : DO_CurseOffer
{
    public int coin;

    protected override void GiveReward(BasePlayer player) => Game.CollectCoin(coin, true, Position);
}
