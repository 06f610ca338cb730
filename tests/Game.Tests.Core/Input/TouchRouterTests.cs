/*
 * Drives the input router with scripted touches, frame by frame, and checks which taps and swipes
 * reach the registered receiver. A touch has to get past the dead zone, the input blockers and the
 * UI buttons before it becomes a gesture, and each of these has its own tests. Most tests build a
 * TouchRig on the world, register a receiver, step once, then alternate between playing a frame
 * and taking what the receiver recorded. Others cover the swipe threshold, changes of receiver,
 * the direct poll of the first finger and the router's start-up settings.
 */
using System.Numerics;
using Device.Ads;
using Device.Java;
using Zorvane;
using static Zorvane.cInputManager;

namespace Game.Tests.Core.Input;

/// <summary>
/// In the scripts B, M, E and C with a position stand for a touch that begins, moves, ends or is
/// cancelled. In the expected text D, S and U stand for tap down, swipe and tap up, with the
/// position where each was reported.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TouchRouterTests : WorldTest
{
    /// <summary>
    /// Frames of touches on a 1080 × 1920 screen (see <see cref="TouchRig.Frame"/>) and what the receiver gets in each;
    /// the receiver's threshold of 10 at 420 dpi is 19.8 px.
    /// </summary>
    public static TheoryData<string, bool, eSwipeDirection, string[], string[]> Gestures => new()
    {
        { "a press and its release in one frame are a tap down and a tap up", true, eSwipeDirection.BOTH,
            ["B540,960 E540,960"], ["D540,960 U540,960"] },
        { "a short move is no swipe; the tap up reports where the press ended", true, eSwipeDirection.BOTH,
            ["B540,960", "M555,960", "E555,960"], ["D540,960", "", "U555,960"] },
        { "a long move swipes once, before its tap up", true, eSwipeDirection.BOTH,
            ["B540,960", "M570,960", "M620,960", "E620,960"], ["D540,960", "S570,960", "", "U620,960"] },
        { "crossing the threshold in the ending sample swipes, then taps up", true, eSwipeDirection.BOTH,
            ["B540,960", "E600,960"], ["D540,960", "S600,960 U600,960"] },
        { "samples gathered between two frames arrive oldest first", true, eSwipeDirection.BOTH,
            ["B540,960 M600,960 E600,960 B300,400"], ["D540,960 S600,960 U600,960 D300,400"] },
        { "a press in the dead zone never reaches the receiver", true, eSwipeDirection.BOTH,
            ["B540,1915", "M540,960", "E540,960"], ["", "", ""] },
        { "a cancelled press ends as a release does", true, eSwipeDirection.BOTH,
            ["B540,960", "C540,960"], ["D540,960", "U540,960"] },
        { "horizontal swipes only: a vertical move is no swipe", true, eSwipeDirection.HORIZONTAL,
            ["B540,960", "M540,1100", "E540,1100"], ["D540,960", "", "U540,1100"] },
        { "vertical swipes only: a vertical move swipes", true, eSwipeDirection.VERTICAL,
            ["B540,960", "M540,1100", "E540,1100"], ["D540,960", "S540,1100", "U540,1100"] },
        { "no swipes at all", true, eSwipeDirection.NONE,
            ["B540,960", "M700,1200", "E700,1200"], ["D540,960", "", "U700,1200"] },
        { "substitute agent: one sample a frame, the engine's state of the first finger", false, eSwipeDirection.BOTH,
            ["B540,960", "M600,960", "", "E600,960"], ["D540,960", "S600,960", "", "U600,960"] },
        { "substitute agent: a press that began and moved within a frame begins where it is", false, eSwipeDirection.BOTH,
            ["B540,960 M545,960", "E545,960"], ["D545,960", "U545,960"] },
        { "substitute agent: a press released within the frame it began is not seen", false, eSwipeDirection.BOTH,
            ["B540,960 E540,960", "B300,400"], ["", "D300,400"] },
    };

    /// <summary>
    /// With a threshold of 19.8 px, the move from 540 to 555 is too short at 15 px, while 570 is 30
    /// px away and swipes. After that swipe the same press gives no second one, however far it goes
    /// on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void Touches_become_gestures_for_the_receiver(string scenario, bool hasInputAgent, eSwipeDirection direction, string[] frames, string[] expected)
    {
        using var rig = new TouchRig(m_World, new AndroidDeviceOptions { HasInputAgent = hasInputAgent });
        // The direction is a filter on the router, not on the receiver: a move along the wrong
        // axis is dropped, but the tap down and tap up still arrive.
        rig.Router.m_SwipeDirection = direction;
        var receiver = new RecordingReceiver();
        rig.Router.RegisterInputReceiver(receiver, true);
        m_World.Step();

        var seen = new List<string>();
        foreach (var frame in frames)
        {
            rig.Frame(frame);
            // The record is taken after each frame, so a gesture that arrives a frame early or
            // late fails the test even when the order is right.
            seen.Add(receiver.TakeFrame());
        }

        // Compared by hand so that the failure message can name the scenario and show what was
        // seen.
        Assert.True(expected.SequenceEqual(seen), $"{scenario}: {string.Join(" | ", seen)}");
    }

    /// <summary>
    /// Two points lie on either side of each edge, with the other coordinate mid-screen so that a
    /// single edge decides. The top band starts at 1920 − 120 = 1800 and the right one at 1080 − 16
    /// = 1064.
    /// </summary>
    public static TheoryData<float, float, bool> DeadZone => new()
    {
        { 540f, 119.9f, true }, { 540f, 120f, false }, { 540f, 1800f, true }, { 540f, 1799.9f, false },
        { 15.9f, 960f, true }, { 16f, 960f, false }, { 1064f, 960f, true }, { 1063.9f, 960f, false },
    };

    /// <summary>On 1080 × 1920 the bands are 120 px at the bottom and top and 16 px (1080 ÷ 64 rounded down) at the sides.</summary>
    [Theory]
    [MemberData(nameof(DeadZone))]
    public void The_dead_zone_is_strict_at_the_bottom_and_left_and_inclusive_at_the_top_and_right(float x, float y, bool ignored) =>
        Assert.Equal(ignored, cInputManager.IsInDeadZone(new Vector2(x, y), 1080, 1920));

    /// <summary>The threshold is the receiver's length × effective dpi ÷ 212, the dpi corrected by engine width ÷ window width.</summary>
    [Theory]
    [InlineData(424f, 1080, 10f, 20f)]
    [InlineData(424f, 2160, 10f, 10f)]
    [InlineData(424f, 540, 50f, 200f)]
    public void The_swipe_threshold_scales_with_the_effective_density(float dpi, int windowWidth, float minimumLength, float threshold)
    {
        // In the first case 10 × 424 ÷ 212 = 20. A window of 2160 halves the density to 212, which
        // gives 10; a window of 540 doubles it to 848, and 50 × 848 ÷ 212 = 200.
        m_World.World.Screen.Configure(1080, 1920, dpi, null);
        using var rig = new TouchRig(m_World, new AndroidDeviceOptions { WindowWidth = windowWidth, WindowHeight = windowWidth * 16 / 9 });

        rig.Router.RegisterInputReceiver(new RecordingReceiver(minimumLength), true);

        // No frame has passed since the registration, so the threshold is worked out when the
        // receiver registers. A later change of density is not covered here.
        Assert.Equal(threshold, rig.Router.m_fSwipeMinimumLength, 3);
    }

    /// <summary>
    /// A blocker set before a frame with a tap: whether the tap reaches the receiver, whether the UI event system is on
    /// after the frame, and which bits are left.
    /// </summary>
    public static TheoryData<InputBlocker, bool, bool, int> Blockers => new()
    {
        { InputBlocker.None, true, true, 0 },
        { InputBlocker.GameTouchInput, false, true, 256 },
        { InputBlocker.TouchInputNextFrame, false, true, 0 },
        { InputBlocker.GameEventSystem, true, false, 65536 },
        { InputBlocker.Tutorial, false, false, 2 },
        { InputBlocker.Reserved, false, false, 4 },
        { InputBlocker.AdFramework, false, true, 0 },
    };

    /// <summary>
    /// Two blockers end with nothing left after one frame: TouchInputNextFrame, which covers a
    /// single frame, and AdFramework, which drops out because no advert is showing. Both still
    /// swallow the tap of that frame. The others stay until they are switched off.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void Blockers_stop_game_touches_or_the_event_system_or_both(InputBlocker blocker, bool delivered, bool eventSystemOn, int left)
    {
        using var rig = new TouchRig(m_World);
        var receiver = new RecordingReceiver();
        rig.Router.RegisterInputReceiver(receiver, true);
        m_World.Step();

        rig.Router.SetInputBlockerActive(blocker, true);
        // Checked before any frame runs: a blocker within the mask must switch the event system
        // off at once, not at the next update.
        Assert.Equal((blocker & (InputBlocker)msc_EventSystemMask) == 0, rig.EventSystem.enabled);
        rig.Frame("B540,960 E540,960");

        Assert.Equal(delivered ? "D540,960 U540,960" : "", receiver.TakeFrame());
        Assert.Equal((eventSystemOn, eventSystemOn), (rig.EventSystem.enabled, rig.InputModule.enabled));
        Assert.Equal(left, rig.Router.m_InputBlockers);
        // Any remaining bit counts as blocked, even GameEventSystem, which lets game touches
        // through.
        Assert.Equal(left != 0, rig.Router.IsInputBlocked());
        // The second tap tells a lasting block from a passing one: it arrives if the first did, or
        // if the blocker has cleared itself.
        rig.Frame("B540,960 E540,960");
        Assert.Equal(delivered || left == 0 ? "D540,960 U540,960" : "", receiver.TakeFrame());
    }

    [Fact]
    public void The_advert_blocker_lasts_while_an_advert_shows_and_clears_itself_with_the_event_system_back_on()
    {
        var library = SimulatedAdLibrary.Install();
        library.Location("TestAd", AdKind.Interstitial);
        var ads = new SceneObject("AdFramework").AddComponent<AdFrameworkInterface>();
        ads.OnConsentGiven(true);
        using var rig = new TouchRig(m_World);
        var receiver = new RecordingReceiver();
        rig.Router.RegisterInputReceiver(receiver, true);
        m_World.Step(2);
        // The advert must really be showing, otherwise the blocker would be dropped within a frame
        // and the test would prove nothing.
        Assert.True(ads.ShowInterstitial("TestAd"));

        // Two blockers are set in one call and one is then lifted, so the advert's own bit has to
        // survive the removal of its neighbour.
        rig.Router.SetInputBlockerActive(InputBlocker.AdFramework | InputBlocker.GameTouchInput, true);
        rig.Router.SetInputBlockerActive(InputBlocker.GameTouchInput, false);
        // Without an advert a single frame clears this blocker, so lasting three shows that the
        // advert is what holds it.
        m_World.Step(3);
        bool blockedWhileShowing = rig.Router.IsInputBlockerActive(InputBlocker.AdFramework) && !rig.EventSystem.enabled;
        library.EndAdvert();
        // One frame after the advert ends is enough for the router to notice and to restore the
        // event system.
        m_World.Step();

        Assert.True(blockedWhileShowing);
        Assert.Equal((0, true, true), (rig.Router.m_InputBlockers, rig.EventSystem.enabled, rig.InputModule.enabled));
        rig.Frame("B540,960 E540,960");
        Assert.Equal("D540,960 U540,960", receiver.TakeFrame());
    }

    /// <summary>
    /// A button covers the middle of the screen: a press that begins on it (or on its label) never becomes a gesture,
    /// even when released elsewhere; with the event system off, the button hidden, or only a panel there, it is a press
    /// like any other.
    /// </summary>
    [Theory]
    [InlineData("on a button", false, false, "", "")]
    [InlineData("on a button's label", false, false, "", "")]
    [InlineData("beside a button", false, false, "D100,400", "S540,960 U540,960")]
    [InlineData("on a button with the event system off", true, false, "D540,960", "S100,400 U100,400")]
    [InlineData("on a hidden button", false, true, "D540,960", "S100,400 U100,400")]
    [InlineData("on a panel", false, false, "D540,960", "S100,400 U100,400")]
    public void Presses_that_begin_on_a_ui_button_are_not_game_gestures(string scenario, bool eventSystemOff, bool buttonHidden, string down, string up)
    {
        using var rig = new TouchRig(m_World);
        // The button is centred on 540,960, where most presses begin; 100,400 lies well outside
        // it.
        var button = rig.AddButton("PlayButton", new Rect(440, 860, 200, 200));
        if (scenario == "on a panel")
        {
            // A plain image where the button was: it is hit, but is no button.
            button.sceneObject.AddComponent<Engine.UI.CanvasGroup>().blocksRaycasts = false;
            var panel = new SceneObject("Panel", button.sceneObject.parent);
            var panelRect = panel.AddComponent<Engine.UI.RectTransform>();
            panelRect.sizeDelta = new Vector2(400f, 400f);
            panel.AddComponent<Engine.UI.Image>();
        }
        if (scenario == "on a button's label")
        {
            // With the button's own image no longer a target, the press hits the label, a child
            // object. The router has to recognise the button above it.
            button.GetComponent<Engine.UI.Image>()!.raycastTarget = false;
            var label = new SceneObject("Label", button.sceneObject).AddComponent<Engine.UI.Text>();
            // Anchors at opposite corners with no extra size stretch the label over the whole
            // button.
            label.rectTransform.anchorMin = Vector2.Zero;
            label.rectTransform.anchorMax = Vector2.One;
            label.rectTransform.sizeDelta = Vector2.Zero;
        }
        button.sceneObject.SetActive(!buttonHidden);
        // In most cases this passes false and clears a blocker that was not set, which changes
        // nothing.
        rig.Router.SetInputBlockerActive(InputBlocker.GameEventSystem, eventSystemOff);
        var receiver = new RecordingReceiver();
        rig.Router.RegisterInputReceiver(receiver, true);
        m_World.Step();
        // "beside a button" is the one scenario that does not start with "on": its press begins at
        // 100,400 and is released over the button.
        bool onButton = scenario.StartsWith("on", StringComparison.Ordinal);

        rig.Frame(onButton ? "B540,960" : "B100,400");
        string seenDown = receiver.TakeFrame();
        // The release is far beyond the threshold, so a press that counts gives a swipe and then a
        // tap up in this frame. Only where it began matters: ending over the button does not
        // cancel it.
        rig.Frame(onButton ? "E100,400" : "E540,960");

        Assert.Equal((down, up), (seenDown, receiver.TakeFrame()));
    }

    [Fact]
    public void One_receiver_at_a_time_and_only_the_current_one_can_unregister_itself()
    {
        using var rig = new TouchRig(m_World);
        var first = new RecordingReceiver();
        var second = new RecordingReceiver();
        rig.Router.RegisterInputReceiver(first, true);
        rig.Router.RegisterInputReceiver(second, true);
        // The second receiver has already replaced the first, so this late request is ignored.
        // Otherwise an object being torn down could silence its successor.
        rig.Router.RegisterInputReceiver(first, false);
        m_World.Step();

        rig.Frame("B540,960 E540,960");
        Assert.Equal(("", "D540,960 U540,960"), (first.TakeFrame(), second.TakeFrame()));

        // From the current receiver the same request is honoured and leaves the router with none;
        // a tap then goes nowhere.
        rig.Router.RegisterInputReceiver(second, false);
        rig.Frame("B540,960 E540,960");
        Assert.Null(rig.Router.m_InputReceiver);
        Assert.Equal("", second.TakeFrame());
    }

    /// <summary>A receiver that lets go of the router when its press begins.</summary>
    private sealed class LettingGo(cInputManager router) : IReceiveInput
    {
        public int Downs;
        public float GetMinimumSwipeLength() => 10f;
        public void ProcessTapDown(Vector2 position)
        {
            Downs++;
            // Lets go in the middle of the router's own call, while later samples of the frame are
            // still waiting.
            router.RegisterInputReceiver(this, false);
        }
        /// <summary>
        /// Both remaining callbacks throw, so a gesture sent after the receiver let go cannot pass
        /// unnoticed.
        /// </summary>
        public void ProcessTapUp(Vector2 start, Vector2 end) => throw new InvalidOperationException("no receiver any more");
        public void ProcessSwipe(Vector2 start, Vector2 end) => throw new InvalidOperationException("no receiver any more");
    }

    [Fact]
    public void A_receiver_cleared_during_a_frame_drops_the_rest_of_that_frame()
    {
        using var rig = new TouchRig(m_World);
        var receiver = new LettingGo(rig.Router);
        rig.Router.RegisterInputReceiver(receiver, true);
        m_World.Step();

        // All three samples fall in one frame. Had the receiver stayed, the 160 px move would have
        // been a swipe and the end a tap up.
        rig.Frame("B540,960 M700,960 E700,960");

        Assert.Equal(1, receiver.Downs);
        // The log must be empty as well, so that an exception caught and logged during the frame
        // would also fail the test.
        Assert.Empty(m_World.Log.Entries);
    }

    /// <summary>The direct poll of the engine's first finger, apart from the receiver and the agent.</summary>
    [Fact]
    public void The_direct_poll_sees_the_first_finger_begin_and_end_unless_game_touches_are_blocked()
    {
        using var rig = new TouchRig(m_World);
        m_World.Step();
        // A position that the touches below do not use, so a poll that fails to write it shows up.
        var at = new Vector2(-1, -1);

        rig.Frame("B540,960");
        // True asks whether the finger began in this frame, false whether it ended. The position
        // is passed by reference and filled in when the answer is yes.
        bool began = rig.Router.IsPressed(ref at, true);
        bool endedYet = rig.Router.IsPressed(ref at, false);
        // Copied now, because the later poll receives the same variable and could overwrite it.
        var beganAt = at;
        rig.Router.SetInputBlockerActive(InputBlocker.GameTouchInput, true);
        rig.Frame("E300,400");
        bool endedWhileBlocked = rig.Router.IsPressed(ref at, false);
        // Lifted before the last assertion, so that the blocker is not the reason why IsPressed()
        // answers false.
        rig.Router.SetInputBlockerActive(InputBlocker.GameTouchInput, false);

        Assert.Equal((true, false, new Vector2(540, 960)), (began, endedYet, beganAt));
        Assert.False(endedWhileBlocked);
        // A blocked poll leaves the caller's position untouched: it still holds 540,960, not the
        // release point 300,400.
        Assert.Equal(beganAt, at);
        Assert.False(rig.Router.IsPressed());
    }

    [Fact]
    public void The_router_follows_one_finger_and_stops_the_input_module_forcing_itself_on()
    {
        using var rig = new TouchRig(m_World);

        // No frame is stepped after the rig is made, so these settings must be in place as soon as
        // the router exists.
        Assert.Same(rig.Router, Main.InputManager);
        Assert.False(Engine.Input.multiTouchEnabled);
        Assert.False(rig.InputModule.forceModuleActive);
    }
}
