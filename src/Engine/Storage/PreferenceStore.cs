using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The key-value preference store: typed int, float and text values kept in memory and written to one file by
/// <see cref="Save"/>. Reading a key with another type than it was stored with gives the default.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "Its buffer and JSON writer hold managed memory only and are reused for every flush of the store.")]
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, Entry> m_Values = new(StringComparer.Ordinal);
    /// <summary>The keys of <see cref="m_Values"/> in ordinal order, the file's order, kept sorted as keys come and go.</summary>
    private readonly List<string> m_SortedKeys = [];
    /// <summary>What the file holds, brought up to date at each save from the keys changed since the last.</summary>
    private readonly Dictionary<string, Entry> m_Flushed = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Changed = new(StringComparer.Ordinal);
    private readonly MemoryStream m_Buffer = new();
    /// <summary>
    /// The writer of a store with nothing to escape, the one of a store with something to escape, and the one of a store
    /// too large to be laid out line by line.
    /// </summary>
    private Utf8JsonWriter? m_Json, m_EscapingJson, m_CompactJson;

    private enum Kind { Int, Float, String }

    // A class, so that the tables share the precompiled code of dictionaries of references instead of being compiled
    // for a value type at run time. A real read from the file keeps the file's text of it, which is written back as it
    // was, so a store never grows by being read and written (its text parses to the same value).
    private sealed record Entry(Kind Kind, int Int, float Float, string? Text);

    public PreferenceStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Number of times the store was written to its file.</summary>
    public int SaveCount { get; private set; }

    /// <summary>
    /// Bytes of the file that its last read handed to the entry parser: the plain entries only, since an entry that
    /// nests anything is dropped as it is walked, whatever its size.
    /// </summary>
    public long ParsedEntryBytes { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => m_Values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => m_Values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => m_Values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (!m_Values.Remove(key)) return;
        m_SortedKeys.RemoveAt(m_SortedKeys.BinarySearch(key, StringComparer.Ordinal));
        m_Changed.Add(key);
    }

    public void DeleteAll()
    {
        foreach (var key in m_SortedKeys) m_Changed.Add(key);
        m_Values.Clear();
        m_SortedKeys.Clear();
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_Values.ContainsKey(key)) m_SortedKeys.Insert(~m_SortedKeys.BinarySearch(key, StringComparer.Ordinal), key);
        m_Values[key] = entry;
        m_Changed.Add(key);
    }
    public IEnumerable<string> Keys => m_Values.Keys;

    /// <summary>Whether the value of <paramref name="key"/> in memory is the one on disk (both absent counts as flushed).</summary>
    public bool IsFlushed(string key)
    {
        bool inMemory = m_Values.TryGetValue(key, out var memory);
        bool onDisk = m_Flushed.TryGetValue(key, out var disk);
        return inMemory == onDisk && (!inMemory || memory == disk);
    }

    /// <summary>
    /// The file was there but could not be read (permission, a lock, an I/O error): it is kept, and this store never
    /// writes over it, since what it holds in memory is not what the file holds.
    /// </summary>
    public bool ReadFailed { get; private set; }

    /// <summary>The store's file staged by the last save pass and not yet in place or dropped.</summary>
    private AtomicFile.PendingWrite? m_Staged;

    /// <summary>
    /// Writes every value to the file, atomically; false, logged, when it could not be written (the values stay in
    /// memory and the next save tries again), when the file could not be read at start and is kept, or when the store
    /// is over its limit. A save pass that holds a staged copy of the file is finished first, so its older copy never
    /// lands over this one.
    /// </summary>
    public bool Save()
    {
        if (m_Staged is { IsDone: false, Transaction: { } pass }) pass.Finish();
        if (!EncodeForWrite()) return false;
        try
        {
            AtomicFile.Write(FilePath, m_WriteBuffer ??= WriteBuffer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Preferences not saved: " + FilePath + " cannot be written (" + e.Message + ")");
            return false;
        }
        foreach (var key in m_Changed) MarkFlushed(key, ValueOf(key));
        m_Changed.Clear();
        SaveCount++;
        return true;
    }

    /// <summary>
    /// The first half of a save for a save pass: every value written beside the file, which keeps what it holds until
    /// the returned write is put in place. Null, logged, when the file could not be read at start and is kept or when
    /// the store is over its limit; a failure to write is thrown and leaves the file as it was.
    /// </summary>
    public AtomicFile.PendingWrite? Stage()
    {
        if (!EncodeForWrite()) return null;
        var write = AtomicFile.Stage(FilePath, m_WriteBuffer ??= WriteBuffer);
        // The values staged now are what the file holds once the write is in place; later changes stay unflushed.
        var staged = new List<(string Key, Entry? Entry)>(m_Changed.Count);
        foreach (var key in m_Changed) staged.Add((key, ValueOf(key)));
        m_Changed.Clear();
        write.Placed = () =>
        {
            foreach (var (key, entry) in staged) MarkFlushed(key, entry);
            SaveCount++;
        };
        write.Discarded = () =>
        {
            foreach (var (key, _) in staged) m_Changed.Add(key);
        };
        m_Staged = write;
        return write;
    }

    private Action<Stream>? m_WriteBuffer;

    private Entry? ValueOf(string key) => m_Values.TryGetValue(key, out var entry) ? entry : null;

    /// <summary>Records that the file holds <paramref name="entry"/> for <paramref name="key"/> (null: no entry).</summary>
    private void MarkFlushed(string key, Entry? entry)
    {
        if (entry is not null) m_Flushed[key] = entry;
        else m_Flushed.Remove(key);
    }

    /// <summary>
    /// Encodes every value into <see cref="m_Buffer"/> when the file may be written; false, logged, when the file could
    /// not be read at start and is kept, or when the encoded store is over the file's limit (such a file would be set
    /// aside at the next start, and every value with it).
    /// </summary>
    private bool EncodeForWrite()
    {
        if (ReadFailed)
        {
            Log.Error("Preferences not saved: " + FilePath + " could not be read at start and is kept as it is");
            return false;
        }
        if (EncodeWithinLimit()) return true;
        Log.Error(FormattableString.Invariant($"Preferences not saved: the store would take {m_Buffer.Length} bytes, more than the {MaxWrittenFileBytes} its file may hold"));
        return false;
    }

    /// <summary>
    /// Every value as the file's JSON, in <see cref="m_Buffer"/>: laid out line by line, or, when that is over the limit,
    /// on one line with only what JSON requires escaped, which is never longer than any file the values were read from.
    /// False when even that is over the limit.
    /// </summary>
    private bool EncodeWithinLimit()
    {
        Encode(compact: false);
        if (m_Buffer.Length <= MaxWrittenFileBytes) return true;
        Encode(compact: true);
        return m_Buffer.Length <= MaxWrittenFileBytes;
    }

    private void WriteBuffer(Stream file) => file.Write(m_Buffer.GetBuffer(), 0, (int)m_Buffer.Length);

    private void Encode(bool compact)
    {
        var buffer = m_Buffer;
        buffer.SetLength(0);
        var json = compact ? m_CompactJson ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JsonOnlyEncoder.Instance })
            : HasTextToEscape() ? m_EscapingJson ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })
            : m_Json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JsonOnlyEncoder.Instance });
        json.Reset(buffer);
        json.WriteStartObject();
        Span<char> number = stackalloc char[32];
        foreach (var key in m_SortedKeys)
        {
            var entry = m_Values[key];
            json.WriteStartObject(key);
            switch (entry.Kind)
            {
                case Kind.Int: json.WriteString("t", "int"); json.WriteNumber("v", entry.Int); break;
                case Kind.Float:
                    json.WriteString("t", "float");
                    json.WriteString("v", FloatText(entry, number));
                    break;
                default: json.WriteString("t", "string"); json.WriteString("v", entry.Text); break;
            }
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.Flush();
    }

    /// <summary>A real's text in the file: the file's own when it was read, else the shortest that reads back the same.</summary>
    private static ReadOnlySpan<char> FloatText(Entry entry, Span<char> number)
    {
        if (entry.Text is not null) return entry.Text;
        entry.Float.TryFormat(number, out int length, "R", CultureInfo.InvariantCulture);
        return number[..length];
    }

    /// <summary>Whether a key or text of the store holds a character the JSON writer's default encoder escapes.</summary>
    private bool HasTextToEscape()
    {
        Span<char> number = stackalloc char[32];
        foreach (var key in m_SortedKeys)
        {
            if (!IsVerbatim(key)) return true;
            var entry = m_Values[key];
            if (entry.Kind == Kind.String && !IsVerbatim(entry.Text)) return true;
            if (entry.Kind == Kind.Float && !IsVerbatim(FloatText(entry, number))) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether the default encoder writes the text as it is: printable ASCII but for " &amp; ' + &lt; &gt; \ and `.
    /// Such a store is written with <see cref="JsonOnlyEncoder"/>, which then writes the same bytes and spares the
    /// default encoder's tables, which would otherwise be built (and their code compiled) at the first save of a
    /// process. A store with anything else is laid out with the default encoder.
    /// </summary>
    private static bool IsVerbatim(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c < ' ' || c > '~' || c is '"' or '&' or '\\' or '\'' or '+' or '<' or '>' or '`') return false;
        }
        return true;
    }

    /// <summary>
    /// The encoder that escapes only what JSON requires: the quote, the backslash and the control characters, each in
    /// its shortest escape; every other character is written as it is. No text it writes is longer than the same text
    /// in any JSON file, which is what keeps a store written on one line within the size it was read at.
    /// </summary>
    private sealed class JsonOnlyEncoder : JavaScriptEncoder
    {
        public static readonly JsonOnlyEncoder Instance = new();

        private static bool MustEscape(int c) => c < ' ' || c is '"' or '\\';

        public override int MaxOutputCharactersPerInputCharacter => 6;

        public override bool WillEncode(int unicodeScalar) => MustEscape(unicodeScalar);

        public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
        {
            for (int i = 0; i < textLength; i++)
            {
                if (MustEscape(text[i])) return i;
            }
            return -1;
        }

        // Every byte of a character beyond ASCII is 0x80 or above, so a byte below it is the character itself.
        public override int FindFirstCharacterToEncodeUtf8(ReadOnlySpan<byte> utf8Text)
        {
            for (int i = 0; i < utf8Text.Length; i++)
            {
                if (MustEscape(utf8Text[i])) return i;
            }
            return -1;
        }

        public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
        {
            numberOfCharactersWritten = 0;
            var output = new Span<char>(buffer, bufferLength);
            if (!MustEscape(unicodeScalar)) return new System.Text.Rune(unicodeScalar).TryEncodeToUtf16(output, out numberOfCharactersWritten);
            char named = unicodeScalar switch { '"' => '"', '\\' => '\\', '\b' => 'b', '\f' => 'f', '\n' => 'n', '\r' => 'r', '\t' => 't', _ => '\0' };
            int length = named == '\0' ? 6 : 2;
            if (bufferLength < length) return false;
            output[0] = '\\';
            if (named != '\0')
            {
                output[1] = named;
            }
            else
            {
                output[1] = 'u';
                unicodeScalar.TryFormat(output[2..], out _, "X4", CultureInfo.InvariantCulture);
            }
            numberOfCharactersWritten = length;
            return true;
        }
    }

    /// <summary>
    /// The most bytes a file may hold to be read. The store keeps a few thousand small entries; a file far larger is not
    /// one the game wrote, and reading it whole (and writing it back at every flush) would cost far more than it could give.
    /// </summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The most bytes the store writes: room beyond <see cref="MaxFileBytes"/> for the game's own entries (a few
    /// kilobytes) beside a store that was read at that size. A file between the two is read only when it is, byte for
    /// byte, what this store writes for the values it holds, so no file another writer laid out can exceed the limit
    /// once its values are written back.
    /// </summary>
    public const int MaxWrittenFileBytes = MaxFileBytes + 64 * 1024;

    /// <summary>
    /// Reads the file. One that is too large or does not hold an object is set aside whole and the store starts
    /// empty; an entry that is not a well-typed value is dropped (logged) and the others kept, a copy of the file
    /// being set aside; one that cannot be read stays where it is (<see cref="ReadFailed"/>).
    /// </summary>
    private void Load()
    {
        var read = StoredFile.Read(FilePath, MaxWrittenFileBytes);
        switch (read.Status)
        {
            case StoredFileStatus.Absent:
                return;
            case StoredFileStatus.Unreadable:
                ReadFailed = true;
                Log.Error("Preferences: " + FilePath + " cannot be read (" + read.Failure + "); it is kept, the game starts from defaults and does not save over it");
                return;
        }
        int dropped = 0;
        try
        {
            if (!read.IsRead) throw new FormatException(read.Failure);
            dropped = ReadEntries(WithoutByteOrderMark(read.Bytes));
            m_SortedKeys.AddRange(m_Values.Keys);
            m_SortedKeys.Sort(StringComparer.Ordinal);
            if (read.Bytes.Length > MaxFileBytes && (dropped > 0 || !IsWhatThisStoreWrites(read.Bytes)))
            {
                throw new FormatException(FormattableString.Invariant($"it holds {read.Bytes.Length} bytes, more than the {MaxFileBytes} accepted of a file this store did not write"));
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            m_Values.Clear();
            m_SortedKeys.Clear();
            Log.Error("Preferences: " + FilePath + " is damaged (" + e.Message + "); it is set aside and the game starts from defaults");
            AtomicFile.SetAside(FilePath, e.Message);
            return;
        }
        foreach (var (key, entry) in m_Values) m_Flushed[key] = entry;
        if (dropped == 0) return;
        // The file stays until the next save writes the kept entries over it; the damaged bytes are kept beside it.
        AtomicFile.KeepDamagedCopy(FilePath, read.Bytes, FormattableString.Invariant($"{dropped} entries that are not values of their type were dropped"));
    }

    /// <summary>
    /// Walks the file's object with the forward reader, which costs the same at any depth, and takes each entry that is
    /// a value of its type into <see cref="m_Values"/>; answers how many entries were dropped (each logged). Only an
    /// entry that is one object of plain values is parsed: one that nests anything is no value of its type, and is
    /// dropped as it is walked, so an entry nested without end costs no more than its bytes. A file that is no JSON
    /// object throws, and is set aside whole.
    /// </summary>
    private int ReadEntries(ReadOnlyMemory<byte> bytes)
    {
        int dropped = 0;
        var reader = new Utf8JsonReader(bytes.Span, s_ReadOptions);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new FormatException("it does not hold an object");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? name = TryReadName(ref reader);
            string spelt = name is null ? "\"" + System.Text.Encoding.UTF8.GetString(reader.ValueSpan) + "\"" : string.Empty;
            reader.Read();
            int start = (int)reader.TokenStartIndex;
            bool plain = SkipValue(ref reader);
            var value = bytes[start..(int)reader.BytesConsumed];
            if (name is null)
            {
                dropped++;
                Log.Error("Preferences: the entry " + spelt + " in " + FilePath + " has a name that is not text (a lone surrogate escape or bytes that are not UTF-8); it is dropped");
                continue;
            }
            if (plain && TryParseEntry(value, out var entry))
            {
                m_Values[name] = entry;
                continue;
            }
            // A later entry of the same name would otherwise leave an earlier well-formed one standing.
            m_Values.Remove(name);
            dropped++;
            Log.Error("Preferences: the entry '" + name + "' in " + FilePath + " is not a value of its type; it is dropped");
        }
        // Anything after the object is not JSON the store wrote: the reader throws on it.
        reader.Read();
        return dropped;
    }

    /// <summary>
    /// The file is walked to any depth (no file can nest deeper than it has bytes); the reader's work is the same at
    /// every level, so an entry nested to the limit costs the time of reading its bytes.
    /// </summary>
    private static readonly JsonReaderOptions s_ReadOptions = new() { MaxDepth = MaxWrittenFileBytes };

    /// <summary>
    /// Moves the reader from a value's first token to its last; true when the value is a plain one or an object or array
    /// of plain values, false when it nests an object or array inside it.
    /// </summary>
    private static bool SkipValue(ref Utf8JsonReader reader)
    {
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return true;
        int depth = reader.CurrentDepth;
        bool plain = true;
        while (reader.Read() && reader.CurrentDepth > depth)
        {
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) plain = false;
        }
        return plain;
    }

    /// <summary>The entry's name; null when it is not text (an escaped lone surrogate or bytes that are not UTF-8, which no string of the store can hold).</summary>
    private static string? TryReadName(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="bytes"/> are what a save writes for the values read from them.</summary>
    private bool IsWhatThisStoreWrites(byte[] bytes) =>
        EncodeWithinLimit() && m_Buffer.GetBuffer().AsSpan(0, (int)m_Buffer.Length).SequenceEqual(bytes);

    private static ReadOnlyMemory<byte> WithoutByteOrderMark(byte[] bytes) =>
        bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;

    /// <summary>One stored entry, <c>{"t":type,"v":value}</c> with a value of that type; false for anything else.</summary>
    private bool TryParseEntry(ReadOnlyMemory<byte> json, [NotNullWhen(true)] out Entry? parsed)
    {
        ParsedEntryBytes += json.Length;
        try
        {
            using var entry = JsonDocument.Parse(json);
            return TryParseWellFormedEntry(entry.RootElement, out parsed);
        }
        catch (InvalidOperationException)
        {
            // A text holding an escaped lone surrogate or bytes that are not UTF-8: no string of the store can hold it.
            parsed = null;
            return false;
        }
    }

    private static bool TryParseWellFormedEntry(JsonElement entry, [NotNullWhen(true)] out Entry? parsed)
    {
        parsed = null;
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("t", out var type) || type.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("v", out var value))
        {
            return false;
        }
        switch (type.GetString())
        {
            case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number):
                parsed = new Entry(Kind.Int, number, 0f, null);
                return true;
            case "float" when value.ValueKind == JsonValueKind.String && value.GetString() is { } text
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var real):
                parsed = new Entry(Kind.Float, 0, real, text);
                return true;
            case "string" when value.ValueKind == JsonValueKind.String:
                parsed = new Entry(Kind.String, 0, 0f, value.GetString()!);
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The current world's preference store.</summary>
public static class Prefs
{
    private static PreferenceStore Store => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
    public static AtomicFile.PendingWrite? Stage() => Store.Stage();
}
