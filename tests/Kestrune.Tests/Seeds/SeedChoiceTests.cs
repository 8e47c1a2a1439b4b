/*
 * Follows a seed from text or date to the run that uses it. The first tests call SeedText and
 * DailySeed directly with tables of known answers; the later ones drive the character screen
 * through ScreenDriver, start runs and read runSeed and dailyDate from the game. The daily test
 * also reads the run history, which is written in the background, so it waits for the writer
 * before loading. FixedClock stands in for the system clock wherever the date matters.
 */
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Run;
using Kestrune.Game.Seeds;
using Kestrune.Platform;
using Kestrune.Tests.Screens;

namespace Kestrune.Tests.Seeds;

/// <summary>The seed of the next run, typed into the character screen, and the daily challenge's.</summary>
public class SeedChoiceTests
{
    /// <summary>
    /// The upper limits sit side by side: 18446744073709551615 is the largest ulong and passes, one
    /// more still has twenty digits and is too large, and a text of twenty-one digits is refused
    /// for its length instead.
    /// </summary>
    public static TheoryData<string, ulong?, string?> Texts() => new()
    {
        // what the field holds, the seed it gives (null: random), why it is not a seed
        { "", null, null },
        { "   ", null, null },
        { "42", 42UL, null },
        { " 0042 ", 42UL, null },
        { "0", 0UL, null },
        { "18446744073709551615", ulong.MaxValue, null },
        { "12a", null, SeedText.NotDigits },
        { "seed", null, SeedText.NotDigits },
        { "-1", null, SeedText.NotDigits },
        { "1 2", null, SeedText.NotDigits },
        { "1.5", null, SeedText.NotDigits },
        // Full-width digits are digits to Unicode, not to a seed.
        { "１２", null, SeedText.NotDigits },
        { "18446744073709551616", null, SeedText.TooLarge },
        { "99999999999999999999", null, SeedText.TooLarge },
        { "123456789012345678901", null, SeedText.TooLong },
        { new string('7', 32), null, SeedText.TooLong },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_seed_is_digits_only_and_at_most_twenty_of_them_and_nothing_is_random(string text, ulong? seed, string? problem)
    {
        // Blank text succeeds with a null seed, so the return value, and not the null, tells a
        // random seed from a bad one.
        Assert.Equal(problem is null, SeedText.TryRead(text, out var read, out var why));
        Assert.Equal((seed, problem), (read, why));
    }

    public static TheoryData<int, int, int, ulong> Days() => new()
    {
        // The first 8 bytes, little-endian, of SHA-256("kestrune-daily-YYYY-MM-DD"), worked out apart from the game.
        { 2026, 1, 1, 9587658357844097205UL },
        { 2027, 2, 28, 2974932699625221830UL },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_daily_seed_of_a_date_is_the_documented_hash_of_it(int year, int month, int day, ulong seed)
    {
        // Both dates have a one-digit month, so a hashed text without the leading zero, 2026-1-1
        // for 2026-01-01, would give another number.
        Assert.Equal(seed, DailySeed.For(new DateOnly(year, month, day)));
    }

    [Fact]
    public void The_daily_date_is_the_utc_one_whatever_the_time_zone()
    {
        // Late on the 28th in New York is the 1st of March in UTC.
        var clock = new FixedClock(new DateTimeOffset(2027, 2, 28, 23, 30, 0, TimeSpan.FromHours(-5)));
        // 23:30 at five hours behind UTC is 04:30 the next day, and 2027 has no 29th of February.
        Assert.Equal(new DateOnly(2027, 3, 1), DailySeed.Today(clock));
    }

    /// <summary>
    /// Sends one event per Unicode code point, all within a single frame, so the field must take
    /// several characters at once.
    /// </summary>
    private static void Type(ScreenDriver s, string text)
    {
        foreach (var rune in text.EnumerateRunes()) s.Engine.Input.Enqueue(InputEvent.Typed(rune.Value));
        s.Host.Frame();
    }

    [Fact]
    public void A_typed_seed_starts_the_run_with_it_and_only_that_run()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        var field = s.Screen.seedField;
        // Typing goes nowhere until the field is tapped.
        Type(s, "123");
        Assert.Equal("", field.text);
        s.Click(s.Engine.World.Find("SeedField")!);
        Assert.True(field.focused);
        Type(s, "9876x");
        // S would open the statistics; typed into the field it is a character of the seed.
        s.Press(Key.S);
        // A key press and a typed character are separate inputs: S sent as a key adds no text, so
        // the field still reads 9876x while the screen's own shortcut stays silent.
        Assert.Equal(PlayerScene.Name, s.ActiveScene);
        Assert.Equal("9876x", field.text);
        Assert.Equal(SeedText.NotDigits, field.status.Text);
        s.Press(Key.Backspace);
        Assert.Equal("9876", field.text);
        Assert.Equal("使用此种子", field.status.Text);
        s.Press(Key.Enter);
        s.Host.Frames(2);
        Assert.Equal(GameScene.Name, s.ActiveScene);
        Assert.Equal(9876UL, s.Harness.UntilControl().Game.runSeed);
        Assert.Null(s.Harness.Game.dailyDate);
        // Restarts without passing the character screen, where the typed seed was given.
        s.Harness.Game.RestartGameNow();
        // The next run is random again: a restart in place draws on from the run's own source.
        Assert.True(s.Host.RunUntil(() => GameManager.gameManager is { runSeed: not 9876UL, b_control: true }, 5));
    }

    public static TheoryData<string, string> BadFields() => new()
    {
        { "abc", SeedText.NotDigits },
        { "123456789012345678901", SeedText.TooLong },
    };

    [Theory]
    [MemberData(nameof(BadFields))]
    public void A_field_that_is_not_a_seed_keeps_the_run_from_starting_and_says_why(string text, string problem)
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        // Replaces the clipboard source, so the test neither reads nor depends on the machine's
        // real clipboard.
        s.Engine.ReadClipboard = () => text;
        s.Click(s.Engine.World.Find("PasteButton")!);
        Assert.Equal(text, s.Screen.seedField.text);
        s.Click(s.Screen.GameStartButton);
        // Time for a scene change to show, if the refused start had begun one.
        s.Host.Frames(2);
        Assert.Equal(PlayerScene.Name, s.ActiveScene);
        Assert.Equal(problem, s.Screen.seedField.status.Text);
        // The focus returns to the field, so the player can correct the text without tapping it
        // first.
        Assert.True(s.Screen.seedField.focused);
    }

