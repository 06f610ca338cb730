using Zorvane;

namespace VelvetComet;

/// <summary>
/// The pages of the game in draw order (bottom first; a later page draws above an earlier one), each with its template
/// and the script on its page object. The main scene gives this table to the page manager, and test rigs build their
/// pages from it. A new page adds its row here and its own template file, nothing else. The developers' pages are
/// built only in a development build: a release build holds none of them, nor any button that leads to them.
/// </summary>
public static class PageRegistry
{
    /// <summary>One page: its value, the type of its script (none for a page without one) and the template's builder.</summary>
    /// <param name="Developer">A developer page, built only in a development build.</param>
    public sealed record Entry(cPage.ePage Page, Type? Script, Action<PageTemplate> Build, bool Developer = false);

    public static readonly Entry[] Pages =
    [
        Page<cTitleScreen>(cPage.ePage.TITLE_SCREEN, TitleScreenTemplate.Build),
        Page(cPage.ePage.CHARACTER_SELECT_SCREEN, CharacterSelectTemplate.Build),
        Page<cStoreScreen>(cPage.ePage.STORE_SCREEN, StoreTemplate.Build),
        Page<cFreeGiftWheelScreen>(cPage.ePage.FREE_GIFT_SCREEN, FreeGiftTemplate.Build),
        Page<cResultsScreen>(cPage.ePage.RESULTS_SCREEN, ResultsTemplate.Build),
        Page<cContinueScreen>(cPage.ePage.CONTINUE_SCREEN, ContinueTemplate.Build),
        Page<cChallengeCompleteScreen>(cPage.ePage.CHALLENGE_COMPLETE_SCREEN, ChallengeCompleteTemplate.Build),
        Page(cPage.ePage.PAUSE_SCREEN, PauseTemplate.Build),
        Page<cSettingsScreen>(cPage.ePage.SETTINGS_SCREEN, SettingsTemplate.Build),
        Page<cCreditsScreen>(cPage.ePage.CREDITS_SCREEN, CreditsTemplate.Build),
        Page(cPage.ePage.LANGUAGE_SELECT_SCREEN, LanguageSelectTemplate.Build),
        Page<cPickupManager>(cPage.ePage.PICKUP_OVERLAY_SCREEN, PickupOverlayTemplate.Build),
        Page<cBottomBarScreen>(cPage.ePage.BOTTOM_BAR_SCREEN, BottomBarTemplate.Build),
        Page<cTopBarScreen>(cPage.ePage.TOP_BAR_SCREEN, TopBarTemplate.Build),
        Page(cPage.ePage.DISABLE_ADS_SCREEN, DisableAdsTemplate.Build),
        Page<Zorvane.cZVMessageScreen>(cPage.ePage.ZORVANE_MESSAGE_SCREEN, StudioMessageTemplate.Build),
        new(cPage.ePage.PRIVACY_SCREEN, typeof(cPrivacyScreen), PrivacyTemplate.Build),
        Page(cPage.ePage.RATE_ME_SCREEN, RateMeTemplate.Build),
        Page(cPage.ePage.RATE_ME_PROMPT_SCREEN, RateMePromptTemplate.Build),
        Page(cPage.ePage.ALLOW_NOTIFICATIONS_SCREEN, AllowNotificationsTemplate.Build),
        Page<cNoAdScreen>(cPage.ePage.NO_ADVERTS_SCREEN, NoAdvertsTemplate.Build),
        Page(cPage.ePage.QUIT_APP_CONFIRM_SCREEN, QuitConfirmTemplate.Build),
        Page(cPage.ePage.VIDEO_LOADING_SCREEN, VideoLoadingTemplate.Build),
        // The debug menu lies below the pages its buttons open.
        Developer(Scripted<cDebugMenu>(cPage.ePage.DEBUG_MENU_SCREEN, DebugMenuTemplate.Build)),
        Developer(Page<cAdsTestScreen>(cPage.ePage.ADVERTS_TEST_SCREEN, AdvertsTestTemplate.Build)),
        Developer(Page<cDebugConsoleScreen>(cPage.ePage.DEBUG_CONSOLE_SCREEN, DebugConsoleTemplate.Build)),
        Developer(Page<cUserHistoryScreen>(cPage.ePage.DEBUG_USER_HISTORY_SCREEN, UserHistoryTemplate.Build)),
        Developer(Page(cPage.ePage.FRAMERATE_OVERLAY_SCREEN, FramerateOverlayTemplate.Build)),
        Page(cPage.ePage.TRANSITION_SCREEN, TransitionTemplate.Build),
    ];

    private static Entry Page(cPage.ePage page, Action<PageTemplate> build) => new(page, null, build);

    private static Entry Developer(Entry entry) => entry with { Developer = true };

    /// <summary>The rows of the pages this build holds, bottom first: every page in a development build, else all but the developers'.</summary>
    public static List<Entry> InThisBuild()
    {
        var entries = new List<Entry>(Pages.Length);
        foreach (var entry in Pages)
            if (!entry.Developer || Application.isDebugBuild) entries.Add(entry);
        return entries;
    }

    /// <summary>A page whose template wires its script's designer fields.</summary>
    private static Entry Page<TScript>(cPage.ePage page, Action<PageTemplate, TScript> build) where TScript : Component, new() =>
        new(page, typeof(TScript), t => build(t, t.Script<TScript>()));

    /// <summary>A page whose script finds what it needs by itself.</summary>
    private static Entry Scripted<TScript>(cPage.ePage page, Action<PageTemplate> build) where TScript : Component, new() =>
        new(page, typeof(TScript), t =>
        {
            t.Script<TScript>();
            build(t);
        });

    /// <summary>The template of one page; <paramref name="scripts"/> puts subclasses in place of the template's scripts.</summary>
    public static SceneObject BuildTemplate(Entry entry, IReadOnlyDictionary<Type, Type>? scripts = null)
    {
        var template = new PageTemplate(entry.Page, scripts);
        // Each caption the template is handed as a term's translation keeps that term, to follow the language.
        TermCatalogue.BeginCapture();
        try
        {
            entry.Build(template);
        }
        finally
        {
            TermCatalogue.EndCapture();
        }
        return template.Root;
    }

    /// <summary>The page manager's draw order: every page of this build with its template, bottom first.</summary>
    public static List<cUIManager.sPageResource> CreateDrawOrder(IReadOnlyDictionary<Type, Type>? scripts = null)
    {
        var order = new List<cUIManager.sPageResource>(Pages.Length);
        foreach (var entry in InThisBuild()) order.Add(new cUIManager.sPageResource(entry.Page, BuildTemplate(entry, scripts)));
        return order;
    }
}
