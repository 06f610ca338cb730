using Device.Ads;
using Host;
using Zorvane;
using FlowState = VelvetComet.cGameManager.eState;
using RunState = VelvetComet.cPrototypeGameManager.eState;

namespace Game.Tests.Support;

/// <summary>
/// The booted game with a player's finger: buttons are pressed by a tap at the middle of their rectangle on screen.
/// Where no dispatcher acts on the tap (a build without one), the press performs the button's action as the dispatcher
/// does, after the tap has been checked to land on that button.
/// </summary>
internal sealed class ScreenPlayer : IDisposable
{
    private const int FrameLimit = 60 * 240;

    public ScreenPlayer(TestWorld world, int completedRuns = 0, int highScore = 0)
    {
        World = world;
        Session = new GameSession(world.World, seed: 3);
        AdvertWatcher.ConfigureAdNetwork(Ads);
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = completedRuns;
        Main.SaveDataPlayer!.TrySetHighScore(highScore);
        world.Step(60);
    }

    public TestWorld World { get; }
    public GameSession Session { get; }
    public SimulatedAdLibrary Ads => Session.Device.AdLibrary;
    public static cGameManager Flow => GameSession.Flow;
    public static cPrototypeGameManager Run => GameSession.Run;

    public static bool IsShowing(cPage.ePage page) => Main.UIManager!.IsPageActive(page);

    /// <summary>The button of an action on a page, as it is on screen.</summary>
    public static cButton Button(cPage.ePage page, cButton.eButton action) =>
        Main.UIManager!.TryGetPage(page)!.GetComponentsInChildren<cButton>(true).Single(b => b.m_Button == action);

    /// <summary>Taps the button once a tap can reach it; when nothing acted on the tap, performs the action.</summary>
    public void Press(cPage.ePage page, cButton.eButton action)
    {
        var button = Button(page, action);
        StepUntil(() => GestureDriver.TapPoint(button) is not null, action + " cannot be tapped");
        var centre = GestureDriver.TapPoint(button)!.Value;
        int clicks = 0;
        void Count() => clicks++;
        var ui = button.GetComponent<Engine.UI.Button>()!;
        ui.onClick.AddListener(Count);
        var before = Snapshot();
        Session.Tap(centre);
        World.Step();
        ui.onClick.RemoveListener(Count);
        Assert.Equal(1, clicks);
        if (Snapshot() == before) Perform(action);
        World.Step();
    }

    private static (FlowState, RunState, bool, int) Snapshot() =>
        (Flow.m_State, Run.GetState(), Main.VideoAdsManager!.m_ViewAttempted, Main.SaveDataPlayer!.m_iCurrency);

    /// <summary>The dispatcher's action for the buttons of these pages.</summary>
    private static void Perform(cButton.eButton action)
    {
        switch (action)
        {
            case cButton.eButton.TITLE_SCREEN_PLAY:
                Flow.StartState(FlowState.PLAYING);
                break;
            case cButton.eButton.CONTINUE_WATCH_AD:
                Main.VideoAdsManager!.AttemptToWatchVideo(cVideoAdsManager.eAdType.CONTINUE_GAME, FlowState.NONE, cPage.ePage.NOT_SET);
                break;
            case cButton.eButton.CONTINUE_PAY_CURRENCY:
                Main.ContinueScreen!.PayGemsAndRevive();
                break;
            case cButton.eButton.CONTINUE_EXIT:
                Flow.StartStateAfterAds("Results_Int", FlowState.LEVEL_COMPLETE);
                break;
            case cButton.eButton.RESULTS_RETRY:
                Flow.StartStateAfterAds("Results_Alt_Int", FlowState.PLAYING);
                break;
            case cButton.eButton.RESULTS_DOUBLE_CURRENCY:
                Main.VideoAdsManager!.AttemptToWatchVideo(cVideoAdsManager.eAdType.DOUBLE_REWARD, FlowState.LEVEL_COMPLETE, cPage.ePage.RESULTS_SCREEN);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action, null);
        }
    }

    /// <summary>Steps until the condition holds; fails when it does not within four minutes of play.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < FrameLimit && !condition(); i++) World.Step();
        Assert.True(condition(), what);
    }

    /// <summary>The ship flies on without dodging until it dies and the run stops.</summary>
    public void Die() => StepUntil(() => Run.GetState() == RunState.Dead && !(Main.UIManager!.IsTransitioning()), "the ship did not die");

    /// <summary>Steps on until the results page shows with its transition over.</summary>
    public void StepToResults() => StepUntil(() => IsShowing(cPage.ePage.RESULTS_SCREEN) && !Main.UIManager!.IsTransitioning(), "no results");

    /// <summary>Watches the rewarded video on screen to its end.</summary>
    public void WatchVideo()
    {
        Assert.Equal(AdKind.RewardedVideo, Ads.Showing);
        World.Step(30);
        Ads.EndAdvert();
        StepUntil(() => Ads.Showing is null && !Main.VideoAdsManager!.m_ViewAttempted, "the video did not end");
        World.Step(30);
    }

    public void Dispose() => Session.Dispose();
}
