using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zorvane.ZVSocial.ZVFacebook;

/// <summary>
/// Stateless helpers of the Facebook session: the Graph picture path, and the readers that turn Graph answers into the
/// flat field dictionaries and entry lists the roster takes. Answers come from outside, so every reader treats a
/// missing member, or one of the wrong kind, as absent, and an answer that is not JSON, or whose root is not an
/// object, as empty (logged); none of them throws. JSON may escape half a surrogate pair ("\ud800"), which no text
/// can hold (<see cref="ReadableText(JsonElement)"/> tells it): a friend entry holding one is left out, saying so, an
/// invitable entry holding one reads as a malformed entry (left out by whoever takes it), and a member of the
/// player's own profile or of a picture answer holding one reads as absent.
/// </summary>
public class cFacebookUtil
{
    /// <summary>
    /// The Graph path of a user's picture: "/{id}/picture?g" then "&amp;width=", "&amp;height=" and "&amp;type=" for the
    /// parts given, and always "&amp;redirect=false", so the answer names the picture's address instead of sending it.
    /// </summary>
    public static string GetPictureURL(string facebookID, int? width = null, int? height = null, string? type = null)
    {
        var url = new StringBuilder("/").Append(facebookID).Append("/picture?g");
        if (width is int w) url.Append("&width=").Append(w.ToString(CultureInfo.InvariantCulture));
        if (height is int h) url.Append("&height=").Append(h.ToString(CultureInfo.InvariantCulture));
        if (type is not null) url.Append("&type=").Append(type);
        return url.Append("&redirect=false").ToString();
    }

    /// <summary>The player's own "id", "first_name" and "last_name", each only when the answer has it as a text.</summary>
    public static Dictionary<string, string> DeserializeJSONProfile(string response)
    {
        var fields = new Dictionary<string, string>();
        if (ParseRoot(response) is { } root) CopyProfile(root, fields);
        return fields;
    }

    /// <summary>
    /// The entries of "invitable_friends" → "data", followed by those of "friends" → "data": at most
    /// <paramref name="max"/> of them (the page size asked for), however many the answer holds.
    /// </summary>
    public static List<JsonElement> DeserializeJSONFriends(string response, int max = int.MaxValue)
    {
        var entries = new List<JsonElement>();
        if (ParseRoot(response) is not { } root) return entries;
        if (AppendFriends(root, entries, max)) Log(LeftOutLine(max));
        return entries;
    }

    /// <summary>
    /// A me-and-friends or invitable-friends answer read whole in one pass, on any thread: the player's own fields
    /// (as <see cref="DeserializeJSONProfile"/> gives them) and the fields of each of up to <paramref name="max"/>
    /// entries (as <see cref="GetFriendAtIndex"/> gives them, or <see cref="GetInvitableFriendAtIndex"/> when
    /// <paramref name="invitable"/>). It logs nothing itself: the lines the readers would log travel with the result,
    /// for the main thread to log when it takes it (<see cref="FriendAnswer.LogReading"/>). A friend entry holding
    /// broken text is left out (<see cref="FriendAnswer.IsLeftOut"/>).
    /// </summary>
    public static FriendAnswer ReadFriendAnswer(string response, int max, bool invitable)
    {
        var answer = new FriendAnswer();
        answer.m_Problem = Read(response, root =>
        {
            CopyProfile(root, answer.Profile);
            var entries = new List<JsonElement>();
            answer.m_LeftOut = AppendFriends(root, entries, max) ? LeftOutLine(max) : null;
            answer.Friends.Capacity = entries.Count;
            for (int i = 0; i < entries.Count; i++)
            {
                if (invitable)
                {
                    answer.Friends.Add(InvitableFriendFields(entries[i]));
                    continue;
                }
                answer.Friends.Add(FriendFields(entries[i], out bool broken));
                if (broken) (answer.m_Broken ??= new List<int>()).Add(i);
            }
        });
        return answer;
    }

    /// <summary>
    /// What <see cref="ReadFriendAnswer"/> read: plain texts only, nothing of the parsed answer, so that it can be
    /// handed from the thread that read it to the main thread.
    /// </summary>
    public sealed class FriendAnswer
    {
        internal string? m_Problem;
        internal string? m_LeftOut;

        /// <summary>The places in the answer's list of the friend entries holding broken text, in order; null when there are none.</summary>
        internal List<int>? m_Broken;

        /// <summary>The player's own "id", "first_name" and "last_name" present as texts; empty for an answer that is not an object.</summary>
        public Dictionary<string, string> Profile { get; } = new();

        /// <summary>Each entry's fields, in the answer's order, invitable entries first; an entry left out gives none.</summary>
        public List<Dictionary<string, string>> Friends { get; } = new();

