using System.Globalization;

namespace Zorvane;

/// <summary>
/// The local date-and-time texts of the player record's session stamps and of the first-boot preference, in one
/// unambiguous form that does not depend on the device's culture, so a stamp written under one language reads back
/// under another.
/// </summary>
public static class TimeStamps
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    /// <summary>The device's local date and time now, as a stamp.</summary>
    public static string LocalNow() => WallClock.LocalNow.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Reads a stamp back into a local date and time; false for a text of another form.</summary>
    public static bool TryParse(string? stamp, out DateTime local) =>
        DateTime.TryParseExact(stamp, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out local);

    /// <summary>Now in whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static int UnixNow() => (int)WallClock.UnixSeconds;
}
