namespace Engine.Core;

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>How serious a log message is.</summary>
public enum LogLevel { Info, Warning, Error }
#pragma warning restore CS1591

/// <summary>One message written to the log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log: info, warnings and errors, kept in memory for tests, echoed to the console, and written to a
/// file once a host opens one (<see cref="OpenFile"/>). Files are named relative to known folders (<see cref="LogPath"/>).
/// </summary>
public static class Log
{
    const int MaxKept = 5000;
    /// <summary>The size a log file may reach before it rolls over.</summary>
    public const long DefaultFileBytes = 1024 * 1024;
    /// <summary>How many files of earlier runs (or rolled over) are kept beside the current one.</summary>
    public const int DefaultKeptFiles = 2;
    static readonly List<LogEntry> entries = new();
    static volatile LogFile? file;
    static bool processHooks;

    /// <summary>How long a line may wait in memory before the background writer puts it on disk (errors go at once).</summary>
    internal static TimeSpan FileWriteInterval { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Raised, on the writing thread, each time lines have reached the log file (so a test can wait for it).</summary>
    internal static event Action? FileWritten;

    internal static void RaiseFileWritten() => FileWritten?.Invoke();

    /// <summary>The file the log is written to, or null when none is open.</summary>
    public static string? FilePath => file?.FilePath;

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
        var entry = new LogEntry(level, LogPath.Shorten(message));
        lock (entries)
        {
            if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 2);
            entries.Add(entry);
        }
        if (EchoToConsole)
        {
            var line = LogFile.Escaped(entry.Message);
            Console.Error.WriteLine(level == LogLevel.Info ? line : $"[{level}] {line}");
        }
        if (file is { } f)
        {
            f.Append(level, entry.Message, DateTime.Now);
            // An error may be the last thing before a crash: it goes to disk now, off the frame's thread.
            if (level == LogLevel.Error) f.RequestWrite();
        }
        MessageLogged?.Invoke(entry);
    }

    /// <summary>
    /// Also writes the log to <paramref name="fileName"/> in <paramref name="folder"/> (closing a file opened before),
    /// starting with the messages kept so far. The file of the run before rolls over to "name.1.log"; a file past
    /// <paramref name="maxBytes"/> rolls over too, and <paramref name="keep"/> older files are kept. False (and a
    /// warning) when the folder cannot be written; the log goes on without a file.
    /// </summary>
    public static bool OpenFile(string folder, string fileName, long maxBytes = DefaultFileBytes, int keep = DefaultKeptFiles)
    {
        CloseFile();
        var opened = LogFile.Open(folder, fileName, maxBytes, keep, FileWriteInterval, out var problem);
        if (opened == null)
        {
            Warning($"No log file in {LogPath.Of(folder)}: {problem}");
            return false;
        }
        opened.AppendRaw($"Log started {DateTime.Now:yyyy-MM-dd HH:mm:ss}");
        lock (entries) foreach (var e in entries) opened.Append(e.Level, e.Message, DateTime.Now);
        file = opened;
        HookProcessEnd();
        return true;
    }

    /// <summary>Writes every line gathered so far to the log file now (the host calls it as the program ends).</summary>
    public static void Flush() => file?.Flush();

    /// <summary>Writes what is left to the log file and closes it; the log goes on in memory and on the console.</summary>
    public static void CloseFile()
    {
        var f = file;
        file = null;
        f?.Close();
    }

    // However the program ends, the lines gathered in memory reach the file.
    static void HookProcessEnd()
    {
        if (processHooks) return;
        processHooks = true;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseFile();
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Error($"Unhandled exception: {e.ExceptionObject}");
            Flush();
        };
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
