/*
 * Runs OnGUI behaviours in a test world with a 400 by 800 screen, and checks the passes they get,
 * how they answer touches and what the repaint records. Panel draws a toolbar and a window and
 * keeps what the controls return in its fields. A test gets a settled Panel from Make, sends
 * touches through Finger or straight into the input, steps the world, then reads those fields or
 * the world's Gui.commands. Coordinates in the tests run from the top left, and Touch flips them
 * for the input. Quiet serves the allocation test, with passes that leave before drawing.
 */
using System.Numerics;

namespace Engine.Tests.UI.Immediate;

[Collection(EngineCollection.Name)]
public sealed class ImmediateGuiTests : WorldTest
{
    public ImmediateGuiTests() => m_World.World.Screen.Configure(400, 800, 420f, null);

    /// <summary>A toolbar in a clipping group and a window with a drag handle, a scroll view and a button, recording what it saw.</summary>
    private sealed class Panel : Behaviour
    {
        /// <summary>
        /// Grows by one entry per OnGUI call, so a test clears it just before the frames whose
        /// order it compares.
        /// </summary>
        public readonly List<EventType> Passes = new();
        public int Selected;
        public int Clicks;
        public Rect Window = new(50f, 200f, 200f, 150f);
        public Vector2 Scroll;
        public Material Lines = new("Lines");
        private static readonly string[] s_Captions = ["A", "B"];

        protected override void OnGUI()
        {
            Passes.Add(Event.current!.type);
            GUI.BeginGroup(new Rect(0f, 0f, 400f, 40f));
            // Twenty times as high as its 40-high group, so that the clip has something to cut
            // off.
            GUI.Box(new Rect(0f, 0f, 400f, 800f), "");
            Selected = GUI.Toolbar(new Rect(0f, 0f, 400f, 40f), Selected, s_Captions);
            GUI.EndGroup();
            // The returned rectangle has to be stored and passed in again next time, or a drag
            // would not carry over from one pass to the next.
            Window = GUILayout.Window(7, Window, Content, "Caption");
        }

        private void Content(int id)
        {
            // The handle is the top 20 of the window, in the window's own coordinates; the excess
            // width of 10000 covers a window of any width used here.
            GUI.DragWindow(new Rect(0f, 0f, 10000f, 20f));
            Scroll = GUILayout.BeginScrollView(Scroll);
            if (GUILayout.Button("Press")) Clicks++;
            // Makes the content far higher than the 150-high window, so there is something to
            // scroll.
            GUILayout.Space(400f);
            // OnGUI also runs for layout and touch events; drawing in those passes too would break
            // the expectation of a single recorded line.
            if (Event.current!.type == EventType.Repaint)
            {
                Lines.SetPass(0);
                GL.PushMatrix();
                GL.Begin(GL.LINES);
                GL.Color(Color.red);
                GL.Vertex3(0f, 10f, 0f);
                GL.Color(Color.green);
                GL.Vertex3(100f, 10f, 1f);
                GL.End();
                GL.PopMatrix();
            }
            GUILayout.EndScrollView();
        }
    }

