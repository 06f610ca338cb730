using System.Numerics;
using Device;
using Device.Ads;
using Engine.Testing;
using Zorvane;

namespace Game.Tests.Support;

/// <summary>
/// The whole game booted from its loading scene into the title on a test world, launch after launch on the same data
/// folder (neither the studio's message nor the cross-promotion is filled, so every launch reaches the title), with a finger that swipes on the
/// phone's screen and helpers that walk the reward wheel.
/// </summary>
internal sealed class GiftGame : IDisposable
{
    private const int BootFrameLimit = 600;

    public GiftGame(DateTimeOffset? now = null)
    {
        World = new TestWorld(now);
        Launch();
    }

    public TestWorld World { get; }
    public DeviceSetup Device { get; private set; } = null!;
    public SimulatedAdLibrary Ads => Device.AdLibrary;

    public static cFreeGiftWheelScreen Wheel => Main.FreeGiftWheelScreen!;
    public static cFreeGiftManager Gifts => Main.FreeGiftManager!;
    public static cSaveDataPlayerView Player => new();

    private void Launch()
    {
        Device = DeviceSetup.Install(World.World);
        Ads.ZVMessageFill = false;
        Ads.CrossPromoFill = false;
        GameScenes.Register(World.World.Scenes, new MainSceneOptions { SpawnSeed = 1 });
        World.World.Scenes.Load(GameScenes.Loading);
        for (int i = 0; i < BootFrameLimit && Main.GameManager is not { m_State: cGameManager.eState.TITLE_SCREEN }; i++) World.Step();
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Main.GameManager?.m_State);
        EngineRandom.InitState(1);
    }

    /// <summary>
    /// The app is ended where it stands (no frame more; its teardown still puts a waiting save pass in place) and
    /// launched again on the same data folder.
    /// </summary>
    public void KillAndRelaunch()
    {
        Device.Dispose();
        World.Restart();
        Launch();
    }

    /// <summary>
    /// The process dies where it stands: nothing it had not yet written reaches the disk (unlike <see cref="KillAndRelaunch"/>,
    /// whose teardown still puts a waiting save pass in place); then the app is launched again on the same data folder.
    /// </summary>
    public void CrashAndRelaunch()
    {
        Device.Dispose();
        World.KillAndRestart();
        Launch();
    }

    /// <summary>Enters the free-gift state and waits until the wheel's page has shown and its intro spins are over.</summary>
    public void OpenWheel()
    {
        Main.GameManager!.StartState(cGameManager.eState.FREE_GIFT);
        World.StepSeconds(1.5f);
        Assert.True(Main.UIManager!.TryGetPage(cPage.ePage.FREE_GIFT_SCREEN)!.IsPageActive());
    }

    /// <summary>A finger drawn <paramref name="length"/> pixels to the right across the middle of the screen.</summary>
    public void Swipe(float length = 400f)
    {
        var activity = Device.Android.Activity;
        var window = activity.Window.DecorView;
        var from = new Vector2(World.World.Screen.width * 0.3f, World.World.Screen.height * 0.55f);
        Touch(activity, window, TouchPhase.Began, from);
        World.Step();
        Touch(activity, window, TouchPhase.Moved, from + new Vector2(length, 0f));
        World.Step();
        Touch(activity, window, TouchPhase.Ended, from + new Vector2(length, 0f));
        World.Step();
    }

    /// <summary>A finger's press and release at a screen point (pixels from the lower left), then two frames.</summary>
    public void Tap(Vector2 screen)
    {
        var activity = Device.Android.Activity;
        var window = activity.Window.DecorView;
        Touch(activity, window, TouchPhase.Began, screen);
        Touch(activity, window, TouchPhase.Ended, screen);
        World.Step(2);
    }

    /// <summary>The app goes to the background, the wall clock moves on by <paramref name="away"/>, and the app comes back.</summary>
    public void LeaveAndComeBack(TimeSpan away)
    {
        World.World.SetApplicationPaused(true);
        World.Clock.Advance(away);
        World.World.SetApplicationPaused(false);
    }

    private void Touch(Device.Java.AndroidActivity activity, Device.Java.AndroidView window, TouchPhase phase, Vector2 screen)
    {
        float x = screen.X * window.Width / World.World.Screen.width;
        float y = window.Height - screen.Y * window.Height / World.World.Screen.height;
        activity.Touch(0, phase, x, y);
    }

    /// <summary>A swipe and the seconds its spin takes.</summary>
    public void SwipeAndWaitForTheSpin()
    {
        Swipe();
        World.StepSeconds(3.5f);
    }

    /// <summary>Frames until the staged save files are on disk.</summary>
    public void SettleSaves()
    {
        for (int i = 0; i < 16 && Main.SaveDataManager is { PendingSaveFiles: > 0 }; i++) World.Step();
    }

    public void Dispose()
    {
        Device.Dispose();
        World.Dispose();
    }
}

/// <summary>The player record's free-gift and wheel fields, read at each use (loading replaces the record).</summary>
internal readonly struct cSaveDataPlayerView
{
    private static Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer Record => Main.SaveDataPlayer!;
    public int GiftsReceived => Record.GetFreeGiftRecievedCount();
    public int InnerSpins => Record.GetNumberOfFreeGiftWheelSpins();
    public int OuterSpins => Record.GetNumberOfFreeGiftMultiplierSpins();
    public int Gems => Record.m_iCurrency;
}
