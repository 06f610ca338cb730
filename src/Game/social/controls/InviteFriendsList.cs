using System.Numerics;
using Engine.UI;

namespace Zorvane.ZVSocial;

/// <summary>
/// The invite list of a page: one <see cref="cInviteFriendsAvatarDisaply"/> row per invitable Facebook friend, each
/// starting ticked and ticked or unticked by a tap, and the send action that invites the ticked friends through the
/// Facebook session. With Facebook's own app on the device the friends are not listed: sending opens Facebook's invite
/// dialog. The rows are copies of a template stacked down the content, made when more are needed and never destroyed;
/// the list fills again when it is shown, when the friends' list arrives and when an invite dialog opens or sends.
/// </summary>
public class InviteFriendsList : Behaviour
{
    /// <summary>Designer-set: the row copied for each friend.</summary>
    public cInviteFriendsAvatarDisaply? m_RowTemplate;
    /// <summary>Designer-set: the scroll view's content the rows are stacked in.</summary>
    public RectTransform? m_Content;
    public float m_RowHeight = 120f;
    /// <summary>Shown while there is nobody to list.</summary>
    public SceneObject? m_EmptyDisplay;
    public string m_InviteTitle = string.Empty;
    public string m_InviteMessage = string.Empty;
    public string m_InviteData = string.Empty;

    public readonly List<cInviteFriendsAvatarDisaply> m_Rows = new();
    private Action? m_Refill;

    protected override void Awake()
    {
        m_Refill = Refill;
        m_RowTemplate?.sceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        cFacebookManager.OnFBInviteListDownloaded += m_Refill;
        cFacebookManager.OnAppRequestSent += m_Refill;
        Refill();
    }

    protected override void OnDisable()
    {
        cFacebookManager.OnFBInviteListDownloaded -= m_Refill;
        cFacebookManager.OnAppRequestSent -= m_Refill;
    }

    /// <summary>The rows of the friends invitable now, each ticked; the other rows hidden.</summary>
    public void Refill()
    {
        var facebook = Main.FacebookManager;
        bool listed = facebook is not null && facebook.IsLoggedIn() && !facebook.UseNewInviteSystem() && facebook.HasGotListOfInvitableFriends();
        int count = listed ? facebook!.m_InvitableFriends.Count : 0;
        while (m_Rows.Count < count && AddRow())
        {
        }
        count = Math.Min(count, m_Rows.Count);
        for (int i = 0; i < m_Rows.Count; i++)
        {
            var row = m_Rows[i];
            row.SetVisible(i < count);
            row.ChangeSocialPlayer(i < count ? facebook!.m_InvitableFriends[i] : null, eSocialType.SOCIAL_FACEBOOK);
            row.SetTicked(true);
        }
        if (m_Content is not null) m_Content.sizeDelta = new Vector2(m_Content.sizeDelta.X, count * m_RowHeight);
        m_EmptyDisplay?.SetActive(count == 0);
    }

    /// <summary>The invite tokens of the shown rows that are ticked.</summary>
    public List<string> GetTickedTokens()
    {
        var tokens = new List<string>();
        foreach (var row in m_Rows)
            if (row.sceneObject.activeSelf && row.IsTicked() && row.IsPlayerValid()) tokens.Add(row.GetPlayerInviteToken());
        return tokens;
    }

    /// <summary>Invites the ticked friends (nothing when none is ticked), or opens Facebook's own invite dialog where it applies.</summary>
    public void SendInvites()
    {
        var facebook = Main.FacebookManager;
        if (facebook is null) return;
        if (facebook.UseNewInviteSystem())
        {
            facebook.InviteFriendsViaFBNativeInterface();
            return;
        }
        var tokens = GetTickedTokens();
        if (tokens.Count == 0) return;
        facebook.SendAppInviteRequest(m_InviteTitle, m_InviteMessage, [.. tokens], m_InviteData);
        // The invited friends have left the invitable list, whatever the dialog's answer will be.
        Refill();
    }

    private bool AddRow()
    {
        if (m_RowTemplate is null || m_Content is null) return false;
        var row = SceneObject.Instantiate(m_RowTemplate, m_Content.sceneObject);
        row.sceneObject.name = "invite_item_" + m_Rows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        row.transform.localPosition = new Vector3(0f, -m_Rows.Count * m_RowHeight, 0f);
        m_Rows.Add(row);
        return true;
    }
}
