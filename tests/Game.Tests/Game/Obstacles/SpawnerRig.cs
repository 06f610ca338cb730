using System.Numerics;
using Zorvane.SaveData;

namespace Game.Tests.Game.Obstacles;

/// <summary>One obstacle entry by template name.</summary>
public sealed record Entry(string Template, eObstacleDIfficulty Difficulty, int Weight = 1, bool Boost = false);

/// <summary>
/// A run without the real ship: a run manager in its gameplay state, a camera with a follow offset, a player record,
/// two markers, a spawner over the built templates, and a driver that flies a bare ship forward each frame, calls the
/// spawner first as the run manager does, and shifts the world back to the origin past the configured distance.
/// </summary>
public sealed class SpawnerRig : IDisposable
{
    public const float CameraOffset = 8f;

    private readonly List<cDifficultyData> m_Windows;
    private readonly List<Entry> m_Entries;

    public SpawnerRig(IEnumerable<cDifficultyData> windows, IEnumerable<Entry> entries, bool withAudio = false)
    {
        m_Windows = windows.ToList();
        m_Entries = entries.ToList();
        World = new TestWorld();
        Config = new cGameplayConfiguration { m_SpawningTimeCurve = new AnimationCurve(new Keyframe(0f, 1f)) };

        Run = new SceneObject("Run").AddComponent<cPrototypeGameManager>();
        // The rig drives the spawner itself; the run manager only lends its configuration.
        Run.enabled = false;
        Run.m_Configuration = Config;
        Run.m_eState = cPrototypeGameManager.eState.Gameplay;
        Run.m_CameraManager = new SceneObject("Camera").AddComponent<cCameraManager>();
        Run.m_CameraManager.m_Offset = CameraOffset;
        if (withAudio) new SceneObject("Audio").AddComponent<cAudioManager>();
        new SceneObject("Saves").AddComponent<cSaveDataComponent_Player>();
        Record = Main.SaveDataPlayer!;

        Player = new SceneObject("Ship").AddComponent<cPlayer>();
        Run.m_Player = Player;
        Best = new SceneObject("BestMarker").AddComponent<cMilestone>();
        Daily = new SceneObject("DailyMarker").AddComponent<cMilestone>();
    }

    public TestWorld World { get; }
    public ObstacleTemplates Templates { get; } = ObstacleTemplates.Build();
    public cGameplayConfiguration Config { get; }
    public cPrototypeGameManager Run { get; }
    public cSaveDataComponent_Player.cSaveDataPlayer Record { get; }
    public cPlayer Player { get; }
    public cMilestone Best { get; }
    public cMilestone Daily { get; }
    public cObstacleSpawner Spawner { get; private set; } = null!;
    public ShipDriver Driver { get; private set; } = null!;

    public float ShipZ => Player.transform.localPosition.Z;

    /// <summary>Creates the spawner with the configuration as the test left it, and starts a run.</summary>
    public SpawnerRig Begin()
    {
        var obj = new SceneObject("Spawner");
        obj.SetActive(false);
        Spawner = obj.AddComponent<cObstacleSpawner>();
        // The main scene's design of the spawner, over the test's windows and obstacle table.
        MainScene.DesignSpawner(Spawner, Templates, m_Windows, m_Entries.Select(e => new cObstacleData
        {
            m_Template = Templates.Resolve(e.Template), m_eDifficulty = e.Difficulty, m_iSpawnChance = e.Weight, m_bBoostModeObstacle = e.Boost,
        }).ToList(), Player.transform, Best, Daily);
        Run.m_ObstacleSpawner = Spawner;
        obj.SetActive(true);

        Driver = new SceneObject("Driver").AddComponent<ShipDriver>();
        Driver.Rig = this;
        Spawner.Restart();
        return this;
    }

    public static cDifficultyData Window(eObstacleDIfficulty difficulty, float start, float? end = null) =>
        new() { m_eDifficulty = difficulty, m_fStartTime = start, m_fEndTime = end ?? 0f, m_bHasEndTime = end is not null };

    /// <summary>Steps whole frames until the world's time has advanced by at least <paramref name="seconds"/>.</summary>
    public void Fly(float seconds, float dt = TestWorld.FrameTime) => World.StepSeconds(seconds, dt);

    /// <summary>Steps single frames until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void FlyUntil(Func<bool> condition, int maxFrames = 120 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            World.Step();
        }
        Assert.Fail("The condition was not reached.");
    }

    public IEnumerable<cObstacle> Alive => Spawner.m_ObstaclePool.Where(o => o.m_bAlive);

    public cObstacle? TemplateOf(string name) => Templates.Resolve(name);

    public void Dispose() => World.Dispose();
}

/// <summary>
/// Flies the bare ship: the spawner's frame, then the forward step, then the shift back to the origin. Optionally it
/// ramps the speed like the ship and picks up what the ship would touch on its wall (every gem row it passes and the
/// boost pickup), so long runs go through collections and boost modes.
/// </summary>
public sealed class ShipDriver : Behaviour
{
    public SpawnerRig? Rig;
    public float Speed = 30f;
    public bool Ramp;
    public bool Collect;
    public int Warps;
    public int Boosts;
    private float m_Time;

    protected override void Update()
    {
        var rig = Rig!;
        var spawner = rig.Spawner;
        float dt = Time.deltaTime;
        spawner.DoUpdate(dt);

        if (Ramp)
        {
            m_Time += dt;
            Speed = spawner.GetIsInBoostMode() ? 80f : MathF.Min(30f + 0.5f * m_Time, 60f);
        }
        var ship = rig.Player.transform;
        var p = ship.localPosition;
        float step = Speed * dt;
        p.Z += step;
        ship.localPosition = p;
        rig.Player.m_fAbsoluteDistanceTravelled += step;

        if (Collect) CollectPassed(spawner, p.Z);

        if (p.Z > rig.Config.m_ResetToOriginAfterDistance)
        {
            var displacement = new Vector3(0f, 0f, -MathF.Abs(p.Z));
            ship.localPosition = new Vector3(p.X, p.Y, 0f);
            spawner.DoWarpFromFarDistances(displacement);
            Warps++;
        }
    }

    private void CollectPassed(cObstacleSpawner spawner, float shipZ)
    {
        var pickup = spawner.m_BoostPickup!;
        if (!spawner.GetIsInBoostMode() && pickup.sceneObject.activeSelf && pickup.transform.position.Z <= shipZ)
        {
            spawner.StartBoostMode();
            pickup.Kill(true);
            Boosts++;
        }
        var pool = spawner.m_ObstaclePool;
        for (int i = 0; i < pool.Count; i++)
        {
            var copy = pool[i];
            if (copy.m_GemPickup is not null && copy.sceneObject.activeSelf && copy.transform.position.Z <= shipZ) copy.Kill(true);
        }
    }
}
