using System.Globalization;
using Zorvane;
using Zorvane.Store;
using Zorvane.ZVSocial;

namespace Game.Tests.Meta.Store;

/// <summary>
/// The phone killed (a real SIGKILL of the game's process, see <see cref="KillRig"/>) while a start gives two gifts
/// whose records it found together, each left by an earlier kill: the coins of a rating on the rate page (10) and the
/// log-in gift's (100). Both are judged by the coins' balance, so one paid must not make the other pass for paid:
/// whatever write the kill lands on, the launches after it have each gift exactly once.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PendingGiftRealKillTests
{
    private const string Coins = ZorStore.COINS_CURRENCY_ITEM_ID;

    /// <summary>The rating's coins owed (killed with the store's page up, before the rate page had hidden), the log-in gift under way (killed after its record's flush, before its coins).</summary>
    private const string RatingOwed = "rating-owed";

    /// <summary>The rating's coins under way (killed after the hide's flush, before its coins), the log-in gift owed (its coins refused by the inventory at an earlier start).</summary>
    private const string RatingUnderWay = "rating-under-way";

    public static TheoryData<string> Records => new() { RatingOwed, RatingUnderWay };

    private static int Balance(BootedGame game) => game.Device.Inventory.GetBalance(Coins);

    private static bool AnyRecord() => Prefs.HasKey(cRateMeManager.m_RateMeRewardOwedKey) || Prefs.HasKey(cFBLoginRewards.m_PrefPendingGift);

    /// <summary>
    /// What the child plays on a fresh install: its first launch, left with both records as the earlier kills of the
    /// row (its first argument) leave them, the rating given; then, armed, the next launch, whose start gives both,
    /// and the frames until every save is on the disk.
    /// </summary>
    internal static void StartWithTwoGiftsLeft(KillRig.Child child)
    {
        bool ratingUnderWay = child.Arguments[0] == RatingUnderWay;
        using (var first = BootedGame.Relaunchable(dataFolder: child.DataFolder))
        {
            first.World.StepSeconds(1f);
            string balance = Balance(first).ToString(CultureInfo.InvariantCulture);
            Prefs.SetInt(cRateMeManager.m_RateMeStatusKey, (int)cRateMeManager.eRateMeStatus.RATED);
            Prefs.SetString(cRateMeManager.m_RateMeRewardOwedKey, (ratingUnderWay ? balance : string.Empty) + "\n0,10," + Coins);
            Prefs.SetString(cFBLoginRewards.m_PrefPendingGift, (ratingUnderWay ? string.Empty : balance) + "\n0,100," + Coins);
            Prefs.Save();
            first.SettleSaves();
        }

        child.Arm();
        using var game = BootedGame.Relaunchable(dataFolder: child.DataFolder);
        game.StepUntil(() => !AnyRecord() && Main.SaveDataManager!.PendingSaveFiles == 0 && game.Device.Inventory.PendingEvents == 0, "the gifts were not given");
    }

    /// <summary>The coins after a launch, and after the launch after it; whether a record of either gift is left.</summary>
    private static (int Coins, int CoinsNextTime, bool RecordLeft) Relaunch(string dataFolder)
    {
        using var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        game.SettleSaves();
        int coins = Balance(game);
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        return (coins, Balance(game), AnyRecord());
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Killed_at_any_write_of_a_start_that_gives_two_gifts_left_by_earlier_kills_each_is_given_exactly_once(string records)
    {
        // The coins of a fresh install once started (its starting coins).
        int fresh;
        using (var game = BootedGame.Relaunchable())
        {
            game.World.StepSeconds(1f);
            fresh = Balance(game);
        }
        var findings = KillRig.FindAfterEachKill(StartWithTwoGiftsLeft, Relaunch, arguments: records);
        Assert.Equal((fresh + 110, fresh + 110, false), findings.Whole);
        findings.AssertEach(found => found == findings.Whole);
    }
}
