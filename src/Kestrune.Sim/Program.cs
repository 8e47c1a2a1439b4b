/*
 * Plays a batch of simulated runs from the command line and reports on it. The options are
 * declared first, and one action then does all the work: it takes the content folder, reads the
 * earlier summary, turns characters and upgrade levels into groups, runs the simulation, writes
 * the files and prints the tables. Bad input ends the action early through Fail with exit code 2,
 * before a run is played. A finished batch returns 0, or the stall report's own code if a run
 * stalled. With two folders to compare, it prints their differences and plays nothing.
 */
using System.CommandLine;
using System.Globalization;
using Kestrune.Game;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Sim;
using Spectre.Console;

var runs = new Option<int>("--runs") { Description = "runs per character", DefaultValueFactory = _ => 1000 };
var policy = new Option<PolicyKind>("--policy") { Description = "random, careful, greedy, expert (asks the game what each tap would do) or pacifist (fights only when nothing else is left)", DefaultValueFactory = _ => PolicyKind.Random };
var character = new Option<string>("--character") { Description = "a character ID, IDs joined by commas (0,5), or all", DefaultValueFactory = _ => "0" };
var upgrades = new Option<string>("--upgrades")
{
    HelpName = "LEVELS",
    Description = "upgrade levels, each only as far as the character can buy: 2 (every character), 0..3 or 0..max (a sweep: each level in turn), "
        + "ID=LEVELS for one character (5=1, 5=0..3), items joined by commas (0..max,5=1); an ID= level it cannot buy is an error",
    DefaultValueFactory = _ => "0",
};
var threads = new Option<int>("--threads") { Description = "games played side by side", DefaultValueFactory = _ => 1 };
var seed = new Option<ulong>("--seed") { Description = "the first run's seed; run k plays seed S+k", DefaultValueFactory = _ => 1UL };
var outDir = new Option<string?>("--out") { HelpName = "DIR", Description = "folder for runs.csv, summary.csv and the plots" };
var compare = new Option<string[]>("--compare")
{
    HelpName = "BEFORE [AFTER]",
    Description = "print the change of each figure from the summary.csv in folder BEFORE to this batch's, "
        + "or to folder AFTER's (then no runs are played), and whether it is beyond noise",
    Arity = new ArgumentArity(1, 2),
    AllowMultipleArgumentsPerToken = true,
};
var content = new Option<string?>("--content")
{
    HelpName = "DIR",
    Description = "read the content files (objects.json, spawn.json, scene.json, characters.json, blessings.json) from this folder; "
        + "a file it lacks stays the built-in one",
};

