using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Tests.Objects;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Enemies;

/// <summary>Damage now arrives between taps, so the run can end while the player's finger is down.</summary>
public class RunEndsMidPressTests
{
    [Theory]
    // what the finger does on the coin pile: pressed before the archer's lethal shot and lifted after, or tapped only after it
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_on_an_object_after_the_run_has_ended_resolves_nothing(bool pressedBefore)
    {
        using var h = Arena.Open();
        var game = h.Game;
        var archer = h.Enemy<DO_Enemy_Arrow>("骷髅弓箭手", 0, 0, hp: 5);
        archer.Live<Buff_ArrowAtack>()!.nowTime = 1;
        var coins = h.Place<DO_Coin>(E_DO_TYPE.TREASURE, "金币", 2, 2);
        game.player.HP = 1;
        var at = h.CanvasOf(coins);

        if (pressedBefore) h.Host.PointerDown(at);
        h.Host.Frame();
        // The move start after some earlier tap: the archer's arrow takes the last point.
        game.PlayerStartMove();
        Assert.True(game.b_gameover);
        var (taps, money, crystals) = (game.NowRoundClickNum, game.dungenCoin, game.player.CRYSTAL);

        if (!pressedBefore) h.Host.PointerDown(at);
        h.Host.Frame();
        h.Host.PointerUp(at);
        h.Host.Frames(3);

        Assert.Equal((taps, money, crystals), (game.NowRoundClickNum, game.dungenCoin, game.player.CRYSTAL));
        Assert.Equal(0, game.player.HP);
    }
}
