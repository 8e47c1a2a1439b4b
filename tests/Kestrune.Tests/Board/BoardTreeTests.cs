/*
 * Checks when a board object's hidden children come into being and what they look like afterwards.
 * The theory builds each shipped template, reads the deferred flags first and only then looks
 * inside, since the lookup itself creates the children. The second test goes the other way,
 * through SetActive on a placed object, and follows the number as far as the draw list.
 */
using Kestrune.Game.Board;
using Kestrune.Game.Objects;
using Kestrune.Platform;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Board;

/// <summary>
/// A board object's hidden parts (the countdown's number, and the number of a kind that shows
/// none) are built when first shown or looked into; once there they are what the tree always had.
/// </summary>
public class BoardTreeTests
{
    private static readonly BoardContent Shipped = BoardContent.Load();

    public static TheoryData<string> Templates()
    {
        // Names are handed over instead of templates, so each case is listed by name and finds its
        // entry again in Shipped.
        var names = new TheoryData<string>();
        foreach (var o in Shipped.Objects) names.Add(o.Name!);
        return names;
    }

    private static bool ShowsNumber(string name) => BoardObjectClasses.ShowsNumber(Shipped.Find(name)!.Class!);

    [Theory]
    [MemberData(nameof(Templates))]
    public void Hidden_parts_wait_until_looked_into_and_then_are_the_shared_ones(string name)
    {
        var go = BoardContent.CreateTemplate(Shipped.Find(name)!).Build();
        var bottom = go.Find("ButtomData")!;
        var timer = go.Find("Icon_Timer")!;
        Assert.True(timer.ChildrenDeferred);
        // A kind that shows its number has the lower part built and active from the start; for
        // other kinds it is both deferred and inactive.
        Assert.Equal(!ShowsNumber(name), bottom.ChildrenDeferred);
        Assert.Equal(ShowsNumber(name), bottom.ActiveSelf);
        Assert.False(timer.ActiveSelf);

        var value = go.Find("ButtomData/ValueText")!.GetComponent<TextMesh>()!;
        var bonus = go.Find("ButtomData/BonusText")!;
        var countdown = go.Find("Icon_Timer/TimerText")!.GetComponent<TextMesh>()!;
        // The flags fall through the deeper lookups alone, as nothing has been activated yet.
        Assert.False(bottom.ChildrenDeferred || timer.ChildrenDeferred);
        Assert.Equal(["ValueText", "BonusText"], bottom.Children.Select(c => c.Name));
        Assert.Equal(("", 0.44f, true, Rgba.White, DrawLayer.Object, 3), (value.Text, value.Size, value.Bold, value.Color, value.Layer, value.Order));
        Assert.False(bonus.ActiveSelf);
        Assert.Equal(DO_EnemyScipt.BonusColor, bonus.GetComponent<TextMesh>()!.Color);
        Assert.Equal((0.36f, true, DrawLayer.Object, 3), (countdown.Size, countdown.Bold, countdown.Layer, countdown.Order));
        Assert.Equal(new System.Numerics.Vector2(0.12f, 0), countdown.GameObject.LocalPosition);
    }

    [Fact]
    public void A_countdown_shown_on_a_placed_object_draws_its_number()
    {
        using var h = new GameHarness().UntilControl();
        var obj = h.Board.First(o => o.GameObject.Find("Icon_Timer") is { ChildrenDeferred: true });
        var timer = obj.GameObject.Find("Icon_Timer")!;
        timer.SetActive(true);
        Assert.False(timer.ChildrenDeferred);
        var text = timer.Find("TimerText")!.GetComponent<TextMesh>()!;
        text.Text = "3";
        h.Host.Frame();
        // Comparing the source as well keeps another object's 3 from passing for this one.
        Assert.Contains(h.Host.DrawList.Commands, c => c.Text == "3" && ReferenceEquals(c.Source, text));
    }
}
