using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Kestrune.Desktop.Tests.Support;

/// <summary>
/// Runs the built game as its own process (`dotnet Kestrune.Desktop.dll`), the way a player
/// starts it, with a data folder of the test's own, and collects what it printed and logged.
/// With KESTRUNE_TEST_GAME naming a packaged game's program, that program runs instead, so the
/// same tests check a self-contained build.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    public const int SigInt = 2;
    public const int SigTerm = 15;
    public const string PackagedGameVariable = "KESTRUNE_TEST_GAME";
    private static readonly string? Packaged = Environment.GetEnvironmentVariable(PackagedGameVariable) is { Length: > 0 } p ? Path.GetFullPath(p) : null;
    private static readonly Lazy<string> Dll = new(FindDll);
    private readonly Process process;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    private GameProcess(string dataDir, IEnumerable<string> args, Launch? launch = null, IReadOnlyList<string>? under = null)
    {
        DataDir = dataDir;
        // A wrapper (strace, to inject faults) runs the same command line.
        var game = Packaged ?? DotnetHost();
        var program = under is { Count: > 0 } ? under[0] : game;
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (under is { Count: > 0 })
        {
            foreach (var a in under.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add(game);
        }
        if (Packaged is null) info.ArgumentList.Add(Dll.Value);
        if (launch?.OmitDataDir != true)
        {
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(dataDir);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        if (launch?.WorkingDirectory is { } cwd) info.WorkingDirectory = cwd;
        foreach (var (name, value) in launch?.Environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string DataDir { get; }
    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public string LogPath => Path.Combine(DataDir, "kestrune.log");

    public static GameProcess Start(string dataDir, params string[] args) => new(dataDir, args);

    /// <summary>Runs the game to its end as an argument of <paramref name="under"/> (a program and its options).</summary>
    public static GameRun RunUnder(IReadOnlyList<string> under, string dataDir, TimeSpan timeout, params string[] args)
    {
        using var p = new GameProcess(dataDir, args, under: under);
        return p.WaitForExit(timeout);
    }

    /// <summary>Runs the game to its end in a changed environment (see <see cref="Launch"/>).</summary>
    public static GameRun Run(Launch launch, string dataDir, TimeSpan timeout, params string[] args) => RunOnce(launch, dataDir, timeout, args);

    /// <summary>Runs the game to its end; a run that outlives the timeout is stopped and fails the test.</summary>
    public static GameRun Run(string dataDir, TimeSpan timeout, params string[] args) => RunOnce(null, dataDir, timeout, args);

    private static GameRun RunOnce(Launch? launch, string dataDir, TimeSpan timeout, string[] args)
    {
        var fresh = !Directory.Exists(dataDir);
        for (var attempt = 1; ; attempt++)
        {
            using var p = new GameProcess(dataDir, args, launch);
            var run = p.WaitForExit(timeout);
            // Xvfb now and then refuses a connection while many windows open at once; that says
            // nothing about the game, so the same run is tried again from the same start.
            if (attempt == DisplayAttempts || run.ExitCode == 0 || !Refused(run.Stderr)) return run;
            if (fresh && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            Thread.Sleep(200 * attempt);
        }
    }

    /// <summary>Starts the game and waits for its window, trying again while the display refuses it; null if it never opened.</summary>
    public static GameProcess? StartWindow(string dataDir, TimeSpan timeout, out string stderr, params string[] args) =>
        StartWindow(null, dataDir, timeout, out stderr, args);

    /// <summary>As <see cref="StartWindow(string, TimeSpan, out string, string[])"/>, in a changed environment.</summary>
    public static GameProcess? StartWindow(Launch? launch, string dataDir, TimeSpan timeout, out string stderr, params string[] args)
    {
        var fresh = !Directory.Exists(dataDir);
        for (var attempt = 1; ; attempt++)
        {
            var p = new GameProcess(dataDir, args, launch);
            if (p.WaitForLog("window: open", timeout))
            {
                stderr = p.Stderr;
                return p;
            }
            stderr = p.Stderr;
            p.Dispose();
            if (attempt == DisplayAttempts || !Refused(stderr)) return null;
            if (fresh && Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            Thread.Sleep(200 * attempt);
        }
    }

    private const int DisplayAttempts = 4;
    /// <summary>What raylib and the game's own display check say when the X server turned the connection away.</summary>
    private static bool Refused(string stderr) =>
        stderr.Contains("Failed to open display", StringComparison.Ordinal) || (stderr.Contains("error: no display: the X display", StringComparison.Ordinal) && stderr.Contains("cannot be opened", StringComparison.Ordinal));

    public GameRun WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the game did not finish within {timeout.TotalSeconds:0} s\nstderr:\n{Stderr}");
        }
        process.WaitForExit(); // drains the redirected streams
        return new GameRun(process.ExitCode, Stdout, Stderr, ReadLog());
    }

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    public string ReadLog()
    {
        try
        {
            using var s = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s, Encoding.UTF8).ReadToEnd();
        }
        catch (FileNotFoundException) { return ""; }
        catch (DirectoryNotFoundException) { return ""; }
    }

    /// <summary>Waits until the log contains <paramref name="text"/>; false if the game ended or time ran out first.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (ReadLog().Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return ReadLog().Contains(text, StringComparison.Ordinal);
            Thread.Sleep(50);
        }
        return false;
    }

    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    // The test project references the game, so the build copies it (with its runtime config and
    // assets) beside the tests; the game's own build folder is the fallback.
    private static string FindDll()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Kestrune.Desktop.dll");
        if (File.Exists(beside) && File.Exists(Path.ChangeExtension(beside, ".runtimeconfig.json"))) return beside;
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        foreach (var c in new[] { config, "Debug", "Release" })
        {
            var built = Path.Combine(RepoPaths.Src, "Kestrune.Desktop", "bin", c, "net10.0", "Kestrune.Desktop.dll");
            if (File.Exists(built)) return built;
        }
        throw new InvalidOperationException("Kestrune.Desktop.dll was not found beside the tests or in the game's build folder; build the solution first");
    }
}

internal sealed record GameRun(int ExitCode, string Stdout, string Stderr, string Log)
{
    public override string ToString() => $"exit code {ExitCode}\nstderr:\n{Stderr}";

    public IEnumerable<string> LogLines => Log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
