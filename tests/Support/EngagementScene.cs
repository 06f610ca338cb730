using Device.Java;
using Zorvane;
using Zorvane.Platform;

namespace Game.Tests.Support;

/// <summary>Builds the scene objects these tests need, with designer values set before the components are created.</summary>
internal static class EngagementScene
{
    /// <summary>Adds a component to a new object and sets its designer values before its creation callback runs.</summary>
    public static T Designed<T>(string name, Action<T>? design = null) where T : Component, new() => SceneObject.Create(name, design);

    /// <summary>
    /// The platform-services component, on a phone: when no Java bridge is installed, an Android device of the
    /// current world is (the device's time zone is the world clock's), ended with the world.
    /// </summary>
    public static ZorApp App(int build = 0, ZorApp.eOnlineStatus status = ZorApp.eOnlineStatus.ONLINE_STATUS_NONE)
    {
        if (Platform.Java is null) InstallPhone();
        return Designed<ZorApp>("ZorApp", z =>
        {
            z.m_P4Version = build;
            z.m_OnlineStatus = status;
        });
    }

    private static void InstallPhone()
    {
        var device = AndroidDevice.Install(World.Current);
        void End()
        {
            TestWorld.Resetting -= End;
            device.Dispose();
        }
        TestWorld.Resetting += End;
    }

    /// <summary>The privacy helper; with no zone strings consent is bypassed, with "" it is always asked.</summary>
    public static cPrivacyHelper Privacy(params string[] zones) => Designed<cPrivacyHelper>("PrivacyHelper", p => p.m_EUZoneStrings = [.. zones]);

    /// <summary>A time zone with the given id, whatever the machine's zone database holds.</summary>
    public static TimeZoneInfo Zone(string id) => TimeZoneInfo.CreateCustomTimeZone(id, TimeSpan.Zero, id, id);
}

/// <summary>Writes down what a consent listener is told, in order.</summary>
internal sealed class RecordingListener : IPrivacyListener
{
    public List<string> Heard { get; } = new();
    public void OnConsentGiven(bool bConsented) => Heard.Add(bConsented ? "given" : "refused");
    public void OnConsentBypassed() => Heard.Add("bypassed");
}
