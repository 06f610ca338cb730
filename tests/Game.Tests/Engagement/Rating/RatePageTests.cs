using Device.Ads;
using Host;
using Zorvane;
using B = VelvetComet.cButton.eButton;
using eRateMeStatus = Zorvane.cRateMeManager.eRateMeStatus;
using FlowState = VelvetComet.cGameManager.eState;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Engagement.Rating;

/// <summary>The rate prompt as a player meets it after a new best and answers it on the rate page, by taps.</summary>
[Collection(EngineCollection.Name)]
public sealed class RatePageTests
{
    /// <summary>From the title, a run that beats the best score, its results left by their continue button, and the title again.</summary>
    private static void ANewBestAndBackToTheTitle(BootedGame game)
    {
        // The record's best is a single point, which any run beats.
        Main.SaveDataPlayer!.m_HighScore = 1;
        game.PlayARunToItsResults();
        Assert.True(Main.SaveDataPlayer.GetHighScore() > 1, "the run did not beat the best");
        game.Press(Page.RESULTS_SCREEN, B.RESULTS_CONTINUE);
        game.StepUntilClosingAdverts(() => BootedGame.Flow.m_State is FlowState.TITLE_SCREEN or FlowState.SHOWING_POPUP && game.Ads.Showing is null, "the title did not come");
        game.Settle();
    }

    /// <summary>Each answer of the rate page, and whether the prompt asks again at a new best a day later.</summary>
    public static TheoryData<B, bool> Answers => new()
    {
        { B.RATE_ME_SCREEN_OK, false },
        { B.RATE_ME_SCREEN_LATER, true },
        { B.RATE_ME_SCREEN_DENIED, false },
    };

    /// <summary>
    /// A player past the runs without adverts and the launches before the prompt: after a new best the title asks
    /// whether they like the game, yes leads to the rate page, and its answer leads back to the title without an
    /// advert; only "later" asks again, a day later at the next new best.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_on_the_rate_page_returns_to_the_title_without_an_advert_and_only_later_asks_again(B answer, bool asksAgain)
    {
        using var game = BootedGame.Booted();
        AdvertWatcher.ConfigureAdNetwork(game.Ads);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 12;
        Prefs.SetInt(cRateMeRules.m_SessionsStartedKey, 50);
        game.Settle();
        ANewBestAndBackToTheTitle(game);
        Assert.True(BootedGame.IsShowing(Page.RATE_ME_PROMPT_SCREEN));
        game.Press(Page.RATE_ME_PROMPT_SCREEN, B.RATE_ME_PROMPT_ACCEPT);
        game.Settle();
        int calls = game.Ads.Calls.Count;

        game.Press(Page.RATE_ME_SCREEN, answer);
        game.Settle();
        game.Step(60);

        Assert.Equal(FlowState.TITLE_SCREEN, BootedGame.Flow.m_State);
        Assert.False(BootedGame.IsShowing(Page.RATE_ME_SCREEN));
        Assert.DoesNotContain(game.Ads.Calls.Skip(calls), c => c.StartsWith("_AdFramework_showInterstitial", StringComparison.Ordinal));
        Assert.Null(game.Ads.Showing);

        game.LeaveAndComeBack(TimeSpan.FromDays(1));
        ANewBestAndBackToTheTitle(game);
        Assert.Equal(asksAgain, BootedGame.IsShowing(Page.RATE_ME_PROMPT_SCREEN));
    }

    /// <summary>Each way through the prompt: its own answer, or yes and then an answer of the rate page; and the status each leaves.</summary>
    public static TheoryData<B, B?, eRateMeStatus> Ways => new()
    {
        { B.RATE_ME_PROMPT_DENY, null, eRateMeStatus.DID_NOT_LIKE },
        { B.RATE_ME_PROMPT_ACCEPT, B.RATE_ME_SCREEN_OK, eRateMeStatus.RATED },
        { B.RATE_ME_PROMPT_ACCEPT, B.RATE_ME_SCREEN_LATER, eRateMeStatus.LATER },
        { B.RATE_ME_PROMPT_ACCEPT, B.RATE_ME_SCREEN_DENIED, eRateMeStatus.DENIED },
    };

