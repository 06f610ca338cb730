using Zorvane;
using Zorvane.RemoteData;
using static Zorvane.AssetBounds;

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
    /// the first obstacle, after a revive and after boost mode, the waits before a boost-pickup chance, every spawn
    /// interval, the flight of a placed obstacle to the ship, a stretch of run time with no obstacle to choose): longer,
    /// the player flies an empty corridor, or cannot die, for more than a minute; a wait cannot be negative.
    /// </summary>
    public const float MaxUsableWait = 60f;

    /// <summary>
    /// The shortest time over which the boost-pickup chance may rise a point: shorter, it rises a point every frame,
    /// so boost follows boost at a speed set by the frame rate.
    /// </summary>
    public const float MinUsableChanceRiseTime = 0.1f;

    /// <summary>The most continues one run may be offered: each is a video or a handful of gems, so more would make a run endless.</summary>
    public const int MaxUsableRetries = 10;

    /// <summary>The count-down of the continue page lasts from 1 s (time to read the offer) to <see cref="MaxUsableWait"/>.</summary>
    public const int MinUsableRetryCountdown = 1;

    /// <summary>A continue is offered to runs that reach from 0 % (every run) to 100 % (only runs as good as the best) of the best score.</summary>
    public const float MaxUsableRetryShare = 100f;

    /// <summary>A corridor has four walls: a row holds at most four obstacles.</summary>
    public const float MaxUsableObstaclesPerRow = 4f;

    /// <summary>
    /// The farthest from the start the ship may begin a run: inside the corridor's first segments. The world is shifted
    /// back to the origin no sooner than that, so a run never begins with a shift.
    /// </summary>
    public const float MaxUsableStartingZ = 100f;

    /// <summary>
    /// The farthest a distance of the run may lie (the shift back to the origin, the least best distance that gets a
    /// marker): a float still steps by a thousandth of a unit there.
    /// </summary>
    public const float MaxUsableDistance = 10000f;

    /// <summary>
    /// The longest the player may fly before a distance counts: the start line, and the step of the count-down before
    /// the best distance, lie within the designer's distance between two shifts of the world (about 20 s at the top speed).
    /// </summary>
    public const float MaxUsableLeadDistance = 1000f;

    /// <summary>
    /// Score points per unit flown, from a tenth to ten: above 0, so a score is never negative and a stored best turns
    /// back into a distance; at ten, a whole day at the top speed stays well within a score's range.
    /// </summary>
    public const float MinUsableScorePerDistance = 0.1f;

    /// <inheritdoc cref="MinUsableScorePerDistance"/>
    public const float MaxUsableScorePerDistance = 10f;

    /// <summary>The most runs the tutorial runs and the runs before challenges may take: twenty runs are about an hour of play.</summary>
    public const int MaxUsableIntroRuns = 20;

    /// <summary>
    /// The first value a run cannot use, named with its bounds; null when a run can use them all. Every field has
    /// bounds, the eight that no code reads too (their overrides are part of the data format): speeds lie between
    /// <see cref="MinUsableSpeed"/> and <see cref="MaxUsableSpeed"/> and never fall (the rise is not negative),
    /// obstacles are placed ahead of the ship and no farther than <see cref="MaxUsableSpawnOffset"/>, the waits last
    /// from 0 to <see cref="MaxUsableWait"/> seconds, the spawn interval stays within them over the whole run time
    /// (between its keys too), and the counts and distances lie within the limits above. One bound depends on other
    /// fields: an obstacle placed <see cref="m_SpawnOffset"/> ahead reaches the ship at its slowest within the longest wait.
    /// </summary>
    public string? FindValueOutOfBounds() =>
        // The scripted wheel results are item amounts, never below 0 (an amount that is on no wheel leaves that spin to
        // chance); a missing list scripts nothing.
        Outside(nameof(m_iRequiredScoresOnInnerWheel), m_iRequiredScoresOnInnerWheel, 0, int.MaxValue)
        ?? Outside(nameof(m_iRequiredScoresOnMultiplierWheel), m_iRequiredScoresOnMultiplierWheel, 0, int.MaxValue)
        ?? Outside(nameof(m_iRetriesPerRun), m_iRetriesPerRun, 0, MaxUsableRetries)
        ?? Outside(nameof(m_iRetryCountdownTime), m_iRetryCountdownTime, MinUsableRetryCountdown, (int)MaxUsableWait)
        ?? Outside(nameof(m_fGameoverDelay), m_fGameoverDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fResurrectObstacleSpawnDelay), m_fResurrectObstacleSpawnDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fRetryOfferedPercentageChance), m_fRetryOfferedPercentageChance, 0f, MaxUsableRetryShare)
        ?? Outside(nameof(m_ObstaclesPerRowIncrement), m_ObstaclesPerRowIncrement, 0f, MaxUsableObstaclesPerRow)
        ?? Outside(nameof(m_StartingObstaclesPerRow), m_StartingObstaclesPerRow, 0f, MaxUsableObstaclesPerRow)
        ?? Outside(nameof(m_MinObstaclesPerRow), m_MinObstaclesPerRow, 0, (int)MaxUsableObstaclesPerRow)
        ?? Outside(nameof(m_MaxObstaclesPerRow), m_MaxObstaclesPerRow, 0, (int)MaxUsableObstaclesPerRow)
        ?? Outside(nameof(m_OnMaxSpawnedDecrement), m_OnMaxSpawnedDecrement, 0f, MaxUsableObstaclesPerRow)
        ?? Outside(nameof(m_SpawnOffset), m_SpawnOffset, 0f, MaxUsableSpawnOffset)
        ?? Outside(nameof(m_ResetToOriginAfterDistance), m_ResetToOriginAfterDistance, MaxUsableStartingZ, MaxUsableDistance)
        ?? Outside(nameof(m_SpawnTimeDecrement), m_SpawnTimeDecrement, 0f, MaxUsableWait)
        ?? Outside(nameof(m_StartingSpawnTime), m_StartingSpawnTime, 0f, MaxUsableWait)
        ?? Outside(nameof(m_MinSpawnTime), m_MinSpawnTime, 0f, MaxUsableWait)
        ?? Outside(nameof(m_InitialDelay), m_InitialDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fBoostRespawnDelay), m_fBoostRespawnDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fBoostModeTimer), m_fBoostModeTimer, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fBoostChanceIncreaseTime), m_fBoostChanceIncreaseTime, MinUsableChanceRiseTime, MaxUsableWait)
        ?? Outside(nameof(m_fBoostModeRemoveObjectDelay), m_fBoostModeRemoveObjectDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fBoostModeInitialDelay), m_fBoostModeInitialDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_fPostBoostModeSpawnDelay), m_fPostBoostModeSpawnDelay, 0f, MaxUsableWait)
        ?? Outside(nameof(m_StartingZPosition), m_StartingZPosition, 0f, MaxUsableStartingZ)
        ?? Outside(nameof(m_SpeedIncrement), m_SpeedIncrement, 0f, MaxUsableSpeed)
        ?? Outside(nameof(m_StartingSpeed), m_StartingSpeed, MinUsableSpeed, MaxUsableSpeed)
        ?? Outside(nameof(m_MaxSpeed), m_MaxSpeed, MinUsableSpeed, MaxUsableSpeed)
        ?? Outside(nameof(m_BoostModeSpeed), m_BoostModeSpeed, MinUsableSpeed, MaxUsableSpeed)
        ?? Outside(nameof(fHighscoreCountDownDistance), fHighscoreCountDownDistance, 1f, MaxUsableLeadDistance)
        ?? Outside(nameof(m_fMinDistance), m_fMinDistance, 0f, MaxUsableDistance)
        ?? Outside(nameof(m_fStartlineDistance), m_fStartlineDistance, 0f, MaxUsableLeadDistance)
        ?? Outside(nameof(m_fScorePerDistanceMul), m_fScorePerDistanceMul, MinUsableScorePerDistance, MaxUsableScorePerDistance)
        ?? Outside(nameof(m_iRequiredFTUERuns), m_iRequiredFTUERuns, 0, MaxUsableIntroRuns)
        ?? Outside(nameof(m_iRequiredChallengeRuns), m_iRequiredChallengeRuns, 0, MaxUsableIntroRuns)
        ?? SpawnOffsetBeyondReach()
        ?? SpawnIntervalOutside();

    /// <summary>
    /// The farthest ahead obstacles may be placed is the distance the ship flies in <see cref="MaxUsableWait"/> at its
    /// slowest outside boost mode: the starting speed (the intro, the tutorial and the first seconds after a revive fly
    /// at it), or the cap when that is lower. Farther, a run's first obstacles take minutes to come. Boost mode lasts
    /// no longer than that wait and gives the normal speed back, so its speed does not bound the distance.
    /// </summary>
    private string? SpawnOffsetBeyondReach()
    {
        float slowest = MathF.Min(m_StartingSpeed, m_MaxSpeed);
        float farthest = MaxUsableWait * slowest;
        return m_SpawnOffset <= farthest ? null
            : FormattableString.Invariant($"{nameof(m_SpawnOffset)} {m_SpawnOffset} lies outside 0 to {farthest}, the distance flown in {MaxUsableWait} s at the slowest speed {slowest}");
    }

    /// <summary>The spawn interval at every key and at the highest and lowest point between two keys.</summary>
    private string? SpawnIntervalOutside()
    {
        if (m_SpawningTimeCurve is null) return null;
        var keys = m_SpawningTimeCurve.keys;
        for (int i = 0; i < keys.Length; i++)
        {
            if (Outside(nameof(m_SpawningTimeCurve), keys[i].value, 0f, MaxUsableWait) is { } outside) return outside;
            if (i + 1 < keys.Length && SegmentOutside(keys[i], keys[i + 1]) is { } between) return between;
        }
        return null;
    }

    /// <summary>
    /// The curve between two keys is a cubic in s (0 to 1 over the span); its turning points are the roots of its
    /// derivative, and its value there must lie within the waits as at the keys. A step (an infinite slope) and a span
    /// of 0 have no points between their keys.
    /// </summary>
    private static string? SegmentOutside(Keyframe from, Keyframe to)
    {
        double span = (double)to.time - from.time;
        if (!(span > 0) || float.IsInfinity(from.outTangent) || float.IsInfinity(to.inTangent)) return null;
        double v0 = from.value, v1 = to.value, m0 = span * from.outTangent, m1 = span * to.inTangent;
        double a = 2 * v0 + m0 - 2 * v1 + m1, b = -3 * v0 - 2 * m0 + 3 * v1 - m1, c = m0;
        // p'(s) = 3a s^2 + 2b s + c.
        Span<double> roots = stackalloc double[2];
        int count = 0;
        if (a == 0)
        {
            if (b != 0) roots[count++] = -c / (2 * b);
        }
        else
        {
            double discriminant = 4 * b * b - 12 * a * c;
            if (discriminant >= 0)
            {
                double root = Math.Sqrt(discriminant);
                roots[count++] = (-2 * b + root) / (6 * a);
                roots[count++] = (-2 * b - root) / (6 * a);
            }
        }
        for (int i = 0; i < count; i++)
        {
            double s = roots[i];
            if (!(s > 0 && s < 1)) continue;
            double value = ((a * s + b) * s + c) * s + v0;
            if (!(value >= 0 && value <= MaxUsableWait))
                return FormattableString.Invariant($"{nameof(m_SpawningTimeCurve)} {value} between the keys at {from.time} and {to.time} lies outside 0 to {MaxUsableWait}");
        }
        return null;
    }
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

