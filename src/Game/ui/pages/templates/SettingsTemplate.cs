using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The settings page: one row per switch (music, sound effects, haptics, battery saver, screen recording), each with
/// its button, the text of its state and the marker shown while it is off; the graphics-quality slider; the
/// game-service, achievements, language, credits and privacy-policy buttons; the Facebook log-in toggle and the
/// invite button with its panel; and the back button.
/// </summary>
public static class SettingsTemplate
{
    private const float RowHeight = 120f;

    // The page's bands, bottom up, in canvas units from the bottom of the screen: everything sits above the bottom
    // bar (which is on screen with this page) and below the title.
    private const float BackY = 300f;
    private const float SocialY = 440f;
    private const float PagesY = 575f;
    private const float ServiceY = 715f;
    private const float RowsBottom = 800f;
    private const float RowsTop = 1530f;

    private static readonly Vector2 HalfButton = new(440f, 120f);
    private static readonly Vector2 ThirdButton = new(320f, 120f);

    /// <summary>Room left on each side of a caption inside its button.</summary>
    private const float LabelMargin = 8f;

    public static void Build(PageTemplate t, cSettingsScreen settings)
    {
        t.PageBackdrop(Backdrop);
        t.Title(TermCatalogue.UI_SettingsScreen.Settings);
        // The rows stack from the top; a row switched off on this device (screen recording) closes up.
        var list = t.Holder("Rows", null, Bottom, new Vector2(0f, (RowsBottom + RowsTop) / 2f), new Vector2(960f, RowsTop - RowsBottom));
        var column = list.AddComponent<Engine.UI.VerticalLayoutGroup>();
        column.childForceExpandHeight = false;

        settings.m_MusicDisabledHolder = Row(t, list, "Music", cButton.eButton.TOGGLE_MUSIC, TermCatalogue.UI_SettingsScreen.Music, cTextUpdater.eText.SETTINGS_MUSIC);
        settings.m_SoundDisabledHolder = Row(t, list, "Sfx", cButton.eButton.TOGGLE_SFX, TermCatalogue.UI_SettingsScreen.SFX, cTextUpdater.eText.SETTINGS_SFX);
        settings.m_HapticDisabledHolder = Row(t, list, "Haptic", cButton.eButton.SETTINGS_HAPTICS_TOGGLE, TermCatalogue.UI_SettingsScreen.HapticFeedback, cTextUpdater.eText.NOT_SET);
        settings.m_HapticRootObject = settings.m_HapticDisabledHolder.parent!;
        settings.m_BatterySaverDisabledHolder = Row(t, list, "BatterySaver", cButton.eButton.SETTINGS_TOGGLE_BATTERY_SAVER, TermCatalogue.UI_SettingsScreen.BatterySaver, cTextUpdater.eText.NOT_SET);
        // Screen recording is a service of the other platform: the row goes on an Android build.
        Row(t, list, "ReplayKit", cButton.eButton.TOGGLE_REPLAY_KIT, TermCatalogue.UI_SettingsScreen.ReplayKit, cTextUpdater.eText.SETTINGS_REPLAYKIT)
            .parent!.AddComponent<cDisableOnDevice>().m_DisableOnAndroid = true;

        var quality = RowHolder(t, list, "QualityRow");
        t.Label("QualityLabel", TermCatalogue.UI_QualityScreen.QualitySettings, quality, Centre, new Vector2(-250f, 0f), new Vector2(440f, 100f), BodySize, Engine.TextAnchor.MiddleLeft);
        var slider = t.Slider("QualitySlider", cSlider.eSlider.GRAPHICS_QUALITY, quality, Centre, new Vector2(250f, 0f), new Vector2(420f, 60f), 0f, 2f, wholeNumbers: true);
        settings.m_QualitySlider = slider.GetComponent<Engine.UI.Slider>();
        settings.m_QualitySlider!.onValueChanged.AddPersistentListener(settings, static (s, _) => s.OnQualitySliderChanged(s.m_QualitySlider!));

        settings.m_GooglePlayButton = t.Button("GooglePlayButton", cButton.eButton.NATIVE_SERVICE_LOGIN, TermCatalogue.UI_SettingsScreen.SignIn, null, Bottom, new Vector2(-250f, ServiceY), HalfButton).sceneObject;
        // The button's label follows the platform game service's sign-in state.
        var login = settings.m_GooglePlayButton.AddComponent<Zorvane.ZVSocial.cNativeSocialLoginStatusDisplay>();
        login.m_BasicLoginText = settings.m_GooglePlayButton.GetComponentInChildren<Engine.UI.Text>(true);
        // Each label says what a tap does: a tap signs in while signed out and signs out while signed in.
        settings.m_GooglePlayButton.AddComponent<LoginStatusTexts>().m_Display = login;
        t.Button("AchievementsButton", cButton.eButton.VIEW_ACHIEVEMENTS, TermCatalogue.UI_SettingsScreen.Achievements, null, Bottom, new Vector2(250f, ServiceY), HalfButton)
            .sceneObject.AddComponent<cDisableWithoutNativeSocial>().m_DisableWithoutGooglePlay = true;
        t.Button("LanguageButton", cButton.eButton.LANGUAGE_SELECT_ENTER, TermCatalogue.UI_SettingsScreen.LanguageSelect, null, Bottom, new Vector2(-250f, PagesY), HalfButton);
        t.Button("CreditsButton", cButton.eButton.CREDITS_SCREEN_ENTER, TermCatalogue.UI_Credits_General.Credits, null, Bottom, new Vector2(250f, PagesY), HalfButton);
        var privacy = t.Button("PrivacyPolicyButton", cButton.eButton.SHOW_PRIVACY_POLICY, TermCatalogue.UI_PrivacyScreen.PrivacyLink, null, Bottom, new Vector2(-340f, SocialY), ThirdButton);
        var facebook = SocialTemplate.FacebookLogin(t, null, Bottom, new Vector2(0f, SocialY), ThirdButton).GetComponent<Zorvane.ZVSocial.cFBLoginStatusDisplay>()!;
        t.Button("BackButton", cButton.eButton.SETTINGS_SCREEN_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, BackY), new Vector2(480f, 120f), Accent, backKey: true, negative: true);
        // Last, so that the invite panel it opens covers the page.
        var invite = SocialTemplate.Invite(t, Bottom, new Vector2(340f, SocialY), ThirdButton);
        // The narrow buttons share one caption size at which each caption, either Facebook one included, is one line.
        var narrow = new[] { privacy.GetComponentInChildren<Engine.UI.Text>(true)!, facebook.m_BasicLoginText!, t.Content.FindChild("InviteButton/Label")!.GetComponent<Engine.UI.Text>()! };
        int narrowSize = OneLineSize([narrow[0].text, facebook.m_NotLoggedInText, facebook.m_LoggedInText, narrow[2].text], ThirdButton.X - 2f * LabelMargin, BodySize);
        foreach (var label in narrow) label.fontSize = narrowSize;
        // The page opens without the invite panel that was left open when it was last closed.
        t.Content.AddComponent<Zorvane.cOnEnable>().m_DisableObjects.Add(invite.sceneObject);
    }

    /// <summary>One row of the stacked list, as tall as every other.</summary>
    private static SceneObject RowHolder(PageTemplate t, SceneObject list, string name)
    {
        var row = t.Holder(name, list, Top, Vector2.Zero, new Vector2(960f, RowHeight));
        row.AddComponent<Engine.UI.LayoutElement>().preferredHeight = RowHeight;
        return row;
    }

    /// <summary>A switch row: its caption, its button with the state text, and the marker shown while it is off (returned).</summary>
    private static SceneObject Row(PageTemplate t, SceneObject list, string name, cButton.eButton action, string caption, cTextUpdater.eText state)
    {
        var row = RowHolder(t, list, name + "Row");
        t.Label(name + "Label", caption, row, Centre, new Vector2(-260f, 0f), new Vector2(420f, 100f), BodySize, Engine.TextAnchor.MiddleLeft);
        var button = t.Button(name + "Button", action, string.Empty, row, Centre, new Vector2(260f, 0f), new Vector2(320f, 100f));
        var text = t.Label("StateText", TermCatalogue.UI_General.On, button.sceneObject, Centre, Vector2.Zero, new Vector2(320f, 100f), ButtonLabelSize);
        if (state != cTextUpdater.eText.NOT_SET)
        {
            var updater = text.sceneObject.AddComponent<cTextUpdater>();
            updater.m_TextType = state;
            // Recomputed every frame while the page shows, so the text changes with the switch the moment it is pressed.
            updater.m_bRefreshOnPageTransition = true;
        }
        var marker = t.Image(name + "DisabledHolder", row, Centre, new Vector2(460f, 0f), new Vector2(40f, 40f), Negative).sceneObject;
        marker.SetActive(false);
        // A switch without a setting text of its own reads its state from the marker the page keeps.
        if (state == cTextUpdater.eText.NOT_SET) text.sceneObject.AddComponent<SwitchStateText>().m_OffMarker = marker;
        return marker;
    }
}
