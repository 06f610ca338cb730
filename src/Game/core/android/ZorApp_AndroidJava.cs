using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// The static bridge to Android's Java side: Java classes are loaded through the main thread's class loader (so
/// they are found from any thread), the current activity is read from the engine's Android player class, and native
/// alerts and share requests are handed to Android's UI thread through two locked queues. Each request posts
/// exactly one UI task and each task takes exactly one request, so dialogs and choosers appear in the order asked.
/// </summary>
public static partial class ZorApp_AndroidJava
{
    /// <summary>The main thread's context class loader.</summary>
    public static JavaObject? gClassLoader { get; private set; }

    /// <summary>The class handle of "java.lang.Class".</summary>
    public static JavaClass? gClassClass { get; private set; }

    /// <summary>The class handle of "android.util.Log".</summary>
    public static JavaClass? gLogClass { get; private set; }

    /// <summary>The scene object and the message through which a dialog's answer comes back.</summary>
    internal const string AnswerObject = "ZorApp";
    internal const string AnswerMethod = "onNativeAlertCallback";

    private const string AlertBuilderClass = "android.app.AlertDialog$Builder";
    private const string IntentClass = "android.content.Intent";
    private const string FileProviderClass = "android.support.v4.content.FileProvider";
    private const string ImageFolder = "images";
    private const string ImageFile = "screenshot_image.png";
    private const int NegativeButton = -2;
    private const int PositiveButton = -1;

    /// <summary>One dialog waiting for the UI thread; <paramref name="OtherButton"/> null gives a one-button alert.</summary>
    public readonly record struct NativeAlertRequest(string Title, string Message, string CancelButton, string? OtherButton, int AlertId);

    /// <summary>One share waiting for the UI thread: its text, subject, image file and the three chooser titles.</summary>
    public sealed record ShareSheetRequest(string? Text, string? Subject, string? ImagePath, string[] Titles);

    private static readonly Queue<NativeAlertRequest> m_NativeAlertQueue = new();
    private static readonly Queue<ShareSheetRequest> m_ShareSheetQueue = new();
    private static readonly JavaRunnable s_ShowAlertTask = new(showNativeAlertOnUiThread);
    private static readonly JavaRunnable s_ShowShareTask = new(showShareSheetOnUiThread);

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
    /// Calls the instance method <paramref name="methodName"/> of <paramref name="obj"/> that returns an object;
    /// a null answer gives null, every other failure reaches the caller. The answer is read as a nullable reference,
    /// so a plain null answer costs no exception; the bridge's null failure from within the call still gives null.
    /// </summary>
    public static JavaObject? CallNullableMethod(JavaObject obj, string methodName, params ReadOnlySpan<JavaValue> args)
    {
        try
        {
            return obj.Invoke(methodName, JavaType.Object, args).AsObjectOrNull();
        }
        catch (Exception e) when (isAndroidJavaObjectNullPtrException(e))
        {
            return null;
        }
    }

    /// <summary>The same for a static method of the class <paramref name="obj"/>.</summary>
    public static JavaObject? CallNullableStaticMethod(JavaClass obj, string methodName, params ReadOnlySpan<JavaValue> args)
    {
        try
        {
            return obj.InvokeStatic(methodName, JavaType.Object, args).AsObjectOrNull();
        }
        catch (Exception e) when (isAndroidJavaObjectNullPtrException(e))
        {
            return null;
        }
    }

    /// <summary>The bridge's failure for a Java method that answered null.</summary>
    private static bool isAndroidJavaObjectNullPtrException(Exception e) => e.Message == JavaNullResultException.Text;

    /// <summary>Writes to the Android system log at information level.</summary>
    public static void TimestampLog(string tag, string message)
    {
        SetUp();
        gLogClass!.InvokeStatic<int>("i", tag, message);
    }

    /// <summary>
    /// Queues an alert for the UI thread and asks the activity to show it. Every alert answers exactly once: with
    /// the button pressed, or as cancelled (button 0) when it cannot be queued or built.
    /// </summary>
    public static void ShowNativeAlert(string title, string message, string cancelButton, string? otherButton, int alertId)
    {
        var request = new NativeAlertRequest(title, message, cancelButton, otherButton, alertId);
        try
        {
            Post(GetCurrentActivity(), m_NativeAlertQueue, request, s_ShowAlertTask);
        }
        catch (Exception e) when (IsJavaFailure(e))
        {
            Log.Error("ZorApp - the alert \"" + title + "\" could not be queued: " + e.Message);
            // The answer comes on the next frame, as a shown dialog's would.
            NativeMessages.Send(AnswerObject, AnswerMethod, NativeAlertCallback.Payload(0, alertId));
        }
    }

