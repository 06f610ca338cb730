using System.Runtime.CompilerServices;

namespace VelvetComet;

/// <summary>
/// The app's two scenes, registered with the engine's scene registry: "Loading", the small scene the app starts in,
/// and "Main", the game. Each has one builder that lays out its objects, components and designer values the way a
/// scene file would hold them.
/// </summary>
public static class GameScenes
{
    public const string Loading = "Loading";
    public const string Main = "Main";

    /// <summary>Registers both builders; <paramref name="options"/> chooses what a scene file cannot (the spawn bag's seed).</summary>
    public static void Register(SceneSystem scenes, MainSceneOptions? options = null)
    {
        var chosen = options ?? new MainSceneOptions();
        scenes.Register(Loading, _ => LoadingScene.Build());
        scenes.Register(Main, _ => MainScene.Build(chosen));
    }

    /// <summary>
    /// Clears what the game keeps in static state across one app run (the service locator, the installed outside
    /// services, the run's flags, the safe-area insets the platform reported, the native social agent and the gifts kept whole across a kill), so that a world made after this one starts as a new
    /// process would: for a launch after a disposed one in the same process, and for every fresh test world.
    /// </summary>
    public static void ResetProcessState()
    {
        VelvetComet.Main.Reset();
        Zorvane.Platform.Platform.Reset();
        Zorvane.ZorApp.ResetRunState();
        Zorvane.RemoteData.cRemoteDataManager.ResetRunState();
        VelvetComet.cUIManager.SetSafeAreas(0f, 0f, 0f, 0f);
        Zorvane.ZVSocial.cNativeSocial.Reset();
        Zorvane.Store.PendingGift.ResetRunState();
    }

    /// <summary>Adds a component to a new object and sets its designer values before its creation callback runs.</summary>
    // Inlined, as the engine's own layers below it are: each component type then costs the runtime no generic
    // method of its own at start-up.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static T Designed<T>(string name, Action<T>? design = null, SceneObject? parent = null) where T : Component, new() =>
        SceneObject.Create(name, design, parent);
}

/// <summary>What the main scene's builder takes from outside.</summary>
public sealed record MainSceneOptions
{
    /// <summary>Seed of the obstacle spawner's wall bag; null seeds it from the local time, as the app does.</summary>
    public int? SpawnSeed { get; init; }
}
