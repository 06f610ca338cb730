/*
 * Tests the app component against a simulated Android device: version text, native alerts,
 * connectivity, sharing, screenshots, installed apps, time zone and notifications. Each test gets
 * its own world and device, and App creates the component under test. An alert takes a round trip:
 * the app asks for it, Showing waits for the UI thread to build the dialog, and Press answers it
 * and steps a frame so that the game receives the answer. Localisation, the reachability event and
 * the safe borders are static, so tests reset or unsubscribe them.
 */
using Device.Java;
using Zorvane;
using static Zorvane.ZorApp.eNativeMessageType;
using static Zorvane.ZorApp.eOnlineStatus;

namespace Game.Tests.Core.App;

[Collection(EngineCollection.Name)]
public sealed class ZorAppTests : IDisposable
{
    private const string StorePage = "market://details?id=com.zorvane.velvetcomet";
    private const string Settings = "android.settings.SETTINGS";

    private readonly TestWorld m_World = new();
    private readonly AndroidDevice m_Device;

    public ZorAppTests() => m_Device = AndroidDevice.Install(m_World.World);

    public void Dispose()
    {
        // The sharing test sets this static, which would otherwise outlive its world and reach
        // later tests.
        Zorvane.Platform.Platform.Localisation = null;
        m_Device.Dispose();
        m_World.Dispose();
    }

    /// <summary>
    /// The object's name matters: native answers are sent to "ZorApp" by name in the tests below.
    /// </summary>
    private static ZorApp App(string? versionXml = null) => SceneObject.Create<ZorApp>("ZorApp", z => z.m_VersionXML = versionXml);

    /// <summary>The dialogs on screen once the UI thread has built what was asked.</summary>
    private IReadOnlyList<AndroidDialog> Showing()
    {
        m_Device.WaitForUiThread();
        return m_Device.ShowingDialogs;
    }

    /// <summary>A person presses a button; its answer reaches the game on the next frame.</summary>
    private void Press(AndroidDialog dialog, string button)
    {
        dialog.Press(button);
        m_World.Step();
    }

    /// <summary>
    /// Web and store pages come first, then started activities by their action, so the order says
    /// nothing about which opened first across the two groups.
    /// </summary>
    private string[] Opened() => [.. m_World.World.Application.OpenedUrls, .. m_Device.StartedActivities.Select(i => i.Action!)];

    /// <summary>
    /// The text is major.minor, then the build unless it is 0 or missing, then the TestFlight
    /// number in brackets. Numbers that are missing or unreadable count as 0, and blanks around
    /// them are ignored: minor "many" with TestFlight " 5 " gives "3.0 (5)". A wrong root element
    /// or unclosed XML gives an empty text and build 0.
    /// </summary>
    public static TheoryData<string?, string, int> Versions => new()
    {
        { Xml(p4: "77", major: "1", minor: "4", build: "0", testFlight: "12"), "1.4 (12)", 77 },
        { Xml(p4: "77", major: "1", minor: "4", build: "2", testFlight: "12"), "1.4.2 (12)", 77 },
        { Xml(p4: null, major: "1", minor: "4", build: "2", testFlight: null), "1.4.2 (0)", 0 },
        { Xml(p4: "x", major: "3", minor: "many", build: null, testFlight: " 5 "), "3.0 (5)", 0 },
        { "<Build><P4>9</P4></Build>", "", 0 },
        { "<Version><P4>9</P4>", "", 0 },
        { null, "", 0 },
    };

    private static string Xml(string? p4, string? major, string? minor, string? build, string? testFlight) =>
        "<Version>" + Node("P4", p4) + Node("StringVersionMajor", major) + Node("StringVersionMinor", minor)
        + Node("StringVersionBuild", build) + Node("TestFlightVersion", testFlight) + "</Version>";

    /// <summary>
    /// A null value leaves the node out altogether. Values are inserted unescaped, so they must not
    /// contain markup characters.
    /// </summary>
    private static string Node(string name, string? value) => value is null ? "" : $"<{name}>{value}</{name}>";

