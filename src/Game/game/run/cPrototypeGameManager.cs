using System.Globalization;
using System.Numerics;
using Zorvane;
using Zorvane.SaveData;

namespace VelvetComet;

/// <summary>
/// The run: its state machine, the per-frame order of the run's core objects, score, gem wallet and the run's tallies,
/// the floating origin, the death delay and game over with its continue decision, the revive and the tutorial phase of
/// the first runs. The core objects have no frame callbacks of their own; this component advances them on game time.
/// </summary>
public class cPrototypeGameManager : Behaviour, IRequiresCollaborators
{
    // The run's core objects, designer-set below and all required: the run advances them every frame.
    private cEnvironmentMaterialManager Materials => m_TrippyManager!;
    private cObstacleSpawner Spawner => m_ObstacleSpawner!;
    private cLevelSpawner Corridor => m_LevelSpawner!;
    /// <summary>The camera rig; it also switches the quality camera at each restart.</summary>
    private cCameraManager Rig => m_CameraManager!;
    private cPlayer Ship => m_Player!;
    private cGameplayConfiguration Config => m_Configuration!;

    // Collaborators reached through the service locator, all optional: the run plays without them.
    /// <summary>The continue page.</summary>
    private static cUIManager? UIManager => Main.UIManager;
    /// <summary>The app flow, told to go on to the results after game over.</summary>
    private static cGameManager? GameManager => Main.GameManager;
    /// <summary>The challenges' per-run flag.</summary>
    private static cChallengeManager? ChallengeManager => Main.ChallengeManager;
    /// <summary>Run sounds and the engine loop.</summary>
    private static cAudioManager? AudioManager => Main.AudioManager;
    /// <summary>The tutorial, death, revive and boost events.</summary>
    private static cAnalyticsManager? AnalyticsManager => Main.AnalyticsManager;
    /// <summary>Saves the wallet when asked.</summary>
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;

    /// <summary>The player record, or null while there is none (it is fetched at each use: loading replaces it).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? PlayerRecord => Main.SaveDataComponentPlayer is null ? null : Main.SaveDataPlayer;

    /// <summary>Completed runs of the statistics record; without a record the game behaves as on a first launch.</summary>
    private static int CompletedRuns => Main.SaveDataComponentStats is null ? 0 : Main.SaveDataStats?.GetNumberOfCompletedRuns() ?? 0;

    // The top bar and the continue page of the ui folder, one action each.
    private static void SetupTopBar(eTopBarFlags flags) => Main.TopBar?.Setup(flags);
    /// <summary>The continue page's consent: a video, or a price the player can pay; false without the page.</summary>
    private static bool PrepareContinueScreen() => Main.ContinueScreen is { } continueScreen && continueScreen.PrepareForContinue();

    /// <summary>The run cannot advance without any of its core objects.</summary>
    public void CollectMissingCollaborators(List<string> missing)
    {
        CollaboratorCheck.Require(missing, m_TrippyManager, nameof(m_TrippyManager));
        CollaboratorCheck.Require(missing, m_ObstacleSpawner, nameof(m_ObstacleSpawner));
        CollaboratorCheck.Require(missing, m_LevelSpawner, nameof(m_LevelSpawner));
        CollaboratorCheck.Require(missing, m_CameraManager, nameof(m_CameraManager));
        CollaboratorCheck.Require(missing, m_Player, nameof(m_Player));
        CollaboratorCheck.Require(missing, m_Configuration, nameof(m_Configuration));
    }

    /// <summary>The run state.</summary>
    public enum eState
    {
        Intro = 0,
        Gameplay = 1,
        Dead = 2,
        Paused = 3,
        DeathDelay = 4,
        FTUE = 5,
    }

    /// <summary>The top bar while a run is played: score, best score, gems and the pause button.</summary>
    private const eTopBarFlags k_RunTopBar = eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY | eTopBarFlags.PAUSE;

    /// <summary>The top bar once the ship has died: no pause button.</summary>
    private const eTopBarFlags k_DeathTopBar = eTopBarFlags.SCORE | eTopBarFlags.BEST_SCORE | eTopBarFlags.CURRENCY;

    /// <summary>The first runs of a player's life are reported with their own tutorial events.</summary>
    private const int k_FTUEEventRuns = 5;

