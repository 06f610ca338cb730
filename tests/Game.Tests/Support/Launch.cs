using System.Numerics;
using Device;
using Engine.Testing;
using Zorvane;

namespace Game.Tests.Support;

/// <summary>
/// One launch of the app on a test world's data folder: the device's stand-ins installed and the loading scene
/// loaded, as the phone starts the app; the test steps the frames.
/// </summary>
internal sealed class Launch : IDisposable
{
    public Launch(TestWorld world, Device.Rating.DeviceRatingOptions? rating = null)
    {
        World = world;
        Device = DeviceSetup.Install(world.World, rating: rating);
        GameScenes.Register(world.World.Scenes, new MainSceneOptions { SpawnSeed = 1 });
        world.World.Scenes.Load(GameScenes.Loading);
    }

    public TestWorld World { get; }
    public DeviceSetup Device { get; }

    public static cLoadingScreen? Screen => SceneObject.Find("LoadingScreen")?.GetComponent<cLoadingScreen>();

    /// <summary>Steps until the title shows, closing the studio's message as a person would when it comes first.</summary>
    public void StepToTitle()
    {
        for (int i = 0; i < 600 && Main.GameManager is not { m_State: cGameManager.eState.TITLE_SCREEN }; i++)
        {
            if (Main.GameManager is { m_State: cGameManager.eState.ZVMESSAGE_SCREEN } && Device.AdLibrary.Showing is not null) Device.AdLibrary.EndAdvert();
            World.Step();
        }
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager?.m_State);
    }

    /// <summary>A finger's press and release at a screen point (pixels from the lower left), on the phone's activity, then two frames.</summary>
    public void Tap(Vector2 screen)
    {
        var activity = Device.Android.Activity;
        var window = activity.Window.DecorView;
        float x = screen.X * window.Width / World.World.Screen.width;
        float y = window.Height - screen.Y * window.Height / World.World.Screen.height;
        activity.Touch(0, TouchPhase.Began, x, y);
        activity.Touch(0, TouchPhase.Ended, x, y);
        World.Step();
        World.Step();
    }

    /// <summary>The phone's back key pressed and lifted on the phone's activity, a frame each.</summary>
    public void Back()
    {
        var activity = Device.Android.Activity;
        activity.BackKey(true);
        World.Step();
        activity.BackKey(false);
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
        Device.Dispose();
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
