/*
 * Walks up from the test assembly's folder to the nearest folder holding the solution file and
 * builds the other paths on it.
 */
namespace Kestrune.Desktop.Tests.Support;

/// <summary>The repository the tests were built from, found by walking up to the solution file.</summary>
internal static class RepoPaths
{
    /// <summary>
    /// The walk runs once, on first use; a failure is kept as well and thrown again at each later
    /// access.
    /// </summary>
    private static readonly Lazy<string> RootPath = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests are not inside the repository (no Kestrune.sln above them)");
    });

    public static string Root => RootPath.Value;
    public static string Src => Path.Combine(Root, "src");
    public static string Content => Path.Combine(Root, "src", "Kestrune", "content");
    public static string GlyphList => Path.Combine(Root, "assets", "fonts", "glyphs.txt");
}