var root = new RootCommand("Plays whole runs of Kestrune headless and reports how deep each character gets and what ends its runs.")
{
    runs, policy, character, upgrades, threads, seed, outDir, compare, content,
};
root.SetAction(parsed =>
{
    var console = AnsiConsole.Console;
    // Piped into a file, the tables keep their rows whole instead of wrapping at 80 columns.
    if (Console.IsOutputRedirected) console.Profile.Width = 250;
    // The content folder is set before the character catalogue is loaded and before a run starts,
    // so keep this step first.
    if (parsed.GetValue(content) is { } contentDir)
    {
        if (KestruneGame.UseContentFolder(contentDir) is { } problem) return Fail($"--content: {problem}");
        var folder = ContentFile.Folder!;
        var replaced = folder.Replaced.Count > 0 ? string.Join(", ", folder.Replaced) : "no files";
        Console.WriteLine($"content from {folder.Root}: {replaced}" + (folder.BuiltIn.Count > 0 ? $"; built in: {string.Join(", ", folder.BuiltIn)}" : ""));
    }

    (List<SummaryRow> Rows, BatchInfo Info)? before = null;
    // The earlier summary is read into memory before the runs. A bad folder thus fails at once
    // rather than after a long batch, and --out may name the same folder, since the old figures
    // are held before the new file replaces them.
    var comparing = parsed.GetValue(compare) ?? [];
    if (comparing.Length > 0)
    {
        if (ReadSummary(comparing[0]) is not { } b) return 2;
        before = b;
        if (comparing.Length == 2)
        {
            if (ReadSummary(comparing[1]) is not { } a) return 2;
            Comparison.Print(console, b, comparing[0], a, comparing[1]);
            return 0;
        }
    }

    var catalogue = CharcterCatalogue.Load();
    var count = catalogue.charcterNames.Length;
    var which = parsed.GetValue(character) ?? "0";
    IReadOnlyList<int> characters;
    if (which.Equals("all", StringComparison.OrdinalIgnoreCase)) characters = Enumerable.Range(0, count).ToArray();
    else
    {
        var ids = new List<int>();
        foreach (var part in which.Split(','))
        {
            // NumberStyles.None takes digits only, so "-1" and "+1" are refused and the range
            // check needs just the upper end. An empty part, as in "0,,5", fails to parse, and an
            // ID given twice is refused too.
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id >= count || ids.Contains(id))
                return Fail($"--character must be all, or IDs from 0 to {count - 1} joined by commas, each once, not '{which}'");
            ids.Add(id);
        }
        // Sorted, so "5,0" and "0,5" give the same batch in the same order.
        characters = ids.Order().ToArray();
    }
    UpgradeLevels levels;
    IReadOnlyList<(int Character, int Upgrades)> groups;
    // Both parsing the levels and matching them to what each character can buy report bad input as
    // a FormatException, whose message becomes the error shown.
    try
    {
        levels = UpgradeLevels.Parse(parsed.GetValue(upgrades) ?? "0");
        // Indexed by character ID over the whole catalogue, not just the chosen ones. A character
        // past the end of the upgrade table has 0 levels for sale.
        var forSale = Enumerable.Range(0, count).Select(c => c < catalogue.charcterUpgrads.Count ? catalogue.charcterUpgrads[c].Length : 0).ToArray();
        groups = levels.Resolve(characters, forSale, catalogue.charcterNames);
    }
    catch (FormatException e) { return Fail(e.Message); }
    var settings = new SimSettings(parsed.GetValue(runs), parsed.GetValue(policy), groups, levels.Text,
        parsed.GetValue(threads), parsed.GetValue(seed), parsed.GetValue(outDir));
    if (settings.Runs < 1) return Fail("--runs must be at least 1");
    if (settings.Threads < 1) return Fail("--threads must be at least 1");

    var sim = new Simulation(settings.Setups(), settings.Threads);
    // The progress bar is drawn only on a real console; redirected output gets the same runs
    // without it.
    if (Console.IsOutputRedirected)
    {
        sim.Run();
    }
    else
    {
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask("runs", maxValue: sim.Total);
                sim.Run(s => task.Value = s.Done);
            });
    }

    var summary = BalanceReport.Summarize(sim.Records);
    // Without --out nothing is written to disk, and the batch shows up only in the printed tables.
    if (settings.OutDir is { } dir)
    {
        Directory.CreateDirectory(dir);
        RunCsv.Write(Path.Combine(dir, "runs.csv"), sim.Records);
        SummaryCsv.Write(Path.Combine(dir, SummaryCsv.FileName), summary, settings.Info);
        BalancePlots.Write(dir, sim.Records, settings.Info);
    }
    ReportTables.Print(console, summary, settings.Info);
    if (before is { } earlier) Comparison.Print(console, earlier, comparing[0], (summary, settings.Info), settings.OutDir ?? "this batch");
    var seconds = sim.Elapsed.TotalSeconds;
    // At least 1, as it divides the figures below: a batch in which no tap was made would
    // otherwise divide by zero.
    var perTap = Math.Max(1, sim.Taps);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{(double)sim.Frames / perTap:F1} frames and {(double)sim.AllocatedBytes / perTap:F0} allocated bytes per tap, {(double)sim.AllocatedBytes / sim.Total:F0} per run"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{sim.Total} runs, {sim.Taps} taps in {seconds:F2} s on {settings.Threads} threads: {sim.Total / seconds:F0} runs/s, {sim.Taps / seconds / settings.Threads:F0} taps/s per thread"));
    // Stalled runs are reported last, on the error stream, after the tables and files are done.
    // The exit code then tells a script that the batch holds stalls, though its results were still
    // written.
    var stalled = sim.Stalled;
    foreach (var line in StallReport.Lines(stalled)) Console.Error.WriteLine(line);
    return stalled.Length == 0 ? 0 : StallReport.ExitCode;
});
return root.Parse(args).Invoke();

// Gives null after printing the reason, so a caller only has to return 2. Only errors of reading
// or parsing the file are caught; others pass through.
static (List<SummaryRow> Rows, BatchInfo Info)? ReadSummary(string folder)
{
    try { return SummaryCsv.Read(folder); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
    {
        Fail($"--compare: {e.Message}");
        return null;
    }
}

// Returns the exit code rather than exiting, so that a caller can write "return Fail(...)" in one
// step.
static int Fail(string message)
{
    Console.Error.WriteLine(message);
    return 2;
}
