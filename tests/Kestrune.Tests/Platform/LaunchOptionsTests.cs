/*
 * Checks how command line arguments become LaunchOptions. LaunchCommandLine.Read returns a request
 * with an action, options, errors and text, while LaunchOptions.Parse returns the options or
 * throws. Reading has two paths: ReadPlain handles the usual lines and returns null for others,
 * and ReadFully is the complete parser. The later tests hold both paths to the same answer, with
 * Split turning a line of text into arguments and AssertSame comparing two requests.
 */
using Kestrune.Platform;

namespace Kestrune.Tests.Platform;

public class LaunchOptionsTests
{
    /// <summary>
    /// Options are compared by value as a whole, so an option that set the wrong property would
    /// fail too. Some names differ between the two sides: --input fills InputScript and --content
    /// fills ContentDir. No arguments at all must give the defaults.
    /// </summary>
    [Fact]
    public void Every_option_is_read()
    {
        var o = LaunchOptions.Parse(["--seed", "12", "--data-dir", "d", "--screenshot", "s.png", "--frames", "30", "--width", "600", "--height", "1000", "--input", "i.txt", "--scene", "GameScene", "--content", "tuned", "--debug"]);
        Assert.Equal(new LaunchOptions { Seed = 12, DataDir = "d", Screenshot = "s.png", Frames = 30, Width = 600, Height = 1000, InputScript = "i.txt", Scene = "GameScene", ContentDir = "tuned", Debug = true }, o);
        Assert.Equal(new LaunchOptions(), LaunchOptions.Parse([]));
    }

    [Fact]
    public void A_value_may_follow_an_equals_sign_and_a_name_may_start_with_an_at_sign()
    {
        var o = LaunchOptions.Parse(["--width=700", "--data-dir", "@saves"]);
        Assert.Equal(new LaunchOptions { Width = 700, DataDir = "@saves" }, o);
    }