    public cEnvironmentMaterialManager? m_TrippyManager;
    public cObstacleSpawner? m_ObstacleSpawner;
    public cLevelSpawner? m_LevelSpawner;
    public cCameraManager? m_CameraManager;
    public cPlayer? m_Player;
    public cGameplayConfiguration? m_Configuration;
    public eState m_eState = eState.Intro;
    /// <summary>The run's score; the ship writes it each frame.</summary>
    public int m_iCurrentScore;
    /// <summary>The gem wallet, a mirror of the player record's gem count.</summary>
    public int m_iCurrencyCollectedCount;
    /// <summary>Gems added since the last restart.</summary>
    public int m_iCurrencyThisRun;
    /// <summary>Deaths in this run, revives included.</summary>
    public int m_iDeathThisRun;
    /// <summary>Taps on a wall while no wall change was under way; the ship increments it.</summary>
    public int m_iSideSwapsThisRun;
    public int m_iBoostModesThisRun;
    /// <summary>False while the run is in its tutorial phase.</summary>
    public bool m_bCompleteFTUEThisRun;
    /// <summary>Runs started since the app started.</summary>
    public int m_iRunCount;
    /// <summary>Game time since the last run-state change.</summary>
    public float m_fTimeInState;
    public bool m_bDebugRenderModeActive;
    /// <summary>The start-line marker.</summary>
    public cMilestone? m_StartlineMilestone;
    /// <summary>Set by the results entry of the app flow.</summary>
    public bool m_bNewHighscoreThisRun;

    protected override void Awake()
    {
        Main.PrototypeGameManager = this;
        m_iCurrencyCollectedCount = PlayerRecord?.m_iCurrency ?? 0;
        cCurrencyDisplay.RefreshAll();
    }

    protected override void Start() => m_Player?.SetCurentSideInstantly(eCorridorSide.DOWN);

    protected override void Update()
    {
        float dt = Time.deltaTime;
        m_fTimeInState += dt;
        bool developerKeys = Application.isDebugBuild;
        if (developerKeys && Input.GetKeyDown(KeyCode.T)) EnableDebugRenderMode();

        switch (m_eState)
        {
            case eState.Intro:
                Materials.DoUpdate(dt);
                Corridor.DoUpdate(dt);
                Ship.DoUpdate(dt);
                CheckOriginDistance();
                break;
            case eState.Gameplay:
                if (developerKeys && Input.GetKeyDown(KeyCode.R)) Restart();
                if (developerKeys && Input.GetKeyDown(KeyCode.O)) SetDeveloperHighscore();
                Materials.DoUpdate(dt);
                Spawner.DoUpdate(dt);
                Corridor.DoUpdate(dt);
                Ship.DoUpdate(dt);
                Rig.SetShouldRotate(true);
                Rig.DoUpdate(dt);
                CheckOriginDistance();
                break;
            case eState.DeathDelay:
                if (m_fTimeInState >= Config.m_fGameoverDelay) GameoverInternal();
                break;
            case eState.FTUE:
                Materials.DoUpdate(dt);
                Ship.DoUpdate(dt);
                Corridor.DoUpdate(dt);
                Rig.SetShouldRotate(false);
                Rig.DoUpdate(dt);
                CheckOriginDistance();
                UpdateTutorial();
                break;
        }
    }

    /// <summary>Starts a run: the core objects restart, the tallies clear, and the tutorial phase runs for the first runs.</summary>
    public virtual void Restart()
    {
        if (m_eState == eState.Dead) UIManager?.HidePage(cPage.ePage.CONTINUE_SCREEN, false);
        ChallengeManager?.ClearRunFlag();
        SetupTopBar(k_RunTopBar);
        m_CameraManager?.CheckQualityCameraShouldBeEnabled();

        Spawner.Restart();
        Corridor.Restart();
        Rig.Restart();
        Ship.Restart();

        m_iCurrentScore = 0;
        m_iDeathThisRun = 0;
        m_iCurrencyThisRun = 0;
        m_iSideSwapsThisRun = 0;
        m_iBoostModesThisRun = 0;
        m_bNewHighscoreThisRun = false;
        m_bCompleteFTUEThisRun = true;
        m_iCurrencyCollectedCount = PlayerRecord?.m_iCurrency ?? 0;
        // The wallet is reloaded and the run's gems are cleared: every gem counter shows them from the run's first frame.
        cCurrencyDisplay.RefreshAll();

        int completed = CompletedRuns;
        SendTutorialEvent(completed + 1, ":Start");
        m_iRunCount++;
        PlaySound(cAudioManager.eSound.RUN_START);

        SetState(completed > Config.m_iRequiredFTUERuns ? eState.Gameplay : eState.FTUE);
    }

