namespace Zorvane;

/// <summary>
/// The reference-counted client of the studio's Java trunk module: the first client starts it, pauses and resumes
/// reach it only when they change its state, and the last client to leave pauses it (when running) and releases it.
/// Main thread only. A Java failure is logged and the count goes on, so the app keeps running without the module.
/// </summary>
public static class ZorAppTrunkInterface
{
    private const string TrunkClass = "com.zorvane.zorapptrunk.a";

    /// <summary>Components currently using the trunk module.</summary>
    public static int gNumClients { get; private set; }

    /// <summary>What the module was last told: true running, false paused.</summary>
    public static bool gResumed { get; private set; }

    public static void clientAwake()
    {
        if (gNumClients++ > 0) return;
        if (Call("start", static () => getTrunk().InvokeStaticVoid("p", ZorApp_AndroidJava.GetEnginePlayerClass(), ZorApp_AndroidJava.GetCurrentActivity())))
            gResumed = true;
    }

    public static void clientPause(bool pauseStatus)
    {
        if (gNumClients <= 0 || gResumed != pauseStatus) return;
        gResumed = !pauseStatus;
        Call("pause", () => getTrunk().InvokeStaticVoid("q", pauseStatus));
    }

    public static void clientDestroy()
    {
        if (gNumClients <= 0 || --gNumClients > 0) return;
        if (gResumed)
        {
            gResumed = false;
            Call("pause", static () => getTrunk().InvokeStaticVoid("q", true));
        }
        Call("release", static () => getTrunk().InvokeStaticVoid("r"));
    }

    public static Platform.JavaClass getTrunk() => ZorApp_AndroidJava.NewAndroidJavaClass(TrunkClass);

    /// <summary>Forgets the clients of an earlier app run (tests start one run after another in one process).</summary>
    internal static void ResetRunState()
    {
        gNumClients = 0;
        gResumed = false;
    }

    private static bool Call(string what, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Warning("ZorAppTrunkInterface - " + what + " failed: " + e.Message);
            return false;
        }
    }
}
