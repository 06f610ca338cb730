using Device.Java;
using Zorvane;
using Zorvane.RemoteData;

namespace Game.Tests.RemoteAds.Remote;

/// <summary>The remote build gate against the app's build number 5, checked at an offline start and again on resume.</summary>
[Collection(EngineCollection.Name)]
public sealed class BuildGateTests
{
    private const string Build = "<Version><P4>5</P4></Version>";

    /// <summary>Stored "v" and "kmin"; the dialogs (buttons) seen after the start's check and after the resume's.</summary>
    public static TheoryData<int, int, string[], string[]> Gates => new()
    {
        // kmin above the build: the one-button force-update alert (checked again on resume, never stacked on itself).
        { 0, 6, ["OK"], ["OK"] },
        { 9, 6, ["OK"], ["OK"] },
        // v above the build: the two-button prompt, at the first check only.
        { 6, 0, ["Not Now,OK"], ["Not Now,OK"] },
        // At or below the build, or off.
        { 5, 5, [], [] },
        { 0, 0, [], [] },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_build_gate_alerts_as_the_stored_gates_say(int v, int kmin, string[] afterStart, string[] afterResume)
    {
        using var h = new RemoteHarness();
        using var device = AndroidDevice.Install(h.World.World);
        Prefs.SetInt(cRemoteDataManager.m_config_v_key, v);
        Prefs.SetInt(cRemoteDataManager.m_config_kmin_key, kmin);
        h.Add(root => root.AddComponent<ZorApp>().m_VersionXML = Build);
        h.Build(["cdn.example/QD", "www.example/QD"]);

        // Offline: the cycle gives up after the roots wrap, and the gate runs then.
        h.StepUntilIdle();
        Assert.Equal(afterStart, Dialogs(device));

        h.World.World.SetApplicationPaused(true);
        h.World.World.SetApplicationPaused(false);
        h.World.Step();
        Assert.Equal(afterResume, Dialogs(device));
    }

    private static string[] Dialogs(AndroidDevice device)
    {
        device.WaitForUiThread();
        return device.Dialogs.Select(static d => string.Join(",", d.Buttons)).ToArray();
    }
}
