using Device.Ads;
using static VelvetComet.cFreeGiftWheelScreen;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Meta.Wheel;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while the wheel's prize is being
/// collected, then the game launched again: the player has the gift and its gems, or neither and the gift to take again.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WheelCollectKillTests
{
    /// <summary>
    /// What the child plays on a fresh install: the title's free-gift button onto the wheel, a swipe and its spin, the
    /// bonus-spin video watched and a second swipe; then, armed, the tap on collect and the frames until the page has
    /// closed and every save is on the disk.
    /// </summary>
    internal static void CollectThePrize(KillRig.Child child)
    {
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        game.Ads.Location("FreeGiftMultiplier", AdKind.RewardedVideo).RewardValue = 1;
        // The bonus spin is offered where the double-reward location has a video, and plays at its own.
        game.Ads.Location("ResultsDoubleReward", AdKind.RewardedVideo);
        var gift = BootedGame.Button(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        game.StepUntil(() => gift.m_ButtonComponent!.interactable && !game.Pages.IsTransitioning(), "the gift button is greyed");
        game.Press(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        game.World.StepSeconds(1.5f);
        game.SwipeAndWaitForTheSpin();
        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_BONUS_SPIN);
        game.WatchVideo();
        game.SwipeAndWaitForTheSpin();
        Assert.Equal(eState.PostOuterCircleSpin, BootedGame.Wheel.m_eState);
        game.SettleSaves();

        child.Arm();
        game.Press(Page.FREE_GIFT_SCREEN, Action.FREE_GIFT_WHEEL_COLLECT_REWARD);
        game.StepUntil(() => !BootedGame.IsShowing(Page.FREE_GIFT_SCREEN) && Main.SaveDataManager!.PendingSaveFiles == 0, "the wheel did not close");
    }

    /// <summary>What the relaunched game shows: the gems on the top bar, whether the title's gift button takes a tap, and the gifts the record counts.</summary>
    private static (string Gems, bool GiftOffered, int Gifts) Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        var gift = BootedGame.Button(Page.TITLE_SCREEN, Action.FREE_GIFT_ENTER);
        return (BootedGame.GemsShown, gift.m_ButtonComponent!.interactable, BootedGame.Player.GiftsReceived);
    }

    [Fact]
    public void Killed_at_any_write_of_collect_the_game_comes_back_with_the_prizes_gems_or_with_the_gift_still_to_take()
    {
        // At each step, and in the middle of a few files.
        var findings = KillRig.FindAfterEachKill(CollectThePrize, Relaunch);
        var paid = findings.Whole;
        Assert.Equal((false, 1), (paid.GiftOffered, paid.Gifts));
        Assert.NotEqual("0", paid.Gems);
        // Collected: the gems and the countdown. Not collected: no gems, and the gift is offered again.
        Assert.Equal(("0", true, 0), findings.Before);
        findings.AssertEach(found => found == paid || found == findings.Before);
    }
}
