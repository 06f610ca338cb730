using static VelvetComet.cButton;

namespace Zorvane.ZVSocial;

/// <summary>The social button actions: the screenshot shares, the native service's log-in, leaderboard and achievements.</summary>
public static class SocialButtons
{
    /// <summary>The leaderboard the leaderboard button shows.</summary>
    private const string MAIN_LEADERBOARD = "Main";

    public static bool Answer(cButton button, eButton action)
    {
        switch (action)
        {
            case eButton.GAME_RESULT_SHARE:
            case eButton.SHARE_CHARACTER_SHARE:
                TakeScreenshot(button, action);
                break;
            case eButton.NATIVE_SERVICE_LOGIN:
                var agent = cNativeSocial.Agent;
                if (agent.IsLoggedIn()) agent.DoLogOutButtonAction();
                else agent.DoLogInButtonAction();
                break;
            case eButton.SHOW_LEADERBOARDS:
                cNativeSocial.Agent.ShowLeaderboard(MAIN_LEADERBOARD);
                break;
            case eButton.VIEW_ACHIEVEMENTS:
                cNativeSocial.Agent.ShowAchievements();
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>
    /// The screenshot component on the page manager's UI camera (on the page manager's own object for a UI seen
    /// through no camera) arms a capture of this type.
    /// </summary>
    private static void TakeScreenshot(cButton button, eButton type)
    {
        var pages = Main.UIManager;
        var helper = pages?.m_UICamera?.GetComponent<cScreenShotHelper>() ?? pages?.GetComponent<cScreenShotHelper>();
        if (helper is null)
        {
            Log.Warning("No screenshot helper on the UI camera for " + button.sceneObject.name);
            return;
        }
        helper.TakeScreenshot(type);
    }
}
