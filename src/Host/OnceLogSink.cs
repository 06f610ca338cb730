using Engine;

namespace Host;

/// <summary>
/// Writes each distinct warning or error once, so that a line repeated every frame or every sound does not bury the
/// host's report; developer spam lines are left out.
/// </summary>
internal sealed class OnceLogSink(TextWriter writer) : ILogSink
{
    private const string SpamMark = "$!$Spam$!$";
    private readonly HashSet<string> m_Seen = new(StringComparer.Ordinal);
    private readonly ConsoleLogSink m_Console = new(writer, LogType.Warning);

    public bool Wants(LogType type, string? channel) => type >= LogType.Warning && channel != Zorvane.DebugExtensions.SpamChannel;

    public void Write(in LogEntry entry)
    {
        if (entry.Type < LogType.Warning || entry.Message.StartsWith(SpamMark, StringComparison.Ordinal)) return;
        lock (m_Seen)
        {
            if (!m_Seen.Add(entry.Message)) return;
        }
        m_Console.Write(entry);
    }
}
