namespace Zorvane.SaveData;

public class cSaveDataManager : Behaviour
{
    /// <summary>Raised at the end of every full save pass; starts with an empty handler, so raising it needs no check.</summary>
    public static event Action OnGameDataSaved = delegate { };

    /// <summary>The save counter: the number of full saves so far.</summary>
    public int m_SaveDataVersion;

    protected override void Awake()
    {
        Main.SaveDataManager = this;
    }

    /// <summary>A full save: advances the save counter and raises <see cref="OnGameDataSaved"/>. Writing the components' files belongs to the save framework.</summary>
    public void SaveGame()
    {
        m_SaveDataVersion++;
        OnGameDataSaved();
    }
}
