/*
 * Checks how several clients share one Java trunk module through the static ZorAppTrunkInterface.
 * The first test goes through the ad framework component and the app's lifecycle, the others call
 * the client methods directly. Results are read from the simulated module's state and from the
 * Java call journal, where p starts, q pauses or resumes, and r releases. The client count is
 * static, so a test must balance its awakes with destroys or the next one starts with clients left
 * over.
 */
using Device.Ads;
using Device.Java;
using Zorvane;

namespace Game.Tests.Core.Android;

[Collection(EngineCollection.Name)]
public sealed class TrunkModuleClientTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly AndroidDevice m_Device;

    public TrunkModuleClientTests() => m_Device = AndroidDevice.Install(m_World.World);

    public void Dispose()
    {
        m_Device.Dispose();
        m_World.Dispose();
    }

    /// <summary>
    /// Lists the module's static calls in order; a call with one argument shows it, as in q(true),
    /// and others show the name alone.
    /// </summary>
    private string[] TrunkCalls() => m_Device.Vm.Journal.Snapshot()
        .Where(c => c.ClassName == TrunkModule.ClassName && c.Kind == JavaCallKind.StaticCall)
        .Select(c => c.Member + (c.Args.Length == 1 ? "(" + c.Args[0] + ")" : "")).ToArray();

    [Fact]
    public void The_trunk_module_goes_running_paused_and_released_with_the_apps_lifecycle()
    {
        SimulatedAdLibrary.Install();
        new SceneObject("AdFramework").AddComponent<AdFrameworkInterface>();
        Assert.Equal(TrunkState.Running, m_Device.Trunk.State);
        Assert.Same(m_Device.Activity, m_Device.Trunk.Activity);

        m_World.World.SetApplicationPaused(true);
        // The repeated pause must leave no second Paused entry in the history.
        m_World.World.SetApplicationPaused(true);
        m_World.World.SetApplicationPaused(false);
        m_World.World.SetApplicationPaused(true);
        m_World.World.Quit();

        Assert.Equal([TrunkState.Running, TrunkState.Paused, TrunkState.Running, TrunkState.Paused, TrunkState.Released], m_Device.Trunk.History);
        Assert.Equal(0, ZorAppTrunkInterface.gNumClients);
    }

    /// <summary>
    /// Only changes reach Java: resuming while running and pausing twice are dropped. The last
    /// client to leave pauses the running module before releasing it, and calls after that do
    /// nothing.
    /// </summary>
    [Fact]
    public void Two_clients_start_forward_one_pause_and_release_only_when_both_leave()
    {
        ZorAppTrunkInterface.clientAwake();
        ZorAppTrunkInterface.clientAwake();
        ZorAppTrunkInterface.clientPause(false);
        ZorAppTrunkInterface.clientPause(true);
        ZorAppTrunkInterface.clientPause(true);
        ZorAppTrunkInterface.clientPause(false);
        ZorAppTrunkInterface.clientDestroy();
        Assert.Equal(["p", "q(true)", "q(false)"], TrunkCalls());

        ZorAppTrunkInterface.clientDestroy();
        ZorAppTrunkInterface.clientDestroy();
        ZorAppTrunkInterface.clientPause(true);

        Assert.Equal(["p", "q(true)", "q(false)", "q(true)", "r"], TrunkCalls());
        Assert.Equal(TrunkState.Released, m_Device.Trunk.State);
    }

    /// <summary>
    /// The failed start still appears in the journal. No pause is forwarded to a module that did
    /// not start, yet the release is still sent.
    /// </summary>
    [Fact]
    public void A_failing_trunk_module_is_logged_and_the_app_goes_on()
    {
        m_Device.Vm.FailOn(TrunkModule.ClassName, "p", "java.lang.UnsatisfiedLinkError");
        ZorAppTrunkInterface.clientAwake();
        ZorAppTrunkInterface.clientPause(true);
        ZorAppTrunkInterface.clientDestroy();

        Assert.Equal(["p", "r"], TrunkCalls());
        Assert.True(m_World.Log.Contains(LogType.Warning, "UnsatisfiedLinkError"));
        Assert.Equal(TrunkState.NotStarted, m_Device.Trunk.State);
    }
}
