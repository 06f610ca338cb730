/*
 * Plays scripted finger events into the simulated activity and checks what an AgentReader sees of
 * them once per frame. The events pass from Activity.Touch to the device's input agent, which
 * gathers them until the reader asks. Time comes from a clock moved by hand, so the intervals
 * between samples are exact.
 */
using System.Globalization;
using Device.Java;
using Zorvane.Platform;

namespace Device.Tests.Java;

public sealed class TouchAgentTests
{
    /// <summary>
    /// Frames of touches on a 1000 × 2000 window: each frame is the events posted before it ("{finger}{phase}{x},{y}"
    /// in window pixels from the top-left, "+{ms}" moves the clock), read at frame time as <see cref="AgentReader.Frame"/>.
    /// </summary>
    public static TheoryData<string, bool, string[], string[]> Scenarios => new()
    {
        { "samples gathered between frames come oldest first", false,
            ["0B100,1800 +5 0M100,1600 +7 0E100,1400"], ["0B0.1,0.1+0 0M0.1,0.2+5 0E0.1,0.3+7"] },
        { "a held finger reports one stationary sample a frame; a lifted one is gone the frame after", false,
            ["0B500,1000", "+16", "+16 0E500,1000", ""], ["0B0.5,0.5+0", "0S0.5,0.5+16", "0E0.5,0.5+16", "-"] },
        { "touches posted after a frame wait for the next", false,
            ["0B100,1800", "+4 0M200,1800 +4 0M300,1800"], ["0B0.1,0.1+0", "0M0.2,0.1+4 0M0.3,0.1+4"] },
        { "with multi-touch off a second finger is not tracked", false,
            ["0B100,1800 1B900,200 1M800,200 0M200,1800", "1E800,200"], ["0B0.1,0.1+0 0M0.2,0.1+0", "0S0.2,0.1+0"] },
        { "with multi-touch on fingers come in the order they went down", true,
            ["0B100,1800 1B900,200 1M800,200 0M200,1800"], ["0B0.1,0.1+0 0M0.2,0.1+0 ; 1B0.9,0.9+0 1M0.8,0.9+0"] },
        { "a press, a release and a new press in one frame stay in order", false,
            ["0B100,1800 +5 0E100,1800 +5 0B300,1000"], ["0B0.1,0.1+0 0E0.1,0.1+5 0B0.3,0.5+0"] },
        { "with multi-touch off another finger's press continues the tracked finger once it is up", false,
            ["0B100,1800 0E100,1800 1B500,1000", "1E500,1000"], ["0B0.1,0.1+0 0E0.1,0.1+0 1B0.5,0.5+0", "1E0.5,0.5+0"] },
        { "news of a finger that is not down is dropped", false,
            ["0M100,1800 0E100,1800", "0B100,1800"], ["-", "0B0.1,0.1+0"] },
    };

    /// <summary>
    /// Expected samples read "{finger}{phase}{x},{y}+{ms}", with " ; " between fingers and "-" for
    /// a frame without touches. Positions are fractions of the window with y counted from the
    /// bottom: 100,1800 becomes 100/1000 = 0.1 and 1 - 1800/2000 = 0.1. The milliseconds run from
    /// the finger's previous sample and start at 0 with a press.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Touches_reach_the_game_at_frame_time(string scenario, bool multiTouch, string[] frames, string[] expected)
    {
        // Stands still except for the "+{ms}" steps; only differences reach the expected texts, so
        // the starting moment is arbitrary.
        var clock = new ManualTimeProvider(new DateTimeOffset(2026, 1, 15, 12, 0, 0, TimeSpan.Zero));
        using var device = new AndroidDevice(null, new AndroidDeviceOptions { WindowWidth = 1000, WindowHeight = 2000, Clock = clock });
        var reader = new AgentReader(device.InputAgent!);

        var seen = new List<string>();
        foreach (var frame in frames)
        {
            // An empty frame yields no events but is still read below, which is how a lifted
            // finger is seen to be gone.
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (e[0] == '+')
                {
                    clock.Advance(TimeSpan.FromMilliseconds(int.Parse(e[1..], CultureInfo.InvariantCulture)));
                    continue;
                }
                var xy = e[2..].Split(',');
                // Any letter other than B, M, S or E means Canceled.
                var phase = e[1] switch { 'B' => TouchPhase.Began, 'M' => TouchPhase.Moved, 'S' => TouchPhase.Stationary, 'E' => TouchPhase.Ended, _ => TouchPhase.Canceled };
                // The finger is a single digit, since the phase is taken from the second
                // character.
                device.Activity.Touch(e[0] - '0', phase, float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            }
            // Has to be read once after each frame's events: reading later would merge frames, and
            // a held finger gains a stationary sample per read.
            seen.Add(reader.Frame(multiTouch));
        }

        Assert.True(expected.SequenceEqual(seen), $"{scenario}: {string.Join(" | ", seen)}");
    }

    [Fact]
    public void Reading_past_the_samples_of_a_frame_fails_with_the_java_exception()
    {
        using var device = new AndroidDevice(null, new AndroidDeviceOptions { WindowWidth = 1000, WindowHeight = 2000 });
        var reader = new AgentReader(device.InputAgent!);
        device.Activity.Touch(0, TouchPhase.Began, 10, 10);
        reader.Update(false);

        // One press gives one finger with one sample, so (0, 0) is the only valid pair. The three
        // calls step outside it by sample, by finger and by a negative finger.
        Assert.Equal(JavaException.IndexOutOfBounds, Assert.Throws<JavaException>(() => reader.Read(0, 1)).JavaClassName);
        Assert.Equal(JavaException.IndexOutOfBounds, Assert.Throws<JavaException>(() => reader.Read(1, 0)).JavaClassName);
        Assert.Equal(JavaException.IndexOutOfBounds, Assert.Throws<JavaException>(() => reader.BackCount(-1)).JavaClassName);
    }
}