    /// <summary>Changes the run state and runs its entry action; the current state again only logs a warning.</summary>
    public virtual void SetState(eState newState)
    {
        if (newState == m_eState)
        {
            Log.Warning("Trying to set to the same state: " + newState);
            return;
        }
        var oldState = m_eState;
        m_eState = newState;
        m_fTimeInState = 0f;

        switch (newState)
        {
            case eState.Intro:
                ShiftToOrigin();
                Ship.SetCurentSideInstantly(eCorridorSide.DOWN);
                Ship.m_ShipHolder?.sceneObject.SetActive(true);
                break;
            case eState.Gameplay:
                Rig.RestartSkyBoxCycling();
                m_bCompleteFTUEThisRun = true;
                ShiftToOrigin();
                if (oldState != eState.Paused && m_StartlineMilestone is not null)
                {
                    m_StartlineMilestone.transform.position = new Vector3(0f, 0f, Config.m_fStartlineDistance);
                    m_StartlineMilestone.sceneObject.SetActive(true);
                }
                SetupTopBar(k_RunTopBar);
                // One engine loop at most: a resume does not start a second one beside a loop still playing.
                AudioManager?.TryPlaySound(cAudioManager.eSound.ENGINE, allowDuplicates: false);
                break;
            case eState.Dead:
                m_iDeathThisRun++;
                AudioManager?.StopSound(cAudioManager.eSound.ENGINE, false);
                break;
            case eState.Paused:
                // The engine falls silent with the game under the pause page; resuming starts its loop again.
                AudioManager?.StopSound(cAudioManager.eSound.ENGINE, false);
                break;
            case eState.DeathDelay:
                Ship.OnDeath();
                PlaySound(cAudioManager.eSound.DEATH);
                break;
            case eState.FTUE:
                m_bCompleteFTUEThisRun = false;
                SetupTopBar(k_RunTopBar);
                if (oldState != eState.Paused) Rig.SetFtueSide(eCorridorSide.LEFT);
                break;
        }
    }

    /// <summary>The ship's obstacle contact: only during gameplay it starts the death delay.</summary>
    public void OnDeath()
    {
        if (m_eState != eState.Gameplay) return;
        SetState(eState.DeathDelay);
        SetupTopBar(k_DeathTopBar);
    }

    /// <summary>The end of a run after the death delay: offers a continue when the run earns one, else goes on to the results.</summary>
    public void GameoverInternal()
    {
        SetState(eState.Dead);
        Corridor.Restart();
        Ship.OnGameover();
        Rig.OnGameover();

        int run = CompletedRuns + 1;
        SendTutorialEvent(run, ":GameOverScreen");
        if (run <= k_FTUEEventRuns && AnalyticsManager is { } analytics)
            analytics.NewDesignEvent("FTUE:Game0" + Text(run) + ":Score:" + Text(m_iCurrentScore));
        SendDesignEvent("Death:Score:", m_iCurrentScore);
        SendDesignEvent("Death:Diamonds:", m_iCurrencyThisRun);
        SendDesignEvent("Boost:", m_iBoostModesThisRun);

        // The record takes the wallet now; the results entry of the app flow saves it.
        StoreWallet(false);

        if (ShouldOfferContinue(PlayerRecord?.GetHighScore() ?? 0))
        {
            UIManager?.ShowPage(cPage.ePage.CONTINUE_SCREEN, false);
            SetupTopBar(k_DeathTopBar);
        }
        else
        {
            GameManager?.StartStateAfterAds("Results_Int", cGameManager.eState.LEVEL_COMPLETE);
        }
    }

