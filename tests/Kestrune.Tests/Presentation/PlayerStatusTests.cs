/*
 * Checks the row of status icons on the player against the buffs, blessings and upgrades of a run
 * started by CharacterBoard. Poison and Bless change the run, a frame is run, and then
 * PlayerStatusBar is read: Shown gives the statuses in order, Icon the object for each, and
 * Explained the index whose explanation is open, or -1 for none. The later tests open that
 * explanation with the pointer, the focus ring and a click.
 */
using Kestrune.Game.Blessings;
using Kestrune.Game.Buffs;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Tests.Players;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Presentation;

/// <summary>The statuses on the player: they follow the buffs, upgrades and blessings as they come and go, and explain themselves.</summary>
public class PlayerStatusTests
{
    private static PlayerStatusBar Bar(GameHarness h) => h.Engine.World.Find("PlayerStatusBar")!.GetComponent<PlayerStatusBar>()!;

    /// <summary>
    /// The player's object is passed for both arguments, so the buff ends up on the player; value
    /// is the strength of each bite.
    /// </summary>
    private static void Poison(GameHarness h, int value)
    {
        var p = h.Game.player;
        h.Game.buffManager.AddBuff(Buff_Posion.Take(value), p.GameObject, p.GameObject);
    }

    /// <summary>
    /// Activating the blessing and recording it as taken are separate steps, and a blessing won in
    /// play has both.
    /// </summary>
    private static void Bless(GameHarness h, string name)
    {
        // As the altar's button does.
        h.Game.blessManager.ActiveBless(name);
        h.Game.blessManager.takenAtAltar.Add(name);
    }

    [Fact]
    public void The_row_follows_the_players_poison_and_blessings_as_they_come_and_go()
    {
        using var h = CharacterBoard.Start(0, 0);
        h.Host.Frame();
        Assert.Empty(Bar(h).Shown);

        Poison(h, 2);
        h.Host.Frame();
        var poison = Assert.Single(Bar(h).Shown);
        Assert.Equal((StatusKind.Poison, 2, "中毒"), (poison.Kind, poison.Count, poison.Title));
        Assert.True(Bar(h).Icon(0).GameObject.ActiveInHierarchy);
        Assert.Equal("2", Bar(h).Icon(0).GameObject.Find("Count")!.GetComponent<Kestrune.Platform.Ui.UiText>()!.Text);

        // The toxin resistance halves each bite, and the icon counts the bite.
        Bless(h, "毒素抗性");
        Bless(h, "愈战愈勇");
        h.Host.Frame();
        // Poison comes first, then the blessings in the order taken. The bite of 2 is halved to 1,
        // the resistance has nothing to count and shows 0, and the last one counts the 15 kills
        // still to go.
        Assert.Equal([(StatusKind.Poison, 1), (StatusKind.Blessing, 0), (StatusKind.Blessing, 15)],
            Bar(h).Shown.Select(s => (s.Kind, s.Count)));
        Assert.Equal(["中毒", "毒素抗性", "愈战愈勇"], Bar(h).Shown.Select(s => s.Title));

        // A potion's cure takes the poison away; the blessings stay.
        foreach (var b in h.Game.player.GetBuffList()) if (b is Buff_Posion) h.Game.buffManager.RemoveBuff(b);
        h.Host.Frame();
        Assert.Equal(["毒素抗性", "愈战愈勇"], Bar(h).Shown.Select(s => s.Title));
        // Two statuses fill icons 0 and 1, so the third, used a moment ago, must be switched off
        // and not keep its old picture.
        Assert.False(Bar(h).Icon(2).GameObject.ActiveSelf);
    }

    [Fact]
    public void Upgrades_bought_and_the_vampires_hunger_stand_in_the_row()
    {
        // Character 6 with 2 upgrades bought, which is why the first two entries of that
        // character's table are expected below.
        using var h = CharacterBoard.Start(6, 2);
        h.Host.Frame();
        var shown = Bar(h).Shown;
        Assert.Equal(StatusKind.Hunger, shown[0].Kind);
        var table = h.Game.worldData.charcterData.charcterUpgrads[6];
        // Filtered by kind because hunger shares the row; the order of the upgrades must still be
        // that of the table.
        Assert.Equal([table[0].upgradName, table[1].upgradName], shown.Where(s => s.Kind == StatusKind.Upgrade).Select(s => s.Title));
    }

    public static TheoryData<string, string[]> Explanations => new()
    {
        // status, what its explanation must say: what it does, how much, how long, how it ends
        { "poison", ["每次行动开始时失去2点生命", "护甲挡不住", "不会随着进入下一层而消失", "治疗药水"] },
        { "blessing", ["中毒", "再击杀15个敌人", "持续到本局结束"] },
    };

    [Theory]
    [MemberData(nameof(Explanations))]
    public void Resting_the_pointer_or_the_ring_on_a_status_explains_it(string status, string[] says)
    {
        using var h = CharacterBoard.Start(0, 0);
        if (status == "poison") Poison(h, 2);
        else Bless(h, "愈战愈勇");
        h.Host.Frame();
        var bar = Bar(h);
        Assert.Equal(-1, bar.Explained);
        var icon = bar.Icon(0).GameObject;

        h.Host.PointerMove(icon.Position);
        h.Host.Frame();
        Assert.Equal(0, bar.Explained);
        Assert.True(h.Engine.World.Find("UI")!.Find(PlayerStatusBar.TipName)!.ActiveInHierarchy);
        Assert.Equal(bar.Shown[0].Title, bar.TipTitle);
        var text = bar.TipText;
        // Index leads from the status back to its entry in the blessing table, whose own text must
        // open the explanation.
        if (status == "blessing") Assert.StartsWith(h.Game.worldData.altarblessData.blessDetails[bar.Shown[0].Index], text);
        foreach (var part in says.Skip(status == "blessing" ? 1 : 0)) Assert.Contains(part, text);

        // Away from it the box goes; the ring brings it back.
        h.Host.PointerMove(new System.Numerics.Vector2(300, 880));
        h.Host.Frame();
        Assert.Equal(-1, bar.Explained);
        // Presses Down until the ring reaches the icon, wherever it starts. The limit of 8 ends
        // the search, so an unreachable icon fails at the check below instead of looping for ever.
        for (var i = 0; i < 8 && h.Engine.Input.Focus.FocusedElement?.GameObject != icon; i++)
        {
            h.Host.PressKey(Key.Down);
            h.Host.Frame();
        }
        Assert.Same(icon, h.Engine.Input.Focus.FocusedElement?.GameObject);
        Assert.Equal(0, bar.Explained);
    }

    [Fact]
    public void A_click_keeps_the_explanation_until_the_next_press_elsewhere()
    {
        using var h = CharacterBoard.Start(0, 0);
        Poison(h, 1);
        h.Host.Frame();
        var bar = Bar(h);
        h.Host.Click(bar.Icon(0).GameObject.Position);
        // Merely resting the pointer would lose the explanation here; after a click it has to
        // stay.
        h.Host.PointerMove(new System.Numerics.Vector2(270, 20));
        h.Host.Frame();
        Assert.Equal(0, bar.Explained);
        // The same spot as before, so it is the press and not the position that closes the
        // explanation.
        h.Host.Click(new System.Numerics.Vector2(270, 20));
        h.Host.Frame();
        Assert.Equal(-1, bar.Explained);
    }
}
