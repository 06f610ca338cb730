/*
 * Tests the animator's state machine by building small controllers, stepping the world at 1/60 s a
 * frame and reading the current state or a journal of callbacks. Reporter behaviours write
 * entries, updates and exits into the static journal, so the order of events can be compared as a
 * list. Panel models a page that enables its animator for a transition, and Arrival calls back
 * into it so that it switches the animator off again. The remaining tests cover parameters, time
 * scale, jumps, disabling, copies and allocation.
 */
namespace Engine.Tests.Animation;

[Collection(EngineCollection.Name)]
public sealed class AnimatorTests : WorldTest
{
    /// <summary>
    /// Shared by the reporters of all animators in a test. xUnit makes a new instance of the class
    /// for each test, so clearing it in the constructor gives every test an empty journal; tests of
    /// one collection do not run in parallel, so they cannot mix their entries.
    /// </summary>
    private static readonly List<string> s_Journal = new();

    public AnimatorTests() => s_Journal.Clear();

    /// <summary>Writes the callbacks of the state it sits on into the journal.</summary>
    private sealed class Reporter : StateMachineBehaviour
    {
        private string m_Enter = "", m_Update = "", m_Exit = "";
        public string State
        {
            // The three texts are joined once, when the state is configured, so the callbacks only
            // add ready strings. Joining them in the callbacks would break the test that expects
            // no allocation per frame.
            set => (m_Enter, m_Update, m_Exit) = (value + ".Enter", value + ".Update", value + ".Exit");
        }
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => s_Journal.Add(m_Enter);
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer) => s_Journal.Add(m_Update);
        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => s_Journal.Add(m_Exit);
    }

    /// <summary>On each update of its state it tells the component on the animator's object that the state was reached.</summary>
    private sealed class Arrival : StateMachineBehaviour
    {
        /// <summary>
        /// Needs a Panel on the animator's own object. Arrived disables the animator, so a visit to
        /// such a state gets one update and one arrival entry.
        /// </summary>
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info, int layer) => animator.GetComponent<Panel>()!.Arrived(info);
    }

    /// <summary>A panel shown and hidden by an animator, as a page is: the animator runs only during its transitions.</summary>
    private sealed class Panel : Behaviour
    {
        public Animator Animator = null!;
        protected override void Awake()
        {
            Animator = sceneObject.AddComponent<Animator>();
            Animator.runtimeAnimatorController = PanelController();
            Animator.updateMode = AnimatorUpdateMode.UnscaledTime;
            // Off until the first transition: five frames after creation the journal must still be
            // empty.
            Animator.enabled = false;
        }

        public void Transition(string trigger)
        {
            // Enabled first and triggered second: an animator that does not keep its state comes
            // back with its default state and parameters, and a trigger set afterwards is not lost
            // to that.
            Animator.enabled = true;
            Animator.SetTrigger(trigger);
        }

        public void Arrived(AnimatorStateInfo info)
        {
            // Arrival is attached only to Shown and Hidden, so any other name than Shown means
            // Hidden.
            s_Journal.Add(info.IsName("Shown") ? "arrived Shown" : "arrived Hidden");
            Animator.enabled = false;
        }
    }

    /// <summary>Hidden (default) and Shown, each with an arrival reporter, and 0.25 s transitions between them on two triggers.</summary>
    private static AnimatorController PanelController()
    {
        // The lasting states, Hidden and Shown, are reached only when Hiding or Showing has run to
        // its end. The two triggers lead from any state, so a panel can be turned round in the
        // middle of a transition as well as from its default state.
        var controller = new AnimatorController("Panel")
            .AddParameter("In", AnimatorControllerParameterType.Trigger)
            .AddParameter("Out", AnimatorControllerParameterType.Trigger);
        var hidden = controller.AddState("Hidden").AddStateMachineBehaviour<Reporter>(r => r.State = "Hidden").AddStateMachineBehaviour<Arrival>();
        var showing = controller.AddState("Showing", 0.25f).AddStateMachineBehaviour<Reporter>(r => r.State = "Showing");
        var shown = controller.AddState("Shown").AddStateMachineBehaviour<Reporter>(r => r.State = "Shown").AddStateMachineBehaviour<Arrival>();
        var hiding = controller.AddState("Hiding", 0.25f).AddStateMachineBehaviour<Reporter>(r => r.State = "Hiding");
        controller.AddAnyStateTransition(showing).When("In");
        controller.AddAnyStateTransition(hiding).When("Out");
        showing.AddTransition(shown).AtEnd();
        hiding.AddTransition(hidden).AtEnd();
        return controller;
    }

    [Fact]
    public void A_trigger_leaves_the_state_before_its_update_and_each_state_exits_once_per_visit()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        m_World.Step(5);
        Assert.Empty(s_Journal);

        panel.Transition("In");
        // Thirty frames leave room for the one that takes the trigger, the 15 that play 0.25 s and
        // the arrival. The frames left over must add nothing, as the animator is off by then.
        m_World.Step(30);
        panel.Transition("Out");
        m_World.Step(30);

        // A state's first frame enters it at time 0 without an update. The next 14 frames update
        // it, and the 15th reaches 15/60 = 0.25 s and exits instead, hence 14 updates and not 15.
        string[] cycle =
        [
            // The hidden state is entered and left on the trigger in one update: it never reports an arrival.
            "Hidden.Enter", "Hidden.Exit", "Showing.Enter",
            .. Enumerable.Repeat("Showing.Update", 14),
            "Showing.Exit", "Shown.Enter", "Shown.Update", "arrived Shown",
            // Re-enabled, the animator starts again from its default state.
            "Hidden.Enter", "Hidden.Exit", "Hiding.Enter",
            .. Enumerable.Repeat("Hiding.Update", 14),
            "Hiding.Exit", "Hidden.Enter", "Hidden.Update", "arrived Hidden",
        ];
        Assert.Equal(cycle, s_Journal);
        Assert.False(panel.Animator.IsTriggerSet("In") || panel.Animator.IsTriggerSet("Out"));
    }

    [Fact]
    public void A_trigger_while_a_state_plays_switches_at_once_and_the_left_state_exits_once()
    {
        var panel = new SceneObject("Panel").AddComponent<Panel>();
        panel.Transition("In");
        m_World.Step(5);
        // Set on the animator directly, since it is still enabled: after five frames Showing has
        // played for only four of its 15.
        panel.Animator.SetTrigger("Out");
        m_World.Step(60);

        Assert.Single(s_Journal, "Showing.Exit");
        // Takes the journal from the exit on, so no callback may come between leaving Showing and
        // entering Hiding.
        Assert.Equal(["Showing.Exit", "Hiding.Enter"], s_Journal.SkipWhile(e => e != "Showing.Exit").Take(2));
        Assert.Equal("arrived Hidden", s_Journal[^1]);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 0.933f, "Shown")]
    [InlineData(AnimatorUpdateMode.Normal, 0f, "Showing")]
    public void At_time_scale_0_only_an_unscaled_animator_plays_on(AnimatorUpdateMode mode, float after14Frames, string state)
    {
        var controller = new AnimatorController();
        var showing = controller.AddState("Showing", 0.25f);
        showing.AddTransition(controller.AddState("Shown")).AtEnd();
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.updateMode = mode;
        // This frame enters Showing at time 0 before the time scale drops, so both modes start
        // from the same position.
        m_World.Step();
        Time.timeScale = 0f;

        // 14 frames are 14/60 s of a 0.25 s state, or 0.933 of it. One more would end the state,
        // so the progress is read just before that; the further second then lets the unscaled
        // animator reach Shown.
        m_World.Step(14);
        float before = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        m_World.StepSeconds(1f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state));
        Assert.Equal(after14Frames, before, 3);
        Assert.Equal(Animator.StringToHash(state), info.shortNameHash);
    }

    /// <summary>
    /// A row is a label, the change made to the parameters, the state expected one frame later, and
    /// whether Jump or Swim still reads as set. Triggers are used up by the transition they fire,
    /// while bools stay.
    /// </summary>
    public static TheoryData<string, Action<Animator>, string, bool> ParameterCases => new()
    {
        { "a trigger fires its transition and is consumed", a => a.SetTrigger("Jump"), "Air", false },
        { "a trigger reset before the update fires nothing", a => { a.SetTrigger("Jump"); a.ResetTrigger("Jump"); }, "Ground", false },
        { "a bool fires its transition and stays set", a => a.SetBool("Swim", true), "Water", true },
        { "a bool set by hash works as by name", a => a.SetBool(Animator.StringToHash("Swim"), true), "Water", true },
        { "an integer condition compares with its threshold", a => a.SetInteger("Roll", 2), "Roll2", false },
        { "an integer below the threshold fires nothing", a => a.SetInteger("Roll", 1), "Ground", false },
    };

    [Theory]
    [MemberData(nameof(ParameterCases))]
    public void Transitions_fire_on_triggers_bools_and_integers(string description, Action<Animator> set, string state, bool stillSet)
    {
        var controller = new AnimatorController()
            .AddParameter("Jump", AnimatorControllerParameterType.Trigger)
            .AddParameter("Swim", AnimatorControllerParameterType.Bool)
            .AddParameter("Roll", AnimatorControllerParameterType.Int);
        var ground = controller.AddState("Ground");
        ground.AddTransition(controller.AddState("Air")).When("Jump");
        ground.AddTransition(controller.AddState("Water")).When("Swim");
        // Fires only when Roll equals 2, so the row that sets 1 stays on the ground.
        ground.AddTransition(controller.AddState("Roll2")).AddCondition(AnimatorConditionMode.Equals, 2, "Roll");
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Enters Ground first, so the parameters are changed on an animator that is already in its
        // default state.
        m_World.Step();

        set(animator);
        m_World.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state), description);
        Assert.Equal(stillSet, animator.IsTriggerSet("Jump") || animator.GetBool("Swim"));
    }

    [Fact]
    public void Play_jumps_to_a_state_by_name_or_hash_at_the_next_update()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle").AddStateMachineBehaviour<Reporter>(r => r.State = "Idle");
        controller.AddState("Spin", 2f, loop: true).AddStateMachineBehaviour<Reporter>(r => r.State = "Spin");
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        m_World.Step();

        animator.Play("Spin");
        // Play only records the request: until the next update the current state is still Idle.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The first frame enters Spin at 0 and the other 60 play 1 s of its 2 s, giving 0.5.
        m_World.Step(61);
        var spinning = animator.GetCurrentAnimatorStateInfo(0);
        // Playing the state that already runs exits and enters it again, hence two Spin.Enter
        // entries. The entering frame does not advance the time, so 0.25 is read back unchanged.
        animator.Play(Animator.StringToHash("Spin"), 0, 0.25f);
        m_World.Step();
        float restarted = animator.GetCurrentAnimatorStateInfo(0).normalizedTime;
        // An unknown name logs a warning and leaves Spin running, without a third entry.
        animator.Play("Nowhere");
        m_World.Step();

        Assert.True(spinning.IsName("Spin") && spinning.loop);
        Assert.Equal(0.5f, spinning.normalizedTime, 3);
        Assert.Equal(0.25f, restarted, 3);
        Assert.True(m_World.Log.Contains(LogType.Warning, "could not be found"));
        Assert.Equal(["Idle.Enter", "Idle.Exit", "Spin.Enter"], s_Journal.Where(e => !e.EndsWith(".Update", StringComparison.Ordinal)).Take(3));
        Assert.Equal(2, s_Journal.Count(e => e == "Spin.Enter"));
    }

    [Theory]
    [InlineData(false, "Idle")]
    [InlineData(true, "Spin")]
    public void A_disabled_animator_starts_over_unless_told_to_keep_its_state(bool keep, string state)
    {
        var controller = new AnimatorController().AddParameter("Go", AnimatorControllerParameterType.Trigger);
        controller.AddState("Idle").AddTransition(controller.AddState("Spin", 1f, loop: true)).When("Go");
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.keepAnimatorStateOnDisable = keep;
        animator.SetTrigger("Go");
        m_World.Step(2);
        // Flag is not among the controller's declared parameters, yet a kept animator must still
        // read it as true; one that starts over loses it together with its state.
        animator.SetBool("Flag", true);

        animator.enabled = false;
        animator.enabled = true;
        m_World.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(state));
        Assert.Equal(keep, animator.GetBool("Flag"));
    }

    [Fact]
    public void Every_animator_gets_its_own_behaviours_and_copies_start_afresh()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle").AddStateMachineBehaviour<Reporter>(r => r.State = "Idle");
        var template = SceneObject.CreateTemplate("t");
        template.AddComponent<Animator>().runtimeAnimatorController = controller;

        var first = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        var second = SceneObject.Instantiate(template).GetComponent<Animator>()!;
        m_World.Step();

        // Both animators share one controller, so it serves as a description from which each makes
        // its own behaviours. Exactly two entries in the journal also show that the template
        // itself never ran.
        Assert.NotSame(first.GetBehaviour<Reporter>(), second.GetBehaviour<Reporter>());
        Assert.Equal(["Idle.Enter", "Idle.Enter"], s_Journal);
    }

    [Fact]
    public void Animators_allocate_nothing_per_frame_after_warm_up()
    {
        var panels = new List<Panel>();
        for (int i = 0; i < 20; i++) panels.Add(new SceneObject("Panel" + i).AddComponent<Panel>());
        var controller = new AnimatorController().AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = controller.AddState("A", 0.5f);
        var b = controller.AddState("B", 0.5f);
        a.AddTransition(b).AtEnd();
        b.AddTransition(a).AtEnd();
        for (int i = 0; i < 20; i++) new SceneObject("Loop" + i).AddComponent<Animator>().runtimeAnimatorController = controller;
        // Two seconds take the looping animators through both 0.5 s states before anything is
        // measured.
        m_World.Step(120);
        // Reserved ahead, because a growing list would count as an allocation. One run adds about
        // 2100 entries: 5 transitions of 20 panels with 21 entries each.
        s_Journal.Capacity = 100_000;

        long allocated = Allocations.Least(() =>
        {
            for (int frame = 0; frame < 200; frame++)
            {
                // Turns the panels every 40 frames, alternating In and Out; a transition arrives
                // in under 20 frames, so each panel has switched its animator off before the next
                // one.
                if (frame % 40 == 0) foreach (var panel in panels) panel.Transition(frame % 80 == 0 ? "In" : "Out");
                m_World.Step();
            }
        });

        Assert.Equal(0, allocated);
    }
}
