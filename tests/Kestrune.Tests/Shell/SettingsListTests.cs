/*
 * Checks the settings at two levels: as entries of GameSettings.All, read and written against an
 * engine and prefs.json, and as rows of the open panel. The Keys table gives the expected keys,
 * order, changed values and defaults for the first level. For the second, OpenPanel brings up the
 * panel and AssertRowsFit is repeated after scrolling, since a layout that fits at the top may not
 * fit further down.
 */
using System.Numerics;
using System.Text.Json;
using Kestrune.Game.Meta;
using Kestrune.Platform;
using Kestrune.Platform.Storage;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Shell;

/// <summary>The settings as one list: prefs.json keeps the keys and values it always had, and the panel lays out and scrolls every row.</summary>
public class SettingsListTests
{
    /// <summary>Key, the value a change writes, and what the default reads (prefs.json as every earlier version wrote it).</summary>
    public static TheoryData<string, int, int> Keys => new()
    {
        { "AnimationSpeed", 4, 1 },
        { "ScreenShake", 0, 1 },
        { "SoundVolume", 40, 70 },
        { "SoundMuted", 1, 0 },
        { "Fullscreen", 1, 0 },
        { "ShowSeed", 1, 0 },
        { "AutoRestart", 0, 1 },
        { "PreviewTaps", 0, 1 },
    };

