using Kestrune.Game.Players;

namespace Kestrune.Game.Objects;

/// <summary>A cursed offer of one point of armour (kept within the maximum).</summary>
public class DO_CurseArmor : DO_CurseOffer
{
    protected override void GiveReward(BasePlayer player) => player.ARMOR += 1;
}
