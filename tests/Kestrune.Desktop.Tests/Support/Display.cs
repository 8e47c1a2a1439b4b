namespace Kestrune.Desktop.Tests.Support;

/// <summary>
/// Window tests need an X display. Without one they are skipped on a developer's machine, but
/// on CI (CI=true) a missing display is a broken set-up and fails them.
/// </summary>
internal static class Display
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static void Require()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        const string why = "no X display (DISPLAY is unset); run the tests under xvfb-run -a -s \"-screen 0 1280x1024x24\"";
        if (OnCi) Assert.Fail($"CI=true but {why}");
        Assert.Skip($"window test skipped: {why}");
    }

    /// <summary>Finds a program on PATH; on CI its absence fails the test, elsewhere it skips it.</summary>
    public static string RequireTool(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        var why = $"'{name}' is not installed (.ci/run installs it)";
        if (OnCi) Assert.Fail($"CI=true but {why}");
        Assert.Skip($"test skipped: {why}");
        return name;
    }
}
