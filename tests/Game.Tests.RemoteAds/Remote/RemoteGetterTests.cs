/*
 * Runs each typed XML getter of a cRemoteData item over a table of stored texts, under a German
 * culture so that culture-dependent parsing would show. Each case builds a small document, reads
 * one value through Read and compares it as invariant text. It then switches the item to JSON and
 * expects the default back. The thread's culture is changed for the test and restored in the
 * finally block.
 */
using System.Globalization;
using System.Security;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>What each typed getter of a remote item gives for a valid, an unparsable and a missing value.</summary>
[Collection(EngineCollection.Name)]
public sealed class RemoteGetterTests
{
    /// <summary>
    /// Null leaves the element or attribute out, whereas "" writes an empty one. An empty int
    /// therefore gives 0 and an empty string attribute gives "", and neither gives the default.
    /// Unparsable bool rows use the default True so that False cannot come from it.
    /// </summary>
    public static TheoryData<string, string?, string, string> Cases => new()
    {
        // getter, stored text (null = absent), default, expected
        { "bool", "true", "False", "True" },
        { "bool", "false", "True", "False" },
        { "bool", "FALSE", "True", "False" },
        { "bool", "True", "False", "True" },
        { "bool", "yes", "True", "False" },
        { "bool", "1", "True", "False" },
        { "bool", null, "True", "True" },
        { "bool", null, "False", "False" },
        { "int", "12", "5", "12" },
        { "int", "-3", "5", "-3" },
        { "int", "1.5", "5", "0" },
        { "int", "x", "5", "0" },
        { "int", "", "5", "0" },
        { "int", null, "5", "5" },
        { "float", "1.5", "5", "1.5" },
        { "float", "-0.25", "5", "-0.25" },
        { "float", "x", "5", "0" },
        { "float", null, "5", "5" },
        { "int attribute", "3", "5", "3" },
        { "int attribute", "x", "5", "0" },
        { "int attribute", null, "5", "5" },
        { "float attribute", "2.5", "5", "2.5" },
        { "float attribute", "x", "5", "0" },
        { "float attribute", null, "5", "5" },
        { "string", "text", "d", "text" },
        { "string", null, "d", "d" },
        { "string attribute", "", "d", "" },
        { "string attribute", null, "d", "d" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_getter_reads_a_valid_value_gives_0_or_false_for_an_unparsable_one_and_the_default_only_when_absent(
        string getter, string? text, string fallback, string expected)
    {
        using var world = new TestWorld();
        var previous = CultureInfo.CurrentCulture;
        // A player's culture writes 1,5 for one and a half; remote numbers are read in the invariant form all the same.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var item = new SceneObject("RemoteData").AddComponent<cRemoteData>();
            bool attribute = getter.EndsWith("attribute", StringComparison.Ordinal);
            string value = text is null ? "" : SecurityElement.Escape(text);
            // An attribute text of 3 gives <root><n v="3"/></root>, and null gives
            // <root><n/></root>. An element text of 12 gives <root><v>12</v></root>.
            item.SetData(attribute
                ? "<root><n" + (text is null ? "" : " v=\"" + value + "\"") + "/></root>"
                : "<root>" + (text is null ? "" : "<v>" + value + "</v>") + "</root>");
            var root = item.GetNodeFromXML("root", null);
            var node = item.GetNodeFromXML("n", root);

            Assert.Equal(expected, Read(item, getter, root, node, fallback));

            // An item that holds no XML gives the default whatever is asked.
            item.m_FileType = cRemoteData.eFileType.JSON;
            Assert.Equal(Show(getter, fallback), Read(item, getter, null, null, fallback));
        }
        finally
        {
            // Later tests on this thread would otherwise parse and format numbers the German way.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Numeric defaults pass through Int, for the float getters too, so the table's defaults must
    /// be whole numbers.
    /// </summary>
    private static string Read(cRemoteData item, string getter, System.Xml.XmlNode? root, System.Xml.XmlNode? node, string fallback) => getter switch
    {
        "bool" => item.GetBoolFromXml("v", root, bool.Parse(fallback)).ToString(),
        "int" => Text(item.GetIntFromXml("v", root, Int(fallback))),
        "float" => Text(item.GetFloatFromXml("v", root, Int(fallback))),
        "int attribute" => Text(item.GetIntFromXmlAttribute("v", node, Int(fallback))),
        "float attribute" => Text(item.GetFloatFromXmlAttribute("v", node, Int(fallback))),
        "string" => item.GetStringFromXml("v", root, fallback),
        _ => item.GetStringFromXmlAttribute("v", node, fallback),
    };

    /// <summary>
    /// Booleans are parsed and printed again to match the casing of ToString; other defaults
    /// already read as Read prints them.
    /// </summary>
    private static string Show(string getter, string fallback) => getter == "bool" ? bool.Parse(fallback).ToString() : fallback;

    private static int Int(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>
    /// Int results widen to float here, which is exact for the small values in the table. Invariant
    /// output keeps 1.5 from becoming 1,5.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
