using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;

namespace Kestrune.Platform;

/// <summary>
/// The game's command line: each option with its one help line, --help and --version.
/// Values are checked here, so a bad one stops the program before anything starts.
/// </summary>
public static class LaunchCommandLine
{
    public const string ProgramName = "kestrune";

    /// <summary>The version the build was stamped with (and its commit, when built from a repository).</summary>
    public static string Version { get; } =
        typeof(LaunchCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(LaunchCommandLine).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    private const int MinimumSize = 100;
    private const int MinimumFrames = 1;

    public static LaunchRequest Read(IReadOnlyList<string> args) => ReadPlain(args) ?? ReadFully(args);

    /// <summary>
    /// The usual command line, read without building the parser, whose code alone is a tenth of
    /// the window's cold start: only the game's own options, each at most once, each valued one
    /// followed by a value its check takes. Anything else (--help, a mistake, another spelling
    /// such as --width=600) gives null, for the full reading to take and explain.
    /// </summary>
    internal static LaunchRequest? ReadPlain(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!seen.Add(name)) return null;
            if (name == "--headless")
            {
                options = options with { Headless = true };
                continue;
            }
            if (name == "--debug")
            {
                options = options with { Debug = true };
                continue;
            }
            // Any other name is a valued option, or unknown: the switch below leaves that to the parser.
            if (i + 1 >= args.Count) return null;
            // A value that looks like an option (the help's /? and /h too), or a file of more
            // arguments, is left to the parser.
            var text = args[++i];
            if (string.IsNullOrWhiteSpace(text) || text[0] is '-' or '@' || text is "/?" or "/h") return null;
            switch (name)
            {
                case "--seed" when SeedOf(text) is { } seed: options = options with { Seed = seed }; break;
                case "--width" when NumberOf(text) is { } w && w >= MinimumSize: options = options with { Width = w }; break;
                case "--height" when NumberOf(text) is { } h && h >= MinimumSize: options = options with { Height = h }; break;
                case "--frames" when NumberOf(text) is { } f && f >= MinimumFrames: options = options with { Frames = f }; break;
                case "--data-dir": options = options with { DataDir = text }; break;
                case "--scene": options = options with { Scene = text }; break;
                case "--screenshot": options = options with { Screenshot = text }; break;
                case "--input": options = options with { InputScript = text }; break;
                case "--record": options = options with { Record = text }; break;
                case "--replay": options = options with { Replay = text }; break;
                case "--content": options = options with { ContentDir = text }; break;
                default: return null;
            }
        }
        return Clash(options) is null ? new LaunchRequest(LaunchAction.Run, options, [], "") : null;
    }

    /// <summary>Options that do not go together, or null.</summary>
    private static string? Clash(LaunchOptions options) => options switch
    {
        { Headless: true, Replay: null } => "--headless only goes with --replay",
        { Replay: not null, InputScript: not null } => "--replay plays the recorded input; leave out --input",
        { Replay: not null, Record: not null } => "--replay and --record cannot be used together",
        _ => null,
    };

    /// <summary>Any command line, by the full parser: its help, version and error messages.</summary>
    internal static LaunchRequest ReadFully(IReadOnlyList<string> args)
    {
        // Every valued option is an Option<string> checked by its own parser: options over value
        // types are compiled at start even in a precompiled build, and that was a tenth of the
        // window's cold start.
        var seed = new Option<string>("--seed")
        {
            HelpName = "N",
            Description = "seed the random source: the same seed plays the same floors (default: a random seed, logged)",
            CustomParser = r => Value(r, "a non-negative whole number", v => SeedOf(v) is null ? null : v),
        };
        var dataDir = Text("--data-dir", "DIR", "a folder", "the folder of the save file and the log (default: $KESTRUNE_DATA_DIR, $XDG_DATA_HOME/kestrune, ~/.local/share/kestrune)");
        var width = WholeNumber("--width", "W", MinimumSize, $"the window's starting width in pixels, at least 100, at most the screen's (default {LaunchOptions.DefaultWidth})");
        var height = WholeNumber("--height", "H", MinimumSize, $"the window's starting height in pixels, at least 100, at most the screen's (default {LaunchOptions.DefaultHeight})");
        var scene = Text("--scene", "NAME", "a scene name", "open this scene instead of the start screen (DesktopDemo: the window's own test scene; EnemyShowcase, with --debug: a floor of acting enemies)");
        var screenshot = Text("--screenshot", "FILE", "a file name", "draw --frames frames (default 60) on a fixed clock, write the canvas to FILE as PNG and exit");
        var frames = WholeNumber("--frames", "N", MinimumFrames, "with --screenshot the frame to capture; without it, close cleanly after N frames");
        var input = Text("--input", "FILE", "a file name", "replay the scripted input events of FILE instead of the mouse and keys");
        var record = Text("--record", "FILE", "a file name", "write the first run's seed, character, upgrades and every input with its frame to FILE (on a fixed clock)");
        var replay = Text("--replay", "FILE", "a file name", "play the run recorded in FILE again and check that it ends in the recorded state");
        var content = Text("--content", "DIR", "a folder", "read the content files (objects.json, spawn.json, scene.json, characters.json, blessings.json) from DIR; a file DIR lacks stays the built-in one");
        var headless = new Option<bool>("--headless") { Description = "with --replay: play it without a window, print the result and exit (0 it matched, 3 it differed)" };
        var debug = new Option<bool>("--debug") { Description = "turn on the debug keys and the diagnostic log lines" };

        var root = new RootCommand("Kestrune: a roguelike on a 3 x 3 board.") { seed, dataDir, width, height, scene, screenshot, frames, input, record, replay, content, headless, debug };
        // The command line is only these options: no [suggest] or [diagram] directives.
        root.Directives.Clear();
        foreach (var o in root.Options)
        {
            if (o is HelpOption)
            {
                o.Description = "list these options and exit";
                // One line per option, however narrow the terminal.
                o.Action = new HelpAction { MaxWidth = int.MaxValue };
            }
            else if (o is VersionOption) o.Description = "print the version and exit";
        }
        // A folder or file name may start with '@': it is a name, not a file of more arguments.
        var result = root.Parse(args.ToArray(), new ParserConfiguration { ResponseFileTokenReplacer = null });

        if (result.Errors.Count > 0)
            return new LaunchRequest(LaunchAction.Run, new LaunchOptions(), result.Errors.Select(e => e.Message).ToList(), "");
        if (result.Action is HelpAction)
        {
            using var help = new StringWriter(CultureInfo.InvariantCulture);
            result.Invoke(new InvocationConfiguration { Output = help });
            return new LaunchRequest(LaunchAction.Help, new LaunchOptions(), [], help.ToString());
        }
        if (result.Action is not null && root.Options.OfType<VersionOption>().Any(o => result.GetResult(o) is not null))
            return new LaunchRequest(LaunchAction.Version, new LaunchOptions(), [], $"{ProgramName} {Version}");

        var options = new LaunchOptions
        {
            Seed = SeedOf(result.GetValue(seed)),
            DataDir = result.GetValue(dataDir),
            Width = NumberOf(result.GetValue(width)) ?? LaunchOptions.DefaultWidth,
            Height = NumberOf(result.GetValue(height)) ?? LaunchOptions.DefaultHeight,
            Scene = result.GetValue(scene),
            Screenshot = result.GetValue(screenshot),
            Frames = NumberOf(result.GetValue(frames)),
            InputScript = result.GetValue(input),
            Record = result.GetValue(record),
            Replay = result.GetValue(replay),
            ContentDir = result.GetValue(content),
            Headless = result.GetValue(headless),
            Debug = result.GetValue(debug),
        };
        var clash = Clash(options);
        if (clash is not null) return new LaunchRequest(LaunchAction.Run, new LaunchOptions(), [clash], "");
        return new LaunchRequest(LaunchAction.Run, options, [], "");
    }

    private static Option<string> WholeNumber(string name, string helpName, int min, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r => Value(r, $"a whole number of at least {min}", v => NumberOf(v) >= min ? v : null),
    };

    private static ulong? SeedOf(string? text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    private static int? NumberOf(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;

    // An empty name would quietly mean "here" (the working folder) or nothing at all.
    private static Option<string> Text(string name, string helpName, string what, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = r => Value(r, what, v => string.IsNullOrWhiteSpace(v) ? null : v),
    };

    /// <summary>The option's text when <paramref name="check"/> accepts it (returns it), else an error naming what it needs.</summary>
    private static string? Value(ArgumentResult r, string what, Func<string, string?> check)
    {
        var name = (r.Parent as OptionResult)?.Option.Name ?? r.Argument.Name;
        if (r.Tokens.Count == 0)
        {
            r.AddError($"{name} needs {what}");
            return default;
        }
        var text = r.Tokens[0].Value;
        var value = check(text);
        if (value is null) r.AddError($"{name} needs {what}, not '{text}'");
        return value;
    }
}
