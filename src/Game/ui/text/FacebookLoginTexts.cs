using Zorvane.ZVSocial;

namespace VelvetComet;

/// <summary>
/// The two texts of the Facebook log-in toggle, in the current language: log in while logged out and log out while
/// logged in. It gives them to the toggle's status display each time it is enabled and the moment the language
/// changes, and has the display write the one it shows again.
/// </summary>
public class FacebookLoginTexts : LanguageFollower
{
    /// <summary>Designer-set: the display of the toggle's label.</summary>
    public cFBLoginStatusDisplay? m_Display;

    protected override void WriteTexts()
    {
        if (m_Display is null) return;
        m_Display.m_NotLoggedInText = TermCatalogue.UI_Social.FacebookLogIn;
        m_Display.m_LoggedInText = TermCatalogue.UI_Social.FacebookLogOut;
        m_Display.SetText(m_Display.m_IsLoggedIn ? m_Display.m_LoggedInText : m_Display.m_NotLoggedInText);
    }
}
