using System.Collections;
using System.Globalization;
using System.Text;
using Zorvane.SaveData;

namespace Zorvane.ZVSocial;

/// <summary>
/// Shares a picture of the results page. The button dispatcher arms the component; after the next drawn frame a score
/// share captures the screen and hands it, with the translated share text, to the platform's share sheet. Any other
/// type only disarms.
/// </summary>
public class cScreenShotHelper : Behaviour
{
    public const string m_ScoreTag = "[SCORE]";
    public const string m_CharacterNameTag = "#character_name";
    public const string m_StoreLinkTag = "[Store Link]";

    /// <summary>The share text's term.</summary>
    public const string ShareScoreTerm = "Sharing/ShareScore";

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
        WaitForDrawnFrame();
    }

    /// <summary>The after-render step: disarms, and shares when a score share was asked for.</summary>
    public void MyPostRender()
    {
        if (!m_bTakeScreenshot) return;
        m_bTakeScreenshot = false;
        if (m_Type != cButton.eButton.GAME_RESULT_SHARE) return;
        shareScreenshot(ShareScoreText());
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

    /// <summary>
    /// The translation of the score share with its parameters filled in, the score and ship name in place of their
    /// tags and every store-link tag removed: the store link travels as the share's link. The text goes to another
    /// app, which lays out right-to-left text itself, so it stays in reading order.
    /// </summary>
    public static string ShareScoreText()
    {
        var package = Platform.Platform.Localisation;
        string text = package is null
            ? ShareScoreTerm
            : package.GetTranslation(ShareScoreTerm, fixForRTL: false, ignoreRTLnumbers: false, applyParameters: true);
        var filled = new StringBuilder(text);
        filled.Replace(m_StoreLinkTag, string.Empty);
        filled.Replace(m_ScoreTag, SharedScore().ToString(CultureInfo.InvariantCulture));
        filled.Replace(m_CharacterNameTag, Main.ThemeManager?.m_CurrentShipTheme?.m_sID ?? string.Empty);
        return filled.ToString();
    }

    /// <summary>The score of the run the results page shows: the current run's, else the last completed run's.</summary>
    private static int SharedScore()
    {
        int run = Main.PrototypeGameManager?.GetScore() ?? 0;
        if (run > 0 || Main.SaveDataComponentStats?.m_SaveData is not cSaveDataComponent_Stats.cSaveDataStats stats) return run;
        return Math.Max(0, stats.GetScoreLastRun());
    }

    /// <summary>A component taken out of the scene while armed hands its wait to the app, so the press still shares.</summary>
    protected override void OnDisable()
    {
        m_AfterRender = null;
        if (m_bTakeScreenshot) WaitForDrawnFrame();
    }

    /// <summary>
    /// Waits for the end of the frame (the engine draws a frame when something waits for its end) and then runs the
    /// after-render step once. An inactive component waits on the app, which stays in the scene.
    /// </summary>
    private void WaitForDrawnFrame()
    {
        if (m_AfterRender is { IsRunning: true }) return;
        Behaviour? runner = isActiveAndEnabled ? this : Main.ZorApp is { isActiveAndEnabled: true } app ? app : null;
        if (runner is null)
        {
            Log.Warning("cScreenShotHelper - nothing active to wait for the drawn frame; the share waits for the helper's return.");
            return;
        }
        m_AfterRender = runner.StartRoutine(AfterDrawnFrame());
    }

    protected override void OnEnable()
    {
        if (m_bTakeScreenshot) WaitForDrawnFrame();
    }

    private IEnumerator AfterDrawnFrame()
    {
        yield return WaitEndOfFrame.Instance;
        m_AfterRender = null;
        MyPostRender();
    }
}
