using System.Globalization;
using System.Numerics;
using Zorvane;
using static VelvetComet.cAudioManager;

namespace VelvetComet;

/// <summary>
/// Fills the corridor ahead of the ship while a run is played: at intervals from the configuration's curve over run
/// time it places a copy of a weighted pick among the entries the difficulty windows have opened, on a wall from a
/// shuffle bag, and lets it live until the ship has passed it. Between obstacles it may place the one boost pickup;
/// in boost mode only boost-mode entries spawn, three at a time on one wall. It also places the best and daily-best
/// markers. Copies come from a pool made when the spawner is created. The run manager drives it through
/// <see cref="DoUpdate"/>; it has no frame callback of its own.
/// </summary>
public class cObstacleSpawner : Behaviour
{
    /// <summary>One wall and the roll that turns a template onto it.</summary>
    [Serializable]
    public class cSpawnPosition
    {
        public eCorridorSide m_SpawnPosition = eCorridorSide.NONE;

        /// <summary>Degrees about the corridor axis (Euler z).</summary>
        public float m_Rotation;
    }

    private const float MarkerLeadDistance = 100f;
    private const float MarkerHideDistance = 20f;
    private const int BoostModeRowCount = 3;
    private const float BoostModeRowSpacing = 20f;
    private const float DebugObstacleSpacing = 20f;

    /// <summary>Room made in the pool for this many copies per entry.</summary>
    public int m_StartingCapacity;

    /// <summary>One entry per wall; all four are needed.</summary>
    public cSpawnPosition[] m_AllSpawnPositions = [];

    public List<cDifficultyData> m_DifficultyData = new();
    public List<cObstacleData> m_AllObstacles = new();
    public AnimationCurve? m_SpawningTimeCurve;
    public cObstacle? m_DebugRenderObstacle;
    public cObstacle? m_BoostModeTemplate;

    /// <summary>The one copy of the boost pickup; not in the pool.</summary>
    public cObstacle? m_BoostPickup;

    /// <summary>The ship's transform; its local z is the ship's z.</summary>
    public Transform? m_Player;

    /// <summary>Every copy made, in creation order.</summary>
    public List<cObstacle> m_ObstaclePool = new();

    public List<cGemEffects> m_GemPickups = new();
    public cShuffleBag<eCorridorSide> m_SpawnBag = new();
    public Dictionary<eCorridorSide, cSpawnPosition> m_SpawnPositions = new(EnumKeys<eCorridorSide>.Comparer);
    public float m_SpawnTimer;
    public float m_SpawnTime;

    /// <summary>Run time: advances only in the gameplay state outside boost mode.</summary>
    public float m_fRunTimer;

    /// <summary>The choosable entries and the sum of their weights.</summary>
    public List<cObstacleData> m_CurrentObstacles = new();
    public int m_iProbabilityTotal;

    public bool m_bBoostModeActive;

    /// <summary>Time since boost mode started.</summary>
    public float m_fBoostModeTimer;

    public float m_fBoostRespawnDelay;
    public float m_fBoostChanceIncreaseTimer;

    /// <summary>Percent chance of a boost pickup per spawn; -1 for none.</summary>
    public int m_iBoostModeChance = -1;

    public cMilestone? m_HighscoreMilestone;
    public cMilestone? m_DailyHighscoreMilestone;
    public float m_fHighscoreDistance;
    public float m_fDailyHighscoreDistance;
    public float m_fLastPlayerDistance;

    private static cGameplayConfiguration Config => Main.GameConfig!;

