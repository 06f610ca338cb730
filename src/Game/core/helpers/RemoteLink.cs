namespace Zorvane;

/// <summary>
/// Opens links that arrive with downloaded content (the studio's message, cross-promotion entries). Only secure web
/// addresses and the store application's own links may be opened; anything else is logged and refused, so remote
/// data cannot make the device open arbitrary schemes or local files.
/// </summary>
public static class RemoteLink
{
    private static readonly string[] s_AllowedSchemes = ["https:", "market:"];

    /// <summary>Whether <paramref name="url"/> uses a scheme that may be opened.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        var schemes = s_AllowedSchemes;
        for (int i = 0; i < schemes.Length; i++)
        {
            if (url.StartsWith(schemes[i], StringComparison.OrdinalIgnoreCase) && url.Length > schemes[i].Length) return true;
        }
        return false;
    }

    /// <summary>Opens the link through the operating system when its scheme is allowed; true when it was opened.</summary>
    public static bool TryOpen(string? url)
    {
        if (!IsAllowed(url))
        {
            Log.Error("Refused to open the remote link \"" + url + "\": only https: and market: links are opened");
            return false;
        }
        Application.OpenURL(url!);
        return true;
    }
}
