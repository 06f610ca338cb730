/*
 * Checks the simulated Java machine behind an AndroidDevice: class loading, typed calls and
 * fields, injected failures, the call journal and the states of the trunk module. Each test builds
 * and disposes its own device, so no state passes from one to the next. The helpers reach the
 * activity and the trunk module by name through the machine, as a caller over the bridge would,
 * and their lookups therefore show in the journal too. The tests then compare what the bridge
 * returns or throws with what the device exposes directly, such as Trunk.State and InputAgent.
 */
using Device.Java;
using Zorvane.Platform;

namespace Device.Tests.Java;

public sealed class JavaMachineTests
{
    /// <summary>
    /// Looks the class up anew at each use, so each use leaves a Load entry in the journal; the
    /// exact list in the journal test counts on that.
    /// </summary>
    private static JavaClass Player(AndroidDevice d) => d.Vm.FindClass(EngineJava.PlayerClass);
    /// <summary>
    /// Goes through Player, so one call journals a Load followed by a StaticGet. The typed read
    /// throws once the static field holds null.
    /// </summary>
    private static JavaObject Activity(AndroidDevice d) => Player(d).ReadStatic<JavaObject>(EngineJava.CurrentActivityField);
    private static JavaClass Trunk(AndroidDevice d) => d.Vm.FindClass(TrunkModule.ClassName);
    /// <summary>
    /// The mimic is matched against the declared parameter of build, so a proxy of another
    /// interface fails here with NoSuchMethod. A proxy of the right interface with faulty answers
    /// gets through and fails only when the substitute calls it.
    /// </summary>
    private static JavaObject Substitute(AndroidDevice d, JavaProxy mimic) => d.Vm.FindClass(TouchAgent.SubstituteClass).InvokeStatic<JavaObject>("build", mimic);

    /// <summary>A mimic that answers touchCount with a text and implements nothing else.</summary>
    private sealed class OddMimic() : JavaProxy(TouchAgent.MimicInterface)
    {
        /// <summary>
        /// The text reaches a caller that asked for an int, which ends in a ClassCastException. Any
        /// other method, such as those behind update, goes to Unimplemented and surfaces as
        /// NoSuchMethod.
        /// </summary>
        public override JavaValue Invoke(string method, ReadOnlySpan<JavaValue> args) => method == "touchCount" ? "one" : Unimplemented(method);
    }

    /// <summary>Calls on a device whose activity has no input agent, and the Java exception each must raise.</summary>
    public static TheoryData<string, Action<AndroidDevice>, string> Failures => new()
    {
        { "unknown class", d => d.Vm.FindClass("com.zorvane.missing"), JavaException.ClassNotFound },
        { "unknown class through Class.forName", d => d.Vm.FindClass("java.lang.Class").InvokeStatic<JavaClass>("forName", "com.zorvane.missing"), JavaException.ClassNotFound },
        { "activity without the input agent field", d => Activity(d).Read<JavaObject>(AndroidDevice.InputAgentField), JavaException.NoSuchField },
        { "static field read as another kind", d => Player(d).ReadStatic<int>(EngineJava.CurrentActivityField), JavaException.NoSuchField },
        { "static field written with another kind", d => Player(d).WriteStatic(EngineJava.CurrentActivityField, "text"), JavaException.NoSuchField },
        { "unknown method", d => Activity(d).InvokeVoid("finish"), JavaException.NoSuchMethod },
        { "argument of another kind", d => Trunk(d).InvokeStaticVoid("q", 1), JavaException.NoSuchMethod },
        { "object argument of another class", d => Trunk(d).InvokeStaticVoid("p", Activity(d), Activity(d)), JavaException.NoSuchMethod },
        { "result asked as another kind", d => Trunk(d).InvokeStatic<int>("r"), JavaException.NoSuchMethod },
        { "instance method called as static", d => d.Vm.FindClass(AndroidDevice.ActivityClass).InvokeStatic<JavaObject>("getWindow"), JavaException.NoSuchMethod },
        { "method resolved with an undeclared signature", d => d.Vm.FindClass(TouchAgent.ClassName).ResolveMethod("touchCount", "()J"), JavaException.NoSuchMethod },
        { "field resolved with an undeclared descriptor", d => d.Vm.FindClass(TouchAgent.ClassName).ResolveField("fingerId", "F"), JavaException.NoSuchField },
        { "trunk paused before it starts", d => Trunk(d).InvokeStaticVoid("q", true), JavaException.IllegalState },
        { "an interface instantiated", d => d.Vm.FindClass(TouchAgent.MimicInterface).New(), "java.lang.InstantiationException" },
        { "a proxy of another interface where the mimic is expected", d => Substitute(d, new JavaRunnable(() => { })), JavaException.NoSuchMethod },
        { "a proxy lacking a method Java calls", d => Substitute(d, new OddMimic()).InvokeVoid("update", false), JavaException.NoSuchMethod },
        { "a proxy answering another kind", d => Substitute(d, new OddMimic()).Invoke<int>("touchCount"), "java.lang.ClassCastException" },
    };

