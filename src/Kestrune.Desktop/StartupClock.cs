using System.Diagnostics;

namespace Kestrune.Desktop;

/// <summary>Time since the process started, by the system's own start time, so runtime start-up counts too.</summary>
internal static class StartupClock
{
    public const string FirstFrameLine = "window: first frame";

    private static readonly DateTime Started = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static double Milliseconds() => Milliseconds(DateTime.UtcNow);

    /// <summary>The time of <paramref name="at"/> (a reading of <see cref="DateTime.UtcNow"/>) since the process started.</summary>
    public static double Milliseconds(DateTime at) => (at - Started).TotalMilliseconds;
}
