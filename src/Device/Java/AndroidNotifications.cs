using System.Globalization;
using Zorvane.Platform;

namespace Device.Java;

/// <summary>
/// Local notifications on the device: the alarm service ("alarm"), pending broadcasts, bundles, "notify:" data
/// addresses, the Java clock, the studio's notification receiver (which posts a notification when its alarm fires)
/// with its boot receiver, and the launcher activity's kept extras of the notification that opened the app. A test
/// moves the clock and calls <see cref="FireDueAlarms"/>, taps a posted notification with <see cref="Tap"/>,
/// restarts the phone with <see cref="Reboot"/>, and can take either system service away or skew the Java clock.
/// </summary>
public sealed class AndroidNotifications
{
    public const string ReceiverClass = "com.zorvane.notifications.Receiver";
    public const string BootReceiverClass = "com.zorvane.notifications.BootReceiver";
    public const string AlarmManagerClass = "android.app.AlarmManager";
    public const string PendingIntentClass = "android.app.PendingIntent";
    public const string BundleClass = "android.os.Bundle";
    public const string UriClass = "android.net.Uri";
    public const string ExtrasHolderClass = "java.util.concurrent.atomic.AtomicReference";
    public const string IntentExtrasField = "intentExtras";

    public const int FLAG_CANCEL_CURRENT = 0x10000000;
    public const int FLAG_NO_CREATE = 0x20000000;
    public const int FLAG_ONE_SHOT = 0x40000000;
    /// <summary>The wall-clock alarm that does not wake the device.</summary>
    public const int RTC = 1;

    /// <summary>The receiver's extra keys, as its Java side names them.</summary>
    public const string ID_EXTRA = "com.zorvane.notifications.ID";
    public const string TITLE_EXTRA = "com.zorvane.notifications.TITLE";
    public const string TEXT_EXTRA = "com.zorvane.notifications.TEXT";
    public const string USERINFO_EXTRA = "com.zorvane.notifications.USERINFO";

    private readonly object m_Lock = new();
    private readonly List<AndroidPendingIntent> m_PendingIntents = new();
    private readonly List<AndroidAlarm> m_Alarms = new();
    private readonly List<PostedNotification> m_Posted = new();
    private readonly TimeProvider m_Clock;
    private readonly FakeClass m_Launcher;
    private readonly FakeObject m_ExtrasHolder;
    private readonly FakeObject m_AlarmService;
    private readonly FakeClass m_BundleClass;
    private readonly FakeClass m_PendingClass;