        /// <summary>
        /// Whether the friend entry at this place of the answer's list is left out: it holds broken text, so what it
        /// says of the friend cannot be read whole. <see cref="LogReading"/> says so.
        /// </summary>
        public bool IsLeftOut(int index) => m_Broken is not null && m_Broken.BinarySearch(index) >= 0;

        /// <summary>Logs what reading the answer found, as the readers on the main thread log it.</summary>
        public void LogReading()
        {
            if (m_Problem is not null) LogError(m_Problem);
            if (m_LeftOut is not null) Log(m_LeftOut);
            if (m_Broken is null) return;
            foreach (int index in m_Broken) Engine.Log.Warning("Friend entry " + index.ToString(CultureInfo.InvariantCulture) + " is left out: a text in it is broken");
        }
    }

    /// <summary>
    /// One friend's "id", "first_name", "last_name", "image_url" (its picture's address) and, when the entry says,
    /// "installed" as the text of the boolean (True or False); null out of range.
    /// </summary>
    public static Dictionary<string, string>? GetFriendAtIndex(List<JsonElement> list, int index)
    {
        if (index < 0 || index >= list.Count) return null;
        Log("Getting friend at index " + index.ToString(CultureInfo.InvariantCulture));
        return FriendFields(list[index], out _);
    }

    /// <summary>The fields of an entry picked at random with the engine's generator; null for an empty list.</summary>
    public static Dictionary<string, string>? RandomFriend(List<JsonElement> list) =>
        list.Count == 0 ? null : FriendFields(list[EngineRandom.Range(0, list.Count)], out _);

    /// <summary>One invitable friend's "id" (the invite token), "name", "image_url", and "installed" = "false"; null out of range.</summary>
    public static Dictionary<string, string>? GetInvitableFriendAtIndex(List<JsonElement> list, int index)
    {
        if (index < 0 || index >= list.Count) return null;
        Log("Getting invitable friend at index " + index.ToString(CultureInfo.InvariantCulture));
        return InvitableFriendFields(list[index]);
    }

    /// <summary>The picture address of a picture answer ("data" → "url"); null when it has none.</summary>
    public static string? DeserializePictureURLString(string response) => ParseRoot(response) is { } root ? DeserializePictureURLObject(root) : null;

    /// <summary>The object's "data" → "url" as a text; null when it is absent or holds no text.</summary>
    public static string? DeserializePictureURLObject(JsonElement obj) =>
        Member(obj, "data", JsonValueKind.Object) is { } data ? ReadableText(data, "url") : null;

    /// <summary>The entries of the root's "data" array; empty when there is none.</summary>
    public static List<JsonElement> DeserializeScores(string response) => DataEntries(response);

    /// <summary>The entries of the root's "data" array; empty when there is none.</summary>
    public static List<JsonElement> DeserializeJSONAppRequests(string response) => DataEntries(response);

    public static void Log(string text) => Engine.Log.Info(text);

    public static void LogError(string text) => Engine.Log.Error(text);

    /// <summary>A web build asks its hosting page to run "console.log" with the text; other builds do nothing.</summary>
    public static void JavascriptLog(string text)
    {
        if (Application.platform == RuntimePlatform.WebGLPlayer) Application.ExternalCall("console.log", text);
    }

    /// <summary>Draws a picture with the immediate-mode GUI at (x, y), <paramref name="scale"/> times its own size.</summary>
    public static void DrawActualSizeTexture(float x, float y, Texture2D picture, float scale) =>
        GUI.DrawTexture(new Rect(x, y, picture.width * scale, picture.height * scale), picture);

    /// <summary>An immediate-mode GUI label at (x, y) in <paramref name="style"/>, given the whole screen's size.</summary>
    public static void DrawSimpleText(float x, float y, GUIStyle style, string text) =>
        GUI.Label(new Rect(x, y, Screen.width, Screen.height), text, style);

    private static List<JsonElement> DataEntries(string response)
    {
        var entries = new List<JsonElement>();
        AppendData(ParseRoot(response), entries);
        return entries;
    }

    /// <summary>An invitable entry's fields; one that is no object, or holds broken text, gives "installed" alone.</summary>
    private static Dictionary<string, string> InvitableFriendFields(JsonElement entry)
    {
        var fields = new Dictionary<string, string>();
        if (entry.ValueKind == JsonValueKind.Object && !(CopyText(entry, "id", fields) && CopyText(entry, "name", fields) && CopyPicture(entry, fields)))
            fields.Clear();
        fields["installed"] = "false";
        return fields;
    }

