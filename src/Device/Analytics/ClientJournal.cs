using System.Text;
using System.Text.Json;
using Engine;

namespace Device;

/// <summary>One call an outside client received, with its arguments in order, and whether it failed.</summary>
public sealed record ClientCall(long Sequence, DateTimeOffset At, string Name, IReadOnlyList<KeyValuePair<string, object?>> Arguments, bool Failed)
{
    /// <summary>The argument of that name, or null.</summary>
    public object? this[string argument]
    {
        get
        {
            for (int i = 0; i < Arguments.Count; i++)
            {
                if (Arguments[i].Key == argument) return Arguments[i].Value;
            }
            return null;
        }
    }
}

/// <summary>
/// What a stand-in client got: the latest calls kept in memory and every call appended as one JSON object per line to
/// a journal in the persistent-data folder, so a run can be read afterwards; and a failure hook that makes chosen calls
/// throw. The journal is an append-only record of the run, not state the game reads back: the lines of a frame are
/// buffered and appended together at the end of that frame, and flushed to disk when the app pauses or quits. Without a
/// running world each call is appended at once. Both are bounded: memory holds the last <see cref="MaxCallsKept"/>
/// calls, and a journal that has reached <see cref="MaxFileBytes"/> is renamed to its name + ".1" (replacing the one
/// before) and a new one begun. A symbolic link, a folder, a named pipe, a device or a socket at the journal's name is
/// never followed or opened.
/// </summary>
public sealed class ClientJournal : IDeferredWork
{
    private static readonly JsonSerializerOptions s_Options = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    private readonly string m_FileName;
    private readonly string? m_Folder;
    /// <summary>How many of the latest calls memory keeps.</summary>
    public const int MaxCallsKept = 4096;

    /// <summary>The size at which a journal is put aside as its name + ".1" and a new one begun.</summary>
    public const long MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>What the journal put aside at its size limit is named: the journal's name and this.</summary>
    public const string RotatedSuffix = ".1";

    private readonly Queue<ClientCall> m_Calls = new();
    private readonly List<ClientCall> m_Unwritten = new();
    private long m_Sequence;

    /// <param name="fileName">The journal's file name in the persistent-data folder.</param>
    /// <param name="folder">Another folder for the journal; by default the running world's persistent-data folder at each call.</param>
    public ClientJournal(string fileName, string? folder = null)
    {
        m_FileName = fileName;
        m_Folder = folder;
    }

    /// <summary>
    /// A test hook, asked before each call is handled: an exception it returns is thrown from that call, which is
    /// then journaled as failed and has no effect.
    /// </summary>
    public Func<ClientCall, Exception?>? Fault { get; set; }

    /// <summary>The last <see cref="MaxCallsKept"/> calls, oldest first.</summary>
    public IReadOnlyList<ClientCall> Calls
    {
        get { lock (m_Calls) return m_Calls.ToArray(); }
    }

    /// <summary>The calls that did not fail and whose argument <paramref name="flag"/> is true, in order.</summary>
    public IReadOnlyList<ClientCall> CallsWhere(string flag)
    {
        var matching = new List<ClientCall>();
        foreach (var call in Calls)
        {
            if (!call.Failed && call[flag] is true) matching.Add(call);
        }
        return matching;
    }

    /// <summary>The journal's path now, or null when no folder is known.</summary>
    public string? FilePath
    {
        get
        {
            var folder = m_Folder ?? (World.HasCurrent ? Application.persistentDataPath : null);
            return folder is null ? null : Path.Combine(folder, m_FileName);
        }
    }

    /// <summary>One named argument of a call.</summary>
    public static KeyValuePair<string, object?> Arg(string name, object? value) => new(name, value);

    /// <summary>Records one call; throws what the failure hook returns for it.</summary>
    public void Record(string name, params KeyValuePair<string, object?>[] arguments)
    {
        ClientCall call;
#pragma warning disable RS0030 // a call made with no world running has only the machine time to carry
        lock (m_Calls) call = new ClientCall(++m_Sequence, World.HasCurrent ? WallClock.UtcNow : DateTimeOffset.UtcNow, name, arguments, false);
#pragma warning restore RS0030
        var failure = Fault?.Invoke(call);
        if (failure is not null) call = call with { Failed = true };
        lock (m_Calls)
        {
            m_Calls.Enqueue(call);
            if (m_Calls.Count > MaxCallsKept) m_Calls.Dequeue();
            m_Unwritten.Add(call);
        }
        if (World.HasCurrent) World.Current.Defer(this);
        else Flush(toDisk: true);
        if (failure is not null) throw failure;
    }