    internal AndroidNotifications(FakeJavaVM vm, FakeClass launcher, TimeProvider clock)
    {
        m_Clock = clock;
        m_Launcher = launcher;
        RegisterBoxes(vm);
        vm.Register(new FakeClass("java.lang.System").Static("currentTimeMillis", "()J", _ => CurrentTimeMillis));
        vm.Register(new FakeClass("java.util.Set").Method<JavaKeySet>("toArray", "()[Ljava/lang/Object;", static (s, _) => s.Keys));
        m_BundleClass = vm.Register(AndroidBundle.Declare());
        vm.Class(UriClass).Static("fromParts", "(Ljava/lang/String;Ljava/lang/String;Ljava/lang/String;)Landroid/net/Uri;", args =>
            new OpaqueUri(vm.Class(UriClass), args[0].AsString() ?? "", args[1].AsString() ?? "", args[2].AsString()));
        vm.Class(AndroidIntent.ClassName)
            .Constructor("(Landroid/content/Context;Ljava/lang/Class;)V", static (cls, args) => new AndroidIntent(cls) { Component = (args[1].AsObjectOrNull() as FakeClass)?.Name })
            .Method<AndroidIntent>("setData", "(Landroid/net/Uri;)Landroid/content/Intent;", static (i, args) => { i.Data = args[0].AsObjectOrNull()?.ToString(); return i; })
            .Method<AndroidIntent>("putExtra", "(Ljava/lang/String;I)Landroid/content/Intent;", static (i, args) => i.Put(args[0].AsString(), args[1]));
        m_PendingClass = vm.Register(new FakeClass(PendingIntentClass)
            .StaticField("FLAG_CANCEL_CURRENT", "I", FLAG_CANCEL_CURRENT)
            .StaticField("FLAG_NO_CREATE", "I", FLAG_NO_CREATE)
            .StaticField("FLAG_ONE_SHOT", "I", FLAG_ONE_SHOT)
            .Static("getBroadcast", "(Landroid/content/Context;ILandroid/content/Intent;I)Landroid/app/PendingIntent;", args =>
            {
                var intent = args[2].AsObjectOrNull() as AndroidIntent ?? throw new JavaException("java.lang.NullPointerException", "intent");
                return (JavaValue)GetBroadcast(args[1].AsInt(), intent, args[3].AsInt());
            })
            .Method<AndroidPendingIntent>("cancel", "()V", (p, _) => { Cancel(p); return JavaValue.Void; }));
        var alarms = vm.Register(new FakeClass(AlarmManagerClass)
            .StaticField("RTC", "I", RTC)
            .Method<FakeObject>("set", "(IJLandroid/app/PendingIntent;)V", (_, args) =>
            {
                var operation = args[2].AsObjectOrNull() as AndroidPendingIntent ?? throw new JavaException("java.lang.NullPointerException", "operation");
                SetAlarm(args[0].AsInt(), args[1].AsLong(), operation);
                return JavaValue.Void;
            })
            .Method<FakeObject>("cancel", "(Landroid/app/PendingIntent;)V", (_, args) =>
            {
                if (args[0].AsObjectOrNull() is AndroidPendingIntent operation) CancelAlarms(operation);
                return JavaValue.Void;
            }));
        m_AlarmService = new FakeObject(alarms);
        vm.Class("android.app.NotificationManager").Method<FakeObject>("cancelAll", "()V", (_, _) =>
        {
            lock (m_Lock) m_Posted.Clear();
            return JavaValue.Void;
        });
        vm.Register(new FakeClass("android.content.BroadcastReceiver"));
        vm.Register(new FakeClass(ReceiverClass, "android.content.BroadcastReceiver")
            .StaticField("ID_EXTRA", "Ljava/lang/String;", ID_EXTRA)
            .StaticField("TITLE_EXTRA", "Ljava/lang/String;", TITLE_EXTRA)
            .StaticField("TEXT_EXTRA", "Ljava/lang/String;", TEXT_EXTRA)
            .StaticField("USERINFO_EXTRA", "Ljava/lang/String;", USERINFO_EXTRA));
        vm.Register(new FakeClass(BootReceiverClass, "android.content.BroadcastReceiver"));
        var holder = vm.Register(new FakeClass(ExtrasHolderClass).Field("value", "Ljava/lang/Object;"));
        var value = holder.DeclaredField("value");
        holder.Method<FakeObject>("get", "()Ljava/lang/Object;", (h, _) => h.Get(value))
            .Method<FakeObject>("set", "(Ljava/lang/Object;)V", (h, args) => { h.Set(value, args[0]); return JavaValue.Void; });
        m_ExtrasHolder = new FakeObject(holder);
        launcher.StaticField(IntentExtrasField, "Ljava/util/concurrent/atomic/AtomicReference;", m_ExtrasHolder);
    }

    /// <summary>Whether the system answers the alarm service; false makes "alarm" answer null.</summary>
    public bool HasAlarmService { get; set; } = true;
    /// <summary>Whether the system answers the notification service.</summary>
    public bool HasNotificationService { get; set; } = true;
    /// <summary>How far the Java clock runs ahead of the device's wall clock, in milliseconds.</summary>
    public long JavaClockSkewMillis { get; set; }

    public long CurrentTimeMillis => m_Clock.GetUtcNow().ToUnixTimeMilliseconds() + JavaClockSkewMillis;

    internal JavaValue AlarmService => HasAlarmService ? m_AlarmService : JavaValue.Null;

    /// <summary>The alarms set now, in the order they were set.</summary>
    public IReadOnlyList<AndroidAlarm> Alarms
    {
        get { lock (m_Lock) return m_Alarms.ToArray(); }
    }

    /// <summary>The notifications in the shade now, in the order they were posted.</summary>
    public IReadOnlyList<PostedNotification> Posted
    {
        get { lock (m_Lock) return m_Posted.ToArray(); }
    }

    /// <summary>The extras the launcher activity keeps of the notification that opened the app, or null.</summary>
    public JavaObject? KeptExtras => m_ExtrasHolder.Get(m_ExtrasHolder.FakeClass.DeclaredField("value")).AsObjectOrNull();

