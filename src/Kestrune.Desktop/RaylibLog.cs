using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrune.Platform;
using Raylib_cs;

namespace Kestrune.Desktop;

/// <summary>
/// Sends raylib's warnings and errors to the game log.
/// </summary>
internal static unsafe class RaylibLog
{
    private static EngineLog? target;
    // What raylib said before there was a game log (the window opens while the game is set up).
    private static readonly List<string> early = new();
    private static readonly Lock targetLock = new();
    private static readonly ManualResetEventSlim attached = new();
    // raylib calls back on the thread that called it: fonts bake on other threads while the window opens.
    [ThreadStatic] private static List<string>? gathered;

    /// <summary>Sends raylib's lines to <paramref name="log"/> from now on, after those it said before.</summary>
    public static void Attach(EngineLog log)
    {
        lock (targetLock)
        {
            foreach (var line in early) log.Write(line);
            early.Clear();
            target = log;
        }
        attached.Set();
        Hook();
    }

    /// <summary>
    /// Takes raylib's log over before there is a game log to send it to: pictures and fonts load
    /// on other threads from launch on, and raylib would print its chatter on standard output.
    /// </summary>
    public static void Hook()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    /// <summary>Runs <paramref name="action"/> with raylib's warnings on this thread gathered instead of logged; what it said.</summary>
    public static List<string> Quietly(Action action)
    {
        var said = new List<string>();
        gathered = said;
        try { action(); }
        finally { gathered = null; }
        return said;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var pattern = Marshal.PtrToStringUTF8((nint)format) ?? "";
            if (level < (int)TraceLogLevel.Warning) return;
            if (gathered is { } quiet)
            {
                quiet.Add(Format(format, args, pattern));
                return;
            }
            var name = level >= (int)TraceLogLevel.Error ? "error" : "warning";
            Write($"raylib {name}: {Format(format, args, pattern)}");
            if (pattern.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            {
                // raylib 5.5 carries on after this and crashes in its first drawing call. The display
                // answered the probe a moment ago, so it is there but would not take this connection.
                var display = Environment.GetEnvironmentVariable("DISPLAY");
                Write($"error: the window could not be opened: the X display '{display}' refused the window's connection; {X11.DisplayProbe.XvfbHint}");
                // The game log is being set up meanwhile (Attach writes what was kept): these last
                // lines should reach its file too. Without it they go to standard error.
                if (!attached.Wait(TimeSpan.FromSeconds(5)))
                {
                    lock (targetLock)
                    {
                        foreach (var line in early) Console.Error.WriteLine(line);
                    }
                }
                _exit(1);
            }
        }
        catch (Exception)
        {
            // Nothing may escape into native code; a lost log line is the lesser harm.
        }
    }

    /// <summary>To the game log, or kept for it while there is none yet.</summary>
    private static void Write(string line)
    {
        lock (targetLock)
        {
            if (target is null) early.Add(line);
            else target.Write(line);
        }
    }

    private static string Format(sbyte* format, sbyte* args, string pattern)
    {
        // On x64 Linux a va_list is passed as a pointer, which vsnprintf takes as it is.
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return pattern;
        const int Size = 1024;
        var buffer = stackalloc byte[Size];
        var n = vsnprintf(buffer, Size, format, args);
        return n < 0 ? pattern : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(n, Size - 1));
    }

    [DllImport("libc")]
    private static extern void _exit(int status);

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
