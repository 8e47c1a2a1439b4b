/*
 * Follows the numbers that float up after a blow and after a potion, and checks in every frame
 * that they stay clear of the seed line. The board is emptied except for one enemy and one potion,
 * both placed in the row under test. Each tap is followed by a fixed stretch of frames, in which
 * the texts are both measured and collected.
 */
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Players;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Presentation;

/// <summary>The numbers that float up after a tap never cross the seed line, wherever on the board the tap was.</summary>
public class FloatingNumberTests
{
    public static TheoryData<int> Rows => new() { 0, 1, 2 };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Damage_and_health_numbers_stay_above_the_seed_line_all_their_life(int row)
    {
        using var h = CharacterBoard.Start(0, 0).Bare();
        GameSettings.SetShowSeed(h.Engine.Prefs, true);
        var enemy = h.Enemy(1, row, 2);
        var potion = h.Potion<DB_PotionScipt>("治疗药水", 0, row);
        h.Host.Frame();
        var seed = Assert.Single(h.Host.DrawList.Commands, c => c.Source is UiText && c.Text!.StartsWith(SeedLabel.Prefix, StringComparison.Ordinal));
        // Canvas y grows downwards, so the top edge is the centre minus half the font size: centre
        // 100 and size 20 give 90.
        var seedTop = seed.Center.Y - seed.FontSize / 2;

        // Gathers each distinct text, so the test cannot pass merely because no number appeared.
        var seen = new HashSet<string>();
        void Watch()
        {
            // A fixed count, so watching does not stop when one number disappears before another.
            for (var i = 0; i < 120; i++)
            {
                h.Host.Frame();
                foreach (var c in h.Host.DrawList.Commands)
                {
                    if (c.Source is not TextMesh { GameObject.Name: "NumberText" }) continue;
                    seen.Add(c.Text!);
                    var bottom = c.Center.Y + c.FontSize / 2;
                    Assert.True(bottom < seedTop, $"'{c.Text}' reaches y {bottom}, the seed line starts at {seedTop}");
                }
            }
        }
        h.Tap(enemy);
        Watch();
        h.Tap(potion);
        Watch();

        // The blow's number, the counterattack's and the potion's all floated.
        Assert.Contains("-2", seen);
        Assert.Contains(seen, t => t.StartsWith('+'));
        Assert.True(h.Game.player.HP > 8, "the potion healed nothing");
    }
}