    [Fact]
    public void The_list_holds_exactly_the_keys_of_prefs_json_in_the_panels_order_with_a_chinese_label_each()
    {
        // Compares in order, so adding, removing or moving a setting means changing the Keys table
        // as well.
        Assert.Equal(Keys.Select(k => (string)k.Data.Item1), GameSettings.All.Select(e => e.Key));
        // One character above U+2E80, where Unicode's East Asian blocks begin, is enough, so a
        // label may also contain Latin letters or digits.
        Assert.All(GameSettings.All, e => Assert.Contains(e.Label, c => c > 0x2E80));
        Assert.Equal("失败后自动重新开始", GameSettings.Find("AutoRestart")!.Label);
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_setting_reads_its_default_writes_its_key_and_reads_it_back_in_a_new_game(string key, int changed, int fallback)
    {
        using var data = new TempDataFolder();
        // The entry is shared by both games: it is handed the engine at each call, so the value
        // read later must come from the second game.
        var entry = GameSettings.Find(key)!;
        using (var h = new GameHarness(toTheRun: false, data: data))
        {
            h.Host.Frames(2);
            Assert.Equal(fallback, entry.Value(h.Engine));
            entry.Set(h.Engine, changed);
            Assert.Equal(changed, entry.Value(h.Engine));
        }
        // The file says it under the same key, with the same number.
        using (var doc = JsonDocument.Parse(File.ReadAllText(data.File(KeyValueStore.DefaultFileName))))
            Assert.Equal(changed, doc.RootElement.GetProperty(key).GetInt32());
        using (var h = new GameHarness(toTheRun: false, data: data))
        {
            // A new game on the same folder has to load the number at start; nothing sets it here.
            h.Host.Frames(2);
            Assert.Equal(changed, entry.Value(h.Engine));
        }
    }

    /// <summary>
    /// Three kinds of repair: a speed that is not offered falls back to 1, a switch takes a nonzero
    /// number such as 7 as on, and a volume is brought to the nearer end, 250 to 100 and -5 to 0.
    /// </summary>
    [Theory]
    [InlineData("AnimationSpeed", 3, 1)]
    [InlineData("AnimationSpeed", -4, 1)]
    [InlineData("ShowSeed", 7, 1)]
    [InlineData("SoundVolume", 250, 100)]
    [InlineData("SoundVolume", -5, 0)]
    public void A_stored_number_outside_the_settings_range_reads_as_the_game_always_read_it(string key, int stored, int reads)
    {
        using var data = new TempDataFolder();
        new KeyValueStore(data.Folder).SetInt(key, stored);
        using var h = new GameHarness(toTheRun: false, data: data);
        h.Host.Frames(2);
        Assert.Equal(reads, GameSettings.Find(key)!.Value(h.Engine));
    }

    private static SettingsPanel OpenPanel(GameHarness h)
    {
        h.Host.Frames(2);
        h.Host.PressKey(Key.O);
        h.Host.Frame();
        var p = SettingsPanel.Current!;
        Assert.True(p.IsOpen);
        return p;
    }

    /// <summary>Every row shown lies on the panel between its title and its close button, and no two overlap.</summary>
    private static void AssertRowsFit(SettingsPanel p)
    {
        var top = SettingsPanel.PanelCenter.Y - 286 + 28;
        var close = p.closeButton.GameObject.Position.Y - 30;
        var shown = GameSettings.All.Select(e => p.RowObject(e.Key)!).Where(r => r.ActiveInHierarchy).ToList();
        // Without this count, a panel that showed no rows would pass every check below.
        Assert.Equal(Math.Min(SettingsPanel.VisibleRows, GameSettings.All.Length), shown.Count);
        foreach (var row in shown)
        {
            // A row is taken as 52 high, 26 to each side of its centre, and both edges must lie
            // within the limits.
            Assert.InRange(row.Position.Y - 26, top, close);
            Assert.InRange(row.Position.Y + 26, top, close);
        }
        var ys = shown.Select(r => r.Position.Y).Order().ToList();
        // Sorted centres must be at least one row height apart: rows at 300 and 352 just touch and
        // pass, while 300 and 351 overlap.
        for (var i = 1; i < ys.Count; i++) Assert.True(ys[i] - ys[i - 1] >= 52, "two rows overlap");
    }

    [Fact]
    public void More_rows_than_fit_scroll_by_the_wheel_and_every_row_shown_stays_clear_of_the_close_button()
    {
        using var h = new GameHarness(toTheRun: false);
        var p = OpenPanel(h);
        Assert.True(GameSettings.All.Length > SettingsPanel.VisibleRows, "the list no longer needs scrolling; this test shows nothing");
        AssertRowsFit(p);
        Assert.False(p.RowObject("AutoRestart")!.ActiveInHierarchy);
        // Turned towards the user: down the list, to its end and no further.
        for (var i = 0; i < 5; i++)
        {
            // One notch per frame, with the layout checked at each stop and not just at the two
            // ends. Notches beyond the end must leave Scroll at MaxScroll.
            h.Engine.Input.Enqueue(InputEvent.Wheel(-1));
            h.Host.Frame();
            AssertRowsFit(p);
        }
        Assert.Equal(p.MaxScroll, p.Scroll);
        Assert.True(p.RowObject("AutoRestart")!.ActiveInHierarchy);
        Assert.False(p.RowObject("AnimationSpeed")!.ActiveInHierarchy);
        // The last row's switch works from there.
        h.Host.Click(p.autoRestartButton.GameObject.Position);
        Assert.False(GameSettings.AutoRestart(h.Engine.Prefs));
        // A single event of three notches, the other way, must bring the list back to its top.
        h.Engine.Input.Enqueue(InputEvent.Wheel(3));
        h.Host.Frame();
        Assert.Equal(0, p.Scroll);
    }

    [Fact]
    public void The_keyboard_ring_walks_down_to_the_last_row_and_back_up_the_rows_scrolling_with_it()
    {
        using var h = new GameHarness(toTheRun: false);
        var p = OpenPanel(h);
        var focus = h.Engine.Input.Focus;
        var reached = new List<string>();
        // The limit of 20 ends the loop if the focus never arrives; the assertion after it then
        // reports the failure.
        for (var i = 0; i < 20 && focus.FocusedElement != p.autoRestartButton; i++)
        {
            h.Host.PressKey(Key.Down);
            h.Host.Frame();
            // A control's parent is its row, so this records the rows the focus passed through.
            if (focus.FocusedElement is { } e) reached.Add(e.GameObject.Parent!.Name);
        }
        Assert.Same(p.autoRestartButton, focus.FocusedElement);
        Assert.True(p.autoRestartButton.IsLive);
        AssertRowsFit(p);
        // Enter on it switches it, as a click would.
        h.Host.PressKey(Key.Enter);
        h.Host.Frame();
        Assert.False(GameSettings.AutoRestart(h.Engine.Prefs));
        // Any control in the speed row will do, since moving up need not land on a particular
        // speed button.
        for (var i = 0; i < 20 && focus.FocusedElement != p.speedButtons[^1] && focus.FocusedElement?.GameObject.Parent?.Name != "Row_AnimationSpeed"; i++)
        {
            h.Host.PressKey(Key.Up);
            h.Host.Frame();
        }
        Assert.Equal("Row_AnimationSpeed", focus.FocusedElement?.GameObject.Parent?.Name);
        Assert.Equal(0, p.Scroll);
        // ShowSeed comes just before AutoRestart in the list, so the focus must have walked
        // through the rows and not jumped to its goal from elsewhere in the ring.
        Assert.Contains("Row_ShowSeed", reached);
    }
}
