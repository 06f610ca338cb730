/*
 * Checks that each log channel of DebugExtensions writes its message behind its own tag and at its
 * own level. Every row picks a channel method by name, calls it once with a capturing sink
 * attached, and looks for exactly one entry with the expected text and level.
 */
using System.Globalization;
using Zorvane;

namespace Game.Tests.Core.Log;

public sealed class DebugExtensionsTests
{
    /// <summary>
    /// A null message leaves only the tag, and a message that contains the separator itself goes
    /// through unescaped. Of these channels only Spam writes a warning.
    /// </summary>
    public static TheoryData<string, object?, string, LogType> Channels => new()
    {
        { "Spam", "Tapping on corridor", "$!$Spam$!$Tapping on corridor", LogType.Warning },
        { "Themes", "Ships Unlocked: 3", "$!$Themes$!$Ships Unlocked: 3", LogType.Info },
        { "Quality", null, "$!$Quality$!$", LogType.Info },
        { "Quality", 59.5f, "$!$Quality$!$59.5", LogType.Info },
        { "Physics", 42, "$!$Physics$!$42", LogType.Info },
        { "AI", "a$!$b", "$!$AI$!$a$!$b", LogType.Info },
        { "CrossPromo", "Catalog.json", "$!$CrossPromo$!$Catalog.json", LogType.Info },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_channel_writes_one_tagged_line_at_its_level(string channel, object? message, string line, LogType level)
    {
        // Any name without its own arm falls through to LogCrossPromo, so a new channel needs an
        // arm here as well as a row.
        Action<object?> write = channel switch
        {
            "Spam" => DebugExtensions.LogSpam,
            "Themes" => DebugExtensions.LogThemes,
            "Quality" => DebugExtensions.LogQuality,
            "Physics" => DebugExtensions.LogPhysics,
            "AI" => DebugExtensions.LogAI,
            _ => DebugExtensions.LogCrossPromo,
        };
        var capture = new CapturingLogSink();
        var culture = CultureInfo.CurrentCulture;
        Engine.Log.AddSink(capture);
        try
        {
            // Numbers keep their invariant form whatever the player's culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // Formatting with the German culture would give 59,5, so the 59.5 row fails if the
            // current culture is used.
            write(message);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            Engine.Log.RemoveSink(capture);
        }

        // The log is process-wide: pick this call's line among any other test's.
        Assert.Single(capture.Entries, e => e.Message == line && e.Type == level);
    }
}
