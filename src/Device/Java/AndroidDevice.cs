using System.Numerics;
using Engine;
using Zorvane.Platform;

namespace Device.Java;

/// <summary>How the Android side of the device is set up.</summary>
public sealed record AndroidDeviceOptions
{
    /// <summary>Whether the app's activity carries the studio's input agent in its field "mInputAgent".</summary>
    public bool HasInputAgent { get; init; } = true;
    /// <summary>The package name; defaults to the engine world's application identifier.</summary>
    public string? PackageName { get; init; }
    /// <summary>The size of the activity window's root view; defaults to the engine world's screen.</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    /// <summary>The clock that stamps touches and whose zone is the device's time zone; defaults to the engine world's clock.</summary>
    public TimeProvider? Clock { get; init; }
    public int JournalCapacity { get; init; } = 4096;
    /// <summary>How the device is connected when it starts; offline unless asked.</summary>
    public NetworkConnection Network { get; init; } = NetworkConnection.Offline;
    /// <summary>Whether the app declares a file provider for its cache files (shares attach images through it).</summary>
    public bool DeclaresFileProvider { get; init; } = true;
    /// <summary>The activity's cache folder; defaults to the engine world's cache folder.</summary>
    public string? CacheFolder { get; init; }
}

/// <summary>
/// The Android side of the device: a Java machine with the engine's player class, the app's activity (its window,
/// its UI thread and, when present, the studio's input agent), the main looper's class loader, the default time zone
/// (the zone of the device's clock), the studio's trunk module and its game-services module. It is connected to one engine world (native messages, touches) or, made without one, stands
/// alone. <see cref="Install"/> makes it the game's Java bridge.
/// </summary>
public sealed class AndroidDevice : IDisposable
{
    public const string ActivityClass = "android.app.Activity";
    public const string EngineActivityClass = "engine.android.EnginePlayerActivity";
    public const string InputAgentField = "mInputAgent";
    public const string ContextClass = "android.content.Context";

    private readonly object m_Lock = new();
    private readonly List<AndroidDialog> m_Dialogs = new();
    private readonly List<AndroidShare> m_Shares = new();
    private readonly List<AndroidIntent> m_Started = new();
    private readonly List<SystemLogLine> m_SystemLog = new();
    private readonly Func<NetworkReachability>? m_ReachabilitySource;

    public AndroidDevice(World? engine, AndroidDeviceOptions? options = null)
    {
        options ??= new AndroidDeviceOptions();
        Engine = engine;
        PackageName = options.PackageName ?? engine?.Application.identifier ?? "com.zorvane.velvetcomet";
        CacheFolder = options.CacheFolder ?? engine?.Application.temporaryCachePath ?? Path.Combine(Path.GetTempPath(), PackageName, "cache");
        Connectivity = new AndroidConnectivity(engine, options.Network);
        Packages = new AndroidPackages(PackageName, options.DeclaresFileProvider ? PackageName + ".fileprovider" : null);
        Vm = new FakeJavaVM(options.JournalCapacity);
        RegisterSystem(Vm);
        AndroidIntent.Register(Vm);
        JavaFile.Register(Vm);
        AndroidDialog.Register(Vm, this);
        AndroidConnectivity.Register(Vm, Connectivity);
        Packages.Register(Vm);
        RegisterServices(Vm);
        TouchAgent.Register(Vm);
        Trunk.Register(Vm);
        GameServices = new GameServicesModule(engine);
        GameServices.Register(Vm);

        var launcher = new FakeClass(PackageName + ".LauncherActivity", EngineActivityClass);
        if (options.HasInputAgent) launcher.Field(InputAgentField, "Lcom/zorvane/inputagent/InputAgent;");
        Vm.Register(launcher);
#pragma warning disable RS0030 // without an engine the device stand-in owns the clock
        var clock = options.Clock ?? engine?.Clock ?? TimeProvider.System;
#pragma warning restore RS0030
        Notifications = new AndroidNotifications(Vm, launcher, clock);
        JavaTimeZone.Register(Vm, clock);
        var view = new AndroidView(Vm.Class("android.view.View"))
        {
            Width = options.WindowWidth ?? engine?.Screen.width ?? 1080,
            Height = options.WindowHeight ?? engine?.Screen.height ?? 1920,
        };
        var agent = options.HasInputAgent ? new TouchAgent(Vm.Class(TouchAgent.ClassName), clock) : null;
        Activity = new AndroidActivity(launcher, new AndroidWindow(Vm.Class("android.view.Window"), view), agent, PackageName, engine);
        if (agent is not null) Activity.Set(launcher.DeclaredField(InputAgentField), agent);
        Vm.Class(EngineJava.PlayerClass).StaticField(EngineJava.CurrentActivityField, "Landroid/app/Activity;", Activity);
        if (engine is not null)
        {
            m_ReachabilitySource = () => Connectivity.Reachability;
            engine.Application.ReachabilitySource = m_ReachabilitySource;
        }
    }

