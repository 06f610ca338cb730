/*
 * Models Android's intents, files, content addresses and alert dialogs as C# objects that stand
 * behind Java classes. Each static Register declares a Java class on the VM by name and
 * descriptor, and its lambdas turn Java calls into changes on the matching C# object. The public
 * properties then show what the Java side filled in. Dialogs also work in the other direction:
 * Press and Back act as the user and call the Java listeners through the device's UI thread.
 */
using Zorvane.Platform;

namespace Device.Java;

/// <summary>An "android.content.Intent": its action, type, flags and extras, as the app filled them.</summary>
public sealed class AndroidIntent : FakeObject
{
    public const string ClassName = "android.content.Intent";
    public const string ACTION_SEND = "android.intent.action.SEND";
    public const string ACTION_CHOOSER = "android.intent.action.CHOOSER";
    public const string EXTRA_STREAM = "android.intent.extra.STREAM";
    public const string EXTRA_TEXT = "android.intent.extra.TEXT";
    public const string EXTRA_SUBJECT = "android.intent.extra.SUBJECT";
    public const string EXTRA_INTENT = "android.intent.extra.INTENT";
    public const string EXTRA_TITLE = "android.intent.extra.TITLE";
    public const int FLAG_GRANT_READ_URI_PERMISSION = 1;

    /// <summary>
    /// Serves as its own lock as well as the store. Keys compare ordinally, and putting a key again
    /// replaces its value.
    /// </summary>
    private readonly Dictionary<string, JavaValue> m_Extras = new(StringComparer.Ordinal);

    internal AndroidIntent(FakeClass cls) : base(cls) { }

    public string? Action { get; internal set; }
    public string? Type { get; private set; }
    public string? Package { get; internal set; }
    public int Flags { get; private set; }
    /// <summary>The class the intent is addressed to, when it names one.</summary>
    public string? Component { get; internal set; }
    /// <summary>The intent's data address, as text.</summary>
    public string? Data { get; internal set; }

    public IReadOnlyDictionary<string, JavaValue> Extras
    {
        // Hands out a snapshot, so a caller can enumerate it while extras are being put; later
        // puts do not show up in it. TextExtra and ObjectExtra go through here and so copy the
        // whole dictionary per lookup.
        get { lock (m_Extras) return new Dictionary<string, JavaValue>(m_Extras); }
    }

    /// <summary>
    /// Answers null for a missing key and also for an extra of another type, so an int put under
    /// the key reads as no text.
    /// </summary>
    public string? TextExtra(string key) => Extras.TryGetValue(key, out var v) && v.Type == JavaType.String ? v.AsString() : null;

    public JavaObject? ObjectExtra(string key) => Extras.TryGetValue(key, out var v) && v.Type == JavaType.Object ? v.AsObjectOrNull() : null;

    /// <summary>Android's identity of intents for pending intents: action, data, type and receiver class; extras do not count.</summary>
    public bool FilterEquals(AndroidIntent other) => Action == other.Action && Data == other.Data && Type == other.Type && Component == other.Component;

    /// <summary>
    /// Gives an intent whose later changes stay apart from this one, which is how a pending
    /// broadcast freezes its content. Extras are copied entry by entry, but an object held in an
    /// extra is shared by both intents.
    /// </summary>
    internal AndroidIntent Copy()
    {
        // A property added to this class must be listed here too, or copies will silently lack it.
        var copy = new AndroidIntent(FakeClass) { Action = Action, Type = Type, Package = Package, Flags = Flags, Component = Component, Data = Data };
        lock (m_Extras)
        {
            foreach (var (key, value) in m_Extras) copy.m_Extras[key] = value;
        }
        return copy;
    }

    internal AndroidIntent Put(string? key, in JavaValue value)
    {
        // A null name surfaces as a Java NullPointerException instead of the dictionary's own
        // ArgumentNullException. A null value is not rejected here.
        lock (m_Extras) m_Extras[key ?? throw new JavaException("java.lang.NullPointerException", "extra name")] = value;
        return this;
    }

