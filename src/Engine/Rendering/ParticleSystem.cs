namespace Engine;

/// <summary>
/// A particle effect as observable state: playing emits one burst of <see cref="burstCount"/> particles that live for
/// <see cref="startLifetime"/> seconds of game time; the system counts as playing for <see cref="duration"/> seconds
/// (always while <see cref="loop"/> is set) or until stopped. Play, stop and clear reach the systems on the children
/// too unless told otherwise. Nothing is drawn here; tests and tools read the state.
/// </summary>
public sealed class ParticleSystem : Component
{
    public float duration { get; set; } = 1f;
    public float startLifetime { get; set; } = 1f;
    public int burstCount { get; set; } = 10;
    public bool loop { get; set; }

    private bool m_Emitting;
    private bool m_HasParticles;
    private float m_PlayTime;

    /// <summary>Times the system was started.</summary>
    public int playCount { get; private set; }

    /// <summary>Emitting: started, not stopped, and still within its duration (or looping).</summary>
    public bool isPlaying => m_Emitting && (loop || Time.time - m_PlayTime < duration);

    /// <summary>Particles alive now: the burst, until it is cleared or its lifetime has passed.</summary>
    public int particleCount => m_HasParticles && (isPlaying || Time.time - m_PlayTime < startLifetime) ? burstCount : 0;

    public void Play(bool withChildren = true) => Apply(sceneObject, Command.Play, withChildren);

    /// <summary>Stops emitting; particles already out live on until their lifetime ends or they are cleared.</summary>
    public void Stop(bool withChildren = true) => Apply(sceneObject, Command.Stop, withChildren);

    /// <summary>Removes every particle alive now; emission goes on if it is playing.</summary>
    public void Clear(bool withChildren = true) => Apply(sceneObject, Command.Clear, withChildren);

    private enum Command : byte { Play, Stop, Clear }

    private static void Apply(SceneObject obj, Command action, bool withChildren)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ParticleSystem system && !system.IsDestroyed) system.Do(action);
        }
        if (!withChildren) return;
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) Apply(children[i], action, true);
    }

    private void Do(Command action)
    {
        switch (action)
        {
            case Command.Play:
                m_Emitting = true;
                m_HasParticles = true;
                m_PlayTime = Time.time;
                playCount++;
                break;
            case Command.Stop:
                m_Emitting = false;
                break;
            case Command.Clear:
                m_HasParticles = false;
                break;
        }
    }
}
