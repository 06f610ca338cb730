/*
 * Opens the language page in a booted game and checks which language buttons show, which one is
 * current and what a tap reports. The test runs as one sequence: page shown, buttons compared with
 * the localisation package, then taps on English, on French and on French again. Later assertions
 * depend on the earlier taps, because the analytics client's event list keeps what was sent before
 * and the language stays chosen.
 */
using Device.Analytics;
using Engine.UI;
using Zorvane.Platform;

namespace Game.Tests.Ui;

[Collection(EngineCollection.Name)]
public sealed class LanguageButtonTests
{
    /// <summary>
    /// Keeps the design events whose name starts with "SelectLanguage:", so other analytics traffic
    /// from the boot does not disturb the counts.
    /// </summary>
    private static List<string> LanguageEvents(JournalAnalyticsClient client) =>
        client.Events.Where(e => e.Name == "design" && ((string)e["name"]!).StartsWith("SelectLanguage:", StringComparison.Ordinal)).Select(e => (string)e["name"]!).ToList();

    [Fact]
    public void The_language_page_shows_the_offered_languages_and_a_tap_makes_one_current_once()
    {
        using var game = BootedGame.Booted();
        game.Pages.ShowPage(cPage.ePage.LANGUAGE_SELECT_SCREEN, false);
        game.Step();
        game.Settle();
        var buttons = game.Pages.TryGetPage(cPage.ePage.LANGUAGE_SELECT_SCREEN)!.GetComponentsInChildren<cChangeLanguageButton>(true);
        var analytics = Assert.IsType<JournalAnalyticsClient>(Platform.Analytics);
        var package = Platform.Localisation!;

        // The list's slots all lie in its view, so its activator keeps every one of them on.
        var list = game.Pages.TryGetPage(cPage.ePage.LANGUAGE_SELECT_SCREEN)!.GetComponentInChildren<Zorvane.UI.cScrollElementActivator>()!;
        // Compares in order as well as content: the n-th button's parent must be the n-th holder
        // of the list.
        Assert.Equal(buttons.Select(b => b.transform.parent), list.m_HolderList.Select(h => h.transform));
        Assert.All(list.m_HolderList, h => Assert.True(h.sceneObject.activeSelf));
        // Every button whose language the package offers shows; the English one is current and a tap on it sends nothing.
        Assert.All(buttons, b => Assert.Equal(package.GetAllLanguages().Select(package.GetLanguageCode).Contains(b.m_LanguageCode), b.sceneObject.activeSelf));
        var english = buttons.Single(b => b.m_LanguageCode == "en");
        var french = buttons.Single(b => b.m_LanguageCode == "fr");
        game.Session.Tap(Centre(english));
        game.Step(2);
        Assert.Equal("en", package.CurrentLanguageCode);
        Assert.Empty(LanguageEvents(analytics));

        game.Session.Tap(Centre(french));
        game.Step(2);
        Assert.Equal("fr", package.CurrentLanguageCode);
        Assert.True(french.IsCurrentLanguage());
        // French is already current here, so this tap must add no event; the single event asserted
        // below is the one from the first French tap.
        game.Session.Tap(Centre(french));
        game.Step(2);
        Assert.Single(LanguageEvents(analytics));
    }

    private static System.Numerics.Vector2 Centre(cChangeLanguageButton button) =>
        RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!, null).center;
}