    /// <summary>
    /// Fires every alarm due by the Java clock now: its pending broadcast is sent (a one-shot one cannot be sent
    /// again) and the studio's receiver posts its notification, replacing a posted one with the same id.
    /// </summary>
    public int FireDueAlarms()
    {
        long now = CurrentTimeMillis;
        List<AndroidAlarm> due;
        lock (m_Lock)
        {
            due = m_Alarms.Where(a => a.TriggerAtMillis <= now).OrderBy(a => a.TriggerAtMillis).ToList();
            foreach (var alarm in due) m_Alarms.Remove(alarm);
        }
        foreach (var alarm in due)
        {
            var operation = alarm.Operation;
            if (operation.IsCancelled) continue;
            if ((operation.Flags & FLAG_ONE_SHOT) != 0) Cancel(operation);
            Receive(operation.Intent);
        }
        return due.Count;
    }

    /// <summary>The studio's receiver: a broadcast for it becomes a posted notification.</summary>
    private void Receive(AndroidIntent intent)
    {
        if (intent.Component != ReceiverClass) return;
        var extras = intent.Extras;
        int id = extras.TryGetValue(ID_EXTRA, out var v) && v.Type == JavaType.Int ? v.AsInt() : 0;
        var notification = new PostedNotification(id, intent.TextExtra(TITLE_EXTRA), intent.TextExtra(TEXT_EXTRA), intent.ObjectExtra(USERINFO_EXTRA) as AndroidBundle);
        lock (m_Lock)
        {
            if (!HasNotificationService) return;
            m_Posted.RemoveAll(p => p.Id == id);
            m_Posted.Add(notification);
        }
    }

    /// <summary>
    /// The player taps a posted notification: it leaves the shade and the launcher activity keeps the extras of the
    /// intent that opens the app, its user information under the receiver's key.
    /// </summary>
    public void Tap(PostedNotification notification)
    {
        lock (m_Lock)
        {
            if (!m_Posted.Remove(notification)) throw new InvalidOperationException("The notification " + notification.Id + " is not in the shade.");
        }
        var extras = new AndroidBundle(m_BundleClass);
        if (notification.UserInfo is not null) extras.Put(USERINFO_EXTRA, notification.UserInfo);
        m_ExtrasHolder.Set(m_ExtrasHolder.FakeClass.DeclaredField("value"), extras);
    }

    /// <summary>
    /// The phone restarts: the system forgets every alarm, pending broadcast and posted notification; then the boot
    /// receiver hears that the boot completed and sets again, from the receiver's own record, the alarms its receiver
    /// was waiting for (an overdue one fires at the next <see cref="FireDueAlarms"/>).
    /// </summary>
    public void Reboot()
    {
        AndroidAlarm[] waiting;
        lock (m_Lock)
        {
            waiting = m_Alarms.Where(a => a.Operation.Intent.Component == ReceiverClass).ToArray();
            m_Alarms.Clear();
            foreach (var p in m_PendingIntents) p.IsCancelled = true;
            m_PendingIntents.Clear();
            m_Posted.Clear();
        }
        foreach (var alarm in waiting)
        {
            var restored = GetBroadcast(alarm.Operation.RequestCode, alarm.Operation.Intent, alarm.Operation.Flags & ~FLAG_NO_CREATE)!;
            SetAlarm(alarm.Type, alarm.TriggerAtMillis, restored);
        }
    }

    /// <summary>A pending broadcast: two are the same when their intents' receiver and data and the request code match.</summary>
    private AndroidPendingIntent? GetBroadcast(int requestCode, AndroidIntent intent, int flags)
    {
        lock (m_Lock)
        {
            var existing = m_PendingIntents.FirstOrDefault(p => p.RequestCode == requestCode && p.Intent.FilterEquals(intent));
            if ((flags & FLAG_NO_CREATE) != 0) return existing;
            if (existing is not null)
            {
                if ((flags & FLAG_CANCEL_CURRENT) == 0) return existing;
                existing.IsCancelled = true;
                m_PendingIntents.Remove(existing);
            }
            // The pending broadcast keeps what the intent holds now; later changes to the app's intent do not reach it.
            var created = new AndroidPendingIntent(m_PendingClass, requestCode, intent.Copy(), flags);
            m_PendingIntents.Add(created);
            return created;
        }
    }

    private void Cancel(AndroidPendingIntent operation)
    {
        lock (m_Lock)
        {
            operation.IsCancelled = true;
            m_PendingIntents.Remove(operation);
        }
    }