/// <summary>
/// One difficulty window: when during a run a difficulty's entries join and leave the choice. A remote override that
/// leaves a value a run cannot use (see <see cref="FindValueOutOfBounds"/>) is refused whole.
/// </summary>
[Serializable]
public class cDifficultyData : IRemoteAsset, IBoundedAsset
{
    public eObstacleDIfficulty m_eDifficulty = eObstacleDIfficulty.First;
    public float m_fStartTime;
    public float m_fEndTime = 30f;
    public bool m_bHasEndTime = true;

    /// <summary>The set this window was loaded with; none for a window made by itself.</summary>
    [NonSerialized]
    public GameplayAssets? m_Set;

    /// <summary>
    /// The latest run time, in seconds, at which a window may open or close: an hour, far beyond the designer's last
    /// window (four minutes) and any run, where the run timer still steps by a frame's time.
    /// </summary>
    public const float MaxUsableRunTime = 3600f;

    /// <summary>
    /// The first value a run cannot use, named with its bounds; null when a run can use them all: a difficulty the
    /// entries can have, times within a run, and, with the other windows and the entries of its set, no stretch of a
    /// run longer than <see cref="cGameplayConfiguration.MaxUsableWait"/> without an obstacle to choose.
    /// </summary>
    public string? FindValueOutOfBounds() =>
        Outside(nameof(m_eDifficulty), m_eDifficulty)
        ?? Outside(nameof(m_fStartTime), m_fStartTime, 0f, MaxUsableRunTime)
        ?? Outside(nameof(m_fEndTime), m_fEndTime, 0f, MaxUsableRunTime)
        ?? m_Set?.FindRunTimeWithoutObstacles();
}

