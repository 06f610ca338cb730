/*
 * Checks that the static Haptics calls reach the test world's haptics state, which either records
 * a pulse or counts it as suppressed, and that the record is bounded.
 */
namespace Engine.Tests.Platform;

[Collection(EngineCollection.Name)]
public sealed class HapticsTests : WorldTest
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Pulses_play_only_while_enabled_on_a_device_that_has_them(bool enabled, bool supported, bool plays)
    {
        var haptics = m_World.World.Haptics;
        haptics.IsSupported = supported;
        // Three steps here and one between the plays give the expected pulses their 3 and 4.
        m_World.Step(3);
        Haptics.Enabled = enabled;

        Haptics.Play(HapticType.LightImpact);
        m_World.Step();
        Haptics.Play(HapticType.Failure);

        HapticPulse[] expected = plays ? [new(HapticType.LightImpact, 3), new(HapticType.Failure, 4)] : [];
        Assert.Equal(expected, haptics.Played);
        Assert.Equal(plays ? 0 : 2, haptics.SuppressedCount);
    }

    [Fact]
    public void The_history_keeps_the_latest_pulses()
    {
        var haptics = m_World.World.Haptics;
        // Ten plays too many push out indices 0 to 9, so the oldest kept is index 10, which is
        // even and therefore Success.
        for (int i = 0; i < HapticsState.HistoryLimit + 10; i++) haptics.Play(i % 2 == 0 ? HapticType.Success : HapticType.SelectionChange);

        Assert.Equal(HapticsState.HistoryLimit, haptics.Played.Count);
        Assert.Equal(HapticsState.HistoryLimit + 10, haptics.PlayedCount);
        Assert.Equal(HapticType.Success, haptics.Played[0].Type);
    }
}
