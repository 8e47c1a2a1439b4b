/*
 * Checks how a UI button is drawn and which of its callbacks run for different pointer states.
 * Scene builds a canvas with one button, a face image and a text label, and counts both kinds of
 * click. The tests move or press the pointer through the headless host, run a frame, and read the
 * resulting draw commands. A frame has to run after each input change, because the draw commands
 * are those of the last frame.
 */
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Platform.Ui;

namespace Kestrune.Tests.Platform;

/// <summary>How a button answers the pointer: hover and press show on it, a greyed one only tells why it did nothing.</summary>
public class ButtonFeedbackTests
{
    /// <summary>
    /// The canvas root stays at the origin, so the button's local position is also where the
    /// pointer has to go. Its 120 by 50 area spans 140 to 260 across and 275 to 325 down, well away
    /// from Elsewhere.
    /// </summary>
    private static readonly Vector2 ButtonAt = new(200, 300);
    private static readonly Vector2 Elsewhere = new(450, 800);
    /// <summary>
    /// A middle tone in all three channels leaves room to become both lighter and darker.
    /// </summary>
    private static readonly Rgba Face = new(120, 70, 40);

    private sealed class Scene : IDisposable
    {
        public readonly PlatformFixture Fixture;
        /// <summary>
        /// Assigned in the callback that builds the world, so a test can change the button after
        /// the scene is made.
        /// </summary>
        public UiButton Button = null!;
        public int Clicks;
        public int DisabledClicks;

        public Scene(bool interactable)
        {
            Fixture = new PlatformFixture(w =>
            {
                var canvas = new GameObject("UI");
                canvas.AddComponent(new Canvas());
                var b = new GameObject("Buy") { LocalPosition = ButtonAt };
                b.AddComponent(new UiImage { Size = new Vector2(120, 50), Color = Face });
                Button = b.AddComponent(new UiButton
                {
                    Size = new Vector2(120, 50),
                    Interactable = interactable,
                    OnClick = () => Clicks++,
                    OnDisabledClick = () => DisabledClicks++,
                });
                // The label sits 10 below the button's centre on purpose: with no offset, a label
                // that failed to scale its position would look right.
                var label = new GameObject("Text") { LocalPosition = new Vector2(0, 10) };
                label.AddComponent(new UiText { Text = "解锁", Size = new Vector2(120, 50), FontSize = 20 });
                b.AddChild(label);
                canvas.AddChild(b);
                w.Add(canvas);
            });
        }

        public HeadlessHost Host => Fixture.Host;
        /// <summary>
        /// Single also guards the scene: a second rectangle would make it unclear which one is the
        /// face, and the test would fail.
        /// </summary>
        public DrawCommand FaceCommand => Host.DrawList.Commands.Single(c => c.Kind == DrawKind.Rect);
        public DrawCommand LabelCommand => Host.DrawList.Commands.Single(c => c.Kind == DrawKind.Text);
        public void Dispose() => Fixture.Dispose();
    }

    public enum Pointer { Away, Over, HeldOver, HeldThenMovedOff }

    /// <summary>
    /// Puts the pointer into the wanted state and draws one frame with it. It does not release
    /// anything, so a later call on the same scene carries on from the state left behind.
    /// </summary>
    private static void Put(Scene s, Pointer pointer)
    {
        switch (pointer)
        {
            case Pointer.Away: s.Host.PointerMove(Elsewhere); break;
            case Pointer.Over: s.Host.PointerMove(ButtonAt); break;
            case Pointer.HeldOver: s.Host.PointerDown(ButtonAt); break;
            case Pointer.HeldThenMovedOff:
                // The frame between press and move lets the button take the press first; otherwise
                // only the final position might count.
                s.Host.PointerDown(ButtonAt);
                s.Host.Frame();
                s.Host.PointerMove(Elsewhere);
                break;
        }
        s.Host.Frame();
    }

    public enum Look { AsBuilt, Lighter, DarkerSunkSmaller, Greyed }

