using Device.Ads;

namespace Game.Tests.Core.SaveData;

/// <summary>
/// Saves of the booted game that come while an earlier save pass is still on its way to the disk: a one-file save of
/// the player record, and a whole save while the earlier pass is putting its files in place. Nothing either saved is
/// lost, and the player and statistics records agree after a relaunch (the process's death before it simulated, see
/// <see cref="BootedGame.CrashAndRelaunch"/>).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class OverlappingSaveTests
{
    private static string Path(BootedGame game, string key) => SaveScene.PathOf(game.World, key);

    /// <summary>What the player and statistics records count of the same runs: the completed runs and the gems.</summary>
    private static (int Runs, int Gems) Totals() => (Main.SaveDataStats!.GetNumberOfCompletedRuns(), Main.SaveDataPlayer!.m_iCurrency);

    private static int SavesCounted => Main.SaveDataManager!.GetSaveDataVersion();

    /// <summary>A run's end as the two records see it: one more completed run and its gems, then a whole save.</summary>
    private static void FinishARun(int gems)
    {
        Main.SaveDataStats!.IncreaseNumberOfCompletedRuns();
        Main.PrototypeGameManager!.AddCurrencyAndAddToSaveData(gems, true);
    }

    [Fact]
    public void Offer_wall_gems_saved_while_a_whole_save_waits_are_kept_with_it()
    {
        using var game = BootedGame.Relaunchable();
        game.Ads.Location("ingame", AdKind.OfferWall).OfferWallGems = 40;
        var before = Totals();
        Assert.True(Main.AdFrameworkManager!.ShowOfferWall("ingame"));
        game.World.Step(10);

        // The player leaves the offer wall just as the game saves; its gems arrive while that save waits to land.
        game.Ads.EndAdvert();
        FinishARun(5);
        bool waiting = false;
        for (int i = 0; i < 10 && Main.SaveDataPlayer!.GetOfferWallGemCount() == 0; i++)
        {
            waiting = Main.SaveDataManager!.PendingSaveFiles > 0;
            game.World.Step();
        }
        Assert.Equal(40, Main.SaveDataPlayer!.GetOfferWallGemCount());
        Assert.True(waiting, "the whole save had landed before the gems arrived");
        game.SettleSaves();

        game.CrashAndRelaunch();
        Assert.Equal(40, Main.SaveDataPlayer!.GetOfferWallGemCount());
        Assert.Equal((before.Runs + 1, before.Gems + 5), Totals());
    }

    [Theory]
    // killed (simulated) before the second save is recorded → the runs and gems the relaunch finds, beyond those of the start
    [InlineData(false, 2, 20)]
    [InlineData(true, 1, 10)]
    public void A_whole_save_while_the_last_one_puts_its_files_in_place_leaves_records_that_agree(bool killed, int runs, int gems)
    {
        using var game = BootedGame.Relaunchable();
        Assert.True(Main.SaveDataManager!.SaveGame());
        game.SettleSaves();
        var start = Totals();
        int saves = SavesCounted;
        byte[] player = File.ReadAllBytes(Path(game, "player")), stats = File.ReadAllBytes(Path(game, "stats"));
        var record = System.IO.Path.Combine(game.World.DataFolder, "zvsvg01.commit");

        FinishARun(10);
        // Step until the pass is recorded and has put one of the two records in place, not the other.
        bool Changed(string key, byte[] old) => !File.ReadAllBytes(Path(game, key)).AsSpan().SequenceEqual(old);
        for (int i = 0; i < 16 && !(File.Exists(record) && Changed("player", player) != Changed("stats", stats)); i++) game.World.Step();
        Assert.True(File.Exists(record) && Changed("player", player) != Changed("stats", stats), "no moment with one record in place");

        FinishARun(10);
        if (!killed) game.SettleSaves();
        Assert.DoesNotContain(game.World.Log.Entries, e => e.Type is LogType.Exception or LogType.Error);
        game.CrashAndRelaunch();

        Assert.Equal((start.Runs + runs, start.Gems + gems), Totals());
        // The save counter of the preferences lands with the records.
        Assert.Equal(saves + runs, SavesCounted);
        Assert.Empty(Directory.GetFiles(game.World.DataFolder, "*.tmp"));
    }
}
