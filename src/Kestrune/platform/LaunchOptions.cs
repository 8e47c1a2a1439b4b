namespace Kestrune.Platform;

/// <summary>What the command line asks for. Unknown options are an error, reported by name.</summary>
public sealed record LaunchOptions
{
    public ulong? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>A file of scripted input events (see the desktop README section), for repeatable window tests.</summary>
    public string? InputScript { get; init; }
    public string? Scene { get; init; }
    /// <summary>Debug keys and diagnostic log lines, for developers only.</summary>
    public bool Debug { get; init; }

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Int(int min)
            {
                var v = Value();
                if (!int.TryParse(v, out var n) || n < min) throw new ArgumentException($"{a} needs a whole number of at least {min}, not '{v}'");
                return n;
            }
            o = a switch
            {
                "--seed" => o with { Seed = ulong.TryParse(Value(), out var s) ? s : throw new ArgumentException($"--seed needs a non-negative whole number, not '{args[i]}'") },
                "--data-dir" => o with { DataDir = Value() },
                "--screenshot" => o with { Screenshot = Value() },
                "--frames" => o with { Frames = Int(1) },
                "--width" => o with { Width = Int(100) },
                "--height" => o with { Height = Int(100) },
                "--input" => o with { InputScript = Value() },
                "--scene" => o with { Scene = Value() },
                "--debug" => o with { Debug = true },
                _ => throw new ArgumentException($"unknown option '{a}'"),
            };
        }
        return o;
    }
}
