namespace Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its root objects and its name.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> m_Roots = new();

    internal Scene(string name) => this.name = name;

    public string name { get; }
    public bool isLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> rootObjects => m_Roots;
    public override string ToString() => name;
}

/// <summary>The loading of a scene: progress stops at 0.9 while activation is held, then the scene is built.</summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    /// <summary>While false, the load holds at 0.9 and the scene is not built.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }

    internal void SetProgress(float value) => progress = value;
    internal void Finish() => Complete();
}

/// <summary>The unloading of a scene, done at the end of the frame it was asked in.</summary>
public sealed class SceneUnloadOperation : AsyncOperation
{
    internal void Finish() => Complete();
}

/// <summary>
/// Scenes: builders registered by name, loading (at once or over frames), the active scene, unloading, and one
/// scene that keeps objects alive across unloads.
/// </summary>
public sealed class SceneSystem
{
    private const float LoadStep = 0.45f;

    private readonly World m_World;
    private readonly Dictionary<string, Action<Scene>> m_Builders = new(StringComparer.Ordinal);
    private readonly List<Scene> m_Loaded = new();
    private readonly List<SceneLoadOperation> m_Loading = new();
    private readonly List<(Scene scene, SceneUnloadOperation op)> m_Unloading = new();
    private readonly Scene m_KeptAlive = new("KeptAlive") { isLoaded = true };
    private Scene? m_Building;
    private readonly List<SceneObject> m_KeptWhileBuilding = new();
    private Scene m_Active;

    internal SceneSystem(World world)
    {
        m_World = world;
        // Objects made before any scene loads live in an untitled scene.
        m_Active = new Scene("Untitled") { isLoaded = true };
        m_Loaded.Add(m_Active);
    }

    public Scene ActiveScene => m_Active;
    public IReadOnlyList<Scene> LoadedScenes => m_Loaded;
    public Scene KeptAliveScene => m_KeptAlive;

    internal Scene SceneForNewObjects => m_Building ?? m_Active;
    internal bool IsBuilding(Scene? scene) => scene is not null && ReferenceEquals(scene, m_Building);

