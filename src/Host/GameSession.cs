using System.Numerics;
using Device;
using Device.Java;
using Device.Rating;
using Engine;
using VelvetComet;

namespace Host;

/// <summary>
/// One app run on this machine, booted the one way the host, the tests and the benchmarks boot the game: the device's
/// stand-ins installed into an engine world, the game's scenes registered, the loading scene loaded and frames stepped
/// into the main scene's title state. Frames are stepped at a fixed 1/60 s so that the same seed and the same touches
/// give the same frames. Touches go in as a person's finger would: at window pixels on the phone's activity.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private const int BootFrameLimit = 600;

    private readonly DeviceSetup m_Device;
    private readonly Action? m_BeforeStep;

    /// <summary>Boots the app to its title: <see cref="Start"/>, then <see cref="StepToTitle"/>, then the engine's generator seeded.</summary>
    /// <param name="seed">Seeds the obstacle spawner's wall bag and, once the title shows, the engine's generator.</param>
    /// <param name="online">Whether the device reports a network connection; offline by default.</param>
    /// <param name="beforeStep">Called before every frame, the boot's included.</param>
    /// <param name="device">Scripts the phone's stand-ins once they are installed, before the first scene loads.</param>
    public GameSession(World world, int seed, bool online = false, Action? beforeStep = null, Action<DeviceSetup>? device = null)
        : this(world, seed, new AndroidDeviceOptions { Network = online ? NetworkConnection.Online : NetworkConnection.Offline }, null, beforeStep, device)
    {
        if (!StepToTitle()) throw new InvalidOperationException("The app did not reach its title state.");
        // The locator seeds the engine's generator from the clock at its first registration; the session's seed rules.
        EngineRandom.InitState(seed);
    }

    private GameSession(World world, int seed, AndroidDeviceOptions android, DeviceRatingOptions? rating, Action? beforeStep, Action<DeviceSetup>? device)
    {
        World = world;
        m_BeforeStep = beforeStep;
        m_Device = DeviceSetup.Install(world, android, rating);
        device?.Invoke(m_Device);
        GameScenes.Register(world.Scenes, new MainSceneOptions { SpawnSeed = seed });
        world.Scenes.Load(GameScenes.Loading);
    }

    /// <summary>
    /// The app started as the phone starts it, and no frame more: the stand-ins installed (offline, the device rated
    /// as <paramref name="rating"/> says), the scenes registered with <paramref name="seed"/> for the wall bag, and the
    /// loading scene loaded. The caller steps the frames (<see cref="StepToTitle"/>, or its own); the engine's
    /// generator keeps the seed the locator gives it.
    /// </summary>
    public static GameSession Start(World world, int seed, DeviceRatingOptions? rating = null) =>
        new(world, seed, new AndroidDeviceOptions(), rating, null, null);

    /// <summary>
    /// Steps frames until the title state, at most the boot's 600, closing the studio's message as a person would when
    /// it comes first; answers whether the title state came. The title state is not yet what a person sees on a later
    /// launch: its loading screen stays over the title until the cross-promotion has loaded, which then shows.
    /// </summary>
    public bool StepToTitle()
    {
        for (int i = 0; i < BootFrameLimit && !InTitle; i++)
        {
            if (Main.GameManager is { m_State: cGameManager.eState.ZVMESSAGE_SCREEN } && m_Device.AdLibrary.Showing is not null) m_Device.AdLibrary.EndAdvert();
            Step();
        }
        return InTitle;
    }

    public World World { get; }

    /// <summary>The phone's outside services, for scripting the world around the game.</summary>
    public DeviceSetup Device => m_Device;

    public static cGameManager Flow => Main.GameManager!;
    public static cPrototypeGameManager Run => Main.PrototypeGameManager!;
    public static cPlayer Ship => Main.PrototypeGameManager!.m_Player!;

    public bool InTitle => Main.GameManager is { m_State: cGameManager.eState.TITLE_SCREEN };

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
