using System.Globalization;
using Zorvane;

namespace Game.Tests.Support;

/// <summary>The app flow under test; it writes every page that starts to show or to hide.</summary>
internal sealed class RecordingGameManager : cGameManager
{
    public override void PageTransitionInStarted(cPage.ePage page) => FlowJournal.Write("show " + page);
    public override void PageTransitionOutStarted(cPage.ePage page) => FlowJournal.Write("hide " + page);
}

internal sealed class RecordingZorApp : ZorApp
{
    public override void EnableScreenEdgeProtection(bool enable) => FlowJournal.Write(enable ? "edge on" : "edge off");
}

internal sealed class RecordingTopBar : cTopBarScreen
{
    public override void Setup(eTopBarFlags flags) =>
        FlowJournal.Call("topbar " + ((int)flags).ToString(CultureInfo.InvariantCulture), () => base.Setup(flags));
}

internal sealed class RecordingBottomBar : cBottomBarScreen
{
    private bool m_Starting;

    // The bar's own choice when it starts is not the app flow's.
    protected override void Start()
    {
        m_Starting = true;
        base.Start();
        m_Starting = false;
    }

    public override void SetActiveButton(eBottomBarButton button)
    {
        if (!m_Starting) FlowJournal.Write("bottombar " + button);
        base.SetActiveButton(button);
    }
}

internal sealed class RecordingSettings : cSettingsScreen
{
    public override void TryApplyQualityChanges() => FlowJournal.Call("settings apply", base.TryApplyQualityChanges);
}

internal sealed class RecordingResults : cResultsScreen
{
    public override void UpdateLevelExpRunStartValues() => FlowJournal.Call("results start values", base.UpdateLevelExpRunStartValues);
}

internal sealed class RecordingExperience : cExperienceManager
{
    public override void AddExperience(int amount, bool bCapLevel) =>
        FlowJournal.Call("experience +" + amount.ToString(CultureInfo.InvariantCulture) + (bCapLevel ? " capped" : ""), () => base.AddExperience(amount, bCapLevel));
}

internal sealed class RecordingAudio : cAudioManager
{
    public override void PlayMusic(eMusic music, float fFadeTime) => FlowJournal.Call("music " + music, () => base.PlayMusic(music, fFadeTime));

    public override void ChangeAmbient(eAmbient newAmbient, float fFadeTime = 0f, eAmbientTransitionType transitionType = eAmbientTransitionType.FADE_IN_OUT) =>
        FlowJournal.Call(FormattableString.Invariant($"ambient {newAmbient} {fFadeTime} {transitionType}"), () => base.ChangeAmbient(newAmbient, fFadeTime, transitionType));
}

/// <summary>The run as the app flow sees it: a restart counts a run, a state change is only the new state.</summary>
internal sealed class StandInRun : cPrototypeGameManager
{
    public override void Restart() => m_iRunCount++;
    public override void SetState(eState newState) => m_eState = newState;
}

internal sealed class FlowSpawner : cObstacleSpawner
{
    public override void KillAllObstacles() => FlowJournal.Write("kill obstacles");
}

internal sealed class FlowCamera : cCameraManager
{
    public override void Restart() => FlowJournal.Write("camera restart");
}

/// <summary>
/// The native ad library as a test scripts it: whether an interstitial fills, whether an advert holds the screen,
/// the block time, and a line for every interstitial, banner and payment call.
/// </summary>
internal sealed class FakeAdLibrary : AdFrameworkInterface
{
    public bool Fills = true;
    public bool AdvertOnScreen;
    public int BlockTime;

    public override bool IsActive() => AdvertOnScreen;
    public override void SetPaymentMade(bool nValue) => FlowJournal.Write("payment made " + (nValue ? "1" : "0"));

    public override bool ShowInterstitial(string pszLocation)
    {
        FlowJournal.Write("interstitial " + pszLocation);
        AdvertOnScreen = Fills;
        return Fills;
    }

    public override bool HasInterstitialCache() => Fills;
    public override int GetInterstitialBlockTime() => BlockTime;
    public override int GetInterstitialSkipCount(string pszLocation) => 0;

    public override bool ShowBanner(string pszLocation)
    {
        FlowJournal.Write("banner " + pszLocation);
        return true;
    }

    public override void CacheBanner() => FlowJournal.Write("cache banner");
    public override bool CanShowZVMessage(bool bForced) => false;
    public override bool ShowZVMessage(bool bForced) => false;
}
