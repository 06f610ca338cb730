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

    /// <summary>The record types written so far, registered on first write.</summary>
    private static readonly NrbfRecordMap s_RecordMap = new();

    /// <summary>Designer-set; names the file; unique among the manager's components and not empty.</summary>
    public string m_SaveKey = string.Empty;

    /// <summary>Designer-set; the file is written and read through the encrypted envelope.</summary>
    public bool m_UseEncryption;

    /// <summary>The current record; replaced when a file is loaded.</summary>
    public cSaveData? m_SaveData;

    /// <summary>
    /// Writes the current record as one binary object graph to the named file in the persistent-data folder, inside
    /// the envelope under the run-time key when encryption is on. Failures reach the caller; the old file stays whole.
    /// </summary>
    public void SaveFile(string fileName)
    {
        if (m_SaveData is not { } record) return;
        var writer = new NrbfRecordWriter(s_RecordMap.Add(record.GetType()));
        var buffer = new MemoryStream();
        if (m_UseEncryption)
        {
            using var cipher = StreamEncryption.CreateEncryptionStream(Convert.FromBase64String(ZorApp.GetUniqueGameID()), buffer);
            writer.Write(cipher, record);
        }
        else
        {
            writer.Write(buffer, record);
        }
        AtomicFile.WriteAllBytes(Path.Combine(Application.persistentDataPath, fileName), buffer.ToArray());
    }
}
