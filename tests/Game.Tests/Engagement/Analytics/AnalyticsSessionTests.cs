/*
 * Follows analytics over whole sessions: events in played games, consent across launches, the
 * total play time, retried starts and purchases. Some tests boot the full game, while others put a
 * lone hub in a TestWorld through Hub. Each test owns and disposes its world, because several need
 * their own seed, time zone or restart. What a second launch knows comes from the preferences the
 * same world keeps across Restart, so launches must share one world.
 */
using Device.Analytics;
using Host;
using Zorvane;
using Zorvane.Platform;
using static Game.Tests.Support.EngagementScene;

namespace Game.Tests.Engagement.Analytics;

[Collection(EngineCollection.Name)]
public sealed class AnalyticsSessionTests
{
    /// <summary>
    /// Flattens a call to one comparable line. The call's Name is its kind, while e["name"] is the
    /// design event's own label. A progression reads "Start Level_1" and a resource event "Source
    /// Diamonds 12 Play ResultsPage"; the last arm takes every kind other than the first two.
    /// </summary>
    private static string Describe(Device.ClientCall e) => e.Name switch
    {
        "design" => (string)e["name"]!,
        "progression" => e["status"] + " " + e["progression01"],
        _ => e["flow"] + " " + e["currency"] + " " + e["amount"] + " " + e["itemType"] + " " + e["itemId"],
    };

    [Fact]
    public void A_played_session_sends_the_catalogued_events_in_order()
    {
        // The fixed seed makes the two runs repeatable, and the expected lines are built from the
        // player's own results, so no score or gem count is written into the test.
        using var world = new TestWorld(seed: 7);
        using var session = new GameSession(world.World, 7);
        var client = Assert.IsType<JournalAnalyticsClient>(Platform.Analytics);
        var player = new AutoPlayer(session, runs: 2) { GiveUpSeconds = 12f };
        // No revive video: each run ends at its one death.
        session.Device.AdLibrary.Location("Continue", Device.Ads.AdKind.RewardedVideo).Fill = false;
        // The cap of 7200 frames bounds a player that gets stuck; checking Done first keeps such a
        // stall from showing up as a puzzling difference in events.
        player.Play(frameCap: 60 * 120);
        Assert.True(player.Done);

        var first = player.Results[0];
        var second = player.Results[1];
        // The five events of one death, in sending order. The score goes out twice, under the
        // numbered game and under Death; for n = 1 and a score of 40 they are
        // "FTUE:Game01:Score:40" and "Death:Score:40".
        string[] Death(RunResult run, int n) =>
        [
            "FTUE:Game0" + n + ":GameOverScreen", "FTUE:Game0" + n + ":Score:" + run.Score,
            "Death:Score:" + run.Score, "Death:Diamonds:" + run.Gems, "Boost:" + run.Boosts,
        ];
        string Results(RunResult run) => "Source Diamonds " + run.Gems + " Play ResultsPage";
        // Consent is not asked here: the first launch's level is reported as started as soon as the hub hears so. The
        // loading screen reports the first launch's load time; the results page counts each run and reports its gems.
        string[] expected = ["Start Level_1", "AppTime:Loading:FirstTime", "FTUE:Game01:Start", .. Death(first, 1), Results(first), "FTUE:Game02:Start", .. Death(second, 2), Results(second),
            // The two runs' experience raises the first level, and the first launch's level-up opens the reward wheel.
            "Complete Level_1", "Start Level_2", "FTUE:LevelUp"];

        // Compares the whole journal, so an extra, missing or swapped event fails as surely as a
        // wrong one.
        Assert.Equal(expected, client.Events.Select(Describe));
        Assert.Equal(1, client.StartCount);
    }

    /// <summary>The levels reported as started by this launch's analytics client.</summary>
    private static string[] LevelStarts(Support.BootedGame game) =>
        game.Session.Device.Analytics.Events.Where(e => e.Name == "progression" && Equals(e["status"]?.ToString(), "Start")).Select(e => (string)e["progression01"]!).ToArray();

    /// <summary>
    /// With null the game does not ask for consent and the level start goes out by itself; with the
    /// Paris zone it must wait for the accept button. Both cases then share the relaunch check.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Europe/Paris")]
    public void A_first_launch_reports_its_level_started_once_consent_allows_and_a_later_launch_does_not(string? consentZone)
    {
        using var world = new TestWorld(timeZone: consentZone is null ? null : Zone(consentZone));
        using (var player = Support.BootedGame.AtTitle(world))
        {
            if (consentZone is not null)
            {
                // Nothing goes out before the player accepts the privacy terms.
                Assert.Empty(LevelStarts(player));
                player.Press(cPage.ePage.PRIVACY_SCREEN, cButton.eButton.ACCEPT_PRIVACY);
                world.Step(30);
            }
            Assert.Equal(["Level_1"], LevelStarts(player));
        }

        // The first game is already disposed by its using block here. Process state is reset
        // before the world restarts, so the second launch has to rely on what was stored.
        GameScenes.ResetProcessState();
        world.Restart();
        using var relaunched = Support.BootedGame.AtTitle(world);
        // Shows that consent carried over, so the empty list below means the level was not
        // reported again, not that analytics were off.
        Assert.True(Main.AnalyticsManager!.m_AnalyticsEnabled);
        Assert.Empty(LevelStarts(relaunched));
    }