    internal static void Register(FakeJavaVM vm)
    {
        vm.Register(FakeClass.Interface("android.os.Parcelable"));
        // The two putExtra entries differ only by descriptor, and both end in Put. Setters return
        // the same intent so that Java calls can be chained. setAction and setType replace the old
        // value, while addFlags merges bits: adding 1 to flags 2 gives 3, and adding 1 again
        // leaves 3. AndroidNotifications later looks this class up by name and adds more members,
        // so it has to be registered before that.
        vm.Register(new FakeClass(ClassName, JavaTypeRef.ObjectClass, "android.os.Parcelable")
            .StaticField("ACTION_SEND", "Ljava/lang/String;", ACTION_SEND)
            .StaticField("ACTION_CHOOSER", "Ljava/lang/String;", ACTION_CHOOSER)
            .StaticField("EXTRA_STREAM", "Ljava/lang/String;", EXTRA_STREAM)
            .StaticField("EXTRA_TEXT", "Ljava/lang/String;", EXTRA_TEXT)
            .StaticField("EXTRA_SUBJECT", "Ljava/lang/String;", EXTRA_SUBJECT)
            .StaticField("EXTRA_INTENT", "Ljava/lang/String;", EXTRA_INTENT)
            .StaticField("EXTRA_TITLE", "Ljava/lang/String;", EXTRA_TITLE)
            .StaticField("FLAG_GRANT_READ_URI_PERMISSION", "I", FLAG_GRANT_READ_URI_PERMISSION)
            .Constructor("()V", static (cls, _) => new AndroidIntent(cls))
            .Constructor("(Ljava/lang/String;)V", static (cls, args) => new AndroidIntent(cls) { Action = args[0].AsString() })
            .Method<AndroidIntent>("setAction", "(Ljava/lang/String;)Landroid/content/Intent;", static (i, args) => { i.Action = args[0].AsString(); return i; })
            .Method<AndroidIntent>("getAction", "()Ljava/lang/String;", static (i, _) => i.Action)
            .Method<AndroidIntent>("setType", "(Ljava/lang/String;)Landroid/content/Intent;", static (i, args) => { i.Type = args[0].AsString(); return i; })
            .Method<AndroidIntent>("addFlags", "(I)Landroid/content/Intent;", static (i, args) => { i.Flags |= args[0].AsInt(); return i; })
            .Method<AndroidIntent>("putExtra", "(Ljava/lang/String;Ljava/lang/String;)Landroid/content/Intent;", static (i, args) => i.Put(args[0].AsString(), args[1]))
            .Method<AndroidIntent>("putExtra", "(Ljava/lang/String;Landroid/os/Parcelable;)Landroid/content/Intent;", static (i, args) => i.Put(args[0].AsString(), args[1]))
            .Static("createChooser", "(Landroid/content/Intent;Ljava/lang/CharSequence;)Landroid/content/Intent;", args =>
            {
                // The chooser is a second intent wrapped around the first. The app's intent keeps
                // its own action and extras and is reached through EXTRA_INTENT, so text or a
                // stream must be read from there, not from the chooser.
                var chooser = new AndroidIntent(vm.Class(ClassName)) { Action = ACTION_CHOOSER };
                chooser.Put(EXTRA_INTENT, args[0]);
                // The title is reduced to text before it is stored, since TextExtra answers only
                // values of type String.
                chooser.Put(EXTRA_TITLE, args[1].AsString());
                return chooser;
            }));
    }
}

/// <summary>A "java.io.File": just its path.</summary>
public sealed class JavaFile : FakeObject
{
    public const string ClassName = "java.io.File";

    internal JavaFile(FakeClass cls, string path) : base(cls) => FilePath = path;

    public string FilePath { get; }

    /// <summary>
    /// A null path fails in the Java constructor, before a JavaFile exists. The path is kept
    /// exactly as given, and nothing here looks at the disk.
    /// </summary>
    internal static void Register(FakeJavaVM vm) => vm.Register(new FakeClass(ClassName)
        .Constructor("(Ljava/lang/String;)V", static (cls, args) => new JavaFile(cls, args[0].AsString() ?? throw new JavaException("java.lang.NullPointerException", "path")))
        .Method<JavaFile>("getPath", "()Ljava/lang/String;", static (f, _) => f.FilePath));
}

