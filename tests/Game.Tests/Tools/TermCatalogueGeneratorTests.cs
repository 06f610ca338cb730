using TermCatalogueBuild;

namespace Game.Tests.Tools;

public sealed class TermCatalogueGeneratorTests
{
    [Fact]
    public void Keys_become_getters_of_one_class_per_category_with_names_made_safe()
    {
        var result = TermCatalogueGenerator.Generate(
        [
            "# a note", "", "App_Name", "Achievement /Achievement1", "UI/Credits/Roles/2DArt", "UI/Credits/Roles/IT&Technical",
            "UI/General/Continue?", "UI/TitleScreen/Best:", "UI/FreeGiftScreen/Tap To Open", "UI/Video/Fallback/Default",
            "UI/Odd/class", "Say \"hi\"\r",
        ]);

        Assert.Empty(result.Errors);
        Assert.Equal(10, result.KeyCount);
        var source = result.Source!;
        Assert.Contains("public static string App_Name => Get(\"App_Name\");", source);
        Assert.Contains("public static class Achievement_\n", source);
        Assert.Contains("public static string Achievement1 => Get(\"Achievement /Achievement1\");", source);
        Assert.Contains("public static class UI_Credits_Roles\n", source);
        Assert.Contains("public static string _2DArt => Get(\"UI/Credits/Roles/2DArt\");", source);
        Assert.Contains("public static string IT_Technical => Get(\"UI/Credits/Roles/IT&Technical\");", source);
        Assert.Contains("public static string Continue_ => Get(\"UI/General/Continue?\");", source);
        Assert.Contains("public static string Best_ => Get(\"UI/TitleScreen/Best:\");", source);
        Assert.Contains("public static string Tap_To_Open => Get(\"UI/FreeGiftScreen/Tap To Open\");", source);
        Assert.Contains("public static class UI_Video_Fallback\n", source);
        Assert.Contains("public static string @class => Get(\"UI/Odd/class\");", source);
        Assert.Contains("public static string Say__hi_ => Get(\"Say \\\"hi\\\"\");", source);
    }

    [Theory]
    [InlineData(new[] { "UI/General/On", "UI/General/Off", "UI/General/On" }, 3, "the key \"UI/General/On\" is listed twice (first on line 1)")]
    [InlineData(new[] { "UI/General/Continue?", "UI/General/Continue!" }, 2, "takes the getter name Continue_")]
    [InlineData(new[] { "A B/x", "A?B/y" }, 2, "takes the class name A_B")]
    [InlineData(new[] { "Sharing", "Sharing/ShareScore" }, 1, "takes the name of the category class Sharing")]
    [InlineData(new[] { "Sharing/Sharing" }, 1, "which its class already uses")]
    [InlineData(new[] { "Get" }, 1, "which its class already uses")]
    [InlineData(new[] { " UI/General/On" }, 1, "may not start or end with a blank")]
    [InlineData(new[] { "UI/General/" }, 1, "may not start or end with \"/\"")]
    [InlineData(new[] { "UI//On" }, 1, "empty category")]
    [InlineData(new[] { "# only notes" }, 1, "holds no key")]
    public void A_list_that_does_not_make_a_catalogue_is_an_error_at_its_line(string[] lines, int line, string message)
    {
        var result = TermCatalogueGenerator.Generate(lines);

        Assert.Null(result.Source);
        var error = Assert.Single(result.Errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
