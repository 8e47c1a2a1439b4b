/*
 * Starts the game and the bare replay as child processes, one after another, and compares what
 * they cost. Run settles the paths and a temporary work folder. Compare then asks Plan for the
 * input scripts, does one run to fill the font cache and two that dump draw lists, and measures
 * round by round. Frame costs go through Game and Bare into Timed, which reads the CPU of ended
 * children, while Idle watches a live process through /proc. The static fields carry paths between
 * these methods, so Run must set them before any command is built, and the dumps must exist before
 * a bare run replays them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrune.WindowBench;

/// <summary>
/// Runs the game and the bare replay alternately and prints their ratios. Per-frame CPU is the
/// difference of two runs of different lengths (start-up cancels out), on the fixed clock of a
/// screenshot, every frame drawn, uncapped; idle CPU and memory are read from /proc while each
/// program stands still at its own pace; start to first frame is what each logs.
/// </summary>
internal static partial class Comparison
{
    /// <summary>
    /// Frames by which the long board run exceeds the short one, and so the divisor for the
    /// per-frame cost.
    /// </summary>
    private const int BoardFrames = 1200;
    /// <summary>
    /// Length of the short bare run. The long runs add their measured frames to it, so start-up and
    /// these first frames drop out of the difference.
    /// </summary>
    private const int BareShort = 60;
    private const double IdleWarmSeconds = 6;
    /// <summary>
    /// CPU is counted in ticks of 1/100 s, so over 8 s one tick is 0.00125 of a core.
    /// </summary>
    private const double IdleSeconds = 8;

    private static string game = "";
    private static string self = "";
    private static string assets = "";
    private static string work = "";
    /// <summary>
    /// Empty until the first game run has ended; NewData copies no cache before then.
    /// </summary>
    private static string fontCache = "";

    public static int Run(string[] args)
    {
        var rounds = 3;
        string? only = null;
        // Stops one short of the end so that args[i + 1] exists; a flag in last place has no value
        // and is ignored.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--game") game = args[i + 1];
            if (args[i] == "--only") only = args[i + 1];
        }
        var root = FindRepo() ?? throw new InvalidOperationException("run from the repository");
        if (game.Length == 0) game = Path.Combine(root, "src", "Kestrune.Desktop", "bin", "Release", "net10.0", "Kestrune.Desktop.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine("window bench: build the game first (dotnet build -c Release src/Kestrune.Desktop) or name it with --game");
            return 2;
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("window bench: needs a display (xvfb-run -a -s \"-screen 0 1280x1024x24 -noreset\" ...)");
            return 2;
        }
        // The bare program is this same assembly started with --bare, which Program hands to
        // BareReplay.
        self = typeof(Comparison).Assembly.Location;
        assets = Path.Combine(root, "assets");
        work = Directory.CreateTempSubdirectory("kestrune-windowbench-").FullName;
        // The finally removes dumps, scripts and data folders even when a run throws.
        try { return Compare(rounds, only); }
        finally { Directory.Delete(work, true); }
    }

    private static int Compare(int rounds, string? only)
    {
        var plan = Plan.Make(work);
        var keys = Path.Combine(work, "keys.txt");
        File.WriteAllLines(keys, plan.Keys);
        var play = Path.Combine(work, "play.txt");
        // Each game run starts from the beginning, so the play script repeats the keys that open
        // the board before its taps.
        File.WriteAllLines(play, plan.Keys.Concat(plan.Play));
        var rest = plan.Rest;
        var boardEnd = rest + BoardFrames;
        Console.WriteLine($"plan: the board opens by frame {rest - Plan.Settle}; at rest from {rest}; {Plan.Taps} taps to frame {plan.PlayEnd}");

        // A first run fills the font cache that every later run starts with, as a player's second start would.
        var warm = NewData();
        Game(warm, keys, rest, dump: null);
        // Set only once the run has ended and the cache is written; from here each NewData starts
        // with a copy of it.
        fontCache = Path.Combine(warm, "cache");

        var boardDump = Path.Combine(work, "board.dump");
        Game(NewData(), keys, rest, dump: (boardDump, rest));
        var playDump = Path.Combine(work, "play.dump");
        // Dumping starts one frame after rest, where the first tap goes down, so the replay covers
        // the same stretch as the game's play measurement.
        Game(NewData(), play, plan.PlayEnd, dump: (playDump, rest + 1));
        var (boardCommands, boardCalls) = DumpCounts(boardDump);
        var (playCommands, playCalls) = DumpCounts(playDump);
        Console.WriteLine($"draw list: board {boardCommands[0]} commands in {boardCalls[0]} raylib calls; play {Median(playCommands):F0} commands (max {playCommands.Max():F0}) in {Median(playCalls):F0} calls (max {playCalls.Max():F0})");
        // PlayEnd is rest plus 20 taps of 36 frames, which makes 720.
        var playFrames = plan.PlayEnd - rest;

        var r = new Dictionary<string, List<double>>();
        void Add(string key, double v) => (r.TryGetValue(key, out var l) ? l : r[key] = new List<double>()).Add(v);
        var load = new List<string>();
        for (var round = 0; round < rounds; round++)
        {
            // The first field is the one-minute load average, printed at the end so that a
            // disturbed round can be recognised.
            load.Add(File.ReadAllText("/proc/loadavg").Split(' ')[0]);
            if (only is null or "frames")
            {
                // CPU seconds per frame: if 1260 frames took 3.0 s and 60 took 0.6 s, 2.4 / 1200
                // gives 0.002 s, reported as 2 ms.
                var bareBoard = (Bare(boardDump, BareShort + BoardFrames, 0) - Bare(boardDump, BareShort, 0)) / BoardFrames;
                var gameBoard = (Game(NewData(), keys, boardEnd, null) - Game(NewData(), keys, rest, null)) / BoardFrames;
                var barePlay = (Bare(playDump, BareShort + playFrames, 0) - Bare(playDump, BareShort, 0)) / playFrames;
                // The short run takes the play script too. Its taps begin after rest, so both runs
                // are alike up to that frame and only the play remains.
                var gamePlay = (Game(NewData(), play, plan.PlayEnd, null) - Game(NewData(), play, rest, null)) / playFrames;
                Add("bare board ms", bareBoard * 1000);
                Add("game board ms", gameBoard * 1000);
                Add("bare play ms", barePlay * 1000);
                Add("game play ms", gamePlay * 1000);
                // Game over bare: above 1 the game costs more than the plain raylib calls.
                Add("board", gameBoard / bareBoard);
                Add("play", gamePlay / barePlay);
            }
            if (only is null or "idle")
            {
                var bare = Idle(BareCommand(boardDump, 0, 60), "bare: drawing", BareReplay.FirstFrameLine);
                // Null frames leaves out the screenshot options, so the game runs at its own pace
                // until Idle ends it.
                var gameIdle = Idle(GameCommand(NewData(), keys, null, null), "window: open", "window: first frame");
                Add("bare idle cores", bare.Cores);
                Add("game idle cores", gameIdle.Cores);
                Add("bare MB", bare.Mb);
                Add("game MB", gameIdle.Mb);
                Add("bare start ms", bare.FirstFrame);
                Add("game start ms", gameIdle.FirstFrame);
                Add("idle", gameIdle.Cores / bare.Cores);
                Add("memory", gameIdle.Mb / bare.Mb);
                Add("start", gameIdle.FirstFrame / bare.FirstFrame);
            }
            // Each key gains one value a round, so the last one belongs to this round.
            Console.WriteLine($"round {round + 1}: " + string.Join(", ", r.Select(kv => Invariant($"{kv.Key} {kv.Value[^1]:F3}"))));
        }
        Console.WriteLine();
        Console.WriteLine($"{rounds} rounds, load average at each round start: {string.Join(" ", load)} ({Environment.ProcessorCount} cores)");
        foreach (var (key, values) in r)
            Console.WriteLine(Invariant($"  {key,-16} median {Median(values),9:F3}  min {values.Min(),9:F3}  max {values.Max(),9:F3}"));
        return 0;
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until here, so decimals get a point
    /// whatever the machine's locale.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A fresh folder for each run keeps the data one game leaves behind from changing the next
    /// measurement.
    /// </summary>
    private static string NewData()
    {
        var dir = Path.Combine(work, "data-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        if (fontCache.Length > 0 && Directory.Exists(fontCache))
        {
            var into = Path.Combine(dir, "cache");
            Directory.CreateDirectory(into);
            foreach (var f in Directory.GetFiles(fontCache)) File.Copy(f, Path.Combine(into, Path.GetFileName(f)));
        }
        return dir;
    }

    private static ProcessStartInfo GameCommand(string data, string input, int? frames, (string Path, int From)? dump)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(game);
        List<string> args = ["--data-dir", data, "--seed", Plan.Seed.ToString(CultureInfo.InvariantCulture), "--input", input];
        if (frames is { } n) args.AddRange(["--debug", "--screenshot", Path.Combine(data, "shot.png"), "--frames", n.ToString(CultureInfo.InvariantCulture)]);
        foreach (var a in args) info.ArgumentList.Add(a);
        // Every frame drawn, even one like the last: a frame's cost is what is measured.
        info.Environment["KESTRUNE_DRAW_EVERY_FRAME"] = "1";
        if (dump is { } d)
        {
            info.Environment["KESTRUNE_DRAW_DUMP"] = d.Path;
            info.Environment["KESTRUNE_DRAW_DUMP_FROM"] = d.From.ToString(CultureInfo.InvariantCulture);
        }
        // An idle run must be free to skip frames. Removing the variable also drops one inherited
        // from this process.
        if (frames is null) info.Environment.Remove("KESTRUNE_DRAW_EVERY_FRAME");
        return info;
    }

    private static ProcessStartInfo BareCommand(string dump, int frames, int fps)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // --bare has to come straight after the assembly path, because Program looks for it only
        // in the first argument.
        foreach (var a in (string[])[self, "--bare", dump, "--assets", assets, "--frames", $"{frames}", "--fps", $"{fps}"]) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>The game run to a screenshot at <paramref name="frames"/>; the CPU seconds it took.</summary>
    private static double Game(string data, string input, int frames, (string, int)? dump) => Timed(GameCommand(data, input, frames, dump));

    private static double Bare(string dump, int frames, int fps) => Timed(BareCommand(dump, frames, fps));

    /// <summary>
    /// Returns the growth of the ended children's CPU total across one run. Runs must not overlap,
    /// or another child ending meanwhile would be counted here.
    /// </summary>
    private static double Timed(ProcessStartInfo info)
    {
        var before = ChildrenCpu();
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while output is read; otherwise a child that
        // fills one pipe could block while this process waits on the other.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        // A child enters the getrusage total only after it has ended and been waited for.
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(" ", info.ArgumentList)} ended with {p.ExitCode}:\n{output}{err.Result}");
        return ChildrenCpu() - before;
    }

    /// <summary>
    /// Cores is CPU seconds per second of wall time, Mb is resident memory, and FirstFrame is the
    /// milliseconds the program logged.
    /// </summary>
    private sealed record IdleResult(double Cores, double Mb, double FirstFrame);

    /// <summary>Starts a program, lets it settle, reads its CPU over a while and its resident memory, then ends it with SIGTERM.</summary>
    private static IdleResult Idle(ProcessStartInfo info, string ready, string firstFrameLine)
    {
        using var p = Process.Start(info)!;
        var text = new StringBuilder();
        var readySeen = new ManualResetEventSlim();
        void Take(string? line)
        {
            if (line is null) return;
            // The two streams raise their events on different threads, so appending needs the
            // lock.
            lock (text) text.AppendLine(line);
            if (line.Contains(ready, StringComparison.Ordinal)) readySeen.Set();
        }
        p.OutputDataReceived += (_, e) => Take(e.Data);
        p.ErrorDataReceived += (_, e) => Take(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!readySeen.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException($"no '{ready}' line:\n{text}");
        Thread.Sleep(TimeSpan.FromSeconds(IdleWarmSeconds));
        var (cpu0, t0) = (ProcessCpu(p.Id), Stopwatch.GetTimestamp());
        Thread.Sleep(TimeSpan.FromSeconds(IdleSeconds));
        // Divides by the time that really passed, since Sleep can overrun: 0.4 CPU seconds over 8
        // s is 0.05 cores.
        var cores = (ProcessCpu(p.Id) - cpu0) / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var mb = ResidentKb(p.Id) / 1024.0;
        // CPU and memory are read before the signal because the /proc entry goes away with the
        // process.
        kill(p.Id, 15);
        if (!p.WaitForExit(30_000)) p.Kill();
        // Unlike the timed wait, this one also waits for the redirected output to reach its end,
        // so the text searched below is complete.
        p.WaitForExit();
        string all;
        lock (text) all = text.ToString();
        var m = Regex.Match(all, Regex.Escape(firstFrameLine) + @" (\d+) ms");
        if (!m.Success) throw new InvalidOperationException($"no first-frame line:\n{all}");
        return new IdleResult(cores, mb, double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Reads the lines shaped "frame N commands calls" and skips the rest: "frame 300 120 95" adds
    /// 120 and 95.
    /// </summary>
    private static (List<double> Commands, List<double> Calls) DumpCounts(string dump)
    {
        var commands = new List<double>();
        var calls = new List<double>();
        foreach (var line in File.ReadLines(dump))
        {
            if (!line.StartsWith("frame ", StringComparison.Ordinal)) continue;
            var p = line.Split(' ');
            commands.Add(double.Parse(p[2], CultureInfo.InvariantCulture));
            calls.Add(double.Parse(p[3], CultureInfo.InvariantCulture));
        }
        return (commands, calls);
    }

    /// <summary>
    /// Needs at least one value. An even count takes the mean of the middle two: 3, 1, 2, 10 gives
    /// 2.5.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>User and system CPU of a running process, in seconds (/proc/PID/stat, in clock ticks of 1/100 s).</summary>
    private static double ProcessCpu(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The program name stands in parentheses and may hold spaces, so splitting starts after
        // the last one. The state is then field 0, and user and system ticks are fields 11 and 12.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// The kernel gives VmRSS in kB; 0 means the status had no such line.
    /// </summary>
    private static long ResidentKb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return 0;
    }

    /// <summary>User and system CPU of every child that has ended, in seconds.</summary>
    private static unsafe double ChildrenCpu()
    {
        // Room for struct rusage on 64-bit Linux: two times of two longs each, then 14 counters.
        var usage = stackalloc long[18];
        // -1 is RUSAGE_CHILDREN, the children that have ended and been waited for.
        if (getrusage(-1, usage) != 0) throw new InvalidOperationException("getrusage failed");
        // Seconds and microseconds of user time, then of system time: 2, 500000, 0, 250000 gives
        // 2.75.
        return usage[0] + usage[1] / 1e6 + usage[2] + usage[3] / 1e6;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe int getrusage(int who, long* usage);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Climbs from the program's own folder, not the working directory, to the first one holding
    /// the solution; null when the root is passed.
    /// </summary>
    private static string? FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln"))) return dir.FullName;
        return null;
    }
}
