/*
 * Measures a world step of 1/60 s with 100 Busy components, each adding up delta time in Update
 * and looping a routine on a 0.1 s wait. Setup builds and pre-runs the scene, and the measured
 * calls then keep advancing that same world.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;

namespace Bench;

/// <summary>Time and allocation of one engine frame over a scene of 100 components with updates and timed routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks : IDisposable
{
    private TestWorld? m_World;

    public sealed class Busy : Behaviour
    {
        /// <summary>
        /// One instance serves every component, so the endless loop in Tick creates no wait object
        /// per pass.
        /// </summary>
        private static readonly WaitSeconds s_Wait = new(0.1f);
        public float Accumulated;

        protected override void Start() => StartRoutine(Tick());
        protected override void Update() => Accumulated += Time.deltaTime;

        private IEnumerator Tick()
        {
            while (true) yield return s_Wait;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_World = new TestWorld();
        for (int i = 0; i < 100; i++) new SceneObject("busy" + i).AddComponent<Busy>();
        m_World.Step(120);
    }

    [Benchmark(Description = "engine frame, 100 components")]
    public void Frame() => m_World!.World.Step(1f / 60f);

    [GlobalCleanup]
    public void Dispose()
    {
        m_World?.Dispose();
        GC.SuppressFinalize(this);
    }
}
