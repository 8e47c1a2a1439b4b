using System.Numerics;
using Kestrune.Platform.Ui;

namespace Kestrune.Platform;

/// <summary>
/// Collects what the world shows this frame, back to front: world sprites and texts by layer
/// and order, then every canvas by its sort order. Reused from frame to frame without garbage.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawCommand> BySortKey = static (a, b) => a.SortKey.CompareTo(b.SortKey);
    private static readonly Rgba DisabledTint = new(150, 150, 150, 0.6f);
    private readonly List<DrawCommand> commands = new(256);
    private long sequence;

    public IReadOnlyList<DrawCommand> Commands => commands;
    public int Count => commands.Count;
    public DrawCommand this[int i] => commands[i];

    public void Build(Engine engine)
    {
        commands.Clear();
        sequence = 0;
        var world = engine.World;
        var camera = world.MainCamera;
        var screen = engine.ScreenSize;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            var canvas = root.GetComponent<Canvas>();
            if (canvas is not null) AddUi(root, 1000 + canvas.SortOrder, false);
            else if (camera is not null) AddWorld(root, camera, screen);
        }
        commands.Sort(BySortKey);
    }

    // The overlay layer draws above the screen-space bar, below panels opened over it.
    private static int LayerGroup(string layer) => layer == DrawLayer.Overlay ? 1000 + DrawLayer.OverlaySortOrder : DrawLayer.IndexOf(layer);

    private long Key(int group, int order) => ((long)(group + 2048) << 48) | ((long)(order + 32768) << 32) | sequence++;

    private void AddWorld(GameObject go, Camera camera, Vector2 screen)
    {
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

    private void AddUi(GameObject go, int group, bool greyed)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        var button = go.GetComponent<UiButton>();
        // A button that cannot be used greys out with everything on it.
        greyed |= button is not null && !button.Interactable;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || !e.Enabled) continue;
            var s = go.WorldScale;
            var size = new Vector2(e.Size.X * MathF.Abs(s.X), e.Size.Y * MathF.Abs(s.Y));
            switch (e)
            {
                case UiImage img when img.Color.A > 0:
                    commands.Add(new DrawCommand
                    {
                        Kind = img.Sprite is null ? DrawKind.Rect : DrawKind.Sprite,
                        Center = go.Position,
                        Size = size,
                        Color = greyed ? Multiply(img.Color, DisabledTint) : img.Color,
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
                        Center = go.Position,
                        Size = size,
                        Color = greyed ? Multiply(txt.Color, DisabledTint) : txt.Color,
                        Color2 = txt.Outline,
                        Text = txt.Text,
                        FontSize = txt.FontSize * MathF.Abs(s.Y),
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
                case UiSlider slider:
                    commands.Add(new DrawCommand
                    {
                        Kind = DrawKind.Slider,
                        Center = go.Position,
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
        for (var i = 0; i < kids.Count; i++) AddUi(kids[i], group, greyed);
    }

    private static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), a.A * b.A);
}
