using Zorvane.Platform;

namespace Zorvane.SaveData;

/// <summary>
/// The save manager: collects the save components on its own scene object when it starts, checks their keys, reads
/// every file that exists and announces that the save data is ready; then writes every component's file on each full
/// save and counts the saves in the preference "savedata_ver". It also saves the whole game whenever the inventory
/// package reports a changed currency balance.
/// </summary>
public class cSaveDataManager : Behaviour
{
    /// <summary>The preference key of the save counter.</summary>
    public const string m_SaveDataVersionKey = "savedata_ver";

    /// <summary>Raised when every existing file has been read.</summary>
    public static event Action OnGameDataLoaded = delegate { };

    /// <summary>Raised right after <see cref="OnGameDataLoaded"/>: the save data is ready for use.</summary>
    public static event Action OnGameDataStart = delegate { };

    /// <summary>Raised at the end of every full save pass; starts with an empty handler, so raising it needs no check.</summary>
    public static event Action OnGameDataSaved = delegate { };

    /// <summary>The save components on this object, in component order; absent until the manager has started.</summary>
    public cSaveDataComponent[]? m_SaveDataComponents;

    /// <summary>The prefix of the save files the game ships with; the commit record of its save passes is named after it.</summary>
    public const string DefaultSaveFilePrefix = "zvsvg01";

    /// <summary>The commit record of the save passes under the shipped prefix, which a start looks for by name where the data folder cannot be listed.</summary>
    public static string DefaultCommitRecord => DefaultSaveFilePrefix + FileTransaction.RecordExtension;

    /// <summary>The extension of the save files the game ships with.</summary>
    public const string DefaultFileExtension = "zvg";

    /// <summary>The name of the file of a component with <paramref name="key"/> under the shipped prefix and extension.</summary>
    public static string DefaultFileName(string key) => DefaultSaveFilePrefix + "_" + key + "." + DefaultFileExtension;

    public string m_SaveFilePrefix = DefaultSaveFilePrefix;
    public string m_FileExtension = DefaultFileExtension;

    /// <summary>A full save also flushes the preference store to disk.</summary>
    public bool m_SavePreferencesToo = true;

    /// <summary>Save the whole game whenever the inventory package reports a changed currency balance.</summary>
    public bool m_SaveGameOnPurchaseEvent = true;

    public bool m_RegistrationComplete;

    /// <summary>The save counter, mirrored in the preference "savedata_ver".</summary>
    public int m_SaveDataVersion;

    /// <summary>
    /// The key check failed at start, so no file was read and the records are defaults: every save is refused so the
    /// files on disk are not replaced by them.
    /// </summary>
    private bool m_KeyCheckFailed;

    private IInventoryPackage? m_Inventory;

    protected override void Awake()
    {
        // The records are enciphered and deciphered from the first load or save on: the cipher library is set up meanwhile.
        StreamEncryption.PrepareInBackground();
        Main.SaveDataManager = this;
        if (!Prefs.HasKey(m_SaveDataVersionKey)) Prefs.SetInt(m_SaveDataVersionKey, 0);
        else m_SaveDataVersion = Prefs.GetInt(m_SaveDataVersionKey);
        m_LandedVersion = m_SaveDataVersion;
    }

    protected override void Start()
    {
        if (m_SaveGameOnPurchaseEvent)
        {
            m_Inventory = Platform.Platform.Inventory;
            if (m_Inventory is not null) m_Inventory.CurrencyBalanceChanged += OnCurrencyChanged;
        }
        if (!m_RegistrationComplete)
        {
            m_SaveDataComponents = sceneObject.GetComponents<cSaveDataComponent>();
            m_RegistrationComplete = true;
        }
        if (CheckKeys())
        {
            LoadSaveGame();
            OnGameDataStart();
        }
        else
        {
            m_KeyCheckFailed = true;
        }
    }

    protected override void OnDestroy()
    {
        m_Commits.CommitAll();
        if (m_Inventory is not null) m_Inventory.CurrencyBalanceChanged -= OnCurrencyChanged;
        m_Inventory = null;
    }

