/*
 * Follows the permission flag kept in the preferences through launches of the start screen. With
 * no flag stored, the controller waits for the service, shows its panel and prompt, and stores -2
 * once the player answers either way. A stored 2 is replaced by 1 or -1 after checking the
 * location grant, and -2, 1 and -1 cause no request. Tests set the flag through AdDriver before
 * the first frame, wait for the service, then read the flag from the preferences or from the file
 * on disk.
 */
using Kestrune.Game.Ads;
using Kestrune.Game.Meta;
using Kestrune.Platform;

namespace Kestrune.Tests.Ads;

/// <summary>The start screen's one-time permission request.</summary>
public class PermissionTests
{
    /// <summary>
    /// Half a second of initialisation leaves time to see the start screen before the service is
    /// ready.
    /// </summary>
    private const string Fast = "{\"initSeconds\":0.5}";

    private static void UntilInitialised(AdDriver a) => a.Until(() => a.Local.IsInitialized, "the initialisation");

    [Fact]
    public void The_first_launch_shows_the_panel_and_the_prompt_and_answering_stores_the_flag_and_hides_them()
    {
        // Null leaves the flag unset, as on a first launch; the driver's default of -2 would
        // suppress the request.
        using var a = new AdDriver(Fast, permissionFlag: null);
        a.S.OnStartScreen();
        var start = a.S.Start;
        Assert.Same(a.Ads, start.aDManager);
        // The panel must stay hidden until the service is ready, because only then can the prompt
        // be shown.
        Assert.False(start.RequestPermissionUiGroup.ActiveSelf);
        UntilInitialised(a);
        a.Host.Frames(2);

        Assert.True(start.RequestPermissionUiGroup.ActiveInHierarchy);
        Assert.True(a.Local.PromptOpen);
        Assert.Contains(a.Log.Lines, l => l.Contains("] 请求权限 | Time: "));
        // The prompt is modal: neither the start button below it nor Enter goes on.
        a.S.Click(start.StartButton);
        a.S.Press(Key.Enter);
        Assert.Equal(StartScene.Name, a.S.ActiveScene);
        // Showing the prompt stores nothing yet, so quitting at this point would lead to the
        // question being asked again.
        Assert.Equal(0, a.S.Engine.Prefs.GetInt(ADManager.PermissionKey));

        a.S.Click(a.Local.Overlay.AllowButton.GameObject);
        Assert.False(a.Local.PromptOpen);
        Assert.True(a.Local.PermissionsGranted);
        Assert.False(start.RequestPermissionUiGroup.ActiveSelf);
        // Reading the file shows that the answer is on disk at once and does not wait for the game
        // to close.
        Assert.Contains("\"RequestPermission\":-2", File.ReadAllText(a.S.Harness.Data.File("prefs.json")));
        // The same click that the prompt blocked above now goes through.
        a.S.Click(start.StartButton);
        Assert.Equal(PlayerScene.Name, a.S.ActiveScene);
    }

    /// <summary>
    /// These are the values the other tests see stored: -2 after an answer, 1 or -1 after a
    /// location check.
    /// </summary>
    public static TheoryData<int> AlreadyAsked() => new() { -2, 1, -1 };

    [Theory]
    [MemberData(nameof(AlreadyAsked))]
    public void A_stored_flag_other_than_0_means_no_panel_and_no_request(int flag)
    {
        using var a = new AdDriver(Fast, permissionFlag: flag);
        a.S.OnStartScreen();
        UntilInitialised(a);
        // Runs on past the initialisation, so that a request made late would be noticed.
        a.Host.Run(2);
        Assert.False(a.S.Start.RequestPermissionUiGroup.ActiveSelf);
        Assert.False(a.Local.PromptOpen);
        Assert.DoesNotContain(a.Log.Lines, l => l.Contains("] 请求权限 |"));
        Assert.Equal(flag, a.S.Engine.Prefs.GetInt(ADManager.PermissionKey));
    }

    /// <summary>
    /// A flag of 2 becomes 1 when the location permission is held and -1 when it is not.
    /// </summary>
    public static TheoryData<bool, int> LocationChecks() => new() { { true, 1 }, { false, -1 } };

    [Theory]
    [MemberData(nameof(LocationChecks))]
    public void A_stored_flag_of_2_records_the_coarse_location_grant_without_asking(bool granted, int stored)
    {
        var service = new RecordingAdService();
        if (granted) service.Granted.Add(ADManager.CoarseLocationPermission);
        using var a = new AdDriver(permissionFlag: 2, service: service);
        a.S.OnStartScreen();
        a.Host.Frames(3);
        Assert.Equal(stored, a.S.Engine.Prefs.GetInt(ADManager.PermissionKey));
        Assert.Contains("granted? android.permission.ACCESS_COARSE_LOCATION", service.Calls);
        Assert.DoesNotContain("request permission", service.Calls);
        Assert.False(a.S.Start.RequestPermissionUiGroup.ActiveSelf);
        Assert.Contains("\"RequestPermission\":" + stored, File.ReadAllText(a.S.Harness.Data.File("prefs.json")));
    }

    [Fact]
    public void Denying_counts_as_asked_and_the_next_launch_does_not_ask_again()
    {
        using var a = new AdDriver(Fast, permissionFlag: null);
        a.S.OnStartScreen();
        UntilInitialised(a);
        a.Host.Frames(2);
        // Escape refuses the prompt. The grant stays false, yet the stored flag is the same -2 as
        // after allowing: it records that the player was asked, not what was answered.
        a.S.Press(Key.Escape);
        Assert.False(a.Local.PromptOpen);
        Assert.False(a.Local.PermissionsGranted);
        Assert.False(a.S.Start.RequestPermissionUiGroup.ActiveSelf);

        // The next launch reads the same data folder.
        var next = new Kestrune.Platform.Storage.KeyValueStore(a.S.Harness.Data.Folder);
        // A new store reads the value back from the folder, so this does not rely on the running
        // game's memory.
        Assert.Equal(-2, next.GetInt(ADManager.PermissionKey));
    }

    [Fact]
    public void Leaving_the_start_screen_before_the_service_is_ready_leaves_the_request_for_the_next_launch()
    {
        // Not waiting for the service lets the player leave the start screen during the two
        // seconds of initialisation.
        using var a = new AdDriver("{\"initSeconds\":2}", permissionFlag: null).OnCharacterScreen(untilReady: false);
        UntilInitialised(a);
        a.Host.Run(1);
        Assert.False(a.Local.PromptOpen);
        // The flag still reads 0, so the next launch counts as not yet asked.
        Assert.Equal(0, a.S.Engine.Prefs.GetInt(ADManager.PermissionKey));
        // The character screen works as before.
        a.OpenAndLoad();
    }

    [Fact]
    public void Focus_regained_without_a_request_under_way_changes_nothing()
    {
        using var a = new AdDriver(Fast, permissionFlag: null);
        a.S.OnStartScreen();
        a.S.Engine.SetApplicationFocus(false);
        a.S.Engine.SetApplicationFocus(true);
        // Checks for the key itself, since reading a number could not tell a missing flag from a
        // stored 0.
        Assert.False(a.S.Engine.Prefs.HasKey(ADManager.PermissionKey));
    }
}
