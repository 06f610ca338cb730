/*
 * Holds the hand-written localisation readers to the behaviour of System.Text.Json. Each text goes
 * through both JsonSerializer and LocalisationFiles, either result is turned into one line of text
 * or "refused", and the two lines must match. The expected values are therefore computed and not
 * written down, so a new case needs only its text.
 */
using System.Text.Json;
using Device.Localisation;

namespace Device.Tests.Localisation;

public sealed class LocalisationFilesTests
{
    // The files' shapes as the serializer reads them: the reader must agree with it on every text.
    private sealed record SerializedIndex(string?[]? tables);
    /// <summary>
    /// The types decide what is refused: null fits enabled but not rightToLeft. Names match by
    /// case, the serializer's default, so "Language" is passed over as unknown.
    /// </summary>
    private sealed record SerializedTable(string? language, string? code, bool rightToLeft, bool? enabled, Dictionary<string, string>? terms);

    /// <summary>
    /// Among the accepted texts, a repeated name takes its last value: code ends as "last" and A as
    /// "second". The mark between the groups only guides the reader, as the test asserts agreement
    /// and not which group a text is in.
    /// </summary>
    public static readonly string[] Tables =
    [
        """{ "language": "English", "code": "en", "rightToLeft": false, "enabled": true, "terms": { "A": "a", "B": "b" } }""",
        """{ "language": "עברית", "code": "he", "rightToLeft": true, "terms": { "A": "\u05d0" }, "unknown": [1, { "x": null }] }""",
        """{ "code": "xx", "enabled": null, "terms": null, "language": null }""",
        """{ "Language": "case", "CODE": "matters", "terms": { "A": null, "A": "second" } }""",
        """{ "code": "first", "code": "last", "rightToLeft": true, "rightToLeft": false }""",
        """{}""", "null", "  \n{ \"terms\": {} }\n ",
        // Refused.
        "", "[]", "\"text\"", "42", """{ "language": "Broken", "code": """, """{ "code": "en", }""", """{ /* note */ "code": "en" }""",
        """{ "code": 7 }""", """{ "language": true }""", """{ "rightToLeft": null }""", """{ "rightToLeft": 1 }""", """{ "rightToLeft": "true" }""",
        """{ "enabled": 0 }""", """{ "terms": [] }""", """{ "terms": { "A": 1 } }""", """{ "terms": { "A": { } } }""", """{ "code": "en" } {}""",
    ];

    public static readonly string[] Indexes =
    [
        """{ "tables": ["en", "fr", "he"] }""", """{ "tables": [] }""", """{ "tables": null }""", """{ "tables": ["en", null] }""",
        """{ "other": 1 }""", """{ "tables": ["a"], "tables": ["b", "c"] }""", "null",
        // Refused.
        """{ "tables": "en" }""", """{ "tables": [1] }""", """{ "tables": [["en"]] }""", "[\"en\"]", """{ "tables": ["en",] }""", "{",
    ];

    /// <summary>
    /// Only JsonException counts as a refusal; any other exception escapes and fails the test, so a
    /// reader may not reject a text in some other way.
    /// </summary>
    private static string Outcome<T>(Func<T> read, Func<T, string> describe)
    {
        try
        {
            return describe(read());
        }
        catch (JsonException)
        {
            return "refused";
        }
    }

    /// <summary>
    /// Nulls are spelled out so that they differ from empty texts and empty tables. Terms are
    /// joined in enumeration order, so the two dictionaries must also agree on order.
    /// </summary>
    private static string Describe(string? language, string? code, bool rightToLeft, bool? enabled, Dictionary<string, string>? terms) =>
        $"{language ?? "<null>"}|{code ?? "<null>"}|{rightToLeft}|{enabled?.ToString() ?? "<null>"}|"
        + (terms is null ? "<null>" : string.Join(",", terms.Select(t => t.Key + "=" + (t.Value ?? "<null>"))));

    [Fact]
    public void A_term_table_reads_as_the_serializer_reads_it_and_is_refused_where_the_serializer_refuses_it()
    {
        foreach (var text in Tables)
        {
            var expected = Outcome(() => JsonSerializer.Deserialize<SerializedTable>(text), t => t is null ? "nothing" : Describe(t.language, t.code, t.rightToLeft, t.enabled, t.terms));
            var actual = Outcome(() => LocalisationFiles.ReadTable(text), t => t is null ? "nothing" : Describe(t.language, t.code, t.rightToLeft, t.enabled, t.terms));
            // The text stands on both sides so that a failure shows which input caused it.
            Assert.Equal((text, expected), (text, actual));
        }
    }

    [Fact]
    public void The_language_index_reads_as_the_serializer_reads_it_and_is_refused_where_the_serializer_refuses_it()
    {
        static string Describe(string?[]? tables) => tables is null ? "<null>" : "[" + string.Join(",", tables.Select(t => t ?? "<null>")) + "]";
        foreach (var text in Indexes)
        {
            // ReadIndex yields the bare array, so a null document and a missing or null "tables"
            // all come out as "<null>".
            var expected = Outcome(() => JsonSerializer.Deserialize<SerializedIndex>(text), index => Describe(index?.tables));
            var actual = Outcome(() => LocalisationFiles.ReadIndex(text), Describe);
            Assert.Equal((text, expected), (text, actual));
        }
    }
}