    protected override void Awake()
    {
        for (int i = 0; i < m_AllSpawnPositions.Length; i++)
            m_SpawnPositions[m_AllSpawnPositions[i].m_SpawnPosition] = m_AllSpawnPositions[i];

        m_ObstaclePool = new List<cObstacle>(m_StartingCapacity * m_AllObstacles.Count);
        for (int i = 0; i < m_AllObstacles.Count; i++)
        {
            var entry = m_AllObstacles[i];
            for (int k = 0; k < entry.m_iRequiredReferences; k++) CreateObstacle(entry.m_Template!);
        }

        m_SpawningTimeCurve = Config.m_SpawningTimeCurve;

        if (m_BoostModeTemplate is not null)
        {
            m_BoostPickup = SceneObject.Instantiate(m_BoostModeTemplate, sceneObject);
            m_BoostPickup.m_Spawner = this;
            m_BoostPickup.transform.localPosition = Vector3.Zero;
            m_BoostPickup.transform.localRotation = Quaternion.Identity;
            // Hides the template itself; the copy stays as made until the first restart.
            m_BoostModeTemplate.Kill(true);
        }

        m_fRunTimer = 0f;
        m_SpawnBag.Add(eCorridorSide.LEFT);
        m_SpawnBag.Add(eCorridorSide.RIGHT);
        m_SpawnBag.Add(eCorridorSide.UP);
        m_SpawnBag.Add(eCorridorSide.DOWN);
    }

    /// <summary>Starts a run: every copy retired, markers and boost state reset, the windows that begin at 0 open.</summary>
    public virtual void Restart()
    {
        KillAllObstacles();
        m_BoostPickup?.Kill(true);
        m_HighscoreMilestone?.sceneObject.SetActive(false);
        m_DailyHighscoreMilestone?.sceneObject.SetActive(false);

        var config = Config;
        var record = Main.SaveDataPlayer;
        m_fHighscoreDistance = (record?.GetHighScore() ?? 0) / config.m_fScorePerDistanceMul;
        m_fDailyHighscoreDistance = (record?.GetDailyHighscore() ?? 0) / config.m_fScorePerDistanceMul;
        m_fLastPlayerDistance = 0f;

        m_fBoostRespawnDelay = config.m_fBoostModeInitialDelay;
        m_bBoostModeActive = false;
        m_iBoostModeChance = -1;

        m_CurrentObstacles.Clear();
        m_iProbabilityTotal = 0;
        m_fRunTimer = 0f;
        // Every window that has begun by the start of the run is open.
        OpenAndCloseWindows(float.NegativeInfinity, m_fRunTimer);

        m_SpawningTimeCurve = config.m_SpawningTimeCurve;
        float interval = m_SpawningTimeCurve!.Evaluate(0f);
        m_SpawnTime = interval;
        m_SpawnTimer = config.m_InitialDelay + interval;
    }

    /// <summary>One frame of the gameplay state.</summary>
    public virtual void DoUpdate(float fDeltaTime)
    {
        var config = Config;
        if (m_bBoostModeActive) UpdateBoostMode(fDeltaTime, config);
        else UpdateBoostChance(fDeltaTime, config);

        if (Input.GetKeyDown(KeyCode.J)) m_iBoostModeChance = 100;

        m_SpawnTimer -= fDeltaTime;
        if (m_SpawnTimer <= 0f)
        {
            var side = SpawnObstacle(eCorridorSide.NONE, 0f);
            if (m_bBoostModeActive)
            {
                for (int i = 1; i < BoostModeRowCount; i++) SpawnObstacle(side, i * BoostModeRowSpacing);
            }
            float interval = m_SpawningTimeCurve!.Evaluate(m_fRunTimer);
            m_SpawnTimer = interval;
            m_SpawnTime = interval;
        }

        if (!m_bBoostModeActive && Main.PrototypeGameManager?.GetState() == cPrototypeGameManager.eState.Gameplay)
        {
            float previous = m_fRunTimer;
            m_fRunTimer += fDeltaTime;
            OpenAndCloseWindows(previous, m_fRunTimer);
        }

        for (int i = 0; i < m_ObstaclePool.Count; i++)
        {
            var copy = m_ObstaclePool[i];
            if (copy.m_bAlive) copy.DoUpdate(fDeltaTime);
        }

        UpdateDistanceMarkers(config);
    }

