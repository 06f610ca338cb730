using System.Globalization;
using Zorvane.Store;
using Zorvane.ZVSocial;

namespace Game.Tests.Meta.Store;

/// <summary>
/// The record of a gift kept whole across a kill, as a start of the booted game meets it: the log-in gift's, whose
/// designer's gift is 100 coins (reward 0).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PendingGiftTests
{
    private const string Coins = ZorStore.COINS_CURRENCY_ITEM_ID;
    private const string Record = cFBLoginRewards.m_PrefPendingGift;

    private static int Balance(BootedGame game) => game.Device.Inventory.GetBalance(Coins);

    private static string Text(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Launches the game again on its data folder, and a second of frames.</summary>
    private static void Relaunch(BootedGame game)
    {
        game.SettleSaves();
        game.KillAndRelaunch();
        game.World.StepSeconds(1f);
    }

    /// <summary>
    /// A start reads a stored record of the log-in gift as no more than the designer's gift: a record with a line that
    /// does not read is dropped whole, the lines before it too, and an item that is no part of the gift is dropped with
    /// the balance it was to find, so the next item is judged by its own. "{now}" stands for the coins' balance at that
    /// start, "{other}" for another; the launch after it gives nothing more.
    /// </summary>
    [Theory]
    [InlineData("\n0,1000000000,currency_coins\nnot an item", 0, "Facebook log-in reward: the record of a gift cut short does not read and is dropped")]
    [InlineData("{now}\n0,100,currency_coins\n0,100", 0, "Facebook log-in reward: the record of a gift cut short does not read and is dropped")]
    [InlineData("{other},{now}\n0,1,vel_noads\n0,100,currency_coins", 100, "are dropped, the first: 0,1,vel_noads")]
    [InlineData("{now},{other}\n0,1,vel_noads\n0,100,currency_coins", 0, "are dropped, the first: 0,1,vel_noads")]
    public void A_start_reads_a_record_of_the_log_in_gift_as_no_more_than_the_designers_gift(string record, int paid, string logged)
    {
        using var game = BootedGame.Relaunchable();
        game.World.StepSeconds(1f);
        int coins = Balance(game);
        Prefs.SetString(Record, record.Replace("{now}", Text(coins), StringComparison.Ordinal).Replace("{other}", Text(coins + 7), StringComparison.Ordinal));
        Prefs.Save();

        Relaunch(game);
        Assert.Equal(coins + paid, Balance(game));
        Assert.False(Prefs.HasKey(Record));
        Assert.True(game.World.Log.Entries.Any(e => e.Message.Contains(logged, StringComparison.Ordinal)), logged);
        Assert.Equal(0, game.Device.Inventory.GetBalance(ZorStore.REMOVE_ADVERTS_01_ITEM_ID));

        Relaunch(game);
        Assert.Equal(coins + paid, Balance(game));
    }

    /// <summary>
    /// A start comes to give a gift a record holds (the log-in gift's coins, which the inventory had refused at an
    /// earlier start) while the preferences cannot be written (the disk is full): nothing is given then. Whether the app
    /// is then ended (simulated in this process) before they can be, or coins come from elsewhere (a purchase) before
    /// they are, the next start gives the gift, once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gift_whose_record_cannot_be_written_before_its_items_waits_and_a_later_start_gives_it_once(bool coinsMeanwhile)
    {
        using var game = BootedGame.Relaunchable();
        game.World.StepSeconds(1f);
        int coins = Balance(game);
        Prefs.SetString(Record, "\n0,100," + Coins);
        Prefs.Save();

        AtomicFile.FaultInjector = (path, _) =>
        {
            if (Path.GetFileName(path) == Engine.PreferenceStore.FileName) throw new IOException("No space left on device");
        };
        try
        {
            Relaunch(game);
            Assert.True(game.World.Log.Contains(LogType.Error, "Facebook log-in reward: the gift waits until the preferences can be saved; a later start gives it"));
            Assert.Equal(coins, Balance(game));
        }
        finally
        {
            AtomicFile.FaultInjector = null;
        }

        int bought = coinsMeanwhile ? 7 : 0;
        if (coinsMeanwhile)
        {
            game.Device.Inventory.Give(Coins, bought);
            // Away from the app a minute: the preferences are written now.
            game.LeaveAndComeBack(TimeSpan.FromMinutes(1));
            game.World.StepSeconds(1f);
            Relaunch(game);
        }
        else
        {
            game.CrashAndRelaunch();
            game.World.StepSeconds(1f);
        }
        Assert.Equal(coins + bought + 100, Balance(game));
        Relaunch(game);
        Assert.Equal(coins + bought + 100, Balance(game));
        Assert.False(Prefs.HasKey(Record));
    }
}
