using System.Globalization;
using System.Text.Json.Nodes;

namespace Zorvane.RemoteData;

/// <summary>
/// The cross-promotion settings of the remote item <see cref="RemoteItems.CrossPromoLocations"/>: the tags that pick
/// games from the catalogue, per display location how often each video plays and how many completed runs come first,
/// and whether owning the no-ads good turns the videos off. A document that cannot be read, names a key twice in one
/// object, or has a member of the wrong type, leaves the settings as they were.
/// </summary>
public class cCrossPromoVideoLocations : Behaviour
{
    /// <summary>One display location's settings.</summary>
    public sealed class cXProLocationInfo(string locName, int loops, int numberOfGames)
    {
        /// <summary>Playthroughs of each video; -1 when not given.</summary>
        public int m_NumberOfLoops = loops;
        /// <summary>Completed runs needed before the display shows.</summary>
        public int m_NumberOfGames = numberOfGames;
        public string name = locName;
    }

    public string m_RemoteDataName = RemoteItems.CrossPromoLocationsName;
    public cRemoteData? m_RemoteData;
    public readonly List<cXProLocationInfo> m_Locations = new();
    public readonly List<string?> m_RemoteTags = new();
    public bool m_bDisabledOnNoAds = true;
    public string? m_LastActiveLocation;

    private Action<cRemoteData, string>? m_Listener;

    private static readonly System.Text.Json.JsonDocumentOptions s_Strict = new() { AllowDuplicateProperties = false };

    protected override void Start() => LinkRemoteData();

    protected override void OnDestroy()
    {
        if (m_Listener is not null) cRemoteDataManager.UnregisterComponent(m_Listener);
    }

    public void LinkRemoteData()
    {
        var client = Main.RemoteDataManager;
        if (string.IsNullOrEmpty(m_RemoteDataName) || client is null) return;
        m_RemoteData = client.GetRemoteDataSetWithName(m_RemoteDataName);
        if (m_RemoteData is null) return;
        m_Listener ??= OnRemoteDataProcessed;
        cRemoteDataManager.RegisterComponent(m_Listener, m_RemoteDataName);
        OnRemoteDataProcessed(m_RemoteData, m_RemoteDataName);
    }

    public void OnRemoteDataProcessed(cRemoteData remoteData, string crcName)
    {
        if (crcName != m_RemoteDataName) return;
        DebugExtensions.LogCrossPromo("locations remotedata processed started");
        var json = remoteData.GetJsonString();
        if (string.IsNullOrEmpty(json) || (!remoteData.m_bDataChanged && m_Locations.Count > 0)) return;
        JsonNode? document;
        // A key given twice in one object is malformed: it is refused at the parse, not met later by a look-up.
        try { document = JsonNode.Parse(json, documentOptions: s_Strict); }
        catch (System.Text.Json.JsonException e)
        {
            DebugExtensions.LogCrossPromo("cCrossPromoVideoLocations: \"" + m_RemoteDataName + "\" is not JSON; the locations are kept: " + e.Message);
            return;
        }
        if (document is not JsonObject root)
        {
            DebugExtensions.LogCrossPromo("cCrossPromoVideoLocations: \"" + m_RemoteDataName + "\" is not a JSON object; the locations are kept");
            return;
        }
        if (root["crosspromo"] is not { } crosspromo)
        {
            m_RemoteTags.Clear();
            m_Locations.Clear();
            return;
        }
        if (!TryRead(crosspromo, out var tags, out var locations, out var noAds, out var error))
        {
            DebugExtensions.LogCrossPromo("cCrossPromoVideoLocations: \"" + m_RemoteDataName + "\" " + error + "; the locations are kept");
            return;
        }
        m_RemoteTags.Clear();
        m_RemoteTags.AddRange(tags);
        m_Locations.Clear();
        m_Locations.AddRange(locations);
        if (noAds is { } value) m_bDisabledOnNoAds = value > 0;
        Main.CrossPromoVideoPlayer?.UpdateCatalog();
    }

    private static bool TryRead(JsonNode crosspromo, out List<string?> tags, out List<cXProLocationInfo> locations, out int? noAds, out string error)
    {
        tags = new List<string?>();
        locations = new List<cXProLocationInfo>();
        noAds = null;
        if (crosspromo is not JsonObject settings) return Fail("has a \"crosspromo\" that is not an object", out error);
        if (settings["tags"] is not JsonArray tagArray) return Fail("has no \"tags\" array", out error);
        foreach (var tag in tagArray)
            tags.Add(tag is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : null);
        if (settings["locations"] is not JsonObject locationObject) return Fail("has no \"locations\" object", out error);
        foreach (var (name, value) in locationObject)
        {
            if (value is not JsonObject location) return Fail("has a location \"" + name + "\" that is not an object", out error);
            if (!TryInteger(location["videoloops"], -1, out int loops) || !TryInteger(location["gamesplayed"], 0, out int games))
                return Fail("has a location \"" + name + "\" whose \"videoloops\" or \"gamesplayed\" is not a whole number", out error);
            locations.Add(new cXProLocationInfo(name, loops, games));
        }
        if (settings.ContainsKey("noAdsDisables"))
        {
            if (!TryInteger(settings["noAdsDisables"], 0, out int disables)) return Fail("has a \"noAdsDisables\" that is not a whole number", out error);
            noAds = disables;
        }
        error = string.Empty;
        return true;
    }

    private static bool Fail(string why, out string error)
    {
        error = why;
        return false;
    }

    /// <summary>A member as decimal text, so JSON numbers and numeric strings both read; absent gives the default.</summary>
    private static bool TryInteger(JsonNode? node, int absent, out int value)
    {
        value = absent;
        return node is null || node is JsonValue && int.TryParse(node.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    public cXProLocationInfo? GetLocationInfo(string location)
    {
        if (m_Locations.Count == 0) DebugExtensions.LogCrossPromo("locations = 0");
        foreach (var info in m_Locations)
            if (info.name == location) return info;
        return null;
    }

    public void SetLastActiveLocation(string location) => m_LastActiveLocation = location;
}
