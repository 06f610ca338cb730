using Zorvane;
using Zorvane.RemoteData;

namespace VelvetComet;

/// <summary>
/// The designer-set tuning of runs. Field names are also the keys of its designer file and of remote overrides,
/// so they stay exactly as they are; several fields are kept for the data format although no code reads them. A remote
/// override that leaves a value a run cannot use (see <see cref="FindValueOutOfBounds"/>) is refused whole.
/// </summary>
[Serializable]
public class cGameplayConfiguration : IRemoteAsset, IBoundedAsset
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

    /// <summary>
    /// The slowest the ship may fly, in units a second: slower, the obstacles placed ahead of it would take minutes to
    /// reach, and at 0 or below never.
    /// </summary>
    public const float MinUsableSpeed = 1f;

    /// <summary>
    /// The fastest the ship may fly: at 30 frames a second (the lowest rate the game sets) a frame then moves it 3.3
    /// units, less than the 4 units over which it overlaps a block (a block and the ship are 2 units long each), so no
    /// contact is stepped over between two frames.
    /// </summary>
    public const float MaxUsableSpeed = 100f;

    /// <summary>The farthest ahead of the ship obstacles may be placed: ten times the designer's distance, already out of sight.</summary>
    public const float MaxUsableSpawnOffset = 600f;

    /// <summary>
    /// The longest wait that holds a run's next obstacle or its end off (the death delay, boost mode, the delays before
    /// the first obstacle, after a revive and after boost mode, and every spawn interval): longer, the player flies an
    /// empty corridor, or cannot die, for more than a minute; a wait cannot be negative.
    /// </summary>
    public const float MaxUsableWait = 60f;

    /// <summary>
    /// The first value a run cannot use, named with its bounds; null when a run can use them all. Speeds lie between
    /// <see cref="MinUsableSpeed"/> and <see cref="MaxUsableSpeed"/> and never fall (the rise is not negative),
    /// obstacles are placed ahead of the ship and no farther than <see cref="MaxUsableSpawnOffset"/>, and the waits
    /// last from 0 to <see cref="MaxUsableWait"/> seconds.
    /// </summary>
    public string? FindValueOutOfBounds() =>
        Outside(nameof(m_StartingSpeed), m_StartingSpeed, MinUsableSpeed, MaxUsableSpeed)
        ?? Outside(nameof(m_MaxSpeed), m_MaxSpeed, MinUsableSpeed, MaxUsableSpeed)
        ?? Outside(nameof(m_BoostModeSpeed), m_BoostModeSpeed, MinUsableSpeed, MaxUsableSpeed)
        ?? Outside(nameof(m_SpeedIncrement), m_SpeedIncrement, 0f, MaxUsableSpeed)
        ?? Outside(nameof(m_SpawnOffset), m_SpawnOffset, 0f, MaxUsableSpawnOffset)
        ?? Outside(nameof(m_fGameoverDelay), m_fGameoverDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fBoostModeTimer), m_fBoostModeTimer, 0f, MaxUsableWait)
        ?? Outside(nameof(m_InitialDelay), m_InitialDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fResurrectObstacleSpawnDelay), m_fResurrectObstacleSpawnDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fPostBoostModeSpawnDelay), m_fPostBoostModeSpawnDelay, 0f, MaxUsableWait)
        ?? SpawnIntervalOutside();

    private string? SpawnIntervalOutside()
    {
        if (m_SpawningTimeCurve is null) return null;
        foreach (var key in m_SpawningTimeCurve.keys)
        {
            if (Outside(nameof(m_SpawningTimeCurve), key.value, 0f, MaxUsableWait) is { } outside) return outside;
        }
        return null;
    }

    /// <summary>Null when <paramref name="value"/> lies from <paramref name="min"/> to <paramref name="max"/> (NaN never does).</summary>
    private static string? Outside(string name, float value, float min, float max) =>
        value >= min && value <= max ? null : FormattableString.Invariant($"{name} {value} lies outside {min} to {max}");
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
