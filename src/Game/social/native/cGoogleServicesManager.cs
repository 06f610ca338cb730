using System.Globalization;
using System.Text;
using Zorvane.Platform;

namespace Zorvane.ZVSocial;

/// <summary>
/// The platform agent for the Play Games service, and the one agent that registers itself. It drives the studio's
/// game-services Java module by static calls; the module answers with named messages to this component's object.
/// A successful sign-in gives the local player a platform account in the roster. A Java failure is logged and the
/// call is dropped, so the game goes on without the module.
/// </summary>
public class cGoogleServicesManager : cNativeSocialManager, NativeSocialAgent
{
    /// <summary>The game-services module's Java class.</summary>
    public const string JavaClassName = "com.zorvane.android.modules.c";

    /// <summary>The scene object the module sends its answers to.</summary>
    public const string CallbackObjectName = "GoogleServicesManager";

    /// <summary>Preference key of the one-time sign-in flag: absent or 0 until the first successful sign-in, then 1.</summary>
    public const string m_GPGSFirstTimeKey = "GPGS_Logged_In_Before";

    /// <summary>Designer-set: the platform boards; the first is the default board, and name lookups take the first match.</summary>
    public List<cGoogleServicesLeaderboard> m_GPGSLeaderboardDefinitions = new();

    /// <summary>The platform player ids this agent put into the roster, each once.</summary>
    public readonly List<string> m_Players = new();

    public eLeaderboardStatus m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;

    private JavaClass? m_JavaClass;

    /// <summary>What the module last reported: signed in or not.</summary>
    public static bool m_IsSignedIn { get; private set; }

    protected override void Awake()
    {
        ZorAppTrunkInterface.clientAwake();
        cNativeSocial.setAgent(this);
        Main.GoogleServicesManager = this;
        try
        {
            m_JavaClass = ZorApp_AndroidJava.NewAndroidJavaClass(JavaClassName);
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Warning("cGoogleServicesManager - the game-services module is not available: " + e.Message);
            return;
        }
        Call("Awake", true);
    }

    protected override void OnApplicationPause(bool paused) => ZorAppTrunkInterface.clientPause(paused);

    protected override void OnApplicationQuit() => ZorAppTrunkInterface.clientDestroy();

    /// <summary>Forgets the sign-in of an earlier app run (tests start one run after another in one process).</summary>
    internal static void ResetRunState() => m_IsSignedIn = false;

    public string SocialName => "GooglePlay";

    public bool IsLoggedIn() => m_IsSignedIn;

    public bool IsBusy() => m_LeaderboardStatus != eLeaderboardStatus.STATE_IDLE;

    public void DoLogInButtonAction() => Call("StartSignIn");

    /// <summary>Asks the module to sign out; the signed-in flag follows when the module reports back.</summary>
    public void DoLogOutButtonAction() => Call("StartSignOut");

    public void ShowGame() { }

    /// <summary>Opens the platform's view of a board named by its platform id or the game's board name; null opens the first board.</summary>
    public void ShowLeaderboard(string? leaderboard)
    {
        if (leaderboard is null && m_GPGSLeaderboardDefinitions.Count > 0) leaderboard = m_GPGSLeaderboardDefinitions[0].m_Name;
        var (platformId, _) = ResolveLeaderboard(m_GPGSLeaderboardDefinitions, leaderboard);
        if (platformId.Length > 0) Call("StartLeaderboardActivity", platformId);
    }

    /// <summary>Opens the achievements view when signed in; otherwise starts the sign-in.</summary>
    public void ShowAchievements()
    {
        if (IsLoggedIn()) Call("StartAchievementsActivity");
        else DoLogInButtonAction();
    }

    public void ClearAllLoadedLeaderboards() { }

    public void ClearGlobalLoadedLeaderboards() { }

    public void ClearLoadedLeaderboard(string name, bool reload) { }

    /// <summary>None: the platform's own leaderboard view shows this service's boards.</summary>
    public cNativeSocialLeaderboard? GetLeaderboardWithName(string name, bool useScopeFilter, eLeaderboardPlayerScope scopeFilter) => null;

    public void GetLeaderboardScores(cNativeSocialLeaderboard leaderboard) { }

    public void SubmitScore(string name, int score, int additionalData)
    {
        var (platformId, _) = ResolveLeaderboard(m_GPGSLeaderboardDefinitions, name);
        if (platformId.Length > 0) Call("SubmitScore", platformId, score, additionalData);
    }

    public void SubmitAchievement(string achievementId, double percentageComplete, bool showNotification) =>
        Call("SubmitAchievement", achievementId, percentageComplete);

    /// <summary>
    /// One batch call: the ids joined by "," and their values joined by ",", in the map's order. The values are written
    /// in the invariant culture, so a decimal comma can never add fields to the batch.
    /// </summary>
    public void SubmitAchievements(Dictionary<string, double> achievementProgress, bool showNotification)
    {
        var ids = new StringBuilder();
        var values = new StringBuilder();
        bool first = true;
        foreach (var (id, value) in achievementProgress)
        {
            if (!first)
            {
                ids.Append(',');
                values.Append(',');
            }
            first = false;
            ids.Append(id);
            values.Append(value.ToString(CultureInfo.InvariantCulture));
        }
        Call("SubmitAchievementsBatch", ids.ToString(), values.ToString());
    }

    public void ResetAchievements() { }

    /// <summary>
    /// "id,user name,avatar": the signed-in player joins the roster as the local player's platform account, the
    /// first sign-in of the install is marked, then the flag is set and the success raised. A user name may hold
    /// commas; an answer of fewer than three fields is refused.
    /// </summary>
    [NativeCallback]
    public void onAuthenticationSuccess(string data)
    {
        var fields = SplitSignInPayload(data, 1, nameof(cGoogleServicesManager));
        if (fields is null) return;
        AddSignedInPlayer(m_Players, fields[0], fields[1], "FALSE", fields[2], m_GPGSFirstTimeKey);
        m_IsSignedIn = true;
        RaiseAuthenticatedSuccess();
    }

    [NativeCallback]
    public override void onAuthenticationFailed(string data)
    {
        m_IsSignedIn = false;
        base.onAuthenticationFailed(data);
    }

    /// <summary>
    /// Takes every platform account this agent put into the roster out again, forgets their ids, ends any request and
    /// asks the engine to unload unused assets. Nothing calls it: an account added at sign-in stays for the app's run,
    /// also after signing out.
    /// </summary>
    private void ResetToDefault()
    {
        m_LeaderboardStatus = eLeaderboardStatus.STATE_IDLE;
        RemovePlayersAndUnload(m_Players);
    }

    /// <summary>"1" when the module holds a signed-in player; anything else when not.</summary>
    [NativeCallback]
    public void refreshSignInState(string data) => m_IsSignedIn = data == "1";

    private void Call(string method, params ReadOnlySpan<JavaValue> args)
    {
        if (m_JavaClass is null) return;
        try
        {
            m_JavaClass.InvokeStaticVoid(method, args);
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Warning("cGoogleServicesManager - " + method + " failed: " + e.Message);
        }
    }
}
