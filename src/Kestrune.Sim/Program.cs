using System.CommandLine;
using System.Globalization;
using Kestrune.Game.Meta;
using Kestrune.Sim;
using Spectre.Console;

var runs = new Option<int>("--runs") { Description = "runs per character", DefaultValueFactory = _ => 1000 };
var policy = new Option<PolicyKind>("--policy") { Description = "random, careful, greedy, expert (asks the game what each tap would do) or pacifist (fights only when nothing else is left)", DefaultValueFactory = _ => PolicyKind.Random };
var character = new Option<string>("--character") { Description = "a character ID, or all", DefaultValueFactory = _ => "0" };
var upgrades = new Option<int>("--upgrades") { Description = "bought upgrades, 0 to 3", DefaultValueFactory = _ => 0 };
var threads = new Option<int>("--threads") { Description = "games played side by side", DefaultValueFactory = _ => 1 };
var seed = new Option<ulong>("--seed") { Description = "the first run's seed; run k plays seed S+k", DefaultValueFactory = _ => 1UL };
var outDir = new Option<string?>("--out") { Description = "folder for runs.csv and the plots" };

var root = new RootCommand("Plays whole runs of Kestrune headless and reports how deep each character gets and what ends its runs.")
{
    runs, policy, character, upgrades, threads, seed, outDir,
};
root.SetAction(parsed =>
{
    var catalogue = CharcterCatalogue.Load();
    var count = catalogue.charcterNames.Length;
    var which = parsed.GetValue(character) ?? "0";
    IReadOnlyList<int> characters;
    if (which.Equals("all", StringComparison.OrdinalIgnoreCase)) characters = Enumerable.Range(0, count).ToArray();
    else if (int.TryParse(which, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id < count) characters = [id];
    else return Fail($"--character must be all or an ID from 0 to {count - 1}, not '{which}'");
    var settings = new SimSettings(parsed.GetValue(runs), parsed.GetValue(policy), characters, parsed.GetValue(upgrades),
        parsed.GetValue(threads), parsed.GetValue(seed), parsed.GetValue(outDir));
    if (settings.Runs < 1) return Fail("--runs must be at least 1");
    if (settings.Upgrades is < 0 or > 3) return Fail("--upgrades must be from 0 to 3");
    if (settings.Threads < 1) return Fail("--threads must be at least 1");

    var sim = new Simulation(settings.Setups(), settings.Threads);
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

    if (settings.OutDir is { } dir)
    {
        Directory.CreateDirectory(dir);
        RunCsv.Write(Path.Combine(dir, "runs.csv"), sim.Records);
        BalancePlots.Write(dir, sim.Records);
    }
    var seconds = sim.Elapsed.TotalSeconds;
    var perTap = Math.Max(1, sim.Taps);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{(double)sim.Frames / perTap:F1} frames and {(double)sim.AllocatedBytes / perTap:F0} allocated bytes per tap, {(double)sim.AllocatedBytes / sim.Total:F0} per run"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{sim.Total} runs, {sim.Taps} taps in {seconds:F2} s on {settings.Threads} threads: {sim.Total / seconds:F0} runs/s, {sim.Taps / seconds / settings.Threads:F0} taps/s per thread"));
    return 0;
});
return root.Parse(args).Invoke();

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    return 2;
}
