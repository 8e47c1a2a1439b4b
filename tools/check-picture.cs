#:package Raylib-cs
#:property AllowUnsafeBlocks=true
// Checks a screenshot a packaged game wrote: a PNG of the expected size with something drawn on it.
// Usage: dotnet run tools/check-picture.cs FILE WIDTH HEIGHT MIN_COLOURS
// Exit code 0 when it holds, 1 with the reason when it does not, 2 for a wrong command line.
using Raylib_cs;

if (args.Length != 4 || !int.TryParse(args[1], out var width) || !int.TryParse(args[2], out var height) || !int.TryParse(args[3], out var minColours))
{
    Console.Error.WriteLine("usage: dotnet run tools/check-picture.cs FILE WIDTH HEIGHT MIN_COLOURS");
    return 2;
}
var path = args[0];
if (!File.Exists(path)) return Fail($"no picture at {path}");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(path);
if (image.Width <= 0 || image.Height <= 0) return Fail($"{path} is not a readable PNG");
try
{
    if (image.Width != width || image.Height != height) return Fail($"{path} is {image.Width} × {image.Height}, not {width} × {height}");
    var colours = new HashSet<int>();
    unsafe
    {
        var pixels = Raylib.LoadImageColors(image);
        try
        {
            foreach (var c in new ReadOnlySpan<Color>(pixels, image.Width * image.Height)) colours.Add(c.R << 16 | c.G << 8 | c.B);
        }
        finally
        {
            Raylib.UnloadImageColors(pixels);
        }
    }
    // A blank or cleared frame has a handful of colours; text and pictures give hundreds.
    if (colours.Count < minColours) return Fail($"{path} has only {colours.Count} colours: nothing much was drawn");
    Console.WriteLine($"picture: {path} is {width} × {height} with {colours.Count} colours");
    return 0;
}
finally
{
    Raylib.UnloadImage(image);
}

static int Fail(string why)
{
    Console.Error.WriteLine($"picture: {why}");
    return 1;
}
