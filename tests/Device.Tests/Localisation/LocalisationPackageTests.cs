/*
 * Tests LocalisationPackage on the resources and preferences of a test world: the languages
 * offered, term lookup, parameters, right-to-left output and the choice of language. A package
 * takes its tables from the resources and its starting language from the preferences or the system
 * language, so a test prepares those before building one. The tests read the tables the world
 * comes with, except the last, which sets an index and tables of its own. Warnings and errors are
 * checked through the world's log.
 */
using Device.Localisation;
using Zorvane.Platform;

namespace Device.Tests.Localisation;

[Collection(EngineCollection.Name)]
public sealed class LocalisationPackageTests : WorldTest
{
    /// <summary>
    /// Knows a single parameter and answers null for others, which sends the package on to the next
    /// provider. It records each question, so a test can see who was asked.
    /// </summary>
    private sealed class Parameters(string name, string? value) : ILocalisationParameterProvider
    {
        public readonly List<string> Asked = new();

        public string? GetParameterValue(string parameter)
        {
            Asked.Add(parameter);
            return parameter == name ? value : null;
        }
    }

    /// <summary>
    /// Each call builds a new package over the world's current resources and preferences, so
    /// calling it after a restart stands for the next launch.
    /// </summary>
    private LocalisationPackage Package(string systemLanguage = "en") => new(m_World.World.Resources, m_World.World.Prefs, systemLanguage);