    /// <summary>Every key must be set and unique; the first failure is logged and ends the check.</summary>
    private bool CheckKeys()
    {
        var seen = new List<string>();
        foreach (var component in m_SaveDataComponents!)
        {
            if (!EngineObject.IsAlive(component)) continue;
            var key = component.SaveKey;
            if (seen.Contains(key))
            {
                Log.Error("A duplicate save game component with game key " + key + " has been found");
                return false;
            }
            if (string.IsNullOrEmpty(key))
            {
                Log.Error("Save Data must have a key set");
                return false;
            }
            seen.Add(key);
        }
        return true;
    }

    /// <summary>The components whose last write failed; the log says once per failing streak that progress is not being saved.</summary>
    private readonly HashSet<cSaveDataComponent> m_FailingSaves = new();

    /// <summary>
    /// A full save: every component's file, then the counter, the preference flush and <see cref="OnGameDataSaved"/>.
    /// Nothing happens before the manager has started. The pass lands whole or not at all: every file (the preference
    /// store's too, with the counter advanced) is written beside the old one in this frame; over the following frames
    /// each is flushed to disk, then the old files are kept, then one commit record naming them is written, then they
    /// are put in place, one a frame, and a pause or quit does what is left at once. A kill at any moment leaves the whole pass or none of it
    /// for the next start, which finishes a recorded pass. <see cref="OnGameDataSaved"/> is raised once the record is
    /// on the disk, when the pass will land; a pass replaced by a newer one before its record lands with that one and
    /// is announced with it. A file that cannot be written stops the pass: nothing of it lands, the previous pass stays
    /// whole, and the next save point tries again; in this frame the failure is logged and false returned, in a later
    /// one (a flush, the commit record) it is logged, the counter goes back to the last pass that lands and nothing is
    /// raised. A file that could not be read at start, or has a folder at its name, is left out of the pass (it is
    /// kept as it is, and named in <see cref="KeptFiles"/>); the pass then lands the others but does not count, raises
    /// nothing and returns false. True says the pass is written beside the old files; <see cref="FinishSaving"/> tells
    /// whether it landed.
    /// </summary>
    public bool SaveGame() => WritePass() && m_KeptFiles.Count == 0;

    /// <summary>
    /// A full save landed at once, for leaving the app: true when everything that can be saved is on the disk, the
    /// files kept as they were (<see cref="KeptFiles"/>) aside; false when the pass stopped at a failure (logged).
    /// </summary>
    public bool SaveAndFinish() => WritePass() && FinishSaving();

    private readonly List<string> m_KeptFiles = new();

    /// <summary>The files the last full save left as they were: each could not be read at start, or has a folder at its name.</summary>
    public IReadOnlyList<string> KeptFiles => m_KeptFiles;

    private readonly List<cSaveDataComponent> m_KeptComponents = new();

    /// <summary>The components whose files the last full save left as they were, in the order of <see cref="KeptFiles"/>: what they hold of this session is not saved.</summary>
    public IReadOnlyList<cSaveDataComponent> KeptComponents => m_KeptComponents;

    /// <summary>The full save's pass, written beside the old files; false when it stopped at a failure, or was refused.</summary>
    private bool WritePass()
    {
        m_KeptFiles.Clear();
        m_KeptComponents.Clear();
        if (m_SaveDataComponents is not { } components) return false;
        if (Refused("the game")) return false;
        // A pass still waiting is older than this one, which writes every file again: it is finished when recorded, else dropped.
        m_Commits.Settle();
        var pass = new FileTransaction(cSaveDataComponent.PathOf(m_SaveFilePrefix + FileTransaction.RecordExtension), "save " + (m_SaveDataVersion + 1));
        bool complete = true;
        foreach (var component in components)
        {
            if (!EngineObject.IsAlive(component)) continue;
            if (component.ReadFailed || Directory.Exists(cSaveDataComponent.PathOf(GetFileName(component))))
            {
                // Refused, not failed: the file is kept as it is, and the other records still land together.
                ReportFailure(component, component.ReadFailed ? "it could not be read at start" : "a folder stands at its name", kept: true);
                m_KeptFiles.Add(GetFileName(component));
                m_KeptComponents.Add(component);
                complete = false;
            }
            else if (!TrySave(component, pass))
            {
                // Nothing of this pass lands, nor of a waiting one it replaced.
                pass.Discard();
                Stopped();
                return false;
            }
        }
        if (complete) SetSaveDataVersion(m_SaveDataVersion + 1, false);
        if (m_SavePreferencesToo && !TryStagePreferences(pass))
        {
            pass.Discard();
            Stopped();
            return false;
        }
        if (complete) m_UnannouncedSaves++;
        int version = m_SaveDataVersion;
        pass.Recorded = () => Landed(version);
        pass.Stopped = Stopped;
        m_Commits.Begin(pass);
        return true;
    }

