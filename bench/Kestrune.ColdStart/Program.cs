/*
 * Plays two roles, chosen by --bare: the child that opens an empty window and reports its age at
 * the first frame, or the parent that compares starts. The parent's Compare finds the game, then
 * has Measure launch each program as a child process and read the milliseconds from its printed
 * line. Both children report their own time, so the printed wording and the two regexes must stay
 * in step. Medians of the counted rounds give the final ratio.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

// Start to first frame of the game's window against a bare Raylib window of the same size,
// both .NET processes started the same way, alternated so that both see the same machine.
//   dotnet run -c Release --project bench/Kestrune.ColdStart -- [--rounds N] [--game PATH]
// Needs a display; under Xvfb keep the server up between the starts:
//   xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" dotnet run -c Release --project bench/Kestrune.ColdStart
if (args.Contains("--bare")) return ColdStart.Bare();
return ColdStart.Compare(args);

internal static partial class ColdStart
{
    /// <summary>
    /// BareRegex repeats this text as a literal; if only one of them changes, Measure finds no
    /// match and throws.
    /// </summary>
    private const string BareLine = "bare: first frame";

    public static int Bare()
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.EndDrawing();
        // Counting from the process's start time includes loading the runtime, not just opening
        // the window. It is read after EndDrawing, once the frame has been handed over.
        var ms = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{BareLine} {ms:F0} ms after start"));
        Raylib.CloseWindow();
        return 0;
    }

    public static int Compare(string[] args)
    {
        var rounds = 10;
        string? game = null;
        // Stopping one short keeps args[i + 1] in range, so an option given last without a value
        // is ignored. A repeated option takes its last value.
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--game") game = args[i + 1];
        }
        game ??= FindGame();
        if (game is null || !File.Exists(game))
        {
            Console.Error.WriteLine("cold start: build the game first (dotnet build -c Release src/Kestrune.Desktop) or name it with --game");
            return 2;
        }
        var self = typeof(ColdStart).Assembly.Location;
        // The game's starts share this temporary data folder, warm-up included, and the finally
        // block removes it even when a start fails.
        var data = Directory.CreateTempSubdirectory("kestrune-coldstart-").FullName;
        var bare = new List<double>();
        var full = new List<double>();
        try
        {
            // One round of each first, not counted: the disk cache and the display warm up.
            Measure(self, ["--bare"], BareRegex());
            Measure(game, ["--frames", "1", "--data-dir", data], GameRegex());
            for (var r = 0; r < rounds; r++)
            {
                bare.Add(Measure(self, ["--bare"], BareRegex()));
                full.Add(Measure(game, ["--frames", "1", "--data-dir", data], GameRegex()));
            }
        }
        finally { Directory.Delete(data, true); }
        var b = Median(bare);
        var g = Median(full);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bare Raylib window: median {b:F0} ms (min {bare.Min():F0}, max {bare.Max():F0}) over {rounds} starts"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Kestrune window:    median {g:F0} ms (min {full.Min():F0}, max {full.Max():F0}) over {rounds} starts"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start to first frame: {g / b:F2} x a bare Raylib window"));
        return 0;
    }

    /// <summary>
    /// Runs the dll through the dotnet command and returns the number its line reports; a run
    /// without that line throws, with the whole output in the message.
    /// </summary>
    private static double Measure(string dll, string[] args, Regex line)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Standard error is drained in the background while standard output is read. Reading them
        // one after the other could hang, with the child blocked on a full error pipe.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd() + err.Result;
        p.WaitForExit();
        var m = line.Match(output);
        if (!m.Success) throw new InvalidOperationException($"no first-frame line from {Path.GetFileName(dll)}:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Needs at least one value. Five values give the one at index 2; ten give the mean of those at
    /// indexes 4 and 5.
    /// </summary>
    private static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string? FindGame()
    {
        // Climbs from the program's folder to the one holding the solution. The path returned may
        // not exist yet, so Compare checks it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrune.sln")))
                return Path.Combine(dir.FullName, "src", "Kestrune.Desktop", "bin", "Release", "net10.0", "Kestrune.Desktop.dll");
        return null;
    }

    [GeneratedRegex(@"bare: first frame (\d+) ms")]
    private static partial Regex BareRegex();

    /// <summary>
    /// Group 1 takes whole milliseconds only, which Measure parses.
    /// </summary>
    [GeneratedRegex(@"window: first frame (\d+) ms")]
    private static partial Regex GameRegex();
}
