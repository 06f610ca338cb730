/*
 * Checks the scrolling level map: how holders are numbered, how nodes move between the pools and
 * the holders near the view, how a node changes state, and how the line between two points is
 * drawn. Map assembles a complete map on an inactive root and activates it last; the tests then
 * step the world so that the pooler can number the holders and place nodes. Shown reads a level's
 * number back through its holder, which ties the numbering to what the player sees. The node and
 * path tests need no map.
 */
using System.Numerics;
using Engine.UI;
using Zorvane.UI;
using Kind = Zorvane.UI.cScrollNodeBase.eType;

namespace Game.Tests.Ui.Lists;

[Collection(EngineCollection.Name)]
public sealed class LevelMapTests : WorldTest
{
    /// <summary>
    /// A vertical map: a 1000-high view over content 3000 high whose pivot is its bottom edge, with holders of the given
    /// kinds at the given heights, and one node template per kind (a level's shows its number).
    /// </summary>
    private static (cScrollNodePooler map, cScrollNodeHolder[] holders) Map(string name, params (Kind kind, float y)[] layout)
    {
        var root = new SceneObject(name);
        // The root stays inactive until the scroller, templates and holders are connected, so the
        // pooler does not start on a half-built map.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        var templates = new SceneObject("Templates", root);
        // The templates' parent stays inactive after the root is activated, so the templates
        // themselves are never active in the scene.
        templates.SetActive(false);
        var level = new SceneObject("Level", templates).AddComponent<cScrollLevelNode>();
        level.m_LevelNumberText = new SceneObject("Number", level.sceneObject).AddComponent<Text>();
        var gate = new SceneObject("Gate", templates).AddComponent<cScrollNodeBase>();
        var unlockable = new SceneObject("Unlockable", templates).AddComponent<cScrollNodeBase>();

        var (view, scrollRect, content) = ScrollListRig.BottomAnchored(root);
        var holders = new cScrollNodeHolder[layout.Length];
        for (int i = 0; i < layout.Length; i++)
        {
            // Holders are created in layout order, which makes the hierarchy order equal to the
            // array order that the numbering asserts rely on.
            var rect = new SceneObject("Holder" + i, content.sceneObject).AddComponent<RectTransform>();
            PageTemplate.Place(rect, new Vector2(0.5f, 0f), new Vector2(0f, layout[i].y), new Vector2(80f, 80f));
            holders[i] = rect.sceneObject.AddComponent<cScrollNodeHolder>();
            holders[i].m_Type = layout[i].kind;
        }

        var scroller = view.sceneObject.AddComponent<cScrollViewScroller>();
        scroller.m_ScrollRect = scrollRect;
        var map = view.sceneObject.AddComponent<cScrollNodePooler>();
        map.m_ScrollView = scroller;
        map.m_NodeTemplates = [level, gate, unlockable];
        map.m_HolderList = [.. holders];
        root.SetActive(true);
        return (map, holders);
    }

    /// <summary>
    /// The first four heights lie within the opening view of 0 to 1000 and the last far above it,
    /// so scrolling from end to end swaps the whole set.
    /// </summary>
    private static readonly (Kind, float)[] s_Example =
        [(Kind.LEVEL, 100f), (Kind.GATE, 300f), (Kind.LEVEL, 500f), (Kind.UNLOCKABLE, 700f), (Kind.LEVEL, 2500f)];

    /// <summary>
    /// Null when the holder carries no node, and also when it carries a gate or an unlockable,
    /// since those have no level component.
    /// </summary>
    private static string? Shown(cScrollNodeHolder holder) => holder.GetComponentInChildren<cScrollLevelNode>()?.m_LevelNumberText!.text;

    [Fact]
    public void Holders_are_numbered_in_hierarchy_order_and_carry_nodes_only_near_the_viewport_in_every_map()
    {
        var (map, holders) = Map("Map", s_Example);
        m_World.StepSeconds(0.2f);

        Assert.Equal([0, 1, 2, 3, 4], holders.Select(h => h.m_nGeneralIndex));
        // Each kind counts for itself: the levels at places 0, 2 and 4 get 0, 1 and 2, while the
        // gate and the unlockable each get 0. A level shows this index plus one.
        Assert.Equal([0, 0, 1, 0, 2], holders.Select(h => h.m_nTypeIndex));
        // At the bottom the view spans 0…1000 of the content: the first four holders carry nodes.
        Assert.Equal([0, 1, 2, 3], map.m_PlacedNodesLookup.Keys.Order());
        Assert.Equal(["1", null, "2", null, null], holders.Select(Shown));
        Assert.IsType<cScrollNodeBase>(map.m_PlacedNodesLookup[1]);
        Assert.Same(holders[1].sceneObject, map.m_PlacedNodesLookup[1].sceneObject.parent);

        // A value of 1 is the top: the view then spans 2000 to 3000 of the content, and only the
        // holder at 2500 lies in it.
        map.m_ScrollView!.SetNormalizedScrollValue(1f);
        m_World.Step();
        Assert.Equal([4], map.m_PlacedNodesLookup.Keys);
        Assert.Equal("3", Shown(holders[4]));
        // Each pool holds ten nodes. One level is placed, which leaves nine, and the gate's node
        // has come back, which makes ten again.
        Assert.Equal(9, map.m_PooledNodesQueue[Kind.LEVEL].Count);
        Assert.Equal(10, map.m_PooledNodesQueue[Kind.GATE].Count);

        // A map made later numbers its own holders.
        var (_, second) = Map("Second map", s_Example);
        // Brings the last level from 2500 into the opening view before the first step, so its
        // number can be read without scrolling.
        second[4].transform.localPosition = new Vector3(0f, 900f, 0f);
        m_World.StepSeconds(0.2f);
        Assert.Equal([0, 0, 1, 0, 2], second.Select(h => h.m_nTypeIndex));
        Assert.Equal("3", Shown(second[4]));
    }