    /// <summary>The counter as the last pass on the disk holds it: what it goes back to when a later pass stops.</summary>
    private int m_LandedVersion;

    /// <summary>Full saves counted since the last pass that reached the disk: passes replaced before their record, and the waiting one.</summary>
    private int m_UnannouncedSaves;

    /// <summary>A pass's commit record is on the disk: its saves, and those of the passes it replaced, are announced.</summary>
    private void Landed(int version)
    {
        m_LandedVersion = version;
        int saves = m_UnannouncedSaves;
        m_UnannouncedSaves = 0;
        for (int i = 0; i < saves; i++) OnGameDataSaved();
    }

    /// <summary>A pass stopped before its record: none of its saves lands, so the counter goes back to the last that does.</summary>
    private void Stopped()
    {
        m_UnannouncedSaves = 0;
        SetSaveDataVersion(m_LandedVersion, false);
    }

    /// <summary>
    /// Does at once what the last full save has left to do; true when that pass is on the disk (or there was none),
    /// false when it stopped at a failure (logged) and nothing of it lands.
    /// </summary>
    public bool FinishSaving() => m_Commits.CommitAll();

    /// <summary>The preference store written beside its file for the pass; a failure is logged and gives false.</summary>
    private static bool TryStagePreferences(FileTransaction pass)
    {
        try
        {
            if (Prefs.Stage() is { } write) pass.Add(write);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences not saved (" + e.Message + "): the save pass is dropped and the previous one stays whole; every save point tries again");
            return false;
        }
    }

    /// <summary>Writes that one component's file and nothing else: no counter, no flush, no event. Returns whether it was written.</summary>
    public bool SaveGame(cSaveDataComponent saveDataComponent)
    {
        if (Refused(GetFileName(saveDataComponent))) return false;
        // A waiting pass holds an older copy of this file: it lands first, so it never lands over this one.
        m_Commits.CommitAll();
        return TrySave(saveDataComponent, null);
    }

    private readonly SaveCommitQueue m_Commits = new();

    /// <summary>Steps left before the last full save is in place: a flush per file, the old files kept, the commit record, a rename per file.</summary>
    public int PendingSaveFiles => m_Commits.Count;

    /// <summary>Writes the file of the first present component with that key; nothing (false) when there is none.</summary>
    public bool SaveGame(string key)
    {
        var component = GetSaveDataComponent(key);
        return component is not null && SaveGame(component);
    }

    /// <summary>
    /// One component's file, written in place or staged into <paramref name="pass"/>; a failure is logged (once until
    /// the file is written again) and gives false.
    /// </summary>
    private bool TrySave(cSaveDataComponent component, FileTransaction? pass)
    {
        var fileName = GetFileName(component);
        try
        {
            if (pass is not null) pass.Add(component.StageFile(fileName));
            else component.SaveFile(fileName);
        }
        catch (Exception e)
        {
            ReportFailure(component, e.Message);
            return false;
        }
        if (m_FailingSaves.Remove(component)) Log.Info("Saved " + fileName + " again: the player's progress is being saved");
        return true;
    }

