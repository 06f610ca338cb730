using Device.Ads;
using Device.Analytics;
using Device.Attribution;
using Device.CrashReports;
using Device.Facebook;
using Device.Inventory;
using Device.Java;
using Device.Localisation;
using Device.Rating;
using Device.SocialProfile;
using Engine;
using Zorvane.Platform;

namespace Device;

/// <summary>
/// The phone around the program: every outside service of this machine's stand-ins, installed into the game's
/// platform slots for one engine world. The host and end-to-end tests call it before the first scene loads.
/// </summary>
public sealed class DeviceSetup : IDisposable
{
    private DeviceSetup(World world, AndroidDeviceOptions? android, DeviceRatingOptions? rating)
    {
        Android = AndroidDevice.Install(world, android);
        AdLibrary = SimulatedAdLibrary.Install();
        // The library's adverts are drawn over the app's activity and see the back key first.
        Android.Activity.Overlay = AdLibrary;
        Analytics = new JournalAnalyticsClient(world.Application.persistentDataPath);
        Attribution = new JournalAttributionClient(world.Application.persistentDataPath);
        Inventory = new InventoryPackage();
        Localisation = new LocalisationPackage(world.Resources, world.Prefs);
        CrashReports = new JournalCrashReportClient(world.Application.persistentDataPath);
        // Signed out: nobody is signed in to Facebook on this device unless a test or the host sets an account.
        Facebook = new FacebookClient(new FacebookClientOptions { SessionFolder = world.Application.persistentDataPath, Clock = world.Clock });
        DeviceRating = new DeviceRatingPackage(world.Application.persistentDataPath, rating);
        SocialProfile = new SocialProfilePackage();
        Platform.Analytics = Analytics;
        Platform.CrashReports = CrashReports;
        Platform.Facebook = Facebook;
        Platform.Attribution = Attribution;
        Platform.Inventory = Inventory;
        Platform.Localisation = Localisation;
        Platform.DeviceRating = DeviceRating;
        Platform.SocialProfile = SocialProfile;
    }

    public AndroidDevice Android { get; }
    public SimulatedAdLibrary AdLibrary { get; }
    public JournalAnalyticsClient Analytics { get; }
    public JournalAttributionClient Attribution { get; }
    public InventoryPackage Inventory { get; }
    public LocalisationPackage Localisation { get; }
    public JournalCrashReportClient CrashReports { get; }
    public FacebookClient Facebook { get; }
    public DeviceRatingPackage DeviceRating { get; }
    public SocialProfilePackage SocialProfile { get; }

    /// <summary>Installs every stand-in for <paramref name="world"/>.</summary>
    public static DeviceSetup Install(World world, AndroidDeviceOptions? android = null, DeviceRatingOptions? rating = null) => new(world, android, rating);

    public void Dispose()
    {
        Android.Dispose();
        Facebook.Dispose();
        Platform.Reset();
    }
}