    private void SetAlarm(int type, long triggerAtMillis, AndroidPendingIntent operation)
    {
        lock (m_Lock)
        {
            m_Alarms.RemoveAll(a => Same(a.Operation, operation));
            m_Alarms.Add(new AndroidAlarm(type, triggerAtMillis, operation));
        }
    }

    private void CancelAlarms(AndroidPendingIntent operation)
    {
        lock (m_Lock) m_Alarms.RemoveAll(a => Same(a.Operation, operation));
    }

    private static bool Same(AndroidPendingIntent a, AndroidPendingIntent b) => a.RequestCode == b.RequestCode && a.Intent.FilterEquals(b.Intent);

    /// <summary>The boxed values a bundle hands back from "get", each with its Java text.</summary>
    private static void RegisterBoxes(FakeJavaVM vm)
    {
        foreach (var name in new[] { "java.lang.Boolean", "java.lang.Integer", "java.lang.Long", "java.lang.Float" })
        {
            vm.Register(new FakeClass(name).Method<JavaBox>("toString", "()Ljava/lang/String;", static (b, _) => b.Text));
        }
        vm.Class(JavaTypeRef.StringClass).Method<JavaBox>("toString", "()Ljava/lang/String;", static (b, _) => b.Text);
    }
}

/// <summary>One alarm set with the alarm service.</summary>
public sealed record AndroidAlarm(int Type, long TriggerAtMillis, AndroidPendingIntent Operation);

/// <summary>A notification the studio's receiver posted: its id, title, text and the user information it carries.</summary>
public sealed record PostedNotification(int Id, string? Title, string? Text, AndroidBundle? UserInfo)
{
    /// <summary>The user information as texts, by key.</summary>
    public IReadOnlyDictionary<string, string> UserInfoTexts => UserInfo?.Texts ?? new Dictionary<string, string>();
}

/// <summary>A pending broadcast: a copy of the intent it will send, its request code and flags.</summary>
public sealed class AndroidPendingIntent : FakeObject
{
    internal AndroidPendingIntent(FakeClass cls, int requestCode, AndroidIntent intent, int flags) : base(cls)
    {
        RequestCode = requestCode;
        Intent = intent;
        Flags = flags;
    }

    public int RequestCode { get; }
    public AndroidIntent Intent { get; }
    public int Flags { get; }
    public bool IsCancelled { get; internal set; }
}

/// <summary>An opaque address such as "notify:3": its scheme, scheme-specific part and optional fragment.</summary>
public sealed class OpaqueUri : FakeObject
{
    internal OpaqueUri(FakeClass cls, string scheme, string part, string? fragment) : base(cls)
    {
        Scheme = scheme;
        SchemeSpecificPart = part;
        Fragment = fragment;
    }

    public string Scheme { get; }
    public string SchemeSpecificPart { get; }
    public string? Fragment { get; }

    public override string ToString() => Scheme + ":" + SchemeSpecificPart + (Fragment is null ? "" : "#" + Fragment);
}

/// <summary>An "android.os.Bundle": values by key in the order they were put.</summary>
public sealed class AndroidBundle : FakeObject
{
    private readonly List<KeyValuePair<string, JavaValue>> m_Values = new();

    internal AndroidBundle(FakeClass cls) : base(cls) { }

    /// <summary>The keys and values in the order they were first put.</summary>
    public IReadOnlyList<KeyValuePair<string, JavaValue>> Values
    {
        get { lock (m_Values) return m_Values.ToArray(); }
    }

