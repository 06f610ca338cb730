namespace Engine;

/// <summary>Whether a legacy animation plays on when nothing draws it.</summary>
public enum AnimationCullingType : byte
{
    AlwaysAnimate,
    /// <summary>Animates only while a renderer on its object or below is enabled on an active object.</summary>
    BasedOnRenderers,
}

/// <summary>What a clip does at its end: stop, or start over.</summary>
public enum WrapMode : byte { Once, Loop }

/// <summary>A named piece of animation of a given length.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Once)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length must be above 0.");
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    public string name { get; }
    public float length { get; }
    public WrapMode wrapMode { get; }
}

/// <summary>
/// The legacy animation component: clips by name, one playing at a time on scaled game time. A clip that plays once
/// stops at its end; a looping one starts over. With <see cref="playAutomatically"/> the default <see cref="clip"/>
/// starts each time the component is enabled on an active object. Culled by <see cref="cullingType"/>, a playing clip
/// holds its time while no renderer draws it.
/// </summary>
public sealed class Animation : Behaviour, IAnimated
{
    private List<AnimationClip> m_Clips = new(2);
    private AnimationClip? m_Playing;
    private float m_Time;
    internal bool m_Registered;

    /// <summary>The default clip, played by <see cref="Play()"/> and automatically.</summary>
    public AnimationClip? clip { get; set; }
    public bool playAutomatically { get; set; } = true;
    public AnimationCullingType cullingType { get; set; }

    public int GetClipCount() => m_Clips.Count;

    /// <summary>Adds a clip, or replaces the clip of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        for (int i = 0; i < m_Clips.Count; i++)
        {
            if (m_Clips[i].name != clip.name) continue;
            if (ReferenceEquals(m_Playing, m_Clips[i])) m_Playing = null;
            m_Clips[i] = clip;
            return;
        }
        m_Clips.Add(clip);
    }

    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < m_Clips.Count; i++)
            if (m_Clips[i].name == name) return m_Clips[i];
        return null;
    }

    public bool isPlaying => m_Playing is not null;

    public bool IsPlaying(string name) => m_Playing is not null && m_Playing.name == name;

    /// <summary>Seconds into the playing clip; 0 when none plays.</summary>
    public float time => m_Playing is null ? 0f : m_Time;

    /// <summary>Plays the default clip from its start, stopping any other; false when there is none.</summary>
    public bool Play() => clip is not null && Begin(clip);

    /// <summary>Plays the named clip from its start, stopping any other; false (and nothing changes) for an unknown name.</summary>
    public bool Play(string name)
    {
        var found = GetClip(name);
        if (found is null)
        {
            Log.Warning("The animation " + name + " cannot be played on " + this.name + ": there is no clip of that name.");
            return false;
        }
        return Begin(found);
    }

    private bool Begin(AnimationClip clip)
    {
        m_Playing = clip;
        m_Time = 0f;
        return true;
    }

    public void Stop() => m_Playing = null;

    public void Stop(string name)
    {
        if (IsPlaying(name)) m_Playing = null;
    }

    protected override void OnEnable()
    {
        if (playAutomatically && clip is not null) Begin(clip);
    }

    internal override void OnFirstActivation(World world) => world.Animation.Register(this);

    internal override void ResetForCopy(SceneObject owner)
    {
        base.ResetForCopy(owner);
        m_Registered = false;
        m_Playing = null;
        m_Time = 0f;
    }

    void IAnimated.Advance(TimeState frame)
    {
        var playing = m_Playing;
        if (playing is null) return;
        if (cullingType == AnimationCullingType.BasedOnRenderers && !IsDrawn(sceneObject)) return;
        m_Time += frame.deltaTime;
        if (m_Time < playing.length) return;
        if (playing.wrapMode == WrapMode.Loop) m_Time %= playing.length;
        else Stop();
    }

    private static bool IsDrawn(SceneObject obj)
    {
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Renderer renderer && renderer.isActiveAndEnabled) return true;
        var children = obj.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].activeInHierarchy && IsDrawn(children[i])) return true;
        return false;
    }
}
