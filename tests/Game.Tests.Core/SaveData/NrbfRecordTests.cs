/*
 * Checks that the save format's writer and reader agree with each other and with the platform's
 * own NRBF decoder. Most tests build a map of stored names, turn an object graph into bytes with
 * Write, and then either decode those bytes independently or pass them to Read. The failure tests
 * feed in hand-made, mismatched, cut or altered bytes and demand that nothing but
 * NrbfRecordException comes out. The last test covers the naming rules of the map on which both
 * directions depend.
 */
using System.Formats.Nrbf;
using System.Text;
using Zorvane.SaveData;

namespace Game.Tests.Core.SaveData;

public sealed class NrbfRecordTests
{
    /// <summary>
    /// The element type must be spelled with the mscorlib identity, although the runtime these
    /// tests run on keeps int in a differently named library. Building this text from typeof(int)
    /// would therefore give another name.
    /// </summary>
    private const string ListOfInt =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

    /// <summary>
    /// FixtureTheme and FixtureMode are not added here, yet they are written and read through this
    /// map, so types reached through the fields of a registered record are covered by their own
    /// attribute names.
    /// </summary>
    private static NrbfRecordMap GameMap() => new NrbfRecordMap().Add<FixtureRecord>().Add<FixtureNode>();

    private static byte[] Write(NrbfRecordMap map, object record)
    {
        using var stream = new MemoryStream();
        new NrbfRecordWriter(map).Write(stream, record);
        return stream.ToArray();
    }

    /// <summary>
    /// Returns a plain object because the stored name in the bytes, not the caller, decides the
    /// type. Callers check it with Assert.IsType.
    /// </summary>
    private static object Read(NrbfRecordMap map, byte[] data) => new NrbfRecordReader(map).Read(new MemoryStream(data));

    [Fact]
    public void Written_graph_decodes_with_class_and_member_names_and_values()
    {
        var bytes = Write(GameMap(), FixtureRecord.Sample());

        // Stream header (root 1, header -1, version 1.0), then the game's library as id 2.
        byte[] start = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0];
        // Comparing raw bytes pins the identifiers and their order, which the decoder used below
        // would not report.
        Assert.Equal(start, bytes[..start.Length]);
        // 11 is the record type of MessageEnd, which closes every NRBF stream.
        Assert.Equal(11, bytes[^1]);

