/*
 * Tests the way from a translated term to the text on screen: the language tables, the
 * TermCatalogue getters, the parameters put into translations, and the components that write or
 * open texts. The constructor installs a fresh localisation package in the static
 * Platform.Localisation, which the getters read, so a language set on m_Package shows at once in
 * the catalogue. Record() adds the saved player data that the highscore and the settings texts
 * depend on. Updater() builds text updaters of the different kinds, which are refreshed by a
 * frame, by their page or by the UI manager.
 */
using Device.Localisation;
using Zorvane.Platform;
using Zorvane.SaveData;
using Setting = Zorvane.SaveData.cSaveDataComponent_Player.ePlayerSettings;

namespace Game.Tests.Pages.Text;

[Collection(EngineCollection.Name)]
public sealed class LocalisedTextTests : WorldTest
{
    /// <summary>
    /// Reads its tables through this test's own world and keeps its settings in that world's
    /// preferences, so a language chosen in one test does not carry over to the next.
    /// </summary>
    private readonly LocalisationPackage m_Package;

    public LocalisedTextTests()
    {
        m_Package = new LocalisationPackage(m_World.World.Resources, m_World.World.Prefs);
        Platform.Localisation = m_Package;
    }

    /// <summary>
    /// The step lets the built scene start before Main.SaveDataPlayer is read. Call it before
    /// anything that needs the player's record.
    /// </summary>
    private cSaveDataComponent_Player.cSaveDataPlayer Record()
    {
        RecordScene.Build();
        m_World.Step();
        return Main.SaveDataPlayer!;
    }