    /// <summary>The handlers of the game service's first-sign-in event (a class-wide event's backing field).</summary>
    private static Delegate[] FirstSignInHandlers() =>
        ((Action)typeof(Zorvane.ZVSocial.cNativeSocialManager).GetField(nameof(Zorvane.ZVSocial.cNativeSocialManager.OnFirstEverAuthenticatedSuccess),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!).GetInvocationList();

    [Fact]
    public void The_hub_hears_the_first_sign_in_to_the_game_service_sends_nothing_for_it_and_lets_go_when_destroyed()
    {
        using var game = Support.BootedGame.Booted();
        game.Settle();
        var hub = Main.AnalyticsManager!;
        Assert.True(hub.m_AnalyticsEnabled);
        // The hub must be listening before the sign-in, or sending nothing would prove nothing.
        Assert.Contains(FirstSignInHandlers(), h => h.Target == hub);

        // The player signs in to the game service for the first time on this install, from the settings page.
        game.Device.Android.GameServices.Account = new Device.Java.GameServicesAccount("P1", "Zed");
        game.Press(cPage.ePage.BOTTOM_BAR_SCREEN, cButton.eButton.SETTINGS_SCREEN_ENTER);
        game.Settle();
        // Taken after the settings page has opened and settled, so only events caused by the
        // sign-in could raise the count.
        int sent = game.Device.Analytics.Events.Count;
        game.Press(cPage.ePage.SETTINGS_SCREEN, cButton.eButton.NATIVE_SERVICE_LOGIN);
        game.Step(5);
        Assert.True(Zorvane.ZVSocial.cNativeSocial.Agent.IsLoggedIn());
        // The stored mark shows that the first-time path really ran while the event count stood
        // still.
        Assert.Equal(1, Prefs.GetInt(Zorvane.ZVSocial.cGoogleServicesManager.m_GPGSFirstTimeKey));
        Assert.Equal(sent, game.Device.Analytics.Events.Count);

        EngineObject.Destroy(hub.sceneObject);
        game.Step();
        // GetInvocationList needs at least one handler, so this check relies on another listener
        // remaining once the hub has let go.
        Assert.DoesNotContain(FirstSignInHandlers(), h => h.Target == hub);
    }

    /// <summary>
    /// The stretches are 10.5, 5.2 and 2.5 seconds, 18.2 in all. Whole seconds are reported, but
    /// the fraction survives a pause: dropping it each time would give 10 + 5 + 2 = 17 instead of
    /// the expected 18.
    /// </summary>
    [Fact]
    public void Play_time_grows_across_a_pause_a_clock_change_and_a_relaunch()
    {
        using var world = new TestWorld();
        Hub();
        world.StepSeconds(10.5f);
        world.World.SetApplicationPaused(true);
        Assert.Equal("10", Prefs.GetString("PLAY_TIME"));
        Assert.True(world.World.Prefs.IsFlushed("PLAY_TIME"));

        // Back from the background; the device clock is set back a day and daylight saving moves it an hour.
        world.World.SetApplicationPaused(false);
        // Play time must follow the stepped time and not the wall clock, or this jump would take
        // 25 hours off the total.
        world.Clock.Advance(TimeSpan.FromHours(-25));
        world.StepSeconds(5.2f);
        Assert.Equal(15, Main.AnalyticsManager!.GetTotalPlayTime());
        world.World.SetApplicationPaused(true);
        world.World.SetApplicationPaused(false);
        world.StepSeconds(2.5f);

        world.Restart();
        // The last pause came at 15 seconds, so reading 18 shows that ending the app saves too.
        Assert.Equal("18", Prefs.GetString("PLAY_TIME"));
        var hub = Hub();
        world.StepSeconds(40.5f);
        // The stored 18 plus the 40 whole seconds of this launch.
        Assert.Equal(58, hub.GetTotalPlayTime());
        Assert.Equal("45-60 mins", WithTotal(hub, 3000));
    }

    /// <summary>
    /// The total is the stored time plus the running session, so the session is subtracted before
    /// storing. For 3000 seconds with 40 already played it stores 2960, and the category is read at
    /// exactly 3000. This overwrites the saved play time.
    /// </summary>
    private static string WithTotal(cAnalyticsManager hub, long seconds)
    {
        cAnalyticsManager.BackupLong("PLAY_TIME", seconds - hub.GetSessionPlayTime());
        return hub.GetTimePlayedCategory();
    }

    /// <summary>
    /// Bypasses consent and does not step the world; a test that needs the hub started must step it
    /// itself.
    /// </summary>
    private static cAnalyticsManager Hub()
    {
        App();
        Privacy();
        return new SceneObject("Analytics").AddComponent<cAnalyticsManager>();
    }

    /// <summary>
    /// The rows probe edges: 3599 is the last second below an hour, and 259200 is exactly three
    /// days, one second past the bucket before it.
    /// </summary>
    [Theory]
    [InlineData(0, "< 15 seconds")]
    [InlineData(15, "15-30 seconds")]
    [InlineData(3599, "45-60 mins")]
    [InlineData(259199, "2-3 days")]
    [InlineData(259200, "3+ days")]
    public void Total_play_time_falls_in_its_bucket(long seconds, string label)
    {
        using var world = new TestWorld();
        Assert.Equal(label, WithTotal(Hub(), seconds));
    }

    [Fact]
    public void A_failed_client_start_is_retried_at_the_next_consented_event()
    {
        using var world = new TestWorld();
        var client = new JournalAnalyticsClient();
        Platform.Analytics = client;
        int failures = 2;
        // The && reads the counter only for start calls, so other calls do not use up failures.
        // The world's step and the event "first" each meet one failure, and "second" brings the
        // start that works.
        client.Journal.Fault = call => call.Name == "start" && failures-- > 0 ? new InvalidOperationException("no network") : null;
        var hub = Hub();
        world.Step();

        Assert.False(hub.m_AnalyticsInitialised);
        hub.NewDesignEvent("first");
        Assert.False(hub.m_AnalyticsInitialised);
        hub.NewDesignEvent("second");

        Assert.True(hub.m_AnalyticsInitialised);
        // The event that met the failed start is lost, not sent later.
        Assert.Equal(["second"], client.Events.Select(e => (string)e["name"]!));
        Assert.Equal(1, client.StartCount);
        Assert.Contains(world.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("did not start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_virtual_purchase_is_reported_as_gems_whatever_paid_it_with_its_category_then_announced()
    {
        using var world = new TestWorld();
        var client = new JournalAnalyticsClient();
        Platform.Analytics = client;
        var hub = Hub();
        world.Step();
        var announced = new List<string>();
        void Heard(InventoryPurchasable item) => announced.Add(item.ItemId);
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive this test even when an assertion or call throws.
        cAnalyticsManager.OnAfterItemPurchasedEvent += Heard;
        try
        {
            hub.onItemPurchased(new InventoryLifetimeGood("Doubler", "", "coin_doubler_01", new InventoryPrice("currency_coins", 250)), "");
            // A good without a price sends no event and is not announced.
            hub.onItemPurchased(new InventoryLifetimeGood("Free", "", "free_good", null), "");
        }
        finally { cAnalyticsManager.OnAfterItemPurchasedEvent -= Heard; }

        var e = Assert.Single(client.Events);
        // The price was in currency_coins, yet the currency reported is Diamonds, with the amount
        // unchanged at 250.
        Assert.Equal(("Sink", "Diamonds", 250f, "coin_doubler_01"), ((string)e["flow"]!, (string)e["currency"]!, (float)e["amount"]!, (string)e["itemId"]!));
        Assert.Equal(["coin_doubler_01"], announced);
    }

    [Fact]
    public void A_virtual_purchase_in_the_booted_game_is_sent_as_gems()
    {
        using var game = Support.BootedGame.Booted();
        game.Settle();
        // The player accepts the privacy terms, as the privacy page's button does: analytics go out from then on.
        cPrivacyHelper.SetConsentGiven(true);
        var store = Main.ZorStoreManager!;
        // The game's one virtual good is owned from the start; given back, it can be bought again.
        store.TakeItem(Zorvane.Store.ZorStore.CHARACTER_TEMPLATE_ITEM_ID, 1, "");
        game.Step(2);
        int sent = game.Session.Device.Analytics.Events.Count;

        store.StartPurchaseAttempt(Zorvane.Store.ZorStore.CHARACTER_TEMPLATE_ITEM_ID);
        game.Step(5);

        // Skips what was sent before the purchase, then picks resource events by their flow
        // argument, so other kinds of event may go out alongside.
        var e = Assert.Single(game.Session.Device.Analytics.Events.Skip(sent), c => c.Arguments.Any(a => a.Key == "flow"));
        Assert.Equal(("Sink", "Diamonds", Zorvane.Store.ZorStore.CHARACTER_TEMPLATE_ITEM_ID), ((string)e["flow"]!, (string)e["currency"]!, (string)e["itemId"]!));
    }
}
