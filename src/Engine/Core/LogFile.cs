using System.Text;

namespace Engine.Core;

/// <summary>
/// The log on disk. Lines are gathered in memory and written by a background thread, every second or at once after
/// an error, so a frame never waits on the disk. Each run starts a new file and keeps the files of the runs before
/// as "name.1.log", "name.2.log"; a file that grows past its cap is rolled over the same way.
/// </summary>
internal sealed class LogFile
{
    readonly string folder, baseName;
    readonly long maxBytes;
    readonly int keep;
    readonly TimeSpan interval;
    readonly object gate = new();      // the pending text
    readonly object diskGate = new();  // the file
    readonly AutoResetEvent wake = new(false);
    readonly Thread writer;
    StringBuilder pending = new(), writing = new();
    StreamWriter? stream;
    volatile bool closing, failed;

    public string FilePath { get; }

    LogFile(string folder, string fileName, long maxBytes, int keep, TimeSpan interval)
    {
        this.folder = folder;
        baseName = Path.GetFileNameWithoutExtension(fileName);
        FilePath = Path.Combine(folder, fileName);
        this.maxBytes = Math.Max(1024, maxBytes);
        this.keep = Math.Max(0, keep);
        this.interval = interval;
        writer = new Thread(Run) { IsBackground = true, Name = "Log file" };
    }

    /// <summary>Opens a new file in the folder (the previous run's file rolls over); null with a console note when the folder cannot be written.</summary>
    public static LogFile? Open(string folder, string fileName, long maxBytes, int keep, TimeSpan interval, out string? problem)
    {
        var file = new LogFile(folder, fileName, maxBytes, keep, interval);
        try
        {
            Directory.CreateDirectory(folder);
            file.RollOver();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
        problem = null;
        file.writer.Start();
        return file;
    }

    /// <summary>Adds a line; it reaches the disk with the next write.</summary>
    public void Append(LogLevel level, string message, DateTime time)
    {
        if (failed) return;
        lock (gate)
        {
            pending.Append($"{time:HH:mm:ss.fff} ");
            if (level != LogLevel.Info) pending.Append('[').Append(level == LogLevel.Error ? "Error" : "Warning").Append("] ");
            AppendEscaped(pending, message);
            pending.Append('\n');
        }
    }

    /// <summary>
    /// One message is one line: a line break, NUL, an escape or any other control character inside it (a scene name
    /// from a damaged save, a name the player typed) is written as an escape, so no text can start a line of its own
    /// or reach a terminal as a command.
    /// </summary>
    internal static void AppendEscaped(System.Text.StringBuilder to, string message)
    {
        foreach (var c in message)
        {
            switch (c)
            {
                case '\n': to.Append("\\n"); break;
                case '\r': to.Append("\\r"); break;
                case '\t': to.Append('\t'); break;
                default:
                    if (char.IsControl(c) || c is '\u2028' or '\u2029') to.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else to.Append(c);
                    break;
            }
        }
    }

    /// <summary>The message as it is written to the log file and the console: on one line, control characters escaped.</summary>
    internal static string Escaped(string message)
    {
        foreach (var c in message)
            if (c != '\t' && (char.IsControl(c) || c is '\u2028' or '\u2029'))
            {
                var b = new System.Text.StringBuilder(message.Length + 16);
                AppendEscaped(b, message);
                return b.ToString();
            }
        return message;
    }

    /// <summary>Adds a line as it stands (headers).</summary>
    public void AppendRaw(string line)
    {
        lock (gate) pending.Append(line).Append('\n');
    }

    /// <summary>Asks the writer to write now, without waiting for it.</summary>
    public void RequestWrite() => wake.Set();

    /// <summary>Writes everything gathered so far, on the calling thread.</summary>
    public void Flush() => Drain();

    /// <summary>Writes what is left and closes the file; later lines are dropped.</summary>
    public void Close()
    {
        closing = true;
        wake.Set();
        if (Thread.CurrentThread != writer && writer.IsAlive) writer.Join(TimeSpan.FromSeconds(2));
        Drain();
        lock (diskGate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    void Run()
    {
        while (!closing)
        {
            wake.WaitOne(interval);
            Drain();
        }
    }

    void Drain()
    {
        if (DrainToDisk()) Log.RaiseFileWritten();
    }

    bool DrainToDisk()
    {
        lock (diskGate)
        {
            if (failed || stream == null) return false;
            lock (gate) (pending, writing) = (writing, pending);
            if (writing.Length == 0) return false;
            try
            {
                // A file past its cap rolls over before it takes more.
                if (stream.BaseStream.Length > 0 && stream.BaseStream.Length + writing.Length > maxBytes) RollOver();
                stream!.Write(writing);
                stream.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                failed = true;
                stream?.Dispose();
                stream = null;
                var why = e.Message;
                // Not from here: this thread must not log into the file it just gave up on.
                MainThread.Post(() => Log.Warning($"The log file could not be written ({why}); the log goes on in memory and on the console only"));
                return false;
            }
            finally { writing.Clear(); }
        }
    }

    // name.log becomes name.1.log, name.1.log becomes name.2.log, ..., the oldest goes; then a fresh name.log.
    void RollOver()
    {
        stream?.Dispose();
        stream = null;
        string Numbered(int i) => Path.Combine(folder, $"{baseName}.{i}.log");
        if (keep == 0) File.Delete(FilePath);
        else
        {
            File.Delete(Numbered(keep));
            for (int i = keep - 1; i >= 1; i--)
                if (File.Exists(Numbered(i))) File.Move(Numbered(i), Numbered(i + 1));
            if (File.Exists(FilePath)) File.Move(FilePath, Numbered(1));
        }
        // Shared for reading, so the player can open the file while the game runs.
        var fs = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        stream = new StreamWriter(fs, new UTF8Encoding(false), 16 * 1024);
    }
}
