using System.Collections;
using System.Globalization;
using Zorvane.Platform;
using Zorvane.ZVSocial.ZVFacebook;

namespace Zorvane.ZVSocial;

/// <summary>
/// Facebook people: the me-and-friends query that fills the roster, the invitable friends with their pictures fetched
/// one after another, and roster pictures. A picture that does not come, does not decode or measures 8 × 8 (the
/// service's "no picture" answer) is asked for again a bounded number of times and then shown as the roster's
/// default picture.
/// </summary>
public partial class cFacebookManager
{
    public enum eInvitableFriendsStatus
    {
        IDLE = 0,
        REQUESTED = 1,
        DOWNLOADING = 2,
        DOWNLOADED = 3,
    }

    public enum eInvitableFriendAvatarStatus
    {
        IDLE = 0,
        REQUESTED = 1,
        DOWNLOADING = 2,
    }

    /// <summary>One friend who does not play yet: the invite token, the name and the picture.</summary>
    public class cFBInvitableFriends
    {
        /// <summary>The invite token Facebook gives for this friend, the recipient of an invite request.</summary>
        public string m_Id;
        public string m_Name;
        public string m_ImageUrl;
        public Texture2D? m_Avatar;

        /// <summary>Set when <see cref="m_Avatar"/> changed; the invite row redraws and clears it.</summary>
        public bool m_AvatarDirty;

        /// <summary>Picture requests made for this friend so far.</summary>
        internal int m_AvatarRequests;

        public cFBInvitableFriends(string id, string name, string imageUrl)
        {
            m_Id = id;
            m_Name = name;
            m_ImageUrl = imageUrl;
        }

        /// <summary>
        /// The friend's picture for an account type the local player holds: the roster's default while none has come
        /// (false when there is no default either); false when the local player holds no account of the type.
        /// </summary>
        public bool GetAvatar(eSocialType type, out Texture2D? picture)
        {
            picture = null;
            var roster = SocialPlayerManager;
            if (roster is null || !roster.IsConnectedToSocialService(type)) return false;
            picture = m_Avatar ?? roster.GetDefaultTexture();
            return picture is not null;
        }
    }

    /// <summary>Carries a downloaded picture (none when none came) to the roster account it was fetched for.</summary>
    public delegate void LoadPictureCallback(Texture2D? picture, cSocialPlayerData playerData);

    /// <summary>Carries a downloaded picture (none when none came) to the invitable friend it was fetched for.</summary>
    public delegate void LoadInvitableFriendPictureCallback(Texture2D? picture, cFBInvitableFriends? friend);

    /// <summary>The side length of the picture the service sends when it has none.</summary>
    private const int NoPictureSide = 8;

    public int m_MaxNumFriends = 50;
    public int m_AvatarWidth = 128;
    public int m_AvatarHeight = 128;
    public bool m_DownloadInvitableFriends = true;
    public int m_NumInvitableFriendsToGet = 50;

    /// <summary>Designer-set: how many times one picture is asked for before the default picture stands in.</summary>
    public int m_MaxAvatarRequests = 3;

    public List<cFBInvitableFriends> m_InvitableFriends = new();

    /// <summary>The page sizes of the last friend and invitable-friend queries: an answer is read up to them, however long it is.</summary>
    private int m_FriendsAskedFor = int.MaxValue;
    private int m_InvitableFriendsAskedFor = int.MaxValue;
    /// <summary>
    /// Counts the invitable-friends queries: the list is emptied for each, so an answer to an older one (still on its
    /// way, or still being read) is recognised and dropped rather than added to the newer query's list.
    /// </summary>
    private int m_InvitableFriendsQuery;
    public eInvitableFriendsStatus m_InvitableFriendStatus = eInvitableFriendsStatus.IDLE;
    public eInvitableFriendAvatarStatus m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.IDLE;

