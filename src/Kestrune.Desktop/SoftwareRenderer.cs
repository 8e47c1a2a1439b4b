using System.Runtime.InteropServices;

namespace Kestrune.Desktop;

/// <summary>
/// Mesa's software renderer (llvmpipe: what a computer without a graphics card draws with) hands
/// every frame to a thread per core. For a 540 × 960 canvas that hand-off costs more CPU than the
/// drawing it shares out: on a 15-core machine a frame cost about a third less with two threads,
/// which still draw the canvas at over 250 frames a second and a scaled 1280 × 1024 window at
/// over 120. A graphics card's driver ignores the setting, and one the player made is kept.
/// </summary>
internal static class SoftwareRenderer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const string Threads = "2";

    /// <summary>The thread count to ask for given the variable's value now; null to leave it as it is.</summary>
    public static string? ThreadsFor(string? current) => string.IsNullOrEmpty(current) ? Threads : null;

    /// <summary>Before the window opens, and before other threads run: the driver reads it from the process's environment then.</summary>
    public static void PreferFewThreads()
    {
        if (!OperatingSystem.IsLinux() || ThreadsFor(Environment.GetEnvironmentVariable(ThreadsVariable)) is not { } threads) return;
        // .NET keeps a copy of the environment of its own; the driver reads the C library's.
        setenv(ThreadsVariable, threads, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);
}
