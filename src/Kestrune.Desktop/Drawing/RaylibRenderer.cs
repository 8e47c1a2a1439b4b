using System.Numerics;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop.Drawing;

/// <summary>
/// Turns the frame's draw list into raylib calls, in its order (back to front), onto whatever
/// target is bound: the canvas render texture in the window.
/// </summary>
internal sealed class RaylibRenderer(FontAtlas fonts, SpriteCache sprites)
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;
    private const int CornerSegments = 8;
    private const float BorderWidth = 2;
    private static readonly Color MissingBorder = new(255, 0, 255, 255);
    private static readonly Color MissingFill = new(255, 0, 255, 48);

    private readonly TextRenderer text = new(fonts);

    public TextRenderer Text => text;

    /// <summary>raylib draw calls the last frame made (for the developers' draw dump).</summary>
    public int Calls { get; private set; }

    public void Draw(DrawList list, Rgba background)
    {
        // Pictures load and font pages upload before drawing starts, not in the middle of a batch.
        for (var i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            if (cmd.Kind == DrawKind.Sprite && cmd.Sprite is not null) sprites.TryGet(cmd.Sprite, out _);
            else if (cmd.Kind == DrawKind.Text) fonts.Prepare(cmd);
        }
        Raylib.ClearBackground((background with { A = 1 }).ToRaylib());
        // Colour blends as usual but the canvas stays opaque, so the picture and the screenshot
        // show what the player sees rather than the alpha the translucent layers left behind.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var glyphCalls = fonts.Calls;
        calls = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var cmd = list[i];
            switch (cmd.Kind)
            {
                case DrawKind.Sprite: DrawSprite(cmd); break;
                case DrawKind.Rect: DrawRect(cmd); break;
                case DrawKind.Slider: DrawSlider(cmd); break;
                case DrawKind.Ring: DrawRing(cmd); break;
                case DrawKind.Text: text.Draw(cmd); break;
            }
        }
        Raylib.EndBlendMode();
        Calls = calls + fonts.Calls - glyphCalls;
    }

    private int calls;

    private void DrawSprite(in DrawCommand cmd)
    {
        var size = new Vector2(MathF.Abs(cmd.Size.X), MathF.Abs(cmd.Size.Y));
        if (size.X <= 0 || size.Y <= 0) return;
        if (cmd.Sprite is null || !sprites.TryGet(cmd.Sprite, out var tex))
        {
            var box = Bounds(cmd.Center, size);
            Raylib.DrawRectangleRec(box, MissingFill);
            Raylib.DrawRectangleLinesEx(box, BorderWidth, MissingBorder);
            calls += 2;
            return;
        }
        // A negative scale mirrors the picture.
        var src = new Rectangle(0, 0, cmd.Size.X < 0 ? -tex.Width : tex.Width, cmd.Size.Y < 0 ? -tex.Height : tex.Height);
        var dst = new Rectangle(cmd.Center.X, cmd.Center.Y, size.X, size.Y);
        // raylib turns clockwise on a y-down screen; ours is counter-clockwise as seen.
        Raylib.DrawTexturePro(tex, src, dst, size / 2, -cmd.Rotation, cmd.Color.ToRaylib());
        calls++;
    }

    private void DrawRect(in DrawCommand cmd)
    {
        var box = Bounds(cmd.Center, cmd.Size);
        if (box.Width <= 0 || box.Height <= 0) return;
        var roundness = Roundness(cmd.Value, box);
        if (roundness > 0) Raylib.DrawRectangleRounded(box, roundness, CornerSegments, cmd.Color.ToRaylib());
        else Raylib.DrawRectangleRec(box, cmd.Color.ToRaylib());
        calls++;
        if (cmd.Color2.A <= 0) return;
        calls++;
        var border = cmd.Color2.ToRaylib(cmd.Color.A);
        if (roundness > 0) Raylib.DrawRectangleRoundedLinesEx(box, roundness, CornerSegments, BorderWidth, border);
        else Raylib.DrawRectangleLinesEx(box, BorderWidth, border);
    }

    private void DrawRing(in DrawCommand cmd)
    {
        var box = Bounds(cmd.Center, cmd.Size);
        if (box.Width <= 0 || box.Height <= 0) return;
        var roundness = Roundness(cmd.Value, box);
        // A dark edge outside the bright one keeps the ring visible on light pictures too.
        var outer = new Rectangle(box.X - 2, box.Y - 2, box.Width + 4, box.Height + 4);
        Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(cmd.Value + 2, outer), CornerSegments, 2, new Color(20, 16, 24, 255));
        Raylib.DrawRectangleRoundedLinesEx(box, roundness, CornerSegments, 4, cmd.Color.ToRaylib());
        calls += 2;
    }

    private void DrawSlider(in DrawCommand cmd)
    {
        var box = Bounds(cmd.Center, cmd.Size);
        if (box.Width <= 0 || box.Height <= 0) return;
        if (cmd.Color2.A > 0) Raylib.DrawRectangleRec(box, cmd.Color2.ToRaylib());
        var fill = Math.Clamp(cmd.Value, 0, 1) * box.Width;
        if (fill > 0) Raylib.DrawRectangleRec(box with { Width = fill }, cmd.Color.ToRaylib());
        calls += (cmd.Color2.A > 0 ? 1 : 0) + (fill > 0 ? 1 : 0);
    }

    private static Rectangle Bounds(Vector2 center, Vector2 size)
    {
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        return new Rectangle(center.X - w / 2, center.Y - h / 2, w, h);
    }

    /// <summary>raylib's roundness is the corner radius as a share of half the shorter side.</summary>
    internal static float Roundness(float radius, Rectangle box)
    {
        var shorter = MathF.Min(box.Width, box.Height);
        return radius <= 0 || shorter <= 0 ? 0 : MathF.Min(1, 2 * radius / shorter);
    }
}
