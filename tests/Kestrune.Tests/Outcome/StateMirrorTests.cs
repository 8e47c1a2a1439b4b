/*
 * Checks the copying of a run's state by StateMirror, which works field by field on the objects'
 * classes. One part runs Prepare over the game's classes, so a field of an unsupported type is
 * found here before a copy needs it. The other part copies small buffs and checks that references
 * between them lead to copies and that Clear lets the same copies be filled again.
 */
using Kestrune.Game.Blessings;
using Kestrune.Game.Buffs;
using Kestrune.Game.Meta;
using Kestrune.Game.Objects;
using Kestrune.Game.Outcome;
using Kestrune.Game.Players;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;

namespace Kestrune.Tests.Outcome;

public class StateMirrorTests
{
    /// <summary>Every class whose objects the copy of a run takes the state of.</summary>
    public static TheoryData<Type> Copied()
    {
        var data = new TheoryData<Type>();
        // Reflection finds the concrete buffs, board objects and characters, so a new class is
        // covered by itself. Sorting by ordinal name keeps the order of the rows stable.
        var game = typeof(GameManager).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (typeof(BaseBuff).IsAssignableFrom(t) || typeof(DungenObjScript).IsAssignableFrom(t) || typeof(BasePlayer).IsAssignableFrom(t)))
            .OrderBy(t => t.Name, StringComparer.Ordinal);
        foreach (var t in game) data.Add(t);
        // These share none of the three base classes and must be listed by hand.
        foreach (var t in new[] { typeof(GameManager), typeof(WorldData), typeof(UIManager), typeof(BlessManager), typeof(BuffManager), typeof(AltarblessData) }) data.Add(t);
        return data;
    }

    /// <summary>
    /// No assertion is needed: Prepare throws for a field it cannot copy, and that fails the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Copied))]
    public void Every_field_of_every_buff_board_object_and_character_is_one_the_copy_knows(Type type) =>
        StateMirror.Prepare(type);

    /// <summary>
    /// Lives in the test assembly, which Copied does not scan, so its unsupported dictionary cannot
    /// break the test above.
    /// </summary>
    private sealed class WithATable : BaseBuff
    {
        public Dictionary<string, int> counts = new();
    }

    [Fact]
    public void A_field_the_copy_does_not_know_stops_it_naming_the_class_and_the_field()
    {
        var e = Assert.Throws<NotSupportedException>(() => StateMirror.Prepare(typeof(WithATable)));
        Assert.Contains("WithATable.counts", e.Message, StringComparison.Ordinal);
    }

    private sealed class Countdownish : BaseBuff
    {
        public readonly List<BaseBuff> companions = new();
        public int left;
    }

    /// <summary>
    /// The two buffs list each other, so a copier that did not remember what it had already copied
    /// would never finish.
    /// </summary>
    [Fact]
    public void A_buff_is_copied_into_its_own_copy_with_what_it_refers_to_carried_over()
    {
        var mirror = new StateMirror();
        var first = new Countdownish { left = 3, buffName = "a" };
        var second = new Countdownish { left = 5, buffName = "b" };
        first.companions.Add(second);
        second.companions.Add(first);

        var copy = (Countdownish)mirror.Buff(first)!;
        Assert.NotSame(first, copy);
        Assert.Equal((3, "a"), (copy.left, copy.buffName));
        var other = Assert.IsType<Countdownish>(Assert.Single(copy.companions));
        Assert.NotSame(second, other);
        Assert.Equal(5, other.left);
        // A buff met twice is one copy: the two refer to each other as the originals do.
        Assert.Same(copy, Assert.Single(other.companions));
        Assert.True(mirror.IsCopy(copy) && !mirror.IsCopy(first));

        // The next copy takes up the same objects again.
        mirror.Clear();
        // The change shows that the second copy reads the original afresh, while the object that
        // receives it stays the same.
        first.left = 1;
        Assert.Same(copy, mirror.Buff(first));
        Assert.Equal(1, copy.left);
    }
}