    /// <summary>A device connected to <paramref name="engine"/>, made the game's Java bridge (<see cref="Platform.Java"/>).</summary>
    public static AndroidDevice Install(World engine, AndroidDeviceOptions? options = null)
    {
        var device = new AndroidDevice(engine, options);
        Platform.Java = device.Vm;
        return device;
    }

    public FakeJavaVM Vm { get; }
    /// <summary>The engine world the device is connected to, if any.</summary>
    public World? Engine { get; }
    public string PackageName { get; }
    public AndroidActivity Activity { get; }
    public TouchAgent? InputAgent => Activity.InputAgent;
    public TrunkModule Trunk { get; } = new();
    /// <summary>Alarms, pending broadcasts, posted notifications and the notification that opened the app.</summary>
    public AndroidNotifications Notifications { get; }
    /// <summary>The studio's game-services module and the game service behind it.</summary>
    public GameServicesModule GameServices { get; }
    /// <summary>The device's network, scriptable at any time or per frame.</summary>
    public AndroidConnectivity Connectivity { get; }
    /// <summary>The installed apps.</summary>
    public AndroidPackages Packages { get; }
    /// <summary>Whether the player allows the app's notifications.</summary>
    public bool NotificationsEnabled { get; set; } = true;
    public string CacheFolder { get; }

    /// <summary>Every alert dialog shown, oldest first (the newest lies on top).</summary>
    public IReadOnlyList<AndroidDialog> Dialogs
    {
        get { lock (m_Lock) return m_Dialogs.ToArray(); }
    }

    /// <summary>The dialogs on screen now, oldest first.</summary>
    public IReadOnlyList<AndroidDialog> ShowingDialogs => Dialogs.Where(d => d.IsShowing).ToArray();

    /// <summary>Every share offered through the system chooser, in order.</summary>
    public IReadOnlyList<AndroidShare> Shares
    {
        get { lock (m_Lock) return m_Shares.ToArray(); }
    }

    /// <summary>Every activity the app started (settings, choosers), in order.</summary>
    public IReadOnlyList<AndroidIntent> StartedActivities
    {
        get { lock (m_Lock) return m_Started.ToArray(); }
    }

    /// <summary>The Android system log the app wrote to.</summary>
    public IReadOnlyList<SystemLogLine> SystemLog
    {
        get { lock (m_Lock) return m_SystemLog.ToArray(); }
    }

    /// <summary>Runs <paramref name="action"/> on the UI thread, as a person's touch is handled there, and waits for it and everything posted before it.</summary>
    public void OnUiThread(Action action)
    {
        Vm.UiThread.Post(action);
        WaitForUiThread();
    }

