using System.Numerics;
using Device;
using Device.Java;
using Engine;
using VelvetComet;
using Zorvane;

namespace Host;

/// <summary>
/// One app run on this machine: the device's stand-ins installed into an engine world, the game's scenes registered,
/// and the boot from the loading scene into the main scene's title state. Frames are stepped at a fixed 1/60 s so that
/// the same seed and the same touches give the same frames. Touches go in as a person's finger would: at window pixels
/// on the phone's activity.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private const int BootFrameLimit = 600;

    private readonly DeviceSetup m_Device;

    /// <param name="online">Whether the device reports a network connection; offline by default.</param>
    /// <param name="beforeStep">Called before every frame, the boot's included.</param>
    public GameSession(World world, int seed, bool online = false, Action? beforeStep = null)
    {
        World = world;
        m_BeforeStep = beforeStep;
        m_Device = DeviceSetup.Install(world, new AndroidDeviceOptions { Network = online ? NetworkConnection.Online : NetworkConnection.Offline });
        GameScenes.Register(world.Scenes, new MainSceneOptions { SpawnSeed = seed });
        world.Scenes.Load(GameScenes.Loading);
        for (int i = 0; i < BootFrameLimit && !InTitle; i++) Step();
        if (!InTitle) throw new InvalidOperationException("The app did not reach its title state.");
        // The locator seeds the engine's generator from the clock at its first registration; the session's seed rules.
        EngineRandom.InitState(seed);
    }

    public World World { get; }

    /// <summary>The phone's outside services, for scripting the world around the game.</summary>
    public DeviceSetup Device => m_Device;

    public static cGameManager Flow => Main.GameManager!;
    public static cPrototypeGameManager Run => Main.PrototypeGameManager!;
    public static cPlayer Ship => Main.PrototypeGameManager!.m_Player!;

    public bool InTitle => Main.GameManager is { m_State: cGameManager.eState.TITLE_SCREEN };

    private readonly Action? m_BeforeStep;

    public void Step()
    {
        m_BeforeStep?.Invoke();
        World.Step(FrameTime);
    }

    /// <summary>A press and its release at a screen point (pixels from the lower left) within one frame.</summary>
    public void Tap(Vector2 screen)
    {
        Touch(TouchPhase.Began, screen);
        Touch(TouchPhase.Ended, screen);
    }

    /// <summary>One phase of a finger's touch at a screen point (pixels from the lower left), on the phone's window.</summary>
    public void Touch(TouchPhase phase, Vector2 screen)
    {
        var activity = m_Device.Android.Activity;
        var window = activity.Window.DecorView;
        float x = screen.X * window.Width / World.Screen.width;
        float y = window.Height - screen.Y * window.Height / World.Screen.height;
        activity.Touch(0, phase, x, y);
    }

    /// <summary>The phone's back key going down or up, on the phone's activity (an advert over it takes it first).</summary>
    public void BackKey(bool down) => m_Device.Android.Activity.BackKey(down);

    public void Dispose() => m_Device.Dispose();
}
