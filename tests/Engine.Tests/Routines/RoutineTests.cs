using System.Collections;

namespace Engine.Tests.Routines;

[Collection(EngineCollection.Name)]
public sealed class RoutineTests : WorldTest
{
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
        m_World.StepSeconds(2f);
        Assert.Equal(["unscaled"], steps);

        Time.timeScale = 1f;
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
        Assert.Equal(["child"], steps);
        m_World.Step(3);
        Assert.Equal(["child", "child done", "after child"], steps);
        gate = true;
        m_World.Step();
        operation.Finish();
        m_World.Step();
        Assert.Equal(["child", "child done", "after child", "gate", "operation", "tick"], steps);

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
        Assert.Equal((1, 3), (a, b));
        host.StopAllRoutines();
        m_World.Step(2);
        Assert.Equal(3, b);
    }

    /// <summary>A caller waiting between frames for outside work wakes when the work ends, and not for work a frame already took.</summary>
    [Fact]
    public void A_wait_for_work_ended_on_another_thread_ends_when_the_work_is_queued_and_not_after_a_frame_took_it()
    {
        var world = m_World.World;
        var operation = new ThreadOperation();
        Assert.False(world.WaitForFinishedOperation(TimeSpan.Zero));

        var ending = new Thread(operation.End);
        ending.Start();
        // The wait is for the other thread's end; its cap only ends a test whose thread never ends.
        Assert.True(world.WaitForFinishedOperation(TimeSpan.FromMinutes(5)));
        ending.Join();
        Assert.False(operation.isDone);

        m_World.Step();
        Assert.True(operation.isDone);
        Assert.False(world.WaitForFinishedOperation(TimeSpan.FromMilliseconds(1)));
    }

    /// <summary>
    /// A caller waiting, without a frame, for the work away to end: it waits while any is away (two here, ended one
    /// after the other), and ends once the last has ended, before any frame has taken it.
    /// </summary>
    [Fact]
    public void A_wait_for_no_work_away_lasts_until_the_last_operation_away_has_ended_and_needs_no_frame()
    {
        var world = m_World.World;
        Assert.True(world.WaitUntilNoneAway(TimeSpan.Zero));

        var first = new ThreadOperation();
        var second = new ThreadOperation();
        first.Leave();
        second.Leave();
        // Work that the test holds cannot end meanwhile.
        Assert.False(world.WaitUntilNoneAway(TimeSpan.FromMilliseconds(1)));
        first.End();
        Assert.Equal(1, world.OperationsAway);
        Assert.False(world.WaitUntilNoneAway(TimeSpan.FromMilliseconds(1)));

        var ending = new Thread(second.End);
        ending.Start();
        // The wait is for the other thread's end; its cap only ends a test whose thread never ends.
        Assert.True(world.WaitUntilNoneAway(TimeSpan.FromMinutes(5)));
        ending.Join();
        Assert.Equal(0, world.OperationsAway);
        Assert.False(first.isDone || second.isDone);

        m_World.Step();
        Assert.True(first.isDone && second.isDone);
    }

    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    private sealed class ThreadOperation : AsyncOperation
    {
        public void Leave() => LeaveMainThread();

        public void End() => CompleteOnMainThread();
    }
}