    /// <summary>A friend entry's fields; one that is no object gives none, and so does one holding broken text (<paramref name="broken"/>).</summary>
    private static Dictionary<string, string> FriendFields(JsonElement entry, out bool broken)
    {
        var fields = new Dictionary<string, string>();
        broken = false;
        if (entry.ValueKind != JsonValueKind.Object) return fields;
        if (!(CopyText(entry, "id", fields) && CopyText(entry, "first_name", fields) && CopyText(entry, "last_name", fields) && CopyPicture(entry, fields)))
        {
            broken = true;
            fields.Clear();
            return fields;
        }
        if (entry.TryGetProperty("installed", out var installed) && installed.ValueKind is JsonValueKind.True or JsonValueKind.False)
            fields["installed"] = installed.GetBoolean() ? "True" : "False";
        return fields;
    }

    /// <summary>The player's own "id", "first_name" and "last_name", each only when the root holds it as a text.</summary>
    private static void CopyProfile(JsonElement root, Dictionary<string, string> fields)
    {
        foreach (var name in ProfileMembers)
        {
            if (ReadableText(root, name) is { } text) fields[name] = text;
        }
    }

    private static readonly string[] ProfileMembers = ["id", "first_name", "last_name"];

    /// <summary>The root object of an answer; null (logged) when the text is not JSON or its root is not an object.</summary>
    private static JsonElement? ParseRoot(string response)
    {
        JsonElement? root = null;
        if (Read(response, r => root = r.Clone()) is { } problem) LogError(problem);
        return root;
    }

    /// <summary>
    /// Parses an answer and hands its root object to <paramref name="read"/> while the parsed text lives; the line to
    /// log as an error when the text is not JSON or its root is not an object (and <paramref name="read"/> is not
    /// called), null otherwise.
    /// </summary>
    private static string? Read(string response, Action<JsonElement> read)
    {
        try
        {
            using var document = JsonDocument.Parse(response);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "Facebook answer is not a JSON object";
            read(document.RootElement);
            return null;
        }
        catch (JsonException e)
        {
            return "Facebook answer is not JSON: " + e.Message;
        }
    }

    /// <summary>Appends the entries of "invitable_friends" then "friends", up to <paramref name="max"/>; true when some were left out.</summary>
    private static bool AppendFriends(JsonElement root, List<JsonElement> entries, int max) =>
        AppendData(Member(root, "invitable_friends", JsonValueKind.Object), entries, max)
        | AppendData(Member(root, "friends", JsonValueKind.Object), entries, max);

    private static string LeftOutLine(int max) =>
        "The answer holds more friends than the " + max.ToString(CultureInfo.InvariantCulture) + " asked for; the rest are left out";

    /// <summary>Appends the holder's "data" entries up to <paramref name="max"/> in all; true when some were left out.</summary>
    private static bool AppendData(JsonElement? holder, List<JsonElement> entries, int max = int.MaxValue)
    {
        if (holder is { } h && Member(h, "data", JsonValueKind.Array) is { } data)
        {
            foreach (var entry in data.EnumerateArray())
            {
                if (entries.Count >= max) return true;
                entries.Add(entry);
            }
        }
        return false;
    }

    /// <summary>Copies "picture" → "data" → "url" as "image_url" when the entry has it as a text; false when that text is broken.</summary>
    private static bool CopyPicture(JsonElement entry, Dictionary<string, string> fields) =>
        Member(entry, "picture", JsonValueKind.Object) is not { } picture || Member(picture, "data", JsonValueKind.Object) is not { } data
        || CopyText(data, "url", fields, "image_url");

    /// <summary>Copies the member's text (under <paramref name="key"/>, else its own name) when it has one; false when that text is broken.</summary>
    private static bool CopyText(JsonElement obj, string name, Dictionary<string, string> fields, string? key = null)
    {
        if (Member(obj, name, JsonValueKind.String) is not { } member) return true;
        if (ReadableText(member) is not { } text) return false;
        fields[key ?? name] = text;
        return true;
    }

    /// <summary>The member's text; null when it is absent, of another kind, or broken.</summary>
    private static string? ReadableText(JsonElement obj, string name) => Member(obj, name, JsonValueKind.String) is { } member ? ReadableText(member) : null;

    /// <summary>
    /// The text of a JSON string; null when it is broken: it holds half a surrogate pair ("\ud800"), which JSON may
    /// escape but no text can hold. Every reader of Graph answers tells broken text by this.
    /// </summary>
    internal static string? ReadableText(JsonElement text)
    {
        try
        {
            return text.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The member of that name when <paramref name="obj"/> is an object holding one of that kind; null otherwise.</summary>
    private static JsonElement? Member(JsonElement obj, string name, JsonValueKind kind) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var member) && member.ValueKind == kind ? member : null;
}
