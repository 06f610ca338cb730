/*
 * Checks saved object graphs in both directions. For reading, HandBuiltGraph lays out the bytes of
 * each row in Graphs, NrbfDecoder confirms that they are well formed, and NrbfRecordReader reads
 * them with the types of Map; Describe then turns the object into a short text to compare with the
 * row's expectation. For writing, the tests look at the exact bytes of a run of nulls, and at
 * whether a writer that has just failed still produces the same file as a new one.
 */
using System.Formats.Nrbf;
using System.Text;
using Zorvane.SaveData;
using static Game.Tests.Core.SaveData.Serialization.HandBuiltGraph;

namespace Game.Tests.Core.SaveData.Serialization;

[NrbfRecord("cFixture+cTree")]
public sealed class FixtureTree
{
    /// <summary>
    /// Null or empty ends a chain, one item continues it, and two or more make Describe list the
    /// children instead of counting the depth.
    /// </summary>
    public FixtureTree?[]? m_Children;
}

[NrbfRecord("cFixture+cBase")]
public class FixtureBase
{
    public int m_iValue;
}

/// <summary>Not registered: a record holding one cannot be written.</summary>
public sealed class FixtureDerived : FixtureBase;

[NrbfRecord("cFixture+cHolder")]
public sealed class FixtureHolder
{
    public string? m_sName;
    public FixtureBase? m_First;
    /// <summary>
    /// Declared as the base type, so a FixtureDerived fits here and fails only when it is written.
    /// </summary>
    public FixtureBase? m_Second;
}

/// <summary>Save files laid out as other writers of the format lay them out, read by the game's reader.</summary>
public sealed class ForeignLayoutTests
{
    private const string Refused = "refused";
    /// <summary>
    /// Id of the library record that Start writes first, which is why the object ids in the graphs
    /// go 1, 3, 4.
    /// </summary>
    private const int Game = 2;
    private const string ThemeList =
        "System.Collections.Generic.List`1[[cFixture+cThemeSave, " + NrbfRecordMap.GameLibrary + "]]";
    private const string IntList = "System.Collections.Generic.List`1[[System.Int32, " + SystemLibrary + "]]";

    /// <summary>
    /// FixtureBase is left out, so a test that writes a FixtureHolder with objects in it must add
    /// that type itself.
    /// </summary>
    private static NrbfRecordMap Map() => new NrbfRecordMap().Add<FixtureRecord>().Add<FixtureNode>().Add<FixtureTree>().Add<FixtureHolder>();

    private static HandBuiltGraph Start() => new HandBuiltGraph().Library(Game, NrbfRecordMap.GameLibrary);

    /// <summary>
    /// The array declares two items more than the run, for the texts at both ends: 255 nulls give a
    /// length of 257. The callback must lay out exactly that many nulls, or "b" lands in the wrong
    /// slot.
    /// </summary>
    private static byte[] Names(int nulls, Action<HandBuiltGraph> run) => Start()
        .Class(1, "cFixture+cRecord", Game, new Member("m_Names", StringArrayType)).Reference(3)
        .StringArray(3, nulls + 2).Text(4, "a").Also(run).Text(5, "b")
        .End();

    /// <summary>A chain of nodes, each the next one's holder through a record field, <paramref name="nested"/> below the root.</summary>
    private static byte[] NodeChain(int nested)
    {
        // Values follow in declared order, the int and then the link. The reference completes its
        // node, so the next node's record can come right after it. With two nested nodes the ids
        // are 1, 3, 4 and the values 0, 1, 2; the final null closes the last link.
        var graph = Start().Class(1, "cFixture+cNode", Game,
            new Member("m_iValue", PrimitiveType, Int32Code), new Member("m_Next", ClassType, ClassName: "cFixture+cNode", Library: Game));
        graph.Int(0);
        for (int level = 1; level <= nested; level++) graph.Reference(level + 2).SameClass(level + 2, 1).Int(level);
        return graph.Null().End();
    }

    /// <summary>A chain of trees, each the only child in its parent's array, <paramref name="nested"/> below the root.</summary>
    private static byte[] TreeChain(int nested)
    {
        // Each level takes two ids, one for the array and one for the tree in it: 3 and 4, then 5
        // and 6. At 64 levels there are 64 arrays between 65 trees and the row still expects a
        // read, so arrays do not count towards the bound.
        var graph = Start().Class(1, "cFixture+cTree", Game, new Member("m_Children", ClassType, ClassName: "cFixture+cTree[]", Library: Game));
        int id = 3;
        for (int level = 1; level <= nested; level++)
        {
            graph.Reference(id).RecordArray(id, 1, "cFixture+cTree", Game).Reference(id + 1).SameClass(id + 1, 1);
            id += 2;
        }
        return graph.Null().End();
    }

