/*
 * Tests how the UI manager builds pages from templates, shows and hides them, blocks input, and
 * works out screen borders and the camera's view. The constructor puts a recording game flow and
 * an input manager into the world; Template() makes small pages, and Build() hands them to the
 * real scene builder in the given order. Tests then call ShowPage or HidePage, step frames to let
 * a transition run out, and compare the page's flags with the hooks that m_Flow wrote down. Thirty
 * frames are used throughout as long enough for one transition.
 */
using System.Numerics;
using Engine.UI;
using Zorvane;
using Resource = VelvetComet.cUIManager.sPageResource;

namespace Game.Tests.Pages;

[Collection(EngineCollection.Name)]
public sealed class PageManagerTests : WorldTest
{
    /// <summary>The app flow as the pages meet it: its three page hooks, written down; it enters no state of its own.</summary>
    private sealed class HookRecorder : cGameManager
    {
        /// <summary>
        /// One entry a call, in call order, as the hook's word and then the page: "in
        /// TITLE_SCREEN". The transition table compares the first word alone.
        /// </summary>
        public readonly List<string> Hooks = new();
        /// <summary>
        /// Left empty so that the base class's start-up does not run and the hooks come from the
        /// pages under test.
        /// </summary>
        protected override void Start() { }
        public override void PageTransitionInStarted(cPage.ePage page) => Hooks.Add("in " + page);
        public override void PageTransitionOutStarted(cPage.ePage page) => Hooks.Add("out " + page);
        public override void PageTransitionOutEnded(cPage.ePage page) => Hooks.Add("ended " + page);
    }

    /// <summary>Counts its page-creation calls; sits on an inactive object below the page.</summary>
    private sealed class InitCounter : Behaviour, IPageInit
    {
        /// <summary>
        /// Expected to be exactly 1 after building: 0 would mean inactive children are passed over,
        /// 2 that a page was initialised twice.
        /// </summary>
        public int Calls;
        public void OnPageInit() => Calls++;
    }

    private readonly HookRecorder m_Flow;
    private readonly cInputManager m_Input;

    /// <summary>
    /// Both objects exist before any page is built. The test framework makes a new instance of this
    /// class for each test case, so the hook list starts empty every time.
    /// </summary>
    public PageManagerTests()
    {
        m_Flow = new SceneObject("GameManager").AddComponent<HookRecorder>();
        m_Input = new SceneObject("Input").AddComponent<cInputManager>();
        // Only its blockers matter here, not its touch reading.
        m_Input.enabled = false;
    }

    /// <summary>A template of <paramref name="page"/> with one button and a page-creation counter below its page object.</summary>
    private static SceneObject Template(cPage.ePage page, bool animated = true)
    {
        var t = new PageTemplate(page);
        t.Button("Button", cButton.eButton.NOT_SET, "Press", null, PageTemplate.Centre, Vector2.Zero, new Vector2(200f, 100f));
        // The holder is inactive, so its counter is reached only if page creation also looks
        // through inactive children.
        var hidden = t.Holder("Hidden", null, PageTemplate.Centre, Vector2.Zero, Vector2.One, active: false);
        hidden.AddComponent<InitCounter>();
        // Without a controller the page has nothing to play, which selects the path where showing
        // and hiding finish inside the call.
        if (!animated) t.Root.GetComponent<cPage>()!.m_AnimatorController = null;
        return t.Root;
    }

    /// <summary>
    /// Draw order follows the order of the arguments. Two frames pass before the pages are handed
    /// back, so a test starts from a manager that has already run; with no arguments the manager is
    /// built without pages.
    /// </summary>
    private cUIManager Build(params Resource[] order)
    {
        var pages = MainScene.BuildUI([.. order]);
        m_World.Step(2);
        return pages;
    }

    /// <summary>
    /// Single() also checks the template: it throws unless the page collected exactly the one
    /// button that Template() adds.
    /// </summary>
    private static bool Interactable(cPage page) => page.m_ButtonComponents.Single().interactable;

