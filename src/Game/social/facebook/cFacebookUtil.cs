using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zorvane.ZVSocial.ZVFacebook;

/// <summary>
/// Stateless helpers of the Facebook session: the Graph picture path, and the readers that turn Graph answers into the
/// flat field dictionaries and entry lists the roster takes. Answers come from outside, so every reader treats a
/// missing member, or one of the wrong kind, as absent, and an answer that is not JSON, or whose root is not an
/// object, as empty (logged); none of them throws.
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
        if (ParseRoot(response) is not { } root) return fields;
        CopyText(root, "id", fields);
        CopyText(root, "first_name", fields);
        CopyText(root, "last_name", fields);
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
        bool leftOut = AppendData(Member(root, "invitable_friends", JsonValueKind.Object), entries, max);
        leftOut |= AppendData(Member(root, "friends", JsonValueKind.Object), entries, max);
        if (leftOut) Log("The answer holds more friends than the " + max.ToString(CultureInfo.InvariantCulture) + " asked for; the rest are left out");
        return entries;
    }

    /// <summary>
    /// One friend's "id", "first_name", "last_name", "image_url" (its picture's address) and, when the entry says,
    /// "installed" as the text of the boolean (True or False); null out of range.
    /// </summary>
    public static Dictionary<string, string>? GetFriendAtIndex(List<JsonElement> list, int index)
    {
        if (index < 0 || index >= list.Count) return null;
        Log("Getting friend at index " + index.ToString(CultureInfo.InvariantCulture));
        return FriendFields(list[index]);
    }

    /// <summary>The fields of an entry picked at random with the engine's generator; null for an empty list.</summary>
    public static Dictionary<string, string>? RandomFriend(List<JsonElement> list) =>
        list.Count == 0 ? null : FriendFields(list[EngineRandom.Range(0, list.Count)]);

    /// <summary>One invitable friend's "id" (the invite token), "name", "image_url", and "installed" = "false"; null out of range.</summary>
    public static Dictionary<string, string>? GetInvitableFriendAtIndex(List<JsonElement> list, int index)
    {
        if (index < 0 || index >= list.Count) return null;
        Log("Getting invitable friend at index " + index.ToString(CultureInfo.InvariantCulture));
        var fields = new Dictionary<string, string>();
        if (list[index] is { ValueKind: JsonValueKind.Object } entry)
        {
            CopyText(entry, "id", fields);
            CopyText(entry, "name", fields);
            CopyPicture(entry, fields);
        }
        fields["installed"] = "false";
        return fields;
    }

    /// <summary>The picture address of a picture answer ("data" → "url"); null when it has none.</summary>
    public static string? DeserializePictureURLString(string response) => ParseRoot(response) is { } root ? DeserializePictureURLObject(root) : null;

    /// <summary>The object's "data" → "url" as a text; null when it is absent.</summary>
    public static string? DeserializePictureURLObject(JsonElement obj) =>
        Member(obj, "data", JsonValueKind.Object) is { } data ? Text(data, "url") : null;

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

    private static Dictionary<string, string> FriendFields(JsonElement entry)
    {
        var fields = new Dictionary<string, string>();
        if (entry.ValueKind != JsonValueKind.Object) return fields;
        CopyText(entry, "id", fields);
        CopyText(entry, "first_name", fields);
        CopyText(entry, "last_name", fields);
        CopyPicture(entry, fields);
        if (entry.TryGetProperty("installed", out var installed) && installed.ValueKind is JsonValueKind.True or JsonValueKind.False)
            fields["installed"] = installed.GetBoolean() ? "True" : "False";
        return fields;
    }

    /// <summary>The root object of an answer; null (logged) when the text is not JSON or its root is not an object.</summary>
    private static JsonElement? ParseRoot(string response)
    {
        try
        {
            using var document = JsonDocument.Parse(response);
            if (document.RootElement.ValueKind == JsonValueKind.Object) return document.RootElement.Clone();
            LogError("Facebook answer is not a JSON object");
        }
        catch (JsonException e)
        {
            LogError("Facebook answer is not JSON: " + e.Message);
        }
        return null;
    }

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

    private static void CopyPicture(JsonElement entry, Dictionary<string, string> fields)
    {
        if (Member(entry, "picture", JsonValueKind.Object) is { } picture && DeserializePictureURLObject(picture) is { } url) fields["image_url"] = url;
    }

    private static void CopyText(JsonElement obj, string name, Dictionary<string, string> fields)
    {
        if (Text(obj, name) is { } text) fields[name] = text;
    }

    private static string? Text(JsonElement obj, string name) => Member(obj, name, JsonValueKind.String)?.GetString();

    /// <summary>The member of that name when <paramref name="obj"/> is an object holding one of that kind; null otherwise.</summary>
    private static JsonElement? Member(JsonElement obj, string name, JsonValueKind kind) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var member) && member.ValueKind == kind ? member : null;
}
