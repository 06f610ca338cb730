using static Zorvane.ZVSocial.cFacebookManager;

namespace Zorvane.ZVSocial;

/// <summary>One row of an invite list: picture, name and a tick box for one invitable Facebook friend; starts ticked.</summary>
public class cInviteFriendsAvatarDisaply : cAvatarDisplay
{
    public cFBInvitableFriends? m_InvitableFriend;
    public SceneObject? m_TickIcon;
    /// <summary>The friend is selected for the invite.</summary>
    public bool m_IsTicked = true;

    protected override void Update()
    {
        if (m_InvitableFriend is not { m_AvatarDirty: true }) return;
        UpdateAvatar(eSocialType.SOCIAL_FACEBOOK);
        m_InvitableFriend.m_AvatarDirty = false;
    }

    public void ChangeSocialPlayer(cFBInvitableFriends? friend, eSocialType type)
    {
        m_SocialPlayer = null;
        m_InvitableFriend = friend;
        if (friend is null)
        {
            ResetToDefault();
            return;
        }
        ChangeSocialType(type);
        UpdateAvatar(type);
        UpdateName(type);
    }

    /// <summary>The first word of the friend's name, the last word, or the whole name.</summary>
    public override void UpdateName(eSocialType type)
    {
        if (m_InvitableFriend is null || m_PlayerName is null) return;
        string name = m_InvitableFriend.m_Name;
        m_PlayerName.text = m_NameType switch
        {
            eNameType.FIRST_NAME => name.IndexOf(' ') is var first and >= 0 ? name[..first] : name,
            eNameType.LAST_NAME => name[(name.LastIndexOf(' ') + 1)..],
            _ => name,
        };
        // An invite row keeps the name in the rich text: the alternate text is emptied.
        if (m_AlternateFontText is not null) m_AlternateFontText.text = string.Empty;
    }

    public override void UpdateAvatar(eSocialType type)
    {
        if (m_InvitableFriend is null || m_Avatar is null || !m_InvitableFriend.GetAvatar(type, out var picture) || picture is null) return;
        ShowPicture(picture);
    }

    public override bool IsPlayerValid() => m_InvitableFriend is not null;

    public string GetPlayerInviteToken() => m_InvitableFriend?.m_Id ?? string.Empty;

    public bool IsTicked() => m_IsTicked;

    public void ToggleTick()
    {
        m_IsTicked = !m_IsTicked;
        UpdateTickIcon();
    }

    public void SetTicked(bool ticked)
    {
        m_IsTicked = ticked;
        UpdateTickIcon();
    }

    public void UpdateTickIcon()
    {
        if (m_TickIcon is not null && m_TickIcon.activeSelf != m_IsTicked) m_TickIcon.SetActive(m_IsTicked);
    }
}
