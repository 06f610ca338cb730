using static Game.Tests.Engagement.Rating.RateRewardTests;

namespace Game.Tests.Engagement.Rating;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) after the rate page's OK, while
/// the store's page takes the screen and the page hides and pays its coins, then the game launched again, and once
/// more: the player has not rated, or has rated with the coins exactly once.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RateRewardRealKillTests
{
    /// <summary>
    /// What the child plays on a fresh install: its second launch, asked on the title to rate the game, onto the rate
    /// page; armed, the OK, the app in the background for a minute while the store's page is up, and the frames until
    /// the page has hidden and every save is on the disk.
    /// </summary>
    internal static void RateAndComeBack(KillRig.Child child)
    {
        using var game = SecondLaunch(child.DataFolder);
        OpenTheRatePage(game);
        game.SettleSaves();

        child.Arm();
        TapOk(game);
        game.LeaveAndComeBack(TimeSpan.FromMinutes(1));
        StepUntilTheRatePageHasHidden(game);
        game.StepUntil(() => Main.SaveDataManager!.PendingSaveFiles == 0 && game.Device.Inventory.PendingEvents == 0, "the saves did not land");
    }

    /// <summary>Whether the relaunched game holds the rating, its coins, and its coins at the launch after it.</summary>
    private static (bool Rated, int Coins, int CoinsNextTime) Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        game.SettleSaves();
        bool rated = Main.RateMeManager!.HasRatingBeenGiven();
        int coins = Balance(game);
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        return (rated, coins, Balance(game));
    }

    [Fact]
    public void Killed_at_any_write_after_the_rate_pages_ok_the_game_comes_back_unrated_or_with_its_coins_once()
    {
        var findings = KillRig.FindAfterEachKill(RateAndComeBack, Relaunch);
        var (rated, coins, _) = findings.Before;
        Assert.False(rated);
        Assert.Equal((true, coins + Reward, coins + Reward), findings.Whole);
        findings.AssertEach(found => found == findings.Before || found == findings.Whole);
    }
}
