using System.Numerics;
using Engine.UI;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The language select page: a scrolled list of one button per language the game ships tables for (a button hides itself when the
/// package does not offer its language) and the leave button.
/// </summary>
public static class LanguageSelectTemplate
{
    /// <summary>
    /// The languages with a button, by code, with the label the button shows: the language's own name, but for Hebrew,
    /// whose own name is laid out right to left only while Hebrew is the current language, the name in the current
    /// language.
    /// </summary>
    private static readonly (string Code, Func<string> Label)[] s_Languages =
    [
        ("en", static () => TermCatalogue.UI_LanguageSelect.English),
        ("fr", static () => TermCatalogue.UI_LanguageSelect.French),
        ("he", static () => TermCatalogue.UI_LanguageSelect.Hebrew),
    ];

    private const float RowHeight = 170f;

    public static void Build(PageTemplate t)
    {
        t.PageBackdrop(Backdrop);
        t.Title(TermCatalogue.UI_LanguageSelect.Title);
        var (list, activator) = List(t);
        for (int i = 0; i < s_Languages.Length; i++)
        {
            var (code, label) = s_Languages[i];
            // The list switches the slot on and off as it scrolls in and out of view; the button inside hides itself
            // when its language is not offered.
            var slot = t.Holder("Slot_" + code, list, Top, new Vector2(0f, -(i * RowHeight + RowHeight / 2f)), new Vector2(720f, RowHeight - 30f));
            activator.m_HolderList.Add(slot.GetComponent<RectTransform>()!);
            var row = t.FullScreen("Language_" + code, slot);
            var image = row.AddComponent<Image>();
            image.color = Neutral;
            row.AddComponent<Button>().targetGraphic = image;
            t.Label("Label", label(), row, Centre, Vector2.Zero, new Vector2(720f, RowHeight - 30f), ButtonLabelSize);
            row.AddComponent<cChangeLanguageButton>().m_LanguageCode = code;
        }
        // Clear of the bottom bar, which stays on screen over the page.
        t.Button("LeaveButton", cButton.eButton.LANGUAGE_SELECT_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 300f), new Vector2(480f, 140f), backKey: true, negative: true);
    }

    private const float ListHeight = 1100f;

    /// <summary>
    /// The scrolled list of the languages: a masked viewport, its content measured from its foot, and the activator
    /// that keeps only the slots near the view switched on.
    /// </summary>
    private static (SceneObject Content, Zorvane.UI.cScrollElementActivator Activator) List(PageTemplate t)
    {
        var view = t.Holder("Languages", null, Centre, Vector2.Zero, new Vector2(960f, ListHeight));
        var viewport = t.FullScreen("Viewport", view);
        viewport.AddComponent<RectMask2D>();
        viewport.AddComponent<Image>().color = Color.clear;
        var content = t.Holder("Content", viewport, Top, new Vector2(0f, -ListHeight / 2f), new Vector2(960f, ListHeight));
        var rect = content.GetComponent<RectTransform>()!;
        rect.pivot = new Vector2(0.5f, 0f);
        rect.anchoredPosition = new Vector2(0f, -ListHeight);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.viewport = viewport.GetComponent<RectTransform>();
        scroll.content = rect;
        scroll.horizontal = false;
        var scroller = view.AddComponent<Zorvane.UI.cScrollViewScroller>();
        scroller.m_ScrollRect = scroll;
        var activator = t.Script<Zorvane.UI.cScrollElementActivator>(view);
        activator.m_ScrollView = scroller;
        return (content, activator);
    }
}
