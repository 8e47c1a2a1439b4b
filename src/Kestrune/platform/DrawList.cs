/*
 * Turns the object tree of a world into one flat, sorted list of draw commands. Build clears the
 * list, notes which objects the pointer hovers and presses, then walks each root: one with a
 * canvas goes through AddUi, any other through AddWorld. Both recurse over children and give each
 * command a sort key, and a single sort then puts the whole list back to front. The keys draw on a
 * running counter that Build resets, and AddUi reads the hover state Build has set, so neither
 * walk works apart from it. SameAs and CopyFrom let a caller keep one frame's list and compare it
 * with a later one.
 */
using System.Numerics;
using Kestrune.Platform.Ui;

namespace Kestrune.Platform;

/// <summary>
/// Collects what the world shows this frame, back to front: world sprites and texts by layer
/// and order, then every canvas by its sort order. Reused from frame to frame without garbage.
/// </summary>
public sealed class DrawList
{
    /// <summary>
    /// Held in a static field so that the sort in each frame reuses one delegate.
    /// </summary>
    private static readonly Comparison<DrawCommand> BySortKey = static (a, b) => a.SortKey.CompareTo(b.SortKey);
    /// <summary>
    /// Multiplied into colours channel by channel, so greyed things darken and also keep only 0.6
    /// of their alpha.
    /// </summary>
    private static readonly Rgba DisabledTint = new(150, 150, 150, 0.6f);
    private static readonly Rgba PressedTint = new(200, 200, 200);
    /// <summary>A pressed button sinks by this many canvas pixels, with everything on it.</summary>
    public const float PressedSink = 2;
    /// <summary>A hovered button grows a little and a pressed one shrinks, about its own centre.</summary>
    public const float HoverScale = 1.04f;
    public const float PressedScale = 0.96f;
    private const float HoverLighten = 0.16f;
    private readonly List<DrawCommand> commands = new(256);
    /// <summary>
    /// Number of the next key within a frame. It makes each key unique, which the sort needs
    /// because List.Sort may reorder equal items.
    /// </summary>
    private long sequence;
    /// <summary>
    /// Hovered and pressed are compared with the object that carries the UiButton itself; a hit on
    /// some other object of its subtree does not match here.
    /// </summary>
    private GameObject? hovered;
    private GameObject? pressed;

    /// <summary>How a button and everything on it is drawn.</summary>
    private enum ButtonLook
    {
        Normal,
        Hovered,
        Pressed,
        /// <summary>
        /// Once greyed, a subtree stays greyed: AddUi asks no further button below it for its own
        /// look.
        /// </summary>
        Greyed,
    }

    public IReadOnlyList<DrawCommand> Commands => commands;
    public int Count => commands.Count;
    public DrawCommand this[int i] => commands[i];

