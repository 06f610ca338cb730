/*
 * Checks how cSmoothValue moves a shown number to a new target: the delay runs out first, then the
 * value follows an ease over the smooth time. The first two tests pass frame times to Tick by
 * hand, so they need no running world; the pause test calls Tick without one and steps a TestWorld
 * to move the clock.
 */
using Zorvane.UI;

namespace Game.Tests.Pages.Values;

[Collection(EngineCollection.Name)]
public sealed class SmoothValueTests
{
    /// <summary>Shown values after each tick of a value made at 0 and set to 10.</summary>
    public static TheoryData<string, float, float, float, float[]> Transitions() => new()
    {
        // row, smooth time, delay, frame time, shown value after each frame (the last one ends the transition)
        { "two half-second frames", 1f, 0f, 0.5f, [5f, 10f] },
        { "eased: slow start, fast middle", 1f, 0f, 0.25f, [1.5625f, 5f, 8.4375f, 10f] },
        { "delay overshot into the first frame", 1f, 0.3f, 0.5f, [1.04f, 7.84f, 10f] },
        { "delay longer than a frame", 1f, 0.75f, 0.5f, [0f, 1.5625f, 8.4375f, 10f] },
        { "zero smooth time", 0f, 0f, 0.1f, [10f] },
        { "zero smooth time after a delay", 0f, 0.15f, 0.1f, [0f, 10f] },
        { "negative smooth time", -1f, 0f, 0.1f, [10f] },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void A_new_target_is_reached_along_the_ease_after_the_delay(string row, float smoothTime, float delay, float dt, float[] shown)
    {
        var value = new cSmoothValue(0f, smoothTime) { m_fSetDelay = delay };
        value.SetValue(10f);
        Assert.True(value.IsBusy(), row);

        for (int frame = 0; frame < shown.Length; frame++)
        {
            // The expected values fit 3t² - 2t³: with a 0.3 delay, a first 0.5 frame leaves t =
            // 0.2, so 0.104 of the way to 10 is 1.04.
            value.Tick(dt);
            Assert.Equal(shown[frame], value.GetValue(), 3);
            float progress = value.GetProgress();
            Assert.False(float.IsNaN(progress), row);
            Assert.InRange(progress, 0f, 1f);
            // Each row must end on its finishing frame, since done is expected there and on no
            // earlier one.
            Assert.Equal(frame == shown.Length - 1, value.IsDone());
        }
        Assert.Equal(1f, value.GetProgress());
    }

    [Fact]
    public void The_current_target_changes_nothing_and_a_new_one_starts_from_where_the_value_stands()
    {
        var value = new cSmoothValue(0f, 1f);
        value.SetValue(10f);
        value.Tick(0.5f);
        // Setting the same target midway must not restart the ease, which would put progress back
        // to 0.
        value.SetValue(10f);
        Assert.Equal((5f, 0.5f), (value.GetValue(), value.GetProgress()));

        value.SetValue(0f);
        Assert.Equal(0f, value.GetProgress());
        // Half the ease from 5 down to 0 gives 2.5; starting from the old target 10 would give 5.
        value.Tick(0.5f);
        Assert.Equal(2.5f, value.GetValue(), 3);

        value.Skip();
        Assert.Equal((0f, true, 1f), (value.GetValue(), value.IsDone(), value.GetProgress()));
    }

    [Fact]
    public void The_value_stands_still_while_the_game_is_paused()
    {
        using var world = new Engine.Testing.TestWorld();
        var value = new cSmoothValue(0f, 1f);
        value.SetValue(10f);
        Time.timeScale = 0f;
        world.Step(30);
        value.Tick();
        Assert.Equal((0f, true), (value.GetValue(), value.IsBusy()));

        Time.timeScale = 1f;
        // One half-second frame reaches the midpoint, 5, only if the 30 paused frames added no
        // time.
        world.Step(1, 0.5f);
        value.Tick();
        Assert.Equal(5f, value.GetValue(), 3);
    }
}