        // Decoding with the platform's decoder keeps this test independent of NrbfRecordReader. A
        // mistake made alike in writer and reader would pass a round trip but fail here.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("cFixture+cRecord", root.TypeName.FullName);
        Assert.Equal(NrbfRecordMap.GameLibrary, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(FixtureRecord.StoredNames, root.MemberNames);

        Assert.True(root.GetBoolean("m_bFlag"));
        Assert.Equal(200, root.GetByte("m_Byte"));
        Assert.Equal(-5, root.GetSByte("m_SByte"));
        Assert.Equal(-1234, root.GetInt16("m_Short"));
        Assert.Equal(65000, root.GetUInt16("m_UShort"));
        Assert.Equal('ß', root.GetChar("m_Char"));
        Assert.Equal(-1, root.GetInt32("m_iValue"));
        Assert.Equal(4_000_000_000u, root.GetUInt32("m_UInt"));
        Assert.Equal(long.MinValue + 3, root.GetInt64("m_lValue"));
        Assert.Equal(ulong.MaxValue - 1, root.GetUInt64("m_ULong"));
        Assert.Equal(2.5f, root.GetSingle("m_fValue"));
        Assert.Equal(-0.125, root.GetDouble("m_dValue"));
        Assert.Equal("€ 12:30 ü", root.GetString("m_sText"));
        Assert.Equal("€ 12:30 ü", root.GetString("m_sSame"));
        Assert.Null(root.GetString("m_sNull"));
        Assert.Equal(42, root.GetInt32("<Auto>k__BackingField"));

        // An enumeration is stored as a class record of its own with the single member value__,
        // whose type is the enumeration's base type. FixtureMode.On is thus an Int16 of 7.
        var mode = root.GetClassRecord("m_eMode")!;
        Assert.Equal("cFixture+eMode", mode.TypeName.FullName);
        Assert.Equal(["value__"], mode.MemberNames);
        Assert.Equal(7, mode.GetInt16("value__"));

        Assert.Equal([true, false, true], ((SZArrayRecord<bool>)root.GetArrayRecord("m_Flags")!).GetArray());
        Assert.Equal([0f, 1.5f, -3f], ((SZArrayRecord<float>)root.GetArrayRecord("m_Stats")!).GetArray());
        Assert.Empty(((SZArrayRecord<int>)root.GetArrayRecord("m_Empty")!).GetArray());
        Assert.Equal(['a', 'é'], ((SZArrayRecord<char>)root.GetArrayRecord("m_Chars")!).GetArray());
        // Two nulls in a row and then a single one at the end: the format has separate records for
        // a lone null and for a counted run, and both must keep the later elements in their
        // places.
        Assert.Equal(new[] { "a", null, null, "b", null }.AsEnumerable(), ((SZArrayRecord<string?>)root.GetArrayRecord("m_Names")!).GetArray());
        Assert.Null(root.GetArrayRecord("m_NullArray"));
        Assert.Null(root.GetClassRecord("m_NullNested"));
        Assert.Null(root.GetClassRecord("m_NullList"));

        var nested = root.GetClassRecord("m_Nested")!;
        Assert.Equal("cFixture+cThemeSave", nested.TypeName.FullName);
        Assert.Equal(["m_bUnlocked", "m_iVideosWatched", "m_sID"], nested.MemberNames);
        Assert.Equal("ship_red", nested.GetString("m_sID"));

        var ints = root.GetClassRecord("m_Ints")!;
        Assert.Equal(ListOfInt, ints.TypeName.FullName);
        // A list is stored through the private fields of List, so these three names are part of
        // the format. The items array holds just the elements counted by _size.
        Assert.Equal(["_items", "_size", "_version"], ints.MemberNames);
        Assert.Equal([3, 1, 2], ((SZArrayRecord<int>)ints.GetArrayRecord("_items")!).GetArray());
        Assert.Equal(3, ints.GetInt32("_size"));
        var empty = root.GetClassRecord("m_EmptyList")!;
        // m_Ints has already described List of int, so this second list only points to that
        // description by id instead of repeating names and types.
        Assert.Equal(SerializationRecordType.ClassWithId, empty.RecordType);
        Assert.Equal(0, empty.GetInt32("_size"));

        var strings = root.GetClassRecord("m_Strings")!;
        Assert.StartsWith("System.Collections.Generic.List`1[[System.String, mscorlib", strings.TypeName.FullName);
        Assert.Equal(new[] { "x", null, "y" }.AsEnumerable(), ((SZArrayRecord<string?>)strings.GetArrayRecord("_items")!).GetArray());

        var themes = root.GetClassRecord("m_Themes")!;
        Assert.Equal(
            $"System.Collections.Generic.List`1[[cFixture+cThemeSave, {NrbfRecordMap.GameLibrary}]]", themes.TypeName.FullName);
        var items = ((SZArrayRecord<SerializationRecord>)themes.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(3, items.Length);
        // The same record instance means the writer stored the shared theme once and referred to
        // it the second time.
        Assert.Same(nested, items[0]);
        Assert.Null(items[1]);
        var second = (ClassRecord)items[2]!;
        // The shared theme has already supplied the layout of this class, so the second theme
        // carries only its values and a reference to that layout.
        Assert.Equal(SerializationRecordType.ClassWithId, second.RecordType);
        Assert.Equal("cFixture+cThemeSave", second.TypeName.FullName);
        Assert.Equal("trail_blue", second.GetString("m_sID"));
    }

    [Fact]
    public void Every_field_kind_survives_a_round_trip()
    {
        var map = GameMap();
        var sample = FixtureRecord.Sample();
        var back = Assert.IsType<FixtureRecord>(Read(map, Write(map, sample)));

        Assert.Equal(
            (sample.m_bFlag, sample.m_Byte, sample.m_SByte, sample.m_Short, sample.m_UShort, sample.m_Char, sample.m_iValue),
            (back.m_bFlag, back.m_Byte, back.m_SByte, back.m_Short, back.m_UShort, back.m_Char, back.m_iValue));
        Assert.Equal(
            (sample.m_UInt, sample.m_lValue, sample.m_ULong, sample.m_fValue, sample.m_dValue, sample.m_eMode, sample.Auto),
            (back.m_UInt, back.m_lValue, back.m_ULong, back.m_fValue, back.m_dValue, back.m_eMode, back.Auto));
        Assert.Equal(sample.m_sText, back.m_sText);
        // Compared with m_sText on purpose: both fields were given the same string, so the
        // repeated text must resolve to the same content.
        Assert.Equal(sample.m_sText, back.m_sSame);
        Assert.Null(back.m_sNull);
        Assert.Equal(sample.m_Flags, back.m_Flags);
        Assert.Equal(sample.m_Stats, back.m_Stats);
        Assert.Equal(sample.m_Chars, back.m_Chars);
        Assert.Equal(sample.m_Names, back.m_Names);
        // Empty and null are different stored states. m_Empty must come back as an array without
        // elements, while m_NullArray stays null.
        Assert.NotNull(back.m_Empty);
        Assert.Empty(back.m_Empty);
        Assert.Null(back.m_NullArray);
        Assert.Null(back.m_NullNested);
        Assert.Null(back.m_NullList);
        Assert.Equal(sample.m_Ints, back.m_Ints);
        Assert.Equal(sample.m_Strings, back.m_Strings);
        Assert.NotNull(back.m_EmptyList);
        Assert.Empty(back.m_EmptyList);
        // The sample held 9, so zero shows that the value did not travel with the record.
        Assert.Equal(0, back.m_Skipped);

        Assert.Equal((true, 2, "ship_red"), (back.m_Nested!.m_bUnlocked, back.m_Nested.m_iVideosWatched, back.m_Nested.m_sID));
        Assert.Equal(3, back.m_Themes!.Count);
        // Identity, not just equal content: after loading, a change made through m_Nested must
        // also show in the list.
        Assert.Same(back.m_Nested, back.m_Themes[0]);
        Assert.Null(back.m_Themes[1]);
        Assert.Equal((false, 0, "trail_blue"), (back.m_Themes[2]!.m_bUnlocked, back.m_Themes[2]!.m_iVideosWatched, back.m_Themes[2]!.m_sID));
    }

    [Fact]
    public void A_cycle_comes_back_as_a_cycle()
    {
        var map = GameMap();
        var node = new FixtureNode { m_iValue = 5 };
        // The second node points back to the first, so the reader has to make the first object
        // available before all its members are filled in. Building nested objects completely first
        // would never end.
        node.m_Next = new FixtureNode { m_iValue = 6, m_Next = node };

        var back = Assert.IsType<FixtureNode>(Read(map, Write(map, node)));

        Assert.Equal((5, 6), (back.m_iValue, back.m_Next!.m_iValue));
        Assert.Same(back, back.m_Next.m_Next);
    }

    [Fact]
    public void Members_missing_from_an_older_file_keep_zero_values_and_removed_members_are_ignored()
    {
        // Two maps give the same stored name to different classes, which is how a file of one
        // build meets the class of another.
        var old = new NrbfRecordMap().Add(typeof(VersionedOld), "cFixture+cVersioned");
        var current = new NrbfRecordMap().Add(typeof(VersionedNew), "cFixture+cVersioned");
        var bytes = Write(old, new VersionedOld { m_iKept = 8, m_sRemoved = "gone", m_Values = [4] });

        var back = Assert.IsType<VersionedNew>(Read(current, bytes));

        // 8 was stored under a name both shapes share. The two added members have nothing in the
        // file and keep 0 and null, and the stored text "gone" has no member to go to.
        Assert.Equal((8, 0, null), (back.m_iKept, back.m_iAdded, back.m_sAdded));
        Assert.Equal([4], back.m_Values);
    }

    public static TheoryData<string, byte[]> BadPayloads()
    {
        // Writes an object under a stored name that is not its own. A foreign member type needs a
        // name in the map as well, since the writer refuses unregistered types and the payload
        // would never be produced.
        static byte[] As(string name, object record, Type? foreign = null)
        {
            var map = new NrbfRecordMap().Add(record.GetType(), name);
            if (foreign is not null) map.Add(foreign, "Evil.Payload");
            return Write(map, record);
        }
        byte[] header = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];
        var chain = new FixtureNode();
        // Gives 101 nodes: the innermost one and 100 around it. The writer must still accept this
        // depth while the reader refuses it, so changing the reader's depth limit can affect this
        // case.
        for (var i = 0; i < 100; i++) chain = new FixtureNode { m_Next = chain };
        var foreign = new SpoofForeign { m_iValue = 1 };
        // The two hand-made roots are well-formed streams of the wrong kind. Type 6 is a string
        // with id 1, length 3 and the text abc; type 15 is a primitive array with id 1, length 1,
        // element type 8 (Int32) and the value 7; both end with 11. The case with another library
        // shows that a matching class name is not enough, because the library must match too. The
        // later cases use a known record name and a known member name, so only the type of the
        // value gives them away.
        return new TheoryData<string, byte[]>
        {
            { "nothing", [] },
            { "plain text", Encoding.UTF8.GetBytes("{\"m_iValue\": 1}") },
            { "header only", header },
            { "text at the root", [.. header, 6, 1, 0, 0, 0, 3, (byte)'a', (byte)'b', (byte)'c', 11] },
            { "int array at the root", [.. header, 15, 1, 0, 0, 0, 1, 0, 0, 0, 8, 7, 0, 0, 0, 11] },
            { "record of an unknown type", Write(new NrbfRecordMap().Add(typeof(UnregisteredRecord), typeof(UnregisteredRecord).FullName!, typeof(UnregisteredRecord).Assembly.FullName!), new UnregisteredRecord()) },
            { "known name in another library", Write(new NrbfRecordMap().Add(typeof(UnregisteredRecord), "cFixture+cNode", "Other, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"), new UnregisteredRecord()) },
            { "nested record of an unknown type", As("cFixture+cRecord", new SpoofNested { m_Nested = foreign }, typeof(SpoofForeign)) },
            { "list of an unknown type", As("cFixture+cRecord", new SpoofListElement { m_Themes = [foreign] }, typeof(SpoofForeign)) },
            { "text where an int belongs", As("cFixture+cRecord", new SpoofMemberKind { m_iValue = "1" }) },
            { "list of texts where ints belong", As("cFixture+cRecord", new SpoofListKind { m_Ints = ["1"] }) },
            { "int array where bools belong", As("cFixture+cRecord", new SpoofArrayKind { m_Flags = [1] }) },
            { "int where an enumeration belongs", As("cFixture+cRecord", new SpoofEnumKind { m_eMode = 7 }) },
            { "records nested too deeply", Write(GameMap(), chain) },
        };
    }

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void Bad_payloads_raise_the_readers_own_failure(string name, byte[] payload)
    {
        // Catching whatever is thrown, rather than using Assert.Throws, lets the message name the
        // payload and also tell a wrong exception from a read that succeeded.
        var failure = Record.Exception(() => Read(GameMap(), payload));
        Assert.True(failure is NrbfRecordException, $"{name}: {failure?.ToString() ?? "read without failure"}");
    }

