using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The results of a run: the game-over or new-best header, the level bar and caption, the gems collected with the
/// double-gems video button (or its not-available holder), the challenge panel, the friends' leaderboard, the retry,
/// continue and share buttons, and the blocker that covers the page while its tallies run.
/// </summary>
public static class ResultsTemplate
{
    public static void Build(PageTemplate t, cResultsScreen results)
    {
        t.PageBackdrop(Backdrop);
        var over = results.m_GameOverTextHolder = t.Holder("GameOverTextHolder", null, Top, new Vector2(0f, -350f), new Vector2(960f, 140f));
        var overText = t.Label("GameOverText", TermCatalogue.UI_General.GameOver, over, Centre, Vector2.Zero, new Vector2(960f, 140f), TitleSize);
        // The header's words show while the run lies dead.
        t.Script<cGameoverUI>(overText.sceneObject).m_Text = overText;
        var best = results.m_NewHighscoreTextHolder = t.Holder("NewHighscoreTextHolder", null, Top, new Vector2(0f, -350f), new Vector2(960f, 140f), active: false);
        t.Label("NewHighscoreText", TermCatalogue.UI_General.NewHighscore, best, Centre, Vector2.Zero, new Vector2(960f, 140f), TitleSize);

        // The level-up effect: a glow behind the level caption once the bar has filled past a level; drawn before the
        // caption, so the caption reads on top of it.
        results.m_LevelUpSFX = t.Image("LevelUpEffect", null, Top, new Vector2(0f, -500f), new Vector2(700f, 110f), Positive.WithAlpha(0.45f)).sceneObject;
        results.m_LevelUpSFX.SetActive(false);
        results.m_LevelText = t.Label("LevelText", "1", null, Top, new Vector2(0f, -500f), new Vector2(600f, 80f), HeadingSize);
        results.m_LevelSlider = t.Slider("LevelSlider", cSlider.eSlider.NOT_SET, null, Top, new Vector2(0f, -590f), new Vector2(800f, 50f), 0f, 1f, wholeNumbers: false)
            .GetComponent<Engine.UI.Slider>();

        // Below the level bar and its handle, the gem count above its double-gems button.
        var gems = t.Holder("CurrencyPanel", null, Centre, new Vector2(0f, 180f), new Vector2(900f, 280f));
        results.m_CollectedCurrencyText = t.Label("CollectedCurrencyText", "0", gems, Top, new Vector2(0f, -60f), new Vector2(600f, 120f), TitleSize);
        var doubled = results.m_DoubleGemsPanelHolder = t.Holder("DoubleGemsPanelHolder", gems, Bottom, new Vector2(0f, 70f), new Vector2(900f, 140f));
        results.m_DoubleCurrencyButton = t.Button("DoubleCurrencyButton", cButton.eButton.RESULTS_DOUBLE_CURRENCY, TermCatalogue.Compose("x2 {0}", TermCatalogue.UI_General.Watch), doubled, Centre, Vector2.Zero, new Vector2(520f, 130f), Positive).sceneObject;
        var unavailable = results.m_DoubleCurrencyNotAvailableHolder = t.Holder("DoubleCurrencyNotAvailableHolder", doubled, Centre, Vector2.Zero, new Vector2(520f, 130f), active: false);
        t.Label("NotAvailableText", TermCatalogue.UI_Video.VideoUnavailable, unavailable, Centre, Vector2.Zero, new Vector2(520f, 130f));

        var challenge = results.m_ChallengePanelHolder = t.Holder("ChallengePanelHolder", null, Centre, new Vector2(0f, -120f), new Vector2(900f, 300f));
        results.m_ChallengeCompleteText = t.Label("ChallengeCompleteText", TermCatalogue.UI_Challenges.ChallengesComplete, challenge, Top, new Vector2(0f, -50f), new Vector2(860f, 80f), HeadingSize);
        // The heading holds the challenge's number and writes it again in each language the player chooses.
        t.Script<ChallengeCompleteHeading>(results.m_ChallengeCompleteText.sceneObject);
        results.m_ChallengeCompleteRewardText = t.Label("ChallengeCompleteRewardText", string.Empty, challenge, Top, new Vector2(0f, -130f), new Vector2(860f, 70f));
        results.m_ChallengeInProgressText = t.Label("ChallengeInProgressText", string.Empty, challenge, Centre, new Vector2(0f, -20f), new Vector2(860f, 70f));
        results.m_ChallengeInProgressValueText = t.Label("ChallengeInProgressValueText", string.Empty, challenge, Bottom, new Vector2(0f, 80f), new Vector2(860f, 70f));
        results.m_ChallengeFailed = t.Label("ChallengeFailed", string.Empty, challenge, Centre, new Vector2(0f, -20f), new Vector2(860f, 70f));
        results.m_ChallengeFailedText = t.Label("ChallengeFailedText", string.Empty, challenge, Bottom, new Vector2(0f, 30f), new Vector2(860f, 60f));
        // The challenge reward bursts from the challenge panel, gathers above it and flies into the gem count.
        var gemAnimator = t.Holder("GemAnimator", null, Centre, new Vector2(0f, 260f), new Vector2(100f, 100f));
        var gather = t.Holder("GemGather", null, Centre, new Vector2(0f, 60f), new Vector2(100f, 100f));
        results.m_GemAnimator = RewardParticlesTemplate.Build(gemAnimator, challenge.transform, gather.transform, gemAnimator.transform);

        // The friends' best scores, just above the buttons, grown upward into the space the challenge panel's shown
        // lines leave below them.
        const float leaderboardBottom = -490f;
        SocialTemplate.Leaderboard(t, Centre, new Vector2(0f, leaderboardBottom + SocialTemplate.LeaderboardHeight * 0.5f), new Vector2(900f, SocialTemplate.LeaderboardHeight));
        t.Button("RetryButton", cButton.eButton.RESULTS_RETRY, TermCatalogue.UI_General.TryAgain, null, Bottom, new Vector2(-250f, 385f), new Vector2(440f, 140f), Accent);
        t.Button("ContinueButton", cButton.eButton.RESULTS_CONTINUE, TermCatalogue.UI_General.NextButton, null, Bottom, new Vector2(250f, 385f), new Vector2(440f, 140f), backKey: true);
        t.Button("ShareButton", cButton.eButton.GAME_RESULT_SHARE, TermCatalogue.UI_General.Share, null, Bottom, new Vector2(0f, 245f), new Vector2(400f, 110f));
        var blocker = t.Fill("InputBlocker", Color.clear);
        blocker.raycastTarget = true;
        blocker.sceneObject.SetActive(false);
        results.m_InputBlocker = blocker.sceneObject;
    }
}