    /// <summary>The title's buttons as the screen shows them: each one's path, and whether it takes taps.</summary>
    private static Dictionary<string, bool> TitleButtons(BootedGame game)
    {
        var buttons = game.Pages.TryGetPage(Page.TITLE_SCREEN)!.m_ButtonComponents.Select(b => b.sceneObject.Path).ToHashSet();
        return ScreenDump.Parse(game.World.World.DumpUI()).Elements.Where(e => buttons.Contains(e.Path)).ToDictionary(e => e.Path, e => e.Interactable);
    }

    /// <summary>
    /// Asked on the title, the player answers by taps: the prompt and the rate page go, the title is entered again (its
    /// menu banner, blocked when the prompt came and free by the answer, shows) with its buttons taking taps as they did
    /// before it asked, and the answer is what the next launch finds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ways))]
    public void An_answer_leaves_the_title_usable_with_no_popup_and_is_kept_for_the_next_launch(B prompt, B? page, eRateMeStatus kept)
    {
        using var game = RateRewardTests.SecondLaunch();
        // The studio's message button looks again once a second whether it can show anything.
        game.World.StepSeconds(1.5f);
        var title = TitleButtons(game);
        Assert.True(title.Values.Count(usable => usable) >= 3, string.Join(", ", title));
        // The menus' banner fills, and banners are blocked for a few seconds, as a watched advert-removal video blocks them for minutes.
        game.Ads.Location("Menus", AdKind.Banner);
        Main.AdFrameworkInterface!.SetBannerBlockTime(3);
        Assert.True(RateRewardTests.AskedToRate(game), "the title did not ask for a rating");
        Assert.False(game.Ads.BannerShowing);
        game.World.StepSeconds(3.5f);
        game.Press(Page.RATE_ME_PROMPT_SCREEN, prompt);
        game.Settle();
        if (page is { } answer)
        {
            game.Press(Page.RATE_ME_SCREEN, answer);
            game.Settle();
        }
        game.World.StepSeconds(1.5f);

        Assert.Equal(FlowState.TITLE_SCREEN, BootedGame.Flow.m_State);
        Assert.False(Main.PopupManager!.IsAnyPopupShown());
        Assert.DoesNotContain(ScreenDump.Parse(game.World.World.DumpUI()).Elements, e => e.Page is nameof(Page.RATE_ME_PROMPT_SCREEN) or nameof(Page.RATE_ME_SCREEN));
        Assert.Equal(title, TitleButtons(game));
        Assert.True(game.Ads.BannerShowing, "the title's banner did not come back");

        // The player leaves the app (the store's page, for a rating), which is then ended (simulated) and launched again.
        game.LeaveAndComeBack(TimeSpan.FromMinutes(1));
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        Assert.Equal(kept, Main.RateMeManager!.m_Status);
    }

    /// <summary>The player leaves the app for a minute, which is then ended (simulated) and launched again.</summary>
    private static void LeaveAndRelaunch(BootedGame game)
    {
        game.LeaveAndComeBack(TimeSpan.FromMinutes(1));
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
    }

    /// <summary>
    /// The app is updated after a rating (the answer stored belongs to the build before): the new build forgets it,
    /// counts its own launches and asks from its second launch on, and the answer given then holds.
    /// </summary>
    [Fact]
    public void After_an_update_the_prompt_asks_again_from_the_new_builds_second_launch_and_its_answer_holds()
    {
        using var game = RateRewardTests.SecondLaunch();
        // As the build before this one left them: rated, on that build.
        Prefs.SetInt(cRateMeManager.m_RateMeStatusKey, (int)eRateMeStatus.RATED);
        Prefs.SetInt(cRateMeManager.m_RateMeVersionKey, Main.ZorApp!.GetP4Version() - 1);
        Prefs.Save();

        LeaveAndRelaunch(game);
        Assert.Equal(eRateMeStatus.NOT_ASKED, Main.RateMeManager!.m_Status);
        Assert.False(RateRewardTests.AskedToRate(game), "asked on the new build's first launch");
        LeaveAndRelaunch(game);
        Assert.True(RateRewardTests.AskedToRate(game), "not asked on the new build's second launch");
        game.Press(Page.RATE_ME_PROMPT_SCREEN, B.RATE_ME_PROMPT_DENY);
        game.Settle();

        LeaveAndRelaunch(game);
        Assert.Equal(eRateMeStatus.DID_NOT_LIKE, Main.RateMeManager!.m_Status);
        Assert.False(RateRewardTests.AskedToRate(game), "asked again on the same build");
    }
}
