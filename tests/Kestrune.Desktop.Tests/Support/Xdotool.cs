using System.Diagnostics;
using System.Globalization;

namespace Kestrune.Desktop.Tests.Support;

/// <summary>Drives the real mouse and keyboard of the X display, as a player's hand would.</summary>
internal sealed class Xdotool(string path)
{
    public string Run(params string[] args)
    {
        var info = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>The id of the visible window of a process, waiting for it to appear.</summary>
    public string FindWindow(int pid)
    {
        var ids = Run("search", "--sync", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);
        return ids[0].Trim();
    }

    /// <summary>Moves to a point of the window (window pixels) and holds the left button there briefly, as a finger does.</summary>
    public void Click(string window, double x, double y)
    {
        Run("mousemove", "--window", window, Px(x), Px(y));
        Thread.Sleep(150);
        Run("mousedown", "1");
        // A press and release inside one frame would look like no press at all.
        Thread.Sleep(150);
        Run("mouseup", "1");
    }

    /// <summary>Moves to a point of the window (window pixels) and clicks the right button there.</summary>
    public void RightClick(string window, double x, double y)
    {
        Run("mousemove", "--window", window, Px(x), Px(y));
        Thread.Sleep(150);
        Run("click", "3");
    }

    /// <summary>Clicks as `xdotool click` does: press and release at once, <paramref name="count"/> times a millisecond apart.</summary>
    public void QuickClicks(string window, double x, double y, int count)
    {
        Run("mousemove", "--window", window, Px(x), Px(y));
        Thread.Sleep(150);
        Run("click", "--repeat", count.ToString(CultureInfo.InvariantCulture), "--delay", "1", "1");
    }

    public void Key(string window, double x, double y, string key)
    {
        Run("mousemove", "--window", window, Px(x), Px(y));
        // There is no window manager to give the window the keyboard, and another test's window
        // opened later may have taken it: hand it over explicitly.
        Run("windowfocus", "--sync", window);
        Thread.Sleep(100);
        // Without a window manager the keyboard follows the pointer, and a window that another
        // test opens meanwhile may come up under it: address the key to this window itself.
        Run("key", "--window", window, key);
    }

    public void Resize(string window, int width, int height) => Run("windowsize", window, $"{width}", $"{height}");

    private static string Px(double v) => ((int)Math.Round(v)).ToString(CultureInfo.InvariantCulture);
}
