using System.Collections;

namespace Zorvane.ZVSocial;

/// <summary>
/// Shares a picture of the results page. The button dispatcher arms the component on the UI camera; after the next
/// drawn frame a score share captures the screen and hands it to the platform's share sheet. Any other type only disarms.
/// </summary>
public class cScreenShotHelper : Behaviour
{
    public const string m_ScoreTag = "[SCORE]";
    public const string m_CharacterNameTag = "#character_name";
    public const string m_StoreLinkTag = "[Store Link]";

    /// <summary>The action that armed the component; COUNT when none did.</summary>
    public cButton.eButton m_Type = cButton.eButton.COUNT;

    /// <summary>Armed: act after the next drawn frame.</summary>
    public bool m_bTakeScreenshot;

    private Routine? m_AfterRender;

    /// <summary>Arms a one-shot capture of the next drawn frame; a second press before then only changes the type.</summary>
    public void TakeScreenshot(cButton.eButton type)
    {
        m_bTakeScreenshot = true;
        m_Type = type;
        // The engine draws a frame when something waits for its end; the wait runs the after-render step once.
        if (m_AfterRender is not { IsRunning: true } && isActiveAndEnabled) m_AfterRender = StartRoutine(WaitForDrawnFrame());
    }

    /// <summary>The after-render step: disarms, and shares when a score share was asked for.</summary>
    public void MyPostRender()
    {
        if (!m_bTakeScreenshot) return;
        m_bTakeScreenshot = false;
        if (m_Type != cButton.eButton.GAME_RESULT_SHARE) return;
        // The share text is the translation of "Sharing/ShareScore" with every "[Store Link]" removed; it comes
        // with the localisation terms.
        shareScreenshot(string.Empty);
    }

    /// <summary>Captures the screen and hands it to the platform's share sheet with the game's name and store page.</summary>
    public void shareScreenshot(string shareText)
    {
        Log.Info("Trying to Share Screenshot");
        var app = Main.ZorApp;
        if (app is null) return;
        string subject = app.m_GameName;
        var picture = app.TakeScreenshot();
        app.ShowShareSheet(shareText, subject, picture, app.SHARE_APP_URL);
    }

    private IEnumerator WaitForDrawnFrame()
    {
        yield return WaitEndOfFrame.Instance;
        m_AfterRender = null;
        MyPostRender();
    }
}
