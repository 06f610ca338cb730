/*
 * Checks small helpers that work on values set up by a designer: a component that switches objects
 * when enabled, a weighted index picker, and ranges of ints and floats. The picker is called
 * through its type, so its weights are shared by whatever uses it, and the tests empty it when
 * they finish. Random results are checked statistically or as the set of values seen, since no
 * seed is fixed here.
 */
using Zorvane;

namespace Game.Tests.Core.Helpers;

[Collection(EngineCollection.Name)]
public sealed class DesignerAidTests : IDisposable
{
    private readonly TestWorld m_World = new();

    public void Dispose()
    {
        // The weights outlive this test object, so without the reset those left by a failed test
        // would shift the indices of the next one.
        cRandomWeightedValue.Reset();
        m_World.Dispose();
    }

    [Fact]
    public void OnEnable_switches_the_first_list_on_and_the_second_off_each_time()
    {
        var on = new SceneObject("on");
        var off = new SceneObject("off");
        on.SetActive(false);
        var holder = new SceneObject("holder");
        // Switched off before the component is added, so its OnEnable waits until both lists are
        // filled.
        holder.SetActive(false);
        var component = holder.AddComponent<cOnEnable>();
        component.m_EnableObjects.Add(on);
        component.m_DisableObjects.Add(off);

        holder.SetActive(true);
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);

        on.SetActive(false);
        off.SetActive(true);
        // The holder stays active here: toggling the component alone must apply both lists again.
        component.enabled = false;
        component.enabled = true;
        Assert.True(on.activeSelf);
        Assert.False(off.activeSelf);
    }

    [Fact]
    public void Weighted_choice_follows_the_weights()
    {
        Assert.Equal(-1, cRandomWeightedValue.GetRandomItem());

        cRandomWeightedValue.AddWeighting(0f);
        cRandomWeightedValue.AddWeighting(3f);
        cRandomWeightedValue.AddWeighting(1f);
        cRandomWeightedValue.AddWeighting(0f);
        // The weights 0, 3, 1, 0 add up to 4, so 4000 draws should give index 1 about 3000 times
        // and index 2 about 1000.
        var counts = new int[4];
        for (int i = 0; i < 4000; i++) counts[cRandomWeightedValue.GetRandomItem()]++;
        Assert.Equal(0, counts[0]);
        Assert.InRange(counts[1], 2800, 3200);
        Assert.InRange(counts[2] + counts[3], 800, 1200);

        cRandomWeightedValue.Reset();
        Assert.Equal(-1, cRandomWeightedValue.GetRandomItem());
    }

    [Theory]
    [InlineData(5, 3, false, 3, 4)]
    [InlineData(5, 3, true, 3, 5)]
    [InlineData(2, 2, false, 2, 2)]
    public void Ranged_int_orders_its_bounds_and_includes_the_maximum_only_when_asked(int a, int b, bool inclusive, int low, int high)
    {
        var range = new RangedInt(a, b);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(range.Random(inclusive));
        // The set must equal the whole range: bounds 5 and 3 without the maximum give 3 and 4.
        // With so few values, 300 draws are ample to meet them all.
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
    }

    [Fact]
    public void Ranged_float_interpolates_between_its_ordered_bounds()
    {
        var range = new RangedFloat(10f, 2f);
        Assert.Equal((2f, 10f), (range.minValue, range.maxValue));
        // Lerp clamps 1.5 to 1 and stops at 10; unclamped it gives 2 + 8 × 1.5 = 14.
        Assert.Equal(10f, range.Lerp(1.5f));
        Assert.Equal(14f, range.LerpUnclamped(1.5f));
        // Smoothing 0.25 gives 3 × 0.0625 − 2 × 0.015625 = 0.15625, so the result is 3.25.
        Assert.Equal(2f + 8f * 0.15625f, range.SmoothStep(0.25f), 5);
        for (int i = 0; i < 100; i++) Assert.InRange(range.Random(), 2f, 10f);

        var attribute = new MinMaxRangeAttribute(5, -5, 1);
        Assert.Equal((-5f, 5f, 1f), (attribute.Min, attribute.Max, attribute.Increment));
    }
}
