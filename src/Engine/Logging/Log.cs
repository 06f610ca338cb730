namespace Engine;

public enum LogType { Info, Warning, Error, Assert, Exception }

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace);

/// <summary>Where log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);

    /// <summary>
    /// Whether the sink would keep a line of <paramref name="type"/> on the developer <paramref name="channel"/> (null:
    /// a plain line). Callers that build a line only for its sinks ask first and skip the building otherwise.
    /// </summary>
    bool Wants(LogType type, string? channel) => true;
}

/// <summary>
/// The engine log: info, warning, error, assertion and exception lines, raised as <see cref="MessageLogged"/> and written
/// to every registered sink. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object s_Lock = new();
    private static ILogSink[] s_Sinks = [];

    /// <summary>Raised for every line (the in-game log console listens).</summary>
    public static event Action<LogEntry>? MessageLogged;

    public static void AddSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks = [.. s_Sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks = Array.FindAll(s_Sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Whether any sink or listener would take a line of <paramref name="type"/> on <paramref name="channel"/>.</summary>
    public static bool IsWanted(LogType type, string? channel = null)
    {
        if (MessageLogged is not null) return true;
        var sinks = s_Sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            if (sinks[i].Wants(type, channel)) return true;
        }
        return false;
    }

    public static void Info(object? message) => Write(LogType.Info, message?.ToString() ?? "Null", null);
    public static void Warning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);
    public static void Error(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    /// <summary>An assertion: a line at the assertion level when <paramref name="condition"/> does not hold, nothing otherwise.</summary>
    public static void Assert(bool condition, object? message)
    {
        if (!condition) Write(LogType.Assert, message?.ToString() ?? "Null", null);
    }

    public static void Exception(Exception exception) => Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace);

    /// <summary>Control characters, and the line and paragraph separators: what a log line never holds as it is.</summary>
    private static readonly System.Buffers.SearchValues<char> s_Unprintable = System.Buffers.SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(static c => (char)c)) + "\u2028\u2029");

    /// <summary>
    /// The message as one line that shows every character it holds: each control character (a line end, a NUL, the
    /// escape a terminal acts on) and line or paragraph separator is written as an escape, "\0", "\t", "\n", "\r" or
    /// "\u" and four hexadecimal digits. Text read from a damaged or foreign file (the name of a pass in a list, a
    /// stored record, an entry of the preferences, a parser's account of bad bytes) reaches the log in many lines, so
    /// every line goes through this one escaping; a message without such characters is passed on as it is.
    /// </summary>
    private static string OneLine(string message)
    {
        int first = message.AsSpan().IndexOfAny(s_Unprintable);
        if (first < 0) return message;
        var line = new System.Text.StringBuilder(message.Length + 16).Append(message, 0, first);
        foreach (char c in message.AsSpan(first))
        {
            if (!s_Unprintable.Contains(c))
            {
                line.Append(c);
                continue;
            }
            switch (c)
            {
                case '\0': line.Append("\\0"); break;
                case '\t': line.Append("\\t"); break;
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                default: line.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
        return line.ToString();
    }

    private static void Write(LogType type, string message, string? stackTrace)
    {
        var entry = new LogEntry(type, OneLine(message), stackTrace);
        var sinks = s_Sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try { sinks[i].Write(entry); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
        try { MessageLogged?.Invoke(entry); }
        catch (Exception) { /* listeners are isolated the same way */ }
    }
}

/// <summary>Writes log lines to the console's standard error, warnings and errors marked.</summary>
public sealed class ConsoleLogSink(TextWriter? writer = null, LogType minimum = LogType.Info) : ILogSink
{
    private readonly TextWriter m_Writer = writer ?? Console.Error;

    public bool Wants(LogType type, string? channel) => type >= minimum;

    public void Write(in LogEntry entry)
    {
        if (entry.Type < minimum) return;
        var prefix = entry.Type switch { LogType.Warning => "warning: ", LogType.Error => "error: ", LogType.Assert => "assertion failed: ", LogType.Exception => "exception: ", _ => string.Empty };
        lock (m_Writer) m_Writer.WriteLine(prefix + entry.Message);
    }
}

/// <summary>Appends log lines to a text file.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter m_Writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        m_Writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry)
    {
        lock (m_Writer) m_Writer.WriteLine($"[{entry.Type}] {entry.Message}");
    }

    public void Dispose()
    {
        lock (m_Writer) m_Writer.Dispose();
    }
}

/// <summary>Keeps every line from <paramref name="minimum"/> up for a test to read.</summary>
public sealed class CapturingLogSink(LogType minimum = LogType.Info) : ILogSink
{
    private readonly List<LogEntry> m_Entries = new();

    public bool Wants(LogType type, string? channel) => type >= minimum;

    public void Write(in LogEntry entry)
    {
        if (entry.Type < minimum) return;
        lock (m_Entries) m_Entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (m_Entries) return m_Entries.ToArray(); }
    }

    public bool Contains(LogType type, string fragment) => Entries.Any(e => e.Type == type && e.Message.Contains(fragment, StringComparison.Ordinal));
    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);
    public void Clear() { lock (m_Entries) m_Entries.Clear(); }
}
