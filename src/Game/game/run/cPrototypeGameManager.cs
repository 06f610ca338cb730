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

    public cObstacleSpawner? m_ObstacleSpawner;
    public cCameraManager? m_CameraManager;
    public cPlayer? m_Player;
    public cGameplayConfiguration? m_Configuration;
    public eState m_eState = eState.Intro;
    public int m_iCurrentScore;
    public bool m_bCompleteFTUEThisRun;
    public bool m_bNewHighscoreThisRun;

    /// <summary>Runs started since the app started.</summary>
    public int m_iRunCount;

    protected override void Awake()
    {
        Main.PrototypeGameManager = this;
    }

    /// <summary>Starts a run.</summary>
    public void Restart()
    {
        m_iRunCount += 1;
    }

    /// <summary>Changes the run state and runs its entry action.</summary>
    public void SetState(eState newState)
    {
        m_eState = newState;
    }

    public eState GetState() => m_eState;

    public int GetScore() => m_iCurrentScore;
}
