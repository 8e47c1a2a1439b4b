using Kestrune.Desktop.Tests.Support;
using Kestrune.Game.Meta;
using Kestrune.Platform.Audio;

namespace Kestrune.Desktop.Tests.Window;

/// <summary>
/// Sound in a real window. ALSA's null device stands in for a sound card (there is none under
/// Xvfb or on CI), so the whole path runs: the device opens, every file loads, clicks play; and
/// with no device at all the game says so once and runs on silently.
/// </summary>
public class SoundWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private static GameRun Play(TempFolder folder, string name, string alsaConfig)
    {
        var config = folder.File(name + "-asound.conf");
        File.WriteAllText(config, alsaConfig);
        // The start button, then the character screen's start: two button clicks, a run begins.
        var input = folder.File(name + "-input.txt");
        var start = StartScene.StartButtonCenter;
        var run = PlayerScene.GameStartButtonCenter;
        string At(System.Numerics.Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{p.X} {p.Y}");
        File.WriteAllLines(input, [$"30 down {At(start)}", $"32 up {At(start)}", $"80 down {At(run)}", $"82 up {At(run)}"]);
        var env = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config };
        return GameProcess.Run(new Launch(env), folder.File(name + "-data"), Timeout,
            "--seed", "7", "--frames", "200", "--screenshot", folder.File(name + ".png"), "--input", input);
    }

    [Fact]
    public void With_a_sound_device_every_sound_loads_and_clicks_are_heard()
    {
        Display.Require();
        using var folder = new TempFolder();
        var run = Play(folder, "device", "pcm.!default { type null }\n");
        Assert.True(run.ExitCode == 0, $"the game ended badly: {run}");
        Assert.Empty(Screenshots.Problems(run));
        var count = Enum.GetValues<SoundId>().Length;
        Assert.Contains($"sound: audio device open, {count} sounds loaded", run.LogLines);
        var played = Assert.Single(run.LogLines, l => l.StartsWith("sound: ", StringComparison.Ordinal) && l.EndsWith(" sounds played", StringComparison.Ordinal));
        var n = int.Parse(played.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(n >= 2, $"two buttons were clicked, yet: {played}");
    }

    [Fact]
    public void Without_a_sound_device_the_game_says_so_once_and_runs_silently()
    {
        Display.Require();
        using var folder = new TempFolder();
        var run = Play(folder, "none", "pcm.!default { type hw card 57 }\nctl.!default { type hw card 57 }\n");
        Assert.True(run.ExitCode == 0, $"the game ended badly: {run}");
        Assert.Empty(Screenshots.Problems(run));
        var line = Assert.Single(run.LogLines, l => l.StartsWith("sound:", StringComparison.Ordinal));
        Assert.StartsWith("sound: no audio device, the game runs silent", line);
        Assert.Contains("window: closed cleanly", run.LogLines);
    }
}
