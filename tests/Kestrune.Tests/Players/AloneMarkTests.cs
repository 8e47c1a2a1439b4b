/*
 * Places enemies on a board and compares the marks drawn with those expected. MarkedCells runs a
 * frame and pairs the mark sprites in the draw list with enemies by position, so calling it also
 * moves the game on. Most tests set up a bare board by hand; the last plays a seeded run and,
 * before each tap, holds the marks against Player_Assassin.CheckEnemyAlone.
 */
using System.Numerics;
using Kestrune.Game.Objects;
using Kestrune.Game.Players;
using Kestrune.Game.Presentation;
using Kestrune.Platform;
using Kestrune.Tests.Objects;
using Kestrune.Tests.Run;
using Kestrune.Tests.Support;
using static Kestrune.Game.Objects.DungenObjScript;

namespace Kestrune.Tests.Players;

/// <summary>The assassin sees which enemies cannot strike back: marked on the board, following the board as it changes.</summary>
public class AloneMarkTests
{
    /// <summary>
    /// The character number given to CharacterBoard.Start; the casts to Player_Assassin depend on
    /// it.
    /// </summary>
    private const int Assassin = 2;

    private static AloneMarks Marks(GameHarness h) => h.Engine.World.Find(AloneMarks.ObjectName)!.GetComponent<AloneMarks>()!;

    /// <summary>The cells whose enemy carries a mark, read from what is drawn: the mark's picture in each enemy's upper-left corner.</summary>
    private static List<(int X, int Y)> MarkedCells(GameHarness h)
    {
        // Draws first, so the list read next shows the board as it is now.
        h.Host.Frame();
        var drawn = h.Host.DrawList.Commands.Where(c => c.Sprite == AloneMarks.Sprite).ToList();
        var cells = new List<(int, int)>();
        foreach (var o in h.Board.Where(o => o.e_type == E_DO_TYPE.ENEMY))
        {
            // The offset is scaled with the enemy before it is turned into canvas coordinates, the
            // ones the draw list uses.
            var corner = h.Host.WorldToCanvas(o.Position + AloneMarks.Corner * o.GameObject.WorldScale);
            if (drawn.Any(c => Vector2.Distance(c.Center, corner) < 2)) cells.Add((o.ID_X, o.ID_Y));
        }
        // Each drawn mark must belong to an enemy: a stray one, or two on the same corner, makes
        // the counts differ.
        Assert.Equal(drawn.Count, cells.Count);
        // Sorted by X, then Y, so the order of objects on the board does not matter; expected
        // lists must be sorted alike.
        return cells.OrderBy(c => c).ToList();
    }

