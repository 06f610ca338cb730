namespace Engine;

/// <summary>
/// A particle effect as observable state on its own playback clock: playing emits one burst of <see cref="burstCount"/>
/// particles that live for <see cref="startLifetime"/> seconds; the system counts as playing for <see cref="duration"/>
/// seconds (always while <see cref="loop"/> is set) or until stopped. The clock runs on game time times
/// <see cref="simulationSpeed"/>, stands still while paused, and can be moved by hand with <see cref="Simulate"/>.
/// Play, stop, pause, clear and simulate reach the systems on the children too unless told otherwise. With
/// <see cref="playOnAwake"/> a system starts by itself each time it is enabled. Nothing is drawn here; tests and tools
/// read the state.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float duration { get; set; } = 1f;
    public float startLifetime { get; set; } = 1f;
    public int burstCount { get; set; } = 10;
    public bool loop { get; set; }
    /// <summary>Starts this system (not its children's) whenever it is enabled.</summary>
    public bool playOnAwake { get; set; }

    protected override void OnEnable()
    {
        if (playOnAwake) Play(false);
    }

    private bool m_Emitting;
    private bool m_HasParticles;
    private bool m_Paused;
    private float m_SimulationSpeed = 1f;
    // The playback clock: m_Elapsed seconds at game time m_Anchor, running on from there unless paused.
    private float m_Elapsed;
    private float m_Anchor;

    /// <summary>Times the system was started by <see cref="Play"/>.</summary>
    public int playCount { get; private set; }

    /// <summary>Seconds of playback since the system started, running at this rate of game time.</summary>
    public float simulationSpeed
    {
        get => m_SimulationSpeed;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "Simulation speed must be 0 or more.");
            Anchor();
            m_SimulationSpeed = value;
        }
    }

    private float Elapsed => m_Paused ? m_Elapsed : m_Elapsed + (Time.time - m_Anchor) * m_SimulationSpeed;

    /// <summary>Fixes the clock's reading at this moment, so a change of speed or pause counts from now.</summary>
    private void Anchor()
    {
        m_Elapsed = Elapsed;
        m_Anchor = Time.time;
    }

    /// <summary>The playback position in seconds: within the cycle while looping, at most <see cref="duration"/> otherwise.</summary>
    public float time
    {
        get
        {
            float elapsed = Elapsed;
            if (!loop) return MathF.Min(elapsed, duration);
            return duration > 0f ? elapsed % duration : 0f;
        }
    }

    /// <summary>Emitting: started, not stopped, and still within its duration (or looping); false while paused.</summary>
    public bool isPlaying => !m_Paused && Emits;

    public bool isPaused => m_Paused;

    private bool Emits => m_Emitting && (loop || Elapsed < duration);

    /// <summary>Particles alive now: the burst, until it is cleared or its lifetime has passed.</summary>
    public int particleCount => m_HasParticles && (Emits || Elapsed < startLifetime) ? burstCount : 0;

    /// <summary>Whether the system still emits or has particles alive, on this object alone or with the children's systems too.</summary>
    public bool IsAlive(bool withChildren = true) => AnyAlive(sceneObject, withChildren);

    private static bool AnyAlive(SceneObject obj, bool withChildren)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && !system.IsDestroyed && (system.Emits || system.particleCount > 0)) return true;
        }
        if (!withChildren) return false;
        var children = obj.children;
        for (int i = 0; i < children.Count; i++)
            if (AnyAlive(children[i], true)) return true;
        return false;
    }

    /// <summary>Starts the system from the beginning, or lets a paused one run on.</summary>
    public void Play(bool withChildren = true) => Apply(sceneObject, Command.Play, withChildren, 0f);

    /// <summary>Stops emitting; particles already out live on until their lifetime ends or they are cleared.</summary>
    public void Stop(bool withChildren = true) => Apply(sceneObject, Command.Stop, withChildren, 0f);

    /// <summary>Holds the clock: nothing emits, ages or dies until the system is played or simulated.</summary>
    public void Pause(bool withChildren = true) => Apply(sceneObject, Command.Pause, withChildren, 0f);

    /// <summary>Removes every particle alive now; emission goes on if it is playing.</summary>
    public void Clear(bool withChildren = true) => Apply(sceneObject, Command.Clear, withChildren, 0f);

    /// <summary>
    /// Moves the clock on by <paramref name="t"/> seconds at once and leaves the system paused there; with
    /// <paramref name="restart"/> it starts over from the beginning first, as <see cref="Play"/> would.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true)
    {
        if (t < 0f || float.IsNaN(t)) throw new ArgumentOutOfRangeException(nameof(t), "Simulated time must be 0 or more.");
        Apply(sceneObject, restart ? Command.SimulateFromStart : Command.Simulate, withChildren, t);
    }

    private enum Command : byte { Play, Stop, Pause, Clear, Simulate, SimulateFromStart }

    private static void Apply(SceneObject obj, Command action, bool withChildren, float t)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && !system.IsDestroyed) system.Do(action, t);
        }
        if (!withChildren) return;
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) Apply(children[i], action, true, t);
    }

    private void Do(Command action, float t)
    {
        switch (action)
        {
            case Command.Play:
                if (m_Paused)
                {
                    m_Anchor = Time.time;
                    m_Paused = false;
                    break;
                }
                Restart();
                playCount++;
                break;
            case Command.Stop:
                Anchor();
                m_Paused = false;
                m_Emitting = false;
                break;
            case Command.Pause:
                Anchor();
                m_Paused = true;
                break;
            case Command.Clear:
                m_HasParticles = false;
                break;
            case Command.Simulate:
            case Command.SimulateFromStart:
                if (action == Command.SimulateFromStart) Restart();
                Anchor();
                m_Elapsed += t;
                m_Paused = true;
                break;
        }
    }

    private void Restart()
    {
        m_Emitting = true;
        m_HasParticles = true;
        m_Paused = false;
        m_Elapsed = 0f;
        m_Anchor = Time.time;
    }
}
