/*
 * Builds a small scene around a real run manager and records the calls it makes on its
 * surroundings. The constructor creates the save records, app flow, continue page and top bar
 * first, then the doubles, then the run manager that is wired to them, and steps one frame. The
 * doubles override the manager's collaborators and append a line per call to one shared journal,
 * so a test can check the order of calls across different objects. A test typically enters a
 * state, which empties the journal, then steps the world or presses a key and reads what was
 * written. Disposing the fixture disposes its world.
 */
using System.Globalization;
using System.Numerics;
using Zorvane;
using Zorvane.SaveData;

namespace Game.Tests.Support;

/// <summary>
/// A main scene reduced to the run: save records, the app flow, the page manager with the continue page, the top bar,
/// the challenge manager and a run manager whose core objects are recording doubles writing into one journal.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// first scene object is created.
    /// </summary>
    public readonly TestWorld World = new();
    /// <summary>
    /// The doubles all hold this same list, so it is emptied with Clear and must not be swapped for
    /// a new one.
    /// </summary>
    public readonly List<string> Journal = new();
    public readonly cPrototypeGameManager Run;
    public readonly RecordingMaterials Materials;
    public readonly RecordingSpawner Spawner;
    public readonly RecordingCorridor Corridor;
    public readonly RecordingCamera Camera;
    public readonly RecordingShip Ship;
    public readonly cMilestone Startline;
    public readonly cSaveDataManager Saves;
    public readonly cGameManager Flow;
    public readonly cTopBarScreen TopBar;
    public readonly cContinueScreen Continue;
    public readonly cChallengeManager Challenges;
    public readonly SceneObject ContinuePage;
    private readonly cPage m_ContinuePageScript;

    /// <summary>The continue page is up: shown and not on its way out (hiding completes over a few frames).</summary>
    public bool ContinueShowing => ContinuePage.activeSelf && !m_ContinuePageScript.m_bIsTransitioningOUT;

    /// <summary>The audio manager with the game's tables, when the fixture was asked for sound.</summary>
    public readonly cAudioManager? Audio;

    /// <param name="beforeRun">Builds what the scene holds before the run manager is created.</param>
    public RunFixture(int completedRuns = 0, int gems = 0, int highScore = 0, List<cChallengeData>? challenges = null, bool audio = false,
        Action? beforeRun = null)
    {
        var saves = new SceneObject("Saves");
        Saves = saves.AddComponent<cSaveDataManager>();
        saves.AddComponent<cSaveDataComponent_Player>().m_SaveKey = "player";
        saves.AddComponent<cSaveDataComponent_Stats>().m_SaveKey = "stats";
        // Player and Stats are read through Main's save data, so these starting values can be
        // written only once the two save components above are in place.
        Player.m_iCurrency = gems;
        Player.m_HighScore = highScore;
        Stats.m_nNumberOfCompletedRuns = completedRuns;

        Flow = new SceneObject("Flow").AddComponent<cGameManager>();
        Challenges = SceneObject.Create<cChallengeManager>("Challenges", c => c.m_ChallengeList = challenges ?? new List<cChallengeData>());

        var ui = new SceneObject("UI").AddComponent<cUIManager>();
        var pageRoot = new SceneObject("ContinueScreen");
        var page = pageRoot.AddComponent<cPage>();
        m_ContinuePageScript = page;
        ContinuePage = new SceneObject("Page", pageRoot);
        // The page starts hidden, so ContinueShowing is false until something shows it.
        ContinuePage.SetActive(false);
        page.m_Page = cPage.ePage.CONTINUE_SCREEN;
        page.m_PageObject = ContinuePage;
        ui.m_Pages[cPage.ePage.CONTINUE_SCREEN] = page;
        Continue = ContinuePage.AddComponent<FixedOfferContinueScreen>();
        Continue.OnPageInit();
        // FixedOfferContinueScreen answers its availability check from this field, so by default a
        // video counts as available; a test changes the field to get another answer.
        Continue.m_ReviveVideoType = AdFrameworkManager.eVideoAvailability.VIDEO;
        TopBar = new SceneObject("TopBar").AddComponent<cTopBarScreen>();
        TopBar.OnPageInit();

        Materials = Double<RecordingMaterials>("Materials");
        Spawner = Double<RecordingSpawner>("Spawner");
        Corridor = Double<RecordingCorridor>("Corridor");
        Camera = Double<RecordingCamera>("Camera");
        Ship = Double<RecordingShip>("Ship");
        var holder = new SceneObject("ShipHolder", Ship.sceneObject);
        Ship.m_ShipHolder = holder.transform;
        Startline = new SceneObject("Startline").AddComponent<cMilestone>();

        // Without this branch Audio stays null, and PlayingSounds cannot be used.
        if (audio)
        {
            new SceneObject("Listener").AddComponent<AudioListener>();
            Audio = SceneObject.Create<cAudioManager>("Audio", AudioTables.Design);
        }

        // Runs after the saves, UI, doubles and optional audio exist but before the run manager
        // does, so a callback can still add objects that the manager should find at its start.
        beforeRun?.Invoke();
        Run = new SceneObject("Run").AddComponent<cPrototypeGameManager>();
        Run.m_TrippyManager = Materials;
        Run.m_ObstacleSpawner = Spawner;
        Run.m_LevelSpawner = Corridor;
        Run.m_CameraManager = Camera;
        Run.m_Player = Ship;
        Run.m_StartlineMilestone = Startline;
        // The curve falls in a straight line from 1 at time 0 to 0.6 at time 120, so at time 60 it
        // gives 0.8.
        Run.m_Configuration = new cGameplayConfiguration { m_SpawningTimeCurve = AnimationCurve.Linear(0f, 1f, 120f, 0.6f) };
        // The run manager's references must all be assigned before this frame is stepped. Whatever
        // the frame writes is cleared afterwards, so each test begins with an empty journal.
        World.Step();
        Journal.Clear();
    }

    public cSaveDataComponent_Player.cSaveDataPlayer Player => Main.SaveDataPlayer!;
    public cSaveDataComponent_Stats.cSaveDataStats Stats => Main.SaveDataStats!;
    public cGameplayConfiguration Config => Run.m_Configuration!;

    /// <summary>Puts the run in a state (from the intro) and forgets what getting there did.</summary>
    public void Enter(cPrototypeGameManager.eState state)
    {
        // Asking for the state the run is already in does not set it again, but the journal is
        // emptied either way.
        if (Run.GetState() != state) Run.SetState(state);
        Journal.Clear();
    }

    /// <summary>Steps frames until the death delay has turned into game over (or gives up after 5 s).</summary>
    public void StepUntilDead()
    {
        // Returns at once when the run is not in its death delay. Reaching the bound of 300 frames
        // raises no error, so a caller that depends on the outcome has to check the state itself.
        for (int i = 0; i < 300 && Run.GetState() == cPrototypeGameManager.eState.DeathDelay; i++) World.Step();
    }

    /// <summary>
    /// The key is held for exactly one frame. The release is not stepped here, so the next frame
    /// the caller steps is the first with the key up.
    /// </summary>
    public void PressKey(KeyCode key)
    {
        World.World.Input.PressKey(key);
        World.Step();
        World.World.Input.ReleaseKey(key);
    }

    /// <summary>
    /// The shared journal is assigned after the component is added; anything a double logs before
    /// that goes to its own initial list and is dropped.
    /// </summary>
    private T Double<T>(string name) where T : Component, IRecording, new()
    {
        var component = new SceneObject(name).AddComponent<T>();
        component.Journal = Journal;
        return component;
    }

    /// <summary>The sounds the audio manager's channels are playing now, in name order.</summary>
    public List<string> PlayingSounds()
    {
        var audio = Audio!;
        var playing = new List<string>();
        for (int i = 0; i < audio.m_AudioChannels; i++)
        {
            var channel = audio.m_Channels[i];
            if (!channel.isPlaying) continue;
            // Channels and sounds are matched by index, and the entry is read only for a channel
            // that is playing. A sound playing on two channels is listed twice.
            var sound = audio.m_SoundsPlayedOnChannel[i];
            // The channel plays the clip of the sound's table entry.
            Assert.Same(AudioClips.Load(audio.m_SoundsList.Find(s => s.sound == sound)!.filePath), channel.clip);
            playing.Add(sound.ToString());
        }
        // Ordinal order makes the result independent of channel assignment and of the machine's
        // culture.
        playing.Sort(StringComparer.Ordinal);
        return playing;
    }

    /// <summary>A gem counter as a page holds one: a text with its balance display.</summary>
    public static Engine.UI.Text GemCounter(bool thisRun)
    {
        var counter = new SceneObject(thisRun ? "RunGems" : "Gems");
        var text = counter.AddComponent<Engine.UI.Text>();
        counter.AddComponent<cCurrencyDisplay>().m_bUseCurrentRunAmount = thisRun;
        return text;
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Only the Z part reaches the journal, with a point as decimal separator in every culture: (1,
    /// 2, -500.5) gives "-500.5".
    /// </summary>
    public static string Z(Vector3 v) => v.Z.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A component that can be switched on and off, standing in for a text.</summary>
internal sealed class Label : Behaviour;

/// <summary>
/// Lets Double hand the journal to any double, whichever manager class it derives from.
/// </summary>
internal interface IRecording
{
    List<string> Journal { set; }
}

internal sealed class RecordingMaterials : cEnvironmentMaterialManager, IRecording
{
    public List<string> Journal { private get; set; } = new();
    public override void DoUpdate(float fDeltaTime) => Journal.Add("materials.DoUpdate");
}

/// <summary>
/// None of these overrides calls its base, so a call leaves a journal line and the real spawning
/// work behind it does not run.
/// </summary>
internal sealed class RecordingSpawner : cObstacleSpawner, IRecording
{
    public List<string> Journal { private get; set; } = new();
    public override void DoUpdate(float fDeltaTime) => Journal.Add("spawner.DoUpdate");
    public override void Restart() => Journal.Add("spawner.Restart");
    public override void KillAllObstacles() => Journal.Add("spawner.KillAllObstacles");
    public override void OnResurrect() => Journal.Add("spawner.OnResurrect");
    public override void SpawnDebugRenderingObstacles() => Journal.Add("spawner.SpawnDebugRenderingObstacles");
    public override void DoWarpFromFarDistances(Vector3 warpDisplacement) => Journal.Add("spawner.Warp " + RunFixture.Z(warpDisplacement));
    public override void StartBoostMode() => Journal.Add("spawner.StartBoostMode");
    public override void EndBoostMode() => Journal.Add("spawner.EndBoostMode");
}

internal sealed class RecordingCorridor : cLevelSpawner, IRecording
{
    public List<string> Journal { private get; set; } = new();
    public override void DoUpdate(float fDeltaTime) => Journal.Add("corridor.DoUpdate");
    public override void Restart() => Journal.Add("corridor.Restart");
    public override void DoWarpFromFarDistances(Vector3 warpDisplacement) => Journal.Add("corridor.Warp " + RunFixture.Z(warpDisplacement));
}

internal sealed class RecordingCamera : cCameraManager, IRecording
{
    public List<string> Journal { private get; set; } = new();
    /// <summary>What the tutorial pointers answer: true once the third wall is reached.</summary>
    public bool PointersDone;
    public override void DoUpdate(float fDeltaTime) => Journal.Add("camera.DoUpdate");
    /// <summary>
    /// The flag is written as C# prints a bool, so the line reads "camera.SetShouldRotate True" or
    /// "camera.SetShouldRotate False".
    /// </summary>
    public override void SetShouldRotate(bool bRotate) => Journal.Add("camera.SetShouldRotate " + bRotate);
    public override void Restart() => Journal.Add("camera.Restart");
    public override void OnGameover() => Journal.Add("camera.OnGameover");
    public override void HideFtueMarker() => Journal.Add("camera.HideFtueMarker");
    /// <summary>
    /// Silenced without a journal line, as is RestartSkyBoxCycling, so expected journals do not
    /// list these calls.
    /// </summary>
    public override void CheckQualityCameraShouldBeEnabled() { }
    public override void StartBoostMode() => Journal.Add("camera.StartBoostMode");
    public override void StopBoostMode() => Journal.Add("camera.StopBoostMode");
    public override void RestartSkyBoxCycling() { }
    public override bool UpdateFTUEPointers()
    {
        // The call is logged whatever the answer; the answer stays false until a test sets
        // PointersDone.
        Journal.Add("camera.UpdateFTUEPointers");
        return PointersDone;
    }
}

internal sealed class RecordingShip : cPlayer, IRecording
{
    public List<string> Journal { private get; set; } = new();
    /// <summary>
    /// Stays at -1 until the first DoUpdate, which tells a ship that was never updated from one
    /// updated with a delta of zero.
    /// </summary>
    public float LastDeltaTime = -1f;
    public override void DoUpdate(float fDeltaTime)
    {
        LastDeltaTime = fDeltaTime;
        Journal.Add("ship.DoUpdate");
    }
    public override void Restart() => Journal.Add("ship.Restart");
    public override void Resurrect() => Journal.Add("ship.Resurrect");
    public override void OnDeath() => Journal.Add("ship.OnDeath");
    public override void ClearTrailsOnTheGo() { }

    /// <summary>
    /// Sets the current and target side together so they agree at once, puts Z back to 0 while
    /// keeping X and Y, and copies the position to the transform. It writes no journal line.
    /// </summary>
    public override void SetCurentSideInstantly(eCorridorSide side)
    {
        m_CurrentDirection = side;
        m_TargetDirection = side;
        m_Position.Z = 0f;
        transform.position = m_Position;
    }
    public override void OnGameover()
    {
        // Unlike the other overrides in the doubles, this one runs the real behaviour, and does so
        // first: lines that the base call causes come before "ship.OnGameover".
        base.OnGameover();
        Journal.Add("ship.OnGameover");
    }
}

/// <summary>The continue page with the advert services' answer set by the test in its availability field.</summary>
public sealed class FixedOfferContinueScreen : cContinueScreen
{
    protected override AdFrameworkManager.eVideoAvailability CheckVideoAvailability() => m_ReviveVideoType;
}
