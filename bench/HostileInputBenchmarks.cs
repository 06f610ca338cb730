/*
 * Times the reading of one malformed or oversized input, picked by Input, through the readers of
 * the engine and the game. Setup builds the world, the save and remote data components and the
 * input's bytes once. Place writes those bytes to m_Path before an iteration, and Read takes the
 * branch for the same Input and returns what came of it. The download case has no file: Read
 * parses m_DeepXml from memory.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Testing;
using Zorvane;
using Zorvane.RemoteData;
using Zorvane.SaveData;

namespace Bench;

/// <summary>
/// The work one frame does on the worst hostile inputs of under 1 MB: the preference file read at start, the install id,
/// a save record read when the save manager starts, an XML item's local copy restored and a downloaded XML body
/// applied. Every case must stay far below a frame budget of 100 ms.
/// </summary>
[MemoryDiagnoser]
public class HostileInputBenchmarks : IDisposable
{
    /// <summary>
    /// Nesting levels of the deep inputs. For the XML that is 100,000 times 3 characters of opening
    /// tag and 4 of closing tag, 700,000 in all.
    /// </summary>
    private const int Depth = 100_000;

    private TestWorld? m_World;
    private cSaveDataComponent_Player? m_Player;
    private cRemoteData? m_Item;
    private byte[] m_Bytes = [];
    private string m_Path = string.Empty;
    private string m_DeepXml = string.Empty;

    /// <summary>
    /// Setup and Read both switch on these exact strings. A label missing from either falls into
    /// its default branch, so it would run as the download case without an error.
    /// </summary>
    [Params("prefs, deep nesting", "prefs, random bytes", "install id, 900 KB", "player, list of 50,000,000", "player, deep nesting", "player, deep nesting to the size limit",
        "local copy, deep XML", "download, deep XML")]
    public string Input { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        m_World = new TestWorld();
        var owner = new SceneObject("SaveData");
        owner.AddComponent<cSaveDataManager>();
        m_Player = owner.AddComponent<cSaveDataComponent_Player>();
        m_Player.m_SaveKey = "player";
        m_Item = new SceneObject("RemoteData").AddComponent<cRemoteData>();
        m_Item.m_CRCName = "x";
        m_Item.m_SaveAsFileName = "x.dat";
        m_DeepXml = string.Concat(Enumerable.Repeat("<a>", Depth)) + string.Concat(Enumerable.Repeat("</a>", Depth));
        var random = new byte[777];
        // The fixed seed gives the same bytes in each run, so results stay comparable.
        new Random(1).NextBytes(random);
        (m_Path, m_Bytes) = Input switch
        {
            "prefs, deep nesting" => (m_World.World.Prefs.FilePath, MalformedFile.DeepJson("runs", Depth)),
            "prefs, random bytes" => (m_World.World.Prefs.FilePath, random),
            "install id, 900 KB" => (Path.Combine(m_World.DataFolder, "zouid.txt"), new byte[900_000]),
            "player, list of 50,000,000" => (Path.Combine(m_World.DataFolder, "zvsvg01_player.zvg"), HugeList()),
            "player, deep nesting" => (Path.Combine(m_World.DataFolder, "zvsvg01_player.zvg"), MalformedFile.DeepObjectGraph(Depth)),
            "player, deep nesting to the size limit" => (Path.Combine(m_World.DataFolder, "zvsvg01_player.zvg"), MalformedFile.DeepObjectGraph((cSaveDataComponent.MaxFileBytes - 32) / 9)),
            "local copy, deep XML" => (Path.Combine(m_World.DataFolder, "x.dat"), LengthPrefixed(m_DeepXml)),
            _ => (string.Empty, []),
        };
        // The checksum is taken from the same text that the local copy holds, and its key ends in
        // the item's m_CRCName.
        Prefs.SetString("m_Prefs_x", RemoteDataFormat.CrcText(m_DeepXml));
    }

    /// <summary>Puts the input back: reading it sets it aside.</summary>
    [IterationSetup]
    public void Place()
    {
        // The path is empty only for the download case, which has nothing to put back.
        if (m_Path.Length > 0) File.WriteAllBytes(m_Path, m_Bytes);
    }

    [Benchmark(Description = "one frame's reading of the input")]
    public object? Read()
    {
        switch (Input)
        {
            case "prefs, deep nesting" or "prefs, random bytes": return new PreferenceStore(m_Path);
            case "install id, 900 KB": return ZorApp.GetUniqueID();
            case "player, list of 50,000,000" or "player, deep nesting" or "player, deep nesting to the size limit":
                m_Player!.LoadFile("zvsvg01_player.zvg");
                return m_Player.m_SaveData;
            case "local copy, deep XML":
                m_Item!.Init();
                return m_Item.m_DownloadedXml;
            default:
                // Refusing the text is a valid outcome here, so the XmlException becomes the
                // result and its cost is part of the measured time. Another exception type would
                // fail the benchmark.
                try { return RemoteDataFormat.LoadXml(m_DeepXml); }
                catch (System.Xml.XmlException e) { return e; }
        }
    }

    [GlobalCleanup]
    public void Dispose()
    {
        m_World?.Dispose();
        GC.SuppressFinalize(this);
    }

    private static byte[] LengthPrefixed(string text)
    {
        using var buffer = new MemoryStream();
        RemoteDataFormat.WriteLengthPrefixed(buffer, text);
        return buffer.ToArray();
    }

    /// <summary>A player record whose ship-save list declares 50,000,000 entries in a run of nulls.</summary>
    private byte[] HugeList()
    {
        // Needs m_Player and its m_SaveData in place, so Setup must create the components before
        // it picks the input.
        var record = (cSaveDataComponent_Player.cSaveDataPlayer)m_Player!.m_SaveData!;
        record.m_ShipThemeSaves = [.. Enumerable.Repeat<cSaveDataComponent_Player.cThemeSaveData>(null!, 300)];
        using var buffer = new MemoryStream();
        new NrbfRecordWriter(cSaveDataComponent.RecordMap).Write(buffer, record);
        var bytes = buffer.ToArray();
        var from = BitConverter.GetBytes(300);
        // Overwrites each 4-byte 300 in the written record with 50,000,000, leaving the file's
        // length as it was. The search restarts from the front yet ends, because the new bytes (80
        // F0 FA 02) share none with the old (2C 01 00 00) and so cannot form another match.
        for (int i = bytes.AsSpan().IndexOf(from); i >= 0; i = bytes.AsSpan().IndexOf(from)) BitConverter.GetBytes(50_000_000).CopyTo(bytes, i);
        return bytes;
    }

}
