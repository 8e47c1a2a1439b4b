namespace Kestrune.Platform;

/// <summary>What the command line asks for; <see cref="LaunchCommandLine"/> reads it.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public ulong? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>A file of scripted input events (see the desktop README section), for repeatable window tests.</summary>
    public string? InputScript { get; init; }
    public string? Scene { get; init; }
    /// <summary>Write the first run's seed, character, upgrades and inputs to this file (the clock is fixed meanwhile).</summary>
    public string? Record { get; init; }
    /// <summary>Play a recorded run back from this file.</summary>
    public string? Replay { get; init; }
    /// <summary>With <see cref="Replay"/>: play it without a window and print whether it matched.</summary>
    public bool Headless { get; init; }
    /// <summary>A folder whose content files replace the built-in ones (a file it lacks stays built in).</summary>
    public string? ContentDir { get; init; }
    /// <summary>Debug keys and diagnostic log lines, for developers only.</summary>
    public bool Debug { get; init; }

    /// <summary>The options of a command line that only runs the game; anything else (an error, --help, --version) throws.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var request = LaunchCommandLine.Read(args);
        if (request.Errors.Count > 0) throw new ArgumentException(request.Errors[0]);
        if (request.Action != LaunchAction.Run) throw new ArgumentException($"the command line asks for {request.Action}, not a game");
        return request.Options;
    }
}
