using System.Text.Json;
using Zorvane.Platform;
using Zorvane.RemoteData;
using Zorvane.ZVSocial.ZVFacebook;

namespace Zorvane.ZVSocial;

/// <summary>
/// The game's one Facebook component. It owns the session with Facebook's client library (initialisation, the
/// activation report, log-in with the read permissions, log-out, the permissions Facebook reports as given and the
/// account-switch conflict state) and carries the friend queries, invitable friends, requests, likes, story posts and
/// the log-in reward queue. Every outcome is a state change, a last-response text and a class-wide event.
/// </summary>
public partial class cFacebookManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the social roster, which holds the player
    // and the friends this session fills in.
    /// <summary>The roster of social players, with its default avatar.</summary>
    private static cSocialPlayerManager? SocialPlayerManager => Main.SocialPlayerManager;
    /// <summary>Whether the native app is installed.</summary>
    private static ZorApp? ZorApp => Main.ZorApp;
    /// <summary>The download path of the story images.</summary>
    private static cRemoteDataManager? RemoteDataManager => Main.RemoteDataManager;

    /// <summary>The session fills the roster with the player and the friends.</summary>
    public void CollectMissingCollaborators(List<string> missing) => CollaboratorCheck.Require(missing, SocialPlayerManager, nameof(SocialPlayerManager));

    public enum eFacebookState
    {
        STATE_NOT_LOGGED_IN = 0,
        STATE_LOGGING_IN = 100,
        STATE_LOGGED_IN = 200,
        STATE_BUSY = 300,
    }

    public enum eFacebookConflictState
    {
        STATE_NO_CONFLICT = 0,
        STATE_WAITING_FOR_USER_CHOICE = 1,
        STATE_ACCEPT_REMOTE_CONFLICT = 2,
        STATE_ACCEPT_REMOTE_CONFLICT_FIRST_DEVICE_LOGIN = 3,
        STATE_CANCELED_CONFLICT = 4,
    }

    /// <summary>Preference key (int): 1 once anybody has logged in to Facebook on this install.</summary>
    public const string m_FBFirstTimeKey = "FB_Logged_In_Before";

    /// <summary>Preference key (text): the Facebook user id accepted on this install.</summary>
    public const string m_FBLastKnownUserIDKey = "FB_Last_Known_User_ID";

    private const string PermissionsPath = "/me/permissions";

    public static event Action OnManualFBLoginCall = delegate { };
    public static event Action OnFBInitComplete = delegate { };
    public static event Action OnFBLoginSuccess = delegate { };
    public static event Action OnFBLoginCancelled = delegate { };
    public static event Action OnFBFirstEverLoginSuccess = delegate { };
    public static event Action OnFBLoginFailed = delegate { };
    public static event Action OnFBLogout = delegate { };
    public static event Action OnShareStorySuccess = delegate { };
    public static event Action OnShareStoryFailed = delegate { };
    public static event Action OnAppRequestSent = delegate { };
    public static event Action OnAppRequestCancelled = delegate { };
    public static event Action OnFBConflictOccured = delegate { };
    public static event Action OnFBConflictContinue = delegate { };
    public static event Action OnFBConflictCancel = delegate { };
    public static event Action OnFBInviteListDownloaded = delegate { };
    public static event Action OnFBInviteListDownloadFailed = delegate { };
    public static event Action OnFBGraphLikeSuccessful = delegate { };
    public static event Action OnFBGraphLikeCancelled = delegate { };
    public static event Action OnFBGraphLikeFailed = delegate { };

    public bool m_IsInitialised;
    public string m_LastResponse = string.Empty;
    public eFacebookState m_State = eFacebookState.STATE_NOT_LOGGED_IN;

    /// <summary>Designer-set: the social-profile package initialises Facebook and logs out instead of this component.</summary>
    public bool m_UseProfilePackageLogin;

    /// <summary>Designer-set: the Graph version put before every Graph path ("v2.5" gives "/v2.5/me").</summary>
    public string m_ForceGraphVersion = string.Empty;

    /// <summary>Designer-set: the read permissions asked at log-in.</summary>
    public List<string> m_BasicPermissions = ["public_profile", "user_friends"];

    public bool m_TrackUserIdsAndProcessConflicts = true;
    public List<string> m_GivenPermissions = new();
    public bool m_CheckLoginAfterInit;
    public float m_LoginAfterInitMaxTime = 10f;
    public float m_LoginAfterInitTimer;
    public cFBLoginRewards? m_FBLoginRewards;
    public bool m_QueueGiveLoginRewards;
    public bool m_FirstTimeLogin;
    public cFBSharing? m_SharingStories;
    public eFacebookConflictState m_FBConflictState = eFacebookConflictState.STATE_NO_CONFLICT;
    public bool m_HasLoggedActivation;

    /// <summary>A log-in dialog is open and its answer has not arrived; a second log-in waits for it.</summary>
    private bool m_LogInPending;

    /// <summary>Counts the log-outs, so that an answer sent for an earlier session is recognised and dropped.</summary>
    private int m_SessionEpoch;

    private static IFacebookClient? Client => Platform.Platform.Facebook;

    protected override void Awake() => Main.FacebookManager = this;

    protected override void Start()
    {
        if (!Prefs.HasKey(m_FBFirstTimeKey)) Prefs.SetInt(m_FBFirstTimeKey, 0);
        if (m_FBLoginRewards is null) m_FBLoginRewards = GetComponent<cFBLoginRewards>();
        if (m_SharingStories is null) m_SharingStories = GetComponent<cFBSharing>();
        if (!m_UseProfilePackageLogin) CallFBInit();
        // With Facebook's app on the device, invites go through its own dialog and the invitable list is not needed.
        if (ZorApp is { } app && app.IsFacebookAppInstalled(false)) m_DownloadInvitableFriends = false;
    }

    protected override void Update()
    {
        if (m_CheckLoginAfterInit)
        {
            m_LoginAfterInitTimer += Time.deltaTime;
            if (m_LoginAfterInitTimer >= m_LoginAfterInitMaxTime)
            {
                m_CheckLoginAfterInit = false;
            }
            else if (Client is { IsLoggedIn: true })
            {
                // A log-in made by another component; its rewards are not queued on this path.
                m_CheckLoginAfterInit = false;
                CallGetMeAndFriends();
            }
        }
        UpdateLoginRewardsQueue();
        UpdateInvitableFriends();
    }

    public void CallFBInit()
    {
        if (m_IsInitialised || Client is not { } client) return;
        client.Init(OnInitComplete, OnHideGame);
    }

    public void OnInitComplete()
    {
        m_IsInitialised = true;
        var client = Client;
        if (!m_HasLoggedActivation && client is not null)
        {
            client.ActivateApp();
            m_HasLoggedActivation = true;
        }
        if (client is { IsLoggedIn: true })
        {
            // A session kept from an earlier run.
            CallGetMeAndFriends();
            ProcessLoginRewards();
        }
        else
        {
            m_LoginAfterInitTimer = 0f;
            m_CheckLoginAfterInit = true;
        }
        OnFBInitComplete();
    }

    public void OnHideGame(bool isGameShown)
    {
    }

    /// <summary>
    /// Starts a log-in with the read permissions. While an earlier log-in waits for its answer nothing more is asked,
    /// so two quick taps open one dialog.
    /// </summary>
    public void CallFBLogin()
    {
        if (m_LogInPending) return;
        OnManualFBLoginCall();
        // The watch after initialisation looks for log-ins made elsewhere; this one brings its own friend query.
        m_CheckLoginAfterInit = false;
        m_State = eFacebookState.STATE_LOGGING_IN;
        if (Client is not { } client)
        {
            FBLoginCallback_Failed("Facebook's client library is not available");
            return;
        }
        m_LogInPending = true;
        client.LogInWithReadPermissions(m_BasicPermissions, LoginCallback);
    }

    public void LoginCallback(FacebookResult result)
    {
        m_LogInPending = false;
        if (result.Error is not null)
        {
            FBLoginCallback_Failed(result.Error);
        }
        else if (Client is not { IsLoggedIn: true } || result.Cancelled)
        {
            FBLoginCallback_Cancelled();
        }
        else
        {
            RequestPermissions(null);
            FBLoginCallback_Success();
        }
    }

    public void FBLoginCallback_Failed(string error)
    {
        m_LastResponse = "Error Response:\n" + error;
        m_State = eFacebookState.STATE_NOT_LOGGED_IN;
        OnFBLoginFailed();
    }

    public void FBLoginCallback_Cancelled()
    {
        m_LastResponse = "Login cancelled by Player";
        m_State = eFacebookState.STATE_NOT_LOGGED_IN;
        OnFBLoginCancelled();
    }

    public void FBLoginCallback_Success()
    {
        m_LastResponse = "Login was successful!";
        m_State = eFacebookState.STATE_LOGGED_IN;
        if (!m_TrackUserIdsAndProcessConflicts)
        {
            m_FBConflictState = eFacebookConflictState.STATE_NO_CONFLICT;
        }
        else if (Prefs.HasKey(m_FBLastKnownUserIDKey))
        {
            var known = Prefs.GetString(m_FBLastKnownUserIDKey);
            if (known.Length == 0 || string.Equals(known, CurrentUserId(), StringComparison.Ordinal))
            {
                m_FBConflictState = eFacebookConflictState.STATE_NO_CONFLICT;
            }
            else
            {
                m_FBConflictState = eFacebookConflictState.STATE_WAITING_FOR_USER_CHOICE;
                OnFBConflictOccured();
            }
        }
        else
        {
            m_FBConflictState = eFacebookConflictState.STATE_ACCEPT_REMOTE_CONFLICT_FIRST_DEVICE_LOGIN;
            SetLastKnownFBUserID();
        }
        m_InvitableFriendStatus = eInvitableFriendsStatus.IDLE;
        m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.IDLE;
        CallGetMeAndFriends();
        if (Prefs.GetInt(m_FBFirstTimeKey) == 0)
        {
            Prefs.SetInt(m_FBFirstTimeKey, 1);
            OnFBFirstEverLoginSuccess();
        }
        Prefs.Save();
        OnFBLoginSuccess();
    }

    public void PlayerConflict_Continue()
    {
        SetLastKnownFBUserID();
        OnFBConflictContinue();
        m_FBConflictState = eFacebookConflictState.STATE_ACCEPT_REMOTE_CONFLICT;
    }

    public void PlayerConflict_Cancel()
    {
        CallFBLogout();
        m_FBConflictState = eFacebookConflictState.STATE_CANCELED_CONFLICT;
        OnFBConflictCancel();
    }

    /// <summary>
    /// Logs out; when the client has ended the session by the time the call returns, the log-out completes at once.
    /// With the social-profile package in charge of the session, that package is asked to log Facebook out instead and
    /// nothing changes here.
    /// </summary>
    public void CallFBLogout()
    {
        if (m_UseProfilePackageLogin)
        {
            Platform.Platform.SocialProfile?.LogOut(SocialProfileProvider.Facebook);
            return;
        }
        if (Client is not { } client) return;
        client.LogOut();
        if (!client.IsLoggedIn) FBLogoutCallback();
    }

    public void FBLogoutCallback()
    {
        m_SessionEpoch++;
        m_State = eFacebookState.STATE_NOT_LOGGED_IN;
        SocialPlayerManager?.RemoveAllSocialPlayersWithService(eSocialType.SOCIAL_FACEBOOK);
        m_InvitableFriendStatus = eInvitableFriendsStatus.IDLE;
        m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.IDLE;
        OnFBLogout();
    }

    /// <summary>
    /// Whether a user is logged in, bringing the state in line: a user makes it logged in; no user ends a log-in or a
    /// session, except a log-in whose dialog is still open.
    /// </summary>
    public bool IsLoggedIn()
    {
        bool loggedIn = Client is { IsLoggedIn: true };
        if (loggedIn)
        {
            if (m_State < eFacebookState.STATE_LOGGED_IN) m_State = eFacebookState.STATE_LOGGED_IN;
        }
        else if (m_State >= eFacebookState.STATE_LOGGING_IN && !(m_LogInPending && m_State == eFacebookState.STATE_LOGGING_IN))
        {
            m_State = eFacebookState.STATE_NOT_LOGGED_IN;
        }
        return loggedIn;
    }

    public bool IsLoggingIn() => m_State == eFacebookState.STATE_LOGGING_IN;

    public string GetLastResponse() => m_LastResponse;

    public bool IsWaitingForConflictResolution() => InConflictState(eFacebookConflictState.STATE_WAITING_FOR_USER_CHOICE);
    public bool ShouldConflictAcceptRemoteData() => InConflictState(eFacebookConflictState.STATE_ACCEPT_REMOTE_CONFLICT);
    public bool ShouldConflictAcceptRemoteFirstDeviceLogin() => InConflictState(eFacebookConflictState.STATE_ACCEPT_REMOTE_CONFLICT_FIRST_DEVICE_LOGIN);
    public bool ConflictWasCancelled() => InConflictState(eFacebookConflictState.STATE_CANCELED_CONFLICT);

    private bool InConflictState(eFacebookConflictState state) => m_TrackUserIdsAndProcessConflicts && m_FBConflictState == state;

    public void ResetConflictState() => m_FBConflictState = eFacebookConflictState.STATE_NO_CONFLICT;

    public void SetLastKnownFBUserID()
    {
        Prefs.SetString(m_FBLastKnownUserIDKey, CurrentUserId());
        Prefs.Save();
    }

    private static string CurrentUserId() => Client?.CurrentAccessToken?.UserId ?? string.Empty;

    /// <summary>Puts the Graph version before the path when one is set.</summary>
    public void BuildAPICall(ref string apiCall)
    {
        if (m_ForceGraphVersion.Length > 0) apiCall = "/" + m_ForceGraphVersion + apiCall;
    }

    private string Versioned(string apiCall)
    {
        BuildAPICall(ref apiCall);
        return apiCall;
    }

    /// <summary>A GET of the versioned path; the answer goes to the caller's handler as it is.</summary>
    public void CallCustomAPIRequest(string apiCall, Action<FacebookResult> handler) =>
        Client?.GraphRequest(Versioned(apiCall), FacebookHttpMethod.GET, handler);

    public string BuildPermissionRequestString() => string.Join(",", m_BasicPermissions);

    /// <summary>
    /// Rebuilds the given permissions from a permission answer: every entry's "permission" text counts. An answer
    /// that is not an object with a "data" array is logged and leaves the list as it was; entries without a
    /// permission text (or with one that is broken text) are skipped.
    /// </summary>
    public void BuildGivenPermissionList(string response, bool clearFirst)
    {
        var names = new List<string>();
        try
        {
            using var answer = JsonDocument.Parse(response);
            var root = answer.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
                throw new JsonException("no \"data\" array");
            foreach (var entry in data.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("permission", out var name) && name.ValueKind == JsonValueKind.String && cFacebookUtil.ReadableText(name) is { } text)
                    names.Add(text);
            }
        }
        catch (JsonException e)
        {
            cFacebookUtil.LogError("Facebook permission answer not understood, permissions kept: " + e.Message);
            return;
        }
        if (clearFirst) m_GivenPermissions.Clear();
        m_GivenPermissions.AddRange(names);
    }

    /// <summary>
    /// Asks Graph for the given permissions and rebuilds the list from the answer; <paramref name="then"/> runs after
    /// it whatever the answer was.
    /// </summary>
    private void RequestPermissions(Action? then)
    {
        Client?.GraphRequest(Versioned(PermissionsPath), FacebookHttpMethod.GET, result =>
        {
            if (result.Error is not null) cFacebookUtil.LogError("Facebook permission request failed, permissions kept: " + result.Error);
            else BuildGivenPermissionList(result.RawResult, true);
            then?.Invoke();
        });
    }

    /// <summary>
    /// Wraps an answer handler of the current session: an answer that arrives after a log-out (for a session that has
    /// ended) is dropped, so nothing of it reaches the roster or the lists.
    /// </summary>
    private Action<FacebookResult> InSession(Action<FacebookResult> handler)
    {
        int epoch = m_SessionEpoch;
        return result =>
        {
            if (epoch == m_SessionEpoch) handler(result);
            else cFacebookUtil.Log("Facebook answer for an ended session dropped");
        };
    }
}