    /// <summary>
    /// In the first row the item array has four ints but _size is 3, so the trailing 0 must not
    /// appear; in the second, four slots with _size 1 leave one theme. The null runs lie around
    /// 255, the largest count the short form's single byte holds. The last two rows put a null
    /// where the fixture has an int, which the format allows but the field cannot hold.
    /// </summary>
    public static TheoryData<string, byte[], string> Graphs() => new()
    {
        {
            "a list of ints whose item array is longer than its count",
            Start().Class(1, "cFixture+cRecord", Game, new Member("m_Ints", SystemClassType, ClassName: IntList)).Reference(3)
                .Class(3, IntList, 0, new Member("_items", PrimitiveArrayType, Int32Code), new Member("_size", PrimitiveType, Int32Code), new Member("_version", PrimitiveType, Int32Code))
                .Reference(4).Int(3).Int(5)
                .IntArray(4, 3, 1, 2, 0)
                .End(),
            "ints 3,1,2"
        },
        {
            "a list of records whose item array has spare slots",
            Start().Class(1, "cFixture+cRecord", Game, new Member("m_Themes", SystemClassType, ClassName: ThemeList)).Reference(3)
                .Class(3, ThemeList, 0, new Member("_items", ClassType, ClassName: "cFixture+cThemeSave[]", Library: Game),
                    new Member("_size", PrimitiveType, Int32Code), new Member("_version", PrimitiveType, Int32Code))
                .Reference(4).Int(1).Int(1)
                .RecordArray(4, 4, "cFixture+cThemeSave", Game).Reference(5).Nulls(3, shortForm: true)
                .Class(5, "cFixture+cThemeSave", Game, new Member("m_sID", StringType)).Text(6, "ship_red")
                .End(),
            "themes ship_red"
        },
        { "255 nulls in one short run", Names(255, g => g.Nulls(255, shortForm: true)), "names a,255×null,b" },
        { "255 nulls in one long run", Names(255, g => g.Nulls(255, shortForm: false)), "names a,255×null,b" },
        { "256 nulls in one long run", Names(256, g => g.Nulls(256, shortForm: false)), "names a,256×null,b" },
        { "256 nulls as a full short run and one null", Names(256, g => g.Nulls(255, shortForm: true).Null()), "names a,256×null,b" },
        { "257 nulls in one long run", Names(257, g => g.Nulls(257, shortForm: false)), "names a,257×null,b" },
        // Far more items than bytes, yet well inside what a file of this size may declare.
        { "2500 nulls in one long run of a small file", Names(2500, g => g.Nulls(2500, shortForm: false)), "names a,2500×null,b" },
        {
            "256 nulls before a record in a record array",
            Start().Class(1, "cFixture+cTree", Game, new Member("m_Children", ClassType, ClassName: "cFixture+cTree[]", Library: Game)).Reference(3)
                .RecordArray(3, 257, "cFixture+cTree", Game).Nulls(256, shortForm: false).Reference(4)
                .SameClass(4, 1).Null()
                .End(),
            "children 256×null,tree"
        },
        { "records nested 64 deep through fields", NodeChain(64), "chain of 65" },
        { "records nested 65 deep through fields", NodeChain(65), Refused },
        { "records nested 64 deep through arrays", TreeChain(64), "tree of 65" },
        { "records nested 65 deep through arrays", TreeChain(65), Refused },
        { "a null object where an int belongs", Start().Class(1, "cFixture+cNode", Game, new Member("m_iValue", ObjectType)).Null().End(), Refused },
        { "a null text where an int belongs", Start().Class(1, "cFixture+cNode", Game, new Member("m_iValue", StringType)).Null().End(), Refused },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void A_graph_of_another_writer_reads_as_its_layout_says_within_the_nesting_bound(string layout, byte[] file, string expected)
    {
        // Every file here is well formed: the format's own decoder takes each one.
        Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(file)));