    /// <summary>
    /// Writes the image to the app's cache folder (a failed write drops only the image), builds the share text and
    /// queues the share for the UI thread's chooser. A Java failure here is logged and no chooser opens.
    /// </summary>
    public static void ShowShareSheet(string? title, string? subject, byte[]? encodedImage, string? url)
    {
        try
        {
            var activity = GetCurrentActivity();
            string? imagePath = encodedImage is null ? null : WriteShareImage(activity, encodedImage);
            string? text = title is not null && url is not null ? title + " " + url : title ?? url;
            var request = new ShareSheetRequest(text, subject, imagePath, [TermCatalogue.System.SYS_SHARE_OTHER, TermCatalogue.System.SYS_SHARE_IMAGE, TermCatalogue.System.SYS_SHARE_TEXT]);
            Post(activity, m_ShareSheetQueue, request, s_ShowShareTask);
        }
        catch (Exception e) when (IsJavaFailure(e))
        {
            Log.Error("ZorApp - the share sheet could not be shown: " + e.Message);
        }
    }

    private static string? WriteShareImage(JavaObject activity, byte[] encodedImage)
    {
        string folder = Path.Combine(activity.Invoke<JavaObject>("getCacheDir").Invoke<string>("getPath"), ImageFolder);
        string path = Path.Combine(folder, ImageFile);
        try
        {
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllBytes(path, encodedImage);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("ZorApp - the share image could not be written, sharing without it: " + e.Message);
            return null;
        }
    }

    /// <summary>UI thread: takes one alert request and builds, fills and shows its dialog.</summary>
    private static void showNativeAlertOnUiThread()
    {
        NativeAlertRequest request;
        lock (m_NativeAlertQueue)
        {
            if (!m_NativeAlertQueue.TryDequeue(out request)) return;
        }
        try
        {
            var dialog = NewAndroidJavaClass(AlertBuilderClass).New(GetCurrentActivity()).Invoke<JavaObject>("create");
            dialog.InvokeVoid("setTitle", request.Title);
            dialog.InvokeVoid("setMessage", request.Message);
            if (request.OtherButton is not null)
            {
                dialog.InvokeVoid("setButton", NegativeButton, request.CancelButton, new NativeAlertClickCallback(0, request.AlertId));
                dialog.InvokeVoid("setButton", PositiveButton, request.OtherButton, new NativeAlertClickCallback(1, request.AlertId));
            }
            else
            {
                dialog.InvokeVoid("setButton", PositiveButton, request.CancelButton, new NativeAlertClickCallback(0, request.AlertId));
            }
            dialog.InvokeVoid("setCancelable", false);
            dialog.InvokeVoid("setOnCancelListener", new NativeAlertCancelCallback(0, request.AlertId));
            dialog.InvokeVoid("show");
        }
        catch (Exception e) when (IsJavaFailure(e))
        {
            // The dialog never showed: its caller hears a cancel instead of waiting for ever.
            Log.Error("ZorApp - the alert \"" + request.Title + "\" could not be shown: " + e.Message);
            AnswerFromUiThread(new NativeAlertCancelCallback(0, request.AlertId));
        }
    }

    private static void AnswerFromUiThread(NativeAlertCallback answer)
    {
        try
        {
            answer.call();
        }
        catch (Exception e) when (IsJavaFailure(e))
        {
            Log.Error("ZorApp - the answer of an alert could not be sent: " + e.Message);
        }
    }

