/*
 * Collects free gifts in a booted game and compares the wait the gift manager reports with the
 * interval index held in the save record. One test walks the interval table to its end with a
 * relaunch midway, the other awards a gift directly and checks what a relaunch keeps. Saves are
 * settled before each relaunch, so that the next launch finds them.
 */
using Zorvane.Store;

namespace Game.Tests.Meta.FreeGift;

/// <summary>The booted game's free-gift waits as collections follow one another, and the gift given straight away.</summary>
[Collection(EngineCollection.Name)]
public sealed class FreeGiftWaitTests
{
    private static int StoredStep
    {
        get
        {
            Main.SaveDataPlayer!.GetLastFreeGiftData(out _, out _, out int index);
            return index;
        }
    }

    [Fact]
    public void Each_collection_waits_the_next_interval_of_the_table_and_the_last_one_from_then_on_across_a_relaunch()
    {
        using var game = BootedGame.Relaunchable();
        var gifts = BootedGame.Gifts;
        Assert.True(gifts.IsFreeGiftReady());
        Assert.Equal(-1, StoredStep);

        (int Wait, int Step)[] collections = [(600, 0), (3600, 1), (10800, 2), (21600, 3), (21600, 3), (21600, 3)];
        // The index goes from -1 to 0 on the first collection and stops at 3, so the fourth, fifth
        // and sixth gifts each wait 21600 s.
        for (int i = 0; i < collections.Length; i++)
        {
            BootedGame.Gifts.CollectedFreeGift();
            Assert.Equal(collections[i], (BootedGame.Gifts.GetTimeTillNextFreeGift(false), StoredStep));
            Assert.False(BootedGame.Gifts.IsFreeGiftReady());
            if (i == 2)
            {
                game.SettleSaves();
                game.KillAndRelaunch();
                Assert.Equal(collections[i], (BootedGame.Gifts.GetTimeTillNextFreeGift(true), StoredStep));
            }
        }
        Assert.Equal(collections.Length, BootedGame.Player.GiftsReceived);

        // The wait runs out on the wall clock: a return after it finds the gift ready.
        game.World.World.SetApplicationPaused(true);
        // One second more than the last wait of 21600 s, passed while the app is paused.
        game.World.Clock.Advance(TimeSpan.FromSeconds(21601));
        game.World.World.SetApplicationPaused(false);
        Assert.True(BootedGame.Gifts.IsFreeGiftReady());
    }

    [Fact]
    public void A_gift_given_straight_away_reaches_the_balance_and_counts_as_collected_after_a_relaunch()
    {
        using var game = BootedGame.Relaunchable();
        game.World.Step(3);
        int coins = Main.ZorStoreManager!.GetItemBalance(ZorStore.COINS_CURRENCY_ITEM_ID);

        BootedGame.Gifts.GetAndAwardFreeGift(out string item, out int amount, true);
        // Read before the game steps again, so the countdown still holds its full 600 s.
        int wait = BootedGame.Gifts.GetTimeTillNextFreeGift(false);
        game.World.Step(3);
        Assert.Equal(ZorStore.COINS_CURRENCY_ITEM_ID, item);
        Assert.True(amount >= 15);
        Assert.Equal((coins + amount, 1, 600), (Main.ZorStoreManager.GetItemBalance(item), BootedGame.Player.GiftsReceived, wait));

        game.SettleSaves();
        game.KillAndRelaunch();
        // Index 0 instead of -1 shows that the award itself recorded the collection.
        Assert.Equal((coins + amount, 1, 0), (Main.ZorStoreManager!.GetItemBalance(item), BootedGame.Player.GiftsReceived, StoredStep));
    }
}