/// <summary>
/// One obstacle entry: its template, weight, difficulty, boost-mode flag and the copies made in advance. A remote
/// override that leaves a value a run cannot use (see <see cref="FindValueOutOfBounds"/>) is refused whole.
/// </summary>
[Serializable]
public class cObstacleData : IRemoteAsset, IBoundedAsset
{
    public eObstacleDIfficulty m_eDifficulty = eObstacleDIfficulty.First;
    public cObstacle? m_Template;
    public int m_iSpawnChance;
    public bool m_bBoostModeObstacle;
    public int m_iRequiredReferences = 10;

    /// <summary>The set this entry was loaded with; none for an entry made by itself.</summary>
    [NonSerialized]
    public GameplayAssets? m_Set;

    /// <summary>
    /// The greatest weight: against the designer's weights of 2 to 8 it makes an entry all but the only choice, and
    /// the weights of every entry, each listed once for every window, stay far within the sum's range.
    /// </summary>
    public const int MaxUsableSpawnChance = 1000;

    /// <summary>The most copies made in advance: ten times the default, so a start never makes thousands of objects.</summary>
    public const int MaxUsableCopies = 100;

    /// <summary>
    /// The first value a run cannot use, named with its bounds; null when a run can use them all: a difficulty of the
    /// windows, a weight from 0 (below, the weighted walk can end without a pick, and every spawn fails while only
    /// such entries are open) to <see cref="MaxUsableSpawnChance"/>, a count of copies, and, with the windows and the
    /// other entries of its set,
    /// no stretch of a run longer than <see cref="cGameplayConfiguration.MaxUsableWait"/> without an obstacle to choose.
    /// </summary>
    public string? FindValueOutOfBounds() =>
        Outside(nameof(m_eDifficulty), m_eDifficulty)
        ?? Outside(nameof(m_iSpawnChance), m_iSpawnChance, 0, MaxUsableSpawnChance)
        ?? Outside(nameof(m_iRequiredReferences), m_iRequiredReferences, 0, MaxUsableCopies)
        ?? m_Set?.FindRunTimeWithoutObstacles();
}
