/*
 * Runs the blessing manager on a started character board and checks what activating a name leaves
 * behind in shared game state. The theory feeds each row's name to ActiveBless, then reads the
 * player's buffs, the manager's two bonus fields, the catalogue's used names and the log. The last
 * test asks the catalogue alone which names it still offers. A name without an operation must
 * still be logged and marked used.
 */
using Kestrune.Game.Buffs;
using Kestrune.Tests.Players;

namespace Kestrune.Tests.Blessings;

/// <summary>Activating upgrades and blessings by name, as characters do at run start.</summary>
public class UpgradActivationTests
{
    public static TheoryData<string, string?, float, int, string[]> Routes => new()
    {
        // name, player buff it attaches, counterattack dodge chance, potion bonus, names used afterwards
        // (an upgrade whose effect the catalogue also sells under another name uses up that name too)
        { "升级_高效治疗", null, 0f, 1, ["升级_高效治疗", "高效治疗"] },
        { "升级_身手敏捷", null, 0.1f, 0, ["升级_身手敏捷", "身手敏捷"] },
        { "升级_药物补给", "Buff_Player_BuyMedicine", 0f, 0, ["升级_药物补给"] },
        { "升级_弹射", "Buff_Player_Catapult", 0f, 0, ["升级_弹射"] },
        { "升级_先发制人", "Buff_Player_AttackFirst", 0f, 0, ["升级_先发制人"] },
        { "升级_临时包扎", "Buff_Player_Rally", 0f, 0, ["升级_临时包扎", "重振旗鼓"] },
        { "升级_飞刀投掷", "Buff_Player_Blade", 0f, 0, ["升级_飞刀投掷"] },
        { "不存在的祝福", null, 0f, 0, ["不存在的祝福"] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_name_runs_its_operation_and_is_marked_used_whether_or_not_it_has_one(
        string name, string? buff, float dodge, int potionHeal, string[] used)
    {
        using var h = CharacterBoard.Start(0, 0);
        var game = h.Game;
        game.debugManager.debug_Bless = true;
        // Disabled buffs are left out of both counts, so the difference is what this name
        // attached.
        var before = game.player.GetBuffList().Count(b => !b.disable);

        game.blessManager.ActiveBless(name);
        // The repeat must log a second line, yet add no second buff, raise no bonus again and list
        // no name twice.
        game.blessManager.ActiveBless(name);

        var live = game.player.GetBuffList().Where(b => !b.disable).ToList();
        Assert.Equal(before + (buff is null ? 0 : 1), live.Count);
        if (buff is not null)
        {
            var attached = Assert.Single(live, b => b.buffName == buff);
            Assert.Same(game.player.GameObject, attached.Owner);
            Assert.Same(game.player.GameObject, attached.releaser);
        }
        Assert.Equal(dodge, game.blessManager.exemptCounterattackChance);
        Assert.Equal(potionHeal, game.blessManager.potionHeal);
        Assert.Equal(used, game.worldData.altarblessData.usedBlessList);
        Assert.Equal(2, h.Log.Lines.Count(l => l == "祝福是:" + name));
    }

    [Fact]
    public void An_upgrade_switched_on_at_run_start_is_not_offered_by_an_altar_in_that_run()
    {
        using var h = CharacterBoard.Start(1, 3);
        var catalogue = h.Game.worldData.altarblessData;
        // Nothing in this test calls ActiveBless, so the two upgrades must be ruled out by what is
        // in place after Start.
        catalogue.blessNames = ["升级_先发制人", "升级_弹射", "健康"];
        Assert.Equal(["健康"], catalogue.GetCanUseBlessList());
    }
}
