using Zorvane.RemoteData;

namespace Zorvane;

/// <summary>
/// Decides when the studio's own message may show, and shows it: the native ad library's message creative, or the
/// stored text message on the game's own page. It counts the app's sessions since install (or since the first
/// update) and lets the message show unasked only after enough sessions, at most once per app run.
/// </summary>
public class ZVMessageManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the ad library, which shows the message
    // creative, and the page manager, which shows the stored message.
    /// <summary>The message creative: whether one may show, and showing it.</summary>
    private static AdFrameworkInterface? AdFrameworkInterface => Main.AdFrameworkInterface;
    /// <summary>The page of the stored message.</summary>
    private static cUIManager? UIManager => Main.UIManager;
    /// <summary>The build number the session counters follow.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;
    /// <summary>Whether an advert holds the screen.</summary>
    private static AdFrameworkManager? AdFrameworkManager => Main.AdFrameworkManager;
    /// <summary>The runs and sessions before the message.</summary>
    private static cTweakablesManager? TweakablesManager => Main.TweakablesManager;
    /// <summary>Keeps touches off the game while the creative shows.</summary>
    private static cInputManager? InputManager => Main.InputManager;
    /// <summary>Whether a new stored message has arrived.</summary>
    private static cRemoteDataManager? RemoteDataManager => Main.RemoteDataManager;

    /// <summary>The message shows through the ad library or on the game's own page.</summary>
    public void CollectMissingCollaborators(List<string> missing)
    {
        CollaboratorCheck.Require(missing, AdFrameworkInterface, nameof(AdFrameworkInterface));
        CollaboratorCheck.Require(missing, UIManager, nameof(UIManager));
    }

    public string m_zv_message_noupdate_count = "crc_zv_message_no_update_count";
    public string m_zv_message_updated_count = "crc_zv_message_updated_count";
    public string m_zv_message_last_p4_key = "crc_zv_message_last_p4_key";

    /// <summary>This app run counts on the post-update counter.</summary>
    public bool m_bAppHasBeenUpdated;

    /// <summary>This run's session number on the counter in use.</summary>
    public int m_nSessions;

    /// <summary>The runs-this-session value at the last accepted request in this app run; -1 = none yet.</summary>
    public int m_LastSessionRunCount = -1;

    protected override void Awake() => Main.ZVMessageManager = this;

    protected override void Start() => CountSession();

    /// <summary>Counts this app run on the never-updated or the post-update counter and remembers the build.</summary>
    private void CountSession()
    {
        int build = ZorApp?.GetP4Version() ?? 0;
        if (!Prefs.HasKey(m_zv_message_last_p4_key))
        {
            Prefs.SetInt(m_zv_message_noupdate_count, 0);
            m_bAppHasBeenUpdated = false;
            m_nSessions = 0;
        }
        else if (Prefs.HasKey(m_zv_message_updated_count))
        {
            m_nSessions = Prefs.GetInt(m_zv_message_updated_count) + 1;
            Prefs.SetInt(m_zv_message_updated_count, m_nSessions);
            m_bAppHasBeenUpdated = true;
        }
        else if (build != Prefs.GetInt(m_zv_message_last_p4_key))
        {
            Prefs.SetInt(m_zv_message_updated_count, 0);
            m_bAppHasBeenUpdated = true;
            m_nSessions = 0;
        }
        else
        {
            m_nSessions = Prefs.GetInt(m_zv_message_noupdate_count) + 1;
            Prefs.SetInt(m_zv_message_noupdate_count, m_nSessions);
            m_bAppHasBeenUpdated = false;
        }
        Prefs.SetInt(m_zv_message_last_p4_key, build);
    }

    /// <summary>Whether <see cref="ShowInterstitial"/> would try.</summary>
    public bool CanShowInterstitial(bool bForced)
    {
        if (IsBusy() || (AdFrameworkManager?.IsActive() ?? false)) return false;
        var library = AdFrameworkInterface;
        if (bForced) return library?.CanShowZVMessage(true) ?? false;
        int runs = Prefs.GetInt(cGlobalData.PREFS_KEY_RUNS_PER_SESSION);
        var tweakables = TweakablesManager;
        int runsNeeded = tweakables?.m_NumberOfRunsBeforeZVMessage ?? 0;
        if (runs < runsNeeded || runs <= m_LastSessionRunCount) return false;
        int sessionsNeeded = m_bAppHasBeenUpdated
            ? tweakables?.m_NumberOfPostUpdateSessionsBeforeZVMessage ?? 1
            : tweakables?.m_NumberOfSessionsBeforeZVMessage ?? 1;
        if (m_nSessions < sessionsNeeded) return false;
        if (HasNewStoredMessage()) return true;
        return library?.CanShowZVMessage(false) ?? false;
    }

    /// <summary>Shows the message when it may; true when something was shown.</summary>
    public bool ShowInterstitial(bool bForced)
    {
        if (!CanShowInterstitial(bForced)) return false;
        // Recorded before the showing is tried: a request that passed counts even when nothing shows.
        m_LastSessionRunCount = Prefs.GetInt(cGlobalData.PREFS_KEY_RUNS_PER_SESSION);
        if (AdFrameworkInterface?.ShowZVMessage(bForced) ?? false)
        {
            // The library's message is on screen: touches stay off the game until it reports nothing showing.
            InputManager?.SetInputBlockerActive(cInputManager.InputBlocker.AdFramework, true);
            return true;
        }
        if (!bForced && HasNewStoredMessage())
        {
            UIManager?.ShowPage(cPage.ePage.ZORVANE_MESSAGE_SCREEN, false);
            return true;
        }
        return false;
    }

    /// <summary>Whether the message page is on screen.</summary>
    public bool IsBusy() => UIManager?.IsPageActive(cPage.ePage.ZORVANE_MESSAGE_SCREEN) ?? false;

    public int GetSessionCount() => m_nSessions;

    private static bool HasNewStoredMessage() => RemoteDataManager?.HasGotNewZVMessage() ?? false;
}
