using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A node of the scene graph: a name, an active flag, a parent, children and components.
/// Objects made while the world builds a scene belong to that scene; otherwise to the active scene.
/// Templates (see <see cref="CreateTemplate"/>) belong to no scene and never receive callbacks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<SceneObject> m_Children = new();
    internal readonly List<Component> m_Components = new();
    private SceneObject? m_Parent;
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy;
    private Transform? m_Transform;

    public SceneObject(string name) : this(name, null) { }

    public SceneObject(string name, SceneObject? parent)
    {
        this.name = name;
        if (parent is not null)
        {
            Scene = parent.Scene;
            IsTemplate = parent.IsTemplate;
            m_Parent = parent;
            parent.m_Children.Add(this);
            m_ActiveInHierarchy = parent.m_ActiveInHierarchy;
        }
        else
        {
            var world = World.Current;
            Scene = world.Scenes.SceneForNewObjects;
            Scene.m_Roots.Add(this);
            m_ActiveInHierarchy = true;
        }
    }

    private SceneObject(string name, bool template)
    {
        this.name = name;
        IsTemplate = template;
        m_ActiveInHierarchy = false;
    }

    /// <summary>
    /// Makes an object with one component whose designer values are set before its creation callback runs, as a scene
    /// file's loading does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Create<T>(string name, Action<T>? design = null, SceneObject? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name, parent);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        design?.Invoke(component);
        obj.SetActive(true);
        return component;
    }

    /// <summary>Makes a template object: it belongs to no scene, runs nothing, and serves as the source of copies.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    public Scene? Scene { get; internal set; }
    public bool IsTemplate { get; }
    public SceneObject? parent => m_Parent;
    public int childCount => m_Children.Count;
    public SceneObject GetChild(int index) => m_Children[index];
    public IReadOnlyList<SceneObject> children => m_Children;
    public IReadOnlyList<Component> components => m_Components;
    public bool activeSelf => m_ActiveSelf;
    public bool activeInHierarchy => m_ActiveInHierarchy && !IsDestroyed;

    /// <summary>Physics layer (0 to 31) of this object.</summary>
    public int layer { get; set; }

    /// <summary>A role name that code looks objects up by ("MainCamera" marks the main camera); empty when untagged.</summary>
    public string tag
    {
        get => m_Tag;
        set => m_Tag = value ?? string.Empty;
    }
    private string m_Tag = string.Empty;

    /// <summary>The spatial part of this object: position, rotation and scale.</summary>
    public Transform transform => m_Transform ??= new Transform(this);

    public SceneObject root
    {
        get
        {
            var node = this;
            while (node.m_Parent is not null) node = node.m_Parent;
            return node;
        }
    }

    public string Path
    {
        get
        {
            if (m_Parent is null) return "/" + name;
            return m_Parent.Path + "/" + name;
        }
    }

    // Inlined, as Create is: in a caller that names the type, the runtime makes only the allocation's generic method
    // for that type, not one more per layer (the scenes add several hundred component types at start-up).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        component.Attach(this);
        // The callbacks a behaviour's type overrides are looked up once per type: done when the behaviour is added
        // (scene building), so that a page first shown later does not look its types over on that frame.
        if (component is Behaviour behaviour) behaviour.m_Type = BehaviourType.Of(behaviour);
        m_Components.Add(component);
        ComponentsChanged();
        if (component is UI.RectTransform) UI.UISystem.RectsChanged();
        if (!IsTemplate && activeInHierarchy && !World.Current.Scenes.IsBuilding(Scene))
            World.Current.AwakeAndEnable(component);
        return component;
    }

    // The rectangle, canvas and canvas scaler of a UI object, which the UI's rectangles and canvases look up on every
    // element and its parents many times a frame: kept once found, and looked up again when the one kept has been
    // destroyed or a component has been added (answers as GetComponent would).
    private UI.RectTransform? m_Rect;
    private UI.Canvas? m_Canvas;
    private UI.CanvasScaler? m_Scaler;
    private bool m_RectKnown;
    private bool m_CanvasKnown;
    private bool m_ScalerKnown;

    internal UI.RectTransform? Rect => Known(ref m_Rect, ref m_RectKnown);

    internal UI.Canvas? Canvas => Known(ref m_Canvas, ref m_CanvasKnown);

    internal UI.CanvasScaler? Scaler => Known(ref m_Scaler, ref m_ScalerKnown);

    private T? Known<T>(ref T? kept, ref bool known) where T : Component
    {
        if (known && (kept is null || !kept.IsDestroyed)) return kept;
        kept = GetComponent<T>();
        known = true;
        return kept;
    }

    /// <summary>A component was added: what is kept of the object's parts is looked up again.</summary>
    internal void ComponentsChanged() => m_RectKnown = m_CanvasKnown = m_ScalerKnown = false;

    public T? GetComponent<T>() where T : class
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T found && !list[i].IsDestroyed) return found;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        var list = m_Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T found && !list[i].IsDestroyed) results.Add(found);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < m_Children.Count; i++)
        {
            var child = m_Children[i];
            if (!includeInactive && !child.m_ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveSelf) return;
        GetComponents(results);
        for (int i = 0; i < m_Children.Count; i++)
            m_Children[i].GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node.m_Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Switches the object on or off; the components below follow with their enable and disable callbacks.</summary>
    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || IsDestroyed) return;
        m_ActiveSelf = value;
        bool parentActive = m_Parent is null ? !IsTemplate : m_Parent.m_ActiveInHierarchy;
        UpdateHierarchyActivation(parentActive);
    }

    /// <summary>The object's place among its parent's children (or its scene's roots); -1 when it has neither.</summary>
    public int GetSiblingIndex() => m_Parent is not null ? m_Parent.m_Children.IndexOf(this) : Scene?.m_Roots.IndexOf(this) ?? -1;

    /// <summary>Moves the object to a place among its siblings, clamped to the list; layout and drawing follow that order.</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = m_Parent is not null ? m_Parent.m_Children : Scene?.m_Roots;
        if (siblings is null || !siblings.Remove(this)) return;
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Moves the object under another parent (or to the root of its scene when null).</summary>
    public void SetParent(SceneObject? newParent)
    {
        if (newParent == m_Parent || IsDestroyed) return;
        for (var node = newParent; node is not null; node = node.m_Parent)
            if (node == this) throw new InvalidOperationException("An object cannot become its own descendant.");

        if (m_Parent is not null) m_Parent.m_Children.Remove(this);
        else Scene?.m_Roots.Remove(this);

        m_Parent = newParent;
        m_Transform?.MarkWorldChanged();
        if (HasRect) UI.UISystem.RectsChanged();
        if (newParent is not null)
        {
            newParent.m_Children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            Scene?.m_Roots.Add(this);
        }
        bool parentActive = newParent is null ? Scene is not null : newParent.m_ActiveInHierarchy;
        UpdateHierarchyActivation(parentActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].SetSceneRecursive(scene);
    }

    internal void UpdateHierarchyActivation(bool parentActive)
    {
        bool now = parentActive && m_ActiveSelf && !IsTemplate;
        if (now == m_ActiveInHierarchy)
        {
            return;
        }
        if (HasRect) UI.UISystem.RectsChanged();
        if (now)
        {
            m_ActiveInHierarchy = true;
            CollidersMayHaveChanged();
            if (!World.Current.Scenes.IsBuilding(Scene))
            {
                for (int i = 0; i < m_Components.Count; i++) World.Current.AwakeAndEnable(m_Components[i]);
            }
            for (int i = 0; i < m_Children.Count; i++) m_Children[i].UpdateHierarchyActivation(true);
        }
        else
        {
            for (int i = 0; i < m_Children.Count; i++) m_Children[i].UpdateHierarchyActivation(false);
            m_ActiveInHierarchy = false;
            CollidersMayHaveChanged();
            for (int i = 0; i < m_Components.Count; i++) World.Current.DisableForDeactivation(m_Components[i]);
        }
    }

    /// <summary>Whether the object is a UI element: it has a live rectangle transform.</summary>
    private bool HasRect => GetComponent<UI.RectTransform>() is not null;

    internal void SetActiveInHierarchyWithoutCallbacks(bool value)
    {
        m_ActiveInHierarchy = value && m_ActiveSelf && !IsTemplate;
        CollidersMayHaveChanged();
    }

    /// <summary>The object was activated or deactivated: its colliders may have come to count or stopped counting.</summary>
    private void CollidersMayHaveChanged()
    {
        for (int i = 0; i < m_Components.Count; i++)
        {
            if (m_Components[i] is Collider collider) collider.CountingMayHaveChanged();
        }
    }

    internal void DetachFromParentOrScene()
    {
        if (m_Parent is not null) m_Parent.m_Children.Remove(this);
        else Scene?.m_Roots.Remove(this);
    }

    /// <summary>Finds a descendant by a relative path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            for (int i = 0; i < node.m_Children.Count; i++)
            {
                if (node.m_Children[i].name == part && !node.m_Children[i].IsDestroyed) { next = node.m_Children[i]; break; }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first active object of that name in any loaded scene, searched depth first.</summary>
    public static SceneObject? Find(string name) => World.Current.Scenes.FindActiveByName(name);

    /// <summary>An object by its absolute path "/Root/Child/…", active or not.</summary>
    public static SceneObject? FindByPath(string path) => World.Current.Scenes.FindByPath(path);

    /// <summary>Copies a template (or any object) with its children and components; references inside the copy point into the copy.</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) => Cloner.Clone(original, parent);

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        var copy = Cloner.Clone(original.sceneObject, parent, out var map);
        return (T)map[original];
    }

    internal void AddClonedChild(SceneObject child)
    {
        child.m_Parent = this;
        m_Children.Add(child);
        child.m_Transform?.MarkWorldChanged();
    }

    internal static SceneObject CreateDetached(string name, bool activeSelf, int layer, string tag)
    {
        var obj = new SceneObject(name, template: false) { m_ActiveSelf = activeSelf, layer = layer, m_Tag = tag };
        return obj;
    }

    internal Transform? TransformIfCreated => m_Transform;
    internal void SetTransform(Transform transform) => m_Transform = transform;
}
