/*
 * Checks the run manager's states: restart, tutorial, death, game over, continue, revive and the
 * shift back to the origin. Most tests build a RunFixture, whose core objects write their calls to
 * f.Journal, bring the manager to a state with Restart or Enter, act, step the world, and compare
 * state, counters and call order. Enter leaves the journal empty, while after Restart a test
 * clears it before the part it measures. The allocation test wires up quiet subclasses instead,
 * which record nothing.
 */
using System.Numerics;
using Zorvane;
using static VelvetComet.cPrototypeGameManager;

namespace Game.Tests.Game.Run;

[Collection(EngineCollection.Name)]
public sealed class RunManagerTests
{
    /// <summary>
    /// The two bars differ only in the pause button, which goes away as soon as the ship dies.
    /// </summary>
    private const eTopBarFlags RunBar = eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY | eTopBarFlags.PAUSE;
    private const eTopBarFlags DeathBar = eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY;

    /// <summary>
    /// The two results change at different counts: the flag turns true at 4 completed runs, but the
    /// tutorial state ends only at 5, so a count of 4 gives both.
    /// </summary>
    [Theory]
    [InlineData(0, eState.FTUE, false)]
    [InlineData(3, eState.FTUE, false)]
    [InlineData(4, eState.FTUE, true)]
    [InlineData(5, eState.Gameplay, true)]
    public void Restart_gives_the_first_runs_a_tutorial_phase(int completedRuns, eState expected, bool tutorialCompleted)
    {
        using var f = new RunFixture(completedRuns);
        f.Run.Restart();

        Assert.Equal(expected, f.Run.GetState());
        Assert.Equal(expected == eState.Gameplay, f.Run.GetIsFtueModeComplete());
        Assert.Equal(tutorialCompleted, f.Run.m_bFTUECompleted);
        Assert.Equal(expected == eState.FTUE ? eCorridorSide.LEFT : eCorridorSide.NONE, f.Camera.m_eLastFtueSide);
        // Filters the journal to restarts because their order is the point here; other calls made
        // while entering the state are left out.
        Assert.Equal(["spawner.Restart", "corridor.Restart", "camera.Restart", "ship.Restart"], f.Journal.Where(e => e.EndsWith(".Restart", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_run_manager_puts_the_ship_on_the_floor_and_shows_the_saved_gems_on_counters_made_before_it()
    {
        Engine.UI.Text? counter = null;
        // The callback makes the counter before the run manager exists, so the manager has to push
        // the saved 25 to it when it is created.
        using var f = new RunFixture(gems: 25, beforeRun: () => counter = RunFixture.GemCounter(thisRun: false));

        Assert.Equal("25", counter!.text);
        Assert.Equal(eCorridorSide.DOWN, f.Ship.GetCurrentSide());
    }

    [Fact]
    public void Restart_clears_the_run_and_reloads_the_wallet_from_the_player_record()
    {
        using var f = new RunFixture(completedRuns: 9, gems: 30, highScore: 100);
        f.Run.Restart();
        // A score of 120 against a best of 100 makes the continue page appear after the death,
        // which gives Restart an open page to close.
        f.Run.SetScore(120);
        f.Run.AddCurrency(4);
        f.Run.m_iSideSwapsThisRun = 7;
        f.Run.TriggerBoostMode();
        f.Run.OnDeath();
        f.StepUntilDead();
        Assert.True(f.ContinueShowing);
        // Changes the record behind the manager's back. A total of 50 after Restart shows that the
        // wallet is read again and not carried over from this run.
        f.Player.m_iCurrency = 50;
        f.Run.m_bNewHighscoreThisRun = true;

        f.Run.Restart();

        Assert.False(f.ContinueShowing);
        Assert.Equal((0, 0, 0, 0, 0), (f.Run.GetScore(), f.Run.m_iDeathThisRun, f.Run.GetCurrencyCollectedThisRun(), f.Run.GetSideSwapsThisRun(), f.Run.m_iBoostModesThisRun));
        Assert.Equal(50, f.Run.GetTotalCurrency());
        // The run count is not cleared with the other counters; it grows with each Restart.
        Assert.Equal(2, f.Run.m_iRunCount);
        Assert.False(f.Run.m_bNewHighscoreThisRun);
        Assert.Equal(RunBar, f.TopBar.m_Flags);
        Assert.Equal(eState.Gameplay, f.Run.GetState());
    }

    /// <summary>
    /// Gives the calls of one frame for each state, with the ship far enough out for a shift to be
    /// due. Gameplay moves the spawner first and the ship after the corridor; the tutorial moves
    /// the ship before the corridor and leaves out the spawner's update. Its pointer update comes
    /// after the shift. The stopped states make no calls, so they do not shift either.
    /// </summary>
    public static TheoryData<eState, string[]> FrameOrders => new()
    {
        { eState.Intro, ["materials.DoUpdate", "corridor.DoUpdate", "ship.DoUpdate", "corridor.Warp -1500", "spawner.Warp -1500"] },
        { eState.Gameplay, ["materials.DoUpdate", "spawner.DoUpdate", "corridor.DoUpdate", "ship.DoUpdate", "camera.SetShouldRotate True", "camera.DoUpdate", "corridor.Warp -1500", "spawner.Warp -1500"] },
        { eState.FTUE, ["materials.DoUpdate", "ship.DoUpdate", "corridor.DoUpdate", "camera.SetShouldRotate False", "camera.DoUpdate", "corridor.Warp -1500", "spawner.Warp -1500", "camera.UpdateFTUEPointers"] },
        { eState.DeathDelay, [] },
        { eState.Dead, [] },
        { eState.Paused, [] },
    };

    [Theory]
    [MemberData(nameof(FrameOrders))]
    public void Each_run_state_advances_the_core_objects_in_its_fixed_order_with_the_origin_check_last(eState state, string[] expected)
    {
        using var f = new RunFixture();
        f.Enter(state);
        // 1500 is past the reset distance, so the shift shows up in the journal as a warp by
        // -1500.
        f.Ship.m_Position = new Vector3(0f, 0f, 1500f);

        f.World.Step();

        Assert.Equal(expected, f.Journal);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void The_run_runs_on_scaled_time_so_a_time_scale_of_0_freezes_it(float timeScale)
    {
        using var f = new RunFixture();
        f.Enter(eState.Gameplay);
        Time.timeScale = timeScale;
        f.World.Step();
        Assert.Equal(Engine.Testing.TestWorld.FrameTime * timeScale, f.Ship.LastDeltaTime, 6);

        f.Run.OnDeath();
        // The world steps 2.5 unscaled seconds. At a scale of 0.5 the run sees 1.25, still more
        // than the death delay of about one second; at 0 the delay does not count down at all.
        f.World.StepSeconds(2.5f);
        Assert.Equal(timeScale > 0f ? eState.Dead : eState.DeathDelay, f.Run.GetState());
    }

    /// <summary>
    /// The first run waits for the pointers and ignores the wall; later runs look at the wall and
    /// ignore the pointers. In the last row the pointers are done, yet the tutorial goes on because
    /// the ship is on the floor.
    /// </summary>
    [Theory]
    [InlineData(0, eCorridorSide.LEFT, false, eState.FTUE)]
    [InlineData(0, eCorridorSide.DOWN, true, eState.Gameplay)]
    [InlineData(2, eCorridorSide.LEFT, false, eState.Gameplay)]
    [InlineData(2, eCorridorSide.DOWN, true, eState.FTUE)]
    public void The_tutorial_ends_with_the_three_pointers_on_the_first_run_and_on_the_left_wall_afterwards(int completedRuns, eCorridorSide side, bool pointersDone, eState expected)
    {
        using var f = new RunFixture(completedRuns);
        f.Run.Restart();
        f.Ship.m_CurrentDirection = side;
        f.Camera.PointersDone = pointersDone;
        f.Journal.Clear();

        f.World.Step();

        Assert.Equal(expected, f.Run.GetState());
        Assert.Equal(completedRuns == 0, f.Journal.Contains("camera.UpdateFTUEPointers"));
        // The marker is hidden only when a later run's tutorial ends, on the frame that switches
        // to gameplay.
        Assert.Equal(completedRuns > 0 && expected == eState.Gameplay, f.Journal.Contains("camera.HideFtueMarker"));
    }

    [Fact]
    public void A_death_turns_into_game_over_after_the_delay()
    {
        using var f = new RunFixture(completedRuns: 7, gems: 5);
        f.Run.Restart();
        f.Run.AddCurrency(3);
        f.Run.SetScore(40);
        f.Journal.Clear();

        f.Run.OnDeath();
        Assert.Equal(eState.DeathDelay, f.Run.GetState());
        Assert.Equal(DeathBar, f.TopBar.m_Flags);
        Assert.Equal(["ship.OnDeath"], f.Journal);

        // 58 frames at 1/60 make about 0.97 seconds, just short of the delay; 3 more pass one
        // second. The gap leaves room for rounding of the added frame times.
        f.World.Step(58);
        Assert.Equal(eState.DeathDelay, f.Run.GetState());
        // The 3 gems of this run stay out of the player record until game over, when it goes from
        // 5 to 8.
        Assert.Equal(5, f.Player.m_iCurrency);

        f.World.Step(3);
        Assert.Equal(eState.Dead, f.Run.GetState());
        Assert.Equal(1, f.Run.m_iDeathThisRun);
        Assert.Equal(["ship.OnDeath", "corridor.Restart", "ship.OnGameover", "camera.OnGameover"], f.Journal);
        Assert.Equal(8, f.Player.m_iCurrency);
        // Game over changes the record in memory but does not raise the save data version.
        Assert.Equal(0, f.Saves.m_SaveDataVersion);
        Assert.Equal(("Results_Int", cGameManager.eState.LEVEL_COMPLETE), (f.Flow.m_AdsLocation, f.Flow.m_AdsFollowOnState));
    }

    [Theory]
    [InlineData(eState.Intro)]
    [InlineData(eState.FTUE)]
    [InlineData(eState.Paused)]
    [InlineData(eState.Dead)]
    public void Obstacle_contact_outside_gameplay_does_nothing(eState state)
    {
        using var f = new RunFixture();
        f.Enter(state);
        // An ignored contact must leave no trace: the state stays and the ship gets no OnDeath
        // call.
        f.Run.OnDeath();
        Assert.Equal(state, f.Run.GetState());
        Assert.Empty(f.Journal);
    }

    /// <summary>
    /// The limit is three quarters of the stored best: 75 of 100 is enough, 74 is not. A stored
    /// best of 0 gives no offer, even for a score of 500. Earlier deaths must be fewer than the
    /// retries, so with 2 retries one earlier death still passes and two do not.
    /// </summary>
    public static TheoryData<int, int, int, int, AdFrameworkManager.eVideoAvailability, bool> ContinueCases => new()
    {
        // retries per run, deaths before this one, score, stored best, what the continue page can offer, continue offered
        { 1, 0, 80, 100, AdFrameworkManager.eVideoAvailability.VIDEO, true },
        { 1, 0, 75, 100, AdFrameworkManager.eVideoAvailability.VIDEO, true },
        { 1, 0, 74, 100, AdFrameworkManager.eVideoAvailability.VIDEO, false },
        { 1, 0, 150, 100, AdFrameworkManager.eVideoAvailability.VIDEO, true },
        { 1, 1, 150, 100, AdFrameworkManager.eVideoAvailability.VIDEO, false },
        { 0, 0, 150, 100, AdFrameworkManager.eVideoAvailability.VIDEO, false },
        { 2, 1, 150, 100, AdFrameworkManager.eVideoAvailability.VIDEO, true },
        { 2, 2, 150, 100, AdFrameworkManager.eVideoAvailability.VIDEO, false },
        { 1, 0, 500, 0, AdFrameworkManager.eVideoAvailability.VIDEO, false },
        { 1, 0, 150, 100, AdFrameworkManager.eVideoAvailability.NONE, false },
    };

    [Theory]
    [MemberData(nameof(ContinueCases))]
    public void Game_over_offers_a_continue_only_with_retries_left_a_score_near_the_best_and_the_continue_pages_consent(
        int retries, int earlierDeaths, int score, int best, AdFrameworkManager.eVideoAvailability offer, bool offered)
    {
        using var f = new RunFixture(completedRuns: 6, highScore: best);
        f.Config.m_iRetriesPerRun = retries;
        f.Continue.m_ReviveVideoType = offer;
        f.Run.Restart();
        // Sets the earlier deaths directly instead of playing them through; the death below is
        // then counted on top.
        f.Run.m_iDeathThisRun = earlierDeaths;
        f.Run.SetScore(score);

        f.Run.OnDeath();
        f.StepUntilDead();

        Assert.Equal(eState.Dead, f.Run.GetState());
        Assert.Equal(offered, f.ContinueShowing);
        Assert.Equal(DeathBar, f.TopBar.m_Flags);
        // The state that follows the ads depends on the offer: LOADING while a continue is open,
        // LEVEL_COMPLETE when the run is over.
        Assert.Equal(offered ? cGameManager.eState.LOADING : cGameManager.eState.LEVEL_COMPLETE, f.Flow.m_AdsFollowOnState);
    }

    [Fact]
    public void A_revive_resumes_gameplay_with_the_score_kept_and_the_start_line_ahead_and_a_second_death_ends_the_run()
    {
        using var f = new RunFixture(completedRuns: 6, highScore: 100);
        f.Run.Restart();
        // 90 is above three quarters of the best of 100, so the first death offers a continue.
        f.Run.SetScore(90);
        f.Run.OnDeath();
        f.StepUntilDead();
        Assert.True(f.ContinueShowing);
        // 400 is well below the reset distance, so the warp by -400 below comes from entering
        // gameplay and not from the distance check.
        f.Ship.m_Position = new Vector3(0f, 0f, 400f);
        f.Journal.Clear();

        f.Run.OnResurrect();

        Assert.Equal(eState.Gameplay, f.Run.GetState());
        Assert.False(f.ContinueShowing);
        Assert.Equal(RunBar, f.TopBar.m_Flags);
        // The old obstacles are cleared and the spawner is told of the revive before the corridor
        // and spawner are shifted.
        Assert.Equal(["ship.Resurrect", "spawner.KillAllObstacles", "spawner.OnResurrect", "corridor.Warp -400", "spawner.Warp -400"], f.Journal);
        Assert.Equal(90, f.Run.GetScore());
        Assert.True(f.Startline.sceneObject.activeSelf);
        // The ship is back at the origin, so the start line stands 50 ahead of it.
        Assert.Equal(new Vector3(0f, 0f, 50f), f.Startline.transform.position);

        f.Run.OnDeath();
        f.StepUntilDead();
        Assert.Equal(2, f.Run.m_iDeathThisRun);
        Assert.False(f.ContinueShowing);
        Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, f.Flow.m_AdsFollowOnState);
    }

    /// <summary>
    /// The comparison is strict: a ship at exactly 1000 stays where it is, and 1000.5 shifts.
    /// </summary>
    [Theory]
    [InlineData(1000f, false)]
    [InlineData(1000.5f, true)]
    public void Past_the_reset_distance_the_world_shifts_back_to_the_origin_keeping_relative_positions(float shipZ, bool shifted)
    {
        using var f = new RunFixture();
        f.Enter(eState.Gameplay);
        f.Ship.m_Position = new Vector3(1f, -2f, shipZ);
        f.Camera.transform.position = new Vector3(0f, 3f, shipZ - 10f);
        f.Startline.sceneObject.SetActive(true);

        f.World.Step();

        // A shift takes the ship's Z to 0 and the camera, 10 behind, to -10, so the distance
        // between them stays the same. X and Y are not touched.
        float z = shifted ? 0f : shipZ;
        Assert.Equal(new Vector3(1f, -2f, z), f.Ship.m_Position);
        Assert.Equal(new Vector3(0f, 3f, z - 10f), f.Camera.transform.position);
        Assert.Equal(shifted, f.Journal.Contains("corridor.Warp -" + shipZ.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(shifted, f.Journal.Contains("spawner.Warp -" + shipZ.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The start line is switched off by the shift.
        Assert.Equal(!shifted, f.Startline.sceneObject.activeSelf);
        // The transform must follow the stored position within the same frame, or other objects
        // would read the place from before the shift.
        if (shifted) Assert.Equal(f.Ship.m_Position, f.Ship.transform.localPosition);
    }

    [Theory]
    [InlineData(eState.Dead, eState.Gameplay, true)]
    [InlineData(eState.Paused, eState.Gameplay, false)]
    [InlineData(eState.Gameplay, eState.Intro, false)]
    public void Entering_gameplay_or_the_intro_shifts_to_the_origin_and_only_a_fresh_gameplay_places_the_start_line(eState from, eState to, bool startline)
    {
        using var f = new RunFixture();
        f.Enter(eState.Gameplay);
        f.Enter(from);
        f.Ship.m_Position = new Vector3(0f, 0f, 300f);
        f.Ship.m_CurrentDirection = eCorridorSide.UP;
        f.Camera.transform.position = new Vector3(0f, 0f, 290f);
        f.Startline.sceneObject.SetActive(false);
        var model = f.Ship.m_ShipHolder!.sceneObject;
        // Hidden by hand first, so a model that is active afterwards was switched on by entering
        // the intro.
        model.SetActive(false);

        f.Run.SetState(to);

        Assert.Equal(0f, f.Ship.m_Position.Z);
        Assert.Equal(-10f, f.Camera.transform.position.Z);
        // Coming from Dead places the start line, while resuming from Paused does not, although
        // both enter gameplay.
        Assert.Equal(startline, f.Startline.sceneObject.activeSelf);
        Assert.Equal(to == eState.Intro ? eCorridorSide.DOWN : eCorridorSide.UP, f.Ship.GetCurrentSide());
        // The title shows the ship's model again.
        Assert.Equal(to == eState.Intro, model.activeSelf);
    }

    [Fact]
    public void Setting_the_current_state_again_only_warns()
    {
        using var f = new RunFixture();
        f.Enter(eState.Gameplay);
        // Hidden by hand, so that a second entry into gameplay would show up as a start line or as
        // calls in the journal.
        f.Startline.sceneObject.SetActive(false);
        f.Run.SetState(eState.Gameplay);
        Assert.True(f.World.Log.Contains(LogType.Warning, "Trying to set to the same state: Gameplay"));
        Assert.False(f.Startline.sceneObject.activeSelf);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void Developer_keys_work_only_in_a_debug_build_and_restart_the_run_set_a_small_best_and_freeze_the_world_once()
    {
        using var f = new RunFixture(completedRuns: 9);
        f.Run.Restart();
        // A release build ignores them.
        f.PressKey(KeyCode.R);
        f.PressKey(KeyCode.O);
        f.PressKey(KeyCode.T);
        // The run count of 1 comes from the Restart above; the three keys have added nothing to
        // it.
        Assert.Equal((1, 0, 0, 1f), (f.Run.m_iRunCount, f.Player.m_HighScore, f.Saves.m_SaveDataVersion, Time.timeScale));

        f.World.World.Application.isDebugBuild = true;

        f.PressKey(KeyCode.R);
        Assert.Equal(2, f.Run.m_iRunCount);

        f.PressKey(KeyCode.O);
        // The O key overwrites both the best and the daily best with 20 and raises the save
        // version.
        Assert.Equal((20, 20), (f.Player.m_HighScore, f.Player.m_DailyHighscore));
        Assert.Equal(1, f.Saves.m_SaveDataVersion);

        f.Journal.Clear();
        f.PressKey(KeyCode.T);
        Assert.Equal(0f, Time.timeScale);
        // Only the first five entries are compared, so calls that follow the freeze in the same
        // frame do not matter.
        Assert.Equal(["ship.Restart", "corridor.Restart", "spawner.KillAllObstacles", "spawner.SpawnDebugRenderingObstacles", "camera.Restart"], f.Journal.Take(5));
        f.Journal.Clear();
        f.PressKey(KeyCode.T);
        // A second press must not set the scene up again, and the missing camera restart shows
        // that.
        Assert.DoesNotContain("camera.Restart", f.Journal);
    }

    [Theory]
    [InlineData(eState.Dead, true)]
    [InlineData(eState.Gameplay, false)]
    [InlineData(eState.DeathDelay, false)]
    public void The_game_over_label_shows_exactly_while_the_run_is_dead(eState state, bool shown)
    {
        using var f = new RunFixture();
        var label = new SceneObject("GameOver");
        var ui = label.AddComponent<cGameoverUI>();
        ui.m_Text = label.AddComponent<Label>();
        f.Enter(state);
        // One frame has to run after the state change, because the label is read only after the
        // world has stepped.
        f.World.Step();
        Assert.Equal(shown, ui.m_Text.enabled);
    }

    /// <summary>Flies the ship forward fast enough to pass the reset distance every few hundred frames.</summary>
    private sealed class Mover : Behaviour
    {
        public cPlayer? Ship;
        /// <summary>
        /// At 600 a second a 1/60 frame adds 10, so the ship passes the reset distance of 1000
        /// about every hundred frames.
        /// </summary>
        protected override void Update() => Ship!.m_Position.Z += 600f * Time.deltaTime;
    }

    [Fact]
    public void A_run_frame_allocates_nothing_in_steady_state_origin_shifts_included()
    {
        using var world = new Engine.Testing.TestWorld();
        var saves = new SceneObject("Saves");
        saves.AddComponent<Zorvane.SaveData.cSaveDataComponent_Player>();
        saves.AddComponent<Zorvane.SaveData.cSaveDataComponent_Stats>();
        // With 9 completed runs the tutorial is skipped, so Restart goes straight to gameplay.
        Main.SaveDataStats!.m_nNumberOfCompletedRuns = 9;
        var run = new SceneObject("Run").AddComponent<cPrototypeGameManager>();
        run.m_TrippyManager = new SceneObject("Materials").AddComponent<cEnvironmentMaterialManager>();
        run.m_ObstacleSpawner = new SceneObject("Spawner").AddComponent<QuietSpawner>();
        run.m_LevelSpawner = new SceneObject("Corridor").AddComponent<QuietCorridor>();
        run.m_CameraManager = new SceneObject("Camera").AddComponent<QuietCamera>();
        run.m_Player = new SceneObject("Ship").AddComponent<QuietShip>();
        run.m_StartlineMilestone = new SceneObject("Startline").AddComponent<cMilestone>();
        run.m_Configuration = new cGameplayConfiguration();
        new SceneObject("Mover").AddComponent<Mover>().Ship = run.m_Player;
        world.Step();
        run.Restart();
        // 120 frames are enough for one shift, so the costs of a first shift fall before the
        // measurement.
        world.Step(120);

        // The 1000 measured frames hold about ten shifts, so shifting must not allocate either.
        long allocated = Engine.Testing.Allocations.Least(() => world.Step(1000));

        Assert.Equal(0, allocated);
        Assert.Equal(eState.Gameplay, run.GetState());
        // Without shifts the ship would be past 10000 by now, so this range shows that they took
        // place.
        Assert.InRange(run.m_Player.m_Position.Z, 0f, 1000f);
    }

    /// <summary>Core objects that do nothing, so the run manager's own frame work is what is measured.</summary>
    private sealed class QuietSpawner : cObstacleSpawner
    {
        public override void Restart() { }
        public override void DoUpdate(float fDeltaTime) { }
        public override void DoWarpFromFarDistances(System.Numerics.Vector3 warpDisplacement) { }
        public override void KillAllObstacles() { }
    }

    private sealed class QuietCorridor : cLevelSpawner
    {
        public override void Restart() { }
        public override void DoUpdate(float fDeltaTime) { }
        public override void DoWarpFromFarDistances(System.Numerics.Vector3 warpDisplacement) { }
    }

    /// <summary>A ship that only keeps its stored position; the mover flies it.</summary>
    private sealed class QuietShip : cPlayer
    {
        public override void Restart() { }
        /// <summary>
        /// Copies the stored position to the transform each frame, so the transform follows both
        /// the mover and the shifts.
        /// </summary>
        public override void DoUpdate(float fDeltaTime) => transform.position = m_Position;
        public override void Resurrect() { }
        public override void OnDeath() { }
        public override void OnGameover() { }
        public override void ClearTrailsOnTheGo() { }

        public override void SetCurentSideInstantly(eCorridorSide side)
        {
            // Setting the side also takes the stored Z back to 0, while X and Y keep their values.
            m_CurrentDirection = side;
            m_Position.Z = 0f;
        }
    }

    /// <summary>
    /// Silences the quality check and the skybox cycling as well as the restart and frame update,
    /// so their work does not count towards the measured allocation.
    /// </summary>
    private sealed class QuietCamera : cCameraManager
    {
        public override void Restart() { }
        public override void DoUpdate(float fDeltaTime) { }
        public override void CheckQualityCameraShouldBeEnabled() { }
        public override void RestartSkyBoxCycling() { }
    }
}
