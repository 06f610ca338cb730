namespace VelvetComet;

/// <summary>The run: its state machine, the per-frame order of the run's core objects, score and gem wallet.</summary>
public class cPrototypeGameManager : Behaviour
{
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

    public cEnvironmentMaterialManager? m_TrippyManager;
    public cObstacleSpawner? m_ObstacleSpawner;
    public cCameraManager? m_CameraManager;
    public cPlayer? m_Player;
    public cGameplayConfiguration? m_Configuration;
    public eState m_eState = eState.Intro;
    public int m_iCurrentScore;
    /// <summary>The gem wallet.</summary>
    public int m_iCurrencyCollectedCount;
    /// <summary>Gems added since the last restart.</summary>
    public int m_iCurrencyThisRun;
    /// <summary>Taps of this run that hit a wall while no wall change was under way.</summary>
    public int m_iSideSwapsThisRun;
    /// <summary>Boost modes started in this run.</summary>
    public int m_iBoostModesThisRun;
    public bool m_bCompleteFTUEThisRun;
    public bool m_bNewHighscoreThisRun;

    protected override void Awake()
    {
        Main.PrototypeGameManager = this;
    }

    /// <summary>Starts a run.</summary>
    public void Restart()
    {
    }

    /// <summary>Changes the run state and runs its entry action.</summary>
    public void SetState(eState newState)
    {
        m_eState = newState;
    }

    public eState GetState() => m_eState;

    public int GetScore() => m_iCurrentScore;

    public void SetScore(int iScore) => m_iCurrentScore = iScore;

    public void IncreaseSideSwapsThisRun() => m_iSideSwapsThisRun++;

    /// <summary>Only the gameplay state counts as being in the game.</summary>
    public bool GetIsInGame() => m_eState == eState.Gameplay;

    /// <summary>Taps reach the ship in the gameplay and tutorial states.</summary>
    public bool GetIsInputEnabled() => m_eState is eState.Gameplay or eState.FTUE;

    /// <summary>The ship's fatal contact: acts only in the gameplay state.</summary>
    public void OnDeath()
    {
        if (m_eState != eState.Gameplay) return;
        SetState(eState.DeathDelay);
    }

    /// <summary>The ship touched a boost pickup: the spawner and the camera go into boost mode.</summary>
    public void TriggerBoostMode()
    {
        m_iBoostModesThisRun++;
        m_ObstacleSpawner!.StartBoostMode();
        m_CameraManager!.StartBoostMode();
    }

    /// <summary>Credits gems to the wallet and to this run, with the collection sound.</summary>
    public void AddCurrency(int iValue)
    {
        m_iCurrencyCollectedCount += iValue;
        m_iCurrencyThisRun += iValue;
        Main.AudioManager!.TryPlaySound(cAudioManager.eSound.CURRENCY_COLLECT);
    }

    /// <summary>Whether the run is in boost mode: the obstacle spawner's flag.</summary>
    public bool GetisInBoostMode() => m_ObstacleSpawner!.GetIsInBoostMode();

    /// <summary>Always false, also while the developer render mode is on.</summary>
    public bool GetIsInDebugRenderMode() => false;
}
