/*
 * Writes one FixtureLists sample and reads the bytes back twice, with the platform's NrbfDecoder
 * to see what is stored and with NrbfRecordReader to see what the game gets. The theory takes one
 * list per row of Lists and finds its field by name through reflection, so the rows, the field
 * names and the values in Sample have to change together. The fact covers the one-byte enumeration
 * and the int that follows it.
 */
using System.Formats.Nrbf;
using Zorvane.SaveData;

namespace Game.Tests.Core.SaveData.Serialization;

[NrbfRecord("cFixture+eSmall")]
public enum FixtureSmall : byte
{
    None,
    /// <summary>
    /// Above 127, so a read as a signed byte would show as -6.
    /// </summary>
    Full = 250,
}

/// <summary>A list of every primitive the format names, and an enumeration one byte wide.</summary>
[NrbfRecord("cFixture+cLists")]
public sealed class FixtureLists
{
    public List<bool>? m_Bools;
    public List<byte>? m_Bytes;
    public List<char>? m_Chars;
    public List<double>? m_Doubles;
    public List<short>? m_Shorts;
    public List<long>? m_Longs;
    public List<sbyte>? m_SBytes;
    public List<float>? m_Floats;
    public List<ushort>? m_UShorts;
    public List<uint>? m_UInts;
    public List<ulong>? m_ULongs;
    public FixtureSmall m_eSmall;
    /// <summary>
    /// Follows the enumeration on purpose: a stray or missing byte there would shift this value.
    /// </summary>
    public int m_iAfter;
}

/// <summary>Lists of primitives and narrow enumerations written under the system names other readers resolve.</summary>
public sealed class PrimitiveNameTests
{
    /// <summary>
    /// The array type in the third column matters as well as its values, because the decoder is
    /// asked for an array of exactly that type. Several values show a wrong width or sign: 65535
    /// would turn into -1 as a signed 16-bit number.
    /// </summary>
    public static TheoryData<string, string, object> Lists => new()
    {
        // member, system name of the list's items, the items
        { "m_Bools", "System.Boolean", new[] { true, false } },
        { "m_Bytes", "System.Byte", new byte[] { 7, 255 } },
        { "m_Chars", "System.Char", new[] { 'a', 'ß' } },
        { "m_Doubles", "System.Double", new[] { -0.5, 1e300 } },
        { "m_Shorts", "System.Int16", new short[] { -3, 300 } },
        { "m_Longs", "System.Int64", new[] { long.MinValue, 5L } },
        { "m_SBytes", "System.SByte", new sbyte[] { -128, 9 } },
        { "m_Floats", "System.Single", new[] { 2.5f, -1f } },
        { "m_UShorts", "System.UInt16", new ushort[] { 65535, 1 } },
        { "m_UInts", "System.UInt32", new[] { 4_000_000_000u, 2u } },
        { "m_ULongs", "System.UInt64", new[] { ulong.MaxValue, 3ul } },
    };

    private static FixtureLists Sample() => new()
    {
        m_Bools = [true, false], m_Bytes = [7, 255], m_Chars = ['a', 'ß'], m_Doubles = [-0.5, 1e300], m_Shorts = [-3, 300],
        m_Longs = [long.MinValue, 5L], m_SBytes = [-128, 9], m_Floats = [2.5f, -1f], m_UShorts = [65535, 1],
        m_UInts = [4_000_000_000u, 2u], m_ULongs = [ulong.MaxValue, 3ul], m_eSmall = FixtureSmall.Full, m_iAfter = -9,
    };

    private static byte[] Written()
    {
        var stream = new MemoryStream();
        new NrbfRecordWriter(new NrbfRecordMap().Add<FixtureLists>()).Write(stream, Sample());
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_of_primitives_is_stored_under_its_items_system_name_and_reads_back(string member, string itemName, object items)
    {
        var bytes = Written();

        var list = ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes))).GetClassRecord(member)!;
        Assert.Equal("System.Collections.Generic.List`1[[" + itemName + ", " + HandBuiltGraph.SystemLibrary + "]]", list.TypeName.FullName);
        // Compares the whole stored item array, not just the part the list's count covers, so the
        // writer must store two items and no spare slots.
        Assert.Equal((IEnumerable<object>)((Array)items).Cast<object>(), list.GetArrayRecord("_items")!.GetArray(((Array)items).GetType()).Cast<object>());

        var back = Assert.IsType<FixtureLists>(new NrbfRecordReader(new NrbfRecordMap().Add<FixtureLists>()).Read(new MemoryStream(bytes)));
        var field = typeof(FixtureLists).GetField(member)!;
        // Sample builds new lists on each call, so the comparison goes by the items and not by the
        // list objects.
        Assert.Equal(((System.Collections.IEnumerable)field.GetValue(Sample())!).Cast<object>(), ((System.Collections.IEnumerable)field.GetValue(back)!).Cast<object>());
    }

    [Fact]
    public void An_enumeration_one_byte_wide_stores_one_byte_and_the_members_after_it_stay_in_place()
    {
        var bytes = Written();

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        // An enumeration is stored as a record of its own with the number in value__, and GetByte
        // accepts it only if it was stored as a byte.
        Assert.Equal(250, root.GetClassRecord("m_eSmall")!.GetByte("value__"));
        Assert.Equal(-9, root.GetInt32("m_iAfter"));
        var back = Assert.IsType<FixtureLists>(new NrbfRecordReader(new NrbfRecordMap().Add<FixtureLists>()).Read(new MemoryStream(bytes)));
        Assert.Equal((FixtureSmall.Full, -9), (back.m_eSmall, back.m_iAfter));
    }
}
