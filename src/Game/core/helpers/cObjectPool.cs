using System.Numerics;

namespace Zorvane;

/// <summary>
/// A fixed set of copies of one template object, switched on while in use and off when free. Every copy is made when
/// the pool is built; handing copies out and taking them back creates and destroys nothing, and the pool never grows.
/// </summary>
public sealed class cObjectPool
{
    public enum eAxis
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    private readonly SceneObject? m_Template;
    private readonly List<SceneObject> m_Pool = new();

    public cObjectPool() { }

    /// <summary>
    /// Makes <paramref name="copies"/> copies of the template. Each is switched on and at once off, so its components
    /// are created and enabled once before first use, then put under <paramref name="parent"/> with its local placement.
    /// </summary>
    public cObjectPool(Transform? parent, SceneObject template, int copies)
    {
        m_Template = template;
        for (int i = 0; i < copies; i++)
        {
            var copy = SceneObject.Instantiate(template);
            copy.SetActive(true);
            copy.SetActive(false);
            copy.SetParent(parent?.sceneObject);
            m_Pool.Add(copy);
        }
    }

    public void Add(SceneObject obj) => m_Pool.Add(obj);

    public void Remove(SceneObject obj) => m_Pool.Remove(obj);

    /// <summary>The first copy, in creation order, that is not active in the hierarchy; null when all are in use.</summary>
    public SceneObject? GetFree()
    {
        for (int i = 0; i < m_Pool.Count; i++)
            if (!m_Pool[i].activeInHierarchy) return m_Pool[i];
        return null;
    }

    /// <summary>The first active copy at or after <paramref name="nStartIndex"/>, which is set to its index.</summary>
    public SceneObject? GetNextUsed(ref int nStartIndex)
    {
        for (int i = Math.Max(nStartIndex, 0); i < m_Pool.Count; i++)
        {
            if (!m_Pool[i].activeInHierarchy) continue;
            nStartIndex = i;
            return m_Pool[i];
        }
        return null;
    }

    public bool AreAnyActive()
    {
        for (int i = 0; i < m_Pool.Count; i++)
            if (m_Pool[i].activeInHierarchy) return true;
        return false;
    }

    public SceneObject? GetTemplate() => m_Template;

    /// <summary>Switches every copy off.</summary>
    public void Restart()
    {
        for (int i = 0; i < m_Pool.Count; i++) m_Pool[i].SetActive(false);
    }

    public bool Contains(SceneObject? obj) => obj is not null && (obj == m_Template || m_Pool.Contains(obj));

    /// <summary>Each copy's component of type T in pool order (null for a copy without one); null when the template has none.</summary>
    public T?[]? GetComponents<T>() where T : class
    {
        if (m_Template?.GetComponent<T>() is null) return null;
        var result = new T?[m_Pool.Count];
        for (int i = 0; i < m_Pool.Count; i++) result[i] = m_Pool[i].GetComponent<T>();
        return result;
    }

    /// <summary>Puts the object and all its descendants on the named layer; an unknown name is logged and changes nothing.</summary>
    public static void SetObjectsLayer(SceneObject obj, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error("cObjectPool: no layer named \"" + layerName + "\".");
            return;
        }
        SetLayerRecursive(obj, layer);
    }

    private static void SetLayerRecursive(SceneObject obj, int layer)
    {
        obj.layer = layer;
        var children = obj.children;
        for (int i = 0; i < children.Count; i++) SetLayerRecursive(children[i], layer);
    }

    /// <summary>The child at that name or relative path; otherwise the first object of that name, depth first in child order.</summary>
    public static Transform? FindTransformChild(Transform parent, string name)
    {
        var direct = parent.sceneObject.FindChild(name);
        if (direct is not null) return direct.transform;
        return FindDepthFirst(parent.sceneObject, name)?.transform;
    }

    private static SceneObject? FindDepthFirst(SceneObject parent, string name)
    {
        var children = parent.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.IsDestroyed) continue;
            if (child.name == name) return child;
            var found = FindDepthFirst(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Turns the object about one local axis to a random angle from 0 to 360, snapped down to whole increments.</summary>
    public static void RandomiseRotation(SceneObject obj, eAxis axis, float fIncrement)
    {
        float angle = EngineRandom.Range(0f, 360f);
        angle = (int)(angle / fIncrement) * fIncrement;
        Vector3 euler = obj.transform.localEulerAngles;
        switch (axis)
        {
            case eAxis.X: euler.X = angle; break;
            case eAxis.Y: euler.Y = angle; break;
            default: euler.Z = angle; break;
        }
        obj.transform.localEulerAngles = euler;
    }

    public static void RandomiseRotation(List<SceneObject>? objects, eAxis axis, float fIncrement)
    {
        if (objects is null) return;
        for (int i = 0; i < objects.Count; i++) RandomiseRotation(objects[i], axis, fIncrement);
    }
}
