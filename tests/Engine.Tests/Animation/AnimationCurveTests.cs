/*
 * Checks how an animation curve turns keys into values. One table of curves, times and expected
 * results drives the evaluation test; the others cover adding keys, reading a curve from JSON and
 * evaluating without allocating. The expected numbers follow cubic Hermite interpolation, in which
 * a key carries an arriving and a leaving slope.
 */
using System.Text.Json;

namespace Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    private static readonly float Infinity = float.PositiveInfinity;

    /// <summary>
    /// A row is a label, a curve, the time to evaluate and the expected value. For the quarter-way
    /// row, s = 0.25 gives 3·0.0625 − 2·0.015625 = 0.15625.
    /// </summary>
    public static TheoryData<string, AnimationCurve, float, float> Cases => new()
    {
        { "no keys", new AnimationCurve(), 3f, 0f },
        { "one key is flat", new AnimationCurve(new Keyframe(2f, 3f)), -50f, 3f },
        { "linear inside", AnimationCurve.Linear(0f, 0f, 2f, 10f), 0.5f, 2.5f },
        { "clamped before the first key", AnimationCurve.Linear(0f, 0f, 2f, 10f), -1f, 0f },
        { "clamped after the last key", AnimationCurve.Linear(0f, 0f, 2f, 10f), 3f, 10f },
        { "ease in and out, midpoint", AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.5f, 0.5f },
        { "ease in and out, a quarter in: 3s² − 2s³", AnimationCurve.EaseInOut(0f, 0f, 1f, 1f), 0.25f, 0.15625f },
        { "hermite with a steep start: 0.125·2 + 0.5", new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f)), 0.5f, 0.75f },
        { "slopes scale with the span: 0.125·2·1 + 0.125·2·1", new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f)), 1f, 0.5f },
        { "the right segment of three keys", new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f)), 1.5f, 5f },
        { "keys given out of order", new AnimationCurve(new Keyframe(2f, 0f), new Keyframe(0f, 0f), new Keyframe(1f, 10f)), 1.5f, 5f },
        { "an infinite slope holds the value", new AnimationCurve(new Keyframe(0f, 1f, 0f, Infinity), new Keyframe(1f, 5f)), 0.99f, 1f },
        { "a step arrives at its key", new AnimationCurve(new Keyframe(0f, 1f, 0f, Infinity), new Keyframe(1f, 5f)), 1f, 5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Evaluate_follows_the_keys(string description, AnimationCurve curve, float time, float expected) =>
        Assert.True(MathF.Abs(expected - curve.Evaluate(time)) < 1e-5f, description + ": " + curve.Evaluate(time));

    [Fact]
    public void Keys_are_added_in_time_order_and_handed_out_as_copies()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 2f));

        // AddKey returns the index where the key landed: time 1 goes between 0 and 2, a second key
        // at time 1 is refused with -1, and time 3 goes last.
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal(-1, curve.AddKey(1f, 7f));
        Assert.Equal(3, curve.AddKey(new Keyframe(3f, 1f)));
        var keys = curve.keys;
        keys[1].value = 100f;

        Assert.Equal(4, curve.length);
        Assert.Equal([0f, 1f, 2f, 3f], curve.keys.Select(k => k.time));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void A_curve_reads_from_data_by_field_names()
    {
        // The later key comes first, so the curve has to order them. Slopes of 1 from (0, 0) to
        // (1, 1) make a straight line, so 0.25 gives 0.25; with the slopes lost it would give
        // 0.15625.
        const string json = """{"keys":[{"time":1,"value":1,"inTangent":1,"outTangent":0},{"time":0,"value":0,"inTangent":0,"outTangent":1}]}""";

        var curve = JsonSerializer.Deserialize<AnimationCurve>(json)!;

        Assert.Equal(2, curve.length);
        Assert.Equal(0.25f, curve.Evaluate(0.25f), 5);
    }

    [Fact]
    public void Evaluate_allocates_nothing()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 0f), new Keyframe(3f, 4f));
        float sum = curve.Evaluate(0.5f);

        // The times run from 0 to 3.996, through all three segments and past the last key at 3.
        long allocated = Engine.Testing.Allocations.Least(() => { for (int i = 0; i < 1000; i++) sum += curve.Evaluate(i * 0.004f); });

        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }
}
