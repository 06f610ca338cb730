/*
 * Feeds term tables to the generator as JSON text and checks what comes back: either C# source
 * with no error, or a null source with a single error and its line. The first two tests build
 * their text through Table, which puts the keys on known lines, so the expected line follows from
 * a key's position. The last test passes raw text, for tables that Table cannot write.
 */
using TermCatalogueBuild;

namespace Game.Tests.Tools;

public sealed class TermCatalogueGeneratorTests
{
    /// <summary>A term table with <paramref name="keys"/> in its "terms" object, one a line from line 3 on.</summary>
    private static string Table(params string[] keys) =>
        "{\n  \"code\": \"en\",\n  \"terms\": {\n" + string.Join(",\n", keys.Select(k => "    " + System.Text.Json.JsonSerializer.Serialize(k) + ": \"x\""))
        + "\n  },\n  \"enabled\": true\n}\n";

    [Fact]
    public void Keys_become_getters_of_one_class_per_category_with_names_made_safe()
    {
        // The last slash splits a key: what follows it names the getter, and what precedes it
        // names the class, with any further slashes turned into underscores.
        // "UI/Credits/Roles/IT&Technical" thus gives IT_Technical in the class UI_Credits_Roles.
        // The text handed to Get keeps the key's own spelling.
        var result = TermCatalogueGenerator.Generate(Table(
            "App_Name", "Achievement /Achievement1", "UI/Credits/Roles/2DArt", "UI/Credits/Roles/IT&Technical",
            "UI/General/Continue?", "UI/TitleScreen/Best:", "UI/FreeGiftScreen/Tap To Open", "UI/Video/Fallback/Default",
            "UI/Odd/class", "Say \"hi\""));

        Assert.Empty(result.Errors);
        Assert.Equal(10, result.KeyCount);
        var source = result.Source!;
        Assert.Contains("public static string App_Name => Get(\"App_Name\");", source);
        // The blank before the slash becomes an underscore rather than being trimmed. The line
        // break ends the expected name, so a longer class name would not match.
        Assert.Contains("public static class Achievement_\n", source);
        Assert.Contains("public static string Achievement1 => Get(\"Achievement /Achievement1\");", source);
        Assert.Contains("public static class UI_Credits_Roles\n", source);
        // A C# identifier cannot start with a digit, so an underscore goes in front.
        Assert.Contains("public static string _2DArt => Get(\"UI/Credits/Roles/2DArt\");", source);
        Assert.Contains("public static string IT_Technical => Get(\"UI/Credits/Roles/IT&Technical\");", source);
        Assert.Contains("public static string Continue_ => Get(\"UI/General/Continue?\");", source);
        Assert.Contains("public static string Best_ => Get(\"UI/TitleScreen/Best:\");", source);
        Assert.Contains("public static string Tap_To_Open => Get(\"UI/FreeGiftScreen/Tap To Open\");", source);
        Assert.Contains("public static class UI_Video_Fallback\n", source);
        // A C# keyword can serve as a name only with the @ prefix.
        Assert.Contains("public static string @class => Get(\"UI/Odd/class\");", source);
        // Each unsafe character gives its own underscore, so the blank and the quote after Say
        // make two. In the string literal the quotes are escaped instead.
        Assert.Contains("public static string Say__hi_ => Get(\"Say \\\"hi\\\"\");", source);
    }

    /// <summary>Each case's keys stand on lines 4, 5, 6...; the error names the line of the key at fault.</summary>
    [Theory]
    [InlineData(new[] { "UI/General/On", "UI/General/Off", "UI/General/On" }, 6, "the key \"UI/General/On\" is listed twice (first on line 4)")]
    [InlineData(new[] { "UI/General/Continue?", "UI/General/Continue!" }, 5, "takes the getter name Continue_")]
    [InlineData(new[] { "A B/x", "A?B/y" }, 5, "takes the class name A_B")]
    [InlineData(new[] { "Sharing", "Sharing/ShareScore" }, 4, "takes the name of the category class Sharing")]
    [InlineData(new[] { "Sharing/Sharing" }, 4, "which its class already uses")]
    [InlineData(new[] { "Get" }, 4, "which its class already uses")]
    [InlineData(new[] { " UI/General/On" }, 4, "may not start or end with a blank")]
    [InlineData(new[] { "UI/General/" }, 4, "may not start or end with \"/\"")]
    [InlineData(new[] { "UI//On" }, 4, "empty category")]
    [InlineData(new[] { "" }, 4, "may not be empty")]
    [InlineData(new string[0], 1, "holds no key")]
    public void A_table_that_does_not_make_a_catalogue_is_an_error_at_its_line(string[] keys, int line, string message)
    {
        var result = TermCatalogueGenerator.Generate(Table(keys));

        Assert.Null(result.Source);
        var error = Assert.Single(result.Errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\n  \"code\": \"en\"\n}", 1, "no \"terms\" object")]
    [InlineData("{\n  \"terms\": {\n    \"A\": \"x\",\n    oops\n  }\n}", 4, "not JSON")]
    public void A_table_without_terms_or_that_is_not_json_is_an_error(string table, int line, string message)
    {
        var result = TermCatalogueGenerator.Generate(table);

        Assert.Null(result.Source);
        var error = Assert.Single(result.Errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
