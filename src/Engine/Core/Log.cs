namespace Engine.Core;

/// <summary>How serious a log message is.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One message written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The engine's log: info, warnings and errors, kept in memory for tests and echoed to the console.</summary>
public static class Log
{
    const int MaxKept = 5000;
    static readonly List<LogEntry> entries = new();

    /// <summary>Raised for every message, after it is stored.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>Whether messages are echoed to standard error.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The messages kept so far, oldest first (the oldest are dropped past a few thousand).</summary>
    public static IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Writes an informational message.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a message at the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? "");
        lock (entries)
        {
            if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 2);
            entries.Add(entry);
        }
        if (EchoToConsole) Console.Error.WriteLine(level == LogLevel.Info ? entry.Message : $"[{level}] {entry.Message}");
        MessageLogged?.Invoke(entry);
    }

    /// <summary>True when a message at the given level (or any level when null) contains the text.</summary>
    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (entries)
            foreach (var e in entries)
                if ((level == null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Number of messages at the given level.</summary>
    public static int Count(LogLevel level)
    {
        int n = 0;
        lock (entries) foreach (var e in entries) if (e.Level == level) n++;
        return n;
    }

    /// <summary>Forgets every stored message (tests start from a clean log).</summary>
    public static void Clear() { lock (entries) entries.Clear(); }
}