    /// <summary>
    /// A continue needs retries left, a score of at least the configured share of the best score before this run (none
    /// on a first run ever, whose best is 0), and the continue page's consent (a video, or a price the player can pay).
    /// </summary>
    private bool ShouldOfferContinue(int storedHighScore)
    {
        float percentOfBest = storedHighScore == 0 ? 0f : (float)m_iCurrentScore / storedHighScore * 100f;
        return m_iDeathThisRun <= Config.m_iRetriesPerRun
            && percentOfBest >= Config.m_fRetryOfferedPercentageChance
            && PrepareContinueScreen();
    }

    /// <summary>Revives the run after a continue: the ship goes back on the floor, obstacles clear, gameplay resumes with the score kept.</summary>
    public void OnResurrect()
    {
        if (AnalyticsManager is { } analytics)
        {
            analytics.NewDesignEvent("Revive:ScoreRange:" + analytics.GetScoreRange(m_iCurrentScore));
            analytics.NewDesignEvent("Revive:Diamonds:" + Text(m_iCurrencyThisRun));
        }
        PlaySound(cAudioManager.eSound.REVIVE);
        UIManager?.HidePage(cPage.ePage.CONTINUE_SCREEN, false);
        SetupTopBar(k_RunTopBar);
        Ship.Resurrect();
        Spawner.KillAllObstacles();
        Spawner.OnResurrect();
        SetState(eState.Gameplay);
    }

    /// <summary>The ship's boost-pickup contact.</summary>
    public void TriggerBoostMode()
    {
        m_iBoostModesThisRun++;
        Spawner.StartBoostMode();
        Rig.StartBoostMode();
    }

    /// <summary>Called by the obstacle spawner when boost mode runs out.</summary>
    public void EndBoostMode()
    {
        Rig.StopBoostMode();
        Spawner.EndBoostMode();
    }

    public int GetScore() => m_iCurrentScore;

    /// <summary>The run's score, never below 0: no flight takes points away, and a stored best is never negative.</summary>
    public void SetScore(int score) => m_iCurrentScore = Math.Max(0, score);

    public eState GetState() => m_eState;

    public bool GetIsInGame() => m_eState == eState.Gameplay;

    public bool GetIsInputEnabled() => m_eState is eState.Gameplay or eState.FTUE;

    public bool GetisInBoostMode() => Spawner.GetIsInBoostMode();

    public bool GetIsFtueModeComplete() => m_bCompleteFTUEThisRun;

    /// <summary>True once the player has completed the configured number of tutorial runs.</summary>
    public bool m_bFTUECompleted => CompletedRuns >= Config.m_iRequiredFTUERuns;

    /// <summary>Always false: the developer render mode stops game time instead, which also stops the camera's roll.</summary>
    public bool GetIsInDebugRenderMode() => false;

    public int GetSideSwapsThisRun() => m_iSideSwapsThisRun;

    public void IncreaseSideSwapsThisRun() => m_iSideSwapsThisRun++;

    public int GetCurrentPickupCount() => m_iCurrencyCollectedCount;

    public int GetTotalCurrency() => m_iCurrencyCollectedCount;

    public int GetCurrencyCollectedThisRun() => m_iCurrencyThisRun;

    /// <summary>
    /// Adds gems to the wallet and to this run's gems, without touching the player record: the next restart reloads the
    /// wallet from the record, so only gems that game over stores (the ones collected during the run) survive. A reward
    /// given after the run's game over, such as the double-gems video, must use <see cref="AddCurrencyAndAddToSaveData"/>.
    /// </summary>
    public void AddCurrency(int iValue)
    {
        m_iCurrencyCollectedCount = Counts.Add(m_iCurrencyCollectedCount, iValue);
        m_iCurrencyThisRun = Counts.Add(m_iCurrencyThisRun, iValue);
        PlaySound(cAudioManager.eSound.CURRENCY_COLLECT);
        cCurrencyDisplay.RefreshAll();
    }

    /// <summary>
    /// <see cref="AddCurrency"/>, then the player record's gem count takes the wallet, then the game is saved when asked.
    /// This is the credit for every reward that must outlive the next restart (reward wheel, theme-store video, the
    /// results page's double gems: <c>AddCurrencyAndAddToSaveData(GetCurrencyCollectedThisRun(), true)</c>).
    /// </summary>
    public void AddCurrencyAndAddToSaveData(int iValue, bool bSave)
    {
        AddCurrency(iValue);
        StoreWallet(bSave);
    }

