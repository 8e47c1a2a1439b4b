/*
 * Drives the simulator from outside through SimProcess.Run and judges it by exit code, standard
 * output and standard error, plus the summary file a batch leaves on disk. Exit code 0 goes with a
 * printed report, 2 with a message on standard error. The batch test builds on itself: its first
 * run writes the summary that the later comparisons read, so that run has to come first.
 */
namespace Kestrune.Sim.Tests;

/// <summary>The simulator's command line: its help, the report it ends with, and --compare between result folders.</summary>
public sealed class CommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never share a folder and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("kestrune-command-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void Help_lists_every_option()
    {
        var help = SimProcess.Run("--help");
        Assert.Equal(0, help.Exit);
        foreach (var option in new[] { "--runs", "--policy", "--character", "--upgrades", "--threads", "--seed", "--out", "--compare", "--content", "--help", "--version" })
            Assert.Contains(option, help.Stdout);
    }

    [Fact]
    public void A_batch_writes_its_summary_and_prints_its_tables_and_compare_tells_a_real_change_from_noise()
    {
        // The comparisons below rest on these shared options: with character, seed and run count
        // fixed, the batches differ only in policy or upgrade level.
        string[] batch = ["--runs", "150", "--character", "5", "--threads", "2", "--seed", "9"];
        var none = Path.Combine(root, "none");
        var first = SimProcess.Run([.. batch, "--policy", "careful", "--upgrades", "0", "--out", none]);
        Assert.True(first.Exit == 0, first.Stderr);
        Assert.True(File.Exists(Path.Combine(none, SummaryCsv.FileName)));
        Assert.Contains("Runs: policy careful, upgrades 0, seed 9, 150 runs per character and level", first.Stdout);
        Assert.Contains("5 圣骑士", first.Stdout);

        // Figures pair by character, level and name: the paladin at level 1 shares none with level 0.
        var one = Path.Combine(root, "one");
        var second = SimProcess.Run([.. batch, "--policy", "careful", "--upgrades", "5=1", "--out", one, "--compare", none]);
        Assert.True(second.Exit == 0, second.Stderr);
        Assert.Contains($"before: {none} (policy careful, upgrades 0, seed 9, 150 runs per character and level)", second.Stdout);
        Assert.Contains("0 of 0 figures changed beyond noise", second.Stdout);

        // A summary against itself: nothing changed.

        var two = SimProcess.Run("--compare", none, none);
        Assert.True(two.Exit == 0, two.Stderr);
        // The word boundary keeps a count such as "10 of 40" from passing as "0 of 40".
        Assert.Matches(@"\b0 of \d+ figures changed beyond noise", two.Stdout);
        Assert.DoesNotContain("runs/s", two.Stdout);

        // Another policy on the same seeds moves the median floor well beyond noise.
        var again = SimProcess.Run([.. batch, "--policy", "expert", "--upgrades", "0", "--compare", none]);
        Assert.True(again.Exit == 0, again.Stderr);
        Assert.Contains("note: the two were played by different policies", again.Stdout);
        // The dot does not match a line break, so the "yes" must stand in the same table row as
        // floor_median.
        Assert.Matches(@"floor_median .*│ yes", again.Stdout);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("damaged", "line 1: not a summary of this simulator")]
    public void Compare_with_a_folder_without_a_usable_summary_is_an_error_before_any_run(string folder, string expected)
    {
        var dir = Path.Combine(root, folder);
        Directory.CreateDirectory(dir);
        if (folder == "damaged") File.WriteAllText(Path.Combine(dir, SummaryCsv.FileName), "seed,floor\n1,2\n");
        var result = SimProcess.Run("--runs", "3", "--compare", dir);
        Assert.Equal(2, result.Exit);
        Assert.Contains(expected, result.Stderr);
        Assert.DoesNotContain("runs/s", result.Stdout);
    }

    [Theory]
    [InlineData("7=1", "character 7 (重装骑士) has no upgrades to buy")]
    [InlineData("2..1", "must go up")]
    public void An_upgrade_level_a_character_cannot_buy_is_an_error(string upgrades, string expected)
    {
        // 7=1 asks for a level the character does not sell; 2..1 is a range that falls.
        var result = SimProcess.Run("--runs", "3", "--character", "all", "--upgrades", upgrades);
        Assert.Equal(2, result.Exit);
        Assert.Contains(expected, result.Stderr);
    }
}
