/*
 * Drives the settings panel as a player would, through keys and taps sent to a simulated host, and
 * reads the results from the panel, the engine, the stored preferences and the list of draw
 * commands. On starts a game and walks it to one screen; Panel, Press and Click then work on that
 * game. The panel is reached through the static SettingsPanel.Current, so the helpers speak of the
 * game now running. The restart test ends its first game before it starts a second on the same
 * data folder, which is how it tells a kept setting from a remembered one.
 */
using System.Numerics;
using Kestrune.Game.History;
using Kestrune.Game.Meta;
using Kestrune.Game.Presentation;
using Kestrune.Game.Run;
using Kestrune.Platform;
using Kestrune.Platform.Ui;
using Kestrune.Tests.Support;

namespace Kestrune.Tests.Screens;

/// <summary>The settings panel: where it opens, how it closes, and that every setting is kept, shown and used.</summary>
public class SettingsTests
{
    /// <summary>
    /// A fixed point on the run screen where a tap opens the character panel. Moving the portrait
    /// in the layout breaks the Escape test at its first assertion.
    /// </summary>
    private static readonly Vector2 PortraitCenter = new(86, 858);

    /// <summary>The game on one screen, reached as a player reaches it.</summary>
    private static GameHarness On(string screen, TempDataFolder? data = null)
    {
        // Just the run is reached by the harness itself; for the other screens it stays at the
        // start screen and the switch below does the walking.
        var h = new GameHarness(seed: 41, toTheRun: screen == GameScene.Name, data: data);
        switch (screen)
        {
            // S on the start screen opens the statistics. The frames before it let the start
            // screen come up, and those after it let the scene change take place.
            case StatsScene.Name:
                h.Host.Frames(2);
                h.Host.PressKey(Key.S);
                h.Host.Frames(2);
                break;
            case StartScene.Name:
                h.Host.Frames(2);
                break;
            case PlayerScene.Name:
                h.Host.Frames(2);
                h.Host.Click(StartScene.StartButtonCenter);
                h.Host.Frame();
                break;
            // The run: wait until the player has control, since input sent during the opening
            // would not test what a player can do.
            default:
                h.UntilControl();
                break;
        }
        // A walk that went astray fails here, with both screen names, instead of later as a
        // puzzling panel failure.
        Assert.Equal(screen, h.Engine.Scenes.ActiveScene);
        return h;
    }

    /// <summary>
    /// Read anew at each use and not kept in a field, because a test may run two games in turn.
    /// Without a panel it throws a clear message where a null would fail further on.
    /// </summary>
    private static SettingsPanel Panel => SettingsPanel.Current ?? throw new InvalidOperationException("no settings panel");

    /// <summary>
    /// Runs the frame that handles the key, so callers can assert on the result at once.
    /// </summary>
    private static void Press(GameHarness h, Key key)
    {
        h.Host.PressKey(key);
        h.Host.Frame();
    }

    /// <summary>
    /// Taps the place where the button stands instead of calling its handler, so anything lying
    /// over it would catch the tap. It runs no frame of its own: callers assert right after it and
    /// rely on Host.Click having handled the tap.
    /// </summary>
    private static void Click(GameHarness h, UiButton button)
    {
        Assert.True(button.IsLive, $"{button.GameObject.Name} is not on screen");
        h.Host.Click(button.GameObject.Position);
    }

