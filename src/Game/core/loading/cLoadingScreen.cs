using Engine.UI;

namespace Zorvane;

/// <summary>
/// The loading screen of the loading scene. It counts the launch, waits a moment, loads the main scene in the
/// background with its activation held, warms the shader variants up, lets the scene activate, then waits (within a
/// time-out taken from the graphics quality) for the cross-promotion interstitial before it makes the main scene
/// active and unloads the loading scene; the interstitial shows as this screen goes.
/// </summary>
public class cLoadingScreen : Behaviour
{
    public enum eState
    {
        INIT = 0,
        SHADERS = 1,
        WAIT_FOR_LOAD = 2,
        CROSS_PROMO_WAIT = 3,
        MAIN_SCENE = 4,
        DONE = 5,
    }

    /// <summary>Preference entry: launches so far, this one included once the screen has started.</summary>
    public const string LS_SESSION_COUNT = "LS_SESSION_COUNT";

    private const string MainSceneName = "Main";
    private const string LoadingSceneName = "Loading";
    private const string ShaderVariantsName = "ShaderVariants";
    private const float MinimumProgress = 0.05f;
    private const float HeldLoadProgress = 0.9f;
    private const float LoadProgressForShaders = 0.5f;
    private const int CrossPromoInterstitialBlockSeconds = 10;

    /// <summary>True when no cross-promotion is due at this launch, or once the loading screen has gone.</summary>
    public static bool m_CrossPromoFinished { get; private set; }

    /// <summary>
    /// True while a loading screen is drawn over the main scene's pages (from the end of its blanking frames until it
    /// goes with its scene). It has no way out, so the back key goes no further meanwhile.
    /// </summary>
    public static bool IsCoveringPages => s_Showing is { m_BlankingCounter: < 0 };

    private static cLoadingScreen? s_Showing;

    /// <summary>Raised with each step of the hand-over, for the host's report.</summary>
    public static event Action<string>? Reported;

    /// <summary>Game time spent in <see cref="eState.INIT"/>, capped at the delay.</summary>
    public float m_fTimer;
    /// <summary>Real time since the screen began counting; the time-out clock.</summary>
    public float m_fTimeoutTimer;
    public float m_fTimeoutTimeEnd = 10f;
    public bool m_bSetRemoteQuality;
    public eState m_State = eState.INIT;
    /// <summary>What the progress bar shows, 0.05 to 1: the share of the time-out that has passed.</summary>
    public float m_fProgress;
    /// <summary>Designer-set: the progress bar, showing <see cref="m_fProgress"/>.</summary>
    public Slider? m_ProgressSlider;
    public SceneLoadOperation? m_LoadingProgress;
    /// <summary>Designer-set: seconds of game time before the main scene's load begins.</summary>
    public float m_DelayLoadingTime = 0.2f;
    /// <summary>Designer-set: frames during which the screen's children stay hidden.</summary>
    public int m_BlankingCounter = 3;
    public bool m_bShowCrossPromo = true;
    public bool m_LoadTimeLogged;
    /// <summary>Launches counted before this one.</summary>
    public int m_nSessions;

    private static AdFrameworkInterface? Ads => Main.AdFrameworkInterface;

    protected override void OnEnable() => s_Showing = this;

    protected override void OnDisable()
    {
        if (s_Showing == this) s_Showing = null;
    }

    protected override void Start()
    {
        int sessions = Prefs.GetInt(LS_SESSION_COUNT, 0);
        m_nSessions = sessions;
        // At the most an int holds the count stays there: wrapped round, the next launch would be taken for a first one.
        Prefs.SetInt(LS_SESSION_COUNT, Counts.Add(sessions, 1));
        m_bShowCrossPromo = sessions > 0;
        m_CrossPromoFinished = sessions <= 0;
        SetProgress(0f);
        SetChildrenActive(false);
        var quality = Main.QualityManager;
        if (quality is not null) m_fTimeoutTimeEnd = quality.GetQualityDefaultTimer(quality.GetQualityLevel());
    }

