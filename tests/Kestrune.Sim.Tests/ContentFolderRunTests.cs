/*
 * Checks what --content does to a batch by writing folders of content files under a temporary root
 * and running the simulator on them. Accepted folders are judged by the rows of runs.csv, refused
 * ones by exit code 2 and the message on standard error. Most of the test content is the built-in
 * text, read through ContentFile and altered by string replacement, so the tests depend on the
 * exact spelling and spacing of those files.
 */
using System.Runtime.InteropServices;
using Kestrune.Platform;

namespace Kestrune.Sim.Tests;

/// <summary>
/// --content from the command line. Content is parsed once per process, so each case runs the
/// simulator as its own process, as a designer does.
/// </summary>
public sealed class ContentFolderRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kestrune-content-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private string Folder(string name, IReadOnlyDictionary<string, string> files)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(dir, file), text);
        return dir;
    }

    private static (int Exit, string Stdout, string Stderr) Sim(params string[] args) => SimProcess.Run(args);

    /// <summary>
    /// The header is included, so callers that read figures must skip the first line.
    /// </summary>
    private static string[] Rows(string outDir) => File.ReadAllLines(Path.Combine(outDir, "runs.csv"));

    /// <summary>
    /// Replace returns the text unchanged when it finds no match. If the JSON is respaced, the
    /// tuned file equals the built-in one and the test fails only at the floor sums.
    /// </summary>
    private static string Characters(Func<string, string> tune) => tune(ContentFile.ReadText("characters.json"));

    [Fact]
    public void A_folder_with_a_tuned_value_changes_the_runs_and_a_copy_of_the_built_in_files_changes_nothing()
    {
        // All three batches share these options, seed included, so a difference between their rows
        // can come only from the content.
        string[] run = ["--runs", "40", "--policy", "careful", "--character", "0", "--threads", "2", "--seed", "5"];
        var builtIn = Path.Combine(root, "built-in");
        var plain = Sim([.. run, "--out", builtIn]);
        Assert.True(plain.Exit == 0, plain.Stderr);

        var copy = Folder("copy", ContentFile.FileNames().ToDictionary(n => n, ContentFile.ReadText));
        var copied = Sim([.. run, "--content", copy, "--out", Path.Combine(root, "copied")]);
        Assert.True(copied.Exit == 0, copied.Stderr);
        Assert.Equal(Rows(builtIn), Rows(Path.Combine(root, "copied")));

        // Only the characters: the adventurer starts with 40 health instead of 10; the rest stays built in.
        var tuned = Folder("tuned", new Dictionary<string, string> { ["characters.json"] = Characters(t => t.Replace("\"hp\": 10,", "\"hp\": 40,")) });
        var played = Sim([.. run, "--content", tuned, "--out", Path.Combine(root, "tuned-out")]);
        Assert.True(played.Exit == 0, played.Stderr);
        Assert.Contains($"content from {tuned}: characters.json; built in: blessings.json, objects.json, scene.json, spawn.json", played.Stdout);
        // The sixth field is the floor reached. Splitting at commas holds only while no field
        // before it contains a quoted comma.
        var before = Rows(builtIn).Skip(1).Select(r => int.Parse(r.Split(',')[5])).Sum();
        var after = Rows(Path.Combine(root, "tuned-out")).Skip(1).Select(r => int.Parse(r.Split(',')[5])).Sum();
        // Integer arithmetic from left to right: a sum of 201 gives 603 / 2 = 301, so the tuned
        // runs need at least 302.
        Assert.True(after > before * 3 / 2, $"floors reached in 40 runs: {before} with 10 health, {after} with 40");
    }

    [Fact]
    public void A_bad_entry_in_the_folder_stops_the_simulator_before_any_run_naming_the_file_entry_and_field()
    {
        // Searching for both fields narrows the match to the entry that the message below must
        // name.
        var objects = ContentFile.ReadText("objects.json").Replace("\"crystalCost\": 3, \"damage\": 3", "\"crystalCost\": -3, \"damage\": 3");
        var dir = Folder("bad", new Dictionary<string, string> { ["objects.json"] = objects });
        var result = Sim("--runs", "5", "--content", dir, "--out", Path.Combine(root, "never"));
        Assert.Equal(2, result.Exit);
        Assert.Equal($"--content: content file '{Path.Combine(dir, "objects.json")}', entry '诅咒护甲', field 'crystalCost': must be at least 0, not -3", result.Stderr.Trim());
        // The refusal has to come before the output folder is created.
        Assert.False(Directory.Exists(Path.Combine(root, "never")));

        // The text breaks off inside an array, before any entry can be named, hence the two dashes
        // in the message. StartsWith leaves room for detail after it.
        var blessings = Folder("bad-blessings", new Dictionary<string, string> { ["blessings.json"] = "{ \"blessNames\": [" });
        var broken = Sim("--runs", "5", "--content", blessings);
        Assert.Equal(2, broken.Exit);
        Assert.StartsWith($"--content: content file '{Path.Combine(blessings, "blessings.json")}', entry '-', field '-': not valid JSON", broken.Stderr.Trim());
    }

    [Fact]
    public void A_pipe_in_the_folder_is_refused_at_once_with_exit_code_2()
    {
        var dir = Folder("pipe", new Dictionary<string, string>());
        // 0x1B6 is octal 666, read and write for everyone before the umask; mkfifo returns 0 on
        // success.
        Assert.Equal(0, mkfifo(Path.Combine(dir, "spawn.json"), 0x1B6));
        // Opening a pipe to read normally blocks until a writer comes, and none does here, so the
        // file's type must be checked before it is opened.
        var result = Sim("--runs", "5", "--content", dir);
        Assert.Equal(2, result.Exit);
        Assert.Equal($"--content: {Path.Combine(dir, "spawn.json")} is not a regular file but a pipe", result.Stderr.Trim());
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
