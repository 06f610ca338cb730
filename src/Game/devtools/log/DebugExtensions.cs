using System.Globalization;

namespace Zorvane;

/// <summary>
/// Named developer log channels. Each writes one engine log line of the form "$!$" + tag + "$!$" + text, so a
/// tag-aware reader (the log console) files it under the tag rather than under the log level. Always on.
/// </summary>
public static class DebugExtensions
{
    public static void LogPhysics(object? message) => Log.Info(Tagged("$!$Physics$!$", message));

    public static void LogAI(object? message) => Log.Info(Tagged("$!$AI$!$", message));

    /// <summary>The one channel written at warning level; its tag still reads "Spam".</summary>
    public static void LogSpam(object? message) => Log.Warning(Tagged("$!$Spam$!$", message));

    public static void LogThemes(object? message) => Log.Info(Tagged("$!$Themes$!$", message));

    public static void LogQuality(object? message) => Log.Info(Tagged("$!$Quality$!$", message));

    public static void LogCrossPromo(object? message) => Log.Info(Tagged("$!$CrossPromo$!$", message));

    /// <summary>The prefix followed directly by the message's text; a null message leaves the bare prefix.</summary>
    private static string Tagged(string prefix, object? message) => prefix + Convert.ToString(message, CultureInfo.InvariantCulture);
}
