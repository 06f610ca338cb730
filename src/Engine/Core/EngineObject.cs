namespace Engine;

/// <summary>
/// Base of everything that lives in the world: scene objects and their components.
/// A destroyed object keeps its C# reference; <see cref="IsAlive"/> tells whether it still exists.
/// </summary>
public abstract class EngineObject
{
    private string m_Name = string.Empty;

    public string name
    {
        get => m_Name;
        set => m_Name = value ?? string.Empty;
    }

    /// <summary>True once a destroy has taken effect at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when a destroy has been asked for and waits for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Whether <paramref name="obj"/> refers to an object that still exists.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys an object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => World.Current.RequestDestroy(obj);

    public override string ToString() => m_Name;
}
