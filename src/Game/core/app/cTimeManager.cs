using Zorvane.SaveData;

namespace Zorvane;

/// <summary>Told how many seconds passed since the last quit stamp when the game resumes.</summary>
public interface IResumeComponent
{
    void ResumeGame(float fDeltaTime);
}

/// <summary>Called every frame with the scaled frame time.</summary>
public interface IUpdateComponent
{
    void UpdateGame(float fDeltaTime);
}

/// <summary>Given a chance to write its state into the records before each save.</summary>
public interface ISaveComponent
{
    void SaveGame();
}

/// <summary>
/// Stamps the player record with the first session and the last quit, and saves the game when the app quits. It
/// carries a small framework for time-based games (resume, update and save components), whose per-frame and pause
/// handling it switches off when it is created; <see cref="StartGame"/> would switch it on.
/// </summary>
public class cTimeManager : Behaviour
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The player record that keeps the times (fetched at each use: loading replaces it).</summary>
    private static cSaveDataComponent_Player.cSaveDataPlayer? Record => Main.SaveDataComponentPlayer?.GetSaveData();
    /// <summary>Saves the times.</summary>
    private static cSaveDataManager? SaveDataManager => Main.SaveDataManager;

    /// <summary>Designer-set: factor applied to the frame time passed to the update components.</summary>
    [DebugMenuField("Time", "Time Multiplier", 1.0f)]
    public float m_TimeMultiplier = 1f;

    public List<IResumeComponent> m_ResumeComponents = new();
    public List<IUpdateComponent> m_UpdateComponents = new();
    public List<ISaveComponent> m_SaveComponents = new();

    /// <summary>A save is due at the end of the next frame step.</summary>
    public bool m_SaveDirty;

    protected override void Awake()
    {
        Record?.CreateFirstSessionTimeStamp();
        Main.TimeManager = this;
        enabled = false;
    }

    /// <summary>Switches the manager's own handling on and tells the resume components the time away.</summary>
    public void StartGame()
    {
        enabled = true;
        ResumeGame();
    }

    /// <summary>
    /// Tells every resume component the seconds since the player record's quit stamp (taking a stamp first when it has
    /// none). A stamp that does not read back as a date counts as no time away.
    /// </summary>
    public void ResumeGame()
    {
        var record = Record;
        if (record is null) return;
        if (string.IsNullOrEmpty(record.GetTimeStamp())) record.CreateTimeStamp();
        float away = 0f;
        if (TimeStamps.TryParse(record.GetTimeStamp(), out var stamp)) away = (float)(WallClock.LocalNow - stamp).TotalSeconds;
        else Log.Warning("Time stamp \"" + record.GetTimeStamp() + "\" is not a date and time; no time away counted");
        for (int i = 0; i < m_ResumeComponents.Count; i++) m_ResumeComponents[i].ResumeGame(away);
    }

    /// <summary>The save components write their state, the player record takes a new quit stamp, then a full save.</summary>
    public void SaveGame()
    {
        for (int i = 0; i < m_SaveComponents.Count; i++) m_SaveComponents[i].SaveGame();
        Record?.CreateTimeStamp();
        SaveDataManager?.SaveGame();
    }

    public void RegisterResumeComponent(IResumeComponent component) => m_ResumeComponents.Add(component);
    public void RegisterUpdateComponent(IUpdateComponent component) => m_UpdateComponents.Add(component);
    public void RegisterSaveComponent(ISaveComponent component) => m_SaveComponents.Add(component);

    public void MarkSaveDirty() => m_SaveDirty = true;

    protected override void Update()
    {
        float dt = Time.deltaTime * m_TimeMultiplier;
        for (int i = 0; i < m_UpdateComponents.Count; i++) m_UpdateComponents[i].UpdateGame(dt);
        if (!m_SaveDirty) return;
        m_SaveDirty = false;
        SaveGame();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!enabled) return;
        if (paused) SaveGame();
        else ResumeGame();
    }

    protected override void OnApplicationQuit() => SaveGame();
}
