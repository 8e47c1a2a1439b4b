namespace Kestrune.Desktop;

/// <summary>
/// Finds the game's pictures and fonts: the copy beside the program (the build puts it there),
/// else the repository's own assets folder, for a program run from a build folder without it.
/// </summary>
internal static class AssetPaths
{
    private static readonly Lazy<string> RootPath = new(FindRoot);

    public static string Root => RootPath.Value;

    public static string Font(string fileName) => Path.Combine(Root, "fonts", fileName);

    public static string Sprite(string key) => Path.Combine(Root, "sprites", key + ".png");

    public static string Glyphs => Font("glyphs.txt");

    public static string Sound(Kestrune.Platform.Audio.SoundId sound) => Path.Combine(Root, "sounds", Kestrune.Platform.Audio.SoundService.FileName(sound));

    private static string FindRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "fonts"))) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts")) && File.Exists(Path.Combine(dir.FullName, "Kestrune.sln")))
                return candidate;
        }
        return beside;
    }
}
