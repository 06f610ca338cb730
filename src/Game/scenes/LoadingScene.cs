using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// The loading scene: the save manager with the player, statistics and achievement components and the graphics-quality manager,
/// both kept alive for the whole app run, and the boot object that brings up the main scene.
/// </summary>
public static class LoadingScene
{
    public static void Build()
    {
        var saves = new SceneObject("SaveData");
        saves.AddComponent<cSaveDataManager>();
        saves.AddComponent<cSaveDataComponent_Player>().m_SaveKey = "player";
        saves.AddComponent<cSaveDataComponent_Stats>().m_SaveKey = "stats";
        saves.AddComponent<Zorvane.ZVSocial.cSaveDataComponent_Achievements>().m_SaveKey = "achievements";

        var quality = new SceneObject("QualityManager");
        quality.AddComponent<cQualityManager>();

        new SceneObject("LoadingScreen").AddComponent<SceneBoot>().m_KeptAlive = [saves, quality];
    }
}

/// <summary>
/// Loads the main scene additively with its activation held until it has loaded, lets it activate, makes it the
/// active scene and unloads the loading scene, which takes this object with it.
/// </summary>
public sealed class SceneBoot : Behaviour
{
    /// <summary>Raised with each step of the boot, for the host's report.</summary>
    public static event Action<string>? Reported;

    /// <summary>The loading scene's objects that live for the whole app run.</summary>
    public SceneObject[] m_KeptAlive = [];

    /// <summary>Moves the long-lived objects out of the loading scene once every component of the scene is created.</summary>
    protected override void Awake()
    {
        for (int i = 0; i < m_KeptAlive.Length; i++) SceneManager.KeepAlive(m_KeptAlive[i]);
    }

    protected override void Start() => StartRoutine(Boot());

    private System.Collections.IEnumerator Boot()
    {
        var load = SceneManager.LoadSceneAsync(GameScenes.Main, LoadSceneMode.Additive);
        load.allowSceneActivation = false;
        while (load.progress < 0.9f) yield return null;
        Reported?.Invoke("main scene loaded, activation held");
        load.allowSceneActivation = true;
        yield return load;
        SceneManager.SetActiveScene(load.Scene!);
        Reported?.Invoke("main scene active");
        yield return SceneManager.UnloadSceneAsync(GameScenes.Loading);
    }

    protected override void OnDestroy() => Reported?.Invoke("loading scene unloaded");
}
