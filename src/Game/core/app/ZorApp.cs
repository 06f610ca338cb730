namespace Zorvane;

public class ZorApp : Behaviour
{
    private const string UNIQUE_ID_FILE = "/zouid.txt";

    protected override void Awake()
    {
        Main.ZorApp = this;
    }

    /// <summary>
    /// The per-install id: a GUID in its hyphenated lower-case form, kept as one line in the persistent-data folder
    /// and created on first use. A file holding no GUID is set aside and replaced by a new id; a file that cannot be
    /// read is kept and a new, unsaved id is returned. File errors never reach the caller.
    /// </summary>
    public static string GetUniqueID()
    {
        string path = Application.persistentDataPath + UNIQUE_ID_FILE;
        string? id = null;
        if (File.Exists(path))
        {
            string? line = null;
            bool readable = true;
            try
            {
                using var reader = new StreamReader(path);
                line = reader.ReadLine();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                readable = false;
                Log.Warning("Could not read the install id file: " + e.Message);
            }
            if (readable)
            {
                if (line is null) TryDelete(path);
                else if (Guid.TryParse(line, out var guid)) id = guid.ToString("D");
                else AtomicFile.SetAside(path, "no install id in it");
            }
        }
        id ??= Guid.NewGuid().ToString("D");
        if (!File.Exists(path))
        {
            try
            {
                AtomicFile.WriteAllText(path, id + Environment.NewLine);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not write the install id file: " + e.Message);
            }
        }
        return id;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
