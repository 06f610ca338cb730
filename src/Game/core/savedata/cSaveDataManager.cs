namespace Zorvane.SaveData;

public class cSaveDataManager : Behaviour
{
    /// <summary>Raised at the end of every full save pass; starts with an empty handler, so raising it needs no check.</summary>
    public static event Action OnGameDataSaved = delegate { };

    /// <summary>Designer-set; first part of every save file's name.</summary>
    public string m_SaveFilePrefix = "zvsvg01";

    /// <summary>Designer-set; save files' extension, without the dot.</summary>
    public string m_FileExtension = "zvg";

    protected override void Awake()
    {
        Main.SaveDataManager = this;
    }

    /// <summary>Prefix + "_" + save key + "." + extension.</summary>
    public string GetFileName(cSaveDataComponent saveDataComponent) => m_SaveFilePrefix + "_" + saveDataComponent.m_SaveKey + "." + m_FileExtension;

    /// <summary>Writes that one component's file and nothing else: no save counter, no preference flush, no event.</summary>
    public void SaveGame(cSaveDataComponent saveDataComponent) => saveDataComponent.SaveFile(GetFileName(saveDataComponent));
}
