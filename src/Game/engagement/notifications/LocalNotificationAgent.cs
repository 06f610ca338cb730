using Zorvane.Platform;

namespace Zorvane;

/// <summary>
/// The Android side of local notifications: a request becomes an alarm broadcast to the studio's notification
/// receiver, all of them can be cancelled, and the user information of the notification that opened or resumed the
/// app is read from the launcher activity's kept extras. Off Android (no Java bridge) nothing is scheduled. Java
/// failures are logged and leave the request unscheduled; the two hard limits of a request (the number of ids and the
/// types a bundle carries) raise to the caller.
/// </summary>
public static class LocalNotificationAgent
{
    public const int FLAG_CANCEL_CURRENT = 0x10000000;
    public const int FLAG_NO_CREATE = 0x20000000;
    public const int FLAG_ONE_SHOT = 0x40000000;

    /// <summary>The number of notification ids, 0 to 255.</summary>
    public const int maxNotifications = 256;

    /// <summary>The wall-clock alarm that does not wake the device, at an absolute time in milliseconds since 1970.</summary>
    private const int RTC = 1;

    private const string DataScheme = "notify";
    private const string ReceiverClassName = "com.zorvane.notifications.Receiver";
    private const string LauncherSuffix = ".LauncherActivity";
    private const string IntentExtrasField = "intentExtras";
    private const string DeepLinkKey = "deepLink";

    /// <summary>The id of the next notification; back to 0 at every cancel-all.</summary>
    public static int nextNotificationId { get; private set; }

    private static IJavaVM? s_Vm;
    private static JavaClass? systemClass;
    private static JavaClass? pendingIntentClass;
    private static JavaClass? uriClass;
    private static JavaClass? receiverClass;
    private static JavaClass? launcherClass;

    public static string ID_EXTRA { get; private set; } = string.Empty;
    public static string TITLE_EXTRA { get; private set; } = string.Empty;
    public static string TEXT_EXTRA { get; private set; } = string.Empty;
    public static string USERINFO_EXTRA { get; private set; } = string.Empty;

