namespace Zorvane.SaveData;

/// <summary>
/// The base of a save component: one record, one file named by its save key, optionally in the encrypted envelope,
/// and the hooks its subclasses override around saving, loading and deleting.
/// </summary>
public abstract class cSaveDataComponent : Behaviour
{
    /// <summary>The base of every save record.</summary>
    [Serializable]
    public class cSaveData
    {
    }

    /// <summary>Designer-set; names the file; unique among the manager's components and not empty.</summary>
    public string m_SaveKey = string.Empty;

    /// <summary>Designer-set; the file is written and read through the encrypted envelope.</summary>
    public bool m_UseEncryption;

    /// <summary>The current record; replaced when a file is loaded.</summary>
    public cSaveData? m_SaveData;
}
