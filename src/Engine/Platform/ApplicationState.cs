using System.Numerics;

namespace Engine;

/// <summary>The application's identity, folders, opened addresses and quit state.</summary>
public sealed class ApplicationState
{
    private readonly List<string> m_OpenedUrls = new();

    internal ApplicationState(WorldOptions options)
    {
        identifier = options.Identifier;
        productName = options.ProductName;
        version = options.Version;
        persistentDataPath = options.DataFolder;
        dataPath = options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets");
        temporaryCachePath = options.CacheFolder ?? Path.Combine(options.DataFolder, "cache");
        try
        {
            Directory.CreateDirectory(temporaryCachePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something else in the cache folder's place: caching fails, the game goes on.
            Log.Warning("The cache folder " + temporaryCachePath + " cannot be made: " + e.Message);
        }
    }

    /// <summary>The Android package name.</summary>
    public string identifier { get; set; }
    public string productName { get; set; }
    public string version { get; set; }
    public string persistentDataPath { get; }
    public string temporaryCachePath { get; }
    /// <summary>The folder of the app's own shipped data (the assets the resources are read from).</summary>
    public string dataPath { get; }
    /// <summary>The kind of player the app runs in; a phone by default.</summary>
    public RuntimePlatform platform { get; set; } = RuntimePlatform.Android;
    public bool isMobilePlatform { get; set; } = true;
    /// <summary>A developer build: developer keys and tools act. A release build (the default) ignores them.</summary>
    public bool isDebugBuild { get; set; }
    /// <summary>The device's language, named as the engine names languages ("English", "French" …).</summary>
    public string systemLanguage { get; set; } = "English";
    public bool IsQuitting { get; internal set; }
    /// <summary>Every address the program asked the system to open, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => m_OpenedUrls;

    public void OpenURL(string url)
    {
        m_OpenedUrls.Add(url);
        Log.Info("Application.OpenURL " + url);
    }

    /// <summary>
    /// Every call a web build asked its hosting page to run, as (function, argument), in order. Only a web player has a
    /// hosting page: elsewhere a call is dropped.
    /// </summary>
    public IReadOnlyList<(string Function, string Argument)> PageCalls => m_PageCalls;

    private readonly List<(string Function, string Argument)> m_PageCalls = new();

    public void ExternalCall(string function, string argument)
    {
        if (platform != RuntimePlatform.WebGLPlayer) return;
        m_PageCalls.Add((function, argument));
    }

    /// <summary>Where the device's network state is read from; without one the device is not reachable.</summary>
    public Func<NetworkReachability>? ReachabilitySource { get; set; }

    /// <summary>How the device reaches the internet now, as its connectivity reports it.</summary>
    public NetworkReachability internetReachability => ReachabilitySource?.Invoke() ?? NetworkReachability.NotReachable;
}

/// <summary>The players the app is built for.</summary>
public enum RuntimePlatform
{
    Android = 0,
    IPhonePlayer = 1,
    WindowsPlayer = 2,
    OSXPlayer = 3,
    LinuxPlayer = 4,
    /// <summary>A web build, run by a hosting web page.</summary>
    WebGLPlayer = 5,
}

/// <summary>How the device can reach the internet.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The current world's application.</summary>
public static class Application
{
    private static ApplicationState State => World.Current.Application;
    public static string identifier => State.identifier;
    public static string productName => State.productName;
    public static string version => State.version;
    public static string persistentDataPath => State.persistentDataPath;
    public static string temporaryCachePath => State.temporaryCachePath;
    public static string dataPath => State.dataPath;
    public static RuntimePlatform platform => State.platform;
    public static bool isMobilePlatform => State.isMobilePlatform;
    public static bool isDebugBuild => State.isDebugBuild;
    public static string systemLanguage => State.systemLanguage;
    public static void OpenURL(string url) => State.OpenURL(url);
    /// <summary>Asks a web build's hosting page to run <paramref name="function"/> with the text; nothing elsewhere.</summary>
    public static void ExternalCall(string function, string argument) => State.ExternalCall(function, argument);
    public static NetworkReachability internetReachability => State.internetReachability;
    public static void Quit() => World.Current.Quit();
}

/// <summary>The device screen: size in pixels, density, safe area and resolution.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height, float dpi)
    {
        nativeWidth = width;
        nativeHeight = height;
        Configure(width, height, dpi, null);
    }

    /// <summary>The display's own pixels, which a lower drawing resolution does not change.</summary>
    public int nativeWidth { get; }
    public int nativeHeight { get; }
    /// <summary>The display's native mode.</summary>
    public Resolution currentResolution => new(nativeWidth, nativeHeight, refreshRate);
    public bool fullScreen { get; private set; } = true;

    public int width { get; private set; }
    public int height { get; private set; }
    public float dpi { get; private set; }
    public Rect safeArea { get; private set; }
    public int refreshRate { get; set; } = 60;
    public event Action? Changed;

    public void Configure(int width, int height, float dpi, Rect? safeArea)
    {
        this.width = width;
        this.height = height;
        this.dpi = dpi;
        this.safeArea = safeArea ?? new Rect(0, 0, width, height);
        Changed?.Invoke();
    }

    public void SetResolution(int width, int height) => Configure(width, height, dpi, null);

    /// <summary>Draws at <paramref name="width"/> × <paramref name="height"/>, scaled to the display when full screen.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        this.fullScreen = fullScreen;
        SetResolution(width, height);
    }

    /// <summary>Sets the window's size, full-screen flag and refresh rate; the display's own pixels stay as they are.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate)
    {
        this.refreshRate = refreshRate;
        SetResolution(width, height, fullScreen);
    }
}

public static class Screen
{
    private static ScreenState State => World.Current.Screen;
    public static int width => State.width;
    public static int height => State.height;
    public static float dpi => State.dpi;
    public static Rect safeArea => State.safeArea;
    public static Vector2 size => new(State.width, State.height);
    public static Resolution currentResolution => State.currentResolution;
    public static bool fullScreen => State.fullScreen;
    public static void SetResolution(int width, int height, bool fullScreen) => State.SetResolution(width, height, fullScreen);
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate) => State.SetResolution(width, height, fullScreen, refreshRate);
}