    /// <summary>Loads the Java classes and the receiver's extra keys once per Java machine; false off Android or when they cannot be loaded.</summary>
    private static bool SetUp()
    {
        var vm = Platform.Platform.Java;
        if (vm is null) return false;
        if (ReferenceEquals(vm, s_Vm)) return receiverClass is not null;
        s_Vm = vm;
        nextNotificationId = 0;
        receiverClass = launcherClass = null;
        try
        {
            systemClass = vm.FindClass("java.lang.System");
            pendingIntentClass = vm.FindClass("android.app.PendingIntent");
            uriClass = vm.FindClass("android.net.Uri");
            var receiver = ZorApp_AndroidJava.NewAndroidJavaClass(ReceiverClassName);
            string packageName = ZorApp_AndroidJava.GetCurrentActivity().Invoke<string>("getPackageName");
            try { launcherClass = ZorApp_AndroidJava.NewAndroidJavaClass(packageName + LauncherSuffix); }
            catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e)) { Log.Exception(e); }
            ID_EXTRA = receiver.ReadStatic<string>("ID_EXTRA");
            TITLE_EXTRA = receiver.ReadStatic<string>("TITLE_EXTRA");
            TEXT_EXTRA = receiver.ReadStatic<string>("TEXT_EXTRA");
            USERINFO_EXTRA = receiver.ReadStatic<string>("USERINFO_EXTRA");
            receiverClass = receiver;
            return true;
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("[LocalNotificationAgent] The notification receiver could not be loaded: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Sets one alarm broadcast for the request; true when it was set, false when a service is missing or Java fails
    /// (logged). Two misuses raise to the caller, with nothing scheduled and no id taken: a 257th request since the
    /// last cancel-all (<see cref="InvalidOperationException"/>), and a user-information value the bundle cannot carry
    /// (<see cref="NotSupportedException"/>).
    /// </summary>
    public static bool Schedule(LocalNotification notification)
    {
        if (!SetUp()) return false;
        JavaObject context;
        JavaObject? alarms, notifications;
        try
        {
            context = ZorApp_AndroidJava.GetCurrentActivity();
            getServices(context, out alarms, out notifications);
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("[LocalNotificationAgent] The notification could not be scheduled: " + e.Message);
            return false;
        }
        // Raised outside the Java failures' handling, which would take this error for one of theirs.
        if (nextNotificationId == maxNotifications) throw new InvalidOperationException("More local notifications set up than anticipated");
        if (alarms is null || notifications is null) return false;

        try
        {
            var intent = makeModelIntent(context);
            setIntentUri(intent, nextNotificationId);
            intent.Invoke<JavaObject>("putExtra", ID_EXTRA, nextNotificationId);
            intent.Invoke<JavaObject>("putExtra", TITLE_EXTRA, Application.productName);
            intent.Invoke<JavaObject>("putExtra", TEXT_EXTRA, notification.alertBody);
            // A value the bundle cannot carry raises here, before any alarm is set.
            intent.Invoke<JavaObject>("putExtra", USERINFO_EXTRA, convertUserInfo(notification.userInfo));
            long trigger = convertFireDate(notification.fireDate);
            alarms.InvokeVoid("set", RTC, trigger, getBroadcast(context, intent, false));
            nextNotificationId++;
            return true;
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("[LocalNotificationAgent] The notification could not be scheduled: " + e.Message);
            return false;
        }
    }

    /// <summary>Cancels every pending broadcast of the 256 ids and every posted notification; ids start at 0 again.</summary>
    public static void CancelAll()
    {
        if (!SetUp()) return;
        try
        {
            var context = ZorApp_AndroidJava.GetCurrentActivity();
            getServices(context, out var alarms, out var notifications);
            if (alarms is not null)
            {
                var intent = makeModelIntent(context);
                for (int id = 0; id < maxNotifications; id++)
                {
                    setIntentUri(intent, id);
                    if (getBroadcast(context, intent, true) is { } pending) alarms.InvokeVoid("cancel", pending);
                }
            }
            notifications?.InvokeVoid("cancelAll");
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("[LocalNotificationAgent] The notifications could not be cancelled: " + e.Message);
        }
        nextNotificationId = 0;
    }

    /// <summary>The user information of the notification that opened the app, only when it holds "deepLink"; otherwise none.</summary>
    public static Dictionary<string, string>? GetTriggeredNotificationUserInfo()
    {
        if (!SetUp()) return null;
        try
        {
            var reference = getIntentExtrasReference();
            if (reference is null) return null;
            var extras = ZorApp_AndroidJava.CallNullableMethod(reference, "get");
            if (extras is null) return null;
            var bundle = ZorApp_AndroidJava.CallNullableMethod(extras, "getBundle", USERINFO_EXTRA);
            if (bundle is null) return null;
            var keys = ZorApp_AndroidJava.CallNullableMethod(bundle, "keySet")?.Invoke<JavaObject[]>("toArray") ?? [];
            var info = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var key in keys)
            {
                if (key is null) continue;
                string name = key.Invoke<string>("toString");
                info[name] = ZorApp_AndroidJava.CallNullableMethod(bundle, "get", name)?.Invoke<string>("toString") ?? string.Empty;
            }
            return info.ContainsKey(DeepLinkKey) ? info : null;
        }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("[LocalNotificationAgent] The opening notification could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Forgets the launcher's kept extras, so the same tap is not handled twice.</summary>
    public static void ClearAllNotifications()
    {
        if (!SetUp()) return;
        try { getIntentExtrasReference()?.InvokeVoid("set", JavaValue.Null); }
        catch (Exception e) when (ZorApp_AndroidJava.IsJavaFailure(e))
        {
            Log.Error("[LocalNotificationAgent] The opening notification could not be cleared: " + e.Message);
        }
    }

    public static void getServices(JavaObject context, out JavaObject? alarms, out JavaObject? notifications)
    {
        alarms = ZorApp_AndroidJava.CallNullableMethod(context, "getSystemService", "alarm");
        notifications = ZorApp_AndroidJava.CallNullableMethod(context, "getSystemService", "notification");
    }

    public static JavaObject makeModelIntent(JavaObject context) => s_Vm!.FindClass("android.content.Intent").New(context, receiverClass);

    /// <summary>The data address "notify:" + id, so that every id names its own pending broadcast.</summary>
    public static void setIntentUri(JavaObject intent, int id)
    {
        var uri = uriClass!.InvokeStatic<JavaObject>("fromParts", DataScheme, id.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)null);
        intent.Invoke<JavaObject>("setData", uri);
    }

    public static JavaObject? getBroadcast(JavaObject context, JavaObject intent, bool cancelling)
    {
        int flags = cancelling ? FLAG_NO_CREATE | FLAG_ONE_SHOT : FLAG_CANCEL_CURRENT | FLAG_ONE_SHOT;
        return ZorApp_AndroidJava.CallNullableStaticMethod(pendingIntentClass!, "getBroadcast", context, 0, intent, flags);
    }

    /// <summary>
    /// A bundle of the user information, in the map's order. A value of a type without a bundle method, or one the
    /// Java bridge cannot carry, raises a not-supported error that stops the conversion, so no bundle is sent.
    /// </summary>
    public static JavaObject convertUserInfo(IDictionary<string, object?> userInfo)
    {
        var bundle = s_Vm!.FindClass("android.os.Bundle").New();
        foreach (var (key, value) in userInfo)
        {
            string method = putMethodForType(value?.GetType()) ?? throw Unsupported(value?.GetType());
            bundle.InvokeVoid(method, key, ToJava(value!));
        }
        return bundle;
    }

    /// <summary>The error for a value type the bundle has no put method for (an array's element type for an array).</summary>
    private static NotSupportedException Unsupported(Type? type)
    {
        while (type is { IsArray: true }) type = type.GetElementType();
        return new NotSupportedException("No conversion provided for userInfo of type " + (type?.FullName ?? "null"));
    }

    /// <summary>The bundle's put method for a value type; an array takes its element type's method with "Array"; none for other types.</summary>
    public static string? putMethodForType(Type? type)
    {
        if (type is null) return null;
        if (type.IsArray) return putMethodForType(type.GetElementType()) is { } element ? element + "Array" : null;
        return Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => "putBoolean",
            TypeCode.Char => "putChar",
            TypeCode.SByte => "putByte",
            TypeCode.Int32 => "putInt",
            TypeCode.Int64 => "putLong",
            TypeCode.Single => "putFloat",
            TypeCode.Double => "putDouble",
            TypeCode.String => "putString",
            _ => null,
        };
    }

