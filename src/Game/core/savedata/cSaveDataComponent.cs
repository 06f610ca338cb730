namespace Zorvane.SaveData;

/// <summary>
/// The base of a save component: one record, one file named by its save key, optionally in the encrypted envelope,
/// and the hooks its subclasses override around saving, loading and deleting. A subclass sits on the save manager's
/// scene object; the manager calls the file operations with its file names.
/// </summary>
public abstract class cSaveDataComponent : Behaviour
{
    /// <summary>The base of every save record. Records hold only plain values, texts, arrays and lists of further records.</summary>
    [Serializable]
    public class cSaveData
    {
        /// <summary>A deep copy made by writing the object as a record graph into memory and reading it back.</summary>
        public static T DeepClone<T>(T obj) where T : class
        {
            using var buffer = new MemoryStream();
            Writer.Write(buffer, obj);
            buffer.Position = 0;
            return (T)s_Reader.Read(buffer);
        }
    }

    /// <summary>
    /// Every record type a save file may hold, with the type name it is stored under. Reading builds objects of these
    /// types only.
    /// </summary>
    public static NrbfRecordMap RecordMap { get; } = new NrbfRecordMap()
        .Add<cSaveDataComponent_Player.cSaveDataPlayer>()
        .Add<cSaveDataComponent_Stats.cSaveDataStats>()
        .Add<ZVSocial.cSaveDataComponent_Achievements.cSaveDataAchievements>();

    private static readonly NrbfRecordReader s_Reader = new(RecordMap);

    [ThreadStatic] private static NrbfRecordWriter? t_Writer;

    private static NrbfRecordWriter Writer => t_Writer ??= new NrbfRecordWriter(RecordMap);

    /// <summary>
    /// A save record is a few kilobytes of flat fields, 50-entry arrays and short lists; a file far larger is not one the
    /// game wrote, and is set aside unread rather than decoded at the cost of a frame.
    /// </summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Designer-set; names the file; unique among the manager's components and not empty.</summary>
    public string m_SaveKey;

    /// <summary>Designer-set; the file is written and read through the encrypted envelope.</summary>
    public bool m_UseEncryption;

    /// <summary>The current record; replaced when a file is loaded.</summary>
    public cSaveData? m_SaveData;

    /// <summary>A slot for a downloaded copy of the record; nothing fills it yet.</summary>
    public cSaveData? m_DownloadedSaveData;

    public bool m_HasDownloadedSaveData;

    protected cSaveDataComponent() => m_SaveKey = string.Empty;

    public string SaveKey => m_SaveKey;

    /// <summary>What the record holds of the player's progress, in the player's language, as a message to the player names it.</summary>
    public virtual string DescribeRecord() => VelvetComet.TermCatalogue.UI_QuitScreen.GameRecord;

    public cSaveData? SaveData
    {
        get => m_SaveData;
        set => m_SaveData = value;
    }

    public cSaveData? DownloadedSaveData
    {
        get => m_DownloadedSaveData;
        set => m_DownloadedSaveData = value;
    }

    /// <summary>Keeps the object alive across scene changes once the save manager exists.</summary>
    protected override void Awake()
    {
        if (Main.SaveDataManager is not null) SceneManager.KeepAlive(sceneObject);
    }

    public virtual void BeforeSave() { }
    public virtual void AfterSave() { }
    public virtual void BeforeLoad() { }
    public virtual void AfterLoad() { }
    public virtual void BeforeDelete() { }
    public virtual void AfterDelete() { }

    /// <summary>Takes a freshly read object graph as the record when it is of this component's record type.</summary>
    public abstract void ObjectToSaveData(object obj);

    /// <summary>
    /// The file was there at start but could not be read (permission, a lock, an I/O error): it is kept as it is, and
    /// this session never writes over it with a record that is not what it holds.
    /// </summary>
    public bool ReadFailed { get; private set; }

    /// <summary>
    /// Writes the record to the file, plain or in the envelope, through the atomic writer: a failure at any point
    /// leaves the previous file whole and is passed to the caller, and <see cref="AfterSave"/> then does not run. A
    /// file that could not be read at start is not written over.
    /// </summary>
    public void SaveFile(string fileName)
    {
        BeforeSave();
        WriteRecord(PathOf(fileName)).Commit();
        AfterSave();
    }

    /// <summary>
    /// The first half of <see cref="SaveFile"/>: the record written beside the file, which keeps its old contents
    /// until the returned write is committed. Failures reach the caller as they do there.
    /// </summary>
    internal AtomicFile.PendingWrite StageFile(string fileName)
    {
        BeforeSave();
        var write = WriteRecord(PathOf(fileName));
        AfterSave();
        return write;
    }