    /// <summary>
    /// Steps one frame and forgets its passes, so the tests start with a panel that has already
    /// been laid out and an empty list.
    /// </summary>
    private Panel Make()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        m_World.Step();
        panel.Passes.Clear();
        return panel;
    }

    /// <summary>A GUI point (from the top left) as a touch position (from the bottom left).</summary>
    private Vector2 Touch(float x, float y) => new(x, m_World.World.Screen.height - y);

    /// <summary>
    /// One touch phase per frame, with finger id 0 throughout, so successive calls make up one
    /// gesture.
    /// </summary>
    private void Finger(TouchPhase phase, float x, float y)
    {
        m_World.World.Input.InjectTouch(new Touch(0, Touch(x, y), Vector2.Zero, phase));
        m_World.Step();
    }

    [Fact]
    public void Each_frame_runs_a_layout_before_every_event_and_a_tap_clicks_the_control_it_began_and_ended_on()
    {
        var panel = Make();
        m_World.Step();
        Assert.Equal([EventType.Layout, EventType.Repaint], panel.Passes);

        panel.Passes.Clear();
        // Both phases arrive before a single step, so one frame must handle two events. x = 300 is
        // in the right half of the 400-wide bar, which is caption index 1.
        m_World.World.Input.InjectTouch(new Touch(0, Touch(300f, 20f), Vector2.Zero, TouchPhase.Began));
        m_World.World.Input.InjectTouch(new Touch(0, Touch(300f, 20f), Vector2.Zero, TouchPhase.Ended));
        m_World.Step();
        Assert.Equal([EventType.Layout, EventType.MouseDown, EventType.Layout, EventType.MouseUp, EventType.Layout, EventType.Repaint], panel.Passes);
        Assert.Equal(1, panel.Selected);

        // The window's button, below its caption: pressed and lifted over it (over two frames) is one click;
        // pressed elsewhere and lifted over it is none.
        Finger(TouchPhase.Began, 80f, 235f);
        Finger(TouchPhase.Ended, 80f, 235f);
        Assert.Equal(1, panel.Clicks);
        Finger(TouchPhase.Began, 5f, 700f);
        Finger(TouchPhase.Ended, 80f, 235f);
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void Dragging_the_handle_moves_the_window_and_dragging_its_content_scrolls_within_it()
    {
        var panel = Make();
        Finger(TouchPhase.Began, 100f, 210f);
        // The finger goes 30 right and 60 up, so the window goes from (50, 200) to (80, 140) and
        // keeps its size.
        Finger(TouchPhase.Moved, 130f, 150f);
        Finger(TouchPhase.Ended, 130f, 150f);
        Assert.Equal(new Rect(80f, 140f, 200f, 150f), panel.Window);

        // Content below the button, dragged up by 50 and then far past its end.
        Finger(TouchPhase.Began, 150f, 270f);
        Finger(TouchPhase.Moved, 150f, 220f);
        Assert.Equal(new Vector2(0f, 50f), panel.Scroll);
        // The upper bound of 420 below allows for the 400 of space plus the button, less what the
        // window shows; the lower bound of 51 proves that the list went on past the first 50.
        Finger(TouchPhase.Moved, 150f, -2000f);
        Finger(TouchPhase.Ended, 150f, -2000f);
        Assert.InRange(panel.Scroll.Y, 51f, 420f);
        Assert.Equal(new Rect(80f, 140f, 200f, 150f), panel.Window);
    }

    [Fact]
    public void The_repaint_records_clipped_boxes_and_lines_in_content_coordinates_and_the_picture_shows_them()
    {
        Make();
        m_World.Step();
        var commands = m_World.World.Gui.commands;
        // The group clips the screen-sized box to the bar.
        Assert.Equal(new Rect(0f, 0f, 400f, 40f), commands[0].rect);
        Assert.Equal(GuiCommandKind.PushClip, commands[0].kind);
        Assert.Equal(new Rect(0f, 0f, 400f, 800f), commands[1].rect);
        Assert.Contains(commands, c => c.kind == GuiCommandKind.Text && c.text == "Caption");
        var line = Assert.Single(commands, c => c.kind == GuiCommandKind.Line);
        // The scroll view's content starts below the caption and the window's padding.
        var origin = new Vector2(line.from.X, line.from.Y - 10f);
        Assert.Equal(new Vector3(origin.X + 100f, origin.Y + 10f, 1f), line.to);
        Assert.InRange(origin.X, 50f, 60f);
        Assert.InRange(origin.Y, 220f, 230f);
        Assert.Equal((Color.red, Color.green), (line.color, line.endColor));

        var picture = m_World.World.Rendering.Render();
        // Flips y, since GetPixel counts rows from the bottom: y = 0 reads row height - 1.
        Color32 Pixel(float x, float y) => picture.GetPixel((int)x, picture.height - 1 - (int)y);
        // Sampled 2 pixels inside the ends, where the blend from red to green over 100 pixels is
        // still almost pure.
        var start = Pixel(line.from.X + 2f, line.from.Y);
        var end = Pixel(line.to.X - 2f, line.to.Y);
        Assert.True(start.r > 100 && start.g < 60, start.ToString());
        Assert.True(end.g > 100 && end.r < 60, end.ToString());
        // The bar's box and toolbar cover the top; below it lies the black of an empty scene.
        Assert.NotEqual(Pixel(10f, 790f), Pixel(10f, 20f));
    }

    private sealed class Quiet : Behaviour
    {
        public bool Hidden = true;

        protected override void OnGUI()
        {
            if (Hidden) return;
            GUI.Box(new Rect(0f, 0f, 10f, 10f), "");
        }
    }

    [Fact]
    public void Gui_passes_that_draw_nothing_and_a_world_without_gui_allocate_nothing()
    {
        // These frames run before the measured ones, which keeps first-frame work out of the
        // count.
        m_World.Step(10);
        Assert.Equal(0, Allocations.Least(() => m_World.Step(200)));
        Assert.Empty(m_World.World.Gui.commands);

        var quiet = new SceneObject("Quiet").AddComponent<Quiet>();
        m_World.Step(10);
        // The count must rise over the measured frames; otherwise zero allocation could just mean
        // that OnGUI did not run.
        int passes = m_World.World.Gui.passesRun;
        Assert.Equal(0, Allocations.Least(() => m_World.Step(200)));
        Assert.True(m_World.World.Gui.passesRun > passes);
        quiet.Hidden = false;
        m_World.Step();
        Assert.Single(m_World.World.Gui.commands);
    }
}
