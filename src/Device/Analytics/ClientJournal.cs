using System.Text;
using Engine;
using System.Text.Json;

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
/// What a stand-in client got: every call kept in memory and appended as one JSON object per line to a journal in
/// the persistent-data folder, so a run can be read afterwards; and a failure hook that makes chosen calls throw.
/// The journal is an append-only record of the run, not state the game reads back.
/// </summary>
public sealed class ClientJournal
{
    private static readonly JsonSerializerOptions s_Options = new() { NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    private readonly string m_FileName;
    private readonly string? m_Folder;
    private readonly List<ClientCall> m_Calls = new();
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
        lock (m_Calls) call = new ClientCall(++m_Sequence, World.HasCurrent ? WallClock.UtcNow : DateTimeOffset.UtcNow, name, arguments, false);
        var failure = Fault?.Invoke(call);
        if (failure is not null) call = call with { Failed = true };
        lock (m_Calls) m_Calls.Add(call);
        Append(call);
        if (failure is not null) throw failure;
    }

    private void Append(ClientCall call)
    {
        var path = FilePath;
        if (path is null) return;
        try
        {
            var line = Encoding.UTF8.GetBytes(ToJson(call) + "\n");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One write of the whole line, so a reader sees whole lines except possibly a torn last one after a crash.
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(line, 0, line.Length);
            file.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not append to the journal " + path + ": " + e.Message);
        }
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
                JsonSerializer.Serialize(json, call.Arguments[i].Value, call.Arguments[i].Value?.GetType() ?? typeof(object), s_Options);
            }
            if (call.Failed) json.WriteBoolean("failed", true);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

/// <summary>The base of the stand-in clients: their journal and how often they were started.</summary>
public abstract class JournalingClient
{
    protected JournalingClient(string journalFileName, string? folder) => Journal = new ClientJournal(journalFileName, folder);

    public ClientJournal Journal { get; }

    public int StartCount { get; protected set; }
    public bool IsStarted => StartCount > 0;
}