    /// <summary>Asks for the player and the friends who play, when a user is logged in.</summary>
    public void CallGetMeAndFriends()
    {
        if (Client is not { IsLoggedIn: true } client) return;
        m_FriendsAskedFor = Math.Max(0, m_MaxNumFriends);
        var path = "/me?fields=id,first_name,last_name,picture,friends.limit(" + m_MaxNumFriends.ToString(CultureInfo.InvariantCulture)
            + ").fields(id,first_name,last_name,picture,installed)";
        client.GraphRequest(Versioned(path), FacebookHttpMethod.GET, InSession(GetMeAndFriendsCallback));
    }

    /// <summary>Puts the player and the friends who play into the roster, then asks for the invitable friends.</summary>
    public void GetMeAndFriendsCallback(FacebookResult result)
    {
        cFacebookUtil.Log("APICallback");
        if (!string.IsNullOrEmpty(result.Error))
        {
            cFacebookUtil.LogError(result.Error);
            return;
        }
        ReadOffTheMainThread(result.RawResult, m_FriendsAskedFor, false, answer =>
        {
            var roster = SocialPlayerManager;
            roster?.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, answer.Profile, true);
            for (int i = 0; i < answer.Friends.Count; i++)
            {
                // An entry holding broken text is left out before the roster sees it; taking the answer said so.
                if (answer.IsLeftOut(i)) continue;
                cFacebookUtil.Log("Getting friend at index " + i.ToString(CultureInfo.InvariantCulture));
                roster?.AddSocialPlayer(eSocialType.SOCIAL_FACEBOOK, answer.Friends[i], false);
            }
            roster?.RefreshAllAvatarsForSocialService(eSocialType.SOCIAL_FACEBOOK, false);
            if (m_DownloadInvitableFriends && m_NumInvitableFriendsToGet > 0) m_InvitableFriendStatus = eInvitableFriendsStatus.REQUESTED;
        });
    }

    /// <summary>The reading of friend answers off the main thread, one after another in the order they arrived.</summary>
    private Task m_FriendAnswerReading = Task.CompletedTask;

    /// <summary>
    /// Reads a friend answer on a worker thread, so that a long answer does not hold up the frames, and hands the
    /// result to <paramref name="take"/> on the main thread at the start of a later frame. Answers are read one after
    /// another and handed over in the order they arrived; one whose session ends before it is handed over is dropped,
    /// as an answer that arrives after a log-out is.
    /// </summary>
    private void ReadOffTheMainThread(string response, int max, bool invitable, Action<cFacebookUtil.FriendAnswer> take)
    {
        int epoch = m_SessionEpoch;
        var handover = new FriendAnswerHandover();
        handover.completed += _ =>
        {
            if (epoch != m_SessionEpoch)
            {
                cFacebookUtil.Log("Facebook answer for an ended session dropped");
                return;
            }
            var answer = handover.Answer();
            answer.LogReading();
            take(answer);
        };
        var reading = m_FriendAnswerReading.ContinueWith(_ => cFacebookUtil.ReadFriendAnswer(response, max, invitable), TaskScheduler.Default);
        // The next answer is read once this one is handed over, so the hand-overs keep the answers' order.
        m_FriendAnswerReading = reading.ContinueWith(handover.Finish, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>A friend answer read on a worker thread, completed on the main thread with what the reading gave.</summary>
    private sealed class FriendAnswerHandover : AsyncOperation
    {
        private Task<cFacebookUtil.FriendAnswer>? m_Reading;

        public FriendAnswerHandover() => LeaveMainThread();

        public void Finish(Task<cFacebookUtil.FriendAnswer> reading)
        {
            m_Reading = reading;
            CompleteOnMainThread();
        }

        /// <summary>The answer read; a reading that failed throws its error here, on the main thread.</summary>
        public cFacebookUtil.FriendAnswer Answer() => m_Reading!.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Sends the invitable-friends query when it was requested or <paramref name="force"/> is set; the list empties
    /// first, and what an older query brings from then on is dropped.
    /// </summary>
    public void GetInvitableFriendsList(bool force, int limit)
    {
        if (m_InvitableFriendStatus != eInvitableFriendsStatus.REQUESTED && !force) return;
        int query = ++m_InvitableFriendsQuery;
        m_InvitableFriends.Clear();
        m_InvitableFriendStatus = eInvitableFriendsStatus.DOWNLOADING;
        m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.IDLE;
        m_InvitableFriendsAskedFor = Math.Max(0, limit);
        var path = "/me?fields=invitable_friends.limit(" + limit.ToString(CultureInfo.InvariantCulture) + ")";
        if (Client is { } client)
        {
            client.GraphRequest(Versioned(path), FacebookHttpMethod.GET, InSession(result =>
            {
                if (IsCurrentInvitableQuery(query)) InvitableFriendsCallBack(result);
            }));
        }
        else
        {
            InvitableFriendsCallBack(new FacebookResult("Facebook's client library is not available", false, string.Empty));
        }
    }

    /// <summary>Whether no newer invitable-friends query has gone out since <paramref name="query"/>; a replaced one's answer is dropped (logged).</summary>
    private bool IsCurrentInvitableQuery(int query)
    {
        if (query == m_InvitableFriendsQuery) return true;
        cFacebookUtil.Log("Facebook invitable-friends answer of a replaced query dropped");
        return false;
    }

    /// <summary>The answer to the latest invitable-friends query; a newer query sent while it is read drops it.</summary>
    public void InvitableFriendsCallBack(FacebookResult result)
    {
        if (!string.IsNullOrEmpty(result.Error))
        {
            m_InvitableFriendStatus = eInvitableFriendsStatus.IDLE;
            OnFBInviteListDownloadFailed();
            return;
        }
        int query = m_InvitableFriendsQuery;
        ReadOffTheMainThread(result.RawResult, m_InvitableFriendsAskedFor, true, answer =>
        {
            if (!IsCurrentInvitableQuery(query)) return;
            var entries = answer.Friends;
            m_InvitableFriends.Capacity = Math.Max(m_InvitableFriends.Capacity, m_InvitableFriends.Count + entries.Count);
            for (int i = 0; i < entries.Count; i++)
            {
                cFacebookUtil.Log("Getting invitable friend at index " + i.ToString(CultureInfo.InvariantCulture));
                var fields = entries[i];
                if (!fields.TryGetValue("id", out var token) || token.Length == 0)
                {
                    // Without its invite token the friend cannot be invited.
                    cFacebookUtil.LogError("Error parsing element number " + i.ToString(CultureInfo.InvariantCulture));
                    continue;
                }
                m_InvitableFriends.Add(new cFBInvitableFriends(token, fields.GetValueOrDefault("name") ?? string.Empty, fields.GetValueOrDefault("image_url") ?? string.Empty));
            }
            m_InvitableFriendStatus = eInvitableFriendsStatus.DOWNLOADED;
            OnFBInviteListDownloaded();
            m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.REQUESTED;
        });
    }

    /// <summary>The frame's invitable work: send a requested list query, then start the next picture of the chain.</summary>
    private void UpdateInvitableFriends()
    {
        if (m_DownloadInvitableFriends && m_InvitableFriendStatus == eInvitableFriendsStatus.REQUESTED)
            GetInvitableFriendsList(false, m_NumInvitableFriendsToGet);
        if (m_InvitableFriendsAvatarStatus != eInvitableFriendAvatarStatus.REQUESTED) return;
        var next = NextFriendWithoutPicture();
        if (next is null)
        {
            m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.IDLE;
            return;
        }
        m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.DOWNLOADING;
        GetAvatar(next);
    }

    /// <summary>The first friend, in list order, without a picture and with requests left.</summary>
    private cFBInvitableFriends? NextFriendWithoutPicture()
    {
        for (int i = 0; i < m_InvitableFriends.Count; i++)
        {
            var entry = m_InvitableFriends[i];
            if (entry.m_Avatar is null && entry.m_AvatarRequests < m_MaxAvatarRequests) return entry;
        }
        return null;
    }

    /// <summary>Requests one invitable friend's picture; a friend without a picture address gets the default at once.</summary>
    public void GetAvatar(cFBInvitableFriends friend)
    {
        if (friend.m_ImageUrl.Length == 0)
        {
            friend.m_AvatarRequests = m_MaxAvatarRequests;
            GetInvitableFriendAvatarCallback(null, friend);
            return;
        }
        friend.m_AvatarRequests++;
        LoadPictureAPI(friend.m_ImageUrl, friend, GetInvitableFriendAvatarCallback);
    }

    /// <summary>Requests the Facebook picture of one roster account.</summary>
    public void GetAvatar(cSocialPlayerData playerData) => RequestRosterPicture(playerData, 1);

    public void GetInvitableFriendAvatarCallback(Texture2D? picture, cFBInvitableFriends? friend)
    {
        cFacebookUtil.Log("GetInvitableFriendAvatarCallback");
        if (friend is not null && picture is null && friend.m_AvatarRequests < m_MaxAvatarRequests)
        {
            GetAvatar(friend);
            return;
        }
        if (friend is not null)
        {
            friend.m_Avatar = picture is null || IsNoPicture(picture) ? SocialPlayerManager?.GetDefaultTexture() : picture;
            friend.m_AvatarDirty = true;
        }
        m_InvitableFriendsAvatarStatus = eInvitableFriendAvatarStatus.REQUESTED;
    }

    public void GetAvatarCallback(Texture2D? picture, cSocialPlayerData playerData) => GetAvatarCallback(picture, playerData, m_MaxAvatarRequests);

    private void GetAvatarCallback(Texture2D? picture, cSocialPlayerData playerData, int requests)
    {
        cFacebookUtil.Log("GetAvatarCallback");
        if (picture is null && requests < m_MaxAvatarRequests)
        {
            RequestRosterPicture(playerData, requests + 1);
            return;
        }
        playerData.Avatar = picture;
        if (playerData.Avatar is null || IsNoPicture(playerData.Avatar)) playerData.Avatar = SocialPlayerManager?.GetDefaultTexture();
    }

    private void RequestRosterPicture(cSocialPlayerData playerData, int requests) =>
        LoadPictureAPI(cFacebookUtil.GetPictureURL(playerData.ID, m_AvatarWidth, m_AvatarHeight), playerData,
            (picture, data) => GetAvatarCallback(picture, data, requests));

    /// <summary>
    /// A Graph request of an account's picture path (no version prefix), then the download of the picture address the
    /// answer names ("data" → "url"). A Graph error is logged and nothing else happens.
    /// </summary>
    public void LoadPictureAPI(string address, cSocialPlayerData playerData, LoadPictureCallback handler)
    {
        if (Client is not { } client) return;
        client.GraphRequest(address, FacebookHttpMethod.GET, InSession(result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                cFacebookUtil.LogError(result.Error);
                return;
            }
            var picture = cFacebookUtil.DeserializePictureURLString(result.RawResult) ?? string.Empty;
            StartRoutine(LoadPictureEnumerator(picture, playerData, handler));
        }));
    }

    /// <summary>
    /// A Graph request of a picture address exactly as given, then its download. A Graph error is logged and reported
    /// to the handler as no picture, so the chain goes on.
    /// </summary>
    public void LoadPictureAPI(string address, cFBInvitableFriends friend, LoadInvitableFriendPictureCallback handler)
    {
        if (Client is not { } client)
        {
            handler(null, friend);
            return;
        }
        client.GraphRequest(address, FacebookHttpMethod.GET, InSession(result =>
        {
            if (!string.IsNullOrEmpty(result.Error))
            {
                cFacebookUtil.LogError(result.Error);
                handler(null, friend);
                return;
            }
            StartRoutine(LoadPictureEnumerator(address, friend, handler));
        }));
    }

    /// <summary>Downloads a picture address for a roster account without a Graph request first.</summary>
    public void LoadPictureURL(string address, cSocialPlayerData playerData, LoadPictureCallback handler) =>
        StartRoutine(LoadPictureEnumerator(address, playerData, handler));

    /// <summary>The download routine of a roster account's picture (see <see cref="DownloadPicture"/>).</summary>
    public IEnumerator LoadPictureEnumerator(string address, cSocialPlayerData playerData, LoadPictureCallback handler) =>
        DownloadPicture(address, picture => handler(picture, playerData));

    /// <summary>The download routine of an invitable friend's picture (see <see cref="DownloadPicture"/>).</summary>
    public IEnumerator LoadPictureEnumerator(string address, cFBInvitableFriends? friend, LoadInvitableFriendPictureCallback handler) =>
        DownloadPicture(address, picture => handler(picture, friend));

    /// <summary>
    /// A GET of the address, then <paramref name="deliver"/> with the decoded picture. Only https addresses are
    /// fetched. A failed download gives no picture; bytes that do not decode are logged and give the roster's default
    /// picture. A download that ends after a log-out is dropped.
    /// </summary>
    private IEnumerator DownloadPicture(string address, Action<Texture2D?> deliver)
    {
        int epoch = m_SessionEpoch;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != "https")
        {
            cFacebookUtil.LogError("Facebook picture address refused: " + address);
            deliver(null);
            yield break;
        }
        var download = HttpGetOperation.Get(address);
        yield return download;
        if (epoch != m_SessionEpoch) yield break;
        deliver(DecodePicture(download));
    }

    private static Texture2D? DecodePicture(HttpGetOperation download)
    {
        if (download.error is not null)
        {
            cFacebookUtil.LogError("Facebook picture download failed: " + download.error);
            return null;
        }
        var picture = new Texture2D(1, 1, "FacebookAvatar");
        if (picture.LoadImage(download.bytes)) return picture;
        cFacebookUtil.LogError("Facebook picture does not decode, the default picture stands in: " + download.url);
        return SocialPlayerManager?.GetDefaultTexture();
    }

    private static bool IsNoPicture(Texture2D picture) => picture.width == NoPictureSide && picture.height == NoPictureSide;

    public bool HasGotListOfInvitableFriends() => m_InvitableFriendStatus == eInvitableFriendsStatus.DOWNLOADED;

    public bool IsDownloadingInvitableFriends() =>
        m_InvitableFriendStatus is eInvitableFriendsStatus.REQUESTED or eInvitableFriendsStatus.DOWNLOADING;

    public int GetNumberOfInvitableFriends()
    {
        if (UseNewInviteSystem()) return 1;
        return m_InvitableFriendStatus == eInvitableFriendsStatus.DOWNLOADED ? m_InvitableFriends.Count : 0;
    }

    public cFBInvitableFriends? GetInvitableFriendByIndex(int index) =>
        index >= 0 && index < m_InvitableFriends.Count ? m_InvitableFriends[index] : null;

    public cFBInvitableFriends? GetInvitableFriendByInviteID(string inviteId)
    {
        int index = GetInvitableFriendIndex(inviteId);
        return index < 0 ? null : m_InvitableFriends[index];
    }

    public int GetInvitableFriendIndex(string inviteId) => m_InvitableFriends.FindIndex(f => f.m_Id == inviteId);

    public void DeleteInvitableFriendWithID(string inviteId)
    {
        int index = GetInvitableFriendIndex(inviteId);
        if (index >= 0) m_InvitableFriends.RemoveAt(index);
    }

    /// <summary>With Facebook's app on the device, invites go through its own dialog.</summary>
    public bool UseNewInviteSystem() => ZorApp is { } app && app.IsFacebookAppInstalled(false);

    public bool CanInviteFriendsWithoutBeingLoggedIn() => UseNewInviteSystem();
}