    /// <summary>Every value as its Java text, by key.</summary>
    public IReadOnlyDictionary<string, string> Texts
    {
        get
        {
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in Values) texts[key] = TextOf(value);
            return texts;
        }
    }

    internal void Put(string? key, in JavaValue value)
    {
        if (key is null) throw new JavaException("java.lang.NullPointerException", "key");
        lock (m_Values)
        {
            int at = m_Values.FindIndex(e => e.Key == key);
            if (at >= 0) m_Values[at] = new(key, value);
            else m_Values.Add(new(key, value));
        }
    }

    private JavaValue? Find(string? key)
    {
        lock (m_Values)
        {
            foreach (var e in m_Values)
            {
                if (e.Key == key) return e.Value;
            }
        }
        return null;
    }

    private static string TextOf(in JavaValue value) => value.Type switch
    {
        JavaType.String => value.AsString() ?? "null",
        JavaType.Boolean => value.AsBool() ? "true" : "false",
        JavaType.Float => value.AsFloat().ToString(CultureInfo.InvariantCulture),
        JavaType.Double => value.AsDouble().ToString(CultureInfo.InvariantCulture),
        JavaType.Array => value.AsPrimitiveArray() is { } array ? ArrayText(array) : "null",
        _ => value.ToString(),
    };

    /// <summary>An array as Java's Arrays.toString writes it: "[1, 2, 3]".</summary>
    private static string ArrayText(Array array)
    {
        var items = new string[array.Length];
        for (int i = 0; i < array.Length; i++)
        {
            items[i] = array.GetValue(i) switch
            {
                null => "null",
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                { } other => other.ToString()!,
            };
        }
        return "[" + string.Join(", ", items) + "]";
    }

    private JavaValue Boxed(string? key)
    {
        if (Find(key) is not { } value || value.IsNull) return JavaValue.Null;
        if (value.Type == JavaType.Object) return value;
        string box = value.Type switch
        {
            JavaType.Boolean => "java.lang.Boolean",
            JavaType.Int => "java.lang.Integer",
            JavaType.Long => "java.lang.Long",
            JavaType.Float => "java.lang.Float",
            JavaType.Double => "java.lang.Double",
            JavaType.Char => "java.lang.Character",
            JavaType.Byte => "java.lang.Byte",
            JavaType.Array => "java.lang.Object",
            _ => JavaTypeRef.StringClass,
        };
        return new JavaBox(Vm.Class(box), TextOf(value));
    }

    internal static FakeClass Declare()
    {
        var cls = new FakeClass(AndroidNotifications.BundleClass, JavaTypeRef.ObjectClass, "android.os.Parcelable")
            .Constructor("()V", static (c, _) => new AndroidBundle(c))
            .Method<AndroidBundle>("getBundle", "(Ljava/lang/String;)Landroid/os/Bundle;", static (b, args) => b.Find(args[0].AsString()) is { Type: JavaType.Object } v && v.AsObjectOrNull() is AndroidBundle ? v : JavaValue.Null)
            .Method<AndroidBundle>("get", "(Ljava/lang/String;)Ljava/lang/Object;", static (b, args) => b.Boxed(args[0].AsString()))
            .Method<AndroidBundle>("containsKey", "(Ljava/lang/String;)Z", static (b, args) => b.Find(args[0].AsString()) is not null)
            .Method<AndroidBundle>("keySet", "()Ljava/util/Set;", static (b, _) =>
            {
                var keys = new List<JavaObject?>();
                foreach (var (key, _) in b.Values) keys.Add(new JavaBox(b.Vm.Class(JavaTypeRef.StringClass), key));
                return new JavaKeySet(b.Vm.Class("java.util.Set"), [.. keys]);
            })
            .Method<AndroidBundle>("putBundle", "(Ljava/lang/String;Landroid/os/Bundle;)V", Putter);
        foreach (var (method, descriptor) in new[] { ("putBoolean", "Z"), ("putChar", "C"), ("putByte", "B"), ("putInt", "I"), ("putLong", "J"), ("putFloat", "F"), ("putDouble", "D"), ("putString", "Ljava/lang/String;") })
        {
            cls.Method<AndroidBundle>(method, "(Ljava/lang/String;" + descriptor + ")V", Putter);
            cls.Method<AndroidBundle>(method + "Array", "(Ljava/lang/String;[" + descriptor + ")V", Putter);
        }
        return cls;
    }

    private static JavaValue Putter(AndroidBundle b, ReadOnlySpan<JavaValue> args)
    {
        b.Put(args[0].AsString(), args[1]);
        return JavaValue.Void;
    }
}

/// <summary>A boxed Java value (an Integer, a String object …) that a bundle answers from "get"; its text is its toString.</summary>
public sealed class JavaBox : FakeObject
{
    internal JavaBox(FakeClass cls, string text) : base(cls) => Text = text;

    public string Text { get; }

    public override string ToString() => Text;
}

/// <summary>A bundle's key set: its keys as String objects.</summary>
internal sealed class JavaKeySet : FakeObject
{
    internal JavaKeySet(FakeClass cls, JavaObject?[] keys) : base(cls) => Keys = keys;

    public JavaObject?[] Keys { get; }
}