    /// <summary>
    /// Logs once per failing streak that the file is not being saved; a <paramref name="kept"/> file is one left as it
    /// is while the pass lands the others.
    /// </summary>
    private void ReportFailure(cSaveDataComponent component, string reason, bool kept = false)
    {
        if (!m_FailingSaves.Add(component)) return;
        Log.Error("Could not save " + GetFileName(component) + " (" + reason + (kept
            ? "): it is kept as it is and the other files are saved; what it holds of the player's progress is not being saved, and every save point tries again"
            : "): the player's progress is not being saved; every save point tries again"));
    }

    private bool Refused(string what)
    {
        if (!m_KeyCheckFailed) return false;
        Log.Error("Save of " + what + " refused: the save components failed their key check, so no save file was read and the files on disk are kept");
        return true;
    }

    /// <summary>
    /// Reads the file of every present component, makes the records agree (<see cref="AgreeRecords"/>), then raises
    /// <see cref="OnGameDataLoaded"/>.
    /// </summary>
    public void LoadSaveGame()
    {
        if (m_SaveDataComponents is { } components)
        {
            foreach (var component in components)
            {
                if (EngineObject.IsAlive(component)) LoadSaveGame(component);
            }
        }
        AgreeRecords();
        OnGameDataLoaded();
    }

    /// <summary>
    /// The repair across the records, after every file is read: a best score above 0 was scored by a completed run, so
    /// statistics that count none beside it (their file kept as it was while the player's record was saved, unreadable,
    /// or missing) count one, as each record's own repair raises a count no play can make to the least it can be.
    /// </summary>
    private static void AgreeRecords()
    {
        var player = Main.SaveDataComponentPlayer?.GetSaveData();
        var stats = Main.SaveDataComponentStats?.GetSaveData();
        if (player is null || stats is null || player.GetHighScore() <= 0 || stats.GetNumberOfCompletedRuns() >= 1) return;
        Log.Warning("The statistics count no completed run beside a best score of " + player.GetHighScore().ToString(System.Globalization.CultureInfo.InvariantCulture) + "; they count one");
        stats.SetNumberOfCompletedRuns(1);
    }

    /// <summary>Reads that component's file when it exists; otherwise nothing happens, not even its load hooks.</summary>
    public void LoadSaveGame(cSaveDataComponent saveDataComponent)
    {
        m_Commits.CommitAll();
        var fileName = GetFileName(saveDataComponent);
        if (File.Exists(Application.persistentDataPath + "/" + fileName)) saveDataComponent.LoadFile(fileName);
    }

    public void LoadSaveGame(string key)
    {
        var component = GetSaveDataComponent(key);
        if (component is not null) LoadSaveGame(component);
    }

    /// <summary>Deletes the file of every present component, with each component's delete hooks.</summary>
    public void DeleteSave()
    {
        m_Commits.CommitAll();
        if (m_SaveDataComponents is not { } components) return;
        foreach (var component in components)
        {
            if (EngineObject.IsAlive(component)) component.DeleteFile(GetFileName(component));
        }
    }

    /// <summary>The first present component whose key equals <paramref name="key"/>, or null.</summary>
    public cSaveDataComponent? GetSaveDataComponent(string key)
    {
        if (m_SaveDataComponents is not { } components) return null;
        foreach (var component in components)
        {
            if (EngineObject.IsAlive(component) && component.SaveKey == key) return component;
        }
        return null;
    }

    public string GetFileName(cSaveDataComponent saveDataComponent) =>
        m_SaveFilePrefix + "_" + saveDataComponent.SaveKey + "." + m_FileExtension;

    public int GetSaveDataVersion() => m_SaveDataVersion;

    public void SetSaveDataVersion(int versionNum, bool commit)
    {
        m_SaveDataVersion = versionNum;
        Prefs.SetInt(m_SaveDataVersionKey, versionNum);
        if (commit) Prefs.Save();
    }

    /// <summary>The inventory package's currency-balance event: any change of any currency saves the whole game.</summary>
    public void OnCurrencyChanged(InventoryCurrency currency, int balance, int amountAdded)
    {
        if (m_SaveGameOnPurchaseEvent) SaveGame();
    }
}