    [Fact]
    public void An_eleventh_level_in_view_grows_its_pool_by_one_with_one_warning()
    {
        // The heights run from 50 to 850 in steps of 80, so all eleven levels are in view at once,
        // one more than the pool of ten.
        var layout = Enumerable.Range(0, 11).Select(i => (Kind.LEVEL, 50f + 80f * i)).ToArray();
        var (map, holders) = Map("Map", layout);
        m_World.StepSeconds(0.2f);

        Assert.Equal(11, map.m_PlacedNodesLookup.Count);
        Assert.Equal("11", Shown(holders[10]));
        // The extra node goes straight to its holder, so the pool ends empty and not with a spare.
        Assert.Empty(map.m_PooledNodesQueue[Kind.LEVEL]);
        Assert.Single(m_World.Log.Entries, e => e.Type == LogType.Warning && e.Message == "[cScrollNodePooler] Needed to create a new instance of type 'LEVEL', pool size was too small!");
    }

    [Fact]
    public void A_node_refuses_its_current_state_and_takes_a_new_one()
    {
        var node = new SceneObject("Node").AddComponent<cScrollNodeBase>();

        // A new node already stands at LOCKED, so this call is the refused one.
        node.SetState(cScrollNodeBase.eState.LOCKED);
        Assert.True(m_World.Log.Contains(LogType.Warning, "[cScrollNodeBase] SetState: Trying to set a state which is already active. ()"));
        node.SetState(cScrollNodeBase.eState.UNLOCKING);
        // A value outside the named states is still stored; the error is logged in addition and
        // does not block the change.
        node.SetState((cScrollNodeBase.eState)7);

        Assert.Equal((cScrollNodeBase.eState)7, node.m_State);
        Assert.True(m_World.Log.Contains(LogType.Error, "[cScrollNodeBase] SetState: Unhandled new state: 7!"));
    }

    /// <summary>
    /// Points are relative to the path's start, so the first is zero even where the start is (10,
    /// 20). With 3 steps the middle one is at t = 0.5: -0.125 + 0.75 - 0.5 = 0.125, and 0.125 of 40
    /// is 5. The curve first runs backwards: at t = 1/9 it gives about -0.075, or -7.5 of 100. One
    /// step yields just the end point, and none yields an empty line.
    /// </summary>
    public static TheoryData<int, Vector2, Vector2, Vector3[]> Paths() => new()
    {
        // steps, from, to, the points in the path's space
        { 10, Vector2.Zero, new(100f, 0f), [.. Enumerable.Range(0, 10).Select(i => Dip(i / 9f, new Vector2(100f, 0f)))] },
        { 3, new(10f, 20f), new(10f, 60f), [Vector3.Zero, new(0f, 5f, 0f), new(0f, 40f, 0f)] },
        { 1, new(10f, 20f), new(40f, 60f), [Vector3.Zero, new(30f, 40f, 0f)] },
        { 0, new(10f, 20f), new(40f, 60f), [] },
    };

    /// <summary>The path's curve, worked out by hand: (−t³ + 3t² − t) of the way from the start to the end.</summary>
    private static Vector3 Dip(float t, Vector2 delta) => new Vector3(delta, 0f) * (-t * t * t + 3f * t * t - t);

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_line_path_stands_at_its_start_in_front_of_the_map_and_runs_to_its_end(int steps, Vector2 from, Vector2 to, Vector3[] points)
    {
        var obj = new SceneObject("Path");
        // Both ends, the renderer and the step count must be set before activation, because the
        // line is read right after it without a step.
        obj.SetActive(false);
        var path = obj.AddComponent<cScrollLinePath>();
        path.m_LineRenderer = obj.AddComponent<LineRenderer>();
        path.m_nLineSteps = steps;
        path.a = new SceneObject("A").transform;
        path.a.localPosition = new Vector3(from, 0f);
        path.b = new SceneObject("B").transform;
        path.b.localPosition = new Vector3(to, 0f);
        obj.SetActive(true);

        // The path's own object moves to the start, with z at -5 to stand in front of the map; the
        // points themselves keep z at 0.
        Assert.Equal(new Vector3(from, -5f), obj.transform.localPosition);
        var line = path.m_LineRenderer;
        Assert.Equal(points.Length, line.positionCount);
        for (int i = 0; i < points.Length; i++)
        {
            var point = line.GetPosition(i);
            Assert.Equal(points[i].X, point.X, 3);
            Assert.Equal(points[i].Y, point.Y, 3);
            Assert.Equal(0f, point.Z);
        }
    }
}
