/*
 * Steps a TestWorld by frames or seconds and checks how routines wait, nest and stop, and how
 * scenes load, unload and keep objects alive. Routine tests put a Host on a new object, start
 * iterators on it and read their progress from a list or counters. Scene tests register a builder
 * under a name, load that name and look at what the builder made. StartRoutine runs a routine to
 * its first wait at once, and later progress comes from stepping the world.
 */
using System.Collections;
using Engine.Testing;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class RoutineAndSceneTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own world and
    /// Dispose ends it.
    /// </summary>
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private sealed class Host : Behaviour;

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_while_unscaled_waits_go_on()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var steps = new List<string>();
        IEnumerator Scaled() { yield return new WaitSeconds(0.5f); steps.Add("scaled"); }
        IEnumerator Unscaled() { yield return new WaitSecondsUnscaled(0.5f); steps.Add("unscaled"); }
        host.StartRoutine(Scaled());
        host.StartRoutine(Unscaled());

        Time.timeScale = 0f;
        // Two seconds is four times either wait, yet only the unscaled one ends, because scaled
        // time stands still.
        m_World.StepSeconds(2f);
        Assert.Equal(["unscaled"], steps);

        Time.timeScale = 1f;
        // The scaled wait still has its full 0.5 seconds to go, which 0.6 seconds at scale one
        // covers.
        m_World.StepSeconds(0.6f);
        Assert.Equal(["unscaled", "scaled"], steps);
    }

    [Fact]
    public void Routines_nest_wait_for_conditions_and_operations_and_stop_with_their_object()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var steps = new List<string>();
        bool gate = false;
        var operation = new ManualOperation();
        IEnumerator Child() { steps.Add("child"); yield return null; steps.Add("child done"); }
        IEnumerator Body()
        {
            yield return Child();
            steps.Add("after child");
            yield return new WaitUntil(() => gate);
            steps.Add("gate");
            yield return operation;
            steps.Add("operation");
            while (true) { steps.Add("tick"); yield return null; }
        }
        var routine = host.StartRoutine(Body());
        // No frame has run yet: starting the outer routine also ran the nested one up to its first
        // yield.
        Assert.Equal(["child"], steps);
        // Three frames are more than the child needs; the closed gate is what holds the routine
        // after "after child".
        m_World.Step(3);
        Assert.Equal(["child", "child done", "after child"], steps);
        gate = true;
        m_World.Step();
        // The operation ends only after the routine has begun waiting on it. The next step then
        // logs both "operation" and the first "tick" before the loop yields.
        operation.Finish();
        m_World.Step();
        Assert.Equal(["child", "child done", "after child", "gate", "operation", "tick"], steps);

        // Deactivating the object ends the routine rather than pausing it, so three more frames
        // add no tick.
        host.sceneObject.SetActive(false);
        m_World.Step(3);
        Assert.False(routine.IsRunning);
        Assert.Equal(1, steps.Count(s => s == "tick"));
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        int a = 0, b = 0;
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var first = host.StartRoutine(Count(() => a++));
        host.StartRoutine(Count(() => b++));
        host.StopRoutine(first);
        m_World.Step(2);
        // The first routine counted once when started and was stopped before any frame. The second
        // counted at its start and in both frames, 1 + 2 = 3.
        Assert.Equal((1, 3), (a, b));
        host.StopAllRoutines();
        m_World.Step(2);
        Assert.Equal(3, b);
    }

    [Fact]
    public void Additive_load_holds_at_point_nine_until_activation_is_allowed()
    {
        bool built = false;
        m_World.World.Scenes.Register("Main", scene => { built = true; _ = new SceneObject("MainRoot"); });
        var load = SceneManager.LoadSceneAsync("Main");
        // Set before the first step, so that ten frames take the load to 0.9 and no further, with
        // the builder not yet called.
        load.allowSceneActivation = false;
        m_World.Step(10);
        Assert.Equal(0.9f, load.progress, 3);
        Assert.False(load.isDone);
        Assert.False(built);

        load.allowSceneActivation = true;
        m_World.Step();
        Assert.True(load.isDone);
        Assert.Equal(1f, load.progress);
        Assert.NotNull(SceneObject.Find("MainRoot"));
        Assert.True(SceneManager.SetActiveScene(load.Scene!));
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Unload_destroys_the_scene_but_not_objects_kept_alive()
    {
        SceneObject? kept = null, dropped = null;
        m_World.World.Scenes.Register("Loading", _ =>
        {
            kept = new SceneObject("Kept");
            dropped = new SceneObject("Dropped");
        });
        // Load runs the builder before it returns, so kept is already set on the next line without
        // a step.
        m_World.World.Scenes.Load("Loading", LoadSceneMode.Additive);
        SceneManager.KeepAlive(kept!);
        var unload = SceneManager.UnloadSceneAsync("Loading");
        m_World.Step();
        Assert.True(unload.isDone);
        Assert.True(EngineObject.IsAlive(kept));
        Assert.False(EngineObject.IsAlive(dropped));
        Assert.Null(SceneManager.GetSceneByName("Loading"));
    }

    [Fact]
    public void An_object_kept_alive_while_its_scene_is_built_is_created_with_the_scene()
    {
        Recorder? kept = null;
        m_World.World.Scenes.Register("Loading", _ =>
        {
            var obj = new SceneObject("Saves");
            kept = obj.AddComponent<Recorder>();
            SceneManager.KeepAlive(obj);
        });
        // The journal is static and may hold entries of earlier tests, which would break the exact
        // comparison below.
        Recorder.Journal.Clear();
        m_World.World.Scenes.Load("Loading");
        m_World.Step();
        Assert.Equal(["Saves.Awake", "Saves.OnEnable", "Saves.Start", "Saves.Update", "Saves.LateUpdate"], Recorder.Journal);
        Assert.Same(m_World.World.Scenes.KeptAliveScene, kept!.sceneObject.Scene);
    }

    /// <summary>
    /// Lets the test choose the moment at which a routine waiting on the operation may go on.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
