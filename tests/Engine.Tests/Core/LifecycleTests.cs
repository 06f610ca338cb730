/*
 * Pins the order of component callbacks, the spread of application events, the copying of
 * templates and the lookup of objects. The table test runs a script against the world and compares
 * the whole static Recorder.Journal with the expected entries, so a missing, extra or swapped
 * callback fails alike. Scripts that care only about later events clear the journal or add marker
 * entries of their own. The other tests check probes that keep their state per instance, or the
 * objects and the log directly.
 */
namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class LifecycleTests : WorldTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the static journal starts
    /// empty for every script.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    /// <summary>Loads a scene of a plain recorder "a" and a recorder "b" of type <typeparamref name="T"/>, then steps one frame.</summary>
    private static Action<TestWorld> SceneOfPlainAnd<T>() where T : Recorder, new() => world =>
    {
        world.World.Scenes.Register("S", _ =>
        {
            // "a" is created first while the expected lists put "b" first, so plain creation order
            // cannot pass for execution order.
            new SceneObject("a").AddComponent<Recorder>();
            new SceneObject("b").AddComponent<T>();
        });
        world.World.Scenes.Load("S");
        world.Step();
    };

    public static TheoryData<string, Action<TestWorld>, string[]> Cases => new()
    {
        {
            "scene load creates every component before any starts, by execution order",
            SceneOfPlainAnd<EarlyRecorder>(),
            ["b.Awake", "b.OnEnable", "a.Awake", "a.OnEnable", "b.Start", "a.Start", "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate"]
        },
        {
            "a type without an execution order of its own runs in its base type's order",
            SceneOfPlainAnd<DerivedEarlyRecorder>(),
            ["b.Awake", "b.OnEnable", "a.Awake", "a.OnEnable", "b.Start", "a.Start", "b.Update", "a.Update", "b.LateUpdate", "a.LateUpdate"]
        },
        {
            "a component under an inactive parent is created at the first activation",
            world =>
            {
                var parent = new SceneObject("p");
                // The parent is switched off before the child exists, so the first step records
                // nothing and the marker comes first in the expected list.
                parent.SetActive(false);
                new SceneObject("c", parent).AddComponent<Recorder>();
                world.Step();
                Recorder.Journal.Add("-- activate");
                parent.SetActive(true);
                world.Step();
            },
            ["-- activate", "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate"]
        },
        {
            "disable and enable call their callbacks and skip updates in between",
            world =>
            {
                var r = new SceneObject("r").AddComponent<Recorder>();
                world.Step();
                // The step after this adds only r.OnDisable. Enabling again brings r.OnEnable but
                // no second r.Start, because a component starts once.
                r.enabled = false;
                world.Step();
                r.enabled = true;
                world.Step();
            },
            ["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate"]
        },
        {
            "a component disabled before its first frame starts once enabled, and updates in creation order",
            world =>
            {
                new SceneObject("a").AddComponent<Recorder>();
                var b = new SceneObject("b").AddComponent<Recorder>();
                // Only the start waits for enabling: after the clear below, b.Start appears but
                // b.Awake does not. Its updates then fall between those of a and c, by creation
                // and not by start.
                b.enabled = false;
                new SceneObject("c").AddComponent<Recorder>();
                world.Step();
                world.Step();
                Recorder.Journal.Clear();
                b.enabled = true;
                world.Step();
            },
            ["b.OnEnable", "b.Start", "a.Update", "b.Update", "c.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate"]
        },
        {
            "destroy takes effect at the end of the frame",
            world =>
            {
                var obj = new SceneObject("d");
                obj.AddComponent<Recorder>();
                world.Step();
                EngineObject.Destroy(obj);
                // Destroy only marks the object: it is still alive here, and the next step still
                // updates it before OnDisable and OnDestroy.
                Recorder.Journal.Add("alive:" + EngineObject.IsAlive(obj));
                world.Step();
                Recorder.Journal.Add("alive:" + EngineObject.IsAlive(obj));
                // A further step must add nothing, so the expected list ends at alive:False.
                world.Step();
            },
            ["d.Awake", "d.OnEnable", "d.Start", "d.Update", "d.LateUpdate", "alive:True", "d.Update", "d.LateUpdate", "d.OnDisable", "d.OnDestroy", "alive:False"]
        },
        {
            "an exception in one component is logged and the frame goes on",
            world =>
            {
                // x.Update is in the expected list because the call is recorded even though it
                // throws; x.LateUpdate follows, so the component is not dropped for the rest of
                // the frame.
                new SceneObject("x").AddComponent<Recorder>().ThrowInUpdate = true;
                new SceneObject("y").AddComponent<Recorder>();
                world.Step();
            },
            ["x.Awake", "x.OnEnable", "y.Awake", "y.OnEnable", "x.Start", "y.Start", "x.Update", "y.Update", "x.LateUpdate", "y.LateUpdate"]
        },
        {
            "disposing the world disables and destroys every object, kept-alive and deactivated ones too, once",
            world =>
            {
                var scene = new SceneObject("s");
                // The recorder sits on the child, so its entries show that disposal reaches down
                // the hierarchy.
                new SceneObject("c", scene).AddComponent<Recorder>();
                var kept = new SceneObject("k");
                kept.AddComponent<Recorder>();
                // k was created before o but is expected after it, so kept-alive objects go after
                // those of the scene.
                world.World.Scenes.KeepAlive(kept);
                var off = new SceneObject("o");
                off.AddComponent<Recorder>();
                // Already inactive when the world is disposed, o gets OnDestroy without an
                // OnDisable.
                off.SetActive(false);
                world.Step();
                Recorder.Journal.Clear();
                world.World.Dispose();
                // The second call must add no entries; a repeated OnDestroy would break the exact
                // comparison.
                world.World.Dispose();
                // The three results are joined without separators, hence "alive:FalseFalseFalse".
                Recorder.Journal.Add("alive:" + EngineObject.IsAlive(scene) + EngineObject.IsAlive(kept) + EngineObject.IsAlive(off));
            },
            ["c.OnDisable", "c.OnDestroy", "o.OnDestroy", "k.OnDisable", "k.OnDestroy", "alive:FalseFalseFalse"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_run_in_the_documented_order(string description, Action<TestWorld> script, string[] expected)
    {
        script(m_World);
        // The actual journal goes into the failure message, since a bare true/false check would
        // not show where the order differs.
        Assert.True(expected.SequenceEqual(Recorder.Journal), description + ": " + string.Join(", ", Recorder.Journal));
    }

    [Fact]
    public void Exception_in_a_callback_is_logged()
    {
        new SceneObject("x").AddComponent<Recorder>().ThrowInUpdate = true;
        m_World.Step();
        Assert.True(m_World.Log.Contains(LogType.Exception, "boom in x"));
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_created_component()
    {
        // No step is run, so the events must reach a component that has not yet had a frame.
        var probe = new SceneObject("p").AddComponent<AppEventProbe>();
        m_World.World.SetApplicationPaused(true);
        m_World.World.SetApplicationPaused(false);
        m_World.World.SetApplicationFocus(false);
        m_World.World.Quit();
        // Quitting twice must deliver a single "quit", as the exact list below demands.
        m_World.World.Quit();
        Assert.Equal(["pause:True", "pause:False", "focus:False", "quit"], probe.Events);
        Assert.True(m_World.World.Application.IsQuitting);
    }

    [Fact]
    public void Instantiate_points_references_inside_the_copy_into_the_copy()
    {
        var template = SceneObject.CreateTemplate("ship");
        var model = new SceneObject("model", template);
        var holder = template.AddComponent<Holder>();
        // The fields cover different shapes of reference: a child object, the component itself, a
        // list, another component and an array of components.
        holder.Target = model;
        holder.Self = holder;
        holder.Outside = m_World.World.Scenes.ActiveScene.name;
        holder.Values = [1, 2, 3];
        holder.Children.Add(model);
        holder.Pivot = model.transform;
        holder.Pivots = [model.transform];

        var copy = SceneObject.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copied);
        // FindChild searches the copy, so being the same object proves that the reference was
        // redirected and does not still point at the template's model.
        Assert.Same(copy.FindChild("model"), copied.Target);
        Assert.Same(copied, copied.Self);
        Assert.Same(copy.FindChild("model"), Assert.Single(copied.Children));
        Assert.Same(copy.FindChild("model")!.transform, copied.Pivot);
        Assert.Same(copied.Pivot, Assert.Single(copied.Pivots));
        // With a shared array, a write through the copy would change the template and later copies
        // of it.
        Assert.NotSame(holder.Values, copied.Values);
        // Awake has run during Instantiate, as no step comes between, and the template's own
        // component stays unawakened.
        Assert.Equal(1, copied.AwakeCount);
        Assert.Equal(0, holder.AwakeCount);
        Assert.True(copy.activeInHierarchy);
        Assert.False(template.activeInHierarchy);
    }

    [Fact]
    public void Find_by_name_sees_active_objects_and_by_path_sees_all()
    {
        var root = new SceneObject("Root");
        var hidden = new SceneObject("Hidden", root);
        _ = new SceneObject("Leaf", hidden);
        // Leaf itself stays switched on and is inactive only through its parent, which is enough
        // to hide it from the lookup by name.
        hidden.SetActive(false);

        Assert.Same(root, SceneObject.Find("Root"));
        Assert.Null(SceneObject.Find("Leaf"));
        Assert.Equal("/Root/Hidden/Leaf", SceneObject.FindByPath("/Root/Hidden/Leaf")!.Path);
    }

    private sealed class AppEventProbe : Behaviour
    {
        public readonly List<string> Events = new();
        protected override void OnApplicationPause(bool paused) => Events.Add("pause:" + paused);
        protected override void OnApplicationFocus(bool focused) => Events.Add("focus:" + focused);
        protected override void OnApplicationQuit() => Events.Add("quit");
    }

    private sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public Holder? Self;
        public string? Outside;
        public int[] Values = [];
        public List<SceneObject> Children = new();
        public Transform? Pivot;
        public Transform[] Pivots = [];
        public int AwakeCount;
        /// <summary>
        /// A count, not a flag, so that a second Awake on the copy would show.
        /// </summary>
        protected override void Awake() => AwakeCount++;
    }
}