/// <summary>A content address handed out by the app's file provider for one of its cache files.</summary>
public sealed class ContentUri : FakeObject
{
    internal ContentUri(FakeClass cls, string authority, string filePath) : base(cls)
    {
        Authority = authority;
        FilePath = filePath;
    }

    public string Authority { get; }
    public string FilePath { get; }

    public override string ToString() => "content://" + Authority + "/cache/" + Path.GetFileName(FilePath);
}

/// <summary>
/// One share the player was offered through the system chooser: the chooser's title and what the sent intent
/// carried, the attached image as the receiving app reads it through its content address.
/// </summary>
public sealed record AndroidShare(string? ChooserTitle, string? Text, string? Subject, string? MimeType, byte[]? Image, bool ImageReadable);

/// <summary>A native alert dialog: its texts, its buttons by Android's which-button value, whether it shows.</summary>
public sealed class AndroidDialog : FakeObject
{
    public const int BUTTON_POSITIVE = -1;
    public const int BUTTON_NEGATIVE = -2;

    private readonly object m_Lock = new();
    /// <summary>
    /// Sorted by which-button value, so −2 comes before −1 whatever order setButton was called in.
    /// Setting the same value again replaces both text and listener.
    /// </summary>
    private readonly SortedDictionary<int, (string Text, JavaObject? Listener)> m_Buttons = new();
    private readonly AndroidDevice m_Device;
    private JavaObject? m_CancelListener;

    internal AndroidDialog(FakeClass cls, AndroidDevice device) : base(cls) => m_Device = device;

    public string? Title { get; private set; }
    public string? Message { get; private set; }
    public bool Cancelable { get; private set; } = true;
    public bool IsShowing { get; private set; }

    /// <summary>The button texts, negative (−2) before positive (−1), as the dialog lays them out.</summary>
    public IReadOnlyList<string> Buttons
    {
        get
        {
            // The query is lazy, so ToArray has to run inside the lock; otherwise the buttons
            // would be enumerated after it was released.
            lock (m_Lock) return m_Buttons.Values.Select(b => b.Text).ToArray();
        }
    }

    /// <summary>A person presses the button with this text: its listener runs on the UI thread and the dialog closes.</summary>
    public void Press(string text)
    {
        // Null marks "not found", because −1 is itself a real button value.
        int? which = null;
        lock (m_Lock)
        {
            foreach (var (key, button) in m_Buttons)
            {
                // The loop does not stop at the first match: if both buttons carry the same text,
                // the later key wins, so −1 is pressed rather than −2.
                if (button.Text == text) which = key;
            }
        }
        Press(which ?? throw new ArgumentException($"The dialog \"{Title}\" has no button \"{text}\"."));
    }

    public void Press(int which)
    {
        JavaObject? listener;
        lock (m_Lock)
        {
            // Checked and cleared under one lock, so of two presses racing for one showing only
            // the first reaches the listener; the second throws.
            if (!IsShowing) throw new InvalidOperationException($"The dialog \"{Title}\" is not showing.");
            if (!m_Buttons.TryGetValue(which, out var button)) throw new ArgumentException($"The dialog \"{Title}\" has no button {which}.");
            listener = button.Listener;
            IsShowing = false;
        }
        // Runs after the lock is released, because the listener may call the dialog's setters,
        // which take the same lock on the UI thread. IsShowing is already false by then, so a
        // listener that calls show leaves the dialog open. A button without a listener just closes
        // it.
        m_Device.OnUiThread(() => listener?.InvokeVoid("onClick", this, which));
    }

