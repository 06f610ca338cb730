namespace Engine;

/// <summary>A component that the animation stage advances once per frame while it is enabled on an active object.</summary>
internal interface IAnimated
{
    void Advance(TimeState time);
}

/// <summary>
/// The world's animation stage: after the routines and before the late updates it advances every enabled animator and
/// legacy animation, then lets every trail record where its object has moved, so trails follow this frame's animation.
/// </summary>
public sealed class AnimationSystem : IFrameStage
{
    private readonly List<Behaviour> m_Animated = new(64);
    private readonly List<Behaviour> m_Trails = new(16);

    /// <summary>Animators, legacy animations and trails the stage knows (alive or awaiting removal at the next stage).</summary>
    public int Count => m_Animated.Count + m_Trails.Count;

    internal void Register(Animator animator) => Add(m_Animated, animator, ref animator.m_Registered);
    internal void Register(Animation animation) => Add(m_Animated, animation, ref animation.m_Registered);
    internal void Register(TrailRenderer trail) => Add(m_Trails, trail, ref trail.m_Registered);

    private static void Add(List<Behaviour> list, Behaviour member, ref bool registered)
    {
        if (registered) return;
        registered = true;
        list.Add(member);
    }

    public void Run(World world)
    {
        Advance(m_Animated, world.Time);
        Advance(m_Trails, world.Time);
    }

    private static void Advance(List<Behaviour> list, TimeState time)
    {
        list.RemoveAll(static b => b.IsDestroyed);
        // Members that register during the stage are advanced from the next frame on.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var member = list[i];
            if (!member.isActiveAndEnabled) continue;
            try { ((IAnimated)member).Advance(time); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