    /// <summary>
    /// Waits until the UI thread has run every task posted so far. The wait is for the thread's own word that it is idle;
    /// its cap, far above what the few tasks of a touch take on the busiest machine, only ends the wait for a hung one.
    /// </summary>
    public void WaitForUiThread()
    {
        if (!Vm.UiThread.WaitIdle(HungUiThread)) throw new TimeoutException("Android's UI thread did not become idle.");
    }

    /// <summary>How long the UI thread may stay busy before it counts as hung.</summary>
    public static readonly TimeSpan HungUiThread = TimeSpan.FromMinutes(5);

    internal void AddDialog(AndroidDialog dialog)
    {
        lock (m_Lock) m_Dialogs.Add(dialog);
    }

    /// <summary>The app's system services, its cache folder and content, the file provider, the system log and started activities.</summary>
    private void RegisterServices(FakeJavaVM vm)
    {
        var notifications = vm.Register(new FakeClass("android.app.NotificationManager")
            .Method<FakeObject>("areNotificationsEnabled", "()Z", (_, _) => NotificationsEnabled));
        var notificationService = new FakeObject(notifications);
        var connectivityService = new FakeObject(vm.Class("android.net.ConnectivityManager"));
        var packageService = new FakeObject(vm.Class("android.content.pm.PackageManager"));
        var resolver = vm.Register(new FakeClass("android.content.ContentResolver")
            .Method<FakeObject>("getType", "(Landroid/net/Uri;)Ljava/lang/String;", static (_, args) =>
                args[0].AsObjectOrNull() is ContentUri uri && Path.GetExtension(uri.FilePath).Equals(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : JavaValue.NullOf(JavaType.String)));
        var contentResolver = new FakeObject(resolver);
        var uris = vm.Register(new FakeClass("android.net.Uri", JavaTypeRef.ObjectClass, "android.os.Parcelable"));

        vm.Register(new FakeClass(AndroidPackages.FileProviderClass)
            .Static("getUriForFile", "(Landroid/content/Context;Ljava/lang/String;Ljava/io/File;)Landroid/net/Uri;", args =>
            {
                string authority = args[1].AsString() ?? "";
                var file = args[2].AsObjectOrNull() as JavaFile ?? throw new JavaException("java.lang.NullPointerException", "file");
                if (authority != Packages.FileProviderAuthority) throw new JavaException("java.lang.IllegalArgumentException", "Couldn't find meta-data for provider with authority " + authority);
                string root = Path.GetFullPath(CacheFolder) + Path.DirectorySeparatorChar;
                if (!Path.GetFullPath(file.FilePath).StartsWith(root, StringComparison.Ordinal))
                    throw new JavaException("java.lang.IllegalArgumentException", "Failed to find configured root that contains " + file.FilePath);
                return new ContentUri(uris, authority, Path.GetFullPath(file.FilePath));
            }));

        vm.Register(new FakeClass("android.util.Log")
            .Static("i", "(Ljava/lang/String;Ljava/lang/String;)I", args =>
            {
                string message = args[1].AsString() ?? "null";
                lock (m_Lock) m_SystemLog.Add(new SystemLogLine('I', args[0].AsString() ?? "null", message));
                return message.Length;
            }));

        vm.Class(ActivityClass)
            .Method<AndroidActivity>("getCacheDir", "()Ljava/io/File;", (_, _) => new JavaFile(vm.Class(JavaFile.ClassName), CacheFolder))
            .Method<AndroidActivity>("getContentResolver", "()Landroid/content/ContentResolver;", (_, _) => contentResolver)
            .Method<AndroidActivity>("getPackageManager", "()Landroid/content/pm/PackageManager;", (_, _) => packageService)
            .Method<AndroidActivity>("getSystemService", "(Ljava/lang/String;)Ljava/lang/Object;", (_, args) => args[0].AsString() switch
            {
                "notification" => Notifications.HasNotificationService ? notificationService : JavaValue.Null,
                "alarm" => Notifications.AlarmService,
                "connectivity" => connectivityService,
                _ => JavaValue.Null,
            })
            .Method<AndroidActivity>("startActivity", "(Landroid/content/Intent;)V", (_, args) =>
            {
                var intent = args[0].AsObjectOrNull() as AndroidIntent ?? throw new JavaException("java.lang.NullPointerException", "intent");
                Start(intent);
                return JavaValue.Void;
            });
    }

    /// <summary>Starts an activity; a chooser offers its share, and the image is read as the receiving app would read it.</summary>
    private void Start(AndroidIntent intent)
    {
        AndroidShare? share = null;
        if (intent.Action == AndroidIntent.ACTION_CHOOSER && intent.ObjectExtra(AndroidIntent.EXTRA_INTENT) is AndroidIntent sent)
        {
            byte[]? image = null;
            bool readable = false;
            if (sent.ObjectExtra(AndroidIntent.EXTRA_STREAM) is ContentUri uri && (sent.Flags & AndroidIntent.FLAG_GRANT_READ_URI_PERMISSION) != 0)
            {
                try
                {
                    image = File.ReadAllBytes(uri.FilePath);
                    readable = true;
                }
                catch (IOException) { }
            }
            share = new AndroidShare(intent.TextExtra(AndroidIntent.EXTRA_TITLE), sent.TextExtra(AndroidIntent.EXTRA_TEXT),
                sent.TextExtra(AndroidIntent.EXTRA_SUBJECT), sent.Type, image, readable);
        }
        lock (m_Lock)
        {
            m_Started.Add(intent);
            if (share is not null) m_Shares.Add(share);
        }
    }

    private void RegisterSystem(FakeJavaVM vm)
    {
        vm.Register(new FakeClass(ContextClass));
        vm.Register(new FakeClass(ActivityClass, ContextClass)
            .Method<AndroidActivity>("runOnUiThread", "(Ljava/lang/Runnable;)V", (activity, args) =>
            {
                var runnable = args[0].AsObjectOrNull() ?? throw new JavaException("java.lang.NullPointerException", "runnable");
                vm.UiThread.RunOrPost(() => runnable.InvokeVoid("run"));
                return JavaValue.Void;
            })
            .Method<AndroidActivity>("getWindow", "()Landroid/view/Window;", static (activity, _) => activity.Window)
            .Method<AndroidActivity>("getPackageName", "()Ljava/lang/String;", static (activity, _) => activity.PackageName));
        vm.Register(new FakeClass(EngineActivityClass, ActivityClass));
        vm.Register(new FakeClass("android.view.Window")
            .Method<AndroidWindow>("getDecorView", "()Landroid/view/View;", static (window, _) => window.DecorView));
        vm.Register(new FakeClass("android.view.View")
            .Method<AndroidView>("getWidth", "()I", static (view, _) => view.Width)
            .Method<AndroidView>("getHeight", "()I", static (view, _) => view.Height));

        // The engine's player class; its current activity is set once the activity exists.
        vm.Register(new FakeClass(EngineJava.PlayerClass)
            .Static(EngineJava.SendMessageMethod, "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)V", args =>
            {
                var engine = Engine ?? throw new JavaException(JavaException.IllegalState, "the engine is not running");
                engine.NativeMessages.Send(args[0].AsString() ?? "", args[1].AsString() ?? "", args[2].AsString());
                return JavaValue.Void;
            }));

        // The main looper runs on the UI thread, whose context class loader sees the app's classes.
        var loader = vm.Register(new FakeClass("dalvik.system.PathClassLoader", JavaLang.ClassLoader));
        var thread = new FakeClass("java.lang.Thread").Field("contextClassLoader", "Ljava/lang/ClassLoader;");
        vm.Register(thread.Method<FakeObject>("getContextClassLoader", "()Ljava/lang/ClassLoader;", (t, _) => t.Get(thread.DeclaredField("contextClassLoader"))));
        var mainThread = new FakeObject(thread);
        mainThread.Set(thread.DeclaredField("contextClassLoader"), new FakeObject(loader));
        var looper = new FakeClass("android.os.Looper").Method<FakeObject>("getThread", "()Ljava/lang/Thread;", (_, _) => mainThread);
        var mainLooper = new FakeObject(vm.Register(looper));
        looper.Static("getMainLooper", "()Landroid/os/Looper;", _ => mainLooper);
    }

    public void Dispose()
    {
        if (ReferenceEquals(Platform.Java, Vm)) Platform.Java = null;
        if (Engine is not null && ReferenceEquals(Engine.Application.ReachabilitySource, m_ReachabilitySource)) Engine.Application.ReachabilitySource = null;
        Vm.Dispose();
    }
}

/// <summary>
/// The app's activity. <see cref="Touch"/> is a touch on its window: it goes to the input agent, when the activity
/// has one, and to the engine's own touch list, as a phone's touch system delivers it to both. <see cref="BackKey"/>
/// is the phone's back key, which a window drawn over the activity takes first.
/// </summary>
public sealed class AndroidActivity : FakeObject
{
    private readonly Dictionary<int, Vector2> m_EnginePositions = new();
    private readonly World? m_Engine;
    private bool m_BackKeyToOverlay;

