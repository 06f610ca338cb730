/*
 * Checks how gem gains and spends move three figures: the wallet, the gems of this run and the
 * saved record. Each test drives a fresh RunFixture and reads the wallet from the run, the record
 * from the player data and the saves from a version number. The table test applies one operation
 * by name; the other follows a reward across a restart, which sets the wallet back to the record.
 */
namespace Game.Tests.Game.Run;

[Collection(EngineCollection.Name)]
public sealed class WalletTests
{
    /// <summary>
    /// Spending 50 of 10 gems stops at 0 and still saves once, and spending leaves the gems of this
    /// run alone.
    /// </summary>
    public static TheoryData<string, int, int, int, int> Operations => new()
    {
        // operation on a wallet of 10 saved gems, then wallet, gems of this run, the record's gem count, saves
        { "add 5", 15, 5, 10, 0 },
        { "add-store 5", 15, 5, 15, 0 },
        { "add-save 5", 15, 5, 15, 1 },
        { "spend-store 3", 7, 0, 7, 0 },
        { "spend-save 3", 7, 0, 7, 1 },
        { "spend-save 50", 0, 0, 0, 1 },
        { "debug 0", 1010, 1000, 1010, 1 },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void The_wallet_mirrors_the_saved_gems_and_only_the_storing_operations_touch_the_record(string operation, int wallet, int runGems, int record, int saves)
    {
        using var f = new RunFixture(gems: 10, audio: true);
        Assert.Equal(10, f.Run.GetTotalCurrency());

        Apply(f.Run, operation);

        Assert.Equal((wallet, runGems, record, saves), (f.Run.GetTotalCurrency(), f.Run.GetCurrencyCollectedThisRun(), f.Player.m_iCurrency, f.Saves.m_SaveDataVersion));
        Assert.Equal(wallet, f.Run.GetCurrentPickupCount());
        // Gained or spent, the gems sound once.
        Assert.Equal(["CURRENCY_COLLECT"], f.PlayingSounds());
    }

    [Theory]
    [InlineData(false, 14)]
    [InlineData(true, 18)]
    public void A_double_gems_reward_after_game_over_survives_the_next_run_only_through_the_storing_credit(bool stored, int walletAfterRestart)
    {
        using var f = new RunFixture(completedRuns: 6, gems: 10);
        f.Run.Restart();
        f.Run.AddCurrency(4);
        f.Run.OnDeath();
        f.StepUntilDead();
        // Game over has already put the run's 4 gems in the record, 10 + 4, without raising the
        // save version.
        Assert.Equal(14, f.Player.m_iCurrency);

        // The reward equals the run's own 4 gems, so crediting it doubles them to 8 and brings the
        // wallet to 18.
        int reward = f.Run.GetCurrencyCollectedThisRun();
        if (stored) f.Run.AddCurrencyAndAddToSaveData(reward, true);
        else f.Run.AddCurrency(reward);
        Assert.Equal((18, 8), (f.Run.GetTotalCurrency(), f.Run.GetCurrencyCollectedThisRun()));

        f.Run.Restart();

        // The plain credit never reached the record, so the restart drops it and 14 remain.
        Assert.Equal(walletAfterRestart, f.Run.GetTotalCurrency());
        Assert.Equal(stored ? 1 : 0, f.Saves.m_SaveDataVersion);
    }

    private static void Apply(cPrototypeGameManager run, string operation)
    {
        var parts = operation.Split(' ');
        // Parsed before the switch, so every entry needs a number, even "debug", which ignores it
        // and adds 1000.
        int value = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        switch (parts[0])
        {
            case "add": run.AddCurrency(value); break;
            case "add-store": run.AddCurrencyAndAddToSaveData(value, false); break;
            case "add-save": run.AddCurrencyAndAddToSaveData(value, true); break;
            case "spend-store": run.SpendCurrency(value, false); break;
            case "spend-save": run.SpendCurrency(value, true); break;
            case "debug": run.AddCurrencyDebug(); break;
        }
    }
}