    [Theory]
    [MemberData(nameof(Versions))]
    public void The_build_number_and_the_version_text_are_read_from_the_version_asset(string? xml, string text, int build)
    {
        var app = App(xml);

        Assert.Equal(text, app.GetBundleVersion());
        Assert.Equal(build, app.GetP4Version());
        // Only a missing asset logs this error; malformed XML falls back to the empty version
        // without it.
        Assert.Equal(xml is null, m_World.Log.Contains(LogType.Error, "Unable to read Versions XML! Ensure this is assigned in the ZorApp component"));
    }

    /// <summary>
    /// A lone OK has index 0 and still opens the store for a forced update, whereas index 0 of a
    /// two-button alert is the refusal. The last row uses a type outside those named here: its
    /// answer is accepted and opens nothing.
    /// </summary>
    public static TheoryData<ZorApp.eNativeMessageType, string?, string, string[], string[]> Answers => new()
    {
        // type, second button, pressed, buttons as laid out, what opens
        { NATIVE_MESSAGE_STANDARD, null, "OK", ["OK"], [] },
        { NATIVE_MESSAGE_FORCE_UPDATE_VERSION, null, "OK", ["OK"], [StorePage] },
        { NATIVE_MESSAGE_SUGGEST_UPDATE_VERSION, "OK", "Not Now", ["Not Now", "OK"], [] },
        { NATIVE_MESSAGE_SUGGEST_UPDATE_VERSION, "OK", "OK", ["Not Now", "OK"], [StorePage] },
        { NATIVE_MESSAGE_GO_TO_SETTINGS, "Settings", "Not Now", ["Not Now", "Settings"], [] },
        { NATIVE_MESSAGE_GO_TO_SETTINGS, "Settings", "Settings", ["Not Now", "Settings"], [Settings] },
        { (ZorApp.eNativeMessageType)4, "Yes", "Yes", ["Not Now", "Yes"], [] },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_pressed_button_answers_its_alert_by_the_alerts_type(ZorApp.eNativeMessageType type, string? other, string pressed, string[] buttons, string[] opens)
    {
        var app = App();
        // With no second button the first one reads OK; with one, the first is the refusal and the
        // second the action.
        app.ShowNativeAlert(type, "Title", "Message", other is null ? "OK" : "Not Now", other);
        Assert.True(app.IsShowingNativeMessage());

        var dialog = Assert.Single(Showing());
        Assert.Equal(("Title", "Message", false), (dialog.Title, dialog.Message, dialog.Cancelable));
        Assert.Equal(buttons, dialog.Buttons);
        Press(dialog, pressed);

        Assert.False(app.IsShowingNativeMessage());
        Assert.Equal(opens, Opened());
        // The logged number is the button's place in the layout: Settings in "Not Now, Settings"
        // logs 1.
        Assert.True(m_World.Log.Contains("Button pressed = " + (pressed == buttons[0] ? "0" : "1")));
    }

    /// <summary>
    /// Two alerts of different types are open together, so the answers must be matched by alert and
    /// not by whichever was shown last.
    /// </summary>
    [Fact]
    public void Each_answer_reaches_only_its_own_alert_and_an_answer_for_a_dialog_that_is_gone_is_ignored()
    {
        var app = App();
        app.ShowVersionUpdate();
        app.ShowNativeAlert(NATIVE_MESSAGE_GO_TO_SETTINGS, "Notifications", "Allow them?", "Not Now", "Settings");
        // Dialogs are listed in the order they were shown, so the update comes first.
        var (update, settings) = (Showing()[0], Showing()[1]);
        Assert.Equal(NATIVE_MESSAGE_GO_TO_SETTINGS, app.GetLastShownNativeMessage());

        // The alert underneath is answered first: its own type decides, the other alert keeps waiting.
        Press(update, "OK");
        Assert.Equal([StorePage], Opened());
        Assert.True(app.IsShowingNativeMessage());

        Press(settings, "Not Now");
        Assert.False(app.IsShowingNativeMessage());

        // The update dialog's answer again (the dialog is gone): logged, nothing opens, nothing starts showing.
        NativeMessages.Send("ZorApp", "onNativeAlertCallback", "1:1");
        // An answer that cannot be read has no alert left to close here, so it is only logged.
        NativeMessages.Send("ZorApp", "onNativeAlertCallback", "yes");
        m_World.Step();
        Assert.Equal([StorePage], Opened());
        Assert.False(app.IsShowingNativeMessage());
        Assert.True(m_World.Log.Contains(LogType.Warning, "no longer showing"));
        Assert.True(m_World.Log.Contains("Can't determine the button press"));
        Assert.Throws<InvalidOperationException>(() => update.Press("OK"));
    }

    /// <summary>
    /// An answer without a usable alert number must still release the waiting alert, or the check
    /// against stacking would block that prompt from then on.
    /// </summary>
    [Theory]
    [InlineData("x")]
    [InlineData("x:1")]
    [InlineData("")]
    public void An_unreadable_answer_closes_its_alert_without_acting_and_the_prompt_can_show_again(string answer)
    {
        var app = App();
        app.ShowVersionForceUpdate();

        NativeMessages.Send("ZorApp", "onNativeAlertCallback", answer);
        m_World.Step();

        Assert.True(m_World.Log.Contains("Can't determine the button press"));
        Assert.False(app.IsShowingNativeMessage());
        Assert.Empty(Opened());
        app.ShowVersionForceUpdate();
        // Nobody pressed the first dialog, so it is still on screen beside the new one; only the
        // app's own record of it was closed.
        Assert.Equal(2, Showing().Count);
        Assert.True(app.IsShowingNativeMessage());
    }

    /// <summary>
    /// The three cases fail at different stages: showing the dialog, creating it, and handing the
    /// work to the UI thread. Failing just once lets the second alert through, which proves that
    /// one failure does not block the queue.
    /// </summary>
    [Theory]
    [InlineData("android.app.AlertDialog", "show")]
    [InlineData("android.app.AlertDialog$Builder", "create")]
    [InlineData(AndroidDevice.ActivityClass, "runOnUiThread")]
    public void An_alert_whose_dialog_fails_to_build_answers_as_cancelled_and_the_next_alert_still_shows(string failingClass, string failingMember)
    {
        var app = App();
        m_Device.Vm.FailOn(failingClass, failingMember, "android.view.WindowManager$BadTokenException", "no window", times: 1);

        app.ShowVersionUpdate();
        app.ShowNativeAlert(NATIVE_MESSAGE_STANDARD, "Second", "Still here", "OK");
        var second = Assert.Single(Showing());
        // The cancelled answer of the failed alert arrives with this frame. It must close that
        // alert alone and leave the second one showing.
        m_World.Step();

        Assert.Equal("Second", second.Title);
        Assert.True(app.IsShowingNativeMessage());
        Assert.True(m_World.Log.Contains(LogType.Error, "BadTokenException"));
        Press(second, "OK");
        Assert.False(app.IsShowingNativeMessage());
        // Cancelling a suggested update opens nothing, unlike the forced update in the next test.
        Assert.Empty(Opened());
    }

    /// <summary>
    /// With the device gone there is no dialog to press, so the app must answer by itself or the
    /// alert would stay open for good. A forced update opens the store even when cancelled.
    /// </summary>
    [Fact]
    public void Without_an_Android_side_an_alert_answers_as_cancelled_on_the_next_frame()
    {
        m_Device.Dispose();
        var app = App();
        app.ShowVersionForceUpdate();
        Assert.True(app.IsShowingNativeMessage());

        m_World.Step();

        Assert.False(app.IsShowingNativeMessage());
        // The URLs are read directly from the world, since the helper would also ask the disposed
        // device.
        Assert.Equal([StorePage], m_World.World.Application.OpenedUrls);
    }

    /// <summary>
    /// Each prompt is held back only by an open one of its own kind, so four requests give two
    /// dialogs.
    /// </summary>
    [Fact]
    public void The_update_prompts_do_not_stack_on_one_of_their_own_kind()
    {
        var app = App();
        app.ShowVersionUpdate();
        app.ShowVersionUpdate();
        app.ShowVersionForceUpdate();
        app.ShowVersionForceUpdate();

        Assert.Equal(["Not Now, OK", "OK"], Showing().Select(d => string.Join(", ", d.Buttons)));
        Assert.All(Showing(), d => Assert.Equal(("New Version", "A new version is available. Update now?"), (d.Title, d.Message)));
        Assert.Equal(NATIVE_MESSAGE_FORCE_UPDATE_VERSION, app.GetLastShownNativeMessage());
    }

    [Fact]
    public void Reachability_changes_raise_the_event_once_per_change_on_the_three_second_poll()
    {
        var heard = new List<(ZorApp.eOnlineStatus, bool)>();
        void Listen(ZorApp.eOnlineStatus status, bool wasOffline) => heard.Add((status, wasOffline));
        // The change at 200 is undone at 210, before a poll can see it, while those at 390, 600
        // and 800 each last until one does. That leaves four events for six changes.
        var net = m_Device.Connectivity;
        net.SetAt(10, NetworkConnection.Online);
        net.SetAt(200, NetworkConnection.Metered);
        net.SetAt(210, NetworkConnection.Online);
        net.SetAt(390, NetworkConnection.Metered);
        net.SetAt(600, NetworkConnection.Offline);
        net.SetAt(800, NetworkConnection.Online);
        var app = App();
        Assert.Equal(ONLINE_STATUS_NONE, app.GetOnlineStatus());

        ZorApp.OnReachabilityChanged += Listen;
        // The event is static, so the listener is removed even when a step throws; otherwise it
        // would hear later tests.
        try { m_World.StepSeconds(18f); }
        finally { ZorApp.OnReachabilityChanged -= Listen; }

        // A change back before the next poll goes unseen; each seen change raises the event once.
        Assert.Equal([(ONLINE_STATUS_WIFI, true), (ONLINE_STATUS_3G, false), (ONLINE_STATUS_NONE, false), (ONLINE_STATUS_WIFI, true)], heard);
        Assert.True(app.IsOnline());
    }

    /// <summary>
    /// Text that is empty, not a number or an unknown status leaves the status alone and raises
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("", ONLINE_STATUS_NONE, 0)]
    [InlineData("x", ONLINE_STATUS_NONE, 0)]
    [InlineData("7", ONLINE_STATUS_NONE, 0)]
    [InlineData("2", ONLINE_STATUS_3G, 1)]
    public void The_reachability_message_sets_a_known_status_and_raises_the_event(string payload, ZorApp.eOnlineStatus status, int raised)
    {
        var app = App();
        int heard = 0;
        // A correct event adds 1 and a wrong one 100, so a total of 1 proves exactly one event
        // with the right arguments.
        void Listen(ZorApp.eOnlineStatus s, bool wasOffline) => heard += wasOffline && s == status ? 1 : 100;
        ZorApp.OnReachabilityChanged += Listen;
        try
        {
            app.onReachabilityChanged(payload);
        }
        finally { ZorApp.OnReachabilityChanged -= Listen; }

        Assert.Equal((status, raised), (app.GetOnlineStatus(), heard));
    }