    internal AndroidActivity(FakeClass cls, AndroidWindow window, TouchAgent? agent, string packageName, World? engine) : base(cls)
    {
        Window = window;
        InputAgent = agent;
        PackageName = packageName;
        m_Engine = engine;
    }

    public AndroidWindow Window { get; }
    public TouchAgent? InputAgent { get; }
    public string PackageName { get; }

    /// <summary>The window drawn over the activity's own when it shows (the ad library's adverts); none by default.</summary>
    public IOverlayWindow? Overlay { get; set; }

    /// <summary>
    /// The phone's back key going down (<paramref name="down"/> true) or up. Android gives the key to the window on
    /// top: when the overlay takes the press, its release is the overlay's too; otherwise the engine reads both as its
    /// Escape key.
    /// </summary>
    public void BackKey(bool down)
    {
        if (down)
        {
            m_BackKeyToOverlay = Overlay?.TakeBackKey() ?? false;
            if (!m_BackKeyToOverlay) m_Engine?.Input.PressKey(KeyCode.Escape);
        }
        else if (m_BackKeyToOverlay)
        {
            m_BackKeyToOverlay = false;
        }
        else
        {
            m_Engine?.Input.ReleaseKey(KeyCode.Escape);
        }
    }

    /// <summary>A touch at window pixel (<paramref name="x"/>, <paramref name="y"/>), measured from the window's top-left corner.</summary>
    public void Touch(int fingerId, TouchPhase phase, float x, float y)
    {
        float width = Window.DecorView.Width, height = Window.DecorView.Height;
        InputAgent?.Post(fingerId, phase, x / width, 1f - y / height);
        if (m_Engine is null) return;
        var screen = m_Engine.Screen;
        var position = new Vector2(x * screen.width / width, (height - y) * screen.height / height);
        Vector2 delta;
        lock (m_EnginePositions)
        {
            delta = phase != TouchPhase.Began && m_EnginePositions.TryGetValue(fingerId, out var last) ? position - last : Vector2.Zero;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) m_EnginePositions.Remove(fingerId);
            else m_EnginePositions[fingerId] = position;
        }
        m_Engine.Input.InjectTouch(new Engine.Touch(fingerId, position, delta, phase));
    }
}

public sealed class AndroidWindow : FakeObject
{
    internal AndroidWindow(FakeClass cls, AndroidView decorView) : base(cls) => DecorView = decorView;

    public AndroidView DecorView { get; }
}

/// <summary>A view; its size in pixels can be changed by a test (a window resized, a resolution changed).</summary>
public sealed class AndroidView : FakeObject
{
    internal AndroidView(FakeClass cls) : base(cls) { }

    public int Width { get; set; }
    public int Height { get; set; }
}