    /// <summary>
    /// Counts over the whole log of the test so far, so a warning repeated by a later lookup raises
    /// the number.
    /// </summary>
    private int Warnings(string text) => m_World.Log.Entries.Count(e => e.Type == LogType.Warning && e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void The_game_tables_offer_their_languages_and_start_in_the_system_language()
    {
        var english = Package();
        Assert.Equal(["English", "Français", "עברית"], english.GetAllLanguages());
        Assert.Equal(["en", "fr", "he"], english.GetAllLanguages().Select(name => english.GetLanguageCode(name)));
        Assert.Null(english.GetLanguageCode("Klingon"));
        Assert.Equal(("English", "en", false, "en"), (english.CurrentLanguage, english.CurrentLanguageCode, english.IsRight2Left, english.CurrentCulture.Name));

        var french = Package("fr");
        Assert.Equal(("Français", "fr"), (french.CurrentLanguage, french.CurrentCulture.Name));
        Assert.Equal("Activé", french.GetTranslation("UI/General/On"));

        // No table has the code "xx", so the package falls back to English, which is also the
        // first language in its list.
        Assert.Equal("English", Package("xx").CurrentLanguage);
    }

    [Fact]
    public void A_term_the_language_lacks_yields_its_key_with_one_warning_per_key()
    {
        var package = Package("fr");

        Assert.Equal("UI/No/Such/Term", package.GetTranslation("UI/No/Such/Term"));
        Assert.Equal("UI/No/Such/Term", package.GetTranslation("UI/No/Such/Term"));
        Assert.Equal("No/Such/Key", package.GetTranslation("No/Such/Key"));

        Assert.Equal(1, Warnings("'UI/No/Such/Term'"));
        Assert.Equal(1, Warnings("'No/Such/Key'"));
        // Each missing key is listed once, in the order of its first lookup, although the first
        // was asked for twice.
        Assert.Equal(["UI/No/Such/Term", "No/Such/Key"], package.UntranslatedTerms);
    }

    [Fact]
    public void Parameters_are_asked_of_the_providers_in_order_and_unknown_ones_stay_as_written()
    {
        // The first provider does not know HIGHSCORE, so the value can only come from the second.
        // Adding the first again must not lead to a second question.
        var package = Package();
        var first = new Parameters("OTHER", "x");
        var second = new Parameters("HIGHSCORE", "1234");
        package.AddParameterProvider(first);
        package.AddParameterProvider(second);
        package.AddParameterProvider(first);

        Assert.Equal("Best: 1234", package.GetTranslation("UI/General/HighscoreValue"));
        Assert.Equal("Best: {[HIGHSCORE]}", package.GetTranslation("UI/General/HighscoreValue", applyParameters: false));
        // One question after two lookups: with applyParameters false the providers are not asked
        // at all.
        Assert.Equal(["HIGHSCORE"], first.Asked);

        package.RemoveParameterProvider(second);
        // Only the provider of OTHER is left, so the placeholder stays in the text as written.
        Assert.Equal("Best: {[HIGHSCORE]}", package.GetTranslation("UI/General/HighscoreValue"));
    }

    [Fact]
    public void Right_to_left_terms_come_in_display_order_with_numbers_and_latin_words_kept_readable()
    {
        var package = Package("he");
        package.AddParameterProvider(new Parameters("HIGHSCORE", "1234"));
        Assert.True(package.IsRight2Left);

        // The stored term is "שיא: 1234" in reading order. Display order reverses the whole line
        // for a renderer that draws from left to right, and the digits are then turned back to
        // read 1234.
        Assert.Equal("1234 :איש", package.GetTranslation("UI/General/HighscoreValue", ignoreRTLnumbers: false));
        // With ignoreRTLnumbers true the digits are not turned back, so the plain reversal leaves
        // 4321.
        Assert.Equal("4321 :איש", package.GetTranslation("UI/General/HighscoreValue", ignoreRTLnumbers: true));
        Assert.Equal("שיא: 1234", package.GetTranslation("UI/General/HighscoreValue", fixForRTL: false));
        Assert.Equal("!Velvet Comet-ב 1234 יתגשה", package.GetTranslation("Sharing/ShareScore", ignoreRTLnumbers: false));
        // Brackets are mirrored, so they still open towards their content.
        Assert.Equal("(םימולהי םע גלד וא רמייטל ןתמה) עגרכ ןוטרס ןיא", package.GetTranslation("UI/Video/Fallback/Default", applyParameters: false));
        // A long line is wrapped at its blanks first; the lines keep their order.
        Assert.Equal("עגרכ ןוטרס ןיא\nוא רמייטל ןתמה)\n(םימולהי םע גלד", package.GetTranslation("UI/Video/Fallback/Default", maxLineLengthForRTL: 15));
    }

    [Fact]
    public void Right_to_left_terms_keep_their_rich_text_tags_as_written_and_around_the_same_words()
    {
        var package = Package("he");

        string fixedText = package.GetTranslation("UI/PrivacyScreen/BodyText");
        // The same term in reading order, with its tags, as the base for working out what the
        // fixed text must hold.
        string plain = package.GetTranslation("UI/PrivacyScreen/BodyText", fixForRTL: false);

        // The words come out as the same text without its tags comes out, and the link holds the same words.
        Assert.Equal(RightToLeftText.Fix(Untagged(plain), 0, true), Untagged(fixedText));
        // The link's id is untouched while its words are reversed, and the opening tag still comes
        // before them. A reversal of the raw line would swap or break the tags.
        Assert.Contains("<link=\"ZVPolicy\">" + RightToLeftText.Fix("מדיניות הפרטיות", 0, true) + "</link>", fixedText, StringComparison.Ordinal);
        // Tags of several pairs, and a bracket that opens no tag, in one line.
        Assert.Equal("<b>םלוע</b> < <i>םולש</i>", RightToLeftText.Fix("<i>שלום</i> > <b>עולם</b>", 0, true));
    }

    /// <summary>
    /// Matches only where a letter follows "&lt;" or "&lt;/", so a lone bracket in the text is
    /// kept.
    /// </summary>
    private static string Untagged(string text) => System.Text.RegularExpressions.Regex.Replace(text, "</?[A-Za-z][^<>]*>", string.Empty);

    [Fact]
    public void A_chosen_language_is_announced_and_kept_for_the_next_launch_and_an_unknown_code_is_refused()
    {
        var package = Package();
        int changes = 0;
        package.LanguageChanged += () => changes++;

        package.CurrentLanguageCode = "he";
        package.CurrentLanguageCode = "he";
        package.CurrentLanguageCode = "de";

        // One change for three assignments: the second "he" is already current, and "de" is
        // refused with a warning and leaves the language alone.
        Assert.Equal(("he", 1), (package.CurrentLanguageCode, changes));
        Assert.Equal(1, Warnings("'de' is not offered"));

        m_World.Restart();
        // The new package is given "en" as system language and still starts in Hebrew, so the
        // stored choice takes precedence.
        Assert.Equal("עברית", Package().CurrentLanguage);
    }

    [Fact]
    public void A_damaged_or_disabled_table_is_left_out()
    {
        var resources = m_World.World.Resources;
        // Each name stands for the asset "localisation/{name}". Of the five, "good" is sound,
        // "broken" is cut off, "hidden" is disabled, "missing" has no text, and "again" repeats
        // the code gd.
        resources.SetText(LocalisationPackage.IndexAsset, """{ "tables": ["good", "broken", "hidden", "missing", "again"] }""");
        resources.SetText("localisation/good", """{ "language": "Good", "code": "gd", "terms": { "A": "a" } }""");
        resources.SetText("localisation/broken", """{ "language": "Broken", "code": """);
        resources.SetText("localisation/hidden", """{ "language": "Hidden", "code": "hd", "enabled": false, "terms": {} }""");
        resources.SetText("localisation/again", """{ "language": "Again", "code": "gd", "terms": {} }""");

        // The system language is that of the disabled table, so the package has to start in the
        // remaining one.
        var package = Package("hd");

        Assert.Equal(["Good"], package.GetAllLanguages());
        // A disabled table is still loaded and can be listed on request, unlike the three that
        // were rejected.
        Assert.Equal(["Good", "Hidden"], package.GetAllLanguages(skipDisabled: false));
        Assert.Equal(("gd", "a"), (package.CurrentLanguageCode, package.GetTranslation("A")));
        package.CurrentLanguageCode = "hd";
        // Disabled languages cannot be chosen by code either; the assignment leaves the current
        // one in place.
        Assert.Equal("gd", package.CurrentLanguageCode);
        // One error each for "broken", "missing" and "again"; a disabled table is no error.
        Assert.Equal(3, m_World.Log.Entries.Count(e => e.Type == LogType.Error && e.Message.StartsWith("Localisation:", StringComparison.Ordinal)));
    }
}
