/*
 * Checks that running frames allocate no managed memory once the world has warmed up. Each test
 * fills the world with components, steps it through a warm-up, measures further frames and then
 * checks counters kept by the components. Those counters matter: without them a world in which
 * nothing ran would pass as well.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class FrameAllocationTests : WorldTest
{
    /// <summary>A component that does per-frame work and keeps a routine waiting on time.</summary>
    public sealed class Busy : Behaviour
    {
        /// <summary>
        /// Static waits are shared by all routines, so yielding one creates no object.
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
        m_World.Step(120);

        long allocated = Engine.Testing.Allocations.Least(() => m_World.Step(1000));

        Assert.Equal(0, allocated);
        // A round waits at least 0.15 s, and the 1120 frames or more last over 18 s, enough for
        // far more than 50 rounds.
        Assert.All(components, c => Assert.True(c.Ticks > 50));
    }

    /// <summary>Swings along x and counts its trigger contacts; every few frames casts a ray down the corridor.</summary>
    public sealed class Swinger : Behaviour
    {
        public float Phase;
        public Vector3 Origin;
        public int Contacts;
        public int RayHits;

        protected override void Update()
        {
            // Swings 6 units to either side with a period of 2 s. The ray starts 20 units to the
            // left and is 40 long, so it spans the whole swing.
            transform.position = Origin + new Vector3(6f * MathF.Sin(Time.time * MathF.PI + Phase), 0f, 0f);
            if (Time.frameCount % 4 == 0 && Engine.Physics.Raycast(new Ray(Origin - new Vector3(20f, 0f, 0f), Vector3.UnitX), out _, 40f)) RayHits++;
        }

        protected override void OnTriggerEnter(Collider other) => Contacts++;
        /// <summary>
        /// Empty, but they give stay and exit events a receiver.
        /// </summary>
        protected override void OnTriggerStay(Collider other) { }
        protected override void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void Moving_colliders_and_triggers_allocate_nothing_per_frame_after_warm_up()
    {
        var swingers = new List<Swinger>();
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("mover" + i);
            var box = obj.AddComponent<BoxCollider>();
            box.isTrigger = i % 2 == 0;
            box.size = new Vector3(1f, 1f, 1f);
            obj.transform.eulerAngles = new Vector3(0f, 0f, 90f * (i % 4));
            var swinger = obj.AddComponent<Swinger>();
            // The integer division comes first and puts five movers in each row: i = 7 gives row 1
            // at z = 0.8. Boxes are 1 deep, so neighbouring rows overlap by 0.2 and can touch too.
            swinger.Origin = new Vector3(0f, 0f, i / 5 * 0.8f);
            swinger.Phase = i * 0.7f;
            swingers.Add(swinger);
        }
        // The swing repeats every 2 s, so the warm-up meets every contact pattern of the measured frames.
        m_World.Step(240);

        long allocated = Engine.Testing.Allocations.Least(() => m_World.Step(1200));

        Assert.Equal(0, allocated);
        Assert.True(swingers.Sum(s => s.Contacts) > 1000);
        Assert.True(swingers.Sum(s => s.RayHits) > 100);
    }
}