    private AtomicFile.PendingWrite WriteRecord(string path)
    {
        if (ReadFailed) throw new IOException("The save file " + path + " could not be read at start and is kept as it is.");
        var record = m_SaveData ?? throw new InvalidOperationException("The save component " + m_SaveKey + " holds no record to save.");
        if (!m_UseEncryption) return AtomicFile.Stage(path, file => Writer.Write(file, record));
        var key = ZorApp.GetUniqueGameKey();
        return AtomicFile.Stage(path, file => file.Write(StreamEncryption.Encrypt(key, Writer.Encode(record))));
    }

    /// <summary>
    /// Reads the file and hands its record to <see cref="ObjectToSaveData"/>. A file that cannot be decoded or taken as
    /// this component's record is set aside under a new name, with a warning, so no later save overwrites it; a file that
    /// cannot be read at all stays in place and is not saved over (<see cref="ReadFailed"/>). Either way the record held
    /// before stays. <see cref="AfterLoad"/> runs in every case. An enciphered file is deciphered into memory whole
    /// before its record is decoded.
    /// </summary>
    public void LoadFile(string fileName)
    {
        BeforeLoad();
        var path = PathOf(fileName);
        var read = StoredFile.Read(path, MaxFileBytes);
        if (read.Status == StoredFileStatus.Unreadable)
        {
            ReadFailed = true;
            Log.Error("The save file " + path + " cannot be read (" + read.Failure + "); it is kept, and the player's progress in it is not saved this session");
        }
        else if (read.Status != StoredFileStatus.Absent)
        {
            string? failure = read.IsRead ? null : read.Failure;
            try
            {
                if (failure is not null) throw new NrbfRecordException(failure);
                object graph;
                if (m_UseEncryption)
                {
                    graph = s_Reader.Read(new MemoryStream(StreamEncryption.Decrypt(ZorApp.GetUniqueGameKey(), read.Bytes), writable: false));
                }
                else
                {
                    graph = s_Reader.Read(new MemoryStream(read.Bytes, writable: false));
                }
                ObjectToSaveData(graph);
                if (!ReferenceEquals(m_SaveData, graph)) failure = "it holds a record of another kind";
            }
            catch (Exception e)
            {
                failure = e.Message;
            }
            if (failure is not null) AtomicFile.SetAside(path, failure);
        }
        AfterLoad();
    }

    /// <summary>Deletes the file between the delete hooks; a missing file is no error.</summary>
    public void DeleteFile(string fileName)
    {
        BeforeDelete();
        File.Delete(PathOf(fileName));
        AfterDelete();
    }

    /// <summary>The Base64 text of the object's record graph; null when its type is not marked serialisable.</summary>
    public string? SerializeObjectToString(object o)
    {
        if (!o.GetType().IsDefined(typeof(SerializableAttribute), false)) return null;
        using var buffer = new MemoryStream();
        Writer.Write(buffer, o);
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads one record graph from Base64 text; failures reach the caller.</summary>
    public object DeserializeObjectFromString(string str) => s_Reader.Read(new MemoryStream(Convert.FromBase64String(str)));

    public string GetXMLSerialisationString() => "Can't get xml serialsation in non editor builds";

    /// <summary>
    /// What the world's start asks of a file staged for a save pass that an earlier build left unfinished and whose
    /// record names no length or CRC: whether its bytes are a whole save record, one record graph of a save record
    /// type, plain or in the envelope under the key of <paramref name="identifier"/> (the application's identifier).
    /// </summary>
    public static Func<string, byte[], bool> StagedFileCheck(string identifier)
    {
        byte[]? key = null;
        return (_, bytes) =>
        {
            if (IsRecord(bytes)) return true;
            try
            {
                return IsRecord(StreamEncryption.Decrypt(key ??= GameKey.BuildBytes(identifier), bytes));
            }
            catch (Exception e) when (e is System.Security.Cryptography.CryptographicException or IOException or ArgumentException)
            {
                return false;
            }
        };
    }

    private static bool IsRecord(byte[] bytes)
    {
        try
        {
            return s_Reader.Read(new MemoryStream(bytes, writable: false)) is cSaveData;
        }
        catch (Exception)
        {
            // Whatever stops the decoding (a short or damaged file, another kind of data) says the record is not whole.
            return false;
        }
    }

    internal static string PathOf(string fileName) => Application.persistentDataPath + "/" + fileName;
}
