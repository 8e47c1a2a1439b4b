using System.Diagnostics;
using Kestrune.Desktop.Input;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// How the window waits between frames: asleep until the frame's time, or, while nothing moves,
/// on the connection its input events come by until one comes. <paramref name="wakeNow"/> lets
/// raylib look at its own events and says whether the window must answer something at once.
/// </summary>
internal sealed class WindowWaiter(WindowInput input, Func<bool> wakeNow) : IFrameWaiter
{
    // The close button and resizing reach raylib's connection to the display, not the one waited
    // on, so a long wait looks at them this often; without X events, input is looked at each 1/60 s.
    private const double LongestWait = 0.25;
    private const double RaylibPoll = 1.0 / 60;

    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void WaitUntil(double until, bool orInput)
    {
        while (true)
        {
            var left = until - Now;
            if (left <= 0) return;
            if (!orInput)
            {
                Thread.Sleep((int)Math.Ceiling(left * 1000));
                return;
            }
            if (wakeNow()) return;
            if (input.CanWait)
            {
                if (input.Wait(Math.Min(left, LongestWait))) return;
            }
            else Thread.Sleep((int)Math.Ceiling(Math.Min(left, RaylibPoll) * 1000));
        }
    }
}
