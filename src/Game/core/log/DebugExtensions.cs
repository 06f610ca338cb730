using System.Globalization;

namespace Zorvane;

/// <summary>
/// Named developer log channels. Each writes one engine log line of the form "$!$" + tag + "$!$" + text, so a
/// tag-aware reader (the log console) files it under the tag rather than under the log level. Always on; a line is
/// built only when some sink takes it.
/// </summary>
public static class DebugExtensions
{
    public static void LogPhysics(object? message) => Write(LogType.Info, "Physics", "$!$Physics$!$", message);

    public static void LogAI(object? message) => Write(LogType.Info, "AI", "$!$AI$!$", message);

    /// <summary>The one channel written at warning level; its tag still reads "Spam".</summary>
    public static void LogSpam(object? message) => Write(LogType.Warning, SpamChannel, "$!$Spam$!$", message);

    /// <summary>A spam line of <paramref name="text"/> followed by <paramref name="value"/>, built only when a sink takes it.</summary>
    public static void LogSpam<T>(string text, T value) where T : struct, Enum
    {
        if (Log.IsWanted(LogType.Warning, SpamChannel)) Log.Warning("$!$Spam$!$" + text + Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    public static void LogThemes(object? message) => Write(LogType.Info, "Themes", "$!$Themes$!$", message);

    public static void LogQuality(object? message) => Write(LogType.Info, "Quality", "$!$Quality$!$", message);

    public static void LogCrossPromo(object? message) => Write(LogType.Info, "CrossPromo", "$!$CrossPromo$!$", message);

    /// <summary>The name sinks are asked about for spam lines.</summary>
    public const string SpamChannel = "Spam";

    /// <summary>
    /// Writes the prefix followed directly by the message's text (a null message leaves the bare prefix), built only
    /// when some sink takes lines of that level on that channel.
    /// </summary>
    private static void Write(LogType type, string channel, string prefix, object? message)
    {
        if (!Log.IsWanted(type, channel)) return;
        string line = prefix + Convert.ToString(message, CultureInfo.InvariantCulture);
        if (type == LogType.Warning) Log.Warning(line);
        else Log.Info(line);
    }
}