    /// <summary>
    /// 18446744073709551616 is 2^64, one more than an unsigned 64-bit number can hold, and
    /// 99999999999 is too large for a 32-bit one. Blank values are refused as well as malformed
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "18446744073709551616")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "10")]
    [InlineData("--height", "99999999999")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--input", "")]
    [InlineData("--content", " ")]
    [InlineData("--bogus", "1")]
    public void Bad_options_are_reported_by_name(string option, string value)
    {
        // The same input is tried both ways: Read collects the problem in its errors, and Parse
        // turns it into an ArgumentException.
        var request = LaunchCommandLine.Read([option, value]);
        Assert.Contains(option, request.Errors[0]);
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse([option, value]));
    }

    [Theory]
    [InlineData("--seed")]
    [InlineData("--data-dir")]
    [InlineData("--width")]
    public void An_option_without_its_value_is_an_error(string option)
    {
        Assert.Contains(option, Assert.Single(LaunchCommandLine.Read([option]).Errors));
        // Giving an option twice is an error too; neither the first nor the last value wins
        // silently.
        Assert.NotEmpty(LaunchCommandLine.Read(["--seed", "1", "--seed", "2"]).Errors);
    }

    /// <summary>
    /// The rows are split at plain spaces, so none may hold a quoted value. The last row is a lone
    /// --replay without its file, for which the message only has to name the option.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--headless only goes with --replay")]
    [InlineData("--replay r.replay --input i.txt", "--replay plays the recorded input")]
    [InlineData("--replay r.replay --record s.replay", "--replay and --record cannot be used together")]
    [InlineData("--replay", "--replay")]
    public void Replay_options_that_do_not_go_together_are_refused(string line, string message)
    {
        var request = LaunchCommandLine.Read(line.Split(' '));
        Assert.Contains(request.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Record_replay_and_headless_are_read()
    {
        Assert.Equal("a.replay", LaunchOptions.Parse(["--record", "a.replay"]).Record);
        var o = LaunchOptions.Parse(["--replay", "b.replay", "--headless"]);
        Assert.Equal(("b.replay", true), (o.Replay, o.Headless));
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_lists_every_option_on_a_line_of_its_own(string flag)
    {
        var request = LaunchCommandLine.Read([flag]);
        Assert.Equal(LaunchAction.Help, request.Action);
        Assert.Empty(request.Errors);
        var described = OptionLines(request.Text);
        // The comparison below works in both directions: an option missing from the help fails,
        // and so does one that the help lists and this array lacks. A new option has to be added
        // here.
        string[] options = ["--seed", "--data-dir", "--width", "--height", "--scene", "--screenshot", "--frames", "--input", "--record", "--replay", "--content", "--headless", "--debug", "--help", "--version"];
        Assert.Equal(options.Order(), described.Keys.Where(k => k.StartsWith("--", StringComparison.Ordinal)).Order());
        Assert.All(described, d => Assert.True(d.Value.Length > 10, $"'{d.Key}' has no description on its line"));
    }

    /// <summary>Option lines of a help text ("  -h, --help <X>  what it does"): each name with the rest of its line.</summary>
    private static Dictionary<string, string> OptionLines(string help)
    {
        var map = new Dictionary<string, string>();
        foreach (var line in help.Split('\n'))
        {
            var t = line.Trim();
            if (!t.StartsWith('-')) continue;
            // Two spaces in a row separate the names from the description, as a single space may
            // stand inside "--help <X>". Without such a gap the result is -1, which the next line
            // catches before the slices use it.
            var gap = t.IndexOf("  ", StringComparison.Ordinal);
            Assert.True(gap > 0, $"an option line without a description: '{line}'");
            // "-h, --help <X>" gives the keys "-h" and "--help", both with the same description.
            // Add throws on a key already present, so an option listed twice fails the test.
            foreach (var name in t[..gap].Split(", "))
                map.Add(name.Split(' ')[0], t[gap..].Trim());
        }
        return map;
    }

    [Fact]
    public void Version_prints_the_programs_name_and_version()
    {
        var request = LaunchCommandLine.Read(["--version"]);
        Assert.Equal(LaunchAction.Version, request.Action);
        Assert.Equal($"kestrune {LaunchCommandLine.Version}", request.Text);
        // The pattern is anchored only at the start, so text may follow the three numbers.
        Assert.Matches(@"^\d+\.\d+\.\d+", LaunchCommandLine.Version);
    }
    // Command lines the quick reading takes: it must read each exactly as the full parser does.
    [Theory]
    [InlineData("")]
    [InlineData("--frames 1 --data-dir /tmp/x")]
    [InlineData("--seed 0 --width 100 --height +960 --frames 3")]
    [InlineData("--seed 18446744073709551615 --debug")]
    [InlineData("--screenshot s.png --frames 60 --seed 7 --scene GameScene --data-dir 'a b'")]
    [InlineData("--input i.txt --record r.replay --width 600")]
    [InlineData("--replay r.replay --headless")]
    [InlineData("--content tuned --seed 3")]
    [InlineData("--data-dir /?x --scene [x] --screenshot h")]
    public void The_usual_command_line_is_read_without_the_parser_exactly_as_the_parser_reads_it(string line)
    {
        var args = Split(line);
        var quick = LaunchCommandLine.ReadPlain(args);
        // Null would mean that the quick reading gave up. The rows reach its edges: a "+" sign,
        // the largest 64-bit seed, an empty line, and values such as "/?x" that only resemble a
        // help switch.
        Assert.NotNull(quick);
        AssertSame(LaunchCommandLine.ReadFully(args), quick);
    }

    // Anything unusual is left to the full parser, which explains it; the result is the parser's.
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("/?")]
    [InlineData("--version")]
    [InlineData("--bogus 1")]
    [InlineData("--bogus")]
    [InlineData("--width=700")]
    [InlineData("--width 99")]
    [InlineData("--frames 0")]
    [InlineData("--seed -4")]
    [InlineData("--seed x")]
    [InlineData("--seed 1 --seed 2")]
    [InlineData("--debug --debug")]
    [InlineData("--debug true")]
    [InlineData("--width")]
    [InlineData("--data-dir ''")]
    [InlineData("--data-dir ' '")]
    [InlineData("--data-dir --debug")]
    [InlineData("--data-dir /?")]
    [InlineData("--data-dir /h")]
    [InlineData("--data-dir @saves")]
    [InlineData("--scene a b")]
    [InlineData("--headless")]
    [InlineData("--replay r.replay --input i.txt")]
    [InlineData("--replay r.replay --record s.replay")]
    [InlineData("-- --debug")]
    public void An_unusual_command_line_goes_to_the_full_parser(string line)
    {
        var args = Split(line);
        Assert.Null(LaunchCommandLine.ReadPlain(args));
        AssertSame(LaunchCommandLine.ReadFully(args), LaunchCommandLine.Read(args));
    }

    /// <summary>
    /// The actual request may be null because ReadPlain can return null; that is ruled out first.
    /// Options and errors are compared by content.
    /// </summary>
    private static void AssertSame(LaunchRequest expected, LaunchRequest? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.Action, actual.Action);
        Assert.Equal(expected.Options, actual.Options);
        Assert.Equal(expected.Errors, actual.Errors);
        Assert.Equal(expected.Text, actual.Text);
    }

    /// <summary>Words split at spaces; 'quoted words' stay one (and '' is an empty one).</summary>
    private static string[] Split(string line)
    {
        // An empty line gives an empty array. "--data-dir 'a b'" gives two words, and "''" gives
        // one empty word because the slice between the quotes has no characters.
        var words = new List<string>();
        for (var i = 0; i < line.Length;)
        {
            if (line[i] == ' ') { i++; continue; }
            // A quote counts only at the start of a word and needs its closing partner; without
            // one, IndexOf gives -1 and the slice throws.
            if (line[i] == '\'')
            {
                var end = line.IndexOf('\'', i + 1);
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            var stop = line.IndexOf(' ', i);
            // The last word has no space after it, so it runs to the end of the line.
            if (stop < 0) stop = line.Length;
            words.Add(line[i..stop]);
            i = stop;
        }
        return words.ToArray();
    }
}