    protected override void Update()
    {
        m_fTimeoutTimer += Time.unscaledDeltaTime;
        if (m_BlankingCounter >= 0)
        {
            m_BlankingCounter--;
            if (m_BlankingCounter < 0) SetChildrenActive(true);
        }
        switch (m_State)
        {
            case eState.INIT: UpdateInit(); break;
            case eState.SHADERS: UpdateShaders(); break;
            case eState.WAIT_FOR_LOAD: UpdateWaitForLoad(); break;
            case eState.CROSS_PROMO_WAIT:
                if (!(Ads?.IsActive() ?? false))
                {
                    HandOver();
                    Ads?.SetInterstitialBlockTime(CrossPromoInterstitialBlockSeconds);
                }
                break;
            case eState.MAIN_SCENE:
                if (m_LoadingProgress is { isDone: true }) m_State = eState.DONE;
                break;
        }
        SetProgress(Math.Clamp(m_fTimeoutTimer / m_fTimeoutTimeEnd, MinimumProgress, 1f));
    }

    private void SetProgress(float progress)
    {
        m_fProgress = progress;
        if (m_ProgressSlider is { IsDestroyed: false } bar) bar.value = progress;
    }

    /// <summary>The delay runs on game time; the time-out clock is held at the delay until the load begins.</summary>
    private void UpdateInit()
    {
        m_fTimer = MathF.Min(m_fTimer + Time.deltaTime, m_DelayLoadingTime);
        m_fTimeoutTimer = MathF.Min(m_fTimeoutTimer, m_DelayLoadingTime);
        if (m_fTimer < m_DelayLoadingTime) return;
        m_State = eState.SHADERS;
        m_LoadingProgress = SceneManager.LoadSceneAsync(MainSceneName, LoadSceneMode.Additive);
        m_LoadingProgress.allowSceneActivation = false;
        Reported?.Invoke("main scene loading");
    }

    private void UpdateShaders()
    {
        if (m_LoadingProgress!.progress <= LoadProgressForShaders) return;
        ShaderVariantCollection.Load(ShaderVariantsName)?.WarmUp();
        m_State = eState.WAIT_FOR_LOAD;
    }

    private void UpdateWaitForLoad()
    {
        var load = m_LoadingProgress!;
        if (!load.allowSceneActivation && load.progress == HeldLoadProgress) load.allowSceneActivation = true;
        if (!load.isDone) return;
        if (!m_LoadTimeLogged)
        {
            m_LoadTimeLogged = true;
            Main.AnalyticsManager?.LogAppLoadTime(m_nSessions == 0);
        }
        if (!m_bSetRemoteQuality)
        {
            m_bSetRemoteQuality = true;
            var quality = Main.QualityManager;
            float remote = quality is null ? 0f : Main.TweakablesManager?.GetQualityRemoteTimer(quality.GetQualityLevel()) ?? 0f;
            if (remote > 0f) m_fTimeoutTimeEnd = remote;
        }
        var ads = Ads;
        bool ready = !m_bShowCrossPromo || ads is null || ads.CanShowCrossPromo() || !ads.IsCrossPromoLoading();
        if (ready || m_fTimeoutTimer > m_fTimeoutTimeEnd) HandOver();
    }

    /// <summary>The main scene becomes the active scene and the loading scene starts to unload, taking this screen with it.</summary>
    private void HandOver()
    {
        SceneManager.SetActiveScene(m_LoadingProgress!.Scene!);
        Reported?.Invoke("main scene active");
        SceneManager.UnloadSceneAsync(LoadingSceneName);
        m_State = eState.MAIN_SCENE;
    }

    protected override void OnDestroy()
    {
        var ads = Ads;
        if (m_bShowCrossPromo && ads is not null)
        {
            var analytics = Main.AnalyticsManager;
            if (ads.CanShowCrossPromo())
            {
                analytics?.LogCrossPromoShown();
                Main.InputManager?.SetInputBlockerActive(cInputManager.InputBlocker.AdFramework, true);
                ads.ShowCrossPromo();
            }
            else if (ads.IsCrossPromoLoading())
            {
                analytics?.LogCrossPromoTimedOut();
            }
            else
            {
                analytics?.LogCrossPromoNoFill();
            }
        }
        m_CrossPromoFinished = true;
        Reported?.Invoke("loading scene unloaded");
    }

    private void SetChildrenActive(bool active)
    {
        var obj = sceneObject;
        for (int i = 0; i < obj.childCount; i++) obj.GetChild(i).SetActive(active);
    }
}