    public void Register(string name, Action<Scene> builder) => m_Builders[name] = builder;
    public bool IsRegistered(string name) => m_Builders.ContainsKey(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var scene in m_Loaded) if (scene.name == name) return scene;
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded) return false;
        m_Active = scene;
        return true;
    }

    /// <summary>Loads a scene at once: it is built and every component created before this returns.</summary>
    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var scene = Build(name);
        if (mode == LoadSceneMode.Single) ReplaceAllWith(scene);
        return scene;
    }

    /// <summary>Loads a scene over frames; progress holds at 0.9 until activation is allowed.</summary>
    public SceneLoadOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        if (!m_Builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name, mode);
        m_Loading.Add(op);
        return op;
    }

    /// <summary>Unloads a scene at the end of this frame; its objects are destroyed.</summary>
    public SceneUnloadOperation UnloadAsync(string name)
    {
        var op = new SceneUnloadOperation();
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            Log.Warning($"Scene {name} is not loaded and cannot be unloaded.");
            op.Finish();
            return op;
        }
        m_Unloading.Add((scene, op));
        return op;
    }

    /// <summary>Moves a root object into the scene that survives every unload.</summary>
    public void KeepAlive(SceneObject obj)
    {
        var root = obj.root;
        if (ReferenceEquals(root.Scene, m_KeptAlive)) return;
        // An object of a scene being built still belongs to that build: its components are created with the scene's.
        if (IsBuilding(root.Scene)) m_KeptWhileBuilding.Add(root);
        root.Scene?.m_Roots.Remove(root);
        root.SetSceneRecursive(m_KeptAlive);
        m_KeptAlive.m_Roots.Add(root);
    }

    private Scene Build(string name)
    {
        if (!m_Builders.TryGetValue(name, out var builder)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var scene = new Scene(name);
        var previous = m_Building;
        m_Building = scene;
        try
        {
            builder(scene);
        }
        finally
        {
            m_Building = previous;
        }
        scene.isLoaded = true;
        m_Loaded.Add(scene);
        var components = new List<Component>();
        foreach (var root in scene.m_Roots) Collect(root, components);
        foreach (var root in m_KeptWhileBuilding) Collect(root, components);
        m_KeptWhileBuilding.Clear();
        m_World.AwakeAll(components);
        return scene;
    }

    private static void Collect(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.m_Components);
        foreach (var child in obj.m_Children) Collect(child, into);
    }

    private void ReplaceAllWith(Scene scene)
    {
        foreach (var other in m_Loaded.ToArray())
        {
            if (!ReferenceEquals(other, scene)) UnloadNow(other);
        }
        m_Active = scene;
    }

    /// <summary>Unloads every scene at once, the one of objects kept alive last.</summary>
    internal void UnloadAll()
    {
        m_Loading.Clear();
        m_Unloading.Clear();
        foreach (var scene in m_Loaded.ToArray()) UnloadNow(scene);
        UnloadNow(m_KeptAlive);
    }

    private void UnloadNow(Scene scene)
    {
        foreach (var root in scene.m_Roots.ToArray()) m_World.DestroyNow(root);
        scene.isLoaded = false;
        m_Loaded.Remove(scene);
        if (ReferenceEquals(m_Active, scene)) m_Active = m_Loaded.Count > 0 ? m_Loaded[0] : m_KeptAlive;
    }

    /// <summary>End of frame: advance loads, build scenes whose activation is allowed, finish unloads.</summary>
    internal void ApplyPending()
    {
        if (m_Loading.Count > 0)
        {
            foreach (var op in m_Loading.ToArray())
            {
                if (op.progress < 0.9f)
                {
                    op.SetProgress(MathF.Min(0.9f, op.progress + LoadStep));
                    continue;
                }
                if (!op.allowSceneActivation) continue;
                m_Loading.Remove(op);
                op.Scene = Build(op.SceneName);
                if (op.Mode == LoadSceneMode.Single) ReplaceAllWith(op.Scene);
                op.Finish();
            }
        }
        if (m_Unloading.Count > 0)
        {
            var unloading = m_Unloading.ToArray();
            m_Unloading.Clear();
            foreach (var (scene, op) in unloading)
            {
                if (scene.isLoaded) UnloadNow(scene);
                op.Finish();
            }
        }
    }

    internal SceneObject? FindActiveByName(string name)
    {
        // The builder of a scene reaches the objects it has made so far, as references inside a scene file do.
        if (m_Building is not null && FindIn(m_Building.m_Roots, name) is { } building) return building;
        foreach (var scene in m_Loaded)
        {
            var found = FindIn(scene.m_Roots, name);
            if (found is not null) return found;
        }
        return FindIn(m_KeptAlive.m_Roots, name);
    }

    private static SceneObject? FindIn(List<SceneObject> objects, string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.activeInHierarchy) continue;
            if (obj.name == name) return obj;
            var found = FindIn(obj.m_Children, name);
            if (found is not null) return found;
        }
        return null;
    }

    internal SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in m_Loaded.Append(m_KeptAlive))
        {
            foreach (var root in scene.m_Roots)
            {
                if (root.name != parts[0] || root.IsDestroyed) continue;
                if (parts.Length == 1) return root;
                var found = root.FindChild(parts[1]);
                if (found is not null) return found;
            }
        }
        return null;
    }
}

/// <summary>The current world's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => World.Current.Scenes;
    public static Scene GetActiveScene() => Scenes.ActiveScene;
    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.Load(name, mode);
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive) => Scenes.LoadAsync(name, mode);
    public static SceneUnloadOperation UnloadSceneAsync(string name) => Scenes.UnloadAsync(name);
    public static void KeepAlive(SceneObject obj) => Scenes.KeepAlive(obj);
}
