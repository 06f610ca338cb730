/*
 * Tests AndroidDevice, a simulated Android device with its own Java VM, UI thread, activity and
 * network, against the engine of a TestWorld. A test acts on the Java side, waits for the UI
 * thread or steps the world, and then checks what the engine sees through Input, Application or a
 * component. The VM's journal shows which Java calls were made and on which thread. Tests that
 * reach Java through Platform.Java use Install, which sets that static; the others construct the
 * device directly.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Device.Java;
using Zorvane.Platform;

namespace Device.Tests.Java;

/// <summary>
/// Input, Application and Platform are static state, so these tests must not run beside others that
/// use the engine; sharing a collection ensures that.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AndroidDeviceTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose()
    {
        // Platform.Java outlives a test unless it is reset; after this call it is null.
        Platform.Reset();
        m_World.Dispose();
    }

    /// <summary>Receives native messages on the object the game's platform component lives on.</summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<(string text, int thread)> Received = new();

        /// <summary>
        /// Found by name from the string the Java side sends, so renaming this method would break
        /// delivery. The thread is noted to show where the message arrives.
        /// </summary>
        [NativeCallback]
        public void onNativeAlertCallback(string text) => Received.Add((text, Environment.CurrentManagedThreadId));
    }

    /// <summary>Reads the agent of the current activity in its frame update, as the touch router does.</summary>
    public sealed class FrameReader : Behaviour
    {
        public TouchMimic Mimic = TouchMimic.OfEngine();
        public readonly List<string> Frames = new();
        private AgentReader? m_Reader;

        protected override void Start() => m_Reader = AgentReader.ForCurrentActivity(Platform.Java!, Mimic);

        protected override void Update()
        {
            // The agent is updated before its count and samples are read, once per frame; false
            // asks for no multi-touch.
            m_Reader!.Update(false);
            var frame = "-";
            if (m_Reader.Count > 0)
            {
                var (id, phase, _, x, y) = m_Reader.Read(0, 0);
                // The agent gives positions as fractions of the screen, so they are scaled back to
                // pixels: x = 0.5 on a width of 1080 gives 540. The letter is the first of the
                // phase's name.
                frame = $"{id}{phase.ToString()[0]}{x * Screen.width:0},{y * Screen.height:0}";
            }
            Frames.Add(frame);
        }
    }

    [Fact]
    public void A_task_on_the_UI_thread_answers_the_main_thread_through_the_players_send_message()
    {
        using var device = AndroidDevice.Install(m_World.World);
        Assert.Same(device.Vm, Platform.Java);
        var receiver = new SceneObject("ZorApp").AddComponent<Receiver>();
        var java = Platform.Java!;
        var activity = java.FindClass(EngineJava.PlayerClass).ReadStatic<JavaObject>(EngineJava.CurrentActivityField);

        activity.InvokeVoid("runOnUiThread", new JavaRunnable(() =>
            java.FindClass(EngineJava.PlayerClass).InvokeStaticVoid(EngineJava.SendMessageMethod, "ZorApp", "onNativeAlertCallback", "1")));
        // Once the UI thread is idle the message has been sent, yet the receiver is still empty:
        // delivery waits for the next frame, on the main thread.
        Assert.True(device.Vm.UiThread.WaitIdle(AndroidDevice.HungUiThread));
        Assert.Empty(receiver.Received);
        m_World.Step();

        Assert.Equal([("1", Environment.CurrentManagedThreadId)], receiver.Received);
        // The send itself ran on the UI thread, though the message was received on the main one.
        Assert.Equal(device.Vm.UiThread.ManagedThreadId, device.Vm.Journal.Calls(EngineJava.PlayerClass, EngineJava.SendMessageMethod).Single().ThreadId);
        Platform.Reset();
        Assert.Null(Platform.Java);
    }

    [Fact]
    public void Touches_on_the_window_reach_the_engines_touch_list_in_screen_pixels()
    {
        // The window is half the engine's 1080 × 1920 screen: the engine renders at a higher resolution.
        using var device = new AndroidDevice(m_World.World, new AndroidDeviceOptions { WindowWidth = 540, WindowHeight = 960 });

        // Each window pixel is two screen pixels, and y turns from top-down to bottom-up: x = 54 ×
        // 2 = 108, y = 1920 - 96 × 2 = 1728.
        device.Activity.Touch(0, TouchPhase.Began, 54, 96);
        m_World.Step();
        // Taken before the next step, which replaces the touch with its moved state.
        var began = Input.GetTouch(0);
        device.Activity.Touch(0, TouchPhase.Moved, 64, 96);
        m_World.Step();

        Assert.Equal((0, new Vector2(108, 1728), Vector2.Zero, TouchPhase.Began), (began.fingerId, began.position, began.deltaPosition, began.phase));
        Assert.Equal((1, new Vector2(128, 1728), new Vector2(20, 0)), (Input.touchCount, Input.GetTouch(0).position, Input.GetTouch(0).deltaPosition));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touches_between_frames_are_read_at_frame_time_from_the_agent_or_its_substitute(bool hasInputAgent)
    {
        using var device = AndroidDevice.Install(m_World.World, new AndroidDeviceOptions { HasInputAgent = hasInputAgent });
        var reader = new SceneObject("Input").AddComponent<FrameReader>();
        // Starts the reader and gives it one frame without a touch, the first "-" expected below.
        m_World.Step();

        device.Activity.Touch(0, TouchPhase.Began, 540, 960);
        m_World.Step();
        device.Activity.Touch(0, TouchPhase.Moved, 810, 480);
        m_World.Step();
        device.Activity.Touch(0, TouchPhase.Ended, 810, 480);
        m_World.Step();
        m_World.Step();

        // Y is counted from the bottom here, so 480 from the top becomes 1920 - 480 = 1440. The
        // ended touch is still seen for one frame and is gone in the last.
        Assert.Equal(["-", "0B540,960", "0M810,1440", "0E810,1440", "-"], reader.Frames);
        var mimicCalls = device.Vm.Journal.Calls(TouchAgent.MimicInterface, "readTouch");
        // Without an input agent the substitute asks the mimic: three reads for the three frames
        // with a finger, five updates for all five frames, and one build at the start.
        Assert.Equal(hasInputAgent ? 0 : 3, mimicCalls.Length);
        Assert.Equal(hasInputAgent ? 0 : 5, reader.Mimic.Updates);
        Assert.Equal(hasInputAgent ? 0 : 1, device.Vm.Journal.Calls(TouchAgent.SubstituteClass, "build").Length);
    }

    [Fact]
    public void Tasks_for_the_UI_thread_run_there_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        using var device = new AndroidDevice(null);
        JavaObject activity = device.Activity;
        // Filled on the UI thread and read on the test thread, hence a concurrent queue.
        var ran = new ConcurrentQueue<(int step, int thread)>();
        void Note(int step) => ran.Enqueue((step, Environment.CurrentManagedThreadId));

        activity.InvokeVoid("runOnUiThread", new JavaRunnable(() => Note(1)));
        activity.InvokeVoid("runOnUiThread", new JavaRunnable(() => throw new InvalidOperationException("dialog failed")));
        activity.InvokeVoid("runOnUiThread", new JavaRunnable(() =>
        {
            Note(3);
            // Asked on the UI thread itself, the task runs at once.
            activity.InvokeVoid("runOnUiThread", new JavaRunnable(() => Note(4)));
            Note(5);
        }));
        Assert.True(device.Vm.UiThread.WaitIdle(AndroidDevice.HungUiThread));

        int ui = device.Vm.UiThread.ManagedThreadId;
        Assert.NotEqual(Environment.CurrentManagedThreadId, ui);
        // Step 4 falls between 3 and 5 because a task posted from the UI thread runs inside the
        // caller instead of queueing behind it. The number 2 is missing since that task threw.
        Assert.Equal([(1, ui), (3, ui), (4, ui), (5, ui)], ran);
        Assert.IsType<InvalidOperationException>(Assert.Single(device.Vm.UiThread.Failures));
        Assert.True(m_World.Log.Contains(LogType.Exception, "dialog failed"));
        var runs = device.Vm.Journal.Calls(JavaLang.Runnable, "run");
        // Counts the failing task and the nested one too.
        Assert.Equal(4, runs.Length);
        Assert.All(runs, c => Assert.Equal((JavaCallKind.ProxyCall, ui), (c.Kind, c.ThreadId)));
    }

    [Fact]
    public void The_connectivity_service_and_the_engines_reachability_follow_the_scripted_network_frame_by_frame()
    {
        using var device = AndroidDevice.Install(m_World.World, new AndroidDeviceOptions { Network = NetworkConnection.Metered });
        var service = device.Activity.Invoke<JavaObject>("getSystemService", "connectivity");
        string Seen()
        {
            // Without a network the service returns null rather than an info object, which is
            // shown as "none".
            var info = service.Invoke("getActiveNetworkInfo", JavaType.Object, []).AsObjectOrNull();
            string type = info is null ? "none" : info.Invoke<int>("getType").ToString(CultureInfo.InvariantCulture);
            return type + (service.Invoke<bool>("isActiveNetworkMetered") ? " metered " : " ") + Application.internetReachability;
        }
        // Frames count from here, and seen[n] is taken after n steps: index 2 is the first online
        // entry and index 4 the offline one.
        device.Connectivity.SetAt(2, NetworkConnection.Online);
        device.Connectivity.SetAt(4, NetworkConnection.Offline);

        var seen = new List<string> { Seen() };
        for (int i = 0; i < 4; i++)
        {
            m_World.Step();
            seen.Add(Seen());
        }

        Assert.Equal(["0 metered ReachableViaCarrierDataNetwork", "0 metered ReachableViaCarrierDataNetwork", "1 ReachableViaLocalAreaNetwork",
            "1 ReachableViaLocalAreaNetwork", "none NotReachable"], seen);
        // The using declaration disposes the device again at the end of the method, so Dispose
        // must bear a second call.
        device.Dispose();
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
    }

    [Fact]
    public void A_dialog_is_built_only_on_the_UI_thread()
    {
        using var device = AndroidDevice.Install(m_World.World);
        // Building and creating the dialog works on the test thread; the thread is checked when it
        // is shown.
        var builder = Platform.Java!.FindClass("android.app.AlertDialog$Builder").New(device.Activity);
        var dialog = builder.Invoke<JavaObject>("create");

        var failure = Assert.Throws<JavaException>(() => dialog.InvokeVoid("show"));

        Assert.Equal("android.view.ViewRootImpl$CalledFromWrongThreadException", failure.JavaClassName);
        device.OnUiThread(() => dialog.InvokeVoid("show"));
        // A single dialog is showing, so the refused call left none behind and did not spoil the
        // dialog for the second try.
        Assert.True(Assert.Single(device.ShowingDialogs).IsShowing);
    }
}
