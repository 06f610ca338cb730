namespace Zorvane;

/// <summary>Each time it is enabled, switches on the first list of objects, then switches off the second.</summary>
public sealed class cOnEnable : Behaviour
{
    public List<SceneObject> m_EnableObjects = new();
    public List<SceneObject> m_DisableObjects = new();

    protected override void OnEnable()
    {
        for (int i = 0; i < m_EnableObjects.Count; i++) m_EnableObjects[i]?.SetActive(true);
        for (int i = 0; i < m_DisableObjects.Count; i++) m_DisableObjects[i]?.SetActive(false);
    }
}
