using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The title page over the cruising ship: the game's name, the player's level bar, the play button, the current challenge's panel (or the
/// tap-to-play hint during the first-run tutorial), the free-gift, rating and studio-message buttons, the cross-promotion video,
/// and a back-key button that asks whether to quit; in a development build, the debug menu's button.
/// </summary>
public static class TitleScreenTemplate
{
    public static void Build(PageTemplate t, cTitleScreen title)
    {
        t.Label("GameTitle", TermCatalogue.App_Name, null, Top, new Vector2(0f, -380f), new Vector2(1000f, 180f), TitleSize);
        // The player's level and the fill of the current level, read each time the title shows.
        var level = t.Script<cLevelProgressBar>(t.Holder("LevelProgressBar", null, Top, new Vector2(0f, -540f), new Vector2(800f, 120f)));
        level.m_LevelText = t.Label("LevelText", string.Empty, level.sceneObject, Top, new Vector2(0f, -40f), new Vector2(800f, 80f), HeadingSize);
        level.m_Slider = t.Slider("LevelSlider", cSlider.eSlider.NOT_SET, level.sceneObject, Bottom, new Vector2(0f, 20f), new Vector2(800f, 30f), 0f, 1f, wholeNumbers: false)
            .GetComponent<Engine.UI.Slider>();
        level.m_Slider!.interactable = false;
        t.Button("PlayButton", cButton.eButton.TITLE_SCREEN_PLAY, TermCatalogue.UI_General.Play, null, Centre, new Vector2(0f, -80f), new Vector2(560f, 200f), Accent);

        var challenge = t.Holder("ChallengePanel", null, Centre, new Vector2(0f, 210f), new Vector2(900f, 300f));
        t.Image("ChallengeBackground", challenge, Centre, Vector2.Zero, new Vector2(900f, 300f), Panel);
        title.m_ChallengeRootObject = challenge;
        title.m_ChallengeTitleText = t.Label("ChallengeTitle", string.Empty, challenge, Top, new Vector2(0f, -50f), new Vector2(860f, 80f), HeadingSize);
        title.m_ChallengeHeaderDeviderObject = t.Image("ChallengeHeaderDevider", challenge, Top, new Vector2(0f, -100f), new Vector2(760f, 6f), Accent).sceneObject;
        title.m_ChallengeProgressText = t.Label("ChallengeProgress", string.Empty, challenge, Bottom, new Vector2(0f, 50f), new Vector2(860f, 60f));
        title.m_ChallengeDescText = t.Label("ChallengeDescription", string.Empty, challenge, Centre, new Vector2(0f, -10f), new Vector2(860f, 120f));
        title.m_TapToPlayHolder = t.Label("TapToPlay", TermCatalogue.UI_General.Play, null, Centre, new Vector2(0f, 210f), new Vector2(900f, 120f), HeadingSize).sceneObject;
        title.m_TapToPlayHolder.SetActive(false);
        // Taps on free space count while only the title and its bars are up, half a second after the title shows.
        // Back on the title after a collected free gift, the notification permission is asked when it is due.
        t.Script<Zorvane.NotificationPermissionPrompt>();
        var tap = t.Script<cTapToPlay>();
        tap.m_Pages = [cPage.ePage.TITLE_SCREEN, cPage.ePage.TOP_BAR_SCREEN, cPage.ePage.BOTTOM_BAR_SCREEN];
        tap.m_fInputDelayTime = 0.5f;

        // Shows the time left and takes no presses until the free gift is ready.
        var gift = t.Button("FreeGiftButton", cButton.eButton.FREE_GIFT_ENTER, TermCatalogue.UI_FreeGiftScreen.FreeGift, null, BottomLeft, new Vector2(230f, 420f), new Vector2(380f, 140f), Positive);
        title.m_FreeGiftButton = gift.GetComponent<Engine.UI.Button>();
        title.m_FreeGiftText = gift.GetComponentInChildren<Engine.UI.Text>(true);
        RateButton(t);
        // Greyed out while the studio's message cannot show.
        t.Button("ZVMessageButton", cButton.eButton.ZV_MESSAGE_SHOW, "ZV", null, BottomRight, new Vector2(-150f, 420f), new Vector2(180f, 140f))
            .sceneObject.AddComponent<Zorvane.cZVMessageButton>();
        // The cross-promotion video, between the play button and the free-gift button; hidden until it has a game to show.
        Zorvane.RemoteData.CrossPromoVideoLayout.Build(t, "TitleScreen", null, Bottom, new Vector2(0f, 640f), new Vector2(384f, 216f));
        // A development build opens the debug menu from here.
        if (Application.isDebugBuild)
            t.Button("DebugMenuButton", cButton.eButton.SHOW_DEBUG_MENU, "Debug", null, TopRight, new Vector2(-110f, -600f), new Vector2(180f, 90f));
        // The back key asks whether to leave the app; the button has no picture of its own.
        var quit = t.Button("QuitAppButton", cButton.eButton.TITLE_QUIT_APP, string.Empty, null, TopLeft, Vector2.Zero, Vector2.Zero, backKey: true);
        quit.GetComponent<Engine.UI.Image>()!.enabled = false;
    }

    /// <summary>A control wired in the scene to the rate prompt's answer: a press rates the app in its store now.</summary>
    private static void RateButton(PageTemplate t)
    {
        var image = t.Image("RateButton", null, Bottom, new Vector2(90f, 420f), new Vector2(240f, 140f), Neutral);
        image.raycastTarget = true;
        var button = image.sceneObject.AddComponent<Engine.UI.Button>();
        button.targetGraphic = image;
        var responder = t.Script<Zorvane.cRateMeButtonResponder>(image.sceneObject);
        button.onClick.AddPersistentListener(responder, static r => r.DoRateMe());
        t.Label("Label", TermCatalogue.UI_RateMeScreen.RateButtonYes, image.sceneObject, Centre, Vector2.Zero, new Vector2(240f, 140f), ButtonLabelSize);
    }
}