    /// <summary>
    /// The first two numbers are top and bottom. A message with three numbers or an unreadable one
    /// is dropped whole, so the 10 that could be read is not applied either.
    /// </summary>
    [Theory]
    [InlineData("10,20,0,0", 10f, 20f)]
    [InlineData("10,20,0", 0f, 0f)]
    [InlineData("10,x,0,0", 0f, 0f)]
    public void The_safe_area_message_passes_four_numbers_and_nothing_else(string payload, float top, float bottom)
    {
        // The borders are static, so they are zeroed first to keep an earlier test's values from
        // passing as this one's.
        cUIManager.SetSafeAreas(0f, 0f, 0f, 0f);
        App().onSafeAreaChanged(payload);
        Assert.Equal((top, bottom, 0f, 0f), (cUIManager.m_SafeBorderTop, cUIManager.m_SafeBorderBottom, cUIManager.m_SafeBorderLeft, cUIManager.m_SafeBorderRight));
    }

    /// <summary>
    /// Title and URL are joined by a blank, and a missing one leaves no blank behind; with neither,
    /// the text is null. The chooser title follows what is really attached: without a file provider
    /// the image is dropped and the title falls back to "Share text".
    /// </summary>
    public static TheoryData<string?, string?, bool, bool, string?, string> Shares => new()
    {
        // title, url, image, file provider → shared text, chooser title (in the player's language)
        { "Beat my 120!", "http://store.example/app", true, true, "Beat my 120! http://store.example/app", "Share image" },
        { "Beat my 120!", null, false, true, "Beat my 120!", "Share text" },
        { null, "http://store.example/app", false, true, "http://store.example/app", "Share text" },
        { null, null, false, true, null, "Share with" },
        { "Beat my 120!", null, true, false, "Beat my 120!", "Share text" },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void A_share_carries_its_text_subject_url_and_image(string? title, string? url, bool image, bool provider, string? text, string chooser)
    {
        // This device replaces the one from the constructor, so everything below must use the
        // local variable and not m_Device.
        using var device = Reinstall(new AndroidDeviceOptions { DeclaresFileProvider = provider });
        Zorvane.Platform.Platform.Localisation = new Device.Localisation.LocalisationPackage(m_World.World.Resources, m_World.World.Prefs);
        var app = App();
        var screenshot = image ? app.TakeScreenshot() : null;
        // Encoded before sharing, to compare the attachment byte for byte.
        byte[]? png = screenshot?.EncodeToPNG();

        app.ShowShareSheet(title, app.m_GameName, screenshot, url);
        device.WaitForUiThread();

        var share = Assert.Single(device.Shares);
        bool attached = image && provider;
        Assert.Equal((chooser, text, "Velvet Comet"), (share.ChooserTitle, share.Text, share.Subject));
        Assert.Equal(attached ? png : null, share.Image);
        Assert.Equal(attached ? "image/png" : null, share.MimeType);
    }

    /// <summary>
    /// The failure is set for one call, so only the first share is lost and the list holds just the
    /// second.
    /// </summary>
    [Fact]
    public void A_share_whose_chooser_fails_is_logged_and_the_next_share_goes_out()
    {
        var app = App();
        m_Device.Vm.FailOn(AndroidDevice.ActivityClass, "startActivity", "android.content.ActivityNotFoundException", times: 1);

        app.ShowShareSheet("first", null, null, null);
        app.ShowShareSheet("second", null, null, null);
        m_Device.WaitForUiThread();

        Assert.Equal(["second"], m_Device.Shares.Select(s => s.Text));
        Assert.True(m_World.Log.Contains(LogType.Error, "ActivityNotFoundException"));
    }

    /// <summary>
    /// The helper adds the store page's web address after the message. Decoding the attachment and
    /// comparing its size with the screen shows that a whole capture was sent.
    /// </summary>
    [Fact]
    public void The_results_share_sends_the_captured_screen_with_the_games_store_page()
    {
        var app = App();
        var helper = new SceneObject("UICamera").AddComponent<Zorvane.ZVSocial.cScreenShotHelper>();

        helper.shareScreenshot("My score");
        m_Device.WaitForUiThread();

        var share = Assert.Single(m_Device.Shares);
        Assert.Equal(("My score http://play.google.com/store/apps/details?id=com.zorvane.velvetcomet", "Velvet Comet"), (share.Text, share.Subject));
        var shared = new Texture2D("shared");
        Assert.True(shared.LoadImage(share.Image));
        Assert.Equal((Screen.width, Screen.height), (shared.width, shared.height));
    }

    [Fact]
    public void The_screenshot_is_reused_until_the_screen_size_changes()
    {
        var app = App();
        var first = app.TakeScreenshot();
        Assert.Same(first, app.TakeScreenshot());

        m_World.World.Screen.SetResolution(720, 1280);
        var resized = app.TakeScreenshot();
        m_World.Step();

        Assert.NotSame(first, resized);
        // The old texture is destroyed when the size changes, so a caller must not keep a
        // screenshot across a resize.
        Assert.True(first.IsDestroyPending || first.IsDestroyed);
        Assert.Equal((720, 1280), (resized.width, resized.height));
    }

    [Fact]
    public void Installed_apps_are_asked_of_the_package_manager_and_the_Facebook_answer_is_cached_until_forced()
    {
        var app = App();
        m_Device.Packages.Install("com.zorvane.other");
        // Counts the queries that reached Java, which is how the test tells a cached answer from a
        // fresh one.
        int Asked() => m_Device.Vm.Journal.Calls("android.content.pm.PackageManager", "getLaunchIntentForPackage").Length;

        Assert.True(app.IsAppInstalled("com.zorvane.other"));
        Assert.False(app.IsAppInstalled("com.zorvane.missing"));
        Assert.False(app.IsFacebookAppInstalled(false));
        m_Device.Packages.Install("com.facebook.katana");
        // The app is installed by now, but the cached "no" still stands: two plain queries and one
        // for Facebook make 3, and only the forced call makes the fourth.
        Assert.False(app.IsFacebookAppInstalled(false));
        Assert.Equal(3, Asked());
        Assert.True(app.IsFacebookAppInstalled(true));
        Assert.Equal(4, Asked());

        m_Device.Vm.FailOn("android.content.pm.PackageManager", "getLaunchIntentForPackage", "java.lang.SecurityException");
        Assert.Throws<Zorvane.Platform.JavaException>(() => app.IsAppInstalled("com.zorvane.other"));
    }

    /// <summary>
    /// The failure is thrown to the caller and not remembered, so the next call gets the zone
    /// again.
    /// </summary>
    [Fact]
    public void The_time_zone_is_Java_s_default_zone_of_the_device_and_a_Java_failure_reaches_the_caller()
    {
        var app = App();
        m_World.Clock.SetTimeZone(Game.Tests.Support.EngagementScene.Zone("Europe/Lisbon"));
        Assert.Equal("Europe/Lisbon", app.GetNativeTimeZone());

        m_Device.Vm.FailOn(JavaTimeZone.ClassName, "getID", "java.lang.SecurityException", times: 1);
        Assert.Throws<Zorvane.Platform.JavaException>(app.GetNativeTimeZone);
        Assert.Equal("Europe/Lisbon", app.GetNativeTimeZone());
    }

    /// <summary>
    /// A prompt needs both notifications off and a caller that wants a response; either one missing
    /// keeps the screen empty.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_notification_check_waits_four_seconds_and_offers_the_settings_when_notifications_are_off(bool enabled, bool respond, bool offered)
    {
        m_Device.NotificationsEnabled = enabled;
        var app = App();
        app.RegisterUserNotificationService(respond);

        // The two waits straddle the four-second mark: nothing at 3.9 seconds, the prompt by 4.1.
        m_World.StepSeconds(3.9f);
        Assert.Empty(Showing());
        m_World.StepSeconds(0.2f);

        var shown = Showing();
        Assert.Equal(offered, shown.Count == 1);
        if (!offered) return;
        Assert.Equal(("Notifications", "Not Now, Settings"), (shown[0].Title, string.Join(", ", shown[0].Buttons)));
        Assert.Contains("set Block all for Velvet Comet to the OFF position.", shown[0].Message);
        Press(shown[0], "Settings");
        Assert.Equal([Settings], Opened());
    }

    [Fact]
    public void A_failing_notification_service_is_swallowed_and_a_failing_settings_screen_is_logged()
    {
        m_Device.NotificationsEnabled = false;
        m_Device.Vm.FailOn("android.app.NotificationManager", "areNotificationsEnabled", "java.lang.SecurityException");
        m_Device.Vm.FailOn(AndroidDevice.ActivityClass, "startActivity", "android.content.ActivityNotFoundException");
        var app = App();

        // Notifications are off and a response is wanted, so a prompt would appear if the query
        // had not thrown; the failure counts as no reason to ask.
        app._CheckUserNotificationPermissions(true);
        app._OpenSettings();

        Assert.Empty(Showing());
        // This failure is logged as an exception, not as an error like those of alerts and shares.
        Assert.True(m_World.Log.Contains(LogType.Exception, "ActivityNotFoundException"));
    }

    [Fact]
    public void Timestamped_lines_go_to_the_system_log_under_the_apps_tag()
    {
        ZorApp.TimestampLog("boot done");
        Assert.Equal([new SystemLogLine('I', "ZorApp", "boot done")], m_Device.SystemLog);
    }

    /// <summary>
    /// The old device is disposed before the new one is installed. m_Device keeps pointing at the
    /// old one, which Dispose will dispose again, and the caller owns the device returned.
    /// </summary>
    private AndroidDevice Reinstall(AndroidDeviceOptions options)
    {
        m_Device.Dispose();
        return AndroidDevice.Install(m_World.World, options);
    }
}
