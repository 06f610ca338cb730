/*
 * Boots the whole game on a simulated phone and plays through its title, settings and results
 * pages, to check that the game-service sign-in and the player's best score end up where they
 * belong. The constructor starts the launch, but a test sets up the service's account and sign-in
 * before StepToTitle runs the start-up. From there Tap and StepUntil move the shared world frame
 * by frame, so game code runs only while a helper or a test steps it. Outcomes are read from the
 * game's agent and roster, from the service's scores and screens, and from the journal of Java
 * calls.
 */
using Device.Java;
using Engine.UI;
using Host;
using Zorvane.ZVSocial;
using Page = VelvetComet.cPage.ePage;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Social.Native;

/// <summary>
/// The booted game on a phone whose game service still holds the player's sign-in from an earlier launch, and the
/// game-service prompt of the results page's leaderboard, as a player meets them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class KeptSignInTests : IDisposable
{
    /// <summary>
    /// Scores in the service are looked up by this id. With an id the game does not use,
    /// GetValueOrDefault would give 0 and ContainsKey false, so the signed-out check would prove
    /// nothing.
    /// </summary>
    private const string BoardId = "velvetcomet_main_leaderboard";
    /// <summary>
    /// Bounds one wait, not a whole test: 60 * 240 = 14400 steps, counted afresh by each StepUntil.
    /// </summary>
    private const int FrameLimit = 60 * 240;

    private readonly TestWorld m_World = new();
    private readonly BootedGame m_Launch;

    public KeptSignInTests() => m_Launch = BootedGame.Start(m_World);

    public void Dispose()
    {
        // The launch runs on the world, so it is closed while the world still exists.
        m_Launch.Dispose();
        m_World.Dispose();
    }

    /// <summary>
    /// Read through the launch at each use, so after KillAndRelaunch it is the service of whatever
    /// device the launch then holds.
    /// </summary>
    private GameServicesModule Services => m_Launch.Device.Android.GameServices;

    /// <summary>
    /// Keeps the static calls on the module's class in journal order and reduces them to member
    /// names, so tests can compare order and count but not arguments.
    /// </summary>
    private string[] ModuleCalls() => m_Launch.Device.Android.Vm.Journal.Snapshot()
        .Where(c => c.ClassName == GameServicesModule.ClassName && c.Kind == JavaCallKind.StaticCall)
        .Select(c => c.Member).ToArray();

    private void StepUntil(Func<bool> done, string what)
    {
        // The condition is asked before the first step, so one that already holds costs no frame.
        // It is asked once more by the assertion with no step between, so it must not change
        // anything itself.
        for (int i = 0; i < FrameLimit && !done(); i++) m_World.Step();
        Assert.True(done(), what);
    }

    /// <summary>A finger's tap on the middle of the element, once a tap can reach it.</summary>
    private void Tap(Component target)
    {
        StepUntil(() => !Main.UIManager!.IsTransitioning(), "the pages did not settle");
        m_Launch.Tap(target);
    }

    /// <summary>
    /// Inactive children are searched too, so a button is found even while its page is hidden;
    /// callers wait for the page before they tap. A page without the button makes First throw.
    /// </summary>
    private static cButton ButtonOf(Page page, cButton.eButton action) =>
        Main.UIManager!.TryGetPage(page)!.GetComponentsInChildren<cButton>(true).First(b => b.m_Button == action);

    private static bool Showing(Page page) => Main.UIManager!.IsPageActive(page) && !Main.UIManager.IsTransitioning();

    /// <summary>Past the tutorial runs, the player taps play and lets the ship fly on until the run ends on the results page.</summary>
    private cLeaderboardDisplay PlayToResults()
    {
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 5;
        Tap(ButtonOf(Page.TITLE_SCREEN, cButton.eButton.TITLE_SCREEN_PLAY));
        // The waits follow the order in which a run ends: the ship dies, then the page finishes
        // its transition, then the list gets its rows.
        StepUntil(() => GameSession.Run.GetState() == RunState.Dead, "the ship did not die");
        StepUntil(() => Showing(Page.RESULTS_SCREEN), "no results");
        var list = Main.UIManager!.TryGetPage(Page.RESULTS_SCREEN)!.GetComponentInChildren<cLeaderboardDisplay>(true)!;
        // Rows read as rank, name and score, such as "1 Me 250", so the spaces around the name
        // pick out my row and not a prompt.
        StepUntil(() => SocialFixture.Held(list).Any(e => e.Contains(" Me ", StringComparison.Ordinal)), "the leaderboard did not fill");
        return list;
    }

    /// <summary>The game launched to its title on a phone whose game service kept the player's sign-in of an earlier launch.</summary>
    private void LaunchWithAKeptSignIn()
    {
        // The saved flag, the account and the service's sign-in are all in place before the game
        // steps to its title, so start-up meets them as an earlier launch would have left them.
        Prefs.SetInt(cGoogleServicesManager.m_GPGSFirstTimeKey, 1);
        Services.Account = new GameServicesAccount("P1", "Zed");
        Services.SignedIn = true;
        m_Launch.StepToTitle();
    }

    [Fact]
    public void A_sign_in_kept_from_an_earlier_launch_signs_the_player_in_with_an_account_that_gets_the_new_best_score()
    {
        LaunchWithAKeptSignIn();

        // Nothing has been tapped yet, so this sign-in comes from the start-up alone.
        Assert.True(cNativeSocial.Agent.IsLoggedIn());
        Assert.Equal("P1", Main.SocialPlayerManager!.GetMe().GetId(eSocialType.SOCIAL_NATIVE));

        Tap(ButtonOf(Page.BOTTOM_BAR_SCREEN, cButton.eButton.SETTINGS_SCREEN_ENTER));
        StepUntil(() => Showing(Page.SETTINGS_SCREEN), "no settings");
        var signInOut = Main.UIManager!.TryGetPage(Page.SETTINGS_SCREEN)!.GetComponentsInChildren<cButton>(true)
            .First(b => b.m_Button == cButton.eButton.NATIVE_SERVICE_LOGIN).GetComponentInChildren<Text>()!;
        Assert.Equal("Sign Out", signInOut.text);
        // PlayToResults taps the title page's play button, so the settings page has to be left
        // first.
        Tap(ButtonOf(Page.SETTINGS_SCREEN, cButton.eButton.SETTINGS_SCREEN_LEAVE));
        StepUntil(() => Showing(Page.TITLE_SCREEN), "no title");

        var list = PlayToResults();
        int best = Main.SaveDataPlayer!.GetHighScore();
        // A board with no score also reads as 0 below, so the comparison means something only for
        // a best above zero.
        Assert.True(best > 0);
        Assert.Equal(best, Services.BestScores.GetValueOrDefault(BoardId));
        // Signed in with an account: the list offers no sign-in, and nothing signed the player out.
        Assert.DoesNotContain("GameCenterLoginIncentive", SocialFixture.Held(list));
        Assert.True(Services.SignedIn);
        Assert.DoesNotContain("StartSignOut", ModuleCalls());
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
    }

    /// <summary>The settings page's game-service button tapped until the sign-in is as wanted, then the page left.</summary>
    private void SignInOrOutInSettings(bool signedIn)
    {
        Tap(ButtonOf(Page.BOTTOM_BAR_SCREEN, cButton.eButton.SETTINGS_SCREEN_ENTER));
        StepUntil(() => Showing(Page.SETTINGS_SCREEN), "no settings");
        // One tap flips the sign-in, and the wait after it does not tap again. The caller must
        // therefore start from the opposite state: signed in for false, signed out for true.
        Tap(ButtonOf(Page.SETTINGS_SCREEN, cButton.eButton.NATIVE_SERVICE_LOGIN));
        StepUntil(() => cNativeSocial.Agent.IsLoggedIn() == signedIn, signedIn ? "not signed in" : "not signed out");
        Tap(ButtonOf(Page.SETTINGS_SCREEN, cButton.eButton.SETTINGS_SCREEN_LEAVE));
        StepUntil(() => Showing(Page.TITLE_SCREEN), "no title");
    }

    [Fact]
    public void A_best_score_made_while_signed_out_reaches_the_board_when_the_player_signs_in_again()
    {
        LaunchWithAKeptSignIn();
        SignInOrOutInSettings(signedIn: false);

        PlayToResults();
        int best = Main.SaveDataPlayer!.GetHighScore();
        Assert.True(best > 0);
        // The board has no entry at all here, so the score found at the end must have been sent
        // after this point.
        Assert.False(Services.BestScores.ContainsKey(BoardId));
        Tap(ButtonOf(Page.RESULTS_SCREEN, cButton.eButton.RESULTS_CONTINUE));
        StepUntil(() => Showing(Page.TITLE_SCREEN), "no title");
        SignInOrOutInSettings(signedIn: true);

        m_World.Step();
        Assert.Equal(best, Services.BestScores.GetValueOrDefault(BoardId));
    }

    [Fact]
    public void A_best_score_of_an_earlier_launch_reaches_the_board_when_the_player_signs_in_at_the_title()
    {
        m_Launch.StepToTitle();
        PlayToResults();
        int best = Main.SaveDataPlayer!.GetHighScore();
        Assert.True(best > 0);
        Tap(ButtonOf(Page.RESULTS_SCREEN, cButton.eButton.RESULTS_CONTINUE));
        StepUntil(() => Showing(Page.TITLE_SCREEN), "no title");

        m_Launch.KillAndRelaunch();
        // The account appears only now, after the score was made, and SignedIn is left alone, so
        // the sign-in has to come from the tap further down.
        Services.Account = new GameServicesAccount("P1", "Zed");
        m_Launch.StepToTitle();
        // A later launch shows the cross-promotion as its loading screen closes; the player closes it.
        StepUntil(() => m_Launch.Ads.Showing == Device.Ads.AdKind.CrossPromo, "no cross-promotion");
        m_Launch.Ads.EndAdvert();
        StepUntil(() => m_Launch.Ads.Showing is null && SceneObject.Find("LoadingScreen") is null, "the cross-promotion stayed");
        m_World.StepSeconds(1f);
        // The score came through the relaunch by way of the save, not from memory.
        Assert.Equal(best, Main.SaveDataPlayer!.GetHighScore());
        Tap(ButtonOf(Page.BOTTOM_BAR_SCREEN, cButton.eButton.SHOW_LEADERBOARDS));
        StepUntil(() => cNativeSocial.Agent.IsLoggedIn(), "the tap signed nobody in");
        m_World.Step();

        Assert.Equal(best, Services.BestScores.GetValueOrDefault(BoardId));
        // Exactly one submission: the sign-in must not send the same best score again.
        Assert.Equal(1, ModuleCalls().Count(c => c == "SubmitScore"));
    }

    [Fact]
    public void The_Leaderboard_button_while_signed_out_signs_the_player_in_and_opens_the_board()
    {
        Services.Account = new GameServicesAccount("P1", "Zed");
        m_Launch.StepToTitle();
        // An account on the phone is not yet a sign-in; without this check the wait after the tap
        // could pass at once.
        Assert.False(cNativeSocial.Agent.IsLoggedIn());

        Tap(ButtonOf(Page.BOTTOM_BAR_SCREEN, cButton.eButton.SHOW_LEADERBOARDS));
        StepUntil(() => cNativeSocial.Agent.IsLoggedIn(), "the tap signed nobody in");

        Assert.Equal("P1", Main.SocialPlayerManager!.GetMe().GetId(eSocialType.SOCIAL_NATIVE));
        // The same tap that signs in also goes on to open the board, once and with no second tap.
        Assert.Equal(["leaderboard " + BoardId], Services.Screens);
        Assert.DoesNotContain(m_World.Log.Entries, e => e.Message.Contains(nameof(cGoogleServicesManager), StringComparison.Ordinal));
    }

    [Fact]
    public void The_sign_in_prompt_signs_in_even_while_the_service_reports_a_sign_in_the_roster_holds_no_account_of()
    {
        Services.Account = new GameServicesAccount("P1", "Zed");
        m_Launch.StepToTitle();
        // The module reports a sign-in it holds without the player's data.
        m_World.World.NativeMessages.Send(cGoogleServicesManager.CallbackObjectName, "refreshSignInState", "1");
        m_World.Step();
        // The agent takes the message at its word although the roster got no account, so the
        // prompt expected below cannot depend on IsLoggedIn alone.
        Assert.True(cNativeSocial.Agent.IsLoggedIn());

        var list = PlayToResults();
        var prompt = list.m_GameCenterLoginIncentiveDisplay!;
        StepUntil(() => SocialFixture.Held(list).Contains("GameCenterLoginIncentive"), "no sign-in prompt");
        Assert.Equal("Sign In", prompt.GetComponentInChildren<Text>()!.text);
        Tap(prompt.GetComponent<Button>()!);
        m_World.Step(2);

        // This was true before the tap as well; the id on my roster record is what shows that the
        // prompt really signed in.
        Assert.True(cNativeSocial.Agent.IsLoggedIn());
        Assert.Equal("P1", Main.SocialPlayerManager!.GetMe().GetId(eSocialType.SOCIAL_NATIVE));
        // The filter would also let StartSignOut or a second StartSignIn through, so the match
        // rules both out.
        Assert.Equal(["Awake", "StartSignIn"], ModuleCalls().Where(c => c.StartsWith("Start", StringComparison.Ordinal) || c == "Awake"));
        StepUntil(() => !SocialFixture.Held(list).Contains("GameCenterLoginIncentive"), "the sign-in prompt stayed");
    }

    [Fact]
    public void After_a_sign_in_from_the_results_list_it_shows_my_row_and_still_offers_facebook()
    {
        Services.Account = new GameServicesAccount("P1", "Zed");
        m_Launch.StepToTitle();
        var list = PlayToResults();
        string me = "1 Me " + Main.SaveDataPlayer!.GetHighScore();
        // SequenceEqual fixes the order and the full content: my row first, then Facebook's
        // prompt, then the platform's.
        StepUntil(() => SocialFixture.Held(list).SequenceEqual([me, "FacebookLoginIncentive", "GameCenterLoginIncentive"]), "no prompts");

        Tap(list.m_GameCenterLoginIncentiveDisplay!.GetComponent<Button>()!);
        StepUntil(() => cNativeSocial.Agent.IsLoggedIn(), "not signed in");

        // The list is refreshed for the signed-in player: the platform prompt goes, the Facebook one comes back.
        StepUntil(() => SocialFixture.Held(list).SequenceEqual([me, "FacebookLoginIncentive"]), "the list was not refreshed: " + string.Join(" | ", SocialFixture.Held(list)));
    }
}
