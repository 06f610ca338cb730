/*
 * Exercises the developers' debug bar through the frames it draws and the touches it receives. The
 * first helper builds a bar with its windows and runs one frame, the second plays a finger on the
 * screen, and the tests then read the bar's fields and the GUI commands of the stepped world.
 * Every change is followed by a step before its effect on drawing is checked. The last test leaves
 * the hand-built bar aside and boots a whole game session to find the bar, its button on the debug
 * menu and its pixels on screen.
 */
using System.Numerics;
using Host;
using Zorvane;

namespace Game.Tests.DevTools.DebugBar;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which these need because
/// they go through static state such as Main and SceneObject.Find.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DebugBarTests : WorldTest
{
    /// <summary>
    /// The object stays inactive while the material, the child windows and their modes are set, so
    /// the bar finds all of them in place when it is switched on.
    /// </summary>
    private (cIMGUIBar Bar, cWindowBase[] Windows) Bar(int width, int height, params Type[] windows)
    {
        m_World.World.Screen.Configure(width, height, 420f, null);
        var obj = new SceneObject("DebugBar");
        obj.SetActive(false);
        var bar = obj.AddComponent<cIMGUIBar>();
        bar.m_DefaultMaterial = new Material("Lines");
        var made = new cWindowBase[windows.Length];
        for (int i = 0; i < windows.Length; i++)
        {
            made[i] = (cWindowBase)new SceneObject("Window" + i, obj).AddComponent(windows[i]);
            // Each window gets the same mode whatever its class, so asking for two windows makes
            // them compete for one slot.
            made[i].m_eWindowType = cIMGUIBar.eModes.FPS_Graph;
        }
        obj.SetActive(true);
        m_World.Step();
        return (bar, made);
    }

    /// <summary>
    /// Takes y measured down from the top, as the GUI does, and flips it for the touch, which
    /// counts from the bottom: y = 60 on a 2000-high screen is injected at 1940. The step gives
    /// each phase a frame of its own.
    /// </summary>
    private void Finger(TouchPhase phase, float x, float y)
    {
        m_World.World.Input.InjectTouch(new Touch(0, new Vector2(x, m_World.World.Screen.height - y), Vector2.Zero, phase));
        m_World.Step();
    }

    [Fact]
    public void The_bar_stays_hidden_until_opened_and_picking_Hide_hides_it_and_its_window()
    {
        var (bar, windows) = Bar(1000, 2000, typeof(cFPS_Window));
        var window = windows[0];
        m_World.Step(3);
        Assert.True(bar.m_bHideBar);
        Assert.Empty(m_World.World.Gui.commands);

        bar.OpenMenuBar();
        m_World.Step();
        Assert.Equal(cIMGUIBar.eModes.FPS_Graph, bar.m_eCurrentMode);
        Assert.True(window.m_bVisible);
        // The bar spans the full width of 1000 and is 120 high; the drag test below relies on that
        // height.
        Assert.Equal(new Vector2(1000f, 120f), bar.vSize);
        Assert.Contains(m_World.World.Gui.commands, c => c.text == "FPS_Graph");

        // Opening it again while shown changes nothing, not even the window's place.
        var place = window.m_vWindowRect;
        bar.OpenMenuBar();
        m_World.Step();
        Assert.Equal((cIMGUIBar.eModes.FPS_Graph, place, true), (bar.m_eCurrentMode, window.m_vWindowRect, window.m_bVisible));

        // "Hide" is the toolbar's left half.
        Finger(TouchPhase.Began, 250f, 60f);
        // Press and release at one point make a click: 250 is the middle of the left half of 1000,
        // and 60 the middle of the bar's height of 120.
        Finger(TouchPhase.Ended, 250f, 60f);
        Assert.True(bar.m_bHideBar);
        Assert.False(window.m_bVisible);
        Assert.Equal(cIMGUIBar.eModes.Hide, bar.m_eCurrentMode);
        Assert.Empty(m_World.World.Gui.commands);

        bar.OpenMenuBar();
        m_World.Step();
        Assert.True(window.m_bVisible && !bar.m_bHideBar);
    }

    [Fact]
    public void A_dragged_window_stays_below_the_bar_and_inside_the_screen()
    {
        var (bar, windows) = Bar(1000, 2000, typeof(cWindowBase));
        var window = windows[0];
        bar.OpenMenuBar();
        m_World.Step();
        // The default window opens at (10, 30), 250 x 100, captioned "Default", and the clamp moves it below the bar.
        Assert.Equal(new Rect(10f, 130f, 250f, 100f), window.m_vWindowRect);
        Assert.Contains(m_World.World.Gui.commands, c => c.text == "Default");

        // The finger moves by (300, 460), and the window at (10, 130) moves by the same amount to
        // (310, 590), so it keeps its place under the finger.
        Finger(TouchPhase.Began, 100f, 140f);
        Finger(TouchPhase.Moved, 400f, 600f);
        Finger(TouchPhase.Ended, 400f, 600f);
        Assert.Equal(new Rect(310f, 590f, 250f, 100f), window.m_vWindowRect);

        // The moves overshoot both corners of the screen, and the window must still come back to
        // exactly (10, 130): 10 from the left edge and 10 below the 120-high bar.
        Finger(TouchPhase.Began, 400f, 600f);
        Finger(TouchPhase.Moved, -500f, -500f);
        Finger(TouchPhase.Moved, 5000f, 5000f);
        Finger(TouchPhase.Moved, -500f, -500f);
        Finger(TouchPhase.Ended, -500f, -500f);
        Assert.Equal((10f, 130f), (window.m_vWindowRect.x, window.m_vWindowRect.y));
    }

    /// <summary>
    /// On a screen 260 wide, a 250-wide window placed at the left margin of 10 already reaches the
    /// right edge. No x satisfies both margins then, and the left one wins: 5 is pushed up to 10
    /// and 300 pulled back to 10.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f)]
    [InlineData(10f, 10f)]
    [InlineData(300f, 10f)]
    public void A_window_wider_than_the_room_between_the_margins_keeps_to_the_left_margin(float x, float placed)
    {
        var (bar, windows) = Bar(260, 2000, typeof(cWindowBase));
        bar.OpenMenuBar();
        m_World.Step();
        windows[0].m_vWindowRect = new Rect(x, 500f, 250f, 100f);
        m_World.Step();
        Assert.Equal(placed, windows[0].m_vWindowRect.x);
    }

    [Fact]
    public void A_second_window_of_a_mode_and_a_window_of_Hide_are_logged_and_left_out()
    {
        var (bar, windows) = Bar(1000, 2000, typeof(cFPS_Window), typeof(cFPS_Window));
        // The first window keeps the slot of its mode. The refused one still gets the bar as its
        // parent.
        Assert.Same(windows[0], bar.m_Windows![(int)cIMGUIBar.eModes.FPS_Graph]);
        Assert.All(windows, w => Assert.Same(bar, w.m_Parent));

        var obj = new SceneObject("Second");
        obj.SetActive(false);
        var second = obj.AddComponent<cIMGUIBar>();
        // The window's mode is left unset here, and the bar reports that default as Hide, a mode
        // that takes no window.
        new SceneObject("HideWindow", obj).AddComponent<cWindowBase>();
        obj.SetActive(true);

        // The comparison is exact, so it also fixes the order, the first bar's error before the
        // second's, and rules out further errors.
        var errors = m_World.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToList();
        Assert.Equal(["Duplicate objects with same menu type detected, Type = FPS_Graph", "Debug window with, Type = Hide"], errors);
        Assert.All(second.m_Windows!, Assert.Null);
    }

    [Fact]
    public void A_hidden_bar_allocates_nothing_per_frame()
    {
        Bar(1080, 1920, typeof(cFPS_Window));
        // Ten frames pass before measuring, so allocations made while starting up are not counted.
        m_World.Step(10);
        Assert.Equal(0, Allocations.Least(() => m_World.Step(300)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_development_build_the_debug_menu_button_opens_the_bar_on_screen(bool development)
    {
        // Set before the session is made, because booting decides whether the bar and its button
        // exist at all.
        m_World.World.Application.isDebugBuild = development;
        using var session = new GameSession(m_World.World, seed: 3);
        m_World.Step(30);
        var bar = SceneObject.Find("DebugBar")?.GetComponent<cIMGUIBar>();
        Main.UIManager!.ShowPage(cPage.ePage.DEBUG_MENU_SCREEN, false);
        m_World.Step(60);
        var page = Main.UIManager.TryGetPage(cPage.ePage.DEBUG_MENU_SCREEN);
        var button = page?.GetComponentsInChildren<cButton>(true).SingleOrDefault(b => b.name == "DebugBarButton");
        if (!development)
        {
            Assert.Null(bar);
            Assert.Null(button);
            return;
        }
        Assert.NotNull(bar);
        // Samples a point a quarter of the way across and 10 rows below the top, inside the bar's
        // strip when it is shown; rows of a picture count from the bottom.
        Color32 BarPixel(Texture2D picture) => picture.GetPixel(picture.width / 4, picture.height - 10);
        var before = BarPixel(m_World.World.Rendering.Render());
        Assert.True(bar.m_bHideBar);

        session.Tap(global::Game.Tests.Support.BootedGame.Centre(button!));
        m_World.Step(2);
        Assert.Contains(m_World.World.DumpUI().Split('\n'), l => l.Contains("Debug bar"));
        Assert.False(bar.m_bHideBar);
        Assert.True(bar.m_Windows![(int)cIMGUIBar.eModes.FPS_Graph]!.m_bVisible);
        Assert.NotEqual(before, BarPixel(m_World.World.Rendering.Render()));
    }
}
