using Engine;
using Zorvane.Platform;

namespace Device.Java;

/// <summary>How the device is connected: not at all, on an unmetered local network, or on metered carrier data.</summary>
public enum NetworkConnection { Offline, Online, Metered }

/// <summary>
/// The device's connectivity ("connectivity" system service): its state now, settable at any time or scheduled for
/// a given engine frame, so a test can script the network frame by frame. The engine reads its reachability here.
/// </summary>
public sealed class AndroidConnectivity
{
    private readonly object m_Lock = new();
    private readonly List<(int Frame, NetworkConnection State)> m_Schedule = new();
    private readonly World? m_Engine;
    private NetworkConnection m_State;

    internal AndroidConnectivity(World? engine, NetworkConnection initial)
    {
        m_Engine = engine;
        m_State = initial;
    }

    /// <summary>The state now, after every scheduled change up to the engine's current frame.</summary>
    public NetworkConnection State
    {
        get
        {
            lock (m_Lock)
            {
                int frame = m_Engine?.Time.frameCount ?? int.MaxValue;
                while (m_Schedule.Count > 0 && m_Schedule[0].Frame <= frame)
                {
                    m_State = m_Schedule[0].State;
                    m_Schedule.RemoveAt(0);
                }
                return m_State;
            }
        }
    }

    /// <summary>Changes the connection now; later scheduled changes still apply.</summary>
    public void Set(NetworkConnection state)
    {
        lock (m_Lock) m_State = state;
    }

    /// <summary>Changes the connection when the engine reaches <paramref name="frame"/>.</summary>
    public void SetAt(int frame, NetworkConnection state)
    {
        lock (m_Lock)
        {
            int at = m_Schedule.FindIndex(e => e.Frame > frame);
            m_Schedule.Insert(at < 0 ? m_Schedule.Count : at, (frame, state));
        }
    }

    /// <summary>What the engine reports: carrier data when metered, the local network when online.</summary>
    public NetworkReachability Reachability => State switch
    {
        NetworkConnection.Online => NetworkReachability.ReachableViaLocalAreaNetwork,
        NetworkConnection.Metered => NetworkReachability.ReachableViaCarrierDataNetwork,
        _ => NetworkReachability.NotReachable,
    };

    internal static void Register(FakeJavaVM vm, AndroidConnectivity connectivity)
    {
        var info = vm.Register(new FakeClass("android.net.NetworkInfo")
            .Method<NetworkInfo>("isConnected", "()Z", static (_, _) => true)
            .Method<NetworkInfo>("getType", "()I", static (n, _) => n.Type));
        vm.Register(new FakeClass("android.net.ConnectivityManager")
            .StaticField("TYPE_MOBILE", "I", 0)
            .StaticField("TYPE_WIFI", "I", 1)
            .Method<FakeObject>("getActiveNetworkInfo", "()Landroid/net/NetworkInfo;", (_, _) => connectivity.State switch
            {
                NetworkConnection.Online => new NetworkInfo(info, 1),
                NetworkConnection.Metered => new NetworkInfo(info, 0),
                _ => JavaValue.Null,
            })
            .Method<FakeObject>("isActiveNetworkMetered", "()Z", (_, _) => connectivity.State == NetworkConnection.Metered));
    }

    private sealed class NetworkInfo(FakeClass cls, int type) : FakeObject(cls)
    {
        public int Type { get; } = type;
    }
}

/// <summary>
/// The device's installed apps, as its package manager answers them: the app itself is always installed; others
/// are installed and removed by a test. The app may declare a file provider of the support library's class.
/// </summary>
public sealed class AndroidPackages
{
    public const string FileProviderClass = "android.support.v4.content.FileProvider";
    public const int GET_PROVIDERS = 8;

    private readonly object m_Lock = new();
    private readonly HashSet<string> m_Installed = new(StringComparer.Ordinal);

    internal AndroidPackages(string ownPackage, string? fileProviderAuthority)
    {
        OwnPackage = ownPackage;
        FileProviderAuthority = fileProviderAuthority;
        m_Installed.Add(ownPackage);
    }

    public string OwnPackage { get; }

    /// <summary>The authority of the app's own file provider; null when the app declares none.</summary>
    public string? FileProviderAuthority { get; }

    public void Install(string packageName)
    {
        lock (m_Lock) m_Installed.Add(packageName);
    }

    public void Uninstall(string packageName)
    {
        if (packageName == OwnPackage) throw new ArgumentException("The app cannot uninstall itself.");
        lock (m_Lock) m_Installed.Remove(packageName);
    }

    public bool IsInstalled(string packageName)
    {
        lock (m_Lock) return m_Installed.Contains(packageName);
    }

    internal void Register(FakeJavaVM vm)
    {
        var provider = vm.Register(new FakeClass("android.content.pm.ProviderInfo")
            .Field("name", "Ljava/lang/String;")
            .Field("authority", "Ljava/lang/String;"));
        var info = vm.Register(new FakeClass("android.content.pm.PackageInfo")
            .Field("packageName", "Ljava/lang/String;")
            .Field("providers", "[Landroid/content/pm/ProviderInfo;"));
        var intents = vm.Class(AndroidIntent.ClassName);
        vm.Register(new FakeClass("android.content.pm.PackageManager")
            .StaticField("GET_PROVIDERS", "I", GET_PROVIDERS)
            .Method<FakeObject>("getLaunchIntentForPackage", "(Ljava/lang/String;)Landroid/content/Intent;", (_, args) =>
            {
                string name = args[0].AsString() ?? throw new JavaException("java.lang.NullPointerException", "packageName");
                return IsInstalled(name) ? new AndroidIntent(intents) { Action = "android.intent.action.MAIN", Package = name } : JavaValue.Null;
            })
            .Method<FakeObject>("getPackageInfo", "(Ljava/lang/String;I)Landroid/content/pm/PackageInfo;", (_, args) =>
            {
                string name = args[0].AsString() ?? throw new JavaException("java.lang.NullPointerException", "packageName");
                if (!IsInstalled(name)) throw new JavaException("android.content.pm.PackageManager$NameNotFoundException", name);
                var package = new FakeObject(info);
                package.Set(info.DeclaredField("packageName"), name);
                if ((args[1].AsInt() & GET_PROVIDERS) != 0 && name == OwnPackage && FileProviderAuthority is not null)
                {
                    var entry = new FakeObject(provider);
                    entry.Set(provider.DeclaredField("name"), FileProviderClass);
                    entry.Set(provider.DeclaredField("authority"), FileProviderAuthority);
                    package.Set(info.DeclaredField("providers"), new JavaObject?[] { entry });
                }
                return package;
            }));
    }
}

/// <summary>One line of the Android system log.</summary>
public readonly record struct SystemLogLine(char Priority, string Tag, string Message);
