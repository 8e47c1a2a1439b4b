/*
 * Checks how a player is filled from the character catalogue and the bought upgrades. The first
 * test writes a save file, lets the game start from it, and compares the player and the interface
 * texts with the catalogue. The other two start a default run, attach a RecordingPlayer and call
 * InitPlayerData by hand; playerName must be set before that call, because it selects the
 * catalogue entry.
 */
using Kestrune.Game.Players;
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Players;

public class PlayerSetupTests
{
    /// <summary>Notes the order in which the upgrades are applied.</summary>
    private sealed class RecordingPlayer : BasePlayer
    {
        public readonly List<int> calls = new();
        /// <summary>
        /// Each override notes its number and then calls the base method, so the upgrade still
        /// takes effect.
        /// </summary>
        public override void Upgrad1() { calls.Add(1); base.Upgrad1(); }
        public override void Upgrad2() { calls.Add(2); base.Upgrad2(); }
        public override void Upgrad3() { calls.Add(3); base.Upgrad3(); }
    }

    /// <summary>
    /// The expected health comes straight from the catalogue, so character 0 must stay at 0
    /// upgrades here: its first upgrade adds 3 health and would break the comparison. The heavy
    /// knight's first upgrade likewise changes its starting armour.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 3)]
    [InlineData(7, 0)]
    public void A_run_starts_the_picked_character_with_its_catalogue_health_armour_cap_and_bought_upgrades(int id, int bought)
    {
        // UntilControl is held back until the save file is written, since the game has to find it
        // when it starts.
        using var h = new GameHarness();
        var upgrads = new int[8];
        upgrads[id] = bought;
        // Another character's upgrades must not leak into this one.
        upgrads[(id + 1) % 8] = 3;
        File.WriteAllText(h.Data.File("SaveData.txt"),
            $"{{\"coin\":0,\"nowPickCharcterID\":{id},\"unlockCharcterIDs\":[0,{id}],\"charcterHighLevel\":[0,0,0,0,0,0,0,0],"
            + $"\"charcterUpgrads\":[{string.Join(",", upgrads)}],\"saveDataVersion\":0}}");

        h.UntilControl();

        var catalogue = h.Game.worldData.charcterData;
        var p = h.Game.player;
        var hp = catalogue.charcterHps[id];
        var maxArmor = catalogue.charcterMaxArmors[id];
        Assert.Equal(PlayerClasses.NameOf(id), p.GetType().Name);
        Assert.Equal(catalogue.charcterNames[id], p.playerName);
        Assert.Equal(hp, p.HP);
        Assert.Equal(hp, p.MAXHP);
        Assert.Equal(maxArmor, p.MAXARMOR);
        // The heavy knight alone starts in armour.
        var armour = id == 7 ? Math.Min(3, maxArmor) : 0;
        Assert.Equal(armour, p.ARMOR);
        Assert.Equal(bought >= 1, p.ActiveUpgrad1);
        Assert.Equal(bought >= 2, p.ActiveUpgrad2);
        Assert.Equal(bought >= 3, p.ActiveUpgrad3);

        var ui = h.Game.uIManager;
        Assert.Equal($"{hp}/{hp}", ui.text_playerHP.Text);
        Assert.Equal($"{armour}/{maxArmor}", ui.text_armorNum.Text);
        Assert.Equal("0", ui.text_crystalNum.Text);
        Assert.Equal(catalogue.charcterImages[id], ui.playerImage.Sprite);
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    public void Bought_upgrades_are_applied_cumulatively_and_in_order(int bought, int[] expected)
    {
        using var h = new GameHarness().UntilControl();
        var world = h.Game.worldData;
        // The count is changed after the game has started, so InitPlayerData must read it when
        // called. Index 2 has to match the name picked on the next line.
        world.charcterUpgrads[2] = bought;
        var p = new RecordingPlayer { playerName = world.charcterData.charcterNames[2] };
        h.Engine.World.Add(new GameObject("Recorder")).AddComponent(p);

        p.InitPlayerData();

        Assert.Equal(expected, p.calls);
        Assert.Equal(world.charcterData.charcterHps[2], p.HP);
        Assert.Equal(world.charcterData.charcterMaxArmors[2], p.MAXARMOR);
    }

    [Fact]
    public void A_name_missing_from_the_catalogue_keeps_the_construction_values()
    {
        using var h = new GameHarness().UntilControl();
        // Entry 0 gets three upgrades so that an unknown name wrongly falling back to the first
        // character would show up in calls.
        h.Game.worldData.charcterUpgrads[0] = 3;
        var p = new RecordingPlayer { playerName = "无名氏" };
        h.Engine.World.Add(new GameObject("Recorder")).AddComponent(p);

        p.InitPlayerData();

        Assert.Empty(p.calls);
        Assert.Equal(10, p.HP);
        // The cap of 0 beside a health of 10 shows that no catalogue values were copied in.
        Assert.Equal(0, p.MAXHP);
        Assert.Equal(3, p.MAXARMOR);
        Assert.Equal(0, p.ARMOR);
    }
}
