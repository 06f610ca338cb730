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

    public string m_SaveFilePrefix = "zvsvg01";
    public string m_FileExtension = "zvg";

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
        Main.SaveDataManager = this;
        if (!Prefs.HasKey(m_SaveDataVersionKey)) Prefs.SetInt(m_SaveDataVersionKey, 0);
        else m_SaveDataVersion = Prefs.GetInt(m_SaveDataVersionKey);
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
    /// Nothing happens before the manager has started. A file that cannot be written does not keep the others from
    /// being written, nor the preferences from being flushed; the pass then does not count, raises nothing and returns
    /// false, and the next save point tries that file again. Returns whether every file was written. The files are
    /// written beside their targets now and put in place over the following frames, one a frame, so that the frame
    /// that saves waits for no disk; a pause or quit puts them in place at once.
    /// </summary>
    public bool SaveGame()
    {
        if (m_SaveDataComponents is not { } components) return false;
        if (Refused("the game")) return false;
        bool written = true;
        foreach (var component in components)
        {
            if (EngineObject.IsAlive(component)) written &= TrySave(component, staged: true);
        }
        if (written) SetSaveDataVersion(m_SaveDataVersion + 1, false);
        if (m_SavePreferencesToo) m_Commits.AddPreferenceFlush();
        if (written) OnGameDataSaved();
        return written;
    }

    /// <summary>Writes that one component's file and nothing else: no counter, no flush, no event. Returns whether it was written.</summary>
    public bool SaveGame(cSaveDataComponent saveDataComponent)
    {
        if (Refused(GetFileName(saveDataComponent))) return false;
        m_Commits.Drop(cSaveDataComponent.PathOf(GetFileName(saveDataComponent)));
        return TrySave(saveDataComponent, staged: false);
    }

    private readonly SaveCommitQueue m_Commits = new();

    /// <summary>Files of full saves written but not yet put in place.</summary>
    public int PendingSaveFiles => m_Commits.Count;

    /// <summary>Writes the file of the first present component with that key; nothing (false) when there is none.</summary>
    public bool SaveGame(string key)
    {
        var component = GetSaveDataComponent(key);
        return component is not null && SaveGame(component);
    }

    /// <summary>
    /// One component's file, written in place or staged for the commit queue; a failure is logged (once until the file
    /// is written again) and gives false.
    /// </summary>
    private bool TrySave(cSaveDataComponent component, bool staged)
    {
        var fileName = GetFileName(component);
        try
        {
            if (staged) m_Commits.Add(component.StageFile(fileName));
            else component.SaveFile(fileName);
        }
        catch (Exception e)
        {
            if (m_FailingSaves.Add(component))
            {
                Log.Error("Could not save " + fileName + " (" + e.Message + "): the player's progress is not being saved; every save point tries again");
            }
            return false;
        }
        if (m_FailingSaves.Remove(component)) Log.Info("Saved " + fileName + " again: the player's progress is being saved");
        return true;
    }

    private bool Refused(string what)
    {
        if (!m_KeyCheckFailed) return false;
        Log.Error("Save of " + what + " refused: the save components failed their key check, so no save file was read and the files on disk are kept");
        return true;
    }

    /// <summary>Reads the file of every present component, then raises <see cref="OnGameDataLoaded"/>.</summary>
    public void LoadSaveGame()
    {
        if (m_SaveDataComponents is { } components)
        {
            foreach (var component in components)
            {
                if (EngineObject.IsAlive(component)) LoadSaveGame(component);
            }
        }
        OnGameDataLoaded();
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
