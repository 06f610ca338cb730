using System.Numerics;
using Engine.UI;
using Zorvane;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The language select page: one button per language the game ships tables for (a button hides itself when the
/// package does not offer its language) and the leave button.
/// </summary>
public static class LanguageSelectTemplate
{
    /// <summary>The languages with a button, by code, with the label the button shows.</summary>
    private static readonly (string Code, Func<string> Label)[] s_Languages =
    [
        ("en", static () => TermCatalogue.UI_LanguageSelect.English),
        ("fr", static () => TermCatalogue.UI_LanguageSelect.French),
        ("he", static () => "Hebrew"),
    ];

    private const float RowHeight = 170f;

    public static void Build(PageTemplate t)
    {
        t.Fill("Backdrop", Backdrop);
        t.Title(TermCatalogue.UI_LanguageSelect.Title);
        var list = t.Holder("Languages", null, Centre, Vector2.Zero, new Vector2(960f, 1100f));
        for (int i = 0; i < s_Languages.Length; i++)
        {
            var (code, label) = s_Languages[i];
            var row = t.Holder("Language_" + code, list, Top, new Vector2(0f, -(i * RowHeight + RowHeight / 2f)), new Vector2(720f, RowHeight - 30f));
            var image = row.AddComponent<Image>();
            image.color = Neutral;
            row.AddComponent<Button>().targetGraphic = image;
            t.Label("Label", label(), row, Centre, Vector2.Zero, new Vector2(720f, RowHeight - 30f), ButtonLabelSize);
            row.AddComponent<cChangeLanguageButton>().m_LanguageCode = code;
        }
        t.Button("LeaveButton", cButton.eButton.LANGUAGE_SELECT_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 240f), new Vector2(480f, 140f), backKey: true, negative: true);
    }
}
