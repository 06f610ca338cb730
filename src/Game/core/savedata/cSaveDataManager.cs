namespace Zorvane.SaveData;

public class cSaveDataManager : Behaviour
{
    /// <summary>Raised at the end of every full save pass; starts with an empty handler, so raising it needs no check.</summary>
    public static event Action OnGameDataSaved = delegate { };

    protected override void Awake()
    {
        Main.SaveDataManager = this;
    }
}