    public void Build(Engine engine)
    {
        // Clearing keeps the list's capacity, so a frame that needs no more commands than an
        // earlier one allocates no new array.
        commands.Clear();
        sequence = 0;
        var world = engine.World;
        var camera = world.MainCamera;
        var screen = engine.ScreenSize;
        var roots = world.Roots;
        // Only a drawn frame asks what the pointer is over: hover is a matter of looks.
        var input = engine.Input;
        hovered = input.PointerInside ? UiRaycaster.HitTest(world, input.PointerPosition)?.GameObject : null;
        pressed = input.PressedElement?.GameObject;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var canvas = root.Canvas;
            // World layers take groups 0 to 3, so the 1000 lifts canvases above them: sort order 0
            // gives 1000, and -1 gives 999, still over the Effect layer. Only a root is asked for
            // its canvas.
            if (canvas is not null) AddUi(root, 1000 + canvas.SortOrder, ButtonLook.Normal, Vector2.Zero);
            else if (camera is not null) AddWorld(root, camera, screen);
        }
        commands.Sort(BySortKey);
        // Added after the sort, because this command has no sort key: its key of 0 would sort it
        // to the very back, and here it must stay last to lie on top.
        if (input.Focus.Ring is { } ring)
        {
            // A little larger than what it frames, so the frame does not hide its edge.
            commands.Add(new DrawCommand
            {
                Kind = DrawKind.Ring,
                Center = ring.Center,
                Size = ring.Size + new Vector2(RingMargin * 2),
                Color = FocusRingColor,
                Value = RingRadius,
                ScreenSpace = true,
                Source = ring.Target,
            });
        }
    }

    /// <summary>Whether this list draws exactly the picture <paramref name="other"/> draws (what made each command aside).</summary>
    public bool SameAs(DrawList other)
    {
        // Commands are compared pairwise by position, so the same commands in another order count
        // as a different picture.
        if (other.commands.Count != commands.Count) return false;
        for (var i = 0; i < commands.Count; i++)
            if (!Same(commands[i], other.commands[i])) return false;
        return true;
    }

    /// <summary>Becomes a copy of <paramref name="other"/>, to be compared with a later frame's list.</summary>
    public void CopyFrom(DrawList other)
    {
        // The other list must not be this one, since clearing comes before copying. Only the
        // commands are taken over, not the counter or the hover state.
        commands.Clear();
        commands.AddRange(other.commands);
    }

    /// <summary>
    /// Leaves out SortKey and Source: the place in the list already carries the order, and the
    /// source does not change what is drawn. A field added to DrawCommand that affects the picture
    /// must be added here, or SameAs will miss its changes.
    /// </summary>
    private static bool Same(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Center == b.Center && a.Size == b.Size && a.Color == b.Color && a.Color2 == b.Color2
        && string.Equals(a.Sprite, b.Sprite, StringComparison.Ordinal) && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Align == b.Align && a.VerticalAlign == b.VerticalAlign && a.Bold == b.Bold
        && a.Wrap == b.Wrap && a.RichText == b.RichText && a.LineSpacing == b.LineSpacing && a.Value == b.Value
        && a.Rotation == b.Rotation && a.ScreenSpace == b.ScreenSpace;

    /// <summary>How far a ring stands outside what it frames, in canvas pixels.</summary>
    public const float RingMargin = 4;
    public const float RingRadius = 12;
    public static readonly Rgba FocusRingColor = new(255, 214, 64);

    // The overlay layer draws above the screen-space bar, below panels opened over it.
    private static int LayerGroup(string layer) => layer == DrawLayer.Overlay ? 1000 + DrawLayer.OverlaySortOrder : DrawLayer.IndexOf(layer);

    /// <summary>
    /// Packs group, order and counter from high bits to low, so a plain number comparison sorts by
    /// group, then order, then walk order. The offsets keep negative values sortable: group 1 with
    /// order -5 becomes 2049 and 32763. Order must stay within -32768 to 32767, or it spills into
    /// the group's bits.
    /// </summary>
    private long Key(int group, int order) => ((long)(group + 2048) << 48) | ((long)(order + 32768) << 32) | sequence++;

    private void AddWorld(GameObject go, Camera camera, Vector2 screen)
    {
        // Returning here skips the children too. A parent's commands come before its children's,
        // so at equal layer and order a child is drawn over its parent.
        if (!go.ActiveInHierarchy) return;
        var ppu = camera.PixelsPerUnit(screen.Y);
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case SpriteRenderer sr when sr.Enabled && sr.Sprite is not null && sr.Color.A > 0:
                {
                    var s = go.WorldScale;
                    commands.Add(new DrawCommand
                    {
                        Kind = DrawKind.Sprite,
                        Center = camera.WorldToScreen(go.Position, screen),
                        Size = new Vector2(sr.Size.X * s.X, sr.Size.Y * s.Y) * ppu,
                        Color = sr.Color,
                        Sprite = sr.Sprite,
                        Rotation = go.Rotation,
                        Source = sr,
                        SortKey = Key(LayerGroup(sr.Layer), sr.Order),
                    });
                    break;
                }
                case TextMesh tm when tm.Enabled && tm.Text.Length > 0 && tm.Color.A > 0:
                {
                    // Sprites keep the sign of the scale in their size, whereas a text takes the
                    // absolute vertical scale, so its font size does not turn negative.
                    var s = go.WorldScale;
                    commands.Add(new DrawCommand
                    {
                        Kind = DrawKind.Text,
                        Center = camera.WorldToScreen(go.Position, screen),
                        Size = Vector2.Zero,
                        Color = tm.Color,
                        Color2 = tm.Outline,
                        Text = tm.Text,
                        FontSize = tm.Size * MathF.Abs(s.Y) * ppu,
                        Align = tm.Align,
                        Bold = tm.Bold,
                        LineSpacing = 1.2f,
                        Source = tm,
                        SortKey = Key(LayerGroup(tm.Layer), tm.Order),
                    });
                    break;
                }
            }
        }
        var kids = go.Children;
        for (var i = 0; i < kids.Count; i++) AddWorld(kids[i], camera, screen);
    }

    /// <summary>
    /// The look and origin are handed down by value, so a button changes them for its own subtree
    /// and its siblings are unaffected. All commands of a canvas have order 0, which leaves the
    /// walk order to decide what covers what.
    /// </summary>
    private void AddUi(GameObject go, int group, ButtonLook look, Vector2 origin)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        var button = go.GetComponent<UiButton>();
        if (button is not null && look != ButtonLook.Greyed)
        {
            // A button that cannot be used greys out with everything on it; one that can answers the pointer.
            if (!button.Interactable) look = ButtonLook.Greyed;
            else if (button.ShowsPointer && go == pressed) look = go == hovered ? ButtonLook.Pressed : ButtonLook.Normal;
            else if (button.ShowsPointer && go == hovered && pressed is null) look = ButtonLook.Hovered;
            // The button's own position becomes the fixed point around which everything on it is
            // scaled.
            if (look is ButtonLook.Pressed or ButtonLook.Hovered) origin = go.Position;
        }
        var k = look switch { ButtonLook.Pressed => PressedScale, ButtonLook.Hovered => HoverScale, _ => 1f };
        // Scales the distance from the button's centre, then adds the sink. With a pressed button
        // at (100, 200), a child at (150, 200) lands at (148, 202). With k at 1 the origin cancels
        // out, so the zero passed in for a root does no harm.
        var center = origin + (go.Position - origin) * k + (look == ButtonLook.Pressed ? new Vector2(0, PressedSink) : Vector2.Zero);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.Enabled) continue;
            var s = go.WorldScale;
            // Sizes shrink or grow by the same k as the distances, so the parts of a button keep
            // their proportions.
            var size = new Vector2(e.Size.X * MathF.Abs(s.X), e.Size.Y * MathF.Abs(s.Y)) * k;
            switch (e)
            {
                case UiImage img when img.Color.A > 0:
                    commands.Add(new DrawCommand
                    {
                        Kind = img.Sprite is null ? DrawKind.Rect : DrawKind.Sprite,
                        Center = center,
                        Size = size,
                        Color = Tint(img.Color, look),
                        Color2 = img.Border,
                        Sprite = img.Sprite,
                        Value = img.CornerRadius,
                        ScreenSpace = true,
                        Source = img,
                        SortKey = Key(group, 0),
                    });
                    break;
                case UiText txt when txt.Text.Length > 0 && txt.Color.A > 0:
                    commands.Add(new DrawCommand
                    {
                        Kind = DrawKind.Text,
                        Center = center,
                        Size = size,
                        Color = look == ButtonLook.Greyed ? Multiply(txt.Color, DisabledTint) : txt.Color,
                        Color2 = txt.Outline,
                        Text = txt.Text,
                        FontSize = txt.FontSize * MathF.Abs(s.Y) * k,
                        Align = txt.Align,
                        VerticalAlign = txt.VerticalAlign,
                        Bold = txt.Bold,
                        Wrap = txt.Wrap,
                        RichText = true,
                        LineSpacing = txt.LineSpacing,
                        ScreenSpace = true,
                        Source = txt,
                        SortKey = Key(group, 0),
                    });
                    break;
                case UiPicture picture:
                    // These commands are used as they are: the look, scale and sink of an
                    // enclosing button do not reach them. Each struct is copied, so the new key is
                    // not written back to the picture's own commands.
                    foreach (var c in picture.Commands)
                    {
                        // Kept in the order they came, within this element's place.
                        var copy = c;
                        copy.SortKey = Key(group, 0);
                        commands.Add(copy);
                    }
                    break;
                case UiRing ring when ring.Color.A > 0:
                    commands.Add(new DrawCommand
                    {
                        Kind = DrawKind.Ring,
                        Center = center,
                        Size = size,
                        Color = ring.Color,
                        Value = ring.CornerRadius,
                        ScreenSpace = true,
                        Source = ring,
                        SortKey = Key(group, 0),
                    });
                    break;
                case UiSlider slider:
                    commands.Add(new DrawCommand
                    {
                        Kind = DrawKind.Slider,
                        Center = center,
                        Size = size,
                        Color = slider.FillColor,
                        Color2 = slider.BackColor,
                        Value = slider.Value,
                        ScreenSpace = true,
                        Source = slider,
                        SortKey = Key(group, 0),
                    });
                    break;
            }
        }
        var kids = go.Children;
        for (var i = 0; i < kids.Count; i++) AddUi(kids[i], group, look, origin);
    }

    private static Rgba Tint(Rgba c, ButtonLook look) => look switch
    {
        ButtonLook.Greyed => Multiply(c, DisabledTint),
        ButtonLook.Pressed => Multiply(c, PressedTint),
        ButtonLook.Hovered => Lighten(c, HoverLighten),
        _ => c,
    };

    /// <summary>
    /// Moves each channel by a share of its distance to 255, so it cannot overflow while the share
    /// is at most 1: 100 becomes 124 at 0.16, and 255 stays as it is.
    /// </summary>
    private static Rgba Lighten(Rgba c, float share) =>
        new((byte)(c.R + (255 - c.R) * share), (byte)(c.G + (255 - c.G) * share), (byte)(c.B + (255 - c.B) * share), c.A);

    /// <summary>
    /// Treats 255 as one, so a product never exceeds either channel, and rounds down: 200 times 150
    /// gives 117.
    /// </summary>
    private static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), a.A * b.A);
}