    /// <summary>
    /// Only a shared side counts. (0, 0) and (1, 1) leave each other alone, while in the cross the
    /// middle (1, 1) touches all four arms, so none of the five is alone.
    /// </summary>
    public static TheoryData<string, (int X, int Y)[], (int X, int Y)[]> Layouts => new()
    {
        // case, enemies, the ones that cannot strike back
        { "alone", [(0, 0)], [(0, 0)] },
        { "diagonal neighbours only", [(0, 0), (1, 1), (2, 2)], [(0, 0), (1, 1), (2, 2)] },
        { "side by side", [(0, 0), (1, 0)], [] },
        { "one above the other, one apart", [(2, 0), (2, 1), (0, 2)], [(0, 2)] },
        { "a cross", [(1, 0), (0, 1), (1, 1), (2, 1), (1, 2)], [] },
        { "the corners", [(0, 0), (2, 0), (0, 2), (2, 2)], [(0, 0), (0, 2), (2, 0), (2, 2)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_enemy_with_no_enemy_beside_it_is_marked_and_no_other(string _, (int X, int Y)[] enemies, (int X, int Y)[] alone)
    {
        using var h = CharacterBoard.Start(Assassin, 0).Bare();
        foreach (var (x, y) in enemies) h.Enemy(x, y, 3);
        // Other objects beside an enemy do not count.
        var free = Free(enemies);
        h.Potion<DB_PotionScipt>("治疗药水", free.X, free.Y);

        Assert.Equal(alone.OrderBy(c => c).ToList(), MarkedCells(h));
        var assassin = (Player_Assassin)h.Game.player;
        // Assert.All passes on an empty list, so it is the check above that proves the marks are
        // there.
        Assert.All(Marks(h).Marked, e => Assert.True(assassin.CheckEnemyAlone(e)));
    }

    private static (int X, int Y) Free((int X, int Y)[] taken)
    {
        // Goes row by row: with (0, 0) taken it gives (1, 0), right beside that enemy.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
                if (!taken.Contains((x, y))) return (x, y);
        throw new InvalidOperationException("no free cell");
    }

    [Fact]
    public void The_marks_follow_the_board_as_enemies_fall_and_come()
    {
        using var h = CharacterBoard.Start(Assassin, 0).Immortal().Bare();
        var left = h.Enemy(0, 1, 1);
        h.Enemy(1, 1, 3);
        Assert.Empty(MarkedCells(h));

        // The left one falls to a tap: the middle one stands alone now.
        h.TapAndMove(left);
        // Gives the board time to settle after the tap before the marks are read.
        h.Host.Run(1);
        Assert.Equal([(1, 1)], MarkedCells(h));

        // One comes beside it: neither is alone.
        h.Enemy(1, 0, 2);
        Assert.Empty(MarkedCells(h));
    }

    [Fact]
    public void A_mark_moves_below_the_corner_while_the_disabled_skill_marker_holds_it()
    {
        using var h = CharacterBoard.Start(Assassin, 0).Bare();
        var enemy = (DO_EnemyScipt)h.Enemy(1, 1, 3);
        enemy.disableSkillIcon!.SetActive(true);
        h.Host.Frame();
        // MarkedCells would not do here, as it looks in the upper corner. Finding a single mark
        // also shows that it moved and was not drawn twice.
        var mark = Assert.Single(h.Host.DrawList.Commands, c => c.Sprite == AloneMarks.Sprite);
        var below = h.Host.WorldToCanvas(enemy.Position + AloneMarks.BelowCorner * enemy.GameObject.WorldScale);
        Assert.True(Vector2.Distance(below, mark.Center) < 2, $"the mark is at {mark.Center}, not below the corner at {below}");
    }

    public static TheoryData<int> OtherCharacters => new() { 0, 1, 3, 7 };

    [Theory]
    [MemberData(nameof(OtherCharacters))]
    public void Other_characters_see_no_marks(int character)
    {
        using var h = CharacterBoard.Start(character, 0).Bare();
        // Stands alone, so the assassin would see it marked.
        h.Enemy(0, 0, 3);
        h.Host.Frame();
        Assert.DoesNotContain(h.Host.DrawList.Commands, c => c.Sprite == AloneMarks.Sprite);
    }

    [Fact]
    public void Through_a_played_run_the_marks_are_the_rules_answer_for_every_enemy()
    {
        using var h = CharacterBoard.Start(Assassin, 0, seed: 11).Immortal();
        var assassin = (Player_Assassin)h.Game.player;
        var checkedBoards = 0;
        for (var tap = 0; tap < 25 && !h.Game.b_gameover; tap++)
        {
            // MarkedCells runs one more frame after the expected cells are taken, so the two agree
            // only if the board is at rest by then.
            h.Host.RunUntil(() => h.Game.b_control || h.Game.b_gameover, 10);
            // An enemy already leaving (the floor's last tap clears the board) is not marked.
            var expected = h.Board.OfType<DO_EnemyScipt>().Where(e => e.e_type == E_DO_TYPE.ENEMY && !e.removeDungenObj && assassin.CheckEnemyAlone(e))
                .Select(e => (e.ID_X, e.ID_Y)).OrderBy(c => c).ToList();
            Assert.Equal(expected, MarkedCells(h));
            if (expected.Count > 0) checkedBoards++;
            // Things that are not enemies count as 0 and so go before enemies with hp left, then
            // the weakest enemy. Altars and locked objects are passed over, and First throws if
            // nothing else remains.
            var next = h.Board.Where(o => o is not DO_Altar && !o.isLock).OrderBy(o => o is DO_EnemyScipt e ? e.hp : 0).First();
            h.TapAndMove(next);
        }
        // A board without a lone enemy compares two empty lists and proves little, so at least
        // four must have had one.
        Assert.True(checkedBoards > 3, $"only {checkedBoards} boards had a lone enemy");
    }
}
