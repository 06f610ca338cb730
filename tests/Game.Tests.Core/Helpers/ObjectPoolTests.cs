/*
 * Exercises the fixed-size object pool and its static helpers for searching a tree, setting layers
 * and turning objects at random. MakePool builds a template, a parent and a pool whose copies
 * become the parent's children, so the tests can reach a copy either through the pool or by child
 * index. Whether a copy is in use follows from its active state: tests take one by switching it on
 * and give it back by switching it off. The base class supplies the world they run in.
 */
using System.Numerics;
using Zorvane;

namespace Game.Tests.Core.Helpers;

[Collection(EngineCollection.Name)]
public sealed class ObjectPoolTests : WorldTest
{
    /// <summary>
    /// Counts its own life-cycle calls, so a test can tell how often a copy was woken, switched on
    /// and switched off.
    /// </summary>
    public sealed class Effect : Behaviour
    {
        public int Awakes, Enables, Disables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    private static (cObjectPool pool, SceneObject parent, SceneObject template) MakePool(int copies)
    {
        var template = SceneObject.CreateTemplate("spark");
        template.AddComponent<Effect>();
        _ = new SceneObject("glow", template);
        template.transform.localPosition = new Vector3(1f, 2f, 3f);
        var parent = new SceneObject("effects");
        // The parent stands away from the origin so that the two ways of parenting differ: a copy
        // that kept its world position would have local x = -99 instead of 1.
        parent.transform.localPosition = new Vector3(100f, 0f, 0f);
        return (new cObjectPool(parent.transform, template, copies), parent, template);
    }

    [Fact]
    public void Copies_are_made_once_created_and_switched_off_under_the_parent()
    {
        var (pool, parent, _) = MakePool(3);

        Assert.Equal(3, parent.childCount);
        var effects = pool.GetComponents<Effect>()!;
        Assert.Equal(3, effects.Length);
        for (int i = 0; i < 3; i++)
        {
            var copy = parent.GetChild(i);
            Assert.False(copy.activeSelf);
            Assert.Same(copy.GetComponent<Effect>(), effects[i]);
            // One call of each kind: the copy was active when created, so Awake has already run,
            // and it was then switched off. Taking it later does not wake it for the first time.
            Assert.Equal((1, 1, 1), (effects[i]!.Awakes, effects[i]!.Enables, effects[i]!.Disables));
            Assert.Equal(new Vector3(1f, 2f, 3f), copy.transform.localPosition);
        }
    }

    [Fact]
    public void An_exhausted_pool_hands_out_nothing_and_never_grows()
    {
        var (pool, parent, _) = MakePool(3);
        var handedOut = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var free = pool.GetFree()!;
            // The copy has to be switched on before the next request. The end of this test shows
            // the reverse: switching one off makes it free again without telling the pool.
            free.SetActive(true);
            handedOut.Add(free);
        }
        Assert.Equal([parent.GetChild(0), parent.GetChild(1), parent.GetChild(2)], handedOut);

        Assert.Null(pool.GetFree());
        // Frames passing do not free a copy that is still active.
        m_World.Step(5);
        Assert.Null(pool.GetFree());
        Assert.Equal(3, parent.childCount);

        handedOut[1].SetActive(false);
        Assert.Same(handedOut[1], pool.GetFree());
    }

    [Fact]
    public void Used_copies_are_walked_in_order_and_restart_frees_them_all()
    {
        var (pool, parent, _) = MakePool(4);
        Assert.False(pool.AreAnyActive());
        parent.GetChild(1).SetActive(true);
        parent.GetChild(3).SetActive(true);

        var found = new List<int>();
        // The index is left on the copy found, so the caller must step past it or it would find
        // the same one again. Starting at 0 the walk stops at 1, resumes at 2, stops at 3, resumes
        // at 4 and ends there, at the pool's size.
        int index = 0;
        while (pool.GetNextUsed(ref index) is not null) found.Add(index++);
        Assert.Equal([1, 3], found);
        Assert.Equal(4, index);

        Assert.True(pool.AreAnyActive());
        pool.Restart();
        Assert.False(pool.AreAnyActive());
    }

    [Fact]
    public void Contains_knows_its_template_and_copies_only()
    {
        var (pool, parent, template) = MakePool(2);
        // The second pool is built from an identical template with the same names, so Contains has
        // to compare the objects themselves.
        var (other, otherParent, _) = MakePool(2);

        Assert.True(pool.Contains(template));
        Assert.True(pool.Contains(parent.GetChild(1)));
        Assert.False(pool.Contains(otherParent.GetChild(0)));
        // A component that the copies lack gives null, not an array of nulls.
        Assert.Null(pool.GetComponents<cOnEnable>());

        pool.Remove(parent.GetChild(1));
        Assert.False(pool.Contains(parent.GetChild(1)));
        Assert.Same(template, pool.GetTemplate());
        Assert.Null(new cObjectPool().GetFree());
        Assert.NotNull(other.GetFree());
    }

    [Theory]
    [InlineData("b/target", "/root/b/target")]
    [InlineData("target", "/root/a/deep/target")]
    [InlineData("deep", "/root/a/deep")]
    [InlineData("missing", null)]
    public void Child_search_tries_the_path_then_depth_first(string name, string? expectedPath)
    {
        // "target" exists under both a/deep and b. The bare name is no direct child of the root,
        // so the search goes down into a before b; the path "b/target" reaches the other one.
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        _ = new SceneObject("target", new SceneObject("deep", a));
        _ = new SceneObject("target", new SceneObject("b", root));

        Assert.Equal(expectedPath, cObjectPool.FindTransformChild(root.transform, name)?.sceneObject.Path);
    }

    [Fact]
    public void Layers_are_set_on_the_whole_tree_by_name()
    {
        var root = new SceneObject("root");
        var leaf = new SceneObject("leaf", new SceneObject("mid", root));

        cObjectPool.SetObjectsLayer(root, "Player");
        Assert.Equal(LayerMask.NameToLayer("Player"), leaf.layer);
        Assert.Equal(8, root.layer);

        // An unknown name logs an error and leaves the layers as they were.
        cObjectPool.SetObjectsLayer(root, "NoSuchLayer");
        Assert.Equal(8, leaf.layer);
        Assert.True(m_World.Log.Contains(LogType.Error, "NoSuchLayer"));
    }

    [Theory]
    [InlineData(cObjectPool.eAxis.X)]
    [InlineData(cObjectPool.eAxis.Y)]
    [InlineData(cObjectPool.eAxis.Z)]
    public void Random_rotation_snaps_to_whole_increments_about_one_axis(cObjectPool.eAxis axis)
    {
        var unit = axis switch { cObjectPool.eAxis.X => Vector3.UnitX, cObjectPool.eAxis.Y => Vector3.UnitY, _ => Vector3.UnitZ };
        var obj = new SceneObject("spinner");
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            // Put back to no rotation, so that the result is this one turn and not a sum of turns.
            obj.transform.localRotation = Quaternion.Identity;
            cObjectPool.RandomiseRotation([obj], axis, 90f);
            var rotation = obj.transform.localRotation;
            // A quaternion and its negative are the same rotation, hence the absolute value.
            // Neighbouring quarter turns have a dot product of about 0.71, so at most one k
            // matches, and Single throws if the angle is no multiple of 90.
            int quarter = Enumerable.Range(0, 4).Single(k => MathF.Abs(Quaternion.Dot(rotation, MathEx.FromEulerDegrees(unit * (90f * k)))) > 0.9999f);
            seen.Add(quarter);
        }
        Assert.Equal(4, seen.Count);
    }
}
