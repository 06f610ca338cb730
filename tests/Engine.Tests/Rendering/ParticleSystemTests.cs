/*
 * Checks a particle system's clock, state flags and particle count while it is simulated, played
 * and stopped, on a parent system and a child one. The constructor gives both the same timing, a
 * test drives them through Simulate, Play, Stop and the world's steps, and State reads the four
 * values as one tuple so a single assert compares them. Particles outlive the emission period (2 s
 * against 1 s), so the clock can stand at its end while particles are still alive.
 */
namespace Engine.Tests.Rendering;

[Collection(EngineCollection.Name)]
public sealed class ParticleSystemTests : WorldTest
{
    private readonly ParticleSystem m_Parent;
    private readonly ParticleSystem m_Child;

    /// <summary>A system of 1 s with particles of 2 s, and one like it on a child object.</summary>
    public ParticleSystemTests()
    {
        var obj = new SceneObject("fx");
        m_Parent = obj.AddComponent<ParticleSystem>();
        m_Child = new SceneObject("sparks", obj).AddComponent<ParticleSystem>();
        foreach (var system in new[] { m_Parent, m_Child })
        {
            system.duration = 1f;
            system.startLifetime = 2f;
        }
    }

    private static (float Time, bool Playing, bool Paused, int Particles) State(ParticleSystem s) => (s.time, s.isPlaying, s.isPaused, s.particleCount);

    [Fact]
    public void Simulate_moves_the_clock_at_once_and_leaves_the_system_paused_there()
    {
        m_Parent.Simulate(0.5f);
        var simulated = State(m_Parent);
        m_World.StepSeconds(1f);
        var afterFrames = State(m_Parent);
        m_Parent.Simulate(0.75f, withChildren: true, restart: false);

        Assert.Equal((0.5f, false, true, 10), simulated);
        Assert.Equal(simulated, afterFrames);
        // The clock is advanced by 0.5 + 0.75 = 1.25 s in total but reads 1, because it stops at
        // the duration. The particles, with 2 s to live, are still there.
        Assert.Equal((1f, false, true, 10), State(m_Parent));
        Assert.True(m_Parent.IsAlive(withChildren: false));
        Assert.Equal((1f, false, true, 10), State(m_Child));
        // The parent's particles now reach 0.5 + 0.75 + 1 = 2.25 s, past their 2 s lifetime. The
        // child is left at 1.25 s, so the parent counts as alive only when its children are
        // included.
        m_Parent.Simulate(1f, withChildren: false, restart: false);
        Assert.Equal(0, m_Parent.particleCount);
        Assert.False(m_Parent.IsAlive(withChildren: false));
        Assert.True(m_Parent.IsAlive(withChildren: true));
    }

    [Fact]
    public void Simulate_with_restart_starts_over_and_play_runs_on_from_the_simulated_time()
    {
        m_Parent.Play();
        m_World.StepSeconds(0.5f);
        // The child is left out here, so it keeps playing at 0.5 s while the parent falls back to
        // 0.25 s.
        m_Parent.Simulate(0.25f, withChildren: false, restart: true);
        var restarted = State(m_Parent);
        var child = State(m_Child);

        m_Parent.Play(withChildren: false);
        m_World.StepSeconds(0.5f);

        Assert.Equal((0.25f, false, true, 10), restarted);
        Assert.Equal((0.5f, true, false, 10), child);
        Assert.Equal(0.75f, m_Parent.time, 3);
        Assert.True(m_Parent.isPlaying);
        // Play was called twice on the parent, yet the count stands at 1.
        Assert.Equal(1, m_Parent.playCount);
    }

    [Fact]
    public void The_clock_runs_at_the_simulation_speed_and_a_stopped_system_s_particles_live_out_their_lifetime()
    {
        m_Parent.Play(withChildren: false);
        m_Parent.simulationSpeed = 2f;
        m_World.StepSeconds(0.25f);
        float fast = m_Parent.time;
        m_Parent.Stop(withChildren: false);
        // At double speed, half a second of world time adds 1 s. The particles are then 1.5 s old
        // and alive, and the clock has stopped at 1. The next half second takes them to 2.5 s,
        // past their lifetime.
        m_World.StepSeconds(0.5f);
        var stopped = State(m_Parent);
        m_World.StepSeconds(0.5f);

        Assert.Equal(0.5f, fast, 3);
        Assert.Equal((1f, false, false, 10), stopped);
        Assert.Equal(0, m_Parent.particleCount);
        Assert.False(m_Child.IsAlive());
    }
}
