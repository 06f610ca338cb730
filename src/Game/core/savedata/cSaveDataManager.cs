namespace Zorvane.SaveData;

public class cSaveDataManager : Behaviour
{
    /// <summary>Preference entry: the number of full saves so far.</summary>
    public const string SAVE_DATA_VERSION_KEY = "savedata_ver";

    /// <summary>Raised at the end of every full save pass; starts with an empty handler, so raising it needs no check.</summary>
    public static event Action OnGameDataSaved = delegate { };

    private bool m_bStarted;

    protected override void Awake()
    {
        Main.SaveDataManager = this;
        if (!Prefs.HasKey(SAVE_DATA_VERSION_KEY)) Prefs.SetInt(SAVE_DATA_VERSION_KEY, 0);
    }

    protected override void Start()
    {
        m_bStarted = true;
    }

    /// <summary>
    /// A full save: counts the save in "savedata_ver" and raises <see cref="OnGameDataSaved"/>. Before the manager
    /// has started it does nothing and does not count. Writing the components' files comes with the save components.
    /// </summary>
    public void SaveGame()
    {
        if (!m_bStarted) return;
        Prefs.SetInt(SAVE_DATA_VERSION_KEY, Prefs.GetInt(SAVE_DATA_VERSION_KEY) + 1);
        OnGameDataSaved();
    }
}
