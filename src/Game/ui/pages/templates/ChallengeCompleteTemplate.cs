using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The challenge-complete notice with its reward and the button that goes on to the results.</summary>
public static class ChallengeCompleteTemplate
{
    public static void Build(PageTemplate t)
    {
        var panel = t.Popup(new Vector2(900f, 700f));
        t.Label("Title", TermCatalogue.UI_Challenges.ChallengesComplete, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        t.Label("RewardText", string.Empty, panel, Centre, Vector2.Zero, new Vector2(860f, 120f), HeadingSize);
        t.Button("ContinueButton", cButton.eButton.CHALLENGE_COMPLETE_CONTINUE, TermCatalogue.UI_General.Continue_, panel, Bottom, new Vector2(0f, 110f), new Vector2(480f, 140f), Accent, backKey: true);
    }
}
