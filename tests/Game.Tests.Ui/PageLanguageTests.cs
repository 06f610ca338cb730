using Engine.UI;
using Zorvane.Platform;
using Action = VelvetComet.cButton.eButton;
using Page = VelvetComet.cPage.ePage;

namespace Game.Tests.Ui;

/// <summary>
/// A language chosen on the language page reaches the captions of every page at once: read from the UI dump as a
/// person would read them, each page reads as it does on a launch in that language.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PageLanguageTests
{
    /// <summary>
    /// After the player chooses a language on the language page, every page reached by taps reads as it does on a launch
    /// in that language: the same sitting is played twice, once launched in English with the language chosen early on
    /// and once launched in the chosen language (where the same tap on it changes nothing), and from the choice on the
    /// captions of each page that comes up are compared. Pages seen before the choice are seen again after it.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("he")]
    public void After_a_language_is_chosen_every_page_reached_by_taps_reads_as_on_a_launch_in_it(string code)
    {
        var fresh = CaptionTour.Sitting(launchLanguage: code, choose: code);
        var live = CaptionTour.Sitting(launchLanguage: null, choose: code);

        CaptionTour.AssertSameFromChoice(fresh, live);
        var doubled = ShownIn(code, "x2 {0}", "UI/General/Watch");
        Assert.Contains(live.Snaps, snap => snap.Label.EndsWith("RESULTS_SCREEN", StringComparison.Ordinal) && snap.Pages["RESULTS_SCREEN"].Contains(doubled));
        // The pages read in the chosen language, and none shows a bare term key.
        var keys = Languages.Terms("en").Keys.ToHashSet();
        var english = EveryTermShownIn("en");
        var chosen = EveryTermShownIn(code);
        var read = live.Snaps.Skip(live.Chosen).SelectMany(snap => snap.Pages.Values).SelectMany(captions => captions).ToHashSet();
        Assert.DoesNotContain(read, keys.Contains);
        Assert.True(read.Count(caption => chosen.Contains(caption) && !english.Contains(caption)) > 30, "few captions read in " + code);
    }

    /// <summary>
    /// The privacy page of a first launch in a zone that asks for consent reads, once a language is chosen while it
    /// shows, as on a first launch in that language. No tap reaches the language page past this page, so the package's
    /// language is set as the language page's button sets it.
    /// </summary>
    [Theory]
    [InlineData("fr")]
    [InlineData("he")]
    public void The_privacy_page_reads_as_on_a_launch_in_a_language_chosen_while_it_shows(string code)
    {
        var fresh = CaptionTour.Privacy(launchLanguage: code, choose: code);
        var live = CaptionTour.Privacy(launchLanguage: null, choose: code);

        Assert.Equal(fresh, live);
        Assert.Contains(ShownIn(code, "{0}\n<link=\"ZVPolicy\">{1}</link>", "UI/PrivacyScreen/BodyText", "UI/PrivacyScreen/PrivacyLink"), live);
    }

    /// <summary>What a text shows of each caption composed of terms as the package writes them in <paramref name="code"/> for display.</summary>
    private static List<string> ShownIn(string code, string format, IEnumerable<string[]> captions)
    {
        using var world = new TestWorld();
        world.World.Prefs.SetString(Device.Localisation.LocalisationPackage.LanguagePreferenceKey, code);
        Platform.Localisation = new Device.Localisation.LocalisationPackage(world.World.Resources, world.World.Prefs);
        try
        {
            var text = new SceneObject("Caption").AddComponent<RichText>();
            var shown = new List<string>();
            foreach (var terms in captions)
            {
                text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, terms.Select(VelvetComet.TermCatalogue.Get).ToArray<object>());
                shown.Add(text.visibleCharacters.ToString());
            }
            return shown;
        }
        finally
        {
            Platform.Localisation = null;
        }
    }

    private static string ShownIn(string code, string format, params string[] terms) => ShownIn(code, format, [terms]).Single();

    /// <summary>What a text shows of every term in <paramref name="code"/>.</summary>
    internal static HashSet<string> EveryTermShownIn(string code) => ShownIn(code, "{0}", Languages.Terms(code).Keys.Select(key => new[] { key })).ToHashSet();

    [Fact]
    public void The_game_service_button_says_what_a_tap_does_in_the_chosen_language()
    {
        using var game = BootedGame.Booted();
        Languages.Captions(game, Page.SETTINGS_SCREEN);
        var button = VelvetComet.Main.SettingsScreen!.m_GooglePlayButton!;
        var display = button.GetComponent<Zorvane.ZVSocial.cNativeSocialLoginStatusDisplay>()!;
        var label = button.GetComponentInChildren<Engine.UI.Text>()!;
        game.Step(40);
        // Signed out a tap signs in; signed in it signs out.
        Assert.Equal(("Sign In", "Sign In", "Sign Out"), (label.text, display.m_NotLoggedInText, display.m_LoggedInText));

        Languages.Choose(game, "fr");
        Languages.Captions(game, Page.SETTINGS_SCREEN);
        Assert.Equal(("Connexion", "Connexion", "Déconnexion"), (label.text, display.m_NotLoggedInText, display.m_LoggedInText));
    }

    /// <summary>
    /// The Facebook toggle keeps both of its texts in the chosen language, the one it shows after a log-in included,
    /// and the invites the settings' panel sends carry the message in it.
    /// </summary>
    [Fact]
    public void The_facebook_toggle_and_the_invites_it_sends_read_in_the_chosen_language()
    {
        using var game = BootedGame.Booted();
        Languages.Choose(game, "fr");
        var open = game.ButtonFor(Action.FB_INVITE);
        game.Press(open);
        var settings = game.Pages.TryGetPage(Page.SETTINGS_SCREEN)!;
        var display = settings.GetComponentInChildren<Zorvane.ZVSocial.cFBLoginStatusDisplay>(true)!;
        var invite = settings.GetComponentInChildren<Zorvane.ZVSocial.InviteFriendsList>()!;

        var french = Languages.Terms("fr");
        Assert.Equal((french["UI/Social/FacebookLogIn"], french["UI/Social/FacebookLogIn"], french["UI/Social/FacebookLogOut"]),
            (display.m_BasicLoginText!.text, display.m_NotLoggedInText, display.m_LoggedInText));
        Assert.Equal((french["App_Name"], french["UI/Social/InviteMessage"]), (invite.m_InviteTitle, invite.m_InviteMessage));
    }

    /// <summary>
    /// One sitting of the booted game read through its captions: taps at the middle of buttons as a finger makes them,
    /// scenario steps played by the host's automatic player, and a snapshot of every shown page's captions (as the UI
    /// dump gives them) after each tap and whenever a page or app state comes up.
    /// </summary>
    private sealed class CaptionTour : IDisposable
    {
        private const int Seed = 1;
        private readonly TestWorld m_World;
        private readonly Host.ScenarioRunner m_Runner;

        private CaptionTour(string? launchLanguage, TimeZoneInfo? zone)
        {
            m_World = new TestWorld(timeZone: zone);
            if (launchLanguage is not null) m_World.World.Prefs.SetString(Device.Localisation.LocalisationPackage.LanguagePreferenceKey, launchLanguage);
            m_Runner = new Host.ScenarioRunner(m_World.World, _ => throw new InvalidOperationException("no relaunch"), Seed, online: false, report: _ => { })
            {
                StateChanged = Snap,
            };
        }

        /// <summary>What a sitting read: its snapshots, and the first taken after the language was chosen.</summary>
        public sealed record Read(List<(string Label, Dictionary<string, List<string>> Pages)> Snaps, int Chosen);

        public List<(string Label, Dictionary<string, List<string>> Pages)> Snaps { get; } = new();

        /// <summary>The index of the first snapshot taken after the language was chosen.</summary>
        public int Chosen { get; private set; } = -1;

        private Host.GameSession Session => m_Runner.Session;

        public void Dispose()
        {
            m_Runner.Dispose();
            m_World.Dispose();
        }

        /// <summary>
        /// The sitting: the settings, the credits and the language page, where the language is chosen; then the settings,
        /// the credits, the title and its quit question again, three runs (a revive by video, one by gems, the results'
        /// double-gems video), the reward wheel, both store tabs and a purchase, the settings, and a run paused.
        /// </summary>
        public static Read Sitting(string? launchLanguage, string choose)
        {
            using var tour = new CaptionTour(launchLanguage, zone: null);
            tour.Snap("title");
            tour.Press(Action.SETTINGS_SCREEN_ENTER);
            tour.Press(Action.CREDITS_SCREEN_ENTER);
            tour.Press(Action.CREDITS_SCREEN_LEAVE);
            tour.Press(Action.LANGUAGE_SELECT_ENTER);
            tour.ChooseLanguage(choose);
            tour.Press(Action.LANGUAGE_SELECT_LEAVE);
            tour.Press(Action.CREDITS_SCREEN_ENTER);
            tour.Press(Action.CREDITS_SCREEN_LEAVE);
            tour.Press(Action.SETTINGS_SCREEN_LEAVE);
            tour.PressBack();
            tour.Press(Action.QUIT_APP_CANCEL);
            tour.Play("revive with video", "revive with gems", "play 3 runs", "double gems", "spin the wheel if it is offered",
                "open store", "browse the store", "buy a theme", "open settings", "back");
            tour.Press(Action.TITLE_SCREEN_PLAY);
            tour.Press(Action.GAMEPLAY_PAUSE);
            tour.Press(Action.PAUSE_QUIT);
            return new Read(tour.Snaps, tour.Chosen);
        }

        /// <summary>The captions of the privacy page on a first launch in Paris, read after <paramref name="choose"/> became the language.</summary>
        public static List<string> Privacy(string? launchLanguage, string choose)
        {
            using var tour = new CaptionTour(launchLanguage, global::Game.Tests.Support.EngagementScene.Zone("Europe/Paris"));
            tour.Settle();
            Assert.True(VelvetComet.Main.UIManager!.IsPageActive(Page.PRIVACY_SCREEN));
            Platform.Localisation!.CurrentLanguageCode = choose;
            tour.Settle();
            tour.Snap("privacy");
            return tour.Snaps[^1].Pages[nameof(Page.PRIVACY_SCREEN)];
        }

        public void Snap(string label)
        {
            var pages = new Dictionary<string, List<string>>();
            foreach (var element in Host.ScreenDump.Parse(m_World.World.DumpUI()).Elements)
            {
                if (element.Page.Length == 0 || element.Text.Length == 0) continue;
                // The credits' role groups are translated once, when the page is first shown, and keep that language.
                if (element.Path.Contains("/RoleGroup", StringComparison.Ordinal)) continue;
                if (!pages.TryGetValue(element.Page, out var captions)) pages.Add(element.Page, captions = new List<string>());
                captions.Add(element.Text);
            }
            Snaps.Add((label, pages));
        }

        /// <summary>Steps until no page moves, and a moment for the player to read.</summary>
        private void Settle()
        {
            for (int i = 0; i < 600 && Moving(); i++) Session.Step();
            for (int i = 0; i < 30; i++) Session.Step();
        }

        /// <summary>Whether a page or the app flow is in a transition, which a press would not reach.</summary>
        private static bool Moving() => VelvetComet.Main.UIManager!.IsTransitioning() || VelvetComet.Main.GameManager!.IsTransitioning();

        /// <summary>Taps the button of <paramref name="action"/> on a shown page once a tap reaches it.</summary>
        public void Press(Action action)
        {
            System.Numerics.Vector2? point = null;
            for (int i = 0; i < 1200 && point is null; i++)
            {
                if (!Moving())
                {
                    foreach (var page in VelvetComet.Main.UIManager!.m_PageList)
                    {
                        if (!page.IsPageActive()) continue;
                        foreach (var button in page.GetComponentsInChildren<VelvetComet.cButton>())
                            if (button.m_Button == action && Host.GestureDriver.TapPoint(button) is { } found) point = found;
                    }
                }
                if (point is null) Session.Step();
            }
            Assert.True(point is not null, action + " cannot be tapped");
            Session.Tap(point!.Value);
            Settle();
            Snap(action.ToString());
        }

        public void PressBack()
        {
            m_World.World.Input.PressKey(Engine.KeyCode.Escape);
            Session.Step();
            m_World.World.Input.ReleaseKey(Engine.KeyCode.Escape);
            Settle();
            Snap("back");
        }

        /// <summary>Taps the language page's button of <paramref name="code"/>.</summary>
        public void ChooseLanguage(string code)
        {
            var button = VelvetComet.Main.UIManager!.TryGetPage(Page.LANGUAGE_SELECT_SCREEN)!.GetComponentsInChildren<cChangeLanguageButton>().Single(b => b.m_LanguageCode == code);
            Session.Tap(Host.GestureDriver.TapPoint(button) ?? throw new InvalidOperationException("the button of " + code + " cannot be tapped"));
            Settle();
            Assert.Equal(code, Platform.Localisation!.CurrentLanguageCode);
            Chosen = Snaps.Count;
            Snap("chose " + code);
        }

        /// <summary>Scenario steps, played by the host's automatic player.</summary>
        public void Play(params string[] steps)
        {
            Assert.Null(m_Runner.Play(Host.Scenario.Parse(steps), frameCap: 60 * 60 * 20));
            Settle();
            Snap("played");
        }

        /// <summary>Both sittings took the same snapshots; from the choice on, each page's captions are the same in both.</summary>
        public static void AssertSameFromChoice(Read fresh, Read live)
        {
            Assert.Equal(fresh.Snaps.Select(s => s.Label), live.Snaps.Select(s => s.Label));
            Assert.Equal(fresh.Chosen, live.Chosen);
            var wrong = new List<string>();
            for (int i = live.Chosen; i < live.Snaps.Count; i++)
            {
                var (label, pages) = live.Snaps[i];
                var expected = fresh.Snaps[i].Pages;
                foreach (var page in expected.Keys.Union(pages.Keys))
                {
                    var want = expected.GetValueOrDefault(page) ?? [];
                    var got = pages.GetValueOrDefault(page) ?? [];
                    if (want.SequenceEqual(got)) continue;
                    wrong.Add($"{label} {page}: a launch in the language reads [{string.Join(" | ", want.Except(got))}], the chosen language [{string.Join(" | ", got.Except(want))}]");
                }
            }
            Assert.True(wrong.Count == 0, string.Join('\n', wrong.Distinct()));
        }
    }
}
