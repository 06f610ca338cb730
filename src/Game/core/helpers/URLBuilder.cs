namespace Zorvane;

/// <summary>The store links of this app and of other apps.</summary>
public static class URLBuilder
{
    /// <summary>The store page of an app in the device's store application.</summary>
    public const string app_format_android = "market://details?id={0}";

    /// <summary>The store's web page of an app.</summary>
    public const string app_format_web = "http://play.google.com/store/apps/details?id={0}";

    /// <summary>The store's search for the studio's publisher name.</summary>
    private const string MoreGamesURL = "market://search?q=pub:Zorvane";

    /// <summary>The store page of the app <paramref name="identifier"/>, with the identifier put in unescaped.</summary>
    public static string GetAppInStoreURL(string identifier) => app_format_android.Replace("{0}", identifier, StringComparison.Ordinal);

    /// <summary>The store page of this app.</summary>
    public static string GetAppInStoreURL(ZorApp zorApp) => GetAppInStoreURL(Application.identifier);

    /// <summary>The store's web page of this app.</summary>
    public static string GetShareAppURL(ZorApp zorApp) => app_format_web.Replace("{0}", Application.identifier, StringComparison.Ordinal);

    public static void ShowMoreGames() => Application.OpenURL(MoreGamesURL);
}