    /// <summary>UI thread: takes one share request and opens the system chooser for it.</summary>
    private static void showShareSheetOnUiThread()
    {
        ShareSheetRequest? request;
        lock (m_ShareSheetQueue)
        {
            if (!m_ShareSheetQueue.TryDequeue(out request)) return;
        }
        try
        {
            var activity = GetCurrentActivity();
            string? authority = request.ImagePath is null ? null : getFileProviderAuthority(activity);
            string chooserTitle = request.Titles[0];
            var intents = NewAndroidJavaClass(IntentClass);
            var intent = intents.New();
            intent.Invoke<JavaObject>("setAction", intents.ReadStatic<string>("ACTION_SEND"));
            if (authority is not null)
            {
                var file = NewAndroidJavaClass("java.io.File").New(request.ImagePath);
                var uri = NewAndroidJavaClass(FileProviderClass).InvokeStatic<JavaObject>("getUriForFile", activity, authority, file);
                string? type = activity.Invoke<JavaObject>("getContentResolver").Invoke<string>("getType", uri);
                intent.Invoke<JavaObject>("setType", type);
                intent.Invoke<JavaObject>("putExtra", intents.ReadStatic<string>("EXTRA_STREAM"), uri);
                intent.Invoke<JavaObject>("addFlags", intents.ReadStatic<int>("FLAG_GRANT_READ_URI_PERMISSION"));
                chooserTitle = request.Titles[1];
            }
            if (request.Text is not null)
            {
                intent.Invoke<JavaObject>("putExtra", intents.ReadStatic<string>("EXTRA_TEXT"), request.Text);
                if (chooserTitle == request.Titles[0]) chooserTitle = request.Titles[2];
            }
            if (request.Subject is not null) intent.Invoke<JavaObject>("putExtra", intents.ReadStatic<string>("EXTRA_SUBJECT"), request.Subject);
            activity.InvokeVoid("startActivity", intents.InvokeStatic<JavaObject>("createChooser", intent, chooserTitle));
        }
        catch (Exception e) when (IsJavaFailure(e))
        {
            Log.Error("ZorApp - the share chooser could not be opened: " + e.Message);
        }
    }

    /// <summary>
    /// UI thread: the authority of the app's own file provider of the support library's class; null when the app
    /// declares none or the package manager fails, and the share then goes out without its image.
    /// </summary>
    private static string? getFileProviderAuthority(JavaObject activity)
    {
        try
        {
            var packages = activity.Invoke<JavaObject>("getPackageManager");
            int flags = NewAndroidJavaClass("android.content.pm.PackageManager").ReadStatic<int>("GET_PROVIDERS");
            var info = packages.Invoke<JavaObject>("getPackageInfo", activity.Invoke<string>("getPackageName"), flags);
            var providers = info.Read<JavaObject[]>("providers");
            if (providers is null) return null;
            foreach (var provider in providers)
            {
                if (provider is not null && provider.Read<string>("name") == FileProviderClass) return provider.Read<string>("authority");
            }
        }
        catch (Exception e) when (IsJavaFailure(e))
        {
            Log.Warning("ZorApp - no file provider for the share image: " + e.Message);
        }
        return null;
    }

    /// <summary>
    /// Queues a request under its queue's lock and asks the activity to run its UI task. When the task cannot be
    /// posted the request is taken back, so no later task takes it in place of its own.
    /// </summary>
    private static void Post<T>(JavaObject activity, Queue<T> queue, T request, JavaRunnable task)
    {
        lock (queue) queue.Enqueue(request);
        try
        {
            activity.InvokeVoid("runOnUiThread", task);
        }
        catch
        {
            lock (queue)
            {
                var kept = queue.ToArray();
                queue.Clear();
                bool removed = false;
                foreach (var item in kept)
                {
                    if (!removed && EqualityComparer<T>.Default.Equals(item, request)) removed = true;
                    else queue.Enqueue(item);
                }
            }
            throw;
        }
    }

    /// <summary>
    /// The main thread's context class loader, from <c>Looper.getMainLooper().getThread().getContextClassLoader()</c>:
    /// it sees the app's classes from any thread, Android's UI thread included.
    /// </summary>
    private static JavaObject getMainClassLoader() =>
        InstalledJava().FindClass("android.os.Looper").InvokeStatic<JavaObject>("getMainLooper").Invoke<JavaObject>("getThread").Invoke<JavaObject>("getContextClassLoader");

    private static IJavaVM InstalledJava() => Platform.Platform.Java ?? throw new InvalidOperationException("No Java bridge is installed.");

    /// <summary>A failure of the Java side, a null Java answer, or no Java bridge at all.</summary>
    internal static bool IsJavaFailure(Exception e) => e is JavaException or JavaNullResultException or InvalidOperationException;

    /// <summary>
    /// The class set-up, once per Java machine (a phone has one for the life of the app): the main looper's
    /// thread's context class loader and the class handles of "java.lang.Class" and "android.util.Log".
    /// </summary>
    private static void SetUp()
    {
        var java = InstalledJava();
        lock (m_NativeAlertQueue)
        {
            if (ReferenceEquals(java, s_Java)) return;
            gClassLoader = getMainClassLoader();
            gClassClass = java.FindClass("java.lang.Class");
            gLogClass = java.FindClass("android.util.Log");
            m_NativeAlertQueue.Clear();
            lock (m_ShareSheetQueue) m_ShareSheetQueue.Clear();
            s_Java = java;
        }
    }
}
