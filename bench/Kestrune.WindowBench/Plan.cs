using System.Globalization;
using Kestrune.Game;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Storage;

namespace Kestrune.WindowBench;

/// <summary>
/// What the window is made to show, worked out headless on the fixed 1/60 s clock the window's
/// screenshots run on: Enter until the dungeon opens, a board at rest, then a stretch of play
/// tapping the cells in turn, with the hits, coins and effects that brings.
/// </summary>
internal sealed class Plan
{
    public const ulong Seed = 11;
    /// <summary>Frames the board stands after it opened before anything is measured.</summary>
    public const int Settle = 150;
    public const int TapEvery = 36;
    public const int Taps = 20;

    public required int Rest { get; init; }
    public required int PlayEnd { get; init; }
    public required List<string> Keys { get; init; }
    public required List<string> Play { get; init; }

    public static Plan Make(string folder)
    {
        var data = Path.Combine(folder, "plan-data");
        Directory.CreateDirectory(data);
        var host = new HeadlessHost(new DataFolder(data), Seed);
        host.Engine.Log.RemoveSink(host.Log);
        KestruneGame.Install(host.Engine);
        var keys = new List<string>();
        var board = 0;
        for (var frame = 1; board == 0; frame++)
        {
            if (frame > 900) throw new InvalidOperationException("Enter every 20 frames did not open the dungeon");
            if (frame % 20 == 0)
            {
                host.PressKey(Key.Enter);
                keys.Add(Line($"{frame} key Enter"));
            }
            host.Frame();
            if (host.Engine.Scenes.ActiveScene == GameScene.Name) board = frame + 1;
        }
        var rest = board + Settle;
        while (host.Engine.Time.FrameCount < rest) host.Frame();
        var play = new List<string>();
        var game = GameManager.gameManager ?? throw new InvalidOperationException("no run");
        var cells = game.GetSpawnPositionDataList().Select(c => host.WorldToCanvas(c.position)).ToList();
        var at = rest;
        for (var tap = 0; tap < Taps; tap++, at += TapEvery)
        {
            var p = cells[tap * 4 % cells.Count];
            play.Add(Line($"{at + 1} down {p.X} {p.Y}"));
            play.Add(Line($"{at + 3} up {p.X} {p.Y}"));
        }
        return new Plan { Rest = rest, PlayEnd = at, Keys = keys, Play = play };
    }

    private static string Line(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