    public static TheoryData<bool, Pointer, Look> Looks => new()
    {
        { true, Pointer.Away, Look.AsBuilt },
        { true, Pointer.Over, Look.Lighter },
        { true, Pointer.HeldOver, Look.DarkerSunkSmaller },
        // A press that slid off the button will not click it, so the button no longer looks pressed.
        { true, Pointer.HeldThenMovedOff, Look.AsBuilt },
        { false, Pointer.Away, Look.Greyed },
        { false, Pointer.Over, Look.Greyed },
        { false, Pointer.HeldOver, Look.Greyed },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_button_shows_hover_and_press_and_a_greyed_one_shows_neither(bool interactable, Pointer pointer, Look look)
    {
        using var s = new Scene(interactable);
        Put(s, pointer);
        var face = s.FaceCommand;
        var label = s.LabelCommand;
        var labelOffset = label.Center - face.Center;
        switch (look)
        {
            case Look.AsBuilt:
                Assert.Equal(Face, face.Color);
                Assert.Equal(ButtonAt, face.Center);
                Assert.Equal(new Vector2(120, 50), face.Size);
                break;
            case Look.Lighter:
                // Only the direction of the change is checked, so the exact tint and growth can be
                // tuned without touching this test.
                Assert.True(face.Color.R > Face.R && face.Color.G > Face.G && face.Color.B > Face.B, $"hovered face {face.Color}");
                Assert.Equal(ButtonAt, face.Center);
                Assert.True(face.Size.X > 120, "a hovered button grows a little");
                break;
            case Look.DarkerSunkSmaller:
                Assert.True(face.Color.R < Face.R && face.Color.G < Face.G && face.Color.B < Face.B, $"pressed face {face.Color}");
                Assert.True(face.Center.Y > ButtonAt.Y, "a pressed button sinks");
                Assert.True(face.Size.X < 120 && label.FontSize < 20, "a pressed button shrinks with its label");
                // The label moves with the face: it stays where it sits on the button, scaled with it.
                Assert.Equal(10 * DrawList.PressedScale, labelOffset.Y, 3);
                break;
            case Look.Greyed:
                // A greyed face is darker and partly transparent but keeps its place and size,
                // even while the pointer holds it down.
                Assert.True(face.Color.R < Face.R && face.Color.A < 1, $"greyed face {face.Color}");
                Assert.Equal(ButtonAt, face.Center);
                Assert.Equal(new Vector2(120, 50), face.Size);
                Assert.True(label.Color.A < 1, "the label greys with the face");
                break;
        }
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void A_click_on_a_greyed_button_only_reaches_its_disabled_answer(bool interactable, int clicks, int disabledClicks)
    {
        using var s = new Scene(interactable);
        // One full click gives the expected counts. The press released elsewhere must leave them
        // at 1 and 0, or 0 and 1 for the greyed button.
        s.Host.Click(ButtonAt);
        // A press that ends off the button is no click of either kind.
        s.Host.PointerDown(ButtonAt);
        s.Host.Frame();
        s.Host.PointerUp(Elsewhere);
        s.Host.Frame();
        Assert.Equal((clicks, disabledClicks), (s.Clicks, s.DisabledClicks));
    }

    [Fact]
    public void A_tap_area_over_a_whole_picture_neither_lights_up_nor_sinks()
    {
        using var s = new Scene(true);
        // Turns off the pointer feedback only; the button stays interactable.
        s.Button.ShowsPointer = false;
        foreach (var pointer in new[] { Pointer.Over, Pointer.HeldOver })
        {
            Put(s, pointer);
            // Colour, centre and size must all equal the built values, first hovered and then
            // held.
            Assert.Equal((Face, ButtonAt, new Vector2(120, 50)), (s.FaceCommand.Color, s.FaceCommand.Center, s.FaceCommand.Size));
        }
    }

    [Fact]
    public void A_pointer_that_left_the_window_hovers_nothing()
    {
        using var s = new Scene(true);
        Put(s, Pointer.Over);
        // Shows that the hover was really visible before the pointer leaves, so the last check
        // cannot pass by accident.
        Assert.NotEqual(Face, s.FaceCommand.Color);
        // The pointer's last position is still over the button; only this flag says that it is
        // outside the window.
        s.Host.Engine.Input.PointerInside = false;
        s.Host.Frame();
        Assert.Equal(Face, s.FaceCommand.Color);
    }
}