    /// <summary>The back key: a cancelable dialog closes and tells its cancel listener; any other stays.</summary>
    public void Back()
    {
        JavaObject? listener;
        lock (m_Lock)
        {
            // Unlike Press, a dialog that is hidden or not cancelable makes this a silent no-op.
            if (!IsShowing || !Cancelable) return;
            listener = m_CancelListener;
            IsShowing = false;
        }
        // The cancel listener hears of the back key only; dismiss and button presses close the
        // dialog without calling it.
        m_Device.OnUiThread(() => listener?.InvokeVoid("onCancel", this));
    }

    internal static void Register(FakeJavaVM vm, AndroidDevice device)
    {
        vm.Register(FakeClass.Interface("android.content.DialogInterface"));
        vm.Register(FakeClass.Interface("android.content.DialogInterface$OnClickListener").Method("onClick", "(Landroid/content/DialogInterface;I)V"));
        vm.Register(FakeClass.Interface("android.content.DialogInterface$OnCancelListener").Method("onCancel", "(Landroid/content/DialogInterface;)V"));
        // The class is kept in a local because the builder's create needs it to make dialogs.
        var dialogs = vm.Register(new FakeClass("android.app.AlertDialog", JavaTypeRef.ObjectClass, "android.content.DialogInterface")
            .Method<AndroidDialog>("setTitle", "(Ljava/lang/CharSequence;)V", static (d, args) =>
            {
                // Arguments are read before Fill is called: they arrive in a span, which a lambda
                // cannot capture, so the change closes over the plain value instead.
                string? title = args[0].AsString();
                return d.Fill(() => d.Title = title);
            })
            .Method<AndroidDialog>("setMessage", "(Ljava/lang/CharSequence;)V", static (d, args) =>
            {
                string? message = args[0].AsString();
                return d.Fill(() => d.Message = message);
            })
            .Method<AndroidDialog>("setButton", "(ILjava/lang/CharSequence;Landroid/content/DialogInterface$OnClickListener;)V", static (d, args) =>
            {
                int which = args[0].AsInt();
                // A button set with null text is stored with an empty one, so Buttons never holds
                // null.
                string text = args[1].AsString() ?? "";
                var listener = args[2].AsObjectOrNull();
                return d.Fill(() => d.m_Buttons[which] = (text, listener));
            })
            .Method<AndroidDialog>("setCancelable", "(Z)V", static (d, args) =>
            {
                bool cancelable = args[0].AsBool();
                return d.Fill(() => d.Cancelable = cancelable);
            })
            .Method<AndroidDialog>("setOnCancelListener", "(Landroid/content/DialogInterface$OnCancelListener;)V", static (d, args) =>
            {
                var listener = args[0].AsObjectOrNull();
                return d.Fill(() => d.m_CancelListener = listener);
            })
            .Method<AndroidDialog>("show", "()V", static (d, _) => d.Show())
            .Method<AndroidDialog>("dismiss", "()V", static (d, _) => d.Fill(() => d.IsShowing = false)));
        // The builder holds no settings and ignores its context. Each create returns a new dialog,
        // hidden and cancelable, which the app then fills through the dialog's own setters.
        vm.Register(new FakeClass("android.app.AlertDialog$Builder")
            .Constructor("(Landroid/content/Context;)V", static (cls, args) => new FakeObject(cls))
            .Method<FakeObject>("create", "()Landroid/app/AlertDialog;", (_, _) => new AndroidDialog(dialogs, device)));
    }

    private JavaValue Fill(Action change)
    {
        // The thread check comes first, so a call from the wrong thread throws and leaves the
        // dialog unchanged.
        RequireUiThread();
        lock (m_Lock) change();
        return JavaValue.Void;
    }

    private JavaValue Show()
    {
        RequireUiThread();
        lock (m_Lock) IsShowing = true;
        // The device is told after IsShowing is set and outside the lock. This happens on every
        // show call, even when the dialog is already showing.
        m_Device.AddDialog(this);
        return JavaValue.Void;
    }

    /// <summary>Android's views belong to the UI thread; touching them from another thread fails.</summary>
    private void RequireUiThread()
    {
        if (!Vm.UiThread.IsCurrent) throw new JavaException("android.view.ViewRootImpl$CalledFromWrongThreadException", "Only the original thread that created a view hierarchy can touch its views.");
    }
}
