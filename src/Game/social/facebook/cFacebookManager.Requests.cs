using Zorvane.Platform;
using Zorvane.ZVSocial.ZVFacebook;

namespace Zorvane.ZVSocial;

/// <summary>
/// Reaching other Facebook users and objects: app and invite requests through the request dialog, the app-invite
/// dialog, deletion of a received request, likes with the publish permission asked on demand, and the story-share
/// wrappers. Only an answer that says sent counts as sent: a cancelled dialog is reported as cancelled.
/// </summary>
public partial class cFacebookManager
{
    public enum eAppRequestFilter
    {
        NONE = 0,
        APP_USERS_ONLY = 1,
        NON_APP_USERS_ONLY = 2,
    }

    /// <summary>Preference key (text): the object of a like waiting for the publish permission.</summary>
    public const string m_ObjectIDToLikeKey = "tmp_objectIDToLike";

    private const string PublishPermission = "publish_actions";
    private const int RecipientLimit = 1000;

    public string m_InviteAppLink = string.Empty;
    public string m_InvitePreviewImageLinkFile = string.Empty;
    public bool m_UseRemoteDataDownloadPath = true;
    public string m_CustomDataDownloadPath = string.Empty;

    /// <summary>The handler of the like waiting for the publish permission; it gets the like's answer once the permission is there.</summary>
    private Action<FacebookResult>? m_PendingLikeHandler;

    /// <summary>A request to recipients the player picks in the dialog, narrowed by the filter.</summary>
    public void SendAppRequest(string title, string message, string data, eAppRequestFilter filter, Action<FacebookResult>? handler = null)
    {
        if (!LoggedInOrStartLogIn(out var client)) return;
        string[]? filters = filter switch
        {
            eAppRequestFilter.NONE => null,
            eAppRequestFilter.APP_USERS_ONLY => ["app_users"],
            eAppRequestFilter.NON_APP_USERS_ONLY => ["app_non_users"],
            _ => [],
        };
        if (filters is { Length: 0 }) return;
        client.AppRequest(new FacebookAppRequest(message, null, filters, null, null, data, title), handler ?? SendAppRequestCallBack);
    }

    public void SendAppRequest(string title, string message, string[] toPlayers, string data) =>
        SendAppRequest(title, message, toPlayers, data, SendAppRequestCallBack);

    public void SendAppRequest(string title, string message, string[] toPlayers, string data, Action<FacebookResult> handler)
    {
        if (!LoggedInOrStartLogIn(out var client)) return;
        client.AppRequest(ToUsers(title, message, toPlayers, data), handler);
    }

    /// <summary>
    /// A request to invitable friends by their invite tokens. The friends leave the invitable list as soon as the dialog
    /// opens, whatever its answer, so no one is offered twice; the list fills again at the next download.
    /// </summary>
    public void SendAppInviteRequest(string title, string message, string[] toPlayerInvoteTokens, string data)
    {
        if (!LoggedInOrStartLogIn(out var client)) return;
        var tokens = (string[])toPlayerInvoteTokens.Clone();
        client.AppRequest(ToUsers(title, message, tokens, data), SendAppInviteRequestCallBack);
        foreach (var token in tokens) DeleteInvitableFriendWithID(token);
    }

    private static FacebookAppRequest ToUsers(string title, string message, string[] recipients, string data) =>
        new(message, recipients, null, null, RecipientLimit, data, title);

    /// <summary>Every request needs a session: without one a log-in starts and nothing is sent (nor kept for later).</summary>
    private bool LoggedInOrStartLogIn(out IFacebookClient client)
    {
        client = Client!;
        if (client is not null && IsLoggedIn()) return true;
        CallFBLogin();
        return false;
    }

    public void SendAppRequestCallBack(FacebookResult result)
    {
        if (result.IsSuccess) OnAppRequestSent();
        else OnAppRequestCancelled();
    }

    public void SendAppInviteRequestCallBack(FacebookResult result) => SendAppRequestCallBack(result);

    /// <summary>Opens Facebook's app-invite dialog with the app link and the preview picture; no log-in is needed.</summary>
    public void InviteFriendsViaFBNativeInterface()
    {
        if (m_InviteAppLink.Length == 0 || m_InvitePreviewImageLinkFile.Length == 0)
        {
            cFacebookUtil.LogError("Trying to present the Invite System without specifying the applink and / or the preview image");
            return;
        }
        var imageBase = m_UseRemoteDataDownloadPath ? RemoteDataManager?.GetComponentPathFBStories() ?? string.Empty : m_CustomDataDownloadPath;
        Client?.AppInvite(m_InviteAppLink, imageBase + m_InvitePreviewImageLinkFile, InviteFriendsViaFBNativeInterfaceCallback);
    }

    public void InviteFriendsViaFBNativeInterfaceCallback(FacebookResult result)
    {
    }

    /// <summary>Deletes a received request; the id is sent as one path segment.</summary>
    public void DeleteAppRequest(string requestId) =>
        Client?.GraphRequest(Versioned("/" + Uri.EscapeDataString(requestId)), FacebookHttpMethod.DELETE, null);