    [Fact]
    public void An_empty_field_is_a_random_seed_as_before()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        Assert.Equal("随机种子", s.Screen.seedField.status.Text);
        // Taken just before the tap: the run's seed is the generator's state at that moment, so a
        // draw between the tap and the start of the run would break the equality.
        var state = s.Engine.Random.State;
        s.Click(s.Screen.GameStartButton);
        Assert.Equal(state, s.Harness.UntilControl().Game.runSeed);
    }

    [Fact]
    public void The_daily_challenge_is_the_day_s_seed_and_the_history_keeps_its_day_and_first_attempt()
    {
        using var s = new ScreenDriver().OnCharacterScreen();
        // Set after the screen is up, so the day has to be read when the challenge starts and not
        // when the screen was built.
        s.Engine.Clock = new FixedClock(new DateTimeOffset(2026, 1, 1, 8, 0, 0, TimeSpan.Zero));
        var history = s.Engine.World.Find(RunHistory.ObjectName)!.GetComponent<RunHistory>()!;
        // Two attempts on one day must get the same seed and date, yet be told apart in the
        // history.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            s.Click(s.Screen.DailyButton);
            var game = s.Harness.UntilControl().Game;
            Assert.Equal(9587658357844097205UL, game.runSeed);
            Assert.Equal("2026-01-01", game.dailyDate);
            game.ExitDungen();
            s.Host.Frames(3);
            Assert.Equal(PlayerScene.Name, s.ActiveScene);
        }
        // And a run that is not the day's.
        s.Click(s.Screen.GameStartButton);
        s.Harness.UntilControl().Game.ExitDungen();
        s.Host.Frames(3);
        // Runs are saved by a background writer; loading before it is idle could miss the last
        // one.
        Assert.True(history.writer!.WaitIdle(TimeSpan.FromSeconds(10)));

        var daily = history.Load(10, daily: true);
        Assert.Equal(2, daily.Recent.Count);
        Assert.All(daily.Recent, r => Assert.Equal("2026-01-01", r.Daily));
        // The newest run comes first, so the day's first attempt is the second entry.
        Assert.Equal([false, true], daily.Recent.Select(r => r.FirstOfDay));
        // Without the daily flag the list and its total leave out the two challenge runs.
        var other = history.Load(10);
        Assert.Equal([null], other.Recent.Select(r => r.Daily));
        Assert.Equal(1, other.Total);
        var day = Assert.Single(history.database!.Days());
        Assert.Equal(("2026-01-01", 2), (day.Date, day.Runs));
    }
}

/// <summary>A clock stopped at one moment.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    /// <summary>
    /// GetUtcNow has to return a time with zero offset, so a moment given in another zone is
    /// converted here.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();
}
