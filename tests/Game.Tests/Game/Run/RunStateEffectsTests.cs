using static VelvetComet.cPrototypeGameManager;

namespace Game.Tests.Game.Run;

/// <summary>
/// What each change of the run state leaves behind: the top bar's controls, the challenge run flag, the sounds playing
/// and the gem counters.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RunStateEffectsTests
{
    private const eTopBarFlags RunBar = eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY | eTopBarFlags.PAUSE;
    private const eTopBarFlags DeathBar = eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY;

    /// <summary>What the app flow shows before the change; a change that leaves the bar alone leaves this.</summary>
    private const eTopBarFlags Before = eTopBarFlags.NO_ADS | eTopBarFlags.FREE_CURRENCY_VIDEO;

    /// <summary>The saved gems; before each change 3 more are added to the wallet only, as an unsaved reward is.</summary>
    private const int SavedGems = 40;

    public static TheoryData<string, eState, string, eState, eTopBarFlags, bool, string, string> Changes => new()
    {
        // run so far, state before, change, state after, top bar after, challenge run flag cleared, sounds it starts
        // (and, marked "-", stops), what the total and the this-run gem counters show after
        { "started", eState.Intro, "restart", eState.Gameplay, RunBar, true, "ENGINE RUN_START", "40 0" },
        { "tutorial", eState.Intro, "restart", eState.FTUE, RunBar, true, "RUN_START", "40 0" },
        { "started", eState.Gameplay, "obstacle contact", eState.DeathDelay, DeathBar, false, "DEATH", "43 3" },
        { "started", eState.DeathDelay, "game over", eState.Dead, DeathBar, false, "-ENGINE", "43 3" },
        { "started", eState.Dead, "revive", eState.Gameplay, RunBar, false, "ENGINE REVIVE", "43 3" },
        { "started", eState.Dead, "restart", eState.Gameplay, RunBar, true, "ENGINE RUN_START", "40 0" },
        { "started", eState.Gameplay, "pause", eState.Paused, Before, false, "-ENGINE", "43 3" },
        // The pause stopped the engine loop; resuming starts it again, one loop and no more.
        { "started", eState.Paused, "resume", eState.Gameplay, RunBar, false, "ENGINE", "43 3" },
        { "tutorial", eState.Paused, "resume", eState.FTUE, RunBar, false, "", "43 3" },
        { "started", eState.Paused, "quit to the title", eState.Intro, Before, false, "", "43 3" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_run_state_change_sets_the_top_bar_clears_the_challenge_run_flag_plays_its_sounds_and_shows_the_gems_as_its_entry_says(
        string run, eState from, string change, eState to, eTopBarFlags bar, bool cleared, string sounds, string gems)
    {
        using var f = new RunFixture(completedRuns: run == "tutorial" ? 2 : 9, gems: SavedGems, highScore: 100, audio: true);
        var total = RunFixture.GemCounter(thisRun: false);
        var thisRun = RunFixture.GemCounter(thisRun: true);
        Reach(f, from);
        Assert.Equal(from, f.Run.GetState());
        f.Run.AddCurrency(3);
        Assert.Equal(SavedGems + 3 + " 3", total.text + " " + thisRun.text);
        f.TopBar.Setup(Before);
        var challenges = Main.ChallengeManager!;
        challenges.m_bDontSaveTemporaryRunStatsThisTime = true;
        var before = f.PlayingSounds();

        switch (change)
        {
            case "restart": f.Run.Restart(); break;
            case "obstacle contact": f.Run.OnDeath(); break;
            case "revive": f.Run.OnResurrect(); break;
            // What the death delay ends in, called at once so that no sound runs out meanwhile.
            case "game over": f.Run.GameoverInternal(); break;
            case "pause": f.Run.SetState(eState.Paused); break;
            case "resume": f.Run.SetState(f.Run.GetIsFtueModeComplete() ? eState.Gameplay : eState.FTUE); break;
            default: f.Run.SetState(eState.Intro); break;
        }

        Assert.Equal(to, f.Run.GetState());
        Assert.Equal(bar, f.TopBar.m_Flags);
        Assert.Equal(!cleared, challenges.m_bDontSaveTemporaryRunStatsThisTime);
        Assert.Equal(to is eState.Gameplay or eState.FTUE, f.Run.GetIsInputEnabled());
        // Every sound that played before still plays unless the change stops it; the change adds its own.
        var after = f.PlayingSounds();
        foreach (var sound in before)
        {
            if (!after.Remove(sound)) after.Add("-" + sound);
        }
        Assert.Equal(sounds, string.Join(" ", after));
        // The counters show the wallet as it is now, without waiting for the next gem.
        Assert.Equal(gems, total.text + " " + thisRun.text);
        Assert.Equal(gems, f.Run.GetTotalCurrency() + " " + f.Run.GetCurrencyCollectedThisRun());
    }

    /// <summary>From the intro, through the moves a player makes.</summary>
    private static void Reach(RunFixture f, eState state)
    {
        if (state == eState.Intro) return;
        f.Run.Restart();
        if (state == eState.Paused)
        {
            f.Run.SetState(eState.Paused);
        }
        else if (state == eState.DeathDelay)
        {
            f.Run.SetScore(150);
            f.Run.OnDeath();
        }
        else if (state == eState.Dead)
        {
            f.Run.SetScore(150);
            f.Run.OnDeath();
            f.StepUntilDead();
            Assert.True(f.ContinueShowing);
        }
    }

    [Fact]
    public void Boost_mode_pulls_the_camera_back_when_it_starts_and_lets_it_go_before_the_spawner_ends_it()
    {
        using var f = new RunFixture(completedRuns: 9);
        f.Run.Restart();
        f.Journal.Clear();

        f.Run.TriggerBoostMode();
        f.Run.EndBoostMode();
        f.Run.TriggerBoostMode();

        Assert.Equal(["spawner.StartBoostMode", "camera.StartBoostMode", "camera.StopBoostMode", "spawner.EndBoostMode",
            "spawner.StartBoostMode", "camera.StartBoostMode"], f.Journal);
        Assert.Equal(2, f.Run.m_iBoostModesThisRun);
    }
}
