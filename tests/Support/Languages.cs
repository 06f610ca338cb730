using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.UI;
using Zorvane.Platform;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Support;

/// <summary>The shipped languages as a test reads them: a language's term table, and a language chosen by a tap.</summary>
internal static partial class Languages
{
    [GeneratedRegex("text=\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex Caption();

    public static Dictionary<string, string> Terms(string code)
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "localisation", code + ".json")));
        return table.RootElement.GetProperty("terms").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    /// <summary>Taps the button of <paramref name="code"/> on the language page and closes the page again.</summary>
    public static void Choose(BootedGame game, string code)
    {
        Captions(game, Page.LANGUAGE_SELECT_SCREEN);
        var button = game.Pages.TryGetPage(Page.LANGUAGE_SELECT_SCREEN)!.GetComponentsInChildren<cChangeLanguageButton>().Single(b => b.m_LanguageCode == code);
        game.Session.Tap(RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!, null).center);
        game.Step(2);
        Assert.Equal(code, Platform.Localisation!.CurrentLanguageCode);
    }

    /// <summary>The captions of <paramref name="page"/>, shown alone, as the UI dump reads them.</summary>
    public static List<string> Captions(BootedGame game, Page page)
    {
        foreach (var other in game.Pages.m_PageList)
            if (other.IsPageActive() && other.m_Page != page) game.Pages.HidePage(other.m_Page, true);
        game.Pages.ShowPage(page, true);
        game.Step();
        game.Settle();
        // The credits' role groups are translated once, when the page is first shown, and keep that language.
        return game.World.World.DumpUI().Split('\n').Where(line => !line.Contains("/RoleGroup", StringComparison.Ordinal))
            .Select(line => Caption().Match(line)).Where(m => m.Success).Select(m => Regex.Unescape(m.Groups[1].Value))
            .Where(text => text.Length > 0).ToList();
    }
}
