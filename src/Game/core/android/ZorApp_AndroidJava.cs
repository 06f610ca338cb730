using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// The static bridge to Android's Java side: Java classes are loaded through the main thread's class loader (so
/// they are found from any thread), and the current activity is read from the engine's Android player class.
/// </summary>
public static class ZorApp_AndroidJava
{
    /// <summary>The main thread's context class loader.</summary>
    public static JavaObject? gClassLoader;

    /// <summary>The class handle of "java.lang.Class".</summary>
    public static JavaClass? gClassClass;

    /// <summary>The Java machine the class-wide handles above belong to.</summary>
    private static IJavaVM? s_Java;

    /// <summary>
    /// A Java class handle from <c>Class.forName(className, true, gClassLoader)</c>: the class is initialised and
    /// found through the main thread's class loader.
    /// </summary>
    public static JavaClass NewAndroidJavaClass(string className)
    {
        SetUp();
        return gClassClass!.InvokeStatic<JavaClass>("forName", className, true, gClassLoader);
    }

    /// <summary>The engine's Android player class.</summary>
    public static JavaClass GetEnginePlayerClass() => NewAndroidJavaClass(EngineJava.PlayerClass);

    /// <summary>The current activity: the player class's static field, read through a freshly loaded class handle.</summary>
    public static JavaObject GetCurrentActivity() => GetEnginePlayerClass().ReadStatic<JavaObject>(EngineJava.CurrentActivityField);

    /// <summary>
    /// The class set-up, once per Java machine (a phone has one for the life of the app): the main looper's
    /// thread's context class loader and the class handle of "java.lang.Class".
    /// </summary>
    private static void SetUp()
    {
        var java = Platform.Platform.Java ?? throw new InvalidOperationException("No Java bridge is installed.");
        if (ReferenceEquals(java, s_Java)) return;
        var looper = java.FindClass("android.os.Looper").InvokeStatic<JavaObject>("getMainLooper");
        gClassLoader = looper.Invoke<JavaObject>("getThread").Invoke<JavaObject>("getContextClassLoader");
        gClassClass = java.FindClass("java.lang.Class");
        s_Java = java;
    }
}
