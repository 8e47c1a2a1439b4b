/*
 * Checks how AdSettings.Load merges defaults, the settings file and environment variables, and
 * what it reports when a value or the whole file is unusable. Most tests go through LoadMade,
 * which prepares a file in a temporary folder, passes the environment as a lookup function and
 * collects the warnings in a list, so the process's real variables play no part. Two tests run the
 * game through AdDriver instead, to follow the settings into the log, the data folder and a paid
 * video. Results are compared by value with a fresh AdSettings.
 */
using Kestrune.Game.Ads;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Ads;

/// <summary>The ad settings: file, environment, defaults, and what a bad value does.</summary>
public class AdSettingsTests
{
    /// <summary>
    /// Has 64 characters and differs from the default key, so a test can tell which of the two was
    /// used.
    /// </summary>
    private const string Key = "Zq8wXe7rCt6yVu5iBo4pNa3sMd2fLg1hKj0kJl9zHx8cGv7bFn6mDq5wSe4rAt3y";

    /// <summary>
    /// A null file means that no file is written, which is not the same as an empty one.
    /// </summary>
    private static (AdSettings, List<string>) Load(string? file, Dictionary<string, string>? env = null) =>
        LoadMade(file is null ? null : path => File.WriteAllText(path, file), env).Item1;

    /// <summary>
    /// The make action runs before loading and may put anything at the path, even something that is
    /// not a file. The folder is disposed on return, so the returned path serves for comparing with
    /// warning text, not for reading.
    /// </summary>
    private static ((AdSettings, List<string>), string Path) LoadMade(Action<string>? make, Dictionary<string, string>? env = null)
    {
        using var folder = new TempDataFolder();
        var path = folder.File(AdSettings.FileName);
        make?.Invoke(path);
        var warnings = new List<string>();
        // A name missing from env gives null, as an unset variable would.
        var s = AdSettings.Load(folder.Folder, name => env is not null && env.TryGetValue(name, out var v) ? v : null, warnings.Add);
        return ((s, warnings), path);
    }

    [Fact]
    public void Without_file_or_environment_the_defaults_hold()
    {
        var (s, warnings) = Load(null);
        Assert.Empty(warnings);
        Assert.Equal(new AdSettings(), s);
        // The comparison above sets defaults against defaults and would not notice a changed one,
        // so these values are pinned here.
        Assert.Equal("Vt3nRa7bMc2eLq9sWd5fHk1gJp6uXy8zNo4iTe0rBv3mQa7cSd2fGh9jKl5wPx1y", s.MediaKey);
        Assert.True(s.RewardVerdict);
        Assert.Null(s.LoadErrorCode);
    }

    [Fact]
    public void The_file_sets_values_and_the_environment_wins_over_it()
    {
        // mediaId is in both sources and must come out as 1112223, not 7654321. Values named in
        // one source alone are kept from there, "on" counts as true, and a negative error code is
        // accepted.
        var (s, warnings) = Load(
            "{\"mediaId\":\"7654321\",\"mediaKey\":\"" + Key + "\",\"rewardSpaceId\":123456789,\"videoSeconds\":2.5,\"videoError\":true}",
            new() { ["KESTRUNE_AD_MEDIA_ID"] = "1112223", ["KESTRUNE_AD_CALLBACKS_OFF_MAIN_THREAD"] = "on", ["KESTRUNE_AD_LOAD_ERROR_CODE"] = "-3" });
        Assert.Empty(warnings);
        Assert.Equal(("1112223", Key, 123456789, 2.5f, true, true, -3), (s.MediaId, s.MediaKey, s.RewardSpaceId, s.VideoSeconds, s.VideoError, s.CallbacksOffMainThread, s.LoadErrorCode));
    }

