/*
 * Checks how AdSettings.Load merges defaults, a JSON file and environment variables, and that the
 * issued values stay out of logs and other files. The Load helper writes the file into a temporary
 * folder, answers environment lookups from a dictionary and collects the warnings, so these cases
 * do not depend on the machine. The last test instead plays a whole video through AdDriver and
 * then searches everything that was written.
 */
using Kestrune.Game.Ads;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Ads;

/// <summary>The ad settings: file, environment, defaults, and what a bad value does.</summary>
public class AdSettingsTests
{
    /// <summary>
    /// A well-formed key that differs from the default, so a test can tell whether the supplied key
    /// was taken.
    /// </summary>
    private const string Key = "Zq8wXe7rCt6yVu5iBo4pNa3sMd2fLg1hKj0kJl9zHx8cGv7bFn6mDq5wSe4rAt3y";

    private static (AdSettings, List<string>) Load(string? file, Dictionary<string, string>? env = null)
    {
        using var folder = new TempDataFolder();
        if (file is not null) File.WriteAllText(folder.File(AdSettings.FileName), file);
        var warnings = new List<string>();
        // A name missing from the dictionary gives null, which Load takes as not set. The folder
        // is deleted on return, but by then the settings have been read.
        var s = AdSettings.Load(folder.Folder, name => env is not null && env.TryGetValue(name, out var v) ? v : null, warnings.Add);
        return (s, warnings);
    }

    [Fact]
    public void Without_file_or_environment_the_defaults_hold()
    {
        var (s, warnings) = Load(null);
        Assert.Empty(warnings);
        Assert.Equal(new AdSettings(), s);
        Assert.Equal("Vt3nRa7bMc2eLq9sWd5fHk1gJp6uXy8zNo4iTe0rBv3mQa7cSd2fGh9jKl5wPx1y", s.MediaKey);
        Assert.True(s.RewardVerdict);
        Assert.Null(s.LoadErrorCode);
    }

    [Fact]
    public void The_file_sets_values_and_the_environment_wins_over_it()
    {
        // mediaId is given in both places, and 1112223 from the environment replaces 7654321 from
        // the file. The environment holds only text, so "on" has to become true and "-3" a number.
        // A null loadErrorMessage is accepted without a warning.
        var (s, warnings) = Load(
            "{\"mediaId\":\"7654321\",\"mediaKey\":\"" + Key + "\",\"rewardSpaceId\":123456789,\"videoSeconds\":2.5,\"videoError\":true,\"loadErrorMessage\":null}",
            new() { ["KESTRUNE_AD_MEDIA_ID"] = "1112223", ["KESTRUNE_AD_CALLBACKS_OFF_MAIN_THREAD"] = "on", ["KESTRUNE_AD_LOAD_ERROR_CODE"] = "-3" });
        Assert.Empty(warnings);
        Assert.Equal(("1112223", Key, 123456789, 2.5f, true, true, -3), (s.MediaId, s.MediaKey, s.RewardSpaceId, s.VideoSeconds, s.VideoError, s.CallbacksOffMainThread, s.LoadErrorCode));
    }

    /// <summary>
    /// The cases cover malformed text, numbers out of range (0 is refused for a space id and a
    /// video length), a wrong JSON type, a misspelt name, a root that is not an object, and JSON
    /// that breaks off.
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
        { "{\"mediaId\":", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_value_is_reported_by_name_and_the_default_kept(string file, string warning)
    {
        var (s, warnings) = Load(file);
        Assert.Contains(warnings, w => w.Contains(warning));
        // Comparing the whole settings shows that a bad entry changes nothing else and that even
        // unreadable JSON does not throw.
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
        // Looking for just the first 12 characters also catches a warning that quotes the key
        // shortened.
        Assert.DoesNotContain(Key[..12], warning);
    }

    [Fact]
    public void The_issued_values_never_reach_the_log_or_another_file_in_full()
    {
        // The short times keep the run brief while still passing through initialisation, loading
        // and playback.
        var settings = "{\"mediaId\":\"7654321\",\"mediaKey\":\"" + Key + "\",\"rewardSpaceId\":123456789,"
            + "\"initSeconds\":0.1,\"loadSeconds\":0.1,\"videoSeconds\":0.5}";
        using var a = new AdDriver(settings).OnCharacterScreen();
        a.OpenAndLoad();
        a.PlayToEnd();
        // The payment proves that the whole sequence ran, so the searches below cover the log of a
        // complete video.
        Assert.Equal(2000, a.Coins);
        Assert.Equal(("7654321", Key, 123456789), (a.Ads.settings.MediaId, a.Ads.settings.MediaKey, a.Ads.PORTRAIT_REWARD_ID));

        // A prefix of 16 characters catches a truncated key too, yet lets through the masked form
        // checked below, which shows four characters and the length.
        string[] secrets = ["7654321", Key[..16], "123456789"];
        Assert.All(a.Log.Lines, l => Assert.All(secrets, x => Assert.DoesNotContain(x, l)));
        Assert.Contains(a.Log.Lines, l => l.Contains("Zq8w***(64)"));
        foreach (var file in Directory.GetFiles(a.S.Harness.Data.Path))
        {
            // The settings file holds the values by design, so it is the one file left out.
            if (Path.GetFileName(file) == AdSettings.FileName) continue;
            var text = File.ReadAllText(file);
            Assert.All(secrets, x => Assert.DoesNotContain(x, text));
        }
        Assert.DoesNotContain(Key[..16], a.Ads.settings.ToString());
    }
}
