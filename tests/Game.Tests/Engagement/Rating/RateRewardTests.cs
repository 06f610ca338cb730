using Zorvane;
using Zorvane.Store;
using Zorvane.ZVSocial;
using B = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Engagement.Rating;

/// <summary>
/// The coins a rating on the rate page pays (the tuned 10, once per build), as a player meets them: asked on the title
/// at a good moment, the rate page's OK, the store's page taking the phone's screen, and the app launched again.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RateRewardTests
{
    private const string Coins = ZorStore.COINS_CURRENCY_ITEM_ID;
    internal const int Reward = 10;

    internal static int Balance(BootedGame game) => game.Device.Inventory.GetBalance(Coins);

    /// <summary>
    /// A player past the launches and runs the prompt waits for (and short of those that interstitials wait for)
    /// reaches a good moment (as a new best is) and comes back to the title from the settings page: whether the title
    /// asks them to rate the game.
    /// </summary>
    internal static bool AskedToRate(BootedGame game)
    {
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 6;
        Main.RateMeManager!.GetRateMeRules()!.SetHasPassedAdditionalConditions(true);
        game.Press(Page.BOTTOM_BAR_SCREEN, B.SETTINGS_SCREEN_ENTER);
        game.Settle();
        game.Back();
        game.Settle();
        return BootedGame.IsShowing(Page.RATE_ME_PROMPT_SCREEN);
    }

    /// <summary>
    /// The second launch of an install: asked on the title, the player likes the game and taps the rate page's OK, which
    /// opens the store's page; the page has started to hide. Answers the coins before the OK.
    /// </summary>
    private static int RateOnThePage(BootedGame game)
    {
        int before = OpenTheRatePage(game);
        TapOk(game);
        return before;
    }

    /// <summary>Asked on the title, the player likes the game and the rate page shows. Answers the coins.</summary>
    internal static int OpenTheRatePage(BootedGame game)
    {
        Assert.True(AskedToRate(game), "the title did not ask for a rating");
        game.Press(Page.RATE_ME_PROMPT_SCREEN, B.RATE_ME_PROMPT_ACCEPT);
        game.Settle();
        return Balance(game);
    }

    /// <summary>The rate page's OK, which opens the store's page; the page has started to hide.</summary>
    internal static void TapOk(BootedGame game)
    {
        var urls = game.World.World.Application.OpenedUrls;
        int opened = urls.Count;
        game.Tap(BootedGame.Button(Page.RATE_ME_SCREEN, B.RATE_ME_SCREEN_OK));
        Assert.Equal(opened + 1, urls.Count);
        Assert.True(game.Pages.IsTransitioning(), "the rate page hid at once");
    }

    /// <summary>A second launch of a fresh install (on <paramref name="dataFolder"/> when one is given), at its title.</summary>
    internal static BootedGame SecondLaunch(string? dataFolder = null)
    {
        var game = BootedGame.Relaunchable(dataFolder: dataFolder);
        game.World.StepSeconds(1f);
        game.SettleSaves();
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        return game;
    }

    internal static void StepUntilTheRatePageHasHidden(BootedGame game) =>
        game.StepUntil(() => !BootedGame.IsShowing(Page.RATE_ME_SCREEN) && !game.Pages.IsTransitioning(), "the rate page did not hide");

    public enum Moment
    {
        /// <summary>The rate page finishes hiding.</summary>
        Hide,
        /// <summary>The store's page takes the screen: the app goes to the background and comes back a minute later.</summary>
        Background,
        /// <summary>The process dies where it stands (simulated in this process), and the app is launched again.</summary>
        Kill,
    }

    /// <summary>What may follow the OK, in order; a launch that is not killed ends once its saves have landed.</summary>
    public static TheoryData<Moment, Moment> Orders => new()
    {
        { Moment.Hide, Moment.Kill },
        { Moment.Hide, Moment.Background },
        { Moment.Background, Moment.Hide },
        { Moment.Background, Moment.Kill },
    };

    /// <summary>
    /// Whatever comes after the OK (kills simulated in this process), the coins come once the page has hidden, or at
    /// the next launch when the app was killed before that, and never again: the next launch does not ask again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void A_rating_on_the_rate_page_pays_its_coins_once_the_page_has_hidden_and_never_again(Moment first, Moment then)
    {
        using var game = SecondLaunch();
        int before = RateOnThePage(game);
        foreach (var moment in new[] { first, then })
        {
            switch (moment)
            {
                case Moment.Hide:
                    StepUntilTheRatePageHasHidden(game);
                    Assert.Equal(before + Reward, Balance(game));
                    break;
                case Moment.Background:
                    game.LeaveAndComeBack(TimeSpan.FromMinutes(1));
                    break;
                case Moment.Kill:
                    game.CrashAndRelaunch();
                    break;
            }
        }
        if (then != Moment.Kill)
        {
            game.World.StepSeconds(1f);
            game.SettleSaves();
            game.KillAndRelaunch();
        }
        game.World.StepSeconds(1f);

        Assert.Equal(before + Reward, Balance(game));
        Assert.False(AskedToRate(game), "asked to rate again");
        Assert.Equal(before + Reward, Balance(game));
    }

    /// <summary>
    /// The inventory cannot write as the rate page hides ("the change was not made"): the coins stay owed, coins won
    /// meanwhile do not pass for them, and the next launch pays them, once.
    /// </summary>
    [Fact]
    public void Coins_the_inventory_cannot_write_stay_owed_and_are_paid_once_when_it_can()
    {
        using var game = SecondLaunch();
        int before = RateOnThePage(game);
        AtomicFile.FaultInjector = (path, _) =>
        {
            if (Path.GetFileName(path) == Device.Inventory.InventoryPackage.FileName) throw new IOException("No space left on device");
        };
        try
        {
            StepUntilTheRatePageHasHidden(game);
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }
        Assert.True(game.World.Log.Contains(LogType.Error, "the change was not made"));
        Assert.Equal(before, Balance(game));
        game.Device.Inventory.Give(Coins, 7);
        game.LeaveAndComeBack(TimeSpan.FromMinutes(1));
        game.World.StepSeconds(1f);

        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        Assert.Equal(before + 7 + Reward, Balance(game));
        game.SettleSaves();
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        Assert.Equal(before + 7 + Reward, Balance(game));
        Assert.False(AskedToRate(game), "asked to rate again");
    }

    /// <summary>
    /// A start that finds coins of a rating owed pays them as a rating does, in the tuned amount, which the record
    /// cannot raise; a record that names anything else, or does not read, is dropped with a line.
    /// </summary>
    [Theory]
    [InlineData("\n0,10,currency_coins", Reward, "Rate Me Reward: completing a gift cut short, 1 item(s) left to give")]
    [InlineData("\n0,1000000000,currency_coins", Reward, "Rate Me Reward: completing a gift cut short, 1 item(s) left to give")]
    [InlineData("\n0,1,vel_noads", 0, "are no part of the designer's gift and are dropped, the first: 0,1,vel_noads")]
    [InlineData("ten\n0,10,currency_coins", 0, "Rate Me Reward: the record of a gift cut short does not read and is dropped: ten")]
    public void A_start_pays_coins_a_rating_left_owed_in_the_tuned_amount_and_nothing_else(string record, int paid, string logged)
    {
        using var game = SecondLaunch();
        int before = Balance(game);
        Prefs.SetString(cRateMeManager.m_RateMeRewardOwedKey, record);
        Prefs.Save();

        game.KillAndRelaunch();
        game.World.StepSeconds(1f);

        Assert.Equal(before + paid, Balance(game));
        Assert.False(Prefs.HasKey(cRateMeManager.m_RateMeRewardOwedKey));
        Assert.True(game.World.Log.Entries.Any(e => e.Message.Contains(logged, StringComparison.Ordinal)), logged);
    }

    /// <summary>
    /// A launch finds both the coins of a rating owed (the app was killed, simulated, with the store's page up, before
    /// the rate page had hidden) and the log-in gift's 100 coins cut short before they were written: it pays both, and
    /// the next launch neither again.
    /// </summary>
    [Fact]
    public void Coins_owed_for_a_rating_do_not_pass_for_those_of_a_log_in_gift_cut_short_at_the_same_launch()
    {
        using var game = SecondLaunch();
        int before = RateOnThePage(game);
        // The log-in gift's record as its flush before its coins leaves it: the balance they are to find, and the gift.
        Prefs.SetString(cFBLoginRewards.m_PrefPendingGift, before.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n0,100," + Coins);
        game.World.World.SetApplicationFocus(false);
        game.World.World.SetApplicationPaused(true);
        game.CrashAndRelaunch();
        game.World.StepSeconds(1f);

        Assert.Equal(before + Reward + 100, Balance(game));
        game.SettleSaves();
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
        Assert.Equal(before + Reward + 100, Balance(game));
    }
}
