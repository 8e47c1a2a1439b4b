using Kestrune.Game.Buffs;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Tests.Enemies;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Presentation;

/// <summary>The number that rises over the health icon says how much health the player actually gained or lost.</summary>
public class HealthNumberTests
{
    /// <summary>The health numbers over the bottom bar now (the board's damage numbers float in the effect layer).</summary>
    private static List<string> HealthNumbers(GameHarness h) =>
        h.Host.World.Roots.Where(g => g.Name == "NumberText" && !g.IsDestroyed && g.ActiveInHierarchy)
            .Select(g => g.GetComponent<TextMesh>()!)
            .Where(t => t.Layer == DrawLayer.Overlay)
            .Select(t => t.Text)
            .ToList();

    [Theory]
    // health before the tap, and the health cap: below the cap the whole heal is gained, near it only the rest
    [InlineData(2, 20)]
    [InlineData(9, 10)]
    public void A_potion_with_the_pharmacists_herb_shows_one_number_the_health_it_actually_gave(int before, int cap)
    {
        using var h = Arena.Open();
        var player = h.Game.player;
        player.AddHpLimit(cap - player.MAXHP);
        player.HP = before;
        h.Host.Frames(120);
        Assert.Empty(HealthNumbers(h));
        var potion = h.Place<DB_PotionScipt>(E_DO_TYPE.HEAL, "治疗药水", 1, 1);
        // The pharmacist's first upgrade brews this into every potion: a tap heals 1 more.
        h.Game.buffManager.AddBuff(new Buff_Pharmacis1(), player.GameObject, potion.GameObject);

        h.Tap(potion);

        var gained = player.HP - before;
        Assert.Equal(Math.Min(cap, before + potion.healNum + Buff_Pharmacis1.Heal), player.HP);
        Assert.Equal(["+" + gained], HealthNumbers(h));
    }

    [Fact]
    public void A_loss_and_a_gain_of_one_moment_keep_their_own_numbers_and_a_later_change_its_own()
    {
        using var h = Arena.Open();
        var player = h.Game.player;
        player.HP = 5;
        h.Host.Frames(120);
        player.HP = 3;
        player.HP = 4;
        Assert.Equal(["-2", "+1"], HealthNumbers(h));
        h.Host.Frame();
        player.HP = 2;
        Assert.Equal(["-2", "+1", "-2"], HealthNumbers(h));
    }
}
