using Zorvane.Platform;
using Zorvane.RemoteData;

namespace Zorvane;

/// <summary>
/// The graphics-quality level the player chose (MEDIUM until a level is stored): the engine's quality preset, the
/// render-pipeline settings, the target frame rate and the layout borders follow it, and the loading screen takes its
/// time-out from it. It applies the stored level when it is created, so every component of the loading scene that
/// starts later sees it.
/// </summary>
public class cQualityManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The page manager, whose borders follow a change of quality.</summary>
    private static cUIManager? UIManager => Main.UIManager;
    /// <summary>The remote quality level.</summary>
    private static cTweakablesManager? TweakablesManager => Main.TweakablesManager;

    /// <summary>The graphics-quality levels.</summary>
    public enum eQuality
    {
        LOW = 0,
        MEDIUM = 1,
        HIGH = 2,
    }

    /// <summary>The engine's quality presets; level q selects preset q + <see cref="ANDROID_LOW"/>.</summary>
    public enum eQualitySettings
    {
        IOS_LOW = 0,
        IOS_MEDIUM = 1,
        IOS_HIGH = 2,
        ANDROID_LOW = 3,
        ANDROID_MEDIUM = 4,
        ANDROID_HIGH = 5,
    }

    /// <summary>Preference entry: the chosen quality level.</summary>
    public const string PREFS_KEY_QUALITY_LEVEL = cGlobalData.PREF_KEY_QUALITY_LEVEL;

    /// <summary>Preference entry: the battery saver, 0 = off; on, it caps the frame rate at 30.</summary>
    public const string PREFS_BATTERY_SAVER = cGlobalData.PREF_KEY_BATTERY_SAVER;

    /// <summary>The last device score passed to <see cref="AdjustQualityBasedOnDeviceScore"/>.</summary>
    [DebugMenuField("Performance", "PerformanceScore")]
    public float m_fPerformanceScore;

    public RenderPipelineAsset? m_LowQualityPipelineAsset;
    public RenderPipelineAsset? m_MidQualityPipelineAsset;
    public RenderPipelineAsset? m_HighQualityPipelineAsset;

    /// <summary>The current level; HIGH until the stored level is applied at creation.</summary>
    public eQuality m_CurrentQuality = eQuality.HIGH;

    /// <summary>The display's mode at start.</summary>
    public Resolution m_OriginalResolution;

    /// <summary>The size of the app window's root view; the page manager computes the layout borders from its height.</summary>
    public Resolution m_NativeResolution;

    /// <summary>Loading time-outs in seconds by level.</summary>
    public float m_DefaultLowTimer = 30f;
    public float m_DefaultMediumTimer = 18f;
    public float m_DefaultHighTimer = 14f;

    /// <summary>What <see cref="GetDefaultLoadingTimer"/> answers; never changed.</summary>
    public float m_CurrentDefaultTimer = 14f;

    protected override void Awake()
    {
        Main.QualityManager = this;
        EngineRandom.InitState(WallClock.LocalNow.Millisecond);
        m_OriginalResolution = Screen.currentResolution;
        m_NativeResolution = ReadNativeResolution();
        var stored = Prefs.HasKey(PREFS_KEY_QUALITY_LEVEL)
            ? (eQuality)Math.Clamp(Prefs.GetInt(PREFS_KEY_QUALITY_LEVEL), (int)eQuality.LOW, (int)eQuality.HIGH)
            : eQuality.MEDIUM;
        SetQualityLevel(stored);
    }

    /// <summary>
    /// The width and height of the activity window's root view. Off Android (no Java bridge) the engine's screen is the
    /// window; a failing Java call also falls back to it, with a warning.
    /// </summary>
    private static Resolution ReadNativeResolution()
    {
        if (Zorvane.Platform.Platform.Java is null) return new Resolution(Screen.width, Screen.height, 0);
        try
        {
            var view = ZorApp_AndroidJava.GetCurrentActivity().Invoke<JavaObject>("getWindow").Invoke<JavaObject>("getDecorView");
            return new Resolution(view.Invoke<int>("getWidth"), view.Invoke<int>("getHeight"), 0);
        }
        catch (JavaException e)
        {
            Log.Warning("[cQualityManager] The window's size could not be read, the screen's is used: " + e.Message);
            return new Resolution(Screen.width, Screen.height, 0);
        }
    }

    public eQuality GetQualityLevel() => m_CurrentQuality;

    /// <summary>
    /// Applies a level: the engine preset q + 3 with its expensive changes at once, 30 frames a second at LOW and 60
    /// otherwise, the stored choice (flushed at once), the level's render-pipeline settings and the layout borders.
    /// </summary>
    public void SetQualityLevel(eQuality newQuality)
    {
        m_CurrentQuality = newQuality;
        QualitySettings.SetQualityLevel((int)newQuality + (int)eQualitySettings.ANDROID_LOW, true);
        Time.targetFrameRate = newQuality == eQuality.LOW ? 30 : 60;
        Prefs.SetInt(PREFS_KEY_QUALITY_LEVEL, (int)newQuality);
        Prefs.Save();
        QualitySettings.renderPipeline = newQuality switch
        {
            eQuality.MEDIUM => m_MidQualityPipelineAsset,
            eQuality.HIGH => m_HighQualityPipelineAsset,
            _ => m_LowQualityPipelineAsset,
        };
        UIManager?.RecalculateUIBorders();
    }

    /// <summary>
    /// Re-applies the frame rate with the battery saver: 60 only at HIGH with the saver off, else 30. (A level change
    /// does not consult the saver, so MEDIUM runs at 60 until the saver is next toggled.)
    /// </summary>
    public void UpdateTargetFrameRate()
    {
        DebugExtensions.LogQuality("Start framerate: " + Time.targetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!Prefs.HasKey(PREFS_BATTERY_SAVER)) Prefs.SetInt(PREFS_BATTERY_SAVER, 0);
        bool saver = Prefs.GetInt(PREFS_BATTERY_SAVER) != 0;
        Time.targetFrameRate = saver || m_CurrentQuality != eQuality.HIGH ? 30 : 60;
        DebugExtensions.LogQuality("Target framerate: " + Time.targetFrameRate.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Picks the level from a device-performance score: LOW below the tweakable low bound, HIGH above the high bound,
    /// MEDIUM from one bound to the other, both included; the level is applied and stored as the player's.
    /// </summary>
    public void AdjustQualityBasedOnDeviceScore(float fTotalScore)
    {
        m_fPerformanceScore = fTotalScore;
        var tweakables = TweakablesManager;
        float low = tweakables?.m_fAndroidLowDeviceScore ?? cTweakablesManager.DefaultAndroidLowDeviceScore;
        float high = tweakables?.m_fAndroidHighDeviceScore ?? cTweakablesManager.DefaultAndroidHighDeviceScore;
        var quality = fTotalScore < low ? eQuality.LOW : fTotalScore > high ? eQuality.HIGH : eQuality.MEDIUM;
        SetQualityLevel(quality);
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        Log.Info(string.Format(culture, "AdjustedQuality based on score: {0} Quality {1}", fTotalScore, quality));
        Log.Info(string.Format(culture, "Device rating score {0}", fTotalScore));
    }

    public float GetQualityDefaultTimer(eQuality quality) => quality switch
    {
        eQuality.HIGH => m_DefaultHighTimer,
        eQuality.MEDIUM => m_DefaultMediumTimer,
        _ => m_DefaultLowTimer,
    };

    public float GetDefaultLoadingTimer() => m_CurrentDefaultTimer;

    public void SetupDefaultQuality() => SetQualityLevel(eQuality.MEDIUM);

    /// <summary>
    /// Draws at a lower resolution than the display's start mode: a display wider than 1080 first comes down to half
    /// (from 2160 wide) or three quarters; then LOW halves again and MEDIUM takes three quarters again.
    /// </summary>
    public void ChangeResolutionBasedOnQuality()
    {
        int width = m_OriginalResolution.width, height = m_OriginalResolution.height;
        if (width > 1080)
        {
            if (width >= 2160) (width, height) = (width / 2, height / 2);
            else (width, height) = ((int)(width * 0.75f), (int)(height * 0.75f));
        }
        switch (m_CurrentQuality)
        {
            case eQuality.LOW: (width, height) = (width / 2, height / 2); break;
            case eQuality.MEDIUM: (width, height) = ((int)(width * 0.75f), (int)(height * 0.75f)); break;
        }
        Screen.SetResolution(width, height, true);
    }
}
