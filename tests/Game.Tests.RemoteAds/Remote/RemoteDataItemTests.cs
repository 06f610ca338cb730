/*
 * Tests how a cRemoteData item fills itself at start, hands out its values and stores its copies.
 * The restore tests lay files and a stored CRC in a temporary world, call Init, then compare the
 * held data, the CRC, the log and the files left behind. Others check the shipped copies against
 * plain sources, drive a manager through an offline launch, and feed it messages with lower, equal
 * and higher ids. The rest pin the XML getters, their static listing and the length-prefixed
 * format. Files, preferences and the stored CRC must be in place before the call under test,
 * because that call reads them.
 */
using System.Text;
using Zorvane;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because they
/// share static state such as Prefs and m_sTweakablesString.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class RemoteDataItemTests
{
    private const string Text = "{\"k\":1}";
    /// <summary>
    /// Stored before Init and expected in no result, so a restore that leaves the old CRC in place
    /// fails the test.
    /// </summary>
    private const string EarlierCRC = "5";

    /// <summary>
    /// Builds local copies with the production writer, so the restore cases follow its format; the
    /// format itself is pinned separately with literal bytes.
    /// </summary>
    private static byte[] LengthPrefixed(string text)
    {
        var buffer = new MemoryStream();
        RemoteDataFormat.WriteLengthPrefixed(buffer, text);
        return buffer.ToArray();
    }

    private static byte[] RunTimeKey() => Convert.FromBase64String(ZorApp.GetUniqueGameID());

    public static TheoryData<string> RestoreCases => new()
    {
        "nothing", "fallback", "garbage fallback", "fallback under another key", "fallback that is not XML",
        "local copy", "empty local copy", "damaged local copy", "copies switched off", "name outside the data folder",
        "local copy of other text", "local copy with bytes after its text", "local copy declaring a huge length",
    };

    /// <summary>What an item holds and which CRC it stores after its start, from each state of its local and shipped copies.</summary>
    [Theory]
    [MemberData(nameof(RestoreCases))]
    public void An_item_restores_its_data_from_the_local_copy_or_else_the_shipped_copy(string situation)
    {
        // A private assets folder makes the fallback written by the case the one the item can
        // find, so "nothing" really starts with no copy at all.
        var assets = Directory.CreateTempSubdirectory("velvetcomet-assets-");
        try
        {
            using var w = new TestWorld(assetsFolder: assets.FullName);
            var item = new SceneObject("RemoteData").AddComponent<cRemoteData>();
            item.m_CRCName = "item";
            item.m_FileType = situation == "fallback that is not XML" ? cRemoteData.eFileType.XML : cRemoteData.eFileType.JSON;
            item.m_SaveAsFileName = situation == "name outside the data folder" ? "../escape.dat" : "item.dat";
            item.m_SaveDownloadedFile = situation != "copies switched off";
            item.SetCRCValue(EarlierCRC);
            var copy = Path.Combine(w.DataFolder, "item.dat");
            // The fallback is named after item.dat even when the item is told to use
            // ../escape.dat, so that case has a readable fallback nearby and must still restore
            // nothing.
            var fallback = Path.Combine(assets.FullName, RemoteDataFormat.EmbeddedFilePrefix + "item.dat");
            switch (situation)
            {
                case "fallback" or "copies switched off" or "name outside the data folder":
                    File.WriteAllBytes(fallback, RemoteDataFormat.EncipherFallback(Text, RunTimeKey()));
                    break;
                case "garbage fallback":
                    // The cast keeps the low eight bits, so the bytes run 0, 7, 14 and wrap at i =
                    // 37, where 259 becomes 3. The content is fixed, which keeps the case
                    // repeatable.
                    File.WriteAllBytes(fallback, Enumerable.Range(0, 48).Select(static i => (byte)(i * 7)).ToArray());
                    break;
                case "fallback under another key":
                    File.WriteAllBytes(fallback, RemoteDataFormat.EncipherFallback(Text, Convert.FromBase64String(ZorApp.BuildGameKey("com.example.other"))));
                    break;
                case "fallback that is not XML":
                    // The bytes decipher properly but hold JSON while the item is typed XML, so
                    // the failure comes from parsing and not from the key.
                    File.WriteAllBytes(fallback, RemoteDataFormat.EncipherFallback(Text, RunTimeKey()));
                    break;
                case "local copy":
                    // The stored CRC has to match the copy for it to be accepted. The fallback
                    // holds different text, so the result shows which of the two was used.
                    item.SetCRCValue(RemoteDataFormat.CrcText(Text));
                    File.WriteAllBytes(copy, LengthPrefixed(Text));
                    File.WriteAllBytes(fallback, RemoteDataFormat.EncipherFallback("{\"other\":2}", RunTimeKey()));
                    break;
                case "empty local copy":
                    // A copy of zero length with a matching CRC is a valid copy: it keeps its CRC,
                    // stays on disk and logs no error, unlike a missing one.
                    item.SetCRCValue(RemoteDataFormat.CrcText(string.Empty));
                    File.WriteAllBytes(copy, LengthPrefixed(string.Empty));
                    break;
                case "local copy of other text":
                    // This copy is well formed, but its CRC differs from the stored "5". It is
                    // passed over for the fallback and removed, with no error and no damaged file
                    // kept.
                    File.WriteAllBytes(copy, LengthPrefixed("{\"k\":2}"));
                    File.WriteAllBytes(fallback, RemoteDataFormat.EncipherFallback(Text, RunTimeKey()));
                    break;
                case "local copy with bytes after its text":
                    item.SetCRCValue(RemoteDataFormat.CrcText(Text));
                    // Text and CRC both match here, so the one extra byte is what makes the copy
                    // count as damaged.
                    File.WriteAllBytes(copy, [.. LengthPrefixed(Text), 0]);
                    break;
                case "local copy declaring a huge length":
                    // In seven-bit groups, low group first, these five bytes declare 2147483647
                    // bytes while a single one follows. The length must end as a logged error and
                    // not as an exception out of Init.
                    File.WriteAllBytes(copy, [0xFF, 0xFF, 0xFF, 0xFF, 0x07, (byte)'x']);
                    break;
                case "damaged local copy":
                    // Declares 127 + 127 * 128 + 3 * 16384 = 65535 bytes and supplies none.
                    File.WriteAllBytes(copy, [0xFF, 0xFF, 0x03]);
                    break;
            }

            item.Init();

            // The default arm expects an empty CRC, not "5": when nothing is restored, the earlier
            // CRC is cleared. "copies switched off" lands here too, so m_SaveDownloadedFile also
            // governs reading the fallback.
            var (data, crc) = situation switch
            {
                "fallback" or "local copy of other text" => (Text, RemoteDataFormat.CrcText(Text)),
                "local copy" => (Text, RemoteDataFormat.CrcText(Text)),
                "empty local copy" => (string.Empty, RemoteDataFormat.CrcText(string.Empty)),
                _ => (string.Empty, string.Empty),
            };
            Assert.Equal(data, item.m_FileType == cRemoteData.eFileType.XML ? item.m_DownloadedXml!.OuterXml : item.GetJsonString());
            Assert.Equal(crc, item.GetSavedCRCValue());
            bool damagedCopy = situation is "damaged local copy" or "local copy with bytes after its text" or "local copy declaring a huge length";
            // Absence is not an error: "nothing" and "copies switched off" must leave the log free
            // of errors, while a copy that exists but cannot be used, or a name leaving the
            // folder, must be logged.
            bool unreadable = damagedCopy || situation is "garbage fallback" or "fallback under another key" or "fallback that is not XML" or "name outside the data folder";
            Assert.Equal(unreadable, w.Log.Entries.Any(static e => e.Type == LogType.Error));
            // A damaged copy is set aside under a new name beginning item.dat.damaged-, and that
            // happens in these three cases only.
            Assert.Equal(damagedCopy, Directory.EnumerateFiles(w.DataFolder, "item.dat.damaged-*").Any());
            // Besides rejected copies being gone, this shows that restoring from the fallback does
            // not write a local copy.
            Assert.Equal(situation is "local copy" or "empty local copy", File.Exists(copy));

            // Saving has to respect the folder as well: with ../escape.dat, a plain path join
            // would put the file in the parent of the data folder.
            item.SaveAsFile();
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(w.DataFolder)!, "escape.dat")));
        }
        finally
        {
            // The world is disposed on leaving the try block, before this runs, so the folder is
            // deleted after its user is gone.
            assets.Delete(recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_fallback_copy_is_its_plain_source_under_the_run_time_key()
    {
        using var w = new TestWorld();
        var sources = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "RemoteSources")).Where(static f => !f.EndsWith(".md", StringComparison.Ordinal)).ToArray();
        // Without this an empty source folder would let the loop pass having checked nothing.
        Assert.NotEmpty(sources);
        foreach (var source in sources)
        {
            var name = Path.GetFileNameWithoutExtension(source);
            // A source is named after its local copy plus .xml or .json, so dropping the extension
            // gives the asset name. The asset manifest is loaded under its bare name; the others
            // carry the prefix.
            var shipped = Resources.LoadBytes(name == RemoteDataFormat.AssetManifestFileName ? name : RemoteDataFormat.EmbeddedFilePrefix + name);
            Assert.NotNull(shipped);
            Assert.Equal(File.ReadAllText(source), RemoteDataFormat.DecipherFallback(shipped, RunTimeKey()));
        }
    }

    [Fact]
    public void An_offline_first_launch_restores_every_item_from_its_fallback_and_reports_each_once()
    {
        using var h = new RemoteHarness();
        h.Build(["cdn.zorvane.example/QD", "www.zorvane.example/QD"], client =>
        {
            // These two switches make the manager add "config" and "zv_message" itself, so three
            // items are expected although one ItemSpec is passed.
            client.m_AutomaticallyAddConfigAtRunTime = true;
            client.m_AutomaticallyAddZVMessageAtRunTime = true;
        }, new ItemSpec(RemoteItems.TweakablesName, RemoteItems.Tweakables.Type, SaveAs: RemoteItems.Tweakables.LocalCopy));

        h.StepUntilIdle();

        var names = new[] { "tweakables", "config", "zv_message" };
        // Comparing sorted lists, not sets, makes a second report for the same item fail.
        Assert.Equal(names.Order(), h.Outcomes.Select(static o => o.Name).Order());
        Assert.All(h.Outcomes, static o => Assert.False(o.Changed));
        foreach (var name in names)
        {
            var item = h.Item(name);
            var source = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "RemoteSources", item.m_SaveAsFileName + (item.m_FileType == cRemoteData.eFileType.XML ? ".xml" : ".json")));
            var held = item.m_FileType == cRemoteData.eFileType.XML ? item.m_DownloadedXml!.OuterXml : item.GetJsonString();
            // XML is compared after parsing both sides, since OuterXml need not repeat the
            // source's layout. The CRC below is taken over the raw source text.
            Assert.Equal(item.m_FileType == cRemoteData.eFileType.XML ? RemoteDataFormat.LoadXml(source).OuterXml : source, held);
            Assert.Equal(RemoteDataFormat.CrcText(source), item.GetSavedCRCValue());
        }
        Assert.DoesNotContain(h.World.Log.Entries, static e => e.Type is LogType.Error or LogType.Exception);
        Assert.Equal(cRemoteDataManager.eState.STATE_NONE, h.Manager.m_State);
    }

    /// <summary>
    /// The stored message has id 7 and state 2. Id 8 replaces it, ending in state 1, or in state 0
    /// for the row with an empty title and no URL; ids 7 and 6 and a document without a
    /// notification change nothing.
    /// </summary>
    public static TheoryData<string, string, string, int> Messages => new()
    {
        // message document, stored title afterwards, stored message afterwards, state afterwards
        { "<MoreGames><GameNotification ID=\"8\" Title=\"New\" URL=\"https://x\" Message=\"Play\" /></MoreGames>", "New", "Play", 1 },
        { "<MoreGames><GameNotification ID=\"8\" Title=\"\" Message=\"Play\" /></MoreGames>", "", "Play", 0 },
        { "<MoreGames><GameNotification ID=\"7\" Title=\"Same\" Message=\"Again\" /></MoreGames>", "Old", "Text", 2 },
        { "<MoreGames><GameNotification ID=\"6\" Title=\"Older\" Message=\"Text\" /></MoreGames>", "Old", "Text", 2 },
        { "<MoreGames />", "Old", "Text", 2 },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Only_a_message_with_a_larger_id_replaces_the_stored_one(string document, string title, string message, int state)
    {
        using var w = new TestWorld();
        var client = new SceneObject("RemoteData").AddComponent<cRemoteDataManager>();
        var item = client.sceneObject.AddComponent<cRemoteData>();
        Prefs.SetInt(cRemoteDataManager.m_zv_message_id_key, 7);
        Prefs.SetString(cRemoteDataManager.m_zv_message_title_key, "Old");
        Prefs.SetString(cRemoteDataManager.m_zv_message_message_key, "Text");
        Prefs.SetInt(cRemoteDataManager.m_zv_message_state_key, 2);
        item.SetData(document);

        // Despite its name, the method is given an XML item here. Its effect is read back from the
        // stored preferences.
        client.ProcessZVMessgeJson(item, "zv_message");

        client.GetZVMessageContents(out var storedTitle, out var storedMessage, out _);
        Assert.Equal((title, message, state), (storedTitle, storedMessage, Prefs.GetInt(cRemoteDataManager.m_zv_message_state_key)));
    }

    private const string Document = "<root><i>12</i><bad>x</bad><f>1.5</f><b>TRUE</b><s>text</s><n a=\"3\" z=\"q\" f=\"2.5\"/></root>";

    /// <summary>
    /// Defaults are -1 or true, so an absent value can be told from an unparsable one, which gives
    /// 0 or False.
    /// </summary>
    public static TheoryData<string, string, string> Getters => new()
    {
        { "int", "i", "12" }, { "int", "bad", "0" }, { "int", "missing", "-1" },
        { "float", "f", "1.5" }, { "float", "bad", "0" }, { "float", "missing", "-1" },
        { "bool", "b", "True" }, { "bool", "bad", "False" }, { "bool", "missing", "True" },
        { "string", "s", "text" }, { "string", "missing", "-1" },
        { "int attribute", "a", "3" }, { "int attribute", "z", "0" }, { "int attribute", "missing", "-1" },
        { "float attribute", "f", "2.5" }, { "string attribute", "z", "q" }, { "string attribute", "missing", "-1" },
    };

    [Theory]
    [MemberData(nameof(Getters))]
    public void The_typed_xml_getters_read_children_and_attributes_and_fall_back_only_when_absent(string getter, string name, string expected)
    {
        using var w = new TestWorld();
        var item = new SceneObject("RemoteData").AddComponent<cRemoteData>();
        item.SetData(Document);
        var root = item.GetNodeFromXML("root", null);
        var node = item.GetNodeFromXML("n", root);
        string value = getter switch
        {
            "int" => item.GetIntFromXml(name, root, -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "float" => item.GetFloatFromXml(name, root, -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "bool" => item.GetBoolFromXml(name, root, true).ToString(),
            "string" => item.GetStringFromXml(name, root, "-1"),
            "int attribute" => item.GetIntFromXmlAttribute(name, node, -1).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "float attribute" => item.GetFloatFromXmlAttribute(name, node, -1f).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => item.GetStringFromXmlAttribute(name, node, "-1"),
        };
        Assert.Equal(expected, value);

        // The node still holds 12, yet the getter must return -1: the item's type decides before
        // the node is looked at.
        item.m_FileType = cRemoteData.eFileType.JSON;
        Assert.Null(item.GetNodeFromXML("root", null));
        Assert.Equal(-1, item.GetIntFromXml("i", root, -1));
    }

    [Fact]
    public void The_getters_keep_a_developer_listing_of_what_they_read()
    {
        using var w = new TestWorld();
        var item = new SceneObject("RemoteData").AddComponent<cRemoteData>();
        item.SetData(Document);
        var root = item.GetNodeFromXML("root", null);

        cRemoteData.AddTweakableHeader(cRemoteData.TweakableValuesHeader);
        cRemoteData.AddTweakableHeader("<<Ads>>");
        item.GetIntFromXml("i", root, 8);
        item.GetFloatFromXml("gone", root, 1.5f);

        // The whole static string is compared, so text left by earlier reads would fail it. A
        // missing value shows its default and an empty new value.
        Assert.Equal("\t-----Tweakable Values-----\n\n<<Ads>>\nDefault: 8\tNew Value: 12\t- i\nDefault: 1.5\tNew Value: \t- gone\n", cRemoteData.m_sTweakablesString);
    }

    [Fact]
    public void The_local_copy_is_the_seven_bit_length_then_the_utf8_bytes()
    {
        var text = new string('é', 100);
        var bytes = LengthPrefixed(text);
        // 100 two-byte characters make 200 bytes. The low seven bits are 72, plus the continuation
        // bit 0xC8; the remaining 1 is the second byte.
        Assert.Equal([0xC8, 0x01], bytes[..2]);
        Assert.Equal(Encoding.UTF8.GetBytes(text), bytes[2..]);
        Assert.Equal(text, RemoteDataFormat.ReadLengthPrefixed(new MemoryStream(bytes)));
        // Fifty bytes hold the two-byte length and 48 of the 200 promised, so a short read must
        // throw instead of returning partial text.
        Assert.ThrowsAny<IOException>(() => RemoteDataFormat.ReadLengthPrefixed(new MemoryStream(bytes[..50])));
    }
}
