/*
 * Starts a run for a chosen character with a chosen number of bought upgrades and checks the state
 * it opens with: live buffs, used blessing names, health, armour and skill values. Most tests go
 * through CharacterBoard.Start(id, bought) and read Game and Board straight away, without a tap.
 * The armour cap test instead starts a default run, changes the catalogue and initialises a second
 * player by hand. Character ids index the catalogue arrays, so the rows depend on the catalogue's
 * order.
 */
using Kestrune.Game.Buffs;
using Kestrune.Game.Players;

namespace Kestrune.Tests.Players;

/// <summary>What each character brings into a run from its bought upgrades.</summary>
public class CharacterSetupTests
{
    /// <summary>
    /// Both arrays are compared in order, so a row must list buffs as the player holds them. The
    /// two need not match in length: character 0 with three upgrades has two live buffs but three
    /// names marked used.
    /// </summary>
    public static TheoryData<int, int, string[], string[]> StartingBuffs => new()
    {
        // character, upgrades bought, live player buffs, names marked used
        { 0, 0, [], [] },
        { 0, 2, ["Buff_Player_BuyMedicine"], ["升级_药物补给"] },
        { 0, 3, ["Buff_Player_BuyMedicine", "Buff_Player_Rally"], ["升级_药物补给", "升级_临时包扎", "重振旗鼓"] },
        { 1, 1, [], [] },
        { 1, 3, ["Buff_Player_AttackFirst", "Buff_Player_Catapult"], ["升级_先发制人", "升级_弹射"] },
        { 2, 1, [], [] },
        { 2, 3, ["Buff_Player_Blade"], ["升级_飞刀投掷"] },
        { 3, 0, ["Buff_Hunter"], [] },
        { 4, 0, ["Buff_Pharmacist"], [] },
        { 5, 3, [], [] },
        { 6, 0, ["Buff_Player_Vampire"], [] },
        { 7, 3, [], [] },
    };

    [Theory]
    [MemberData(nameof(StartingBuffs))]
    public void A_run_starts_with_the_character_s_skill_buff_and_the_upgrades_it_switches_on_by_name(
        int id, int bought, string[] buffs, string[] used)
    {
        using var h = CharacterBoard.Start(id, bought);
        // Disabled buffs are filtered out, so one that is held but switched off does not count
        // against a row.
        var live = h.Game.player.GetBuffList().Where(b => !b.disable).Select(b => b.buffName);

        Assert.Equal(buffs, live);
        Assert.Equal(used, h.Game.worldData.altarblessData.usedBlessList);
    }

    [Theory]
    // upgrades bought, health and cap at the start
    [InlineData(0, 10)]
    [InlineData(1, 13)]
    [InlineData(3, 13)]
    public void The_adventurer_s_constitution_raises_the_run_s_health_and_its_cap_by_three(int bought, int hp)
    {
        // The first upgrade takes 10 to 13 and the rows with one and three upgrades agree, so the
        // later two add no health.
        using var h = CharacterBoard.Start(0, bought);
        var p = h.Game.player;
        Assert.Equal(hp, p.HP);
        Assert.Equal(hp, p.MAXHP);
        Assert.Equal($"{hp}/{hp}", h.Game.uIManager.text_playerHP.Text);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 5)]
    public void The_heavy_knight_starts_in_armour(int bought, int armour)
    {
        // The shown cap is 5 in both rows, so the upgrade raises the armour from 3 to 5 and not
        // the cap.
        using var h = CharacterBoard.Start(7, bought);
        Assert.Equal(armour, h.Game.player.ARMOR);
        Assert.Equal($"{armour}/5", h.Game.uIManager.text_armorNum.Text);
    }

    [Fact]
    public void The_heavy_knight_s_armour_is_held_to_the_catalogue_cap()
    {
        using var h = new Support.GameHarness().UntilControl();
        var knight = new Player_HeavyKnight { playerName = h.Game.worldData.charcterData.charcterNames[7] };
        // The cap has to be lowered before InitPlayerData, which looks the catalogue up by
        // playerName; the starting armour of 3 is then held to 2.
        h.Game.worldData.charcterData.charcterMaxArmors[7] = 2;
        h.Engine.World.Add(new Kestrune.Platform.GameObject("Knight")).AddComponent(knight);
        knight.InitPlayerData();
        Assert.Equal(2, knight.ARMOR);
    }

    [Theory]
    // upgrades bought, duration of the hunter's floor marks
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void The_hunter_s_lasting_mark_doubles_the_duration_of_its_floor_marks(int bought, int time)
    {
        using var h = CharacterBoard.Start(3, bought);
        var hunter = Assert.Single(h.Game.player.GetBuffList().OfType<Buff_Hunter>());
        Assert.Equal(time, hunter.buffValue);
        var marks = h.Board.SelectMany(o => o.GetBuffList()).OfType<Buff_HunterMark>().ToList();
        // The dealt floor may have no enemy, and then there is no mark to check; otherwise exactly
        // one mark is expected.
        if (h.Board.Any(o => o.e_type == Kestrune.Game.Objects.DungenObjScript.E_DO_TYPE.ENEMY))
            Assert.Equal(time, Assert.Single(marks).continueTime);
    }

    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, false, false)]
    [InlineData(3, true, true, true)]
    public void The_pharmacist_s_skill_carries_its_upgrade_flags(int bought, bool one, bool two, bool three)
    {
        using var h = CharacterBoard.Start(4, bought);
        var skill = Assert.Single(h.Game.player.GetBuffList().OfType<Buff_Pharmacist>());
        Assert.Equal((one, two, three), (skill.activeUpgrad1, skill.activeUpgrad2, skill.activeUpgrad3));
        // The value stays 2 in each row, so the upgrades show in the flags alone.
        Assert.Equal(2, skill.buffValue);
    }
}
