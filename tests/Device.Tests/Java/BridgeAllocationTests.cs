using Device.Java;

namespace Device.Tests.Java;

/// <summary>
/// Runs alone: the runtime counts a thread's unused allocation buffer as allocated when another thread's
/// collection retires it, so a measurement beside allocating tests can see bytes this thread never asked for.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class BridgeAllocationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reading_touches_every_frame_allocates_nothing_after_warm_up(bool hasInputAgent)
    {
        using var device = new AndroidDevice(null, new AndroidDeviceOptions { HasInputAgent = hasInputAgent, WindowWidth = 1000, WindowHeight = 2000 });
        var fixedTouch = new Touch(0, new(500, 500), default, TouchPhase.Moved);
        var mimic = new TouchMimic(() => 1, _ => fixedTouch, () => new(1000, 2000));
        var reader = AgentReader.ForCurrentActivity(device.Vm, mimic);
        device.Activity.Touch(0, TouchPhase.Began, 500, 500);

        float sum = 0;
        void Frame(int i)
        {
            device.Activity.Touch(0, TouchPhase.Moved, 500 + (i & 7), 500);
            reader.Update(false);
            for (int finger = 0; finger < reader.Count; finger++)
            {
                for (int back = reader.BackCount(finger); back >= 0; back--) sum += reader.Read(finger, back).x;
            }
        }

        for (int i = 0; i < 200; i++) Frame(i);
        long allocated = Engine.Testing.Allocations.Least(() => { for (int i = 0; i < 1000; i++) Frame(i); });

        Assert.Equal(0, allocated);
        Assert.InRange(sum / 1200f, 0.49f, 0.51f);
        Assert.True(device.Vm.Journal.Total > 1000 * 8);
    }
}