    /// <summary>
    /// Credits a reward that the run did not collect (a challenge's, the reward particles'): the wallet and the player
    /// record take it, saved when asked, and every gem counter refreshes. It does not count as gems of this run, so a
    /// challenge judged on the run's gems and the run's statistics see only what the ship picked up.
    /// </summary>
    public void CreditReward(int iValue, bool bSave)
    {
        m_iCurrencyCollectedCount = Counts.Add(m_iCurrencyCollectedCount, iValue);
        StoreWallet(bSave);
        cCurrencyDisplay.RefreshAll();
    }

    /// <summary>Takes gems from the wallet (never below 0) and stores the wallet in the player record; saved when asked.</summary>
    public void SpendCurrency(int iValue, bool bSave)
    {
        m_iCurrencyCollectedCount = Math.Max(m_iCurrencyCollectedCount - iValue, 0);
        PlaySound(cAudioManager.eSound.CURRENCY_COLLECT);
        StoreWallet(bSave);
    }

    /// <summary>A developer aid: 1000 gems, stored and saved.</summary>
    [DebugMenuMethod("Prototype", "Add 1000 Currency", eDebugMenuType.ACTION)]
    public void AddCurrencyDebug() => AddCurrencyAndAddToSaveData(1000, true);

    /// <summary>
    /// The developer render mode, once per app run: game time stops and the ship, corridor, debug obstacles and camera
    /// are laid out still.
    /// </summary>
    [DebugMenuMethod("Prototype", "Enable Debug Render Mode", eDebugMenuType.ACTION)]
    public void EnableDebugRenderMode()
    {
        if (m_bDebugRenderModeActive) return;
        m_bDebugRenderModeActive = true;
        Time.timeScale = 0f;
        Ship.Restart();
        Corridor.Restart();
        Spawner.KillAllObstacles();
        Spawner.SpawnDebugRenderingObstacles();
        Rig.Restart();
    }

    private void StoreWallet(bool bSave)
    {
        var record = PlayerRecord;
        if (record is not null) record.m_iCurrency = m_iCurrencyCollectedCount;
        if (bSave) SaveGame();
    }

    private static void SaveGame() => SaveDataManager?.SaveGame();

    private void SetDeveloperHighscore()
    {
        var record = PlayerRecord;
        if (record is null) return;
        record.TrySetHighScore(20);
        record.TrySetDailyHighscore(20);
        SaveGame();
    }

    /// <summary>The first run ever steps the camera's three wall pointers; later tutorial runs only ask for the left wall.</summary>
    private void UpdateTutorial()
    {
        if (CompletedRuns == 0)
        {
            if (Rig.UpdateFTUEPointers()) SetState(eState.Gameplay);
        }
        else if (Ship.GetCurrentSide() == eCorridorSide.LEFT)
        {
            Rig.HideFtueMarker();
            SetState(eState.Gameplay);
        }
    }

    private void CheckOriginDistance()
    {
        if (Ship.m_Position.Z > Config.m_ResetToOriginAfterDistance) ShiftToOrigin();
    }

    /// <summary>
    /// Moves the ship back to z 0 and everything else by the same displacement, so positions stay relative to each
    /// other; only the start-line marker is hidden.
    /// </summary>
    private void ShiftToOrigin()
    {
        var ship = Ship;
        var displacement = new Vector3(0f, 0f, -MathF.Abs(ship.m_Position.Z));
        ship.m_Position = new Vector3(ship.m_Position.X, ship.m_Position.Y, 0f);
        ship.transform.localPosition = ship.m_Position;
        ship.ClearTrailsOnTheGo();
        Rig.transform.position += displacement;
        Corridor.DoWarpFromFarDistances(displacement);
        Spawner.DoWarpFromFarDistances(displacement);
        m_StartlineMilestone?.sceneObject.SetActive(false);
    }

    private static void PlaySound(cAudioManager.eSound sound) => AudioManager?.TryPlaySound(sound);

    private static void SendTutorialEvent(int run, string step)
    {
        if (run <= k_FTUEEventRuns && AnalyticsManager is { } analytics) analytics.NewDesignEvent("FTUE:Game0" + Text(run) + step);
    }

    private static void SendDesignEvent(string name, int value) => AnalyticsManager?.NewDesignEvent(name + Text(value));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
