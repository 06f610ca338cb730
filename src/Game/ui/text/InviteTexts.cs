using Zorvane.ZVSocial;

namespace VelvetComet;

/// <summary>
/// The title and message of the invites a list sends, in the current language: written into the list each time the
/// invite panel opens and the moment the language changes while it is open.
/// </summary>
public class InviteTexts : LanguageFollower
{
    /// <summary>Designer-set: the invite list whose invites carry the texts.</summary>
    public InviteFriendsList? m_List;

    protected override void WriteTexts()
    {
        if (m_List is null) return;
        m_List.m_InviteTitle = TermCatalogue.App_Name;
        m_List.m_InviteMessage = TermCatalogue.UI_Social.InviteMessage;
    }
}
