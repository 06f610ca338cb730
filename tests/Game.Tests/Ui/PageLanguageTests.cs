using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.UI;
using Zorvane.Platform;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui;

/// <summary>
/// A language chosen on the language page reaches the captions of every page at once: read from the UI dump as a
/// person would read them, no page keeps a caption of the language left, and none shows a bare term key.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed partial class PageLanguageTests
{
    [GeneratedRegex("text=\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex Caption();

    internal static Dictionary<string, string> Terms(string code)
    {
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "localisation", code + ".json")));
        return table.RootElement.GetProperty("terms").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
    }

    /// <summary>Taps the button of <paramref name="code"/> on the language page and closes the page again.</summary>
    internal static void Choose(BootedButtons game, string code)
    {
        Captions(game, Page.LANGUAGE_SELECT_SCREEN);
        var button = game.Pages.TryGetPage(Page.LANGUAGE_SELECT_SCREEN)!.GetComponentsInChildren<Zorvane.cChangeLanguageButton>().Single(b => b.m_LanguageCode == code);
        game.Session.Tap(RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!, null).center);
        game.Step(2);
        Assert.Equal(code, Platform.Localisation!.CurrentLanguageCode);
    }

    /// <summary>The captions of <paramref name="page"/>, shown alone, as the UI dump reads them.</summary>
    internal static List<string> Captions(BootedButtons game, Page page)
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

    /// <summary>Every term as the current language shows it: right-to-left texts in display order, parameters as written.</summary>
    private static Dictionary<string, string> Shown(IEnumerable<string> keys) =>
        keys.ToDictionary(k => k, k => VelvetComet.TermCatalogue.Get(k));

    [Fact]
    public void Every_page_follows_a_chosen_language_and_returns_with_it()
    {
        using var game = new BootedButtons();
        game.Settle();
        var keys = Terms("en").Keys.ToHashSet();
        var pages = VelvetComet.PageRegistry.InThisBuild().Select(e => e.Page).Where(p => p != Page.TRANSITION_SCREEN).ToArray();
        var from = Shown(keys);

        // French, then Hebrew (written right to left), then back to English.
        foreach (var code in new[] { "fr", "he", "en" })
        {
            Choose(game, code);
            var to = Shown(keys);
            Assert.Equal(code == "he", Platform.Localisation!.IsRight2Left);
            // Captions of the language left that the chosen one writes otherwise.
            var left = from.Where(t => to[t.Key] != t.Value).Select(t => t.Value).ToHashSet();
            var wrong = new List<string>();
            int translated = 0;
            foreach (var page in pages)
                foreach (var caption in Captions(game, page))
                {
                    if (left.Contains(caption) || keys.Contains(caption)) wrong.Add($"{code} {page}: \"{caption}\"");
                    if (to.ContainsValue(caption) && !from.ContainsValue(caption)) translated++;
                }
            Assert.True(wrong.Count == 0, string.Join('\n', wrong));
            Assert.True(translated > 40, $"only {translated} captions read in {code}");
            from = to;
        }
    }

    [Fact]
    public void The_game_service_button_says_what_a_tap_does_in_the_chosen_language()
    {
        using var game = new BootedButtons();
        Captions(game, Page.SETTINGS_SCREEN);
        var button = VelvetComet.Main.SettingsScreen!.m_GooglePlayButton!;
        var display = button.GetComponent<Zorvane.ZVSocial.cNativeSocialLoginStatusDisplay>()!;
        var label = button.GetComponentInChildren<Engine.UI.Text>()!;
        game.Step(40);
        // Signed out a tap signs in; signed in it signs out.
        Assert.Equal(("Sign In", "Sign In", "Sign Out"), (label.text, display.m_NotLoggedInText, display.m_LoggedInText));

        Choose(game, "fr");
        Captions(game, Page.SETTINGS_SCREEN);
        Assert.Equal(("Connexion", "Connexion", "Déconnexion"), (label.text, display.m_NotLoggedInText, display.m_LoggedInText));
    }
}
