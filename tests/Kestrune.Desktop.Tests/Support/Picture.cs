/*
 * Turns a PNG into a managed array of pixels and answers questions about regions of it: which
 * pixels pass a colour test, where they lie, how they group into rows and what they average to.
 * Picture.Load is the way in, and it releases raylib's native buffers once the pixels are copied,
 * so a loaded picture never changes and needs no disposal. Mask applies the colour test and does
 * the clipping; Count, Bounds and InkBands all work from its result. Rect carries regions in and
 * bounds out, both in picture coordinates.
 */
using Raylib_cs;

namespace Kestrune.Desktop.Tests.Support;

/// <summary>
/// A PNG the game wrote, decoded with raylib's image loader (which needs no window) into
/// plain pixels, with the few measurements window tests make on regions of it.
/// </summary>
internal sealed class Picture
{
    /// <summary>
    /// Raylib's log level is one setting for the whole process, so the first load sets it under
    /// this lock and later loads leave it alone.
    /// </summary>
    private static readonly Lock LogLevel = new();
    private static bool quiet;
    private readonly Color[] pixels;

    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Pixels are stored row by row and x is not checked by itself: x equal to Width reads the
    /// first pixel of the next row. Callers keep both coordinates inside the picture.
    /// </summary>
    public Color this[int x, int y] => pixels[y * Width + x];

    public static unsafe Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        lock (LogLevel)
        {
            if (!quiet) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            quiet = true;
        }
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable PNG");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // The colours live in native memory that is freed below, so they must be copied
                // before the finally blocks run.
                var copy = new Color[image.Width * image.Height];
                new ReadOnlySpan<Color>(colors, copy.Length).CopyTo(copy);
                return new Picture(image.Width, image.Height, copy);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255; (244, 205, 110) gives 205.
    /// </summary>
    public static int Luminance(Color c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>
    /// Runs from 0 for equal colours to 765 for black against white; alpha does not count.
    /// </summary>
    public static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The pixels of a rectangle (clipped to the picture) for which <paramref name="ink"/> holds.</summary>
    public bool[] Mask(Rect r, Func<Color, bool> ink)
    {
        // Indexed from the rectangle's own corner, not the picture's; positions outside the
        // picture stay false.
        var mask = new bool[r.Width * r.Height];
        for (var y = 0; y < r.Height; y++)
        for (var x = 0; x < r.Width; x++)
        {
            var px = r.X + x;
            var py = r.Y + y;
            if (px < 0 || py < 0 || px >= Width || py >= Height) continue;
            mask[y * r.Width + x] = ink(this[px, py]);
        }
        return mask;
    }

    public int Count(Rect r, Func<Color, bool> ink) => Mask(r, ink).Count(b => b);

    /// <summary>The smallest rectangle holding every pixel of <paramref name="r"/> that is ink, or null.</summary>
    public Rect? Bounds(Rect r, Func<Color, bool> ink)
    {
        var mask = Mask(r, ink);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < r.Height; y++)
        for (var x = 0; x < r.Width; x++)
        {
            if (!mask[y * r.Width + x]) continue;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        return maxX < 0 ? null : new Rect(r.X + minX, r.Y + minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>Rows of <paramref name="r"/> that hold ink, grouped into bands separated by empty rows (lines of text).</summary>
    public List<(int Top, int Bottom)> InkBands(Rect r, Func<Color, bool> ink)
    {
        var mask = Mask(r, ink);
        var bands = new List<(int, int)>();
        var start = -1;
        // Goes one row past the end, where no ink can be found, so that a band touching the bottom
        // edge is closed too. With Y 10, height 5 and ink in rows 3 and 4, the step at y = 5 adds
        // (13, 14).
        for (var y = 0; y <= r.Height; y++)
        {
            var any = false;
            for (var x = 0; y < r.Height && x < r.Width && !any; x++) any = mask[y * r.Width + x];
            if (any && start < 0) start = y;
            if (!any && start >= 0)
            {
                bands.Add((r.Y + start, r.Y + y - 1));
                start = -1;
            }
        }
        return bands;
    }

    public int DistinctColors()
    {
        var set = new HashSet<int>();
        foreach (var c in pixels) set.Add(c.R << 16 | c.G << 8 | c.B);
        return set.Count;
    }

    /// <summary>
    /// Unlike AverageWhere this does not clip, so the rectangle must lie inside the picture. An
    /// empty one gives the default colour, with alpha 0.
    /// </summary>
    public Color Average(Rect r)
    {
        long sr = 0, sg = 0, sb = 0, n = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
        for (var x = r.X; x < r.X + r.Width; x++)
        {
            var c = this[x, y];
            sr += c.R; sg += c.G; sb += c.B; n++;
        }
        return n == 0 ? default : new Color((byte)(sr / n), (byte)(sg / n), (byte)(sb / n), (byte)255);
    }

    /// <summary>The average colour of the pixels of a rectangle (clipped to the picture) for which <paramref name="ink"/> holds.</summary>
    public Color AverageWhere(Rect r, Func<Color, bool> ink)
    {
        long sr = 0, sg = 0, sb = 0, n = 0;
        for (var y = Math.Max(0, r.Y); y <= Math.Min(Height - 1, r.Bottom); y++)
        for (var x = Math.Max(0, r.X); x <= Math.Min(Width - 1, r.Right); x++)
        {
            var c = this[x, y];
            if (!ink(c)) continue;
            sr += c.R; sg += c.G; sb += c.B; n++;
        }
        return n == 0 ? default : new Color((byte)(sr / n), (byte)(sg / n), (byte)(sb / n), (byte)255);
    }
}

/// <summary>A pixel rectangle: top-left corner and size.</summary>
internal readonly record struct Rect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// Takes a centre and a size, and rounds corner and size separately: Around(462, 48, 110, 40)
    /// starts at (407, 28).
    /// </summary>
    public static Rect Around(float cx, float cy, float w, float h) =>
        new((int)MathF.Round(cx - w / 2), (int)MathF.Round(cy - h / 2), (int)MathF.Round(w), (int)MathF.Round(h));

    public float CenterX => X + Width / 2f;
    public float CenterY => Y + Height / 2f;
    /// <summary>
    /// The last column inside the rectangle, so loops up to Right or Bottom use &lt;=.
    /// </summary>
    public int Right => X + Width - 1;
    public int Bottom => Y + Height - 1;
}
