namespace Kestrune.Desktop.Tests.Support;

/// <summary>Runs the game to a screenshot and loads it, failing with the game's own output when it did not finish cleanly.</summary>
internal static class Screenshots
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static (Picture Picture, GameRun Run) Take(TempFolder folder, string name, params string[] args)
    {
        // Every screenshot opens a window: without a display this skips (or fails on CI) instead of running the game.
        Display.Require();
        var file = folder.File(name + ".png");
        var run = GameProcess.Run(folder.File(name + "-data"), Timeout, ["--screenshot", file, .. args]);
        Assert.True(run.ExitCode == 0, $"the game ended badly: {run}");
        return (Picture.Load(file), run);
    }

    /// <summary>Log lines that report something the player would see as broken (missing glyphs or pictures, errors).</summary>
    public static List<string> Problems(GameRun run, params string[] allowed) =>
        run.LogLines.Where(l => (l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.StartsWith("raylib warning", StringComparison.Ordinal))
                                && !allowed.Any(a => l.Contains(a, StringComparison.Ordinal)))
            .ToList();
}
