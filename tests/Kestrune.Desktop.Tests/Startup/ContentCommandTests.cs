/*
 * Starts the game as a separate process with --content and judges it by its exit code and stderr.
 * Each test builds its content folders inside a TempFolder that is disposed when the test ends.
 * One test replays the same recording against an exact copy and a changed copy, so the content is
 * the only difference between the two runs. The other feeds in one unusable folder per row and
 * expects the refusal text for that row.
 */
using Kestrune.Desktop.Tests.Support;

namespace Kestrune.Desktop.Tests.Startup;

/// <summary>--content in the game: the folder's files are what the game plays, and a bad one stops it cleanly before any window.</summary>
public class ContentCommandTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly string Recording = Path.Combine(RepoPaths.Root, "tests", "Kestrune.Tests", "Replays", "adventurer-3-floors.replay");

    [Fact]
    public void A_recorded_run_replays_with_a_copy_of_the_content_and_differs_with_a_tuned_value()
    {
        using var folder = new TempFolder();
        var copy = folder.File("copy");
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(RepoPaths.Content, "*.json")) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        var same = GameProcess.Run(folder.File("data"), Timeout, "--replay", Recording, "--headless", "--content", copy);
        Assert.True(same.ExitCode == 0, same.ToString());

        // The adventurer starts with 40 health instead of 10: the same taps end in another state.
        var tuned = folder.File("tuned");
        Directory.CreateDirectory(tuned);
        var characters = File.ReadAllText(Path.Combine(RepoPaths.Content, "characters.json"));
        // Replace returns the text unchanged when nothing matches, so this guard reports a
        // reformatted characters.json here and not as a puzzling exit code below.
        Assert.Contains("\"hp\": 10,", characters);
        // Only characters.json goes into this folder. Exit code 3, not the 2 of a refused folder,
        // therefore also shows that a partial folder is accepted.
        File.WriteAllText(Path.Combine(tuned, "characters.json"), characters.Replace("\"hp\": 10,", "\"hp\": 40,"));
        var other = GameProcess.Run(folder.File("data"), Timeout, "--replay", Recording, "--headless", "--content", tuned);
        Assert.True(other.ExitCode == 3, other.ToString());
    }

    [Theory]
    [InlineData("bad-entry", "content file '{0}/spawn.json', entry '-', field 'tables': ")]
    [InlineData("missing", "{0} does not exist")]
    [InlineData("misspelt", "{0}/blessing.json is not a content file of the game")]
    public void A_content_folder_that_cannot_be_used_stops_the_game_with_exit_code_2_before_any_window(string kind, string expected)
    {
        using var folder = new TempFolder();
        var dir = folder.File(kind);
        if (kind != "missing") Directory.CreateDirectory(dir);
        if (kind == "bad-entry") File.WriteAllText(Path.Combine(dir, "spawn.json"), "{ \"tables\": ");
        // An empty object is valid JSON, which leaves the file's name as the reason to refuse it.
        if (kind == "misspelt") File.WriteAllText(Path.Combine(dir, "blessing.json"), "{}");
        // No display is needed: the folder is refused before the window would open.
        var run = GameProcess.Run(new Launch(new Dictionary<string, string?> { ["DISPLAY"] = null }), folder.File("data"), Timeout, "--content", dir);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("kestrune: --content: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, dir), run.Stderr);
    }
}
