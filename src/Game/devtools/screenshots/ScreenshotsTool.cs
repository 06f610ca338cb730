using System.Collections;
using System.Globalization;
using Engine.UI;

namespace Zorvane.Screenshots;

/// <summary>
/// The developer's screenshot tool, one per app: while the capture keys are all held (left Shift and Space unless the
/// settings name others) it freezes game time and writes PNG captures, on a phone one at the window's size, elsewhere
/// one per used resolution of its settings, each once per language when a language adapter is on its object. The P key
/// toggles the time scale between 1 and 0. Captures go to "folder/language/resolution/WxH_N.png"; N, the capture run's
/// number, goes on from the captures already in the folder, so no run overwrites an earlier one's files. While a run
/// goes, the interface is drawn through the tool's overlay camera; when it ends (or the tool is switched off) the time
/// scale, animators and canvases are as they were.
/// </summary>
public class ScreenshotsTool : Behaviour
{
    public enum LogMode { None = 0, Error = 1, Warning = 2, All = 3 }

    private const string ObjectName = "ScreenshotsTool";
    private const string OverlayCameraName = "overlayCamera";
    private const string DefaultFolder = "Screenshots";
    private const int SmallestSide = 10;
    private const float SettleSeconds = 0.25f;
    private const int WindowedRefreshRate = 60;
    private static readonly KeyCode[] s_DefaultKeys = [KeyCode.LeftShift, KeyCode.Space];

    private static ScreenshotsTool? s_Instance;
    public static string className { get; private set; } = string.Empty;
    public static string settingsClassName { get; private set; } = string.Empty;

    // Designer-set.
    public ScreenshotsToolSettings? settings;
    public LogMode logMode = LogMode.None;

    private Routine? m_Capture;
    private bool m_Running;
    private Action? m_Callback;
    private bool m_Duplicate;
    private bool m_CountersRead;
    private ResolutionAdapter? resolutionAdapter;
    private LanguageAdapter? languageAdapter;
    private Camera? overlayCamera;
    private int captureCount;

    // The state a capture run changes, as it was when the run began.
    private readonly List<Camera> gameCameras = new();
    private float gameTimeScale;
    private Resolution windowResolution;
    private Engine.Resolution screenResolution;
    private bool userFullScreen;
    private readonly List<(Animator Animator, AnimatorUpdateMode Mode)> animators = new();
    private readonly List<Canvas> overlayCanvases = new();

    /// <summary>The tool; when there is none, a new object "ScreenshotsTool" carrying one.</summary>
    public static ScreenshotsTool Instance
    {
        get
        {
            if (IsAlive(s_Instance)) return s_Instance!;
            var obj = new SceneObject(ObjectName);
            var tool = obj.AddComponent<ScreenshotsTool>();
            Log.Info(nameof(ScreenshotsTool) + " object created as " + obj.name);
            return tool;
        }
    }

    /// <summary>The tool, or null when none is placed.</summary>
    public static ScreenshotsTool? instance => IsAlive(s_Instance) ? s_Instance : null;

    /// <summary>Whether a capture run is going.</summary>
    public bool IsCapturing => m_Running;

    /// <summary>The capture runs of this app run, counted on from the captures found in the folder at the first one.</summary>
    public int CaptureCount => captureCount;

    /// <summary>The keys that must all be held to start a capture.</summary>
    public IReadOnlyList<KeyCode> CaptureKeys => settings is { KeysCombination.Length: > 0 } s ? s.KeysCombination : s_DefaultKeys;

    protected override void Awake()
    {
        if (IsAlive(s_Instance) && !ReferenceEquals(s_Instance, this))
        {
            m_Duplicate = true;
            Destroy(sceneObject);
            return;
        }
        s_Instance = this;
        SceneManager.KeepAlive(sceneObject);
        className = nameof(ScreenshotsTool);
        settingsClassName = nameof(ScreenshotsToolSettings);
        LoadSettings();
        CreateOverlayCamera();
    }

    protected override void Start()
    {
        resolutionAdapter = GetComponent<ResolutionAdapter>();
        languageAdapter = GetComponent<LanguageAdapter>();
    }

