using System.Globalization;
using System.Numerics;
using Kestrune.Desktop.Input;
using Kestrune.Game;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.Desktop.Tests.Support;

/// <summary>
/// One input script played twice: headless first, to check the state it reaches and to learn
/// where things are, then by the game process, which draws the same frame to a screenshot.
/// </summary>
internal sealed class ScriptedGame(TempFolder folder, ulong seed, int shotFrame)
{
    public static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    /// <summary>Plays the script headless to the shot frame and hands the host to <paramref name="check"/> there.</summary>
    public void Replay(List<string> script, Action<HeadlessHost> check)
    {
        PlannedGame.ClearStatics();
        var data = folder.File("replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new DataFolder(data), seed);
        try
        {
            KestruneGame.Install(host.Engine);
            var events = InputScript.Parse(script).Events;
            var next = 0;
            for (var frame = 1; frame <= shotFrame; frame++)
            {
                for (; next < events.Count && events[next].Frame == frame; next++) host.Engine.Input.Enqueue(events[next].Event);
                host.Frame();
            }
            check(host);
        }
        finally
        {
            PlannedGame.ClearStatics();
        }
    }

    /// <summary>The game process's picture of the shot frame; it must log no problem on the way.</summary>
    public Picture Shoot(string name, List<string> script)
    {
        var input = folder.File(name + ".txt");
        File.WriteAllLines(input, script);
        var (picture, run) = Screenshots.Take(folder, name, "--seed", $"{seed}", "--frames", $"{shotFrame}", "--input", input);
        var problems = Screenshots.Problems(run);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        return picture;
    }
}
