using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>
/// The designer-set tuning of runs. Field names are also the keys of its designer file and of remote overrides,
/// so they stay exactly as they are; several fields are kept for the data format although no code reads them.
/// </summary>
[Serializable]
public class cGameplayConfiguration : IRemoteAsset
{
    public int[] m_iRequiredScoresOnInnerWheel = [0];
    public int[] m_iRequiredScoresOnMultiplierWheel = [0];
    public int m_iRetriesPerRun = 1;
    public int m_iRetryCountdownTime = 5;
    public float m_fGameoverDelay = 1f;
    public float m_fResurrectObstacleSpawnDelay = 1.5f;
    public float m_fRetryOfferedPercentageChance = 75f;
    public float m_ObstaclesPerRowIncrement = 0.1f;
    public float m_StartingObstaclesPerRow = 2f;
    public int m_MinObstaclesPerRow = 2;
    public int m_MaxObstaclesPerRow = 3;
    public float m_OnMaxSpawnedDecrement = 1f;
    public float m_SpawnOffset = 50f;
    public float m_ResetToOriginAfterDistance = 1000f;
    public float m_SpawnTimeDecrement = 0.01f;
    public float m_StartingSpawnTime = 1f;
    public float m_MinSpawnTime = 0.6f;
    public float m_InitialDelay;
    public float m_fBoostRespawnDelay = 10f;
    public float m_fBoostModeTimer = 15f;
    public float m_fBoostChanceIncreaseTime = 1f;
    public float m_fBoostModeRemoveObjectDelay = 0.2f;
    public float m_fBoostModeInitialDelay = 20f;
    public float m_fPostBoostModeSpawnDelay = 1.5f;
    public float m_StartingZPosition = 11f;
    public float m_SpeedIncrement = 0.5f;
    public float m_StartingSpeed = 30f;
    public float m_MaxSpeed = 60f;
    public float m_BoostModeSpeed = 80f;
    public float fHighscoreCountDownDistance = 75f;
    public float m_fMinDistance = 300f;
    public float m_fStartlineDistance = 50f;
    public float m_fScorePerDistanceMul = 1f;
    public int m_iRequiredFTUERuns = 4;
    public int m_iRequiredChallengeRuns = 3;
    /// <summary>Spawn interval in seconds over the run time in seconds.</summary>
    public AnimationCurve? m_SpawningTimeCurve;
}

/// <summary>The difficulty of obstacle entries and windows.</summary>
public enum eObstacleDIfficulty
{
    First = 0,
    Second = 1,
    Third = 2,
    Fourth = 3,
    Fifth = 4,
}

/// <summary>One difficulty window: when during a run a difficulty's entries join and leave the choice.</summary>
[Serializable]
public class cDifficultyData : IRemoteAsset
{
    public eObstacleDIfficulty m_eDifficulty = eObstacleDIfficulty.First;
    public float m_fStartTime;
    public float m_fEndTime = 30f;
    public bool m_bHasEndTime = true;
}

/// <summary>One obstacle entry: its template, weight, difficulty, boost-mode flag and the copies made in advance.</summary>
[Serializable]
public class cObstacleData : IRemoteAsset
{
    public eObstacleDIfficulty m_eDifficulty = eObstacleDIfficulty.First;
    public cObstacle? m_Template;
    public int m_iSpawnChance;
    public bool m_bBoostModeObstacle;
    public int m_iRequiredReferences = 10;
}
