namespace VelvetComet;

/// <summary>Keeps its object alive when other scenes load and unload.</summary>
public class cPersistAcrossScenes : Behaviour
{
    protected override void Awake() => SceneManager.KeepAlive(sceneObject);
}