    [Fact]
    public void Every_truncation_and_garbled_byte_raises_only_the_readers_own_failure()
    {
        var map = GameMap();
        var bytes = Write(map, FixtureRecord.Sample());
        // Covers all proper prefixes, from no bytes up to the stream lacking only its end marker.
        // Even that last one must be refused, although all the values are present.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.Throws<NrbfRecordException>(() => Read(map, bytes[..length]));
        }
        // The masks flip the lowest bit, the highest bit and all bits. The closing 11 (0x0B), for
        // example, becomes 0x0A, 0x8B and 0xF4.
        foreach (byte mask in new byte[] { 0x01, 0x80, 0xFF })
        {
            for (var i = 0; i < bytes.Length; i++)
            {
                // Each attempt starts from a fresh copy, so exactly one byte differs from the good
                // stream.
                var garbled = (byte[])bytes.Clone();
                garbled[i] ^= mask;
                var failure = Record.Exception(() => Read(map, garbled));
                // No failure is acceptable too, because a changed value can still be valid: the
                // 200 in m_Byte (0xC8) becomes 201 under the first mask. Any other exception type
                // fails the test.
                Assert.True(failure is null or NrbfRecordException, $"byte {i} ^ {mask:X2}: {failure}");
            }
        }
    }

    public static TheoryData<string, object> Unwritable() => new()
    {
        { "unregistered root", new UnregisteredRecord() },
        { "field of an unregistered record type", new SpoofNested { m_Nested = new SpoofForeign() } },
        { "field of a kind records cannot hold", new SpoofDecimal() },
    };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void The_writer_refuses_types_it_cannot_store(string name, object record)
    {
        // Leaves out UnregisteredRecord and SpoofForeign, which the first two cases need. These
        // Add calls run outside Record.Exception, so the map has to accept both types and the
        // refusal has to come from the write.
        var map = new NrbfRecordMap().Add(typeof(SpoofNested), "cFixture+cSpoof").Add(typeof(SpoofDecimal), "cFixture+cDecimal");
        var failure = Record.Exception(() => Write(map, record));
        Assert.True(failure is NrbfRecordException, $"{name}: {failure?.ToString() ?? "written without failure"}");
    }

    [Fact]
    public void One_stored_name_serves_one_type_only()
    {
        var map = new NrbfRecordMap().Add(typeof(SpoofForeign), "cFixture+cOne");

        // Repeating an identical registration is allowed, while a name with a second type or a
        // type with a second name is refused.
        map.Add(typeof(SpoofForeign), "cFixture+cOne");
        Assert.Throws<InvalidOperationException>(() => map.Add(typeof(SpoofNested), "cFixture+cOne"));
        Assert.Throws<InvalidOperationException>(() => map.Add(typeof(SpoofForeign), "cFixture+cTwo"));
        // After the two refused calls, the first registration must still be in force, with the
        // game's library as the default.
        Assert.True(map.TryGetName(typeof(SpoofForeign), out var name, out var library));
        Assert.Equal(("cFixture+cOne", NrbfRecordMap.GameLibrary), (name, library));
    }
}
