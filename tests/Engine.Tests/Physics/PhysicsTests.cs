/*
 * Checks trigger contacts, overlap of turned boxes, ray casts and layer names. Contact tests build
 * boxes with Box, move or switch them between steps, and compare what ContactRecorder wrote to its
 * static journal, which the constructor empties for each case. Contacts are worked out once per
 * step from where the colliders are and the path they took since the last one, while ray casts
 * must answer for the present state even with no step in between. Sizes are full widths, so a unit
 * box centred at z 5 is first hit at 4.5.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

[Collection(EngineCollection.Name)]
public sealed class PhysicsTests : WorldTest
{
    public PhysicsTests() => ContactRecorder.Journal.Clear();

    /// <summary>Writes every trigger callback as "self.Phase(other)".</summary>
    internal sealed class ContactRecorder : Behaviour
    {
        public static readonly List<string> Journal = new();
        /// <summary>
        /// The entry is written before the throw, so the journal still shows that the callback was
        /// reached.
        /// </summary>
        public bool ThrowOnEnter;

        protected override void OnTriggerEnter(Collider other)
        {
            Journal.Add(name + ".Enter(" + other.name + ")");
            if (ThrowOnEnter) throw new InvalidOperationException("contact fault in " + name);
        }

        protected override void OnTriggerStay(Collider other) => Journal.Add(name + ".Stay(" + other.name + ")");
        protected override void OnTriggerExit(Collider other) => Journal.Add(name + ".Exit(" + other.name + ")");
    }

    /// <summary>Flies at a constant velocity.</summary>
    internal sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        /// <summary>
        /// The whole flight of a frame is made in one jump: at 6000 units per second and 1/60 s
        /// that is 100 units.
        /// </summary>
        protected override void Update() => transform.position += Velocity * Time.deltaTime;
    }

    /// <summary>
    /// Creates the object in place before the first step sees it, so it has no path from the
    /// origin. Ray tests pass record: false, as they do not read the journal.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger, bool record = true)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        if (record) obj.AddComponent<ContactRecorder>();
        return box;
    }

    /// <summary>
    /// Unit boxes reach 0.5 from their centres, so at 5 there is a gap of 4 to the box at the
    /// origin, while at 0.5 they overlap by half. The line from Far to -Far runs straight through
    /// the origin, which the sweep cases rely on.
    /// </summary>
    private static readonly Vector3 Far = new(5f, 0f, 0f);
    private static readonly Vector3 Inside = new(0.5f, 0f, 0f);

    /// <summary>Trigger "a" at the origin; collider "b" (not a trigger) away from it; the script moves "b" about.</summary>
    public static TheoryData<string, Action<TestWorld, BoxCollider, BoxCollider>, string[]> ContactCases => new()
    {
        {
            "moving in, staying, moving out",
            (w, a, b) =>
            {
                // Takes in b at its distant place first; the expected list has no entry for this
                // step.
                w.Step();
                b.transform.position = Inside;
                // Two steps inside give one Enter and then one Stay for both sides.
                w.Step(2);
                b.transform.position = Far;
                w.Step(2);
            },
            ["a.Enter(b)", "b.Enter(a)", "a.Stay(b)", "b.Stay(a)", "a.Exit(b)", "b.Exit(a)"]
        },
        {
            "disabling a collider ends the contact for both",
            (w, a, b) =>
            {
                b.transform.position = Inside;
                w.Step();
                // Only the collider is switched off. The recorder on b stays enabled, so b hears
                // the Exit as well.
                b.enabled = false;
                w.Step(2);
                b.enabled = true;
                w.Step();
            },
            ["a.Enter(b)", "b.Enter(a)", "a.Exit(b)", "b.Exit(a)", "a.Enter(b)", "b.Enter(a)"]
        },
        {
            "a deactivated object leaves; only the active side hears it",
            (w, a, b) =>
            {
                b.transform.position = Inside;
                w.Step();
                // Switching off the whole object silences its recorder too, which leaves a as the
                // only one to hear the Exit.
                b.sceneObject.SetActive(false);
                w.Step(2);
            },
            ["a.Enter(b)", "b.Enter(a)", "a.Exit(b)"]
        },
        {
            "a destroyed object leaves at the stage after its destroy",
            (w, a, b) =>
            {
                b.transform.position = Inside;
                w.Step();
                // Destruction happens at the end of a frame, so the next step still finds b in
                // place and reports Stay; the Exit comes one step later.
                EngineObject.Destroy(b.sceneObject);
                w.Step(2);
            },
            ["a.Enter(b)", "b.Enter(a)", "a.Stay(b)", "b.Stay(a)", "a.Exit(b)"]
        },
        {
            "a destroyed collider ends the contact; its object hears it too",
            (w, a, b) =>
            {
                b.transform.position = Inside;
                w.Step();
                // The object and its recorder outlive the collider, so both sides get the Exit,
                // again one step late.
                EngineObject.Destroy(b);
                w.Step(2);
            },
            ["a.Enter(b)", "b.Enter(a)", "a.Stay(b)", "b.Stay(a)", "a.Exit(b)", "b.Exit(a)"]
        },
        {
            "a collider whose parent was inactive from the start comes in with the parent, and leaves with it",
            (w, a, b) =>
            {
                var parent = new SceneObject("parent");
                b.sceneObject.SetParent(parent);
                b.transform.position = Inside;
                // Done before any step, so b is never seen as active until the parent is switched
                // on; the three steps below stay silent.
                parent.SetActive(false);
                w.Step(3);
                parent.SetActive(true);
                w.Step();
                parent.SetActive(false);
                w.Step();
            },
            ["a.Enter(b)", "b.Enter(a)", "a.Exit(b)"]
        },
        {
            "a collider kept under an inactive parent comes in when it is moved out, and leaves when it is moved back",
            (w, a, b) =>
            {
                var shelf = new SceneObject("shelf");
                shelf.SetActive(false);
                b.transform.position = Inside;
                b.sceneObject.SetParent(shelf);
                w.Step(3);
                // Without a parent b is active again by itself, and moving it back under the shelf
                // has the same effect as deactivating it.
                b.sceneObject.SetParent(null);
                w.Step();
                b.sceneObject.SetParent(shelf);
                w.Step();
            },
            ["a.Enter(b)", "b.Enter(a)", "a.Exit(b)"]
        },
        {
            "a collider disabled from the start, moved and resized meanwhile, comes in at its new place and size",
            (w, a, b) =>
            {
                b.enabled = false;
                w.Step(2);
                b.transform.position = new Vector3(3f, 0f, 0f);
                // Both changes are needed for contact: width 6 centred on 3 spans 0 to 6 and meets
                // a, which ends at 0.5. With the old width it would start at 2.5, and at the old
                // place at 2.
                b.size = new Vector3(6f, 1f, 1f);
                w.Step(2);
                b.enabled = true;
                w.Step();
            },
            ["a.Enter(b)", "b.Enter(a)"]
        },
        {
            "destroying colliders that do not count leaves the others working",
            (w, a, b) =>
            {
                var idle = Box("idle", new Vector3(0f, -5f, 0f), Vector3.One, trigger: true);
                var hidden = Box("hidden", new Vector3(0f, 5f, 0f), Vector3.One, trigger: true);
                hidden.sceneObject.SetActive(false);
                w.Step(2);
                EngineObject.Destroy(hidden.sceneObject);
                w.Step(2);
                // Counts a, b and idle; the hidden box is gone.
                Assert.Equal(3, w.World.Physics.ColliderCount);
                EngineObject.Destroy(idle.sceneObject);
                w.Step(2);
                Assert.Equal(2, w.World.Physics.ColliderCount);
                // The contact made after both removals shows that the bookkeeping for the
                // remaining colliders is intact.
                b.transform.position = Inside;
                w.Step();
            },
            ["a.Enter(b)", "b.Enter(a)"]
        },
        {
            "an object reactivated elsewhere has no path from where it was",
            (w, a, b) =>
            {
                w.Step();
                b.sceneObject.SetActive(false);
                w.Step();
                // The straight line from the old place to this one crosses a, yet nothing is
                // expected, so reactivation has to start a fresh path.
                b.transform.position = -Far;
                b.sceneObject.SetActive(true);
                w.Step(2);
            },
            []
        },
        {
            "a collider put down on the far side has no path through the trigger",
            (w, a, b) =>
            {
                w.Step();
                b.transform.position = -Far;
                // Drops the path of the jump just made. Without this call the same move counts as
                // a pass through the trigger, as the next case shows.
                b.ResetSweep();
                w.Step(2);
            },
            []
        },
        {
            "a collider moved to the far side within one step passes through the trigger",
            (w, a, b) =>
            {
                w.Step();
                // No step ends with the boxes overlapping, so Enter and Exit can come only from
                // the path between the two places.
                b.transform.position = -Far;
                w.Step(2);
            },
            ["b.Enter(a)", "a.Enter(b)", "b.Exit(a)", "a.Exit(b)"]
        },
        {
            "two colliders that are not triggers report nothing",
            (w, a, b) =>
            {
                // One trigger is enough for a contact, so a has to give up its flag for the pair
                // to stay silent.
                a.isTrigger = false;
                b.transform.position = Inside;
                w.Step(2);
            },
            []
        },
        {
            "a disabled behaviour hears nothing",
            (w, a, b) =>
            {
                // The collider on b still counts, which is why a hears the contact and b does not.
                b.GetComponent<ContactRecorder>()!.enabled = false;
                b.transform.position = Inside;
                w.Step();
            },
            ["a.Enter(b)"]
        },
        {
            "a throwing callback is logged and the other side still hears",
            (w, a, b) =>
            {
                // a is told first, so its exception is raised before b's turn and must not stop
                // it.
                a.GetComponent<ContactRecorder>()!.ThrowOnEnter = true;
                b.transform.position = Inside;
                w.Step();
                Assert.True(w.Log.Contains(LogType.Exception, "contact fault in a"));
            },
            ["a.Enter(b)", "b.Enter(a)"]
        },
    };

    [Theory]
    [MemberData(nameof(ContactCases))]
    public void Trigger_contacts_enter_stay_and_exit(string description, Action<TestWorld, BoxCollider, BoxCollider> script, string[] expected)
    {
        var a = Box("a", Vector3.Zero, Vector3.One, trigger: true);
        var b = Box("b", Far, Vector3.One, trigger: false);
        // The script starts before any step has run, so what it changes at once is already in
        // force when physics first looks.
        script(m_World, a, b);
        Assert.True(expected.SequenceEqual(ContactRecorder.Journal), description + ": " + string.Join(", ", ContactRecorder.Journal));
    }

    /// <summary>
    /// <paramref name="phase"/> shifts the start by a fraction of one frame's flight; above 80 units per second it is
    /// chosen so that no frame ends with the box inside the wall, and only the path between frames shows the contact.
    /// </summary>
    [Theory]
    [InlineData(80f, 0f)]
    [InlineData(80f, 0.37f)]
    [InlineData(300f, 0.5f)]
    [InlineData(480f, 0.75f)]
    [InlineData(1200f, 0f)]
    [InlineData(6000f, 0.2f)]
    public void A_fast_box_never_passes_through_a_thin_trigger_unnoticed(float speed, float phase)
    {
        // Passed to Step as well, so that the start offset and the step count agree with the real
        // flight per frame.
        const float dt = 1f / 60f;
        Box("wall", Vector3.Zero, new Vector3(4f, 4f, 2f), trigger: true);
        // At 300 units per second a frame covers 5 units, so phase 0.5 starts the box at z -32.5.
        // It then stops at -2.5 and 2.5, both outside the 1.125 within which the two boxes touch.
        var bullet = Box("bullet", new Vector3(0f, 0f, -30f - phase * speed * dt), new Vector3(0.25f), trigger: false);
        bullet.sceneObject.AddComponent<Mover>().Velocity = new Vector3(0f, 0f, speed);

        // Enough frames to cross the wall and get clear, plus three for the Exit to be reported.
        // At 6000 units per second, (40 + 100) / 100 rounds up to 2, which gives 5 steps.
        m_World.Step((int)MathF.Ceiling((40f + speed * dt) / (speed * dt)) + 3, dt);

        // Stay entries are filtered out because their number depends on the speed; Enter and Exit
        // must come once per side at any speed.
        Assert.Equal(["wall.Enter(bullet)", "bullet.Enter(wall)"], ContactRecorder.Journal.Where(e => e.Contains("Enter")));
        Assert.Equal(["wall.Exit(bullet)", "bullet.Exit(wall)"], ContactRecorder.Journal.Where(e => e.Contains("Exit")));
        Assert.Equal(0, m_World.World.Physics.ContactCount);
    }

    /// <summary>
    /// The bar reaches 5 from its centre along its length but only 0.1 across, so a probe 4 away
    /// meets it only in the direction it points.
    /// </summary>
    private static readonly Vector3 BarSize = new(10f, 0.2f, 0.2f);
    private static readonly Vector3 Probe = new(0.3f);
    private static Quaternion Euler(float x, float y, float z) => MathEx.FromEulerDegrees(new Vector3(x, y, z));
    /// <summary>Turns the edge-to-edge pair off the world axes, so that aligned bounds cannot tell it apart.</summary>
    private static readonly Quaternion Tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.6f);

    /// <summary>
    /// "a" sits at the origin, "b" elsewhere. The bar cases put the probe within the bar's aligned bounds but off the
    /// turned bar; in the last two a cube rolled 45° meets one yawed 45° edge to edge at distance d, where for
    /// 1.414 &lt; d &lt; 1.915 only the cross of the two edges separates them.
    /// </summary>
    public static TheoryData<string, Quaternion, Vector3, Vector3, Quaternion, Vector3, bool> RotationCases => new()
    {
        { "bar along x", Quaternion.Identity, BarSize, new Vector3(4f, 0f, 0f), Quaternion.Identity, Probe, true },
        { "bar along x, probe above", Quaternion.Identity, BarSize, new Vector3(0f, 4f, 0f), Quaternion.Identity, Probe, false },
        { "rolled 90", Euler(0f, 0f, 90f), BarSize, new Vector3(0f, 4f, 0f), Quaternion.Identity, Probe, true },
        { "rolled 90, probe aside", Euler(0f, 0f, 90f), BarSize, new Vector3(4f, 0f, 0f), Quaternion.Identity, Probe, false },
        { "rolled 180", Euler(0f, 0f, 180f), BarSize, new Vector3(-4f, 0f, 0f), Quaternion.Identity, Probe, true },
        { "rolled 270", Euler(0f, 0f, 270f), BarSize, new Vector3(0f, -4f, 0f), Quaternion.Identity, Probe, true },
        { "rolled 45, on the diagonal", Euler(0f, 0f, 45f), BarSize, new Vector3(2.5f, 2.5f, 0f), Quaternion.Identity, Probe, true },
        { "rolled 45, probe after the bar", Euler(0f, 0f, 45f), BarSize, new Vector3(3.4f, 0f, 0f), Quaternion.Identity, Probe, false },
        { "rolled 45, probe before the bar", Euler(0f, 0f, 45f), BarSize, new Vector3(-3.55f, 0f, 0f), Quaternion.Identity, Probe, false },
        { "edge to edge, apart", Tilt * Euler(0f, 0f, 45f), Vector3.One, Vector3.Transform(new Vector3(1.6f, 0f, 0f), Tilt), Tilt * Euler(0f, 45f, 0f), Vector3.One, false },
        { "edge to edge, crossing", Tilt * Euler(0f, 0f, 45f), Vector3.One, Vector3.Transform(new Vector3(1.3f, 0f, 0f), Tilt), Tilt * Euler(0f, 45f, 0f), Vector3.One, true },
    };

    [Theory]
    [MemberData(nameof(RotationCases))]
    public void Overlaps_follow_the_rotation_of_the_boxes(string description, Quaternion rotationA, Vector3 sizeA, Vector3 positionB, Quaternion rotationB, Vector3 sizeB, bool expected)
    {
        // The rotations are set before the first step, so contacts are first judged with the boxes
        // already turned. With the bar rolled 45°, a probe at x 3.4 lies about 2.4 from the bar's
        // axis, though the bar's aligned bounds reach about 3.6.
        Box("a", Vector3.Zero, sizeA, trigger: true).transform.rotation = rotationA;
        Box("b", positionB, sizeB, trigger: false).transform.rotation = rotationB;

        m_World.Step();

        Assert.True(expected == ContactRecorder.Journal.Contains("a.Enter(b)"), description);
    }

    /// <summary>
    /// Distances run from the origin to the front face: 5 - 0.5 = 4.5 for "near" and 9.5 for
    /// "middle", or 4.5 again when starting from z 5. The turned box is met on its centre line,
    /// where the face lies 0.5 / cos 30° ahead of the centre, giving about 4.42.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, bool, string?, float> RayCases => new()
    {
        { "nearest box first", Vector3.Zero, float.PositiveInfinity, Engine.Physics.AllLayers, true, "near", 4.5f },
        { "a masked-out layer is passed over", Vector3.Zero, float.PositiveInfinity, ~(1 << 20), true, "middle", 9.5f },
        { "beyond the maximum distance", Vector3.Zero, 4f, Engine.Physics.AllLayers, true, null, 0f },
        { "a trigger when triggers count", Vector3.Zero, 100f, 1 << 22, true, "far", 14.5f },
        { "no trigger when they do not", Vector3.Zero, 100f, 1 << 22, false, null, 0f },
        { "a ray from inside a box skips that box", new Vector3(0f, 0f, 5f), 100f, Engine.Physics.AllLayers, true, "middle", 4.5f },
        { "a box turned 30 degrees is entered on its face", new Vector3(3f, 0f, 0f), 100f, 1 << 23, true, "turned", 5f - 0.5f / MathF.Cos(MathF.PI / 6f) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_finds_the_nearest_box_the_filters_allow(string description, Vector3 origin, float maxDistance, int mask, bool hitTriggers, string? expected, float distance)
    {
        // Every box has a layer of its own, so a mask can leave out or pick a single one.
        Box("near", new Vector3(0f, 0f, 5f), Vector3.One, trigger: false, record: false).sceneObject.layer = 20;
        Box("middle", new Vector3(0f, 0f, 10f), Vector3.One, trigger: false, record: false).sceneObject.layer = 21;
        Box("far", new Vector3(0f, 0f, 15f), Vector3.One, trigger: true, record: false).sceneObject.layer = 22;
        var turned = Box("turned", new Vector3(3f, 0f, 5f), Vector3.One, trigger: false, record: false);
        turned.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f);
        turned.sceneObject.layer = 23;

        // Cast without any step, so colliders must be found as soon as they have been created.
        bool hit = Engine.Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var result, maxDistance, mask, hitTriggers);

        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, result.collider!.name);
        Assert.Equal(distance, result.distance, 4);
        Assert.True(Vector3.Distance(origin + Vector3.UnitZ * distance, result.point) < 1e-4f, description);
        // The ray strikes the turned box about 0.29 from the middle of its face, well within the
        // half width of 0.5, so the normal is that of the tilted face and not of an edge or the
        // world axis.
        var expectedNormal = expected == "turned" ? -turned.transform.forward : -Vector3.UnitZ;
        Assert.True(Vector3.Distance(expectedNormal, result.normal) < 1e-4f, description + ": normal " + result.normal);
    }

    [Fact]
    public void Raycast_sees_boxes_where_they_are_now_and_skips_disabled_ones()
    {
        var box = Box("moving", new Vector3(0f, 0f, 5f), Vector3.One, trigger: false, record: false);
        m_World.Step();
        // Moved after the step with no further one, so an answer from the last stage would give
        // 4.5 where 7.5 is expected.
        box.transform.position = new Vector3(0f, 0f, 8f);

        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(7.5f, hit.distance, 4);

        box.enabled = false;
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The first action takes the box out of play and the second brings one back. In the last row
    /// the first box stays inactive and a new one appears in its place, so the same distance fits
    /// all rows.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider>, Action<BoxCollider>> ComingToCountCases => new()
    {
        { "enabled again", b => b.enabled = false, b => b.enabled = true },
        { "its object activated again", b => b.sceneObject.SetActive(false), b => b.sceneObject.SetActive(true) },
        { "added after the stage", b => b.sceneObject.SetActive(false), b => Box("added", new Vector3(0f, 0f, 5f), Vector3.One, trigger: false, record: false) },
    };

    /// <summary>Ray casts between two stages see the colliders as they are, one that came to count since the last stage included.</summary>
    [Theory]
    [MemberData(nameof(ComingToCountCases))]
    public void Raycast_sees_a_collider_that_came_to_count_after_the_last_stage(string description, Action<BoxCollider> before, Action<BoxCollider> after)
    {
        // These stand from x 10 onwards, clear of the ray along z, so they fill the world without
        // ever being hit.
        for (int i = 0; i < 20; i++) Box("other" + i, new Vector3(10f + i, 0f, 0f), Vector3.One, trigger: false, record: false);
        var box = Box("box", new Vector3(0f, 0f, 5f), Vector3.One, trigger: false, record: false);
        m_World.Step();
        before(box);
        m_World.Step(2);
        // The miss proves that the box was really out, so the later hit can come only from the
        // second action, with no step between them.
        Assert.False(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _), description);

        after(box);

        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit), description);
        Assert.Equal(4.5f, hit.distance, 4);
    }

    /// <summary>
    /// A box one unit along +Z under "parent" at z 5, under "grand" at the origin, over a small trigger; the change
    /// moves or reshapes it. Expected: the ray's distance to it (-1: missed) and whether it leaves the trigger.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject, BoxCollider>, float, bool> HierarchyCases => new()
    {
        { "nothing changed", (_, _, _) => { }, 5.5f, false },
        { "parent moved", (_, p, _) => p.transform.localPosition = new Vector3(0f, 0f, 8f), 8.5f, true },
        { "grandparent moved", (g, _, _) => g.transform.localPosition = new Vector3(0f, 0f, 2f), 7.5f, true },
        { "grandparent scaled", (g, _, _) => g.transform.localScale = new Vector3(2f), 11f, true },
        { "grandparent turned away", (g, _, _) => g.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), -1f, true },
        { "box grown", (_, _, b) => b.size = new Vector3(1f, 1f, 3f), 4.5f, false },
        { "box centre shifted", (_, _, b) => b.center = new Vector3(0f, 0f, -2f), 3.5f, true },
        { "box moved under the grandparent", (g, _, b) => b.sceneObject.SetParent(g), 0.5f, true },
    };

    /// <summary>
    /// The box starts at z 5 + 1 = 6, hence 5.5. Scaling the grandparent by 2 puts it at 12 with a
    /// half depth of 1, hence 11. Moving it under the grandparent gives 0.5 because SetParent keeps
    /// the local position of 1 and not the world position.
    /// </summary>
    [Theory]
    [MemberData(nameof(HierarchyCases))]
    public void Boxes_follow_every_change_that_reaches_them_through_the_hierarchy(string description, Action<SceneObject, SceneObject, BoxCollider> change, float expected, bool leavesGate)
    {
        var grand = new SceneObject("grand");
        var parent = new SceneObject("parent", grand);
        parent.transform.localPosition = new Vector3(0f, 0f, 5f);
        var box = new SceneObject("box", parent).AddComponent<BoxCollider>();
        box.transform.localPosition = Vector3.UnitZ;
        Box("gate", new Vector3(0f, 0f, 6f), new Vector3(0.2f), trigger: true);
        box.sceneObject.AddComponent<ContactRecorder>();
        // Two steps bring the contact past its Enter, so once the journal is cleared the next step
        // can report only Stay or Exit.
        m_World.Step(2);
        // Triggers are left out because the gate's front lies at 5.9 and would hide a box that has
        // moved further away.
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 100f, hitTriggers: false));
        ContactRecorder.Journal.Clear();

        change(grand, parent, box);
        // Cast before the step as well as after it: the change has to show at once, and the stage
        // in between must not alter the answer.
        bool hitNow = Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var now, 100f, hitTriggers: false);
        m_World.Step();
        bool hitLater = Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var later, 100f, hitTriggers: false);

        // The comparison with zero binds tighter than ==, so this reads as hitNow == (expected >=
        // 0); -1 stands for a miss.
        Assert.True(hitNow == expected >= 0f, description);
        Assert.Equal(hitNow, hitLater);
        if (hitNow)
        {
            Assert.Equal(expected, now.distance, 4);
            Assert.Equal(expected, later.distance, 4);
        }
        string phase = leavesGate ? "Exit" : "Stay";
        // Sorted, because which side is told first does not matter here.
        Assert.Equal(new[] { "box." + phase + "(gate)", "gate." + phase + "(box)" }, ContactRecorder.Journal.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Layer_names_map_to_layers_and_masks()
    {
        LayerTable.Register(24, "test-floor");
        LayerTable.Register(25, "test-ceiling");
        // Repeating the same pair is accepted; only a second name for a layer or a second layer
        // for a name throws, as checked at the end.
        LayerTable.Register(24, "test-floor");

        Assert.Equal(24, LayerMask.NameToLayer("test-floor"));
        Assert.Equal("test-ceiling", LayerMask.LayerToName(25));
        Assert.Equal(0, LayerMask.NameToLayer(LayerTable.DefaultName));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        // An unknown name adds no bit and does not spoil the rest of the mask.
        Assert.Equal((1 << 24) | (1 << 25), LayerMask.GetMask("test-floor", "test-ceiling", "no such layer"));
        LayerMask mask = 1 << 24;
        Assert.True(mask.Contains(24));
        Assert.False(mask.Contains(25));
        // Layer 40 lies beyond the 32 bits of the mask and has to count as not contained.
        Assert.False(mask.Contains(40));
        Assert.Throws<InvalidOperationException>(() => LayerTable.Register(24, "test-other"));
        Assert.Throws<InvalidOperationException>(() => LayerTable.Register(26, "test-floor"));
    }

    [Fact]
    public void A_copied_collider_takes_part_on_its_own()
    {
        var template = SceneObject.CreateTemplate("gem");
        // The template's own collider must stay out of physics, so the final count of 2 covers
        // only the ship and the copy.
        template.AddComponent<BoxCollider>().isTrigger = true;
        template.AddComponent<ContactRecorder>();
        Box("ship", new Vector3(0f, 0f, 20f), Vector3.One, trigger: false);
        m_World.Step();

        var copy = SceneObject.Instantiate(template);
        // Placed before the first step that sees the copy, so the contact arises at this spot. The
        // copy keeps the template's name, which is why the journal says "gem".
        copy.transform.position = new Vector3(0f, 0f, 20f);
        m_World.Step();

        Assert.Equal(["ship.Enter(gem)", "gem.Enter(ship)"], ContactRecorder.Journal);
        Assert.Equal(2, m_World.World.Physics.ColliderCount);
    }
}