    private void UpdateBoostMode(float dt, cGameplayConfiguration config)
    {
        float removeAt = config.m_fBoostModeRemoveObjectDelay;
        if (m_fBoostModeTimer < removeAt && removeAt <= m_fBoostModeTimer + dt)
        {
            KillAllObstacles();
            m_CurrentObstacles.Clear();
            for (int i = 0; i < m_AllObstacles.Count; i++)
            {
                if (m_AllObstacles[i].m_bBoostModeObstacle) m_CurrentObstacles.Add(m_AllObstacles[i]);
            }
            RecomputeProbabilityTotal();
        }
        m_fBoostModeTimer += dt;
        if (m_fBoostModeTimer >= config.m_fBoostModeTimer)
        {
            m_bBoostModeActive = false;
            PlaySound(eSound.BOOST_END);
            var runManager = Main.PrototypeGameManager;
            if (runManager is not null) runManager.EndBoostMode();
            else EndBoostMode();
        }
    }

    private void UpdateBoostChance(float dt, cGameplayConfiguration config)
    {
        if (m_fBoostRespawnDelay > 0f)
        {
            m_fBoostRespawnDelay -= dt;
            if (m_fBoostRespawnDelay <= 0f) m_iBoostModeChance = 1;
            return;
        }
        m_fBoostChanceIncreaseTimer += dt;
        if (m_fBoostChanceIncreaseTimer >= config.m_fBoostChanceIncreaseTime)
        {
            m_fBoostChanceIncreaseTimer = 0f;
            m_iBoostModeChance++;
        }
    }

    /// <summary>
    /// Opens the windows whose start the run time crossed between <paramref name="previous"/> (excluded) and
    /// <paramref name="now"/> (included), and closes those whose end it crossed, so each opens and closes once
    /// whatever the frame times. A window that opens in a frame is not also closed in it.
    /// </summary>
    private void OpenAndCloseWindows(float previous, float now)
    {
        for (int i = 0; i < m_DifficultyData.Count; i++)
        {
            var window = m_DifficultyData[i];
            if (previous < window.m_fStartTime && window.m_fStartTime <= now)
            {
                AddEntriesOf(window.m_eDifficulty);
            }
            else if (window.m_bHasEndTime && previous < window.m_fEndTime && window.m_fEndTime <= now)
            {
                for (int k = m_CurrentObstacles.Count - 1; k >= 0; k--)
                {
                    if (m_CurrentObstacles[k].m_eDifficulty == window.m_eDifficulty) m_CurrentObstacles.RemoveAt(k);
                }
                RecomputeProbabilityTotal();
            }
        }
    }

    private void AddEntriesOf(eObstacleDIfficulty difficulty)
    {
        for (int i = 0; i < m_AllObstacles.Count; i++)
        {
            if (m_AllObstacles[i].m_eDifficulty == difficulty) m_CurrentObstacles.Add(m_AllObstacles[i]);
        }
        RecomputeProbabilityTotal();
    }

    private void RecomputeProbabilityTotal()
    {
        int total = 0;
        for (int i = 0; i < m_CurrentObstacles.Count; i++) total += m_CurrentObstacles[i].m_iSpawnChance;
        m_iProbabilityTotal = total;
    }

    /// <summary>
    /// Places a boost pickup (by the boost roll, outside boost mode) or a weighted pick of the choosable entries on
    /// <paramref name="eForceSpawnSide"/>, or on the bag's next wall when that is NONE; returns the wall, or NONE when
    /// nothing was placed.
    /// </summary>
    public eCorridorSide SpawnObstacle(eCorridorSide eForceSpawnSide, float fPosOffset)
    {
        var config = Config;
        float shipZ = GetShipZ();
        if (!m_bBoostModeActive && EngineRandom.Range(0, 100) < m_iBoostModeChance)
        {
            var boostSide = eForceSpawnSide != eCorridorSide.NONE ? eForceSpawnSide : m_SpawnBag.GetNext();
            m_iBoostModeChance = 0;
            m_fBoostRespawnDelay = config.m_fBoostRespawnDelay;
            m_BoostPickup!.Spawn(0f, 0f, shipZ + config.m_SpawnOffset, m_SpawnPositions[boostSide].m_Rotation);
            return boostSide;
        }

        if (m_CurrentObstacles.Count == 0)
        {
            Log.Error("No Items in the current obstacle list");
            return eCorridorSide.NONE;
        }

        int chosen = ChooseWeighted(m_CurrentObstacles, EngineRandom.Range(0, m_iProbabilityTotal));
        if (chosen < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to find an obstacle for some reason Object count {0}", m_CurrentObstacles.Count));
            return eCorridorSide.NONE;
        }

        var copy = GetObstacle(m_CurrentObstacles[chosen].m_Template!);
        var side = eForceSpawnSide != eCorridorSide.NONE ? eForceSpawnSide : m_SpawnBag.GetNext();
        if (!m_SpawnPositions.TryGetValue(side, out var position)) return eCorridorSide.NONE;
        copy.Spawn(0f, 0f, shipZ + config.m_SpawnOffset + fPosOffset, position.m_Rotation);
        return side;
    }

