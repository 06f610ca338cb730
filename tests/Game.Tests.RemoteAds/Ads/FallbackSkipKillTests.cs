using Device.Ads;
using Zorvane;
using B = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.RemoteAds.Ads;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while the no-video fallback's
/// wait is skipped for gems, then the game launched again: the player has paid the skip's price and has the wait's
/// reward, or has neither.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FallbackSkipKillTests
{
    private const int Gems = 10;
    private const int Price = 5;
    private const int Reward = 7;

    /// <summary>
    /// What the child plays on a fresh install holding <see cref="Gems"/> gems: the store's free-gems video by taps, the
    /// video breaking off and its fallback's wait coming up with a skip priced at <see cref="Price"/> gems; then, armed,
    /// the tap on the skip and the frames until the popup has closed and every save is on the disk.
    /// </summary>
    internal static void SkipTheWait(KillRig.Child child)
    {
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        var location = game.Ads.Location(cVideoAdsManager.GetLocation(cVideoAdsManager.eAdType.STORE_FREE_COINS), AdKind.RewardedVideo);
        location.RewardValue = Reward;
        location.Outcome = VideoOutcome.Failed;
        location.Fallback = "{\"time\": 10, \"cost\": " + Price.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", \"currency\": \"gems\"}";
        game.Settle();
        BootedGame.Run.AddCurrencyAndAddToSaveData(Gems, true);
        game.SettleSaves();
        game.Press(Page.BOTTOM_BAR_SCREEN, B.STORE_SHIPS);
        game.Press(Page.TOP_BAR_SCREEN, B.FREE_CURRENCY_VIDEO_AD);
        game.Ads.EndAdvert();
        game.StepUntil(() => Main.NoAdScreen!.IsWaiting, "no fallback wait");
        game.Settle();
        game.SettleSaves();

        child.Arm();
        game.Tap(BootedGame.Button(Page.NO_ADVERTS_SCREEN, B.NO_ADS_SKIP));
        game.StepUntil(() => !Main.NoAdScreen!.IsWaiting && !Main.AdFrameworkManager!.IsActive() && Main.PopupManager!.m_CurrentPopup == cPopupManager.ePopup.NOT_SHOWN
            && Main.SaveDataManager!.PendingSaveFiles == 0, "the wait did not end");
    }

    private static string Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        return BootedGame.GemsShown;
    }

    [Fact]
    public void Killed_at_any_write_of_a_skip_the_game_comes_back_with_the_price_paid_and_the_reward_or_with_neither()
    {
        var findings = KillRig.FindAfterEachKill(SkipTheWait, Relaunch);
        Assert.Equal(Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), findings.Before);
        Assert.Equal((Gems - Price + Reward).ToString(System.Globalization.CultureInfo.InvariantCulture), findings.Whole);
        findings.AssertEach(found => found == findings.Before || found == findings.Whole);
    }
}
