/*
 * Checks that a warmed-up frame allocates no managed memory, by running a hundred components with
 * updates and waiting routines and comparing the thread's allocation counter around 1000 steps.
 */
using System.Collections;
using Engine.Testing;

namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>A component that does per-frame work and keeps a routine waiting on time.</summary>
    public sealed class Busy : Behaviour
    {
        /// <summary>
        /// The wait objects are shared and reused; creating one at each yield would itself allocate
        /// and fail the test.
        /// </summary>
        private static readonly WaitSeconds s_Wait = new(0.1f);
        private static readonly WaitSecondsUnscaled s_Unscaled = new(0.05f);
        public float Accumulated;
        public int Ticks;

        protected override void Start() => StartRoutine(Tick());
        protected override void Update() => Accumulated += Time.deltaTime;

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return s_Wait;
                Ticks++;
                yield return s_Unscaled;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_frame_allocates_nothing_after_warm_up()
    {
        var components = new List<Busy>();
        for (int i = 0; i < 100; i++) components.Add(new SceneObject("busy" + i).AddComponent<Busy>());
        // Warm-up takes in the one-time costs, such as starting the routines.
        m_World.Step(120);

        // This counter only grows, so a collection during the run cannot hide an allocation.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_World.Step(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero reached because the routines had stopped resuming.
        Assert.All(components, c => Assert.True(c.Ticks > 50));
    }
}