    /// <summary>
    /// The weighted walk: subtracts each entry's weight from <paramref name="roll"/> in list order and takes the first
    /// entry after which it is 0 or less. The first entry thus wins for one roll more than its weight and the last for
    /// one fewer. -1 when the walk ends without a choice.
    /// </summary>
    internal static int ChooseWeighted(List<cObstacleData> entries, int roll)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            roll -= entries[i].m_iSpawnChance;
            if (roll <= 0) return i;
        }
        return -1;
    }

    /// <summary>The first free copy of the template in pool order; a new copy when every one is in use.</summary>
    private cObstacle GetObstacle(cObstacle template)
    {
        for (int i = 0; i < m_ObstaclePool.Count; i++)
        {
            var copy = m_ObstaclePool[i];
            if (!copy.m_bAlive && copy.m_TemplateRef == template) return copy;
        }
        return CreateObstacle(template);
    }

    private cObstacle CreateObstacle(cObstacle template)
    {
        var copy = SceneObject.Instantiate(template);
        copy.m_Spawner = this;
        copy.Init(template);
        SetParentKeepingWorld(copy.sceneObject, sceneObject);
        m_ObstaclePool.Add(copy);
        return copy;
    }

    /// <summary>Every pooled copy is retired without effects; the boost pickup is left alone.</summary>
    public virtual void KillAllObstacles()
    {
        for (int i = 0; i < m_ObstaclePool.Count; i++) m_ObstaclePool[i].Kill(false);
    }

    public virtual void StartBoostMode()
    {
        PlaySound(eSound.BOOST_START);
        m_bBoostModeActive = true;
        m_fBoostModeTimer = 0f;
    }

    /// <summary>Boost mode is over: the open windows' entries return and the next spawn waits the post-boost delay.</summary>
    public virtual void EndBoostMode()
    {
        var config = Config;
        m_CurrentObstacles.Clear();
        m_iProbabilityTotal = 0;
        m_bBoostModeActive = false;
        m_fBoostRespawnDelay = config.m_fBoostRespawnDelay;
        m_SpawnTimer = config.m_fPostBoostModeSpawnDelay;
        m_SpawnTime = config.m_fPostBoostModeSpawnDelay;
        for (int i = 0; i < m_DifficultyData.Count; i++)
        {
            var window = m_DifficultyData[i];
            if (window.m_fStartTime <= m_fRunTimer && (!window.m_bHasEndTime || window.m_fEndTime > m_fRunTimer))
                AddEntriesOf(window.m_eDifficulty);
        }
        if (m_CurrentObstacles.Count == 0) Log.Error("Failed to add Items back into list");
    }

    /// <summary>After a revive the next spawn waits the configured delay.</summary>
    public virtual void OnResurrect()
    {
        float delay = Config.m_fResurrectObstacleSpawnDelay;
        m_SpawnTimer = delay;
        m_SpawnTime = delay;
    }

    /// <summary>
    /// The world moved back toward the origin: every copy, burst, the boost pickup and both markers move by the same
    /// displacement; a marker that ends up behind the ship is hidden.
    /// </summary>
    public virtual void DoWarpFromFarDistances(Vector3 warpDisplacement)
    {
        for (int i = 0; i < m_ObstaclePool.Count; i++) m_ObstaclePool[i].WarpBy(warpDisplacement);
        for (int i = 0; i < m_GemPickups.Count; i++) m_GemPickups[i].transform.position += warpDisplacement;
        m_BoostPickup?.WarpBy(warpDisplacement);
        float shipZ = GetShipZ();
        WarpMarker(m_HighscoreMilestone, warpDisplacement, shipZ);
        WarpMarker(m_DailyHighscoreMilestone, warpDisplacement, shipZ);
    }

    private static void WarpMarker(cMilestone? marker, Vector3 warpDisplacement, float shipZ)
    {
        if (marker is null) return;
        var t = marker.transform;
        t.position += warpDisplacement;
        if (t.position.Z < shipZ) marker.sceneObject.SetActive(false);
    }

    public bool GetIsInBoostMode() => m_bBoostModeActive;

    /// <summary>The developer render mode: three debug obstacles ahead of the ship on the floor.</summary>
    public virtual void SpawnDebugRenderingObstacles()
    {
        float roll = m_SpawnPositions[eCorridorSide.DOWN].m_Rotation;
        float shipZ = GetShipZ();
        for (int i = 1; i <= 3; i++) GetObstacle(m_DebugRenderObstacle!).Spawn(0f, 0f, shipZ + i * DebugObstacleSpacing, roll);
    }

    public void OnGameover()
    {
    }

    public void AddGemPickupEffectToList(cGemEffects effects) => m_GemPickups.Add(effects);

    /// <summary>The ship's z: the local z of its transform.</summary>
    internal float GetShipZ() => m_Player is null ? 0f : m_Player.localPosition.Z;

    private void UpdateDistanceMarkers(cGameplayConfiguration config)
    {
        float d = Main.Player?.m_fDistanceTravelledFromStartline ?? 0f;
        float min = config.m_fMinDistance;
        float step = config.fHighscoreCountDownDistance;
        float best = m_fHighscoreDistance;
        float daily = m_fDailyHighscoreDistance;
        float last = m_fLastPlayerDistance;

        if (best > min)
        {
            if (IsHidden(m_HighscoreMilestone) && d + MarkerLeadDistance >= best) PlaceMarker(m_HighscoreMilestone!);
            if (IsHidden(m_DailyHighscoreMilestone) && daily > min && d + MarkerLeadDistance >= daily && best > min + daily)
                PlaceMarker(m_DailyHighscoreMilestone!);

            float gap = best - last;
            float left = best - d;
            for (int k = 3; k >= 1; k--)
            {
                if (gap > k * step && left <= k * step) Main.CameraManager?.UpdateCountDownText(k * step);
            }
        }

        if (best > 0f && last <= best && best < d)
        {
            Haptics.Play(HapticType.Success);
            Main.CameraManager?.HideCountDownText();
            PlaySound(eSound.PASSING_HIGHSCORE);
        }
        if (daily > 0f && last <= daily && daily < d)
        {
            Haptics.Play(HapticType.Success);
            PlaySound(eSound.PASSING_HIGHSCORE);
        }

        if (IsShown(m_HighscoreMilestone) && d >= best + MarkerHideDistance) m_HighscoreMilestone!.sceneObject.SetActive(false);
        if (IsShown(m_DailyHighscoreMilestone) && d >= daily + MarkerHideDistance) m_DailyHighscoreMilestone!.sceneObject.SetActive(false);

        m_fLastPlayerDistance = d;
    }

    private static bool IsHidden(cMilestone? marker) => marker is not null && !marker.sceneObject.activeSelf;

    private static bool IsShown(cMilestone? marker) => marker is not null && marker.sceneObject.activeSelf;

    private void PlaceMarker(cMilestone marker)
    {
        marker.SetText(null, string.Empty);
        marker.transform.position = new Vector3(0f, 0f, GetShipZ() + MarkerLeadDistance);
        marker.sceneObject.SetActive(true);
    }

    /// <summary>Plays a sound with the defaults; nothing when no audio manager is registered.</summary>
    internal static void PlaySound(eSound sound) => Main.AudioManager?.TryPlaySound(sound);

    /// <summary>Moves an object under another parent (the scene root for null) without moving it in the world.</summary>
    internal static void SetParentKeepingWorld(SceneObject obj, SceneObject? parent)
    {
        var t = obj.transform;
        var position = t.position;
        var rotation = t.rotation;
        obj.SetParent(parent);
        t.position = position;
        t.rotation = rotation;
    }
}
