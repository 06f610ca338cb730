using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The popup that asks whether the player is enjoying the game: yes leads to the rating request, no closes it.</summary>
public static class RateMePromptTemplate
{
    public static void Build(PageTemplate t)
    {
        var panel = t.Popup(new Vector2(900f, 640f));
        t.Label("Question", TermCatalogue.UI_RateMeScreen.HavingFun, panel, Top, new Vector2(0f, -150f), new Vector2(860f, 160f), HeadingSize);
        t.Button("YesButton", cButton.eButton.RATE_ME_PROMPT_ACCEPT, TermCatalogue.UI_General.Yes, panel, Bottom, new Vector2(-210f, 130f), new Vector2(380f, 140f), Positive);
        t.Button("NoButton", cButton.eButton.RATE_ME_PROMPT_DENY, TermCatalogue.UI_General.No, panel, Bottom, new Vector2(210f, 130f), new Vector2(380f, 140f), backKey: true, negative: true);
    }
}
