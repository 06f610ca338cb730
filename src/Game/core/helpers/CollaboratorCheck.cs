namespace Zorvane;

/// <summary>A manager that names the collaborators it cannot work without, so that a built scene can be checked once.</summary>
public interface IRequiresCollaborators
{
    /// <summary>Adds the name of every required collaborator that is missing to <paramref name="missing"/>.</summary>
    void CollectMissingCollaborators(List<string> missing);
}

/// <summary>
/// The last object of a scene: when it starts, every component of the scene has been created and registered, so it
/// asks each manager for its missing required collaborators and logs an error naming each one.
/// </summary>
public sealed class CollaboratorCheck : Behaviour
{
    protected override void Start()
    {
        var scene = sceneObject.Scene;
        if (scene is null) return;
        foreach (var line in FindMissing(scene)) Log.Error(line);
    }

    /// <summary>One line per missing collaborator of the scene's managers: "manager is missing its collaborator name".</summary>
    public static List<string> FindMissing(Scene scene)
    {
        var lines = new List<string>();
        var missing = new List<string>();
        foreach (var root in scene.rootObjects)
        {
            foreach (var manager in root.GetComponentsInChildren<IRequiresCollaborators>(true))
            {
                missing.Clear();
                manager.CollectMissingCollaborators(missing);
                foreach (var name in missing) lines.Add(manager.GetType().Name + " is missing its collaborator " + name);
            }
        }
        return lines;
    }

    /// <summary>Adds <paramref name="name"/> when <paramref name="collaborator"/> is absent or destroyed.</summary>
    public static void Require(List<string> missing, object? collaborator, string name)
    {
        if (collaborator is null || collaborator is EngineObject { IsDestroyed: true }) missing.Add(name);
    }
}
