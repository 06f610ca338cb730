using System.Numerics;
using Engine.UI;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The bottom bar: a row of five navigation buttons in the order of <see cref="eBottomBarButton"/>, laid out by a
/// horizontal group; the active one is drawn wider and shows its active-state image.
/// </summary>
public static class BottomBarTemplate
{
    /// <summary>The buttons, each with its caption, looked up when the bar is built (in the language of that moment).</summary>
    private static readonly (string Name, cButton.eButton Action, Func<string> Label)[] s_Buttons =
    [
        ("TrailShopButton", cButton.eButton.STORE_TRAILS, static () => TermCatalogue.UI_Store.Trails),
        ("ShipShopButton", cButton.eButton.STORE_SHIPS, static () => TermCatalogue.UI_Store.Ships),
        ("PlayButton", cButton.eButton.TITLE_SCREEN_ENTER, static () => TermCatalogue.UI_General.Play),
        ("LeaderboardButton", cButton.eButton.SHOW_LEADERBOARDS, static () => TermCatalogue.UI_SettingsScreen.Leaderboard),
        ("SettingsButton", cButton.eButton.SETTINGS_SCREEN_ENTER, static () => TermCatalogue.UI_SettingsScreen.Settings),
    ];

    private const float RowWidth = 1080f;
    private const int Padding = 12;
    private const float Spacing = 8f;

    /// <summary>Room left on each side of a caption inside its button.</summary>
    private const float LabelMargin = 8f;

    public static void Build(PageTemplate t, cBottomBarScreen bar)
    {
        var row = t.Holder("ButtonRow", null, Bottom, new Vector2(0f, 110f), new Vector2(RowWidth, 200f));
        // The row moves above the home indicator or a banner at the bottom.
        row.AddComponent<cSafeRegionHelper>().m_HelperType = cSafeRegionHelper.eHelperType.BOTTOM;
        var background = row.AddComponent<Image>();
        background.color = Panel;
        background.raycastTarget = false;
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.padding = new RectOffset(Padding, Padding, 16, 16);
        layout.spacing = Spacing;
        layout.childForceExpandWidth = false;
        bar.m_LayoutGroup = layout;
        bar.m_LayoutElements = new LayoutElement[s_Buttons.Length];
        bar.m_ActiveElementImages = new SceneObject[s_Buttons.Length];
        // Every caption is one line in a button of passive width, so no word breaks whichever button is active.
        var captions = new string[s_Buttons.Length];
        for (int i = 0; i < captions.Length; i++) captions[i] = s_Buttons[i].Label();
        int labelSize = OneLineSize(captions, PassiveWidth(bar) - 2f * LabelMargin, ButtonLabelSize);
        for (int i = 0; i < s_Buttons.Length; i++)
        {
            var (name, action, _) = s_Buttons[i];
            var button = t.Button(name, action, captions[i], row, Centre, Vector2.Zero, new Vector2(200f, 168f));
            button.GetComponentInChildren<Text>(true)!.fontSize = labelSize;
            var element = button.sceneObject.AddComponent<LayoutElement>();
            element.flexibleWidth = bar.m_fPassiveFlexSize;
            bar.m_LayoutElements[i] = element;
            // The leaderboards are the platform game service's: without it the button goes and the row closes up.
            if (action == cButton.eButton.SHOW_LEADERBOARDS) button.sceneObject.AddComponent<cDisableWithoutNativeSocial>().m_DisableWithoutGooglePlay = true;
            var active = t.Image("ActiveImage", button.sceneObject, Top, new Vector2(0f, -6f), new Vector2(120f, 8f), Accent);
            bar.m_ActiveElementImages[i] = active.sceneObject;
            active.sceneObject.SetActive(false);
        }
    }

    /// <summary>The width of a button that is not the active one, with all five buttons in the row.</summary>
    private static float PassiveWidth(cBottomBarScreen bar)
    {
        float room = RowWidth - 2 * Padding - (s_Buttons.Length - 1) * Spacing;
        float flex = (s_Buttons.Length - 1) * bar.m_fPassiveFlexSize + bar.m_fActiveFlexSize;
        return room * bar.m_fPassiveFlexSize / flex;
    }
}