    /// <summary>
    /// The rows hold delegates, which xUnit cannot serialize, so they are enumerated when the test
    /// runs and not at discovery.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures), DisableDiscoveryEnumeration = true)]
    public void What_does_not_exist_fails_with_the_java_exception(string what, Action<AndroidDevice> call, string javaClass)
    {
        // Leaving the agent out is what makes the input agent field unknown on the activity. The
        // agent's class can still be found by name, which the rows on signatures and substitutes
        // need.
        using var device = new AndroidDevice(null, new AndroidDeviceOptions { HasInputAgent = false });

        var e = Assert.Throws<JavaException>(() => call(device));

        // Java failures arrive as one .NET type, so the Java class has to be checked separately.
        // The row's name goes into the message to tell which call went wrong.
        Assert.True(e.Is(javaClass), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Follows the route by which Java code finds an app's classes from any thread: main looper,
    /// its thread, that thread's context class loader, then Class.forName with that loader.
    /// </summary>
    [Fact]
    public void Classes_load_through_the_main_loopers_class_loader_on_either_thread()
    {
        using var device = new AndroidDevice(null);
        var loader = device.Vm.FindClass("android.os.Looper").InvokeStatic<JavaObject>("getMainLooper")
            .Invoke<JavaObject>("getThread").Invoke<JavaObject>("getContextClassLoader");
        var classClass = device.Vm.FindClass("java.lang.Class");
        // The true is Java's flag to initialize the class while loading it; the loader comes last,
        // as in the three-argument forName.
        JavaClass Load(string name) => classClass.InvokeStatic<JavaClass>("forName", name, true, loader);

        JavaClass? fromUiThread = null;
        Activity(device).InvokeVoid("runOnUiThread", new JavaRunnable(() => fromUiThread = Load(TrunkModule.ClassName)));
        // The runnable runs on another thread, so fromUiThread may still be null until that thread
        // is idle. The wait has a limit, and running into it fails the test.
        Assert.True(device.Vm.UiThread.WaitIdle(AndroidDevice.HungUiThread));

        var trunk = Load(TrunkModule.ClassName);
        // Reference equality is intended: a class has one handle, whichever way and on whichever
        // thread it was found.
        Assert.Same(device.Vm.FindClass(TrunkModule.ClassName), trunk);
        Assert.Same(trunk, fromUiThread);
        Assert.Equal(TrunkModule.ClassName, trunk.Invoke<string>("getName"));
        Assert.Equal(EngineJava.PlayerClass, Load(EngineJava.PlayerClass).Name);
    }

    [Fact]
    public void Calls_and_fields_carry_typed_values_and_null_objects_fail_as_the_bridge_does()
    {
        // These options come back through Java below: the size as that of the decor view, the
        // package name as the prefix of the activity's class name.
        using var device = new AndroidDevice(null, new AndroidDeviceOptions { WindowWidth = 540, WindowHeight = 960, PackageName = "com.zorvane.test" });
        var activity = Activity(device);
        var decor = activity.Invoke<JavaObject>("getWindow").Invoke<JavaObject>("getDecorView");

        Assert.Equal(540, decor.Invoke<int>("getWidth"));
        Assert.Equal(960, decor.Invoke<int>("getHeight"));
        Assert.Equal("com.zorvane.test", activity.Invoke<string>("getPackageName"));
        Assert.Equal("com.zorvane.test.LauncherActivity", activity.Class.Name);
        Assert.Same(device.InputAgent, activity.Read<JavaObject>(AndroidDevice.InputAgentField));

        var agent = device.InputAgent!;
        // The C# type of the argument selects the kind of field, so the suffix f matters: a value
        // of another kind would raise NoSuchField.
        agent.Write("position_x", 0.25f);
        agent.Write("touchPhase", 3);
        Assert.Equal(0.25f, agent.Read<float>("position_x"));
        // Reads through a resolved field, where the descriptor "I" states the kind; the result is
        // an untyped JavaValue that AsInt unpacks.
        Assert.Equal(3, agent.Read(agent.Class.ResolveField("touchPhase", "I")).AsInt());

        // In JNI notation, "(J)J" takes a long and returns a long, and the field's descriptor is
        // an array of android.view.View.
        device.Vm.Register(new FakeClass("com.zorvane.test.Kinds")
            .Static("twice", "(J)J", args => args[0].AsLong() * 2)
            .StaticField("views", "[Landroid/view/View;"));
        var kinds = device.Vm.FindClass("com.zorvane.test.Kinds");
        // Doubling 1L << 39 gives 1L << 40, which needs more than 32 bits, so a value narrowed to
        // int on the way would show.
        Assert.Equal(1L << 40, kinds.InvokeStatic<long>("twice", 1L << 39));
        // A field never assigned reads as null, and for an array the typed read returns that null.
        // For a single object it throws, as the end of this test shows.
        Assert.Null(kinds.ReadStatic<JavaObject[]>("views"));
        kinds.WriteStatic("views", new JavaObject?[] { decor, null });
        Assert.Equal(new JavaObject?[] { decor, null }, kinds.ReadStatic<JavaObject[]>("views"));

        Player(device).WriteStatic(EngineJava.CurrentActivityField, JavaValue.Null);
        // The untyped read reports null through IsNull, so it is the way to look at a field that
        // may be empty without an exception.
        Assert.True(Player(device).ReadStatic(EngineJava.CurrentActivityField, JavaType.Object).IsNull);
        var e = Assert.Throws<JavaNullResultException>(() => Player(device).ReadStatic<JavaObject>(EngineJava.CurrentActivityField));
        Assert.Equal("JNI: Init'd AndroidJavaObject with null ptr!", e.Message);
    }

    [Fact]
    public void Failure_hooks_make_a_member_fail_for_the_given_number_of_calls()
    {
        using var device = new AndroidDevice(null);
        var trunk = Trunk(device);
        var activity = Activity(device);
        // The trunk has to be running first: on one not started, the second q below would raise an
        // IllegalState of its own.
        trunk.InvokeStaticVoid("p", Player(device), activity);

        // With times set to 1 the hook is used up by the first q, so the same call succeeds right
        // after.
        device.Vm.FailOn(TrunkModule.ClassName, "q", "java.lang.RuntimeException", "trunk down", times: 1);
        var once = Assert.Throws<JavaException>(() => trunk.InvokeStaticVoid("q", true));
        Assert.Equal(("java.lang.RuntimeException", "trunk down"), (once.JavaClassName, once.JavaMessage));
        // The hook throws in place of the module's own work, so the failed pause leaves the state
        // as it was.
        Assert.Equal(TrunkState.Running, device.Trunk.State);
        trunk.InvokeStaticVoid("q", true);
        Assert.Equal(TrunkState.Paused, device.Trunk.State);

        // A hook on a superclass covers its subclasses: the app's activity loses its declared field.
        device.Vm.FailOn(AndroidDevice.ActivityClass, AndroidDevice.InputAgentField, JavaException.NoSuchField);
        // Constructors are hooked like other members, under FakeClass.ConstructorName, and the
        // exception then comes out of New.
        device.Vm.FailOn(JavaTypeRef.ObjectClass, FakeClass.ConstructorName, "java.lang.OutOfMemoryError");
        Assert.True(Assert.Throws<JavaException>(() => activity.Read<JavaObject>(AndroidDevice.InputAgentField)).Is(JavaException.NoSuchField));
        Assert.True(Assert.Throws<JavaException>(() => device.Vm.FindClass("java.lang.Object").New()).Is("java.lang.OutOfMemoryError"));

        // Removes the remaining hooks; the field is readable again on the same activity, so
        // hooking never altered the class itself.
        device.Vm.ClearFailures();
        Assert.Same(device.InputAgent, activity.Read<JavaObject>(AndroidDevice.InputAgentField));
        Assert.Equal(2, device.Vm.Journal.Calls(TrunkModule.ClassName, "q").Length); // the failed call is journaled too
    }

    [Fact]
    public void The_journal_keeps_each_call_with_its_arguments_and_thread_and_only_the_newest_when_full()
    {
        using var device = new AndroidDevice(null);
        // The list below is compared exactly, so anything journaled while the device was built has
        // to go first.
        device.Vm.Journal.Clear();
        var player = Player(device);
        var activity = Activity(device);
        Trunk(device).InvokeStaticVoid("p", player, activity);

        var calls = device.Vm.Journal.Snapshot();
        // Player loads its class, Activity loads it again and reads the static field, Trunk loads
        // its own class, and then p runs. That makes the call to p the fifth entry, calls[4].
        Assert.Equal(
            [(JavaCallKind.Load, EngineJava.PlayerClass, FakeJavaVM.LoadMember), (JavaCallKind.Load, EngineJava.PlayerClass, FakeJavaVM.LoadMember), (JavaCallKind.StaticGet, EngineJava.PlayerClass, EngineJava.CurrentActivityField),
             (JavaCallKind.Load, TrunkModule.ClassName, FakeJavaVM.LoadMember), (JavaCallKind.StaticCall, TrunkModule.ClassName, "p")],
            calls.Select(c => (c.Kind, c.ClassName, c.Member)));
        Assert.Equal(new object[] { player, activity }, calls[4].Args.Select(a => a.Reference));
        Assert.All(calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.ThreadId));
        Assert.Same(player, device.Trunk.PlayerClass);

        // Five calls into room for three: the names of the last three remain in order, while Total
        // still counts five.
        using var small = new FakeJavaVM(journalCapacity: 3);
        // Total is exactly 5 after five forName calls, so fetching the class through Class adds no
        // entry, whereas FindClass would add a Load.
        var classClass = small.Class("java.lang.Class");
        foreach (var name in new[] { "java.lang.Object", "java.lang.String", "java.lang.Class", "java.lang.ClassLoader", "java.lang.Runnable" })
        {
            classClass.InvokeStatic<JavaClass>("forName", name);
        }
        Assert.Equal(5, small.Journal.Total);
        Assert.Equal(["\"java.lang.Class\"", "\"java.lang.ClassLoader\"", "\"java.lang.Runnable\""], small.Journal.Snapshot().Select(c => c.Args[0].ToString()));
    }

    /// <summary>
    /// In a script p starts, q1 pauses, q0 resumes and r releases. The last number is the
    /// zero-based step that must raise IllegalState, or -1 for none: in "p r q0" it is 2, the
    /// resume after the release.
    /// </summary>
    [Theory]
    [InlineData("p q1 q0 r", TrunkState.Released, -1)]
    [InlineData("p q1 q1 q0", TrunkState.Running, -1)]
    [InlineData("p r p", TrunkState.Running, -1)]
    [InlineData("p p", TrunkState.Running, 1)]
    [InlineData("q1", TrunkState.NotStarted, 0)]
    [InlineData("r", TrunkState.NotStarted, 0)]
    [InlineData("p r q0", TrunkState.Released, 2)]
    public void The_trunk_module_follows_start_pause_resume_and_release(string script, TrunkState expected, int failingStep)
    {
        using var device = new AndroidDevice(null);
        var steps = script.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            var trunk = Trunk(device);
            // Steps other than p and r fall to the last arm, where just "q1" passes true.
            Action step = steps[i] switch
            {
                "p" => () => trunk.InvokeStaticVoid("p", Player(device), Activity(device)),
                "r" => () => trunk.InvokeStaticVoid("r"),
                var q => () => trunk.InvokeStaticVoid("q", q == "q1"),
            };
            // A failing step does not end the script, and the state checked at the end shows that
            // it changed nothing: after "p p" the trunk is still Running.
            if (i == failingStep) Assert.True(Assert.Throws<JavaException>(step).Is(JavaException.IllegalState));
            else step();
        }

        Assert.Equal(expected, device.Trunk.State);
    }