    /// <summary>Every language the game ships (the tables of languages.json) but English, whose keys make the catalogue.</summary>
    public static TheoryData<string> ShippedLanguages()
    {
        // Theory data is collected without an instance of this class, so there is no world to load
        // from; the list is read straight from the assets beside the test assembly.
        using var list = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "localisation", "languages.json")));
        var codes = new TheoryData<string>();
        foreach (var table in list.RootElement.GetProperty("tables").EnumerateArray())
            if (table.GetString() is { } code && code != "en") codes.Add(code);
        return codes;
    }

    /// <summary>The catalogue is made from the English table's keys; every other language the game ships translates exactly those.</summary>
    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Every_language_translates_exactly_the_keys_of_the_english_table(string code)
    {
        var english = Languages.Terms("en").Keys.Order(StringComparer.Ordinal).ToArray();
        var other = Languages.Terms(code);

        // Both key lists are sorted ordinally and compared whole, so a missing key and a surplus
        // one both fail. The next check rejects entries that exist but are blank.
        Assert.Equal(english, other.Keys.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(other.Values, string.IsNullOrWhiteSpace);
    }

    [Fact]
    public void Getters_follow_the_current_language_at_once_and_fix_right_to_left_text_without_applying_parameters()
    {
        // English is the language without any choice made. The getter leaves the {[HIGHSCORE]}
        // placeholder as it is; filling it in is the work of GetTranslation.
        Assert.Equal(("On", "Best: {[HIGHSCORE]}"), (TermCatalogue.UI_General.On, TermCatalogue.UI_General.HighscoreValue));
        Assert.Equal("Tap To Open", TermCatalogue.UI_FreeGiftScreen.Tap_To_Open);

        m_Package.CurrentLanguageCode = "fr";
        Assert.Equal("Activé", TermCatalogue.UI_General.On);
        Assert.Equal("Oui", TermCatalogue.UI_General.Yes);

        m_Package.CurrentLanguageCode = "he";
        // The Hebrew text comes back rearranged for drawing from left to right, while the
        // placeholder keeps its own spelling so that it can still be found and replaced.
        Assert.Equal("{[HIGHSCORE]} :איש", TermCatalogue.UI_General.HighscoreValue);
        // A term the language does not translate stands as its key.
        Assert.Equal("UI/NoSuchTerm", TermCatalogue.Get("UI/NoSuchTerm"));
        // Two reads give the same string object, so the rearranged text is kept and not built anew
        // for each read.
        Assert.Same(TermCatalogue.UI_General.HighscoreValue, TermCatalogue.UI_General.HighscoreValue);

        // Without a package the getter falls back to the term's full key instead of failing.
        Platform.Localisation = null;
        Assert.Equal("UI/General/On", TermCatalogue.UI_General.On);
    }

    [Theory]
    [InlineData(900, 500, "900")]
    [InlineData(500, 1200, "1200")]
    [InlineData(700, 700, "700")]
    [InlineData(0, 0, "0")]
    public void The_highscore_parameter_is_the_better_of_the_run_and_the_saved_best(int runScore, int savedBest, string expected)
    {
        Record().m_HighScore = savedBest;
        var run = new SceneObject("Run").AddComponent<cPrototypeGameManager>();
        // The run is disabled so that its own frame updates do not interfere with the score set
        // here.
        run.enabled = false;
        run.m_iCurrentScore = runScore;
        var parameters = new SceneObject("GlobalTextParameters").AddComponent<cGlobalTextParametersManager>();

        Assert.Same(parameters, Main.GlobalTextParameters);
        Assert.Equal(expected, parameters.GetParameterValue("HIGHSCORE"));
        // Unlike the getter, GetTranslation asks the registered provider for HIGHSCORE: a run of
        // 900 against a saved 500 gives "Best: 900".
        Assert.Equal("Best: " + expected, m_Package.GetTranslation("UI/General/HighscoreValue"));
        // Parameter names are case-sensitive, and an unknown one gives null and an error in the
        // log.
        Assert.Null(parameters.GetParameterValue("highscore"));
        Assert.True(m_World.Log.Contains(LogType.Error, "Global Parameter Value not found: highscore!"));
    }

    [Fact]
    public void The_first_text_parameter_provider_is_held_while_it_lives_and_a_later_one_takes_its_place_once_it_is_gone()
    {
        var first = new SceneObject("GlobalTextParameters").AddComponent<cGlobalTextParametersManager>();
        var second = new SceneObject("GlobalTextParameters").AddComponent<cGlobalTextParametersManager>();
        Assert.Same(first, Main.GlobalTextParameters);

        // A frame runs after Destroy so that the first provider is gone before the third is made.
        // The second, though alive all along, does not move up: the place goes to the provider
        // that arrives while it is free.
        EngineObject.Destroy(first.sceneObject);
        m_World.Step();
        var third = new SceneObject("GlobalTextParameters").AddComponent<cGlobalTextParametersManager>();

        Assert.Same(third, Main.GlobalTextParameters);
        // Every provider was added to the package, which never lets one go.
        Assert.Equal([first, second, third], m_Package.ParameterProviders);
    }

    /// <summary>
    /// The parent decides whether the updater belongs to a page. The three flags choose who
    /// refreshes it: its own frame update, the UI manager's UpdateText, or the page as it is shown.
    /// </summary>
    private cTextUpdater Updater(cTextUpdater.eText type, SceneObject? parent = null, bool everyFrame = true, bool fromManager = false, bool onPageShow = false)
    {
        var obj = new SceneObject(type + "Text", parent);
        // Built inactive so that the kind and the flags are set before the updater wakes and
        // registers by them.
        obj.SetActive(false);
        obj.AddComponent<Engine.UI.Text>();
        var updater = obj.AddComponent<cTextUpdater>();
        updater.m_TextType = type;
        updater.m_bUpdateEnabled = everyFrame;
        updater.m_bAccesFromManager = fromManager;
        updater.m_bRefreshOnPageTransition = onPageShow;
        obj.SetActive(true);
        return updater;
    }

    [Fact]
    public void Setting_texts_follow_the_flags_and_the_language_in_the_next_frame()
    {
        var record = Record();
        var music = Updater(cTextUpdater.eText.SETTINGS_MUSIC);
        var sfx = Updater(cTextUpdater.eText.SETTINGS_SFX);
        var recording = Updater(cTextUpdater.eText.SETTINGS_REPLAYKIT);
        m_World.Step();
        // A new record has music and effects on. Recording is not available here, so its text is
        // "N/A" whatever its flag says, which the French "N/D" below confirms with the flag set.
        Assert.Equal(("On", "On", "N/A"), (music.m_Text!.text, sfx.m_Text!.text, recording.m_Text!.text));

        // This flag silences the music text alone; the effects text stays "Activé".
        record.SetPlayerSetting(Setting.PLAYER_HAS_DISBLED_AUDIO, true);
        record.SetPlayerSetting(Setting.PLAYER_HAS_ENABLED_REPLAYKIT, true);
        m_Package.CurrentLanguageCode = "fr";
        m_World.Step();
        Assert.Equal(("Désactivé", "Activé", "N/D"), (music.m_Text.text, sfx.m_Text.text, recording.m_Text.text));

        // Where recording is available its flag means switched on.
        Assert.Equal(["Activé", "Désactivé"], new[] { true, false }.Select(on =>
        {
            // Select runs one value at a time, so each flag is set and its text read before the
            // next value replaces it.
            record.SetPlayerSetting(Setting.PLAYER_HAS_ENABLED_REPLAYKIT, on);
            return cTextUpdater.GetSettingText(cTextUpdater.eText.SETTINGS_REPLAYKIT, record, bReplayKitAvailable: true);
        }));
    }

    [Fact]
    public void Updaters_register_by_kind_and_a_page_refreshes_its_own_each_time_it_is_shown()
    {
        var record = Record();
        var pages = new SceneObject("UI").AddComponent<cUIManager>();
        var root = new SceneObject("Settings");
        // The page stays inactive until its updaters hang below it, so that they all wake together
        // with the page above them.
        root.SetActive(false);
        root.AddComponent<cPage>().m_Page = cPage.ePage.SETTINGS_SCREEN;
        var content = new SceneObject("Content", root);
        var onShow = Updater(cTextUpdater.eText.SETTINGS_MUSIC, content, everyFrame: false, onPageShow: true);
        Updater(cTextUpdater.eText.SETTINGS_SFX, content, everyFrame: false);
        var counted = Updater(cTextUpdater.eText.SETTINGS_SFX, everyFrame: false, fromManager: true);
        var unset = Updater(cTextUpdater.eText.NOT_SET, fromManager: true);
        root.SetActive(true);
        m_World.Step();

        var page = root.GetComponent<cPage>()!;
        // Being below the page is not enough: the effects updater there has no refresh flag and is
        // not listed.
        Assert.Equal([onShow], page.m_TextToUpdate);
        // The updater with no kind set asked for the manager too, but it logs an error and gets no
        // entry.
        Assert.Equal([cTextUpdater.eText.SETTINGS_SFX], pages.m_TextToUpdate.Keys);
        Assert.True(m_World.Log.Contains(LogType.Error, "Text type not set!NOT_SETText"));
        // An updater written through the manager has nothing to do in a frame and switches itself
        // off.
        Assert.False(counted.enabled);

        record.SetPlayerSetting(Setting.PLAYER_HAS_DISBLED_AUDIO, true);
        pages.ShowPage(cPage.ePage.SETTINGS_SCREEN, false);
        // The text is right as soon as ShowPage returns, with no frame in between.
        Assert.Equal("Off", onShow.m_Text!.text);

        pages.UpdateText(cTextUpdater.eText.SETTINGS_SFX, 1234567, false);
        Assert.Equal("1,234,567", counted.m_Text!.text);
        counted.sceneObject.SetActive(false);
        // The last argument decides about inactive texts: with false the hidden one keeps
        // "1,234,567", with true it is written as well and becomes "5".
        pages.UpdateText(cTextUpdater.eText.SETTINGS_SFX, 5, false);
        Assert.Equal("1,234,567", counted.m_Text.text);
        pages.UpdateText(cTextUpdater.eText.SETTINGS_SFX, 5, true);
        Assert.Equal("5", counted.m_Text.text);
        Assert.Equal(string.Empty, unset.m_Text!.text);
    }

    /// <summary>
    /// A negative index means that no link was hit and is passed over silently, even with a valid
    /// ID. From 0 on the ID decides, and a null one is reported like an unknown one.
    /// </summary>
    [Theory]
    [InlineData(-1, "ZVPolicy", null, false)]
    [InlineData(0, "ZVPolicy", "https://www.zorvane.example/privacy-policy/", false)]
    [InlineData(2, "Terms", null, true)]
    [InlineData(1, null, null, true)]
    public void Only_the_privacy_link_opens_and_any_other_link_is_an_error(int index, string? id, string? opened, bool error)
    {
        var handler = new SceneObject("Privacy").AddComponent<cTextLinkHandler>();

        handler.OnLinkPressed(index, id);

        // Where no address is expected the list of opened pages must be empty, so a rejected link
        // cannot open anything unnoticed.
        Assert.Equal(opened is null ? [] : new[] { opened }, m_World.World.Application.OpenedUrls);
        Assert.Equal(error, m_World.Log.Contains(LogType.Error, "Unexpected Link ID: " + id));
    }

    [Fact]
    public void The_quality_slider_shows_the_current_level_each_time_it_is_shown()
    {
        var quality = new SceneObject("Quality").AddComponent<Zorvane.cQualityManager>();
        var obj = new SceneObject("QualitySlider");
        obj.SetActive(false);
        var control = obj.AddComponent<Engine.UI.Slider>();
        // The levels are used as slider positions from 0, so the range has to reach 2 for the
        // assignment further down.
        control.maxValue = 2f;
        obj.AddComponent<cSlider>().m_Slider = cSlider.eSlider.GRAPHICS_QUALITY;
        obj.SetActive(true);
        Assert.Equal(1f, control.value);

        control.value = 2f;
        // The level is changed behind the slider's back, which leaves the control out of date.
        // Switching the object off and on makes it read the level again, and LOW is position 0.
        quality.m_CurrentQuality = Zorvane.cQualityManager.eQuality.LOW;
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(0f, control.value);

        obj.GetComponent<cSlider>()!.SetInteractable(false);
        Assert.False(control.interactable);
        // A slider with no kind set has no value to show, and null says so, as 0 would be a real
        // level.
        Assert.Null(cSlider.GetShownValue(cSlider.eSlider.NOT_SET));
    }
}