    void IDeferredWork.RunDeferred(bool finish) => Flush(toDisk: finish);

    /// <summary>Appends the calls not yet written, in one write, and flushes them to disk when asked.</summary>
    public void Flush(bool toDisk = true)
    {
        ClientCall[] calls;
        lock (m_Calls)
        {
            if (m_Unwritten.Count == 0) return;
            calls = m_Unwritten.ToArray();
            m_Unwritten.Clear();
        }
        var path = FilePath;
        if (path is null) return;
        try
        {
            var lines = new StringBuilder();
            foreach (var call in calls) lines.Append(ToJson(call)).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(lines.ToString());
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            RotateWhenFull(path, bytes.Length);
            // One write of the whole batch, so a reader sees whole lines except possibly a torn last one after a crash.
            using var file = OpenForAppend(path);
            file.Write(bytes, 0, bytes.Length);
            file.Flush(flushToDisk: toDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not append to the journal " + path + ": " + e.Message);
        }
    }

    /// <summary>
    /// Opens the journal for appending, creating it when missing. A symbolic link at its name is refused rather than
    /// followed, so the journal never writes outside its folder.
    /// </summary>
    private static FileStream OpenForAppend(string path)
    {
        if (new FileInfo(path).LinkTarget is not null) throw new IOException("the name is a symbolic link, which is not followed");
        // Opening a named pipe for writing waits for a reader that never comes.
        if (StoredFile.KindOf(path) == StoredFileKind.Special) throw new IOException(StoredFile.NotRegular);
        var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // A link made between the check and the open would have been followed: the opened file must be the one at the
        // name, not a link's target.
        if (new FileInfo(path).LinkTarget is not null)
        {
            file.Dispose();
            throw new IOException("the name is a symbolic link, which is not followed");
        }
        return file;
    }

    /// <summary>
    /// Puts a journal aside when <paramref name="adding"/> more bytes would take it past <see cref="MaxFileBytes"/>, so
    /// the journal and the one put aside hold at most about twice that between them (a journal found far larger at
    /// start is put aside at once and goes at the next turn).
    /// </summary>
    private static void RotateWhenFull(string path, long adding)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null || info.Length == 0 || info.Length + adding <= MaxFileBytes) return;
        if (StoredFile.KindOf(path) != StoredFileKind.Regular) return;
        File.Move(path, path + RotatedSuffix, overwrite: true);
        Log.Info(FormattableString.Invariant($"The journal {path} reached {info.Length} bytes; it is kept as {Path.GetFileName(path)}{RotatedSuffix} and a new one begun"));
    }

    private static string ToJson(ClientCall call)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("seq", call.Sequence);
            json.WriteString("at", call.At);
            json.WriteString("call", call.Name);
            for (int i = 0; i < call.Arguments.Count; i++)
            {
                json.WritePropertyName(call.Arguments[i].Key);
                WriteArgument(json, call.Arguments[i].Value);
            }
            if (call.Failed) json.WriteBoolean("failed", true);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Writes one argument as the serializer writes it by its run-time type, named floating-point literals allowed.
    /// The kinds the clients pass (texts, integers, booleans, floating-point numbers, null) are written here directly,
    /// so the serializer's reflection machinery is only started for other types.
    /// </summary>
    internal static void WriteArgument(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string text: json.WriteStringValue(text); break;
            case bool flag: json.WriteBooleanValue(flag); break;
            case int number: json.WriteNumberValue(number); break;
            case long number: json.WriteNumberValue(number); break;
            case float number when float.IsFinite(number): json.WriteNumberValue(number); break;
            case double number when double.IsFinite(number): json.WriteNumberValue(number); break;
            case float number: json.WriteStringValue(NamedLiteral(number)); break;
            case double number: json.WriteStringValue(NamedLiteral(number)); break;
            default: JsonSerializer.Serialize(json, value, value.GetType(), s_Options); break;
        }
    }

    /// <summary>The serializer's name for a number that is not finite.</summary>
    private static string NamedLiteral(double number) => double.IsNaN(number) ? "NaN" : number > 0 ? "Infinity" : "-Infinity";
}

/// <summary>The base of the stand-in clients: their journal and how often they were started.</summary>
public abstract class JournalingClient
{
    protected JournalingClient(string journalFileName, string? folder) => Journal = new ClientJournal(journalFileName, folder);

    public ClientJournal Journal { get; }

    public int StartCount { get; protected set; }
    public bool IsStarted => StartCount > 0;
}
