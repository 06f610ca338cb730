using Zorvane.ZVSocial;

namespace VelvetComet;

/// <summary>
/// The two texts of the game-service log-in button, in the current language: "Sign In" while signed out and
/// "Sign Out" while signed in, each saying what a tap does. It gives them to the button's status display each time it
/// is enabled and the moment the language changes, and has the display write the one it shows again.
/// </summary>
public class LoginStatusTexts : LanguageFollower
{
    /// <summary>Designer-set: the display of the button's label.</summary>
    public cNativeSocialLoginStatusDisplay? m_Display;

    protected override void WriteTexts() => Apply();

    public void Apply()
    {
        if (m_Display is null) return;
        m_Display.m_NotLoggedInText = TermCatalogue.UI_SettingsScreen.SignIn;
        m_Display.m_LoggedInText = TermCatalogue.UI_SettingsScreen.SignOut;
        // Before its first poll the display has written nothing; it then writes the new texts itself.
        if (m_Display.ShownText is not null) m_Display.SetText(m_Display.m_IsLoggedIn ? m_Display.m_LoggedInText : m_Display.m_NotLoggedInText);
    }
}
