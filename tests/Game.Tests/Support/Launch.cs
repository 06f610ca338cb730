using System.Numerics;
using Device;
using Host;
using Zorvane;

namespace Game.Tests.Support;

/// <summary>
/// One launch of the app on a test world's data folder, started as the phone starts it (<see cref="GameSession.Start"/>:
/// the device's stand-ins installed and the loading scene loaded); the test steps the frames.
/// </summary>
internal sealed class Launch : IDisposable
{
    private readonly GameSession m_Session;

    public Launch(TestWorld world, Device.Rating.DeviceRatingOptions? rating = null)
    {
        World = world;
        m_Session = GameSession.Start(world.World, seed: 1, rating);
    }

    public TestWorld World { get; }
    public DeviceSetup Device => m_Session.Device;

    public static cLoadingScreen? Screen => SceneObject.Find("LoadingScreen")?.GetComponent<cLoadingScreen>();

    /// <summary>Steps until the title shows, closing the studio's message as a person would when it comes first.</summary>
    public void StepToTitle()
    {
        m_Session.StepToTitle();
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager?.m_State);
    }

    /// <summary>A finger's press and release at a screen point (pixels from the lower left), on the phone's activity, then two frames.</summary>
    public void Tap(Vector2 screen)
    {
        m_Session.Tap(screen);
        World.Step();
        World.Step();
    }

    /// <summary>The phone's back key pressed and lifted on the phone's activity, a frame each.</summary>
    public void Back()
    {
        m_Session.BackKey(true);
        World.Step();
        m_Session.BackKey(false);
        World.Step();
    }

    /// <summary>
    /// Ends this launch after its preferences reached the disk, as the first save of a session does. Every object is
    /// destroyed, as the app's process ends, so no manager stays subscribed to a class-wide event after its world.
    /// </summary>
    public void Dispose()
    {
        Prefs.Save();
        DestroyEverything(World);
        m_Session.Dispose();
    }

    public static void DestroyEverything(TestWorld world)
    {
        var scenes = world.World.Scenes;
        foreach (var scene in scenes.LoadedScenes)
            foreach (var root in scene.rootObjects.ToArray()) EngineObject.Destroy(root);
        foreach (var root in scenes.KeptAliveScene.rootObjects.ToArray()) EngineObject.Destroy(root);
        world.Step();
    }
}