    /// <summary>
    /// Four screens by two ways give eight cases, and each case goes through four ways of closing.
    /// </summary>
    public static TheoryData<string, string> Openings()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in new[] { StartScene.Name, PlayerScene.Name, GameScene.Name, StatsScene.Name })
            foreach (var way in new[] { "gear", "O" })
                data.Add(screen, way);
        return data;
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_panel_opens_on_every_screen_by_the_gear_or_O_and_closes_every_way(string screen, string way)
    {
        using var h = On(screen);
        // The four closings share one game, so every round after the first also shows that the
        // panel opens again after the previous closing.
        foreach (var close in new[] { "Escape", "O", "close button", "beside the panel" })
        {
            if (way == "gear") Click(h, Panel.gearButton);
            else Press(h, Key.O);
            Assert.True(Panel.IsOpen, $"{way} did not open the panel on {screen}");
            // Drawn above the screen, with its controls.
            Assert.Contains(h.Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == "设置");
            switch (close)
            {
                case "Escape": Press(h, Key.Escape); break;
                case "O": Press(h, Key.O); break;
                case "close button": Click(h, Panel.closeButton); break;
                // A point near the bottom edge, below the panel, where the backdrop takes the tap.
                default: h.Host.Click(new Vector2(270, 940)); break;
            }
            Assert.False(Panel.IsOpen, $"{close} did not close the panel on {screen}");
            // The key or tap that closed the panel must not also act on the screen below, for
            // instance by leaving it.
            Assert.Equal(screen, h.Engine.Scenes.ActiveScene);
        }
    }

    [Fact]
    public void One_panel_serves_every_screen_of_a_game_each_screen_with_its_own_gear_and_the_panel_closed_at_its_start()
    {
        using var h = On(GameScene.Name);
        // These references are kept to compare identity after each load: the panel and its buttons
        // must stay the same objects, while the gear must be a new one.
        var panel = Panel;
        var oldGear = panel.gearButton;
        Press(h, Key.O);
        Assert.True(panel.IsOpen);
        var face = panel.speedButtons[0];

        // Loads the same scene again first, then a different one, as both replace the screen's
        // objects.
        foreach (var next in new[] { GameScene.Name, PlayerScene.Name })
        {
            // Open when the screen goes: the next screen still starts with it closed.
            if (!panel.IsOpen) Press(h, Key.O);
            h.Engine.Scenes.LoadScene(next);
            // The checks need the new scene in place and the old one's objects destroyed, so the
            // load gets two frames.
            h.Host.Frames(2);
            Assert.Equal(next, h.Engine.Scenes.ActiveScene);
            Assert.Same(panel, Panel);
            Assert.False(panel.IsOpen, "the panel was carried open into " + next);
            Assert.True(oldGear.GameObject.IsDestroyed, "the last screen's gear outlived its screen");
            // Fails if the new screen built a second panel next to the one carried over.
            Assert.Single(h.Host.World.Roots, r => r.Name == SettingsPanel.ObjectName);
            // The gear is read from the panel again here, since the one held in oldGear went with
            // its screen.
            Click(h, panel.gearButton);
            h.Host.Frame();
            Assert.True(panel.IsOpen, "the gear of " + next + " does not open the panel");
            // Built once for the game, not once per screen.
            Assert.Same(face, panel.speedButtons[0]);
            oldGear = panel.gearButton;
        }
    }

    [Fact]
    public void While_the_panel_is_open_the_screen_below_takes_no_keys_or_taps()
    {
        using var h = On(PlayerScene.Name);
        Press(h, Key.O);
        // Enter would start a run.
        Press(h, Key.Enter);
        // One more frame, so that a scene change started by Enter would have shown before the
        // screen is checked.
        h.Host.Frame();
        Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
        Assert.True(Panel.IsOpen);
        // The start button lies under the backdrop: the tap closes the panel and goes no further.
        h.Host.Click(PlayerScene.GameStartButtonCenter);
        h.Host.Frame();
        Assert.Equal(PlayerScene.Name, h.Engine.Scenes.ActiveScene);
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void Under_the_ad_service_s_permission_prompt_neither_O_nor_the_gear_opens_the_panel()
    {
        using var h = On(StartScene.Name);
        // Searches the direct children of the root objects on each call, because the prompt may
        // not exist yet when the test begins.
        GameObject? Prompt() => h.Engine.World.Roots.SelectMany(r => r.Children).FirstOrDefault(c => c.Name == "PermissionPrompt");
        Assert.True(h.Host.RunUntil(() => Prompt() is { ActiveInHierarchy: true }, 10), "the permission prompt never showed");
        Press(h, Key.O);
        h.Host.Click(StartScene.SettingsButtonCenter);
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void The_screen_s_own_panels_cover_the_gear()
    {
        using var h = On(PlayerScene.Name);
        var help = PlayerSceneManager.playerSceneManager!.HelpUIGroup;
        h.Host.Click(PlayerScene.HelpButtonCenter);
        Assert.True(help.ActiveSelf);
        // The help covers the screen: a tap on the gear's place closes the help, as a tap anywhere does.
        h.Host.Click(PlayerScene.SettingsButtonCenter);
        Assert.False(help.ActiveSelf);
        Assert.False(Panel.IsOpen);
        // The gear is still drawn, so the panel stayed closed because the tap went elsewhere and
        // not because the gear was missing.
        Assert.Contains(h.Host.DrawList.Commands, c => c.Text == "⚙");
    }

    [Fact]
    public void In_a_run_Escape_closes_the_panel_and_leaves_the_character_panel_below_it_open()
    {
        using var h = On(GameScene.Name);
        h.Host.Click(PortraitCenter);
        var characterPanel = h.Game.uIManager.PlayerDataGroup;
        Assert.True(characterPanel.ActiveInHierarchy);
        Press(h, Key.O);
        Assert.True(Panel.IsOpen);
        // Counted once both panels are open, so the comparison at the end covers just the two
        // Escapes: closing panels must not count as a tap in the round.
        var taps = h.Game.NowRoundClickNum;

        Press(h, Key.Escape);
        Assert.False(Panel.IsOpen);
        Assert.True(characterPanel.ActiveInHierarchy, "one Escape closed two panels");
        Press(h, Key.Escape);
        Assert.False(characterPanel.ActiveInHierarchy);
        Assert.Equal(taps, h.Game.NowRoundClickNum);
    }

    /// <summary>One setting: how the panel changes it, what the panel then says, and what the game does with it.</summary>
    public sealed record Setting(string Name, Action<SettingsPanel> Change, Func<SettingsPanel, string> Says, string Before, string After, Func<Engine, object> InEffect, object EffectBefore, object EffectAfter);

    /// <summary>
    /// Joins the labels of all gold buttons, so a wrong number of them shows in the text: none
    /// gives an empty string and two give "1×,4×", and neither equals a single expected label.
    /// </summary>
    private static string Chosen(SettingsPanel p)
    {
        // The chosen speed's button carries the gold face; the others do not.
        var gold = p.speedButtons.Where(b => b.GameObject.GetComponent<UiImage>()!.Color.R > 150).ToList();
        return string.Join(",", gold.Select(b => SettingsPanel.LabelOf(b).Text));
    }

    /// <summary>
    /// Each row moves a setting away from its default, so Before and After differ and a change that
    /// does nothing is caught. The volume goes down two steps of ten, from 70 to 50, and its text
    /// and slider are checked together as "50/0.50". Effects are compared as boxed objects, so they
    /// are written in the type the getter returns, such as 1f and not 1.
    /// </summary>
    private static readonly Setting[] Settings =
    [
        new("animation speed", p => p.SetSpeed(4), Chosen, "1×", "4×", e => e.Time.AnimationSpeed, 1f, 4f),
        new("screen shake", p => p.ToggleShake(), p => SettingsPanel.LabelOf(p.shakeButton).Text, "开", "关", e => EffectSettings.ScreenShakeOn(e.Prefs), true, false),
        new("volume", p => { p.StepVolume(-10); p.StepVolume(-10); }, p => p.volumeText.Text + "/" + p.volumeSlider.Value.ToString("0.00"),
            "70/0.70", "50/0.50", e => e.Sound.VolumePercent, 70, 50),
        new("mute", p => p.ToggleMute(), p => SettingsPanel.LabelOf(p.muteButton).Text, "关", "开", e => e.Sound.Muted, false, true),
        new("fullscreen", p => p.ToggleFullscreen(), p => SettingsPanel.LabelOf(p.fullscreenButton).Text, "关", "开", e => e.Fullscreen, false, true),
        new("seed", p => p.ToggleSeed(), p => SettingsPanel.LabelOf(p.seedButton).Text, "关", "开", e => GameSettings.ShowSeed(e.Prefs), false, true),
    ];

    /// <summary>
    /// The theory gets names instead of the records, which hold delegates; the test looks the
    /// record up with Single, so names must be unique.
    /// </summary>
    public static TheoryData<string> SettingNames => new(Settings.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(SettingNames))]
    public void Each_setting_says_what_it_is_takes_effect_at_once_and_is_kept_across_a_restart(string name)
    {
        var s = Settings.Single(x => x.Name == name);
        // Declared outside both games so that the folder outlives the first one.
        using var data = new TempDataFolder();
        using (var h = On(PlayerScene.Name, data))
        {
            Press(h, Key.O);
            Assert.Equal(s.Before, s.Says(Panel));
            Assert.Equal(s.EffectBefore, s.InEffect(h.Engine));
            s.Change(Panel);
            h.Host.Frame();
            Assert.Equal(s.After, s.Says(Panel));
            Assert.Equal(s.EffectAfter, s.InEffect(h.Engine));
        }
        // A new process on the same data folder: the panel says it and the game uses it from the start.
        using (var h = On(StartScene.Name, data))
        {
            // Checked before the panel opens, so the value must have been applied at start and not
            // by showing the panel.
            Assert.Equal(s.EffectAfter, s.InEffect(h.Engine));
            Press(h, Key.O);
            Assert.Equal(s.After, s.Says(Panel));
        }
    }

    [Fact]
    public void The_volume_stops_at_its_ends_and_its_buttons_grey_there()
    {
        using var h = On(StartScene.Name);
        Press(h, Key.O);
        // With steps of ten, three taps take 70 to 100 and the other nine land on a button already
        // at its end. Click demands IsLive each time, so a greyed button has to stay on screen.
        for (var i = 0; i < 12; i++) Click(h, Panel.volumeUpButton);
        Assert.Equal(100, h.Engine.Sound.VolumePercent);
        Assert.False(Panel.volumeUpButton.Interactable);
        Assert.True(Panel.volumeDownButton.Interactable);
        for (var i = 0; i < 12; i++) Click(h, Panel.volumeDownButton);
        Assert.Equal(0, h.Engine.Sound.VolumePercent);
        Assert.Equal("0", Panel.volumeText.Text);
        Assert.False(Panel.volumeDownButton.Interactable);
    }

    /// <summary>
    /// The key changes the sound service and not the panel, so the label has to follow the service.
    /// The tap afterwards must unmute, which fails if the button acts on a state of its own.
    /// </summary>
    [Fact]
    public void The_mute_key_pressed_while_the_panel_is_open_shows_on_it()
    {
        using var h = On(GameScene.Name);
        Press(h, Key.O);
        Press(h, Kestrune.Platform.Audio.SoundService.MuteKey);
        Assert.True(h.Engine.Sound.Muted);
        Assert.Equal("开", SettingsPanel.LabelOf(Panel.muteButton).Text);
        Click(h, Panel.muteButton);
        Assert.False(h.Engine.Sound.Muted);
        Assert.Equal("关", SettingsPanel.LabelOf(Panel.muteButton).Text);
    }

    [Fact]
    public void A_stored_speed_that_is_not_offered_reads_as_1x()
    {
        using var data = new TempDataFolder();
        // Written into the store before the game is made, because preferences must hold the odd
        // number when the game first reads them.
        new Kestrune.Platform.Storage.KeyValueStore(data.Folder).SetInt(GameSettings.AnimationSpeedKey, 3);
        using var h = On(StartScene.Name, data);
        Assert.Equal(1f, h.Engine.Time.AnimationSpeed);
        Press(h, Key.O);
        // Exactly one button is gold, so the fallback shows as a normal choice and not as no
        // choice.
        Assert.Equal("1×", Chosen(Panel));
    }

    [Theory]
    [InlineData(StartScene.Name)]
    [InlineData(GameScene.Name)]
    public void F11_switches_fullscreen_on_any_screen_without_opening_the_panel(string screen)
    {
        using var h = On(screen);
        Press(h, Key.F11);
        Assert.True(h.Engine.Fullscreen);
        // The engine's state and the stored preference are both checked: a switch by key must be
        // kept like one made in the panel.
        Assert.True(GameSettings.Fullscreen(h.Engine.Prefs));
        Assert.False(Panel.IsOpen);
        Press(h, Key.F11);
        Assert.False(h.Engine.Fullscreen);
    }

    [Fact]
    public void The_seed_shows_on_the_run_screen_exactly_while_the_setting_is_on()
    {
        using var h = On(GameScene.Name);
        // When nothing matches, FirstOrDefault gives a default command whose Text is null, so the
        // null check is what reports that no seed was drawn.
        bool SeedDrawn(out string text)
        {
            var c = h.Host.DrawList.Commands.FirstOrDefault(c => c.Kind == DrawKind.Text && c.Text!.StartsWith(SeedLabel.Prefix, StringComparison.Ordinal));
            text = c.Text ?? "";
            return c.Text is not null;
        }
        Assert.False(SeedDrawn(out _));
        Press(h, Key.O);
        Click(h, Panel.seedButton);
        Press(h, Key.Escape);
        Assert.True(SeedDrawn(out var shown));
        Assert.Equal(SeedLabel.Prefix + h.Game.runSeed, shown);
        // Along the bottom bar's foot, drawn over the bar and under its numbers, so nothing covers it.
        var commands = h.Host.DrawList.Commands.ToList();
        var seed = commands.FindIndex(c => c.Text is { } t && t.StartsWith(SeedLabel.Prefix, StringComparison.Ordinal));
        var bar = commands.FindIndex(c => c.Source.GameObject.Name == "BottomBar");
        // Commands are in drawing order, so a higher index lies on top. A seed that was not found
        // has index -1 and fails here too.
        Assert.True(seed > bar, "the bar covers the seed");
        var barBox = commands[bar];
        // Y grows downwards. The seed's lower edge, its centre plus half the font size, must lie
        // in the bar's lower half: for a bar centred at 900 and 80 high, between 900 and 940.
        Assert.InRange(commands[seed].Center.Y + commands[seed].FontSize / 2, barBox.Center.Y, barBox.Center.Y + barBox.Size.Y / 2);
        foreach (var name in new[] { "CrystalText", "CoinText" })
        {
            var number = commands.Single(c => c.Source.GameObject.Name == name);
            // The lower edge of each number must end above the upper edge of the seed.
            Assert.True(number.Center.Y + number.FontSize / 2 < commands[seed].Center.Y - commands[seed].FontSize / 2, $"the seed runs into {name}");
        }

        Press(h, Key.O);
        Click(h, Panel.seedButton);
        Press(h, Key.Escape);
        Assert.False(SeedDrawn(out _));
    }
}
