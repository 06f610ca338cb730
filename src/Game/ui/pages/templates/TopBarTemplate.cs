using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The top bar: the run score in the middle, the best score below it, the gem balance at the right, the pause button at
/// the left, the no-ads holder and the free-gems video button under the balance. Each part is switched by the bar's
/// flags.
/// </summary>
public static class TopBarTemplate
{
    public static void Build(PageTemplate t, cTopBarScreen bar)
    {
        var band = t.Holder("Bar", null, Top, new Vector2(0f, -110f), new Vector2(1080f, 220f));
        // The bar moves below a notch or a banner at the top, and is drawn smaller on screens taller than 16:9.
        band.AddComponent<cSafeRegionHelper>().m_HelperType = cSafeRegionHelper.eHelperType.TOP;
        band.AddComponent<ciPhoneXScaler>();

        bar.m_RunScoreHolder = t.Holder("RunScoreHolder", band, Centre, new Vector2(0f, 10f), new Vector2(400f, 140f));
        bar.m_RunScoreText = t.Label("RunScoreText", "0", bar.m_RunScoreHolder, Centre, Vector2.Zero, new Vector2(400f, 140f), TitleSize);

        bar.m_BestScoreHolder = t.Holder("BestScoreHolder", band, Bottom, new Vector2(0f, -20f), new Vector2(500f, 60f));
        // Wide enough for the longest translation ("Record :") on one line.
        t.Label("BestScoreLabel", TermCatalogue.UI_TitleScreen.Best_, bar.m_BestScoreHolder, Centre, new Vector2(-140f, 0f), new Vector2(280f, 60f));
        var bestText = t.Label("BestScoreText", "0", bar.m_BestScoreHolder, Centre, new Vector2(110f, 0f), new Vector2(220f, 60f));
        var highscoreEffect = t.Holder("HighscoreSFX", bar.m_BestScoreHolder, Centre, Vector2.Zero, new Vector2(500f, 60f), active: false);
        // The score widget sits on the band, so it keeps counting while the best score is hidden.
        var score = t.Script<cScoreUI>(band);
        score.m_ScoreText = bar.m_RunScoreText;
        score.m_HighScoreText = bestText;
        score.m_HighscoreSFXAnim = highscoreEffect.AddComponent<Animator>();
        bar.m_ScoreUI = score;

        bar.m_CurrencyHolder = t.Holder("CurrencyHolder", band, TopRight, new Vector2(-170f, -90f), new Vector2(300f, 100f));
        t.Image("GemIcon", bar.m_CurrencyHolder, Centre, new Vector2(-100f, 0f), new Vector2(70f, 70f), Accent);
        var balance = t.Label("CurrencyText", "0", bar.m_CurrencyHolder, Centre, new Vector2(40f, 0f), new Vector2(200f, 100f), HeadingSize, Engine.TextAnchor.MiddleRight);
        balance.sceneObject.AddComponent<cCurrencyDisplay>();
        // Rewards credited elsewhere fly from the middle of the screen into the balance.
        var burst = t.Holder("GemBurst", null, Centre, Vector2.Zero, new Vector2(100f, 100f));
        // The same two points serve the reward icons: they start in the middle and land on the balance.
        burst.AddComponent<cPickupSource>();
        bar.m_CurrencyHolder.AddComponent<cPickupDestination>();
        var gather = t.Holder("GemGather", null, Centre, new Vector2(0f, 200f), new Vector2(100f, 100f));
        var gemAnim = t.Holder("GemAnim", bar.m_CurrencyHolder, Centre, Vector2.Zero, new Vector2(100f, 100f));
        bar.m_GemAnim = RewardParticlesTemplate.Build(gemAnim, burst.transform, gather.transform, gemAnim.transform);

        bar.m_PauseButton = t.Button("PauseButton", cButton.eButton.GAMEPLAY_PAUSE, "II", band, TopLeft, new Vector2(110f, -90f), new Vector2(140f, 140f), backKey: true).sceneObject;

        bar.m_NoAdsHolder = t.Holder("NoAdsHolder", band, TopRight, new Vector2(-170f, -200f), new Vector2(300f, 90f));
        // The holder shows while adverts are on and takes no tap: its text speaks of the adverts and offers no action.
        t.Label("NoAdsText", TermCatalogue.UI_Adverts.TopDescription, bar.m_NoAdsHolder, Centre, Vector2.Zero, new Vector2(300f, 90f), 30);

        var video = t.Button("FreeGemsVideoButton", cButton.eButton.FREE_CURRENCY_VIDEO_AD, string.Empty, band, TopRight, new Vector2(-170f, -200f), new Vector2(300f, 90f), Positive);
        bar.m_FreeGemsVideoText = t.Label("FreeGemsVideoText", "+0", video.sceneObject, Centre, Vector2.Zero, new Vector2(300f, 90f));
        bar.m_FreeGemsVideoHolder = video.sceneObject;
        video.sceneObject.SetActive(false);
    }
}