        // Only NrbfRecordException counts as a refusal; another exception fails the test, even on
        // a row that expects one.
        string got;
        try
        {
            got = Describe(new NrbfRecordReader(Map()).Read(new MemoryStream(file)));
        }
        catch (NrbfRecordException)
        {
            got = Refused;
        }
        Assert.True(expected == got, $"{layout}: expected {expected}, read {got}");
    }

    /// <summary>
    /// One null is the single byte 10, counts of 2 and 255 take 13 and a one-byte count, and larger
    /// ones take 14 and a four-byte count, lowest byte first: 256 is 0, 1, 0, 0.
    /// </summary>
    [Theory]
    [InlineData(1, new byte[] { 10 })]
    [InlineData(2, new byte[] { 13, 2 })]
    [InlineData(255, new byte[] { 13, 255 })]
    [InlineData(256, new byte[] { 14, 0, 1, 0, 0 })]
    [InlineData(257, new byte[] { 14, 1, 1, 0, 0 })]
    public void The_writer_stores_a_run_of_nulls_in_the_form_its_count_needs_and_both_readers_take_it_back(int nulls, byte[] run)
    {
        var names = new string?[nulls + 2];
        names[0] = "a";
        names[^1] = "b";
        var bytes = Write(new NrbfRecordWriter(Map()), new FixtureRecord { m_Names = names });

        // A text is stored as its length and then its bytes, so the run starts right after the
        // first pair of 1 and the letter.
        byte[] a = [1, (byte)'a'];
        int at = bytes.AsSpan().IndexOf(a) + a.Length;
        Assert.Equal(run, bytes[at..(at + run.Length)]);
        // 6 opens the text record of "b", so the run ends here with no further null record.
        Assert.Equal(6, bytes[at + run.Length]);
        var decoded = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(names.AsEnumerable(), ((SZArrayRecord<string?>)decoded.GetArrayRecord("m_Names")!).GetArray());
        Assert.Equal(names, Assert.IsType<FixtureRecord>(new NrbfRecordReader(Map()).Read(new MemoryStream(bytes))).m_Names);
    }

    private sealed class FailingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("disk full");
    }

    /// <summary>
    /// The test picks its branch by the opening words "a record", so rewording the first text can
    /// send both cases down the stream branch.
    /// </summary>
    public static TheoryData<string> Failures() => ["a record of an unregistered type after the first records", "the file refusing the bytes"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_writer_whose_last_write_failed_midway_writes_the_next_file_as_a_fresh_writer_does(string failure)
    {
        var map = Map().Add<FixtureBase>();
        var writer = new NrbfRecordWriter(map);
        // One object sits in both fields, so the file has to store it once and refer back to it.
        var shared = new FixtureBase { m_iValue = 4 };
        var sample = new FixtureHolder { m_sName = "ship", m_First = shared, m_Second = shared };

        if (failure.StartsWith("a record", StringComparison.Ordinal))
        {
            var target = new MemoryStream();
            // The name and the first object can be written; the failure waits for the second,
            // whose exact type is unregistered although its base is. The name repeats the
            // sample's, so a text remembered from this call would show in the next file.
            var bad = new FixtureHolder { m_sName = "ship", m_First = new FixtureBase { m_iValue = 1 }, m_Second = new FixtureDerived() };
            Assert.Throws<NrbfRecordException>(() => writer.Write(target, bad));
            // The records before the bad one must not reach the target either.
            Assert.Equal(0, target.Length);
        }
        else
        {
            // Only the stream fails here, so the next call writes the very objects this one was
            // given.
            Assert.Throws<IOException>(() => writer.Write(new FailingStream(), sample));
        }

        var next = Write(writer, sample);
        Assert.Equal(Write(new NrbfRecordWriter(map), sample), next);
        var back = Assert.IsType<FixtureHolder>(new NrbfRecordReader(map).Read(new MemoryStream(next)));
        Assert.Same(back.m_First, back.m_Second);
    }

    private static byte[] Write(NrbfRecordWriter writer, object record)
    {
        var stream = new MemoryStream();
        writer.Write(stream, record);
        return stream.ToArray();
    }

    /// <summary>
    /// The order of the arms matters: a FixtureRecord is described by its first non-null field
    /// among ints, themes and names, and a tree with two or more children is listed before the
    /// general arm can count it as a chain. Nodes must also hold 0, 1, 2 and so on from the root.
    /// </summary>
    private static string Describe(object record) => record switch
    {
        FixtureRecord { m_Ints: { } ints } => "ints " + string.Join(",", ints),
        FixtureRecord { m_Themes: { } themes } => "themes " + string.Join(",", themes.Select(static t => t?.m_sID ?? "null")),
        FixtureRecord { m_Names: { } names } => "names " + Runs(names.Select(static n => n ?? "null")),
        FixtureNode node => "chain of " + Length(node, static n => n.m_Next, static (n, i) => n.m_iValue == i),
        FixtureTree { m_Children: [_, _, ..] children } => "children " + Runs(children.Select(static c => c is null ? "null" : "tree")),
        FixtureTree tree => "tree of " + Length(tree, static t => t.m_Children is [var child] ? child : null, static (_, _) => true),
        _ => "unexpected " + record.GetType().Name,
    };

    /// <summary>How many links a chain has, checking each one on the way.</summary>
    private static int Length<T>(T first, Func<T, T?> next, Func<T, int, bool> check) where T : class
    {
        // Serves as the index of the link under check, the root being 0, and ends as the number of
        // links.
        int count = 0;
        for (T? link = first; link is not null; link = next(link))
        {
            Assert.True(check(link, count), "link " + count);
            count++;
        }
        return count;
    }

    /// <summary>Items joined with commas, a run of equal items as "count×item".</summary>
    private static string Runs(IEnumerable<string> items)
    {
        var text = new StringBuilder();
        string? last = null;
        int run = 0;
        // The extra null flushes the last run. Callers turn missing items into the word "null"
        // first, which keeps them apart from this end mark. The items a, null, null, b give
        // "a,2×null,b", and no items give an empty text.
        foreach (var item in items.Append(null!))
        {
            if (item == last)
            {
                run++;
                continue;
            }
            if (last is not null) text.Append(text.Length > 0 ? "," : "").Append(run > 1 ? run + "×" + last : last);
            last = item;
            run = 1;
        }
        return text.ToString();
    }
}

internal static class HandBuiltGraphSteps
{
    /// <summary>Lets a table row splice its own records into a graph.</summary>
    public static HandBuiltGraph Also(this HandBuiltGraph graph, Action<HandBuiltGraph> steps)
    {
        steps(graph);
        return graph;
    }
}
