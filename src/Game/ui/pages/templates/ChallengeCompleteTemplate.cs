/*
 * Lays out a popup for a finished challenge and hands its three texts to the screen object. The
 * reward and next-challenge texts are created empty, so the screen has to write them after the
 * build.
 */
using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The challenge-complete notice with its reward, the next challenge and the button that goes on to the results.</summary>
public static class ChallengeCompleteTemplate
{
    public static void Build(PageTemplate t, cChallengeCompleteScreen screen)
    {
        var panel = t.Popup(new Vector2(900f, 700f));
        screen.m_ChallengeTitle = t.Label("Title", TermCatalogue.UI_Challenges.ChallengesComplete, panel, Top, new Vector2(0f, -100f), new Vector2(860f, 120f), HeadingSize);
        screen.m_ChallengeRewardValue = t.Label("RewardText", string.Empty, panel, Centre, new Vector2(0f, 60f), new Vector2(860f, 120f), HeadingSize);
        screen.m_NewChallengeText = t.Label("NewChallengeText", string.Empty, panel, Centre, new Vector2(0f, -70f), new Vector2(860f, 100f));
        // The popup's one button also takes the back key, so both ways out raise the same continue
        // action.
        t.Button("ContinueButton", cButton.eButton.CHALLENGE_COMPLETE_CONTINUE, TermCatalogue.UI_General.Continue_, panel, Bottom, new Vector2(0f, 110f), new Vector2(480f, 140f), Accent, backKey: true);
    }
}