    public void CallLikeRequest(string objectToLike) => CallLikeRequest(objectToLike, CallLikeRequestCallback);

    /// <summary>
    /// Likes a Graph object. Without the publish permission the object is kept under "tmp_objectIDToLike" and the
    /// permission is asked first; the like, reported to <paramref name="handler"/>, follows the permission answer.
    /// </summary>
    public void CallLikeRequest(string objectToLike, Action<FacebookResult> handler) => Like(objectToLike, handler, askPermission: true);

    private void Like(string objectToLike, Action<FacebookResult> handler, bool askPermission)
    {
        if (Prefs.HasKey(m_ObjectIDToLikeKey)) Prefs.DeleteKey(m_ObjectIDToLikeKey);
        if (m_GivenPermissions.Contains(PublishPermission))
        {
            if (objectToLike.Length == 0) return;
            Client?.GraphRequest(Versioned("/me/og.likes"), FacebookHttpMethod.POST, handler, new Dictionary<string, string> { ["object"] = objectToLike });
            return;
        }
        if (!askPermission || Client is not { } client)
        {
            // Asked once already: the permission did not come, so the like ends here instead of asking again.
            cFacebookUtil.Log("Write Permissions Error: " + PublishPermission + " not given");
            return;
        }
        Prefs.SetString(m_ObjectIDToLikeKey, objectToLike);
        m_PendingLikeHandler = handler;
        client.LogInWithPublishPermissions([PublishPermission], LoginWithWritePermissionsForObjectLikeCallback);
    }

    public void LoginWithWritePermissionsForObjectLikeCallback(FacebookResult result)
    {
        var handler = m_PendingLikeHandler ?? CallLikeRequestCallback;
        m_PendingLikeHandler = null;
        if (result.Error is not null)
        {
            cFacebookUtil.Log("Write Permissions Request Error: " + result.Error);
            return;
        }
        if (Client is not { IsLoggedIn: true } || result.Cancelled)
        {
            cFacebookUtil.Log("Write Permissions Error: Not logged in");
            return;
        }
        RequestPermissions(() => Like(Prefs.GetString(m_ObjectIDToLikeKey), handler, askPermission: false));
    }

    public void CallLikeRequestCallback(FacebookResult result)
    {
        if (!string.IsNullOrEmpty(result.Error)) OnFBGraphLikeFailed();
        else if (result.Cancelled) OnFBGraphLikeCancelled();
        else OnFBGraphLikeSuccessful();
    }

    /// <summary>Asks whether the player likes an object; the object id is sent as one path segment.</summary>
    public void CallCheckIfObjectLiked(string objectIDToLike, Action<FacebookResult> handler) =>
        Client?.GraphRequest(Versioned("/me/likes/" + Uri.EscapeDataString(objectIDToLike)), FacebookHttpMethod.GET, handler);

    public void CheckIfObjectLikedCallback(FacebookResult result)
    {
    }

    /// <summary>Shares a story with one replacement; false without a story-share component.</summary>
    public bool ShareStory(string storyID, string replaceSource, string replaceWith, string imageKey, string toPlayerID)
    {
        if (m_SharingStories is null) return false;
        m_SharingStories.ShareStory(storyID, replaceSource, replaceWith, imageKey, toPlayerID);
        return true;
    }

    /// <summary>Shares a story with a replacement set; false without a story-share component.</summary>
    public bool ShareStory(string storyID, ref Dictionary<string, string> replaceDict, string imageKey, string toPlayerID)
    {
        if (m_SharingStories is null) return false;
        m_SharingStories.ShareStory(storyID, ref replaceDict, imageKey, toPlayerID);
        return true;
    }

    /// <summary>Only a post that was made counts as a success: an error or a closed dialog is a failure.</summary>
    public void ShareStoryCallback(FacebookResult result)
    {
        if (result.IsSuccess) OnShareStorySuccess();
        else OnShareStoryFailed();
    }

    /// <summary>Queues the log-in rewards when there is a rewards component; the first-log-in flag is cleared.</summary>
    public void ProcessLoginRewards()
    {
        if (m_FBLoginRewards is null) return;
        m_QueueGiveLoginRewards = true;
        m_FirstTimeLogin = false;
    }

    public void SetFirstTimeLogin(bool firstTimeLogin) => m_FirstTimeLogin = firstTimeLogin;

    public void SetRewardCount(int count) => m_FBLoginRewards?.SetRewardCount(count);

    /// <summary>The frame's reward work: a queue is given once the session is there, and dropped when it is not.</summary>
    private void UpdateLoginRewardsQueue()
    {
        if (!m_QueueGiveLoginRewards) return;
        if (!IsLoggedIn())
        {
            m_QueueGiveLoginRewards = false;
            return;
        }
        if (SocialPlayerManager is { } roster && roster.IsWaitingForServiceRefresh(eSocialType.SOCIAL_FACEBOOK)) return;
        if (m_FBLoginRewards is not { } rewards) return;
        if (rewards.ShouldRequestRewards()) rewards.GiveReward(m_FirstTimeLogin);
        if (rewards.HaveRewardsBeenProcessed()) m_QueueGiveLoginRewards = false;
    }
}