    [Fact]
    public void Pages_are_made_in_draw_order_hidden_and_inert_and_entries_without_template_or_value_are_skipped()
    {
        // Two good entries stand around a missing template and an unset page value. The bad ones
        // must each log an error without stopping the loop, so TITLE_SCREEN, the last entry, is
        // still made.
        var pages = Build(
            new Resource(cPage.ePage.CREDITS_SCREEN, Template(cPage.ePage.CREDITS_SCREEN)),
            new Resource(cPage.ePage.SETTINGS_SCREEN, null),
            new Resource(cPage.ePage.NOT_SET, Template(cPage.ePage.NOT_SET)),
            new Resource(cPage.ePage.TITLE_SCREEN, Template(cPage.ePage.TITLE_SCREEN)));

        Assert.Equal([cPage.ePage.CREDITS_SCREEN, cPage.ePage.TITLE_SCREEN], pages.m_PageList.Select(p => p.m_Page));
        Assert.True(m_World.Log.Contains(LogType.Error, "UI page template was not found for the page SETTINGS_SCREEN"));
        Assert.True(m_World.Log.Contains(LogType.Error, "Page enum on the NOT_SET was not set"));
        foreach (var page in pages.m_PageList)
        {
            // The sibling index doubles as the canvas sorting order, so a page later in the list
            // draws over an earlier one.
            int index = page.transform.GetSiblingIndex();
            Assert.Same(pages.sceneObject, page.sceneObject.parent);
            Assert.Equal(index, page.m_PageObject!.GetComponent<Canvas>()!.sortingOrder);
            Assert.False(page.IsPageActive() || page.IsInTransition() || Interactable(page));
            Assert.Equal(1, page.GetComponentsInChildren<InitCounter>(true).Single().Calls);
            Assert.False(page.enabled);
        }
        Assert.Equal(0, pages.GetActivePageCount());

        // A second page of one value keeps the first.
        var first = pages.TryGetPage(cPage.ePage.TITLE_SCREEN);
        // Instantiating the template directly goes round the manager's list; the new page
        // registers itself and is refused because the value is taken.
        SceneObject.Instantiate(Template(cPage.ePage.TITLE_SCREEN), pages.sceneObject);
        Assert.Same(first, pages.TryGetPage(cPage.ePage.TITLE_SCREEN));
        Assert.True(m_World.Log.Contains(LogType.Error, "[RegisterPage] Page TITLE_SCREEN is already registered!"));
    }

    public enum PageState { Hidden, Showing, Shown, Hiding }
    /// <summary>
    /// Reached is no call on the manager: it stands for letting enough frames run for the current
    /// transition to end.
    /// </summary>
    public enum PageEvent { Show, Hide, Reached }

