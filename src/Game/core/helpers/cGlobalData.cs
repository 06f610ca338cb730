namespace Zorvane;

/// <summary>
/// Shared constants and the framework's display formatting of numbers and durations. Every formatting call without a
/// builder of its own writes into <see cref="m_SpeedString"/>, whose text is therefore valid only until the next such
/// call. The formats are fixed (digits, "," between groups of three, ":" between two-digit fields) and do not depend
/// on the device's culture.
/// </summary>
public static class cGlobalData
{
    /// <summary>Preference entry: the saved graphics quality.</summary>
    public const string PREF_KEY_QUALITY_LEVEL = "prefs_key_quality_level";

    /// <summary>Preference entry: the battery-saver setting.</summary>
    public const string PREF_KEY_BATTERY_SAVER = "prefs_battery_saver";

    /// <summary>Preference entry: runs played this session. The app flow sets it to 0 at every start.</summary>
    public const string PREFS_KEY_RUNS_PER_SESSION = "prefs_key_runs_per_session";

    /// <summary>Preference entry of the board store's scroll position; unused in this build.</summary>
    public const string PREFS_BOARD_STORE_SCROLL = "prefs_board_store_scroll";

    private const int SecondsPerHour = 3600;
    private const int SecondsPerMinute = 60;

    /// <summary>The shared builder of the formatting calls that are given none.</summary>
    public static readonly cSpeedString m_SpeedString = new(cSpeedString.TextCapacity);

    /// <summary>
    /// Writes <paramref name="number"/> into <paramref name="speedString"/> with "," before every group of three digits
    /// counted from the right: 999, 1,000, 2,147,483,647. A negative number is a '-' before the grouped digits.
    /// </summary>
    public static void FormatNumber(int number, cSpeedString speedString)
    {
        speedString.Clear();
        speedString.Append(number);
        int firstDigit = number < 0 ? 1 : 0;
        for (int position = speedString.Length - 3; position > firstDigit; position -= 3) speedString.Insert(position, ',');
    }

    /// <summary>Shows <paramref name="number"/>, grouped, on a label.</summary>
    public static void SetFormattedNumber(Engine.UI.Text textObject, int number)
    {
        FormatNumber(number, m_SpeedString);
        textObject.SetText(m_SpeedString.string_base, m_SpeedString.Length);
    }

    /// <summary>Writes <paramref name="number"/>, grouped, into the given builder.</summary>
    public static void SetFormattedNumber(cSpeedString speedString, int number) => FormatNumber(number, speedString);

    /// <summary>
    /// Writes a duration, rounded up to whole seconds, into the shared builder: "hh:mm:ss" from one hour on (with or
    /// without <paramref name="bIncludeHours"/>), else "mm:ss", or "00:mm:ss" with <paramref name="bIncludeHours"/>.
    /// A negative or undefined duration counts as 0.
    /// </summary>
    public static void FormatTime(float seconds, bool bIncludeHours)
    {
        int s = WholeSeconds(seconds);
        var builder = m_SpeedString;
        builder.Clear();
        if (s >= SecondsPerHour)
        {
            int hours = s / SecondsPerHour;
            AppendField(builder, hours);
            builder.Append(':');
            AppendField(builder, s / SecondsPerMinute - hours * SecondsPerMinute);
            builder.Append(':');
        }
        else if (s < SecondsPerMinute)
        {
            builder.Append(bIncludeHours ? "00:00:" : "00:");
        }
        else
        {
            if (bIncludeHours) builder.Append("00:");
            AppendField(builder, s / SecondsPerMinute);
            builder.Append(':');
        }
        AppendField(builder, s % SecondsPerMinute);
    }

    /// <summary>Shows a duration (see <see cref="FormatTime"/>) on a label.</summary>
    public static void SetFormattedTime(Engine.UI.Text textObject, float seconds, bool bIncludeHours)
    {
        FormatTime(seconds, bIncludeHours);
        textObject.SetText(m_SpeedString.string_base, m_SpeedString.Length);
    }

    /// <summary>A duration (see <see cref="FormatTime"/>) as the shared builder's text, valid until the next formatting call.</summary>
    public static ReadOnlySpan<char> GetFormattedTime(float seconds, bool bIncludeHours)
    {
        FormatTime(seconds, bIncludeHours);
        return m_SpeedString.AsSpan();
    }

    /// <summary>Sets the layer of an object and then, depth first in child order, of every object below it.</summary>
    public static void SetLayerRecursively(Transform objectTransform, int newLayer)
    {
        var obj = objectTransform.sceneObject;
        obj.layer = newLayer;
        for (int i = 0; i < obj.childCount; i++) SetLayerRecursively(obj.GetChild(i).transform, newLayer);
    }

    /// <summary>A field of at least two digits: a leading "0" below ten.</summary>
    private static void AppendField(cSpeedString builder, int value)
    {
        if (value <= 9) builder.Append('0');
        builder.Append(value);
    }

    private static int WholeSeconds(float seconds)
    {
        if (!(seconds > 0f)) return 0;
        // Beyond the integer range the hours field still fits the shared builder.
        return seconds >= int.MaxValue ? int.MaxValue : (int)MathF.Ceiling(seconds);
    }
}
