namespace Engine;

/// <summary>
/// The parameters side of an animator: named triggers that scripts set and reset, kept as observable state. States
/// and transitions, which would consume a trigger when they fire, come with animation controllers; until then a set
/// trigger stays set until it is reset.
/// </summary>
public sealed class Animator : Behaviour
{
    private List<int> m_SetTriggers = new(4);

    /// <summary>The id of a parameter name: a 32-bit FNV-1a hash of its UTF-16 code units, the same in every run.</summary>
    public static int StringToHash(string name)
    {
        uint hash = 2166136261u;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619u;
        }
        return unchecked((int)hash);
    }

    public void SetTrigger(int id)
    {
        if (!m_SetTriggers.Contains(id)) m_SetTriggers.Add(id);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => m_SetTriggers.Remove(id);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>Whether the trigger is set and not yet reset or consumed.</summary>
    public bool IsTriggerSet(int id) => m_SetTriggers.Contains(id);

    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));
}
