using System.Numerics;
using Device;
using Device.Ads;
using Host;

namespace Game.Tests.Support;

/// <summary>
/// The whole game booted from its loading scene into the title on a test world, launch after launch on the same data
/// folder (neither the studio's message nor the cross-promotion is filled, so every launch reaches the title), with a finger that swipes on the
/// phone's screen and helpers that walk the reward wheel.
/// </summary>
internal sealed class GiftGame : IDisposable
{
    private GameSession m_Session = null!;

    public GiftGame(DateTimeOffset? now = null)
    {
        World = new TestWorld(now);
        Launch();
    }

    public TestWorld World { get; }
    public DeviceSetup Device => m_Session.Device;
    public SimulatedAdLibrary Ads => Device.AdLibrary;

    public static cFreeGiftWheelScreen Wheel => Main.FreeGiftWheelScreen!;
    public static cFreeGiftManager Gifts => Main.FreeGiftManager!;
    public static cSaveDataPlayerView Player => new();

    private void Launch() => m_Session = new GameSession(World.World, seed: 1, device: static device =>
    {
        device.AdLibrary.ZVMessageFill = false;
        device.AdLibrary.CrossPromoFill = false;
    });

    /// <summary>
    /// The app is ended where it stands (no frame more; its teardown still puts a waiting save pass in place) and
    /// launched again on the same data folder.
    /// </summary>
    public void KillAndRelaunch()
    {
        m_Session.Dispose();
        World.Restart();
        Launch();
    }

    /// <summary>
    /// The process dies where it stands: nothing it had not yet written reaches the disk (unlike <see cref="KillAndRelaunch"/>,
    /// whose teardown still puts a waiting save pass in place); then the app is launched again on the same data folder.
    /// </summary>
    public void CrashAndRelaunch()
    {
        m_Session.Dispose();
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
        var from = new Vector2(World.World.Screen.width * 0.3f, World.World.Screen.height * 0.55f);
        m_Session.Touch(TouchPhase.Began, from);
        World.Step();
        m_Session.Touch(TouchPhase.Moved, from + new Vector2(length, 0f));
        World.Step();
        m_Session.Touch(TouchPhase.Ended, from + new Vector2(length, 0f));
        World.Step();
    }

    /// <summary>A finger's press and release at a screen point (pixels from the lower left), then two frames.</summary>
    public void Tap(Vector2 screen)
    {
        m_Session.Tap(screen);
        World.Step(2);
    }

    /// <summary>The app goes to the background, the wall clock moves on by <paramref name="away"/>, and the app comes back.</summary>
    public void LeaveAndComeBack(TimeSpan away)
    {
        World.World.SetApplicationPaused(true);
        World.Clock.Advance(away);
        World.World.SetApplicationPaused(false);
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
        m_Session.Dispose();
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
