using Engine;

namespace Host;

/// <summary>
/// The two scenes the app boots through. The loading scene holds the boot sequence; the main scene is built from
/// what exists of the game so far.
/// </summary>
internal static class BootScenes
{
    public const string Loading = "Loading";
    public const string Main = "Main";

    public static void Register(SceneSystem scenes)
    {
        scenes.Register(Loading, _ =>
        {
            var boot = new SceneObject("LoadingScreen");
            boot.AddComponent<BootSequence>();
        });
        scenes.Register(Main, _ =>
        {
            new SceneObject("GameRoot").AddComponent<MainSceneProbe>();
        });
    }
}

/// <summary>Loads the main scene additively with its activation held, lets it activate, then closes the loading scene.</summary>
internal sealed class BootSequence : Behaviour
{
    public static event Action<string>? Reported;

    protected override void Start() => StartRoutine(Boot());

    private System.Collections.IEnumerator Boot()
    {
        Reported?.Invoke($"[{Time.frameCount}] loading scene started");
        var load = SceneManager.LoadSceneAsync(BootScenes.Main, LoadSceneMode.Additive);
        load.allowSceneActivation = false;
        while (load.progress < 0.9f) yield return null;
        Reported?.Invoke($"[{Time.frameCount}] main scene loaded to {load.progress:0.0}, activation held");
        load.allowSceneActivation = true;
        yield return load;
        SceneManager.SetActiveScene(load.Scene!);
        Reported?.Invoke($"[{Time.frameCount}] main scene active");
        var unload = SceneManager.UnloadSceneAsync(BootScenes.Loading);
        yield return unload;
    }

    protected override void OnDestroy() => Reported?.Invoke($"[{Time.frameCount}] loading scene unloaded");
}

internal sealed class MainSceneProbe : Behaviour
{
    protected override void Awake() => BootSequenceReport($"[{Time.frameCount}] main scene created");
    protected override void Start() => BootSequenceReport($"[{Time.frameCount}] main scene started");

    private static void BootSequenceReport(string line) => Console.Out.WriteLine(line);
}
