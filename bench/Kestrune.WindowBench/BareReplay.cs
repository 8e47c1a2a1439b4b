/*
 * Replays a text dump of draw commands in a raylib window and times the first presented frame. Run
 * parses the arguments, lets Read turn the dump into a list of Frame records, opens the window,
 * and loads what those frames use through LoadSprites and LoadFonts. Its loop then hands each
 * frame's ops to Draw, in dump order, so later ops cover earlier ones. The window must be open
 * before loading, because textures and font atlases need its graphics context. LoadFonts and the
 * text drawing both pick fonts through Face and Tier, so their dictionary keys agree; the stop
 * flag ends the loop from outside.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Kestrune.WindowBench;

/// <summary>
/// The bare program: a window, a canvas render texture scaled into it, and the dumped frames drawn
/// with the plainest raylib calls, as a straightforward raylib game would draw them: each picture a
/// texture of its own, each font size a raylib font, an outlined character stamped in eight
/// directions and then once more, every frame drawn and presented. No game runs here.
///   --bare DUMP --assets DIR [--frames N] [--fps F]   (N = 0: until closed; F = 0: uncapped)
/// </summary>
internal static class BareReplay
{
    /// <summary>
    /// Only the start of the printed line: the milliseconds follow it, so a reader of the output
    /// has to match it as a prefix.
    /// </summary>
    public const string FirstFrameLine = "bare: first frame";
    /// <summary>
    /// Pixel sizes at which fonts are loaded. They must stay ascending, since Tier takes the first
    /// one that is large enough and falls back to the last.
    /// </summary>
    private static readonly int[] Tiers = [16, 24, 32, 48, 72];
    private static readonly Vector2[] Directions = [new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1)];

    private abstract record Op;
    /// <summary>
    /// The signs of Size carry mirroring: a negative X flips the picture left to right, a negative
    /// Y top to bottom.
    /// </summary>
    private sealed record SpriteOp(string Name, Vector2 Center, Vector2 Size, float Rotation, Color Tint) : Op;
    private sealed record RectOp(Vector2 Center, Vector2 Size, float Radius, Color Fill, Color Border, bool HasBorder) : Op;
    private sealed record SliderOp(Vector2 Center, Vector2 Size, float Value, Color Fill, Color Back, bool HasBack) : Op;
    private sealed record RingOp(Vector2 Center, Vector2 Size, float Radius, Color Tint) : Op;
    private sealed record GlyphOp(int Codepoint, Vector2 At, bool Bold, Color Tint);
    /// <summary>
    /// OutlineColor arrives with its alpha set to 255; the outline's real alpha is kept apart in
    /// OutlineAlpha, as a fraction, because it is multiplied by each glyph's own alpha when drawn.
    /// </summary>
    private sealed record TextOp(float Size, float Outline, Color OutlineColor, float OutlineAlpha, GlyphOp[] Glyphs) : Op;
    private sealed record Frame(Color Background, Op[] Ops);

    public static int Run(string[] args)
    {
        // The dump's path must come first, so the caller passes the arguments that follow the mode
        // switch.
        var dump = args[0];
        string? assets = null;
        long frames = 0;
        var fps = 60;
        // Stops one short of the end so that args[i + 1] exists; an option standing last without a
        // value is ignored. When an option is repeated, the last one wins.
        for (var i = 1; i < args.Length - 1; i++)
        {
            if (args[i] == "--assets") assets = args[i + 1];
            if (args[i] == "--frames") frames = long.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--fps") fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        if (assets is null) throw new ArgumentException("--assets DIR is needed");
        var list = Read(dump);
        // Cancelling the signal's default action keeps the process alive, so the loop can end by
        // itself, print its frame count and close the window.
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        // An empty black frame is presented before any picture or font is loaded, so the time
        // below covers process start, reading the dump and opening the window, but not the loading
        // of assets.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        var ms = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FirstFrameLine} {ms:F0} ms after start"));

        var sprites = LoadSprites(list, assets);
        var fonts = LoadFonts(list, assets);
        var canvas = Raylib.LoadRenderTexture(540, 960);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        Raylib.SetTargetFPS(fps);
        Console.WriteLine("bare: drawing");
        long frame = 0;
        while (!stop && !Raylib.WindowShouldClose() && (frames == 0 || frame < frames))
        {
            // The dump repeats when it runs out: with 3 frames, frame number 4 shows entry 1. Read
            // refuses an empty dump, so the divisor is never zero.
            var f = list[(int)(frame % list.Count)];
            frame++;
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(f.Background);
            foreach (var op in f.Ops) Draw(op, sprites, fonts);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            // The smaller ratio keeps the whole canvas visible and centred, with black bars beside
            // it. A 1080 by 1080 window gives min(2, 1.125) = 1.125, so the picture is 607.5 wide
            // and starts at x = 236.25.
            var scale = MathF.Min(w / 540f, h / 960f);
            var dst = new Rectangle((w - 540 * scale) / 2, (h - 960 * scale) / 2, 540 * scale, 960 * scale);
            // Render textures are stored bottom row first, so the negative source height turns the
            // canvas upright.
            Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, 540, -960), dst, Vector2.Zero, 0, Color.White);
            Raylib.EndDrawing();
        }
        Console.WriteLine($"bare: drew {frame} frames");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Written by the signal handler on another thread and read by the drawing loop, hence
    /// volatile.
    /// </summary>
    private static volatile bool stop;

    private static void Draw(Op op, Dictionary<string, Texture2D> sprites, Dictionary<(int Face, int Tier), Font> fonts)
    {
        switch (op)
        {
            case SpriteOp s:
            {
                var size = new Vector2(MathF.Abs(s.Size.X), MathF.Abs(s.Size.Y));
                if (size.X <= 0 || size.Y <= 0 || !sprites.TryGetValue(s.Name, out var tex)) return;
                // A negative source width or height makes raylib mirror the picture, while the
                // destination keeps the positive size. Passing half that size as the origin puts
                // Center in the middle and makes it the pivot; the angle is negated because raylib
                // turns clockwise for positive values.
                var src = new Rectangle(0, 0, s.Size.X < 0 ? -tex.Width : tex.Width, s.Size.Y < 0 ? -tex.Height : tex.Height);
                Raylib.DrawTexturePro(tex, src, new Rectangle(s.Center.X, s.Center.Y, size.X, size.Y), size / 2, -s.Rotation, s.Tint);
                return;
            }
            case RectOp r:
            {
                var box = Box(r.Center, r.Size);
                var round = Roundness(r.Radius, box);
                if (round > 0) Raylib.DrawRectangleRounded(box, round, 8, r.Fill);
                else Raylib.DrawRectangleRec(box, r.Fill);
                if (!r.HasBorder) return;
                if (round > 0) Raylib.DrawRectangleRoundedLinesEx(box, round, 8, 2, r.Border);
                else Raylib.DrawRectangleLinesEx(box, 2, r.Border);
                return;
            }
            case SliderOp s:
            {
                var box = Box(s.Center, s.Size);
                if (s.HasBack) Raylib.DrawRectangleRec(box, s.Back);
                // The fill grows from the left edge: a value of 0.25 on a box 200 wide gives 50.
                // Values outside 0 to 1 are clamped, and an empty fill is not drawn.
                var fill = Math.Clamp(s.Value, 0, 1) * box.Width;
                if (fill > 0) Raylib.DrawRectangleRec(box with { Width = fill }, s.Fill);
                return;
            }
            case RingOp r:
            {
                var box = Box(r.Center, r.Size);
                // The dark line's box is 2 larger on every side, and its radius grows by 2 as
                // well, so both corners keep the same centre. It is drawn first, so the tinted
                // line covers it where they overlap.
                var outer = new Rectangle(box.X - 2, box.Y - 2, box.Width + 4, box.Height + 4);
                Raylib.DrawRectangleRoundedLinesEx(outer, Roundness(r.Radius + 2, outer), 8, 2, new Color(20, 16, 24, 255));
                Raylib.DrawRectangleRoundedLinesEx(box, Roundness(r.Radius, box), 8, 4, r.Tint);
                return;
            }
            case TextOp t:
            {
                var tier = Tier(t.Size);
                var bolden = MathF.Max(1, MathF.Round(t.Size / 24));
                // All outlines of the text go down before any glyph's face; otherwise the outline
                // of one character would cover part of its neighbour.
                if (t.Outline > 0)
                    foreach (var g in t.Glyphs)
                    {
                        // The outline fades with its glyph: an outline alpha of 0.5 on a glyph
                        // alpha of 128 gives 64.
                        var tint = t.OutlineColor with { A = (byte)Math.Clamp(MathF.Round(t.OutlineAlpha * g.Tint.A), 0, 255) };
                        foreach (var d in Directions) Stamp(fonts, tier, g, g.At + d * t.Outline, t.Size, bolden, tint);
                    }
                foreach (var g in t.Glyphs) Stamp(fonts, tier, g, g.At, t.Size, bolden, g.Tint);
                return;
            }
        }
    }

    private static void Stamp(Dictionary<(int, int), Font> fonts, int tier, GlyphOp g, Vector2 at, float size, float bolden, Color tint)
    {
        var face = Face(g.Codepoint, g.Bold);
        if (!fonts.TryGetValue((face, tier), out var font)) return;
        Raylib.DrawTextCodepoint(font, g.Codepoint, at, size, tint);
        // Bold without a bold face: the regular one twice, side by side.
        if (g.Bold && face == 2) Raylib.DrawTextCodepoint(font, g.Codepoint, at + new Vector2(bolden, 0), size, tint);
    }

    private static bool Wide(int cp) => cp >= 0x2E80 || cp is >= 0x1100 and <= 0x115F;

    /// <summary>0 Latin, 1 Latin bold, 2 Chinese.</summary>
    private static int Face(int cp, bool bold) => Wide(cp) ? 2 : bold ? 1 : 0;

    /// <summary>
    /// Picks the smallest loaded size that is not below the wanted one, so glyphs are normally
    /// scaled down: 20 uses 24. Anything above 72 uses 72 and is scaled up.
    /// </summary>
    private static int Tier(float size)
    {
        foreach (var t in Tiers)
            if (t >= size) return t;
        return Tiers[^1];
    }

    private static Rectangle Box(Vector2 c, Vector2 s) => new(c.X - MathF.Abs(s.X) / 2, c.Y - MathF.Abs(s.Y) / 2, MathF.Abs(s.X), MathF.Abs(s.Y));

    /// <summary>
    /// Converts a corner radius in pixels to raylib's 0 to 1 roundness, a share of half the shorter
    /// side. Radius 10 on a 100 by 40 box gives 2 * 10 / 40 = 0.5; larger radii stop at 1, and an
    /// empty box gives 0.
    /// </summary>
    private static float Roundness(float radius, Rectangle box)
    {
        var shorter = MathF.Min(box.Width, box.Height);
        return radius <= 0 || shorter <= 0 ? 0 : MathF.Min(1, 2 * radius / shorter);
    }

    private static Dictionary<string, Texture2D> LoadSprites(List<Frame> frames, string assets)
    {
        var result = new Dictionary<string, Texture2D>();
        foreach (var op in frames.SelectMany(f => f.Ops).OfType<SpriteOp>())
        {
            if (result.ContainsKey(op.Name)) continue;
            var path = Path.Combine(assets, "sprites", op.Name + ".png");
            // A picture without a file gets no entry, and Draw then skips its sprites instead of
            // failing.
            if (!File.Exists(path)) continue;
            var tex = Raylib.LoadTexture(path);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            result[op.Name] = tex;
        }
        return result;
    }

    private static Dictionary<(int, int), Font> LoadFonts(List<Frame> frames, string assets)
    {
        // The order must match the numbers Face returns, which index this array.
        string[] files = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DroidSansFallbackFull.ttf"];
        // Collects the distinct codepoints per face and size, so each font atlas holds just the
        // characters the dump draws with it.
        var wanted = new Dictionary<(int, int), SortedSet<int>>();
        foreach (var t in frames.SelectMany(f => f.Ops).OfType<TextOp>())
            foreach (var g in t.Glyphs)
            {
                var key = (Face(g.Codepoint, g.Bold), Tier(t.Size));
                if (!wanted.TryGetValue(key, out var set)) wanted[key] = set = new SortedSet<int>();
                set.Add(g.Codepoint);
            }
        var fonts = new Dictionary<(int, int), Font>();
        foreach (var ((face, tier), set) in wanted)
        {
            var cps = set.ToArray();
            var font = Raylib.LoadFontEx(Path.Combine(assets, "fonts", files[face]), tier, cps, cps.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            fonts[(face, tier)] = font;
        }
        return fonts;
    }

    /// <summary>
    /// Parses one command per line, fields split by single spaces. Lines with an unknown first word
    /// are ignored, and a frame is kept only when its "end" line is reached.
    /// </summary>
    private static List<Frame> Read(string path)
    {
        var frames = new List<Frame>();
        var ops = new List<Op>();
        var background = Color.Black;
        var lines = File.ReadAllLines(path);
        for (var i = 0; i < lines.Length; i++)
        {
            var p = lines[i].Split(' ');
            switch (p[0])
            {
                case "frame":
                    ops.Clear();
                    background = Col(p, 4);
                    break;
                case "end":
                    // The array is a copy, which lets the shared list be cleared for the next
                    // frame.
                    frames.Add(new Frame(background, ops.ToArray()));
                    break;
                case "sprite":
                    ops.Add(new SpriteOp(p[1], V(p, 2), V(p, 4), F(p[6]), Col(p, 7)));
                    break;
                case "rect":
                    // The border flag tests the alpha as written in the dump, before BorderOf
                    // scales it by the fill's.
                    ops.Add(new RectOp(V(p, 1), V(p, 3), F(p[5]), Col(p, 6), BorderOf(p, 10, Col(p, 6)), F(p[13]) > 0));
                    break;
                case "slider":
                    ops.Add(new SliderOp(V(p, 1), V(p, 3), F(p[5]), Col(p, 6), Col(p, 10), F(p[13]) > 0));
                    break;
                case "ring":
                    ops.Add(new RingOp(V(p, 1), V(p, 3), F(p[5]), Col(p, 6)));
                    break;
                case "text":
                {
                    var count = int.Parse(p[7], CultureInfo.InvariantCulture);
                    var glyphs = new GlyphOp[count];
                    for (var g = 0; g < count; g++)
                    {
                        var q = lines[++i].Split(' ');
                        glyphs[g] = new GlyphOp(int.Parse(q[1], CultureInfo.InvariantCulture), V(q, 2), q[4] == "1", Col(q, 5));
                    }
                    ops.Add(new TextOp(F(p[1]), F(p[2]), Col(p, 3) with { A = 255 }, F(p[6]), glyphs));
                    break;
                }
            }
        }
        if (frames.Count == 0) throw new InvalidDataException($"{path}: no frames");
        return frames;
    }

    // A border fades with its fill, as the game draws it.
    private static Color BorderOf(string[] p, int at, Color fill) => Col(p, at) with { A = (byte)Math.Clamp(MathF.Round(F(p[at + 3]) * fill.A), 0, 255) };

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    private static Vector2 V(string[] p, int at) => new(F(p[at]), F(p[at + 1]));
    /// <summary>
    /// Red, green and blue are whole bytes, but alpha is a fraction from 0 to 1: 0.5 becomes 127.5
    /// and rounds to 128. Alpha out of range is clamped, whereas a bad colour byte throws.
    /// </summary>
    private static Color Col(string[] p, int at) => new(byte.Parse(p[at], CultureInfo.InvariantCulture), byte.Parse(p[at + 1], CultureInfo.InvariantCulture), byte.Parse(p[at + 2], CultureInfo.InvariantCulture), (byte)Math.Clamp(MathF.Round(F(p[at + 3]) * 255), 0, 255));
}