    /// <summary>A call that may answer null: the object when there is one, null for a null answer.</summary>
    [Theory]
    [InlineData("alarm", true)]
    [InlineData("no such service", false)]
    public void A_nullable_call_answers_the_object_or_null(string service, bool answered)
    {
        using var device = new AndroidDevice(null);

        // A typed object read throws JavaNullResultException on a null; this helper hands the null
        // back, so a caller can treat an unknown service as absent.
        var answer = Zorvane.ZorApp_AndroidJava.CallNullableMethod(Activity(device), "getSystemService", service);

        Assert.Equal(answered, answer is not null);
    }

    /// <summary>
    /// Null must mean that Java answered null. If a missing method also came back as null, a
    /// misspelt name would look like an absent object.
    /// </summary>
    [Fact]
    public void A_nullable_call_lets_every_other_failure_through()
    {
        using var device = new AndroidDevice(null);

        var instance = Assert.Throws<JavaException>(() => Zorvane.ZorApp_AndroidJava.CallNullableMethod(Activity(device), "finish"));
        var statics = Assert.Throws<JavaException>(() => Zorvane.ZorApp_AndroidJava.CallNullableStaticMethod(Player(device), "missing"));

        Assert.True(instance.Is(JavaException.NoSuchMethod), instance.Message);
        Assert.True(statics.Is(JavaException.NoSuchMethod), statics.Message);
    }
}