    /// <summary>
    /// The first rows spoil a single setting or its name; the last two make the whole file
    /// unusable, once with valid JSON of the wrong shape and once with text that breaks off. No row
    /// holds a good value, so the full defaults are expected each time.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "{\"mediaId\":\"12a4\"}", "'mediaId' is not valid" },
        { "{\"mediaKey\":\"has space " + Key + "\"}", "'mediaKey' is not valid" },
        { "{\"rewardSpaceId\":0}", "'rewardSpaceId' is not valid" },
        { "{\"videoSeconds\":0}", "'videoSeconds' is not valid" },
        { "{\"initSeconds\":-1}", "'initSeconds' is not valid" },
        { "{\"rewardVerdict\":\"maybe\"}", "'rewardVerdict' is not valid" },
        { "{\"videoError\":[true]}", "'videoError' is neither text" },
        { "{\"mediaKy\":\"x\"}", "unknown setting 'mediaKy'" },
        { "[1,2]", "is not a JSON object" },
        { "{\"mediaId\":", "cannot be used" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_value_is_reported_by_name_and_the_default_kept(string file, string warning)
    {
        var (s, warnings) = Load(file);
        Assert.Contains(warnings, w => w.Contains(warning));
        Assert.Equal(new AdSettings(), s);
    }

    [Fact]
    public void A_rejected_key_is_not_repeated_in_the_warning()
    {
        var bad = Key + "!";
        var (s, warnings) = Load(null, new() { ["KESTRUNE_AD_MEDIA_KEY"] = bad });
        Assert.Equal(new AdSettings().MediaKey, s.MediaKey);
        var warning = Assert.Single(warnings);
        Assert.Contains("KESTRUNE_AD_MEDIA_KEY", warning);
        // Twelve characters are enough to catch a partly printed key, while a mask showing the
        // first four would still pass.
        Assert.DoesNotContain(Key[..12], warning);
    }

    [Fact]
    public void The_issued_values_never_reach_the_log_or_another_file_in_full()
    {
        // The short times keep start-up, load and video brief.
        var settings = "{\"mediaId\":\"7654321\",\"mediaKey\":\"" + Key + "\",\"rewardSpaceId\":123456789,"
            + "\"initSeconds\":0.1,\"loadSeconds\":0.1,\"videoSeconds\":0.5}";
        using var a = new AdDriver(settings).OnCharacterScreen();
        a.OpenAndLoad();
        a.PlayToEnd();
        // Proves that the load, the video and the reward all ran, so the searches below cover the
        // log lines of a complete round.
        Assert.Equal(2000, a.Coins);
        Assert.Equal(("7654321", Key, 123456789), (a.Ads.settings.MediaId, a.Ads.settings.MediaKey, a.Ads.PORTRAIT_REWARD_ID));

        // The key is searched for by its first 16 characters, so a truncated copy is found as
        // well.
        string[] secrets = ["7654321", Key[..16], "123456789"];
        Assert.All(a.Log.Lines, l => Assert.All(secrets, x => Assert.DoesNotContain(x, l)));
        // The masked form is the first four characters and the length.
        Assert.Contains(a.Log.Lines, l => l.Contains("Zq8w***(64)"));
        foreach (var file in Directory.GetFiles(a.S.Harness.Data.Path))
        {
            // The settings file is where these values belong, so it is left out of the search.
            if (Path.GetFileName(file) == AdSettings.FileName) continue;
            var text = File.ReadAllText(file);
            Assert.All(secrets, x => Assert.DoesNotContain(x, text));
        }
        // The text form must be masked too, because the warning for an unusable file ends with it.
        Assert.DoesNotContain(Key[..16], a.Ads.settings.ToString());
    }
    // How each unusable file is made where ads.json should be, and what the log line says of it.
    public static TheoryData<string, string> UnusableFiles() => new()
    {
        { "a folder", "it is a folder, not a file" },
        { "a pipe", "it is a pipe, not a file" },
        { "a lone surrogate in a text", "not valid Unicode" },
        { "a lone surrogate in a name", "not valid Unicode" },
        { "a lone surrogate after good values", "not valid Unicode" },
        { "bytes that are not UTF-8", "" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_file_that_cannot_be_used_is_refused_by_its_path_and_the_defaults_named(string what, string why)
    {
        var ((s, warnings), path) = LoadMade(p =>
        {
            switch (what)
            {
                case "a folder": SpecialFiles.Make(SpecialFiles.Kind.Folder, p); break;
                // Opening a pipe for reading normally blocks until there is a writer, so loading
                // has to recognise it without waiting for content.
                case "a pipe": SpecialFiles.Make(SpecialFiles.Kind.Fifo, p); break;
                // The doubled backslash puts a JSON escape in the file: its bytes are plain ASCII,
                // and the fault appears when the escape is decoded to half a surrogate pair.
                case "a lone surrogate in a text": File.WriteAllText(p, "{\"loadErrorMessage\": \"no fill \\ud83d\"}"); break;
                case "a lone surrogate in a name": File.WriteAllText(p, "{\"\\udc00loadErrorCode\": 3}"); break;
                // The valid loadErrorCode comes first and must still be dropped: a file refused
                // for its encoding contributes nothing.
                case "a lone surrogate after good values": File.WriteAllText(p, "{\"loadErrorCode\": 3, \"mediaId\": \"12\\ud800\"}"); break;
                // 0xC3 starts a two-byte sequence that 0x28 cannot continue. This row's expected
                // reason is empty, which matches any text, so just the start and end of the
                // warning are checked.
                default: File.WriteAllBytes(p, [(byte)'{', 0xC3, 0x28, (byte)'}']); break;
            }
        });

        Assert.Equal(new AdSettings(), s);
        var warning = Assert.Single(warnings);
        Assert.StartsWith($"ads: {path} cannot be used (", warning);
        Assert.Contains(why, warning);
        Assert.EndsWith("); the defaults are used: " + new AdSettings(), warning);
    }

    [Fact]
    public void A_lone_surrogate_in_the_file_leaves_the_game_playing_with_the_defaults_and_a_video_still_pays()
    {
        // If the error code were kept from the refused file, the load would not be expected to
        // succeed; OpenAndLoad waits for the loaded text, so reaching the payout shows it was
        // dropped.
        using var a = new AdDriver("{\"loadErrorCode\": 40020, \"loadErrorMessage\": \"no fill \\ud83d\"}").OnCharacterScreen();
        a.OpenAndLoad();
        a.PlayToEnd();
        Assert.Equal(2000, a.Coins);
        Assert.Contains(a.Log.Lines, l => l.StartsWith($"ads: {a.S.Harness.Data.File(AdSettings.FileName)} cannot be used (", StringComparison.Ordinal));
    }

    /// <summary>
    /// A null counts as not set: the default or the environment supplies the value, and the third
    /// column is how the log prints it, masked for the key and the id.
    /// </summary>
    public static TheoryData<string, string?, string> NullValues() => new()
    {
        { "loadErrorCode", null, "none" },
        { "loadErrorMessage", null, "none" },
        { "videoSeconds", null, "6 s" },
        { "rewardVerdict", null, "true" },
        { "mediaKey", null, "Vt3n***(64)" },
        // The environment still wins, and the line names what it set.
        { "mediaId", "KESTRUNE_AD_MEDIA_ID=1112223", "***(7)" },
        { "videoError", "KESTRUNE_AD_VIDEO_ERROR=on", "true" },
    };

    [Theory]
    [MemberData(nameof(NullValues))]
    public void A_null_value_is_logged_by_file_and_field_with_the_value_used(string key, string? variable, string used)
    {
        var env = variable is null ? null : new Dictionary<string, string> { [variable.Split('=')[0]] = variable.Split('=')[1] };
        // Doubled braces are literal ones, giving for example {"videoSeconds": null,
        // "initSeconds": 2}. The second setting shows that a null does not stop the rest of the
        // file from being read.
        var ((s, warnings), path) = LoadMade(p => File.WriteAllText(p, $"{{\"{key}\": null, \"initSeconds\": 2}}"), env);

        Assert.Equal($"ads: {path}: '{key}' is null; the value used is {used}", Assert.Single(warnings));
        Assert.Equal(2f, s.InitSeconds);
        // With a variable set, one more field may differ from the defaults, so the full comparison
        // is made without one.
        if (variable is null) Assert.Equal(new AdSettings { InitSeconds = 2f }, s);
    }
}
