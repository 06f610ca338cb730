using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Device.Inventory;

/// <summary>
/// What the inventory package keeps on disk: the catalogue version it was written under, every balance by item id
/// (ids the catalogue no longer lists are kept as they are) and the equipped goods.
/// </summary>
/// <remarks>
/// The file is JSON, one entry a line, each entry with the CRC-32 of its id, balance and equipped flag, and the file
/// with the CRC-32 of its version and every entry:
/// <code>
/// {
///   "version": 12,
///   "balances": {
///     "currency_coins": {"balance": 5, "check": "4b969ac5"},
///     "currency_coins_starting": {"balance": 5, "check": "19d26543"},
///     "template_character": {"balance": 1, "equipped": true, "check": "b8494d88"}
///   },
///   "check": "685ba590"
/// }
/// </code>
/// Files of the earlier form, <c>{"version":12,"balances":{"currency_coins":5},"equipped":["template_character"]}</c>,
/// carry no check. A file whose check holds is read as it stands; any other is judged entry by entry:
/// <list type="bullet">
/// <item>an entry whose own check holds is kept; one whose check holds for another id of the catalogue, and only for
/// it, that the file lacks (its id was damaged) is read as that id;</item>
/// <item>an entry without a check is kept when the catalogue lists its id, or when the file is of another catalogue
/// version (whose ids may have been removed since); one that is one character away from one id of the catalogue, and
/// from no other, that the file lacks is read as that id;</item>
/// <item>every other entry, and one whose balance is not a whole number of at least 0, is dropped.</item>
/// </list>
/// A file that is not JSON whole is read line by line, so a damaged line costs that line alone. What is dropped or read
/// under another id is logged, and the file's bytes are kept in a copy beside it (once, however often it is read)
/// before anything is written over it. A file in which no line is an entry is set aside whole and the package starts
/// empty.
/// </remarks>
internal sealed class InventoryState
{
    public int Version { get; set; }
    public Dictionary<string, int> Balances { get; private init; } = new(StringComparer.Ordinal);
    public HashSet<string> Equipped { get; private init; } = new(StringComparer.Ordinal);

    /// <summary>The bytes of a damaged file read at start of which no copy could be kept yet: no save may write over the file before one is.</summary>
    private byte[]? m_UnkeptDamage;

    public int Balance(string itemId) => Balances.TryGetValue(itemId, out var balance) ? balance : 0;

    public InventoryState Copy() => new()
    {
        Version = Version,
        ReadFailed = ReadFailed,
        m_UnkeptDamage = m_UnkeptDamage,
        Balances = new Dictionary<string, int>(Balances, StringComparer.Ordinal),
        Equipped = new HashSet<string>(Equipped, StringComparer.Ordinal),
    };

    /// <summary>
    /// Writes the state through the atomic writer; first keeps a copy of the damaged file read at start, if none was
    /// kept yet. A failure to keep it or to write is thrown and leaves the file as it was.
    /// </summary>
    public void Save(string path)
    {
        if (m_UnkeptDamage is { } damaged)
        {
            if (KeepCopy(path, damaged, "it is about to be written over") is null) throw new IOException("a copy of the damaged file read at start could not be kept");
            m_UnkeptDamage = null;
        }
        AtomicFile.WriteAllBytes(path, Encode());
    }

