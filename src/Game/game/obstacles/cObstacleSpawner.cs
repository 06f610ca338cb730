namespace VelvetComet;

/// <summary>Spawns obstacles, gems and boost pickups ahead of the ship by difficulty windows over run time.</summary>
public class cObstacleSpawner : Behaviour
{
    /// <summary>Whether boost mode is on.</summary>
    public bool m_bBoostModeActive;

    /// <summary>Time since boost mode started.</summary>
    public float m_fBoostModeTimer;

    /// <summary>Retires every pooled obstacle.</summary>
    public void KillAllObstacles()
    {
    }

    public bool GetIsInBoostMode() => m_bBoostModeActive;

    /// <summary>Boost mode on, with its cue.</summary>
    public void StartBoostMode()
    {
        Main.AudioManager!.TryPlaySound(cAudioManager.eSound.BOOST_START);
        m_bBoostModeActive = true;
        m_fBoostModeTimer = 0f;
    }
}