    /// <summary>
    /// The hooks "in" and "out" follow the request and not the change: showing a page already shown
    /// still gives "in", and hiding a hidden one still gives "out". The shown count is stricter and
    /// rises only when a show really starts, so Shown + Show adds 0 while Hiding + Show, which
    /// turns the page round, adds 1.
    /// </summary>
    public static TheoryData<PageState, PageEvent, PageState, string, int> Transitions => new()
    {
        // from, event, to, the flow's hooks, shown-count change
        { PageState.Hidden, PageEvent.Show, PageState.Showing, "in", 1 },
        { PageState.Hidden, PageEvent.Hide, PageState.Hidden, "out", 0 },
        { PageState.Showing, PageEvent.Reached, PageState.Shown, "", 0 },
        { PageState.Showing, PageEvent.Hide, PageState.Hiding, "out", 0 },
        { PageState.Shown, PageEvent.Show, PageState.Shown, "in", 0 },
        { PageState.Shown, PageEvent.Hide, PageState.Hiding, "out", 0 },
        { PageState.Hiding, PageEvent.Reached, PageState.Hidden, "ended", 0 },
        { PageState.Hiding, PageEvent.Show, PageState.Showing, "in", 1 },
        { PageState.Hiding, PageEvent.Hide, PageState.Hiding, "out", 0 },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_page_moves_through_its_transition_table(PageState from, PageEvent happening, PageState to, string hooks, int counted)
    {
        const cPage.ePage Credits = cPage.ePage.CREDITS_SCREEN;
        var pages = Build(new Resource(Credits, Template(Credits)));
        var page = pages.TryGetPage(Credits)!;
        // The start state is reached by real calls. Hiding, for example, takes a show, 30 frames
        // to become Shown, and then a hide with no frame after it, so the page is caught at the
        // start of its way out.
        if (from != PageState.Hidden) pages.ShowPage(Credits, false);
        if (from is PageState.Shown or PageState.Hiding) m_World.Step(30);
        if (from == PageState.Hiding) pages.HidePage(Credits, false);
        Assert.Equal(from, StateOf(page));
        // The set-up has already fired hooks and raised the shown count, so the list is emptied
        // and the count remembered; only what the event itself does is compared.
        m_Flow.Hooks.Clear();
        int shown = page.GetShownCount();

        switch (happening)
        {
            case PageEvent.Show: pages.ShowPage(Credits, false); break;
            case PageEvent.Hide: pages.HidePage(Credits, false); break;
            default: m_World.Step(30); break;
        }

        Assert.Equal(to, StateOf(page));
        Assert.Equal(to == PageState.Shown, Interactable(page));
        // With a single page built, the manager's answer for the whole UI must equal that page's
        // own.
        Assert.Equal(page.IsInTransition(), pages.IsTransitioning());
        Assert.Equal(hooks, string.Join(", ", m_Flow.Hooks.Select(h => h.Split(' ')[0])));
        Assert.Equal(counted, page.GetShownCount() - shown);
        // Between transitions the animator rests.
        if (to is PageState.Shown or PageState.Hidden) Assert.False(page.GetAnimator()!.enabled);
    }

    /// <summary>
    /// A page on its way out still counts as active, so IsPageActive alone cannot tell Shown from
    /// Hiding. Combinations outside these four, such as a transition on an inactive page, throw and
    /// fail the test.
    /// </summary>
    private static PageState StateOf(cPage page) => (page.IsPageActive(), page.IsInTransitionIn(), page.IsInTransitionOut()) switch
    {
        (false, false, false) => PageState.Hidden,
        (true, true, false) => PageState.Showing,
        (true, false, false) => PageState.Shown,
        (true, false, true) => PageState.Hiding,
        var other => throw new InvalidOperationException("not a page state: " + other),
    };

    [Fact]
    public void Transitions_complete_while_the_game_is_paused()
    {
        var pages = Build(new Resource(cPage.ePage.PAUSE_SCREEN, Template(cPage.ePage.PAUSE_SCREEN)));
        var page = pages.TryGetPage(cPage.ePage.PAUSE_SCREEN)!;
        // With the time scale at 0 scaled time stands still, so the 30 frames below finish the
        // transition only if it runs on unscaled time.
        Time.timeScale = 0f;

        pages.ShowPage(cPage.ePage.PAUSE_SCREEN, false);
        m_World.Step(30);
        Assert.True(page.IsPageActive() && !page.IsInTransition() && Interactable(page));

        pages.HidePage(cPage.ePage.PAUSE_SCREEN, false);
        m_World.Step(30);
        Assert.False(page.IsPageActive() || page.IsInTransition());
        Assert.Equal("ended PAUSE_SCREEN", m_Flow.Hooks.Last());
    }

    [Fact]
    public void A_page_without_animation_controller_shows_and_hides_at_once_and_still_reports_the_end_of_its_hiding()
    {
        var pages = Build(new Resource(cPage.ePage.RATE_ME_SCREEN, Template(cPage.ePage.RATE_ME_SCREEN, animated: false)));
        var page = pages.TryGetPage(cPage.ePage.RATE_ME_SCREEN)!;
        // The missing animator is reported twice while the page is being built, before it is shown
        // at all.
        Assert.Equal(2, m_World.Log.Entries.Count(e => e.Message == "Page RATE_ME_SCREEN Animator not assigned!"));

        pages.ShowPage(cPage.ePage.RATE_ME_SCREEN, false);
        // No frame is stepped between the calls and the checks: both the state and the "ended"
        // hook must be there when the call returns.
        Assert.True(page.IsPageActive() && !page.IsInTransition() && Interactable(page));
        pages.HidePage(cPage.ePage.RATE_ME_SCREEN, false);

        Assert.False(page.IsPageActive() || page.IsInTransition());
        Assert.Equal(["in RATE_ME_SCREEN", "out RATE_ME_SCREEN", "ended RATE_ME_SCREEN"], m_Flow.Hooks);
    }

    [Fact]
    public void The_transition_page_blocks_the_UI_input_until_any_other_page_shows()
    {
        var pages = Build(
            new Resource(cPage.ePage.TITLE_SCREEN, Template(cPage.ePage.TITLE_SCREEN)),
            new Resource(cPage.ePage.TRANSITION_SCREEN, Template(cPage.ePage.TRANSITION_SCREEN)));
        bool Blocked() => m_Input.IsInputBlockerActive(cInputManager.InputBlocker.GameEventSystem);

        pages.ShowPage(cPage.ePage.TRANSITION_SCREEN, false);
        Assert.True(Blocked());
        pages.ShowPage(cPage.ePage.TITLE_SCREEN, false);
        Assert.False(Blocked());
        // Lifting the blocker does not hide the transition page; both pages are up now.
        Assert.True(pages.IsPageActive(cPage.ePage.TRANSITION_SCREEN));
        // Showing a page already up changes nothing, the blocker included.
        pages.ShowPage(cPage.ePage.TRANSITION_SCREEN, false);
        Assert.False(Blocked());
    }

    [Fact]
    public void Borders_take_the_safe_area_by_the_canvas_height_and_an_open_banner_by_the_reference_height()
    {
        // 1350 x 2000 pixels on a canvas that keeps the reference width of 1080: 1600 canvas units high.
        m_World.World.Screen.Configure(1350, 2000, 420f, null);
        // The safe areas are static and are set before Build(), so the manager can take them into
        // its first border calculation.
        cUIManager.SetSafeAreas(100f, 0f, 0f, 0f);
        var pages = Build();
        pages.m_SafeBorderScaling = new Vector4(0.5f, 1f, 1f, 1f);
        Assert.Equal(1600f, pages.m_UIHolder!.rect.height, 0.01f);
        pages.m_SafeBorderScaling = Vector4.One;
        // 100 of 2000 pixels on a canvas 1600 units high is 100 / 2000 × 1600 = 80, with a scaling
        // of 1.
        pages.RecalculateUIBorders();
        Assert.Equal(80f, pages.m_UIBorderTop, 0.01f);

        pages.m_SafeBorderScaling = new Vector4(0.5f, 1f, 1f, 1f);
        new SceneObject("Ads").AddComponent<AdFrameworkManager>().BannerAdvertOpenedCallback("""{"banners": {"showing": 1, "top": 1, "height": 150}}""");

        // The callback brings the border up to date by itself. The safe area counts its full 80
        // despite the 0.5 set above, and the banner adds 150 / 2000 × 1920 = 144, which makes 224.
        Assert.Equal(224f, pages.m_UIBorderTop, 0.01f);
        Assert.Equal((0f, 0f, 0f), (pages.m_UIBorderBottom, pages.m_UIBorderLeft, pages.m_UIBorderRight));
        Assert.True(m_World.Log.Contains(LogType.Info, "Banner ad was opened"));
        // The value is static and would outlive this test's world, so it is put back to zero for
        // the tests that follow.
        cUIManager.SetSafeAreas(0f, 0f, 0f, 0f);
    }

    /// <summary>
    /// 1080 x 1920 is exactly 16 by 9 and keeps the camera's starting 60 degrees or size 5. At 1080
    /// x 2160 both are multiplied by 1.15, giving 69 and 5.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, false, 69f)]
    [InlineData(1080, 2160, true, 5.75f)]
    [InlineData(1080, 1920, false, 60f)]
    [InlineData(1080, 1920, true, 5f)]
    public void A_screen_taller_than_16_by_9_widens_the_gameplay_camera_once(int width, int height, bool orthographic, float view)
    {
        m_World.World.Screen.Configure(width, height, 420f, null);
        var camera = new SceneObject("GameplayCamera").AddComponent<Engine.Camera>();
        camera.orthographic = orthographic;
        // The rig knows its camera before Build() creates the UI, so the camera is there to be
        // widened.
        SceneObject.Create<cCameraManager>("CameraRig", c => c.m_MainCamera = camera);

        Build();
        // Ten further frames show that the widening is not repeated: applied twice, 60 would
        // become 79.35.
        m_World.Step(10);

        Assert.Equal(view, orthographic ? camera.orthographicSize : camera.fieldOfView, 0.001f);
    }
}