    /// <summary>The file's bytes: one entry a line, the ids in ordinal order, each with its check, and the file's check last.</summary>
    internal byte[] Encode()
    {
        var ids = new SortedSet<string>(Balances.Keys, StringComparer.Ordinal);
        ids.UnionWith(Equipped);
        var text = new StringBuilder();
        var content = new StringBuilder();
        text.Append("{\n  \"version\": ").Append(Version.ToString(CultureInfo.InvariantCulture)).Append(",\n  \"balances\": {\n");
        AppendVersion(content, Version);
        int written = 0;
        foreach (var id in ids)
        {
            int balance = Balance(id);
            bool equipped = Equipped.Contains(id);
            text.Append("    \"").Append(JsonEncodedText.Encode(id).Value).Append("\": {\"balance\": ").Append(balance.ToString(CultureInfo.InvariantCulture));
            if (equipped) text.Append(", \"equipped\": true");
            text.Append(", \"check\": \"").Append(Hex(EntryCheck(id, balance, equipped))).Append("\"}").Append(++written < ids.Count ? ",\n" : "\n");
            AppendEntry(content, id, balance, equipped);
        }
        text.Append("  },\n  \"check\": \"").Append(Hex(Crc(content))).Append("\"\n}\n");
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The file was there but could not be read (permission, a lock, an I/O error): it is kept and nothing may be written
    /// over it, since this state is not what it holds.
    /// </summary>
    public bool ReadFailed { get; private init; }

    /// <summary>
    /// Reads the file, judging its ids against <paramref name="itemIds"/>, the catalogue of <paramref name="catalogueVersion"/>.
    /// An absent file gives an empty state; a damaged one gives what of it can be trusted, each entry dropped or read
    /// under another id logged and a copy of its bytes kept; one in which no entry can be found is set aside and gives
    /// an empty state; one that cannot be read is kept and gives an empty state that refuses to be saved.
    /// </summary>
    public static InventoryState Load(string path, ICollection<string> itemIds, int catalogueVersion)
    {
        var read = StoredFile.Read(path, InventoryPackage.MaxFileBytes);
        switch (read.Status)
        {
            case StoredFileStatus.Absent:
                return new InventoryState();
            case StoredFileStatus.Unreadable:
                Log.Error("Inventory: the file " + path + " cannot be read (" + read.Failure + "); it is kept, and no change is made this session");
                return new InventoryState { ReadFailed = true };
        }
        string notWhole = read.Failure;
        var reading = read.IsRead ? ReadWhole(read.Bytes, out notWhole) ?? ReadLines(read.Bytes, notWhole) : null;
        if (reading is null)
        {
            var why = read.IsRead ? notWhole + ", and no line of it is an entry" : read.Failure;
            Log.Error("Inventory: the file " + path + " is damaged (" + why + "); it is set aside and the inventory starts empty");
            AtomicFile.SetAside(path, why);
            return new InventoryState();
        }
        return new Judgement(path, read.Bytes, reading, itemIds, catalogueVersion).Run();
    }

    // ---- Reading ----

    /// <summary>One balance entry as the file holds it: its id (null when it is no text), its values, and why it is not a balance, if it is not.</summary>
    private sealed record RawEntry(string? Key, string Spelt, int Balance, bool Equipped, uint? Check, string? Problem);

    /// <summary>An id of the earlier form's list of equipped goods: the id (null when it is no text), as the log names it.</summary>
    private sealed record RawEquipped(string? Id, string Spelt);

    /// <summary>What a file holds, before it is judged.</summary>
    private sealed class Reading
    {
        public int? Version;
        public uint? FileCheck;
        public bool HasEquippedList;
        public readonly List<RawEntry> Entries = [];
        public readonly List<RawEquipped> EquippedIds = [];
        /// <summary>What of the file is damaged besides its entries, as the log says it.</summary>
        public readonly List<string> Damage = [];
    }

    /// <summary>The file read as one JSON object holding its balances; null, and why, when it is not one.</summary>
    private static Reading? ReadWhole(byte[] bytes, out string why)
    {
        why = "it is not JSON whole";
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("balances", out var balances) || balances.ValueKind != JsonValueKind.Object)
            {
                why = "it holds no object of balances";
                return null;
            }
            var reading = new Reading();
            foreach (var member in root.EnumerateObject()) TakeMember(reading, member.Name, member.Value);
            if (reading.Version is null) reading.Damage.Add("it holds no version");
            return reading;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The file read line by line, for one that is not JSON whole (<paramref name="why"/> says what it is): each line one
    /// member, one entry or one equipped id, as the package writes them; a line that is none of them is damage, logged
    /// (the first few one by one). Null when no line is any of them.
    /// </summary>
    private static Reading? ReadLines(byte[] bytes, string why)
    {
        var reading = new Reading();
        reading.Damage.Add(why + ", and it is read line by line");
        bool found = false;
        int number = 0, damaged = 0;
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.EndsWith(',')) line = line[..^1].TrimEnd();
            if (line is "" or "{" or "}" or "[" or "]" or "\"balances\": {") continue;
            if (line == "\"equipped\": [")
            {
                reading.HasEquippedList = true;
                continue;
            }
            if (TryParse("{" + line + "}", out var fragment) && fragment.ValueKind == JsonValueKind.Object && fragment.GetPropertyCount() == 1)
            {
                var member = fragment.EnumerateObject().First();
                string? name = NameOf(member);
                if (name is null || !TakeMember(reading, name, member.Value)) TakeEntry(reading, name, member);
                found = true;
            }
            else if (TryParse(line, out var id) && id.ValueKind == JsonValueKind.String)
            {
                TakeEquipped(reading, id);
                found = true;
            }
            else if (++damaged <= MaxLinesSaid)
            {
                reading.Damage.Add(FormattableString.Invariant($"its line {number} ({Spell(line)}) is no entry and is dropped"));
            }
        }
        if (damaged > MaxLinesSaid) reading.Damage.Add(FormattableString.Invariant($"{damaged - MaxLinesSaid} more of its lines are no entries and are dropped"));
        if (reading.Version is null) reading.Damage.Add("it holds no version");
        return found ? reading : null;
    }

    /// <summary>How many damaged lines, and how many damaged entries, the log names one by one; the rest it counts (the kept copy holds them all).</summary>
    private const int MaxLinesSaid = 20;

    private static bool TryParse(string json, out JsonElement element)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            element = document.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            element = default;
            return false;
        }
    }

    /// <summary>Takes a member of the file's object; false when its name is none of the file's own, so it is an entry.</summary>
    private static bool TakeMember(Reading reading, string name, JsonElement value)
    {
        switch (name)
        {
            case "version":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int version)) reading.Version ??= version;
                else reading.Damage.Add("its version is not a whole number");
                return true;
            case "check":
                if (ParseCheck(value) is { } check) reading.FileCheck ??= check;
                else reading.Damage.Add("its check is not 8 hexadecimal digits");
                return true;
            case "balances":
                if (value.ValueKind != JsonValueKind.Object) reading.Damage.Add("its balances are not an object");
                else foreach (var entry in value.EnumerateObject()) TakeEntry(reading, NameOf(entry), entry);
                return true;
            case "equipped":
                reading.HasEquippedList = true;
                if (value.ValueKind != JsonValueKind.Array) reading.Damage.Add("its equipped goods are not a list");
                else foreach (var id in value.EnumerateArray()) TakeEquipped(reading, id);
                return true;
            default:
                return false;
        }
    }

    private static void TakeEntry(Reading reading, string? key, JsonProperty entry)
    {
        string spelt = key is null ? "with a name that is no text" : Spell(key);
        var value = entry.Value;
        int balance = 0;
        bool equipped = false;
        uint? check = null;
        string? problem = key is null ? "its name is no text" : null;
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetInt32(out balance) || balance < 0) problem ??= "its balance is not a whole number of at least 0";
        }
        else if (value.ValueKind == JsonValueKind.Object)
        {
            if (!value.TryGetProperty("balance", out var b) || b.ValueKind != JsonValueKind.Number || !b.TryGetInt32(out balance) || balance < 0)
                problem ??= "its balance is not a whole number of at least 0";
            if (value.TryGetProperty("equipped", out var e))
            {
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) equipped = e.GetBoolean();
                else problem ??= "its equipped flag is neither true nor false";
            }
            check = value.TryGetProperty("check", out var c) ? ParseCheck(c) : null;
            if (check is null) problem ??= "its check is missing or not 8 hexadecimal digits";
        }
        else
        {
            problem ??= "it is no balance";
        }
        reading.Entries.Add(new RawEntry(key, spelt, balance, equipped, check, problem));
    }

    private static void TakeEquipped(Reading reading, JsonElement id)
    {
        string? text = null;
        try
        {
            if (id.ValueKind == JsonValueKind.String) text = id.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate: no id of the catalogue holds one.
        }
        reading.EquippedIds.Add(new RawEquipped(text, text is null ? Spell(id.GetRawText()) : Spell(text)));
    }

    /// <summary>A member's name; null when it is no text (an escaped lone surrogate).</summary>
    private static string? NameOf(JsonProperty member)
    {
        try
        {
            return member.Name;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static uint? ParseCheck(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && value.GetString() is { Length: 8 } text
        && uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint check)
            ? check
            : null;

    // ---- Checks ----

    private static void AppendVersion(StringBuilder content, int version) =>
        content.Append("version\t").Append(version.ToString(CultureInfo.InvariantCulture)).Append('\n');

    private static void AppendEntry(StringBuilder content, string id, int balance, bool equipped) =>
        content.Append(id).Append('\t').Append(balance.ToString(CultureInfo.InvariantCulture)).Append(equipped ? "\tequipped\n" : "\n");

    private static uint EntryCheck(string id, int balance, bool equipped)
    {
        var content = new StringBuilder();
        AppendEntry(content, id, balance, equipped);
        return Crc(content);
    }

    private static uint Crc(StringBuilder content) => System.IO.Hashing.Crc32.HashToUInt32(Encoding.UTF8.GetBytes(content.ToString()));

    private static string Hex(uint value) => value.ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// A text read from the file as the log names it: quoted, at most 80 characters of it (the log itself escapes the
    /// control characters it may hold).
    /// </summary>
    private static string Spell(string text) => text.Length > 80 ? "'" + text[..80] + "...'" : "'" + text + "'";

    /// <summary>Whether one character put in, taken out or changed turns one text into the other.</summary>
    private static bool OneEditApart(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 1 || a == b) return false;
        int start = 0;
        while (start < a.Length && start < b.Length && a[start] == b[start]) start++;
        int endA = a.Length, endB = b.Length;
        while (endA > start && endB > start && a[endA - 1] == b[endB - 1])
        {
            endA--;
            endB--;
        }
        return endA - start <= 1 && endB - start <= 1;
    }

    // ---- Judgement ----

    /// <summary>What of a read file is trusted, and what is logged and kept aside.</summary>
    private sealed class Judgement(string path, byte[] bytes, Reading reading, ICollection<string> itemIds, int catalogueVersion)
    {
        private readonly InventoryState m_State = new() { Version = reading.Version ?? 0 };
        private int m_Dropped;
        private int m_Renamed;
        /// <summary>Damaged entries counted but not named, once <see cref="MaxLinesSaid"/> were.</summary>
        private int m_Unsaid;

        public InventoryState Run()
        {
            // The file's check vouches for every entry as it stands; without it each entry is judged alone.
            bool whole = reading.Damage.Count == 0 && reading.FileCheck is { } check && check == ContentCheck();
            bool checkedForm = reading.FileCheck is not null || reading.Entries.Exists(static e => e.Check is not null);
            if (reading.FileCheck is not null && !whole) reading.Damage.Insert(0, "it does not match its check");
            if (!checkedForm && !reading.HasEquippedList) reading.Damage.Add("it holds no list of equipped goods");
            foreach (var damage in reading.Damage) Log.Error("Inventory: the file " + path + " is damaged: " + damage);

            var unmatched = new List<RawEntry>();
            foreach (var entry in reading.Entries)
            {
                if (entry.Problem is not null) Drop("the entry", entry.Spelt, entry.Problem);
                else if (Holds(entry.Key!)) Drop("the entry", entry.Spelt, "it is a second entry of its item");
                else if (whole || entry.Check == EntryCheck(entry.Key!, entry.Balance, entry.Equipped)) Take(entry.Key!, entry);
                else if (entry.Check is null && IsTrusted(entry.Key!)) Take(entry.Key!, entry);
                else unmatched.Add(entry);
            }
            // An entry whose id does not hold is matched once every entry that holds has its id, so it takes no id a
            // whole entry has.
            foreach (var entry in unmatched)
            {
                var id = entry.Check is { } c
                    ? SingleAbsent(id => EntryCheck(id, entry.Balance, entry.Equipped) == c)
                    : SingleAbsent(id => OneEditApart(id, entry.Key!));
                if (id is null)
                {
                    Drop("the entry", entry.Spelt, entry.Check is null ? "it names no item of the catalogue" : "it does not match its check");
                    continue;
                }
                Renamed("the entry", entry.Spelt, id, entry.Check is null
                    ? "it names no item of the catalogue, and is one character away from " + Spell(id) + ", which the file lacks"
                    : "it does not match its check, which names " + Spell(id) + ", an item the file lacks");
                Take(id, entry);
            }
            foreach (var equipped in reading.EquippedIds) TakeEquipped(equipped);
            if (m_Unsaid > 0) Log.Error(FormattableString.Invariant($"Inventory: {m_Unsaid} more damaged entries of {path} are not named one by one"));

            if (reading.Damage.Count + m_Dropped + m_Renamed > 0)
            {
                var why = string.Join(", ", new[]
                {
                    m_Dropped > 0 ? FormattableString.Invariant($"damaged entries dropped: {m_Dropped}") : null,
                    m_Renamed > 0 ? FormattableString.Invariant($"entries read as the ids they stood for: {m_Renamed}") : null,
                    reading.Damage.Count > 0 ? FormattableString.Invariant($"other damage: {reading.Damage.Count}") : null,
                }.OfType<string>());
                if (KeepCopy(path, bytes, why) is null) m_State.m_UnkeptDamage = bytes;
            }
            return m_State;
        }

        /// <summary>The check of the file's content as read, when every entry of it was read whole; null otherwise.</summary>
        private uint? ContentCheck()
        {
            if (reading.Version is not { } version || reading.Entries.Exists(static e => e.Problem is not null)) return null;
            var content = new StringBuilder();
            AppendVersion(content, version);
            foreach (var entry in reading.Entries) AppendEntry(content, entry.Key!, entry.Balance, entry.Equipped);
            return Crc(content);
        }

        /// <summary>Whether an id read without a check may be used as it stands: the catalogue lists it, or the file is of another catalogue version.</summary>
        private bool IsTrusted(string id) => itemIds.Contains(id) || reading.Version is { } version && version != catalogueVersion;

        private bool Holds(string id) => m_State.Balances.ContainsKey(id) || m_State.Equipped.Contains(id);

        /// <summary>The one id of the catalogue that <paramref name="matches"/>; null when none or more than one does.</summary>
        private string? Single(Func<string, bool> matches)
        {
            string? found = null;
            foreach (var id in itemIds)
            {
                if (!matches(id)) continue;
                if (found is not null) return null;
                found = id;
            }
            return found;
        }

        /// <summary>The id an entry stood for: the one id of the catalogue that matches it, when the file holds no entry of it.</summary>
        private string? SingleAbsent(Func<string, bool> matches) => Single(matches) is { } id && !Holds(id) ? id : null;

        private void Take(string id, RawEntry entry)
        {
            if (!itemIds.Contains(id)) Log.Warning("Inventory: the entry " + Spell(id) + " in " + path + " names no item of the catalogue; it is kept as stored and not used");
            m_State.Balances[id] = entry.Balance;
            if (entry.Equipped) m_State.Equipped.Add(id);
        }

        private void TakeEquipped(RawEquipped equipped)
        {
            if (equipped.Id is not { } id)
            {
                Drop("the equipped id", equipped.Spelt, "it is no text");
                return;
            }
            if (!IsTrusted(id))
            {
                var matched = Single(known => OneEditApart(known, id));
                if (matched is null || m_State.Equipped.Contains(matched))
                {
                    Drop("the equipped id", equipped.Spelt, "it names no item of the catalogue");
                    return;
                }
                Renamed("the equipped id", equipped.Spelt, matched, "it names no item of the catalogue, and is one character away from " + Spell(matched));
                id = matched;
            }
            m_State.Equipped.Add(id);
        }

        private void Drop(string what, string spelt, string why)
        {
            m_Dropped++;
            if (m_Dropped + m_Renamed > MaxLinesSaid) m_Unsaid++;
            else Log.Error("Inventory: " + what + " " + spelt + " in " + path + " is damaged (" + why + "); it is dropped and the other entries are kept");
        }

        private void Renamed(string what, string spelt, string id, string why)
        {
            m_Renamed++;
            if (m_Dropped + m_Renamed > MaxLinesSaid) m_Unsaid++;
            else Log.Warning("Inventory: " + what + " " + spelt + " in " + path + " is damaged (" + why + "); it is read as " + Spell(id));
        }
    }

    // ---- The damaged file's copy ----

    /// <summary>
    /// Keeps <paramref name="bytes"/>, what the damaged file at <paramref name="path"/> holds, beside it, unless a copy
    /// of those very bytes is kept already (the file read again on a later launch before anything was written over it);
    /// returns the copy's name, or null when none could be kept.
    /// </summary>
    private static string? KeepCopy(string path, byte[] bytes, string why)
    {
        if (KeptCopyOf(path, bytes) is { } kept)
        {
            Log.Info("Inventory: the damaged file " + path + " is kept already as " + Path.GetFileName(kept));
            return kept;
        }
        return AtomicFile.KeepDamagedCopy(path, bytes, why);
    }

    private static string? KeptCopyOf(string path, byte[] bytes)
    {
        var full = Path.GetFullPath(path);
        try
        {
            foreach (var copy in Directory.EnumerateFiles(Path.GetDirectoryName(full)!, Path.GetFileName(full) + ".damaged-*"))
            {
                if (StoredFile.KindOfEntry(copy) != StoredFileKind.Regular || new FileInfo(copy).Length != bytes.Length) continue;
                var read = StoredFile.Read(copy, bytes.Length);
                if (read.IsRead && read.Bytes.AsSpan().SequenceEqual(bytes)) return copy;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed: a copy is kept anew.
        }
        return null;
    }
}
