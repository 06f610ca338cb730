namespace Zorvane;

/// <summary>The store links of this app and of other apps, by application identifier (the Android package name).</summary>
public static class URLBuilder
{
    /// <summary>An app's page in the device's store application.</summary>
    public const string app_format_android = "market://details?id={0}";

    /// <summary>An app's page on the store's web site.</summary>
    public const string app_format_web = "http://play.google.com/store/apps/details?id={0}";

    /// <summary>The store's search for the studio's publisher name.</summary>
    public const string more_games_url = "market://search?q=pub:Zorvane";

    /// <summary>The store-application page of the app <paramref name="identifier"/>, which stands in the link as given.</summary>
    public static string GetAppInStoreURL(string identifier) => app_format_android.Replace("{0}", identifier, StringComparison.Ordinal);

    /// <summary>The store-application page of this app.</summary>
    public static string GetAppInStoreURL(ZorApp zorApp) => GetAppInStoreURL(Application.identifier);

    /// <summary>The web store page of this app, the link that shares point to.</summary>
    public static string GetShareAppURL(ZorApp zorApp) => app_format_web.Replace("{0}", Application.identifier, StringComparison.Ordinal);

    /// <summary>Opens the store's list of the studio's games.</summary>
    public static void ShowMoreGames() => Application.OpenURL(more_games_url);
}
