/*
 * Checks how a deep link becomes a tag and what the flow does with it. A launch tag is stored in
 * the manager and taken when the flow starts; a tag that arrives later is only announced through a
 * static event, which the flow acts on or ignores depending on its state. FreeGift opens its own
 * screen, and a tag the flow has no screen for brings up an alert. Rig options set the launch tag
 * or platform client before start-up, because the launch link is read only then.
 */
using Zorvane;
using eState = VelvetComet.cGameManager.eState;

namespace Game.Tests.Game.Flow;

[Collection(EngineCollection.Name)]
public sealed class DeepLinkTests
{
    [Theory]
    [InlineData("velvetcomet://FreeGift", "FreeGift")]
    [InlineData("https://link.example://FreeGift", "FreeGift")]
    [InlineData("FreeGift", "FreeGift")]
    [InlineData("velvetcomet://FreeGift/", "FreeGift/")]
    [InlineData("velvetcomet://gift?from=mail#top", "gift?from=mail#top")]
    public void The_tag_of_an_app_link_is_the_text_after_its_last_scheme_separator(string url, string tag)
    {
        using var rig = new FlowRig();
        rig.DeepLinks.OnAppLinkResult(url);
        Assert.Equal(tag, rig.DeepLinks.GetDeepLinkTag(false));
        // A null or empty link must not overwrite the tag already held.
        rig.DeepLinks.OnAppLinkResult(null);
        rig.DeepLinks.OnAppLinkResult("");
        // Passing true returns the tag and clears it, while false only looks, so the last read
        // finds nothing.
        Assert.Equal(tag, rig.DeepLinks.GetDeepLinkTag(true));
        Assert.Equal("", rig.DeepLinks.GetDeepLinkTag(false));
    }

    [Theory]
    [InlineData("velvetcomet://FreeGift", null, eState.FREE_GIFT)]
    [InlineData(null, null, eState.TITLE_SCREEN)]
    [InlineData("velvetcomet://FreeGift", "network down", eState.TITLE_SCREEN)]
    public void The_launch_app_link_is_asked_of_Facebooks_client_when_the_manager_starts(string? url, string? error, eState state)
    {
        var facebook = new Device.Facebook.FacebookClient { LaunchUrl = url, AppLinkError = error };
        // The client is put in place before the manager starts, since the manager asks it for the
        // link during start-up.
        using var rig = new FlowRig(new FlowRig.Options { BeforeStart = _ => Zorvane.Platform.Platform.Facebook = facebook });

        Assert.Equal((1, 1), (facebook.InitCount, facebook.AppLinkRequests));
        Assert.Equal(state, rig.Flow.m_State);
    }

    [Fact]
    public void A_tag_arriving_while_running_is_announced_and_leaves_the_pending_tag_alone()
    {
        using var rig = new FlowRig();
        var manager = rig.DeepLinks;
        // The second argument tells the two routes apart: true stores a launch tag, false
        // announces the tag without storing it.
        manager.SetDeepLinkTag("Pending", true);
        var heard = new List<string>();
        void Listen(string tag) => heard.Add(tag);

        cDeepLinkManager.OnDeepLinkReceived += Listen;
        try { manager.SetDeepLinkTag("Shop", false); }
        finally { cDeepLinkManager.OnDeepLinkReceived -= Listen; }
        manager.SetDeepLinkTag("Nobody", false);

        Assert.Equal(["Shop"], heard);
        Assert.Equal("Pending", manager.GetDeepLinkTag(false));
    }

    /// <summary>
    /// Columns are launch tag, state after start and alert text. Shop leads to no screen: the flow
    /// stays in the title and shows the tag in an alert.
    /// </summary>
    public static TheoryData<string, eState, string?> LaunchCases => new()
    {
        { "", eState.TITLE_SCREEN, null },
        { "FreeGift", eState.FREE_GIFT, null },
        { "Shop", eState.TITLE_SCREEN, "Shop" },
    };

    [Theory]
    [MemberData(nameof(LaunchCases))]
    public void The_launch_tag_is_taken_once_when_the_flow_starts(string tag, eState state, string? alert)
    {
        using var rig = new FlowRig(new FlowRig.Options { LaunchTag = tag });

        var journal = rig.Journal.Take();
        Assert.Equal(state, rig.Flow.m_State);
        // The tag is cleared whichever way it was handled, so a later return to the title can't
        // act on it again.
        Assert.Equal("", rig.DeepLinks.m_DeepLinkLaunchTag);
        // The title's ambient sound starts only if the flow stays there; the gift screen takes
        // over before it.
        Assert.Equal(state == eState.TITLE_SCREEN, journal.Contains("ambient HUMMING 0 FADE_IN_OUT"));
        if (state == eState.FREE_GIFT)
            Assert.Equal(["hide TITLE_SCREEN", "state FREE_GIFT", "edge off", "show FREE_GIFT_SCREEN", "save", "hide BOTTOM_BAR_SCREEN", "topbar 4"], journal[..7]);
        var app = rig.App;
        Assert.Equal(alert is null ? [] : ["Deep Link / " + alert + " / OK"], rig.ShowingAlerts());
        Assert.Equal(alert is not null, app.m_ShowingNativeMessage);
        Assert.Equal(alert is not null, rig.World.Log.Contains("Deep Link: " + alert));
    }

    /// <summary>
    /// Columns are state, page transition running, tag, state afterwards and alert. The last two
    /// rows are ignored links: no state change and no alert, even for a known tag.
    /// </summary>
    public static TheoryData<eState, bool, string, eState, bool> RunningCases => new()
    {
        { eState.TITLE_SCREEN, false, "FreeGift", eState.FREE_GIFT, false },
        { eState.TITLE_SCREEN, false, "Shop", eState.TITLE_SCREEN, true },
        { eState.TITLE_SCREEN, true, "FreeGift", eState.TITLE_SCREEN, false },
        { eState.STORE, false, "FreeGift", eState.STORE, false },
    };

    [Theory]
    [MemberData(nameof(RunningCases))]
    public void A_link_while_running_is_acted_on_only_in_the_title_outside_page_transitions(
        eState state, bool pageTransition, string tag, eState after, bool alert)
    {
        using var rig = new FlowRig();
        rig.Place(state);
        // Not settled on purpose, so the link arrives in the middle of the transition.
        if (pageTransition) rig.Pages.ShowPage(cPage.ePage.CREDITS_SCREEN, false);

        rig.DeepLinks.SetDeepLinkTag(tag, false);

        // No step comes before this check, because the event is handled inside the call that sets
        // the tag.
        Assert.Equal(after, rig.Flow.m_State);
        Assert.Equal(alert, rig.ShowingAlerts().Length == 1);
    }

    [Fact]
    public void A_destroyed_flow_no_longer_hears_links_nor_the_no_ads_good()
    {
        using var rig = new FlowRig();
        EngineObject.Destroy(rig.Flow);
        // Destruction is carried out by the step, after which the flow must have let go of both
        // events.
        rig.World.Step();

        rig.DeepLinks.SetDeepLinkTag("FreeGift", false);
        rig.Package.Give(Zorvane.Store.ZorStore.REMOVE_ADVERTS_01_ITEM_ID, 1);
        // Reset after the gift, so the journal shows what settling brings, which is when a living
        // flow would report the payment.
        rig.Journal.Reset();
        rig.Settle();

        Assert.Equal(eState.TITLE_SCREEN, rig.Flow.m_State);
        Assert.DoesNotContain("payment made 1", rig.Journal.Take());
    }
}