    /// <summary>A value of a type <see cref="putMethodForType"/> has a method for, as the Java bridge carries it.</summary>
    private static JavaValue ToJava(object value) => value switch
    {
        bool b => b,
        char c => c,
        sbyte y => y,
        int i => i,
        long l => l,
        float f => f,
        double d => d,
        string s => s,
        Array a when a.Rank == 1 && !a.GetType().GetElementType()!.IsArray => JavaValue.ArrayOf(a),
        Array a => throw new NotSupportedException("No conversion provided for userInfo of type " + a.GetType().FullName),
        _ => throw Unsupported(value.GetType()),
    };

    /// <summary>The fire date as Java's clock reads it: Java's now plus the time from the device's now to the date.</summary>
    public static long convertFireDate(DateTime fireDate)
    {
        var span = fireDate - WallClock.UtcNow.UtcDateTime;
        return systemClass!.InvokeStatic<long>("currentTimeMillis") + (long)span.TotalMilliseconds;
    }

    /// <summary>The launcher activity's kept extras reference; none without a launcher class or when it holds none.</summary>
    public static JavaObject? getIntentExtrasReference()
    {
        if (launcherClass is null) return null;
        var field = launcherClass.ReadStatic(IntentExtrasField, JavaType.Object);
        return field.AsObjectOrNull();
    }
}