    protected override void OnDisable()
    {
        // A run cut short must not leave the game frozen or its interface on the tool's camera.
        if (m_Running) Finish();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_Instance, this)) s_Instance = null;
    }

    private void LoadSettings()
    {
        if (settings is not null)
        {
            Write(LogMode.All, "Using " + settings.name + " settings asset");
        }
        else
        {
            Write(LogMode.All, "Settings not configured, trying to load from resources");
            var names = Resources.NamesIn(settingsClassName);
            int found = 0;
            for (int i = 0; i < names.Count; i++)
            {
                if (Resources.LoadText(names[i]) is not { } json) continue;
                var asset = new ScreenshotsToolSettings { name = names[i][(names[i].LastIndexOf('/') + 1)..] };
                if (!DataAssetJson.Overwrite(asset, json, sourceName: names[i])) continue;
                settings ??= asset;
                found++;
            }
            if (found > 1) Write(LogMode.Warning, "Multiple " + settingsClassName + "assets found in Resources, using: " + settings!.name);
            if (settings is null)
            {
                settings = new ScreenshotsToolSettings();
                Write(LogMode.Warning, "No " + settingsClassName + " asset was not found in Resources, using default configuration.");
            }
        }
        settings.Resolutions ??= [];
        settings.KeysCombination ??= [];
        settings.Path ??= string.Empty;
        if (settings.Resolutions.Length == 0) Write(LogMode.Warning, "Resolutions for capture is empty. The current resolution will be used.");
        if (settings.KeysCombination.Length == 0) Write(LogMode.Warning, "KeyCombination for capture is empty. The default keys combination will be used (Shift+Space).");
        if (settings.Path.Length == 0) Write(LogMode.Warning, "Path for capture is empty. The default path will be used (Screenshots subfolder at the root folder).");
    }

    /// <summary>The camera the interface is drawn through during a run: depth only, the "UI" layer only, off until then.</summary>
    private void CreateOverlayCamera()
    {
        var obj = new SceneObject(OverlayCameraName);
        var camera = obj.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Depth;
        camera.cullingMask = LayerMask.GetMask("UI");
        camera.enabled = false;
        obj.transform.position = new System.Numerics.Vector3(5000f, 0f, 0f);
        SceneManager.KeepAlive(obj);
        overlayCamera = camera;
    }

    protected override void Update()
    {
        if (m_Duplicate) return;
        if (!m_Running && CaptureKeysHeld()) Capture(null);
        if (Input.GetKeyDown(KeyCode.P)) Time.timeScale = Time.timeScale == 1f ? 0f : 1f;
    }

    private bool CaptureKeysHeld()
    {
        var keys = CaptureKeys;
        for (int i = 0; i < keys.Count; i++)
            if (!Input.GetKey(keys[i])) return false;
        return true;
    }

    /// <summary>
    /// Starts a capture run that calls <paramref name="callback"/> when it ends. A request while a run is going is
    /// refused (false): two runs would each restore what the other froze.
    /// </summary>
    public bool Capture(Action? callback)
    {
        if (m_Running)
        {
            Write(LogMode.Warning, "A capture is already running, so this capture request is ignored.");
            return false;
        }
        m_Running = true;
        m_Callback = callback;
        m_Capture = StartRoutine(Run());
        return true;
    }

    private IEnumerator Run()
    {
        Backup();
        Time.timeScale = 0f;
        if (!m_CountersRead)
        {
            m_CountersRead = true;
            captureCount = Math.Max(captureCount, HighestCaptureNumber());
        }
        captureCount++;
        var list = settings!.Resolutions;
        if (Application.isMobilePlatform || list.Length == 0)
        {
            yield return CaptureResolution(windowResolution, 1);
        }
        else
        {
            for (int i = 0; i < list.Length; i++)
            {
                var resolution = list[i];
                if (!resolution.Use) continue;
                if (resolution.Width < SmallestSide || resolution.Height < SmallestSide)
                {
                    Write(LogMode.Warning, resolution.Name + "'s width or height is less than 10. This resolution is not supported, so it'll be ignored.");
                    continue;
                }
                SwitchTextureCameras(false);
                yield return new WaitSecondsUnscaled(SettleSeconds);
                int divisor = SetResolution(resolution);
                yield return null;
                SwitchTextureCameras(true);
                yield return null;
                yield return CaptureResolution(resolution, divisor);
            }
            SwitchTextureCameras(false);
            yield return new WaitSecondsUnscaled(SettleSeconds);
            ResetResolution();
            yield return null;
            SwitchTextureCameras(true);
        }
        Finish();
    }

    private void Backup()
    {
        windowResolution = GameViewAccess.GetCurrentSize();
        screenResolution = Screen.currentResolution;
        userFullScreen = Screen.fullScreen;
        gameTimeScale = Time.timeScale;
        gameCameras.Clear();
        var cameras = Camera.allCameras;
        for (int i = 0; i < cameras.Count; i++)
            if (!ReferenceEquals(cameras[i], overlayCamera)) gameCameras.Add(cameras[i]);
        animators.Clear();
        foreach (var animator in ActiveInScenes<Animator>())
        {
            if (!animator.isActiveAndEnabled) continue;
            animators.Add((animator, animator.updateMode));
            animator.updateMode = AnimatorUpdateMode.Normal;
        }
        overlayCamera!.enabled = true;
        overlayCanvases.Clear();
        var canvases = World.Current.UI.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.renderMode != RenderMode.ScreenSpaceOverlay) continue;
            overlayCanvases.Add(canvas);
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = overlayCamera;
        }
    }

    /// <summary>Puts back what the run changed, clears the run and calls its callback.</summary>
    private void Finish()
    {
        Time.timeScale = gameTimeScale;
        foreach (var (animator, mode) in animators)
            if (IsAlive(animator)) animator.updateMode = mode;
        foreach (var canvas in overlayCanvases)
        {
            if (!IsAlive(canvas)) continue;
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.worldCamera = null;
        }
        if (IsAlive(overlayCamera)) overlayCamera!.enabled = false;
        animators.Clear();
        overlayCanvases.Clear();
        gameCameras.Clear();
        m_Capture = null;
        m_Running = false;
        var callback = m_Callback;
        m_Callback = null;
        callback?.Invoke();
    }

    private static IEnumerable<T> ActiveInScenes<T>() where T : class
    {
        var scenes = World.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes)
        {
            foreach (var root in scene.rootObjects)
                foreach (var component in root.GetComponentsInChildren<T>()) yield return component;
        }
        foreach (var root in scenes.KeptAliveScene.rootObjects)
            foreach (var component in root.GetComponentsInChildren<T>()) yield return component;
    }

    private void SwitchTextureCameras(bool on)
    {
        foreach (var camera in gameCameras)
            if (IsAlive(camera) && camera.targetTexture is not null) camera.enabled = on;
    }

    private int SetResolution(Resolution resolution)
    {
        Write(LogMode.All, "Setting resolution to: " + resolution);
        int divisor = GameViewAccess.SetSize(resolution, screenResolution, false, WindowedRefreshRate);
        resolutionAdapter?.OnResolutionChanged(resolution);
        return divisor;
    }

    private void ResetResolution()
    {
        Write(LogMode.All, "Resetting resolution to: " + windowResolution);
        GameViewAccess.SetSize(windowResolution, screenResolution, userFullScreen, screenResolution.refreshRate);
        resolutionAdapter?.OnResolutionChanged(new Resolution(Screen.width, Screen.height));
    }

    private IEnumerator CaptureResolution(Resolution resolution, int divisor)
    {
        var languages = languageAdapter;
        if (languages is null)
        {
            CaptureFrame(resolution, divisor);
            yield return null;
            yield break;
        }
        languages.Backup();
        for (int i = 0; i < languages.Count; i++)
        {
            languages.SetLanguage(i);
            Write(LogMode.All, "Language changed to: " + languages.Current());
            yield return null;
            CaptureFrame(resolution, divisor);
            yield return null;
        }
        Write(LogMode.All, "Resetting language");
        languages.Restore();
        yield return null;
    }

    /// <summary>
    /// The base and the folder of the captures: on a phone or without a set path "Screenshots" in the persistent-data
    /// folder (phone), beside the app's bundle (macOS player), beside its data folder (Windows player) or in the
    /// working folder; otherwise the set path.
    /// </summary>
    private (string Base, string Folder) CaptureRoot()
    {
        bool phone = Application.isMobilePlatform;
        if (!phone && settings!.Path.Length > 0) return (string.Empty, settings.Path);
        string root = phone ? Application.persistentDataPath + "/"
            : Application.platform == RuntimePlatform.OSXPlayer ? Application.dataPath + "/../../"
            : Application.platform == RuntimePlatform.WindowsPlayer ? Application.dataPath + "/../"
            : string.Empty;
        return (root, DefaultFolder);
    }

    private void CaptureFrame(Resolution resolution, int divisor)
    {
        string language = languageAdapter is null ? "." : SafeName(languageAdapter.Current());
        var (root, folder) = CaptureRoot();
        string resolutionFolder = SafeName(resolution.Name);
        if (resolutionFolder.Length == 0) resolutionFolder = resolution.ToString();
        string relative = string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", folder, language, resolutionFolder);
        try
        {
            Directory.CreateDirectory(root + relative);
            // On a phone the engine writes a relative path into the persistent-data folder.
            string path = Application.isMobilePlatform ? relative : root + relative;
            string file = string.Format(CultureInfo.InvariantCulture, "{0}/{1}_{2}.png", path, resolution.ToString(), captureCount);
            ScreenCapture.CaptureScreenshot(file, divisor);
            Write(LogMode.All, "Saved image as: " + file);
        }
        catch (Exception e)
        {
            Write(LogMode.Error, e.Message + "\n" + e.StackTrace);
        }
    }

    /// <summary>
    /// The highest capture number among the captures already in the folder ("WxH_N.png" in the resolution folders of
    /// each language folder), so that a later launch goes on after them; 0 when there are none.
    /// </summary>
    private int HighestCaptureNumber()
    {
        var (root, folder) = CaptureRoot();
        string top = root + folder;
        int highest = 0;
        try
        {
            if (!Directory.Exists(top)) return 0;
            // Without a language adapter the language folder is "." and the resolution folders lie in the top one.
            foreach (var language in Directory.EnumerateDirectories(top))
            {
                highest = Math.Max(highest, HighestIn(language));
                foreach (var resolution in Directory.EnumerateDirectories(language)) highest = Math.Max(highest, HighestIn(resolution));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogMode.Error, e.Message + "\n" + e.StackTrace);
        }
        return highest;
    }

    private static int HighestIn(string folder)
    {
        int highest = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
            highest = Math.Max(highest, CaptureNumber(Path.GetFileNameWithoutExtension(file)));
        return highest;
    }

    /// <summary>N of a capture's name "WxH_N"; 0 for any other name.</summary>
    internal static int CaptureNumber(string stem)
    {
        int underscore = stem.LastIndexOf('_');
        if (underscore < 0) return 0;
        var size = stem.AsSpan(0, underscore);
        int x = size.IndexOf('x');
        if (x <= 0 || !IsDigits(size[..x]) || !IsDigits(size[(x + 1)..])) return 0;
        var number = stem.AsSpan(underscore + 1);
        return IsDigits(number) && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    private static bool IsDigits(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return false;
        foreach (var c in text)
            if (c is < '0' or > '9') return false;
        return true;
    }

    private static readonly char[] s_Forbidden = [.. Path.GetInvalidPathChars().Union(Path.GetInvalidFileNameChars())];

    /// <summary>
    /// The text with every character the platform forbids in paths or file names replaced by a hyphen. A name of dots
    /// alone ("." or "..") becomes hyphens too, so that a folder name never points at its own folder or out of it.
    /// </summary>
    public static string SafeName(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        var chars = text.ToCharArray();
        bool dotsOnly = true;
        for (int i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(s_Forbidden, chars[i]) >= 0) chars[i] = '-';
            if (chars[i] != '.') dotsOnly = false;
        }
        if (dotsOnly) Array.Fill(chars, '-');
        return new string(chars);
    }

    private void Write(LogMode level, string message)
    {
        if (logMode < level) return;
        switch (level)
        {
            case LogMode.Error: Log.Error(message); break;
            case LogMode.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }
}
