using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// Under Mesa's software renderer the window draws with two threads, not one per core, unless
/// the player set the count: the setting must reach the driver's own environment before the window opens.
/// </summary>
public class SoftwareRendererWindowTests
{
    [Theory]
    [InlineData(null, 2)]
    [InlineData("3", 3)]
    public void The_software_renderer_draws_with_two_threads_unless_told_otherwise(string? set, int expected)
    {
        Display.Require();
        using var folder = new TempFolder();
        var launch = new Launch(new Dictionary<string, string?> { [SoftwareRenderer.ThreadsVariable] = set });
        using var game = GameProcess.StartWindow(launch, folder.File("data"), TimeSpan.FromSeconds(60), out var stderr)
            ?? throw new Xunit.Sdk.XunitException($"the window did not open:\n{stderr}");

        var threads = Directory.GetDirectories($"/proc/{game.Id}/task")
            .Count(t => File.ReadAllText(Path.Combine(t, "comm")).StartsWith("llvmpipe", StringComparison.Ordinal));

        if (threads == 0) Assert.Skip("the display does not draw with llvmpipe");
        Assert.Equal(expected, threads);
        game.Signal(GameProcess.SigTerm);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)).ExitCode);
    }
}
