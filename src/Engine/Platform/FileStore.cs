using System.Text;
using Engine.Core;

namespace Engine.Platform;

/// <summary>The outcome of an asynchronous write, delivered on the main thread.</summary>
/// <param name="Success">Whether the whole file was written.</param>
/// <param name="Error">The failure's message, or "" on success.</param>
public readonly record struct FileWriteResult(bool Success, string Error);

/// <summary>Whole-file access inside one folder: folders, existence, listings, text and bytes, and writes in the background.</summary>
/// <remarks>
/// Every path a caller gives is relative to <see cref="Root"/> and must stay inside it: rooted paths
/// and ".." segments are refused with a logged error. Both '/' and '\' separate folders.
/// Failures are logged and give false, null or an empty list; nothing throws.
/// Writes replace a file through a temporary file, so a crash mid-write keeps the old content.
/// </remarks>
public sealed class FileStore
{
    // Background writes to one file run in the order they were started.
    static readonly Dictionary<string, Task> writesInFlight = new(StringComparer.Ordinal);

    /// <summary>Makes a store over <paramref name="root"/>; the folder is created when first written to.</summary>
    public FileStore(string root) => Root = Path.GetFullPath(root);

    /// <summary>A store over the per-user persistent data folder as it is resolved now.</summary>
    public static FileStore UserData => new(UserFolders.DataFolder);

    /// <summary>The folder every path is relative to.</summary>
    public string Root { get; }

    /// <summary>The full path of a relative path inside the root, or null (and a logged error) when it is refused.</summary>
    public string? ResolvePath(string relativePath)
    {
        if (relativePath == null)
        {
            Log.Error($"File path refused: no path given (folder {Root}).");
            return null;
        }
        var path = relativePath.Replace('\\', '/');
        if (path.Contains('\0') || Path.IsPathRooted(path) || path.StartsWith('/') || (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])))
        {
            Log.Error($"File path refused: '{relativePath}' must be relative to {Root}.");
            return null;
        }
        if (path.Split('/').Any(segment => segment == ".."))
        {
            Log.Error($"File path refused: '{relativePath}' leaves the folder {Root}.");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(Root, path));
        // Belt and braces after normalising: the result must still be the root or below it.
        if (full != Root && !full.StartsWith(Path.TrimEndingDirectorySeparator(Root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Error($"File path refused: '{relativePath}' leaves the folder {Root}.");
            return null;
        }
        return full;
    }

    /// <summary>Creates the folder (and its parents) if missing; "" is the root itself.</summary>
    public bool CreateFolder(string relativePath)
    {
        var full = ResolvePath(relativePath);
        if (full == null) return false;
        return Try($"create folder {full}", () => { Directory.CreateDirectory(full); return true; }, false);
    }

    /// <summary>Whether a file exists at the path.</summary>
    public bool FileExists(string relativePath) => ResolvePath(relativePath) is { } full && File.Exists(full);

    /// <summary>Whether a folder exists at the path; "" is the root itself.</summary>
    public bool FolderExists(string relativePath) => ResolvePath(relativePath) is { } full && Directory.Exists(full);

    /// <summary>The files directly in a folder whose names match a pattern of '*' and '?', as paths relative to the root with '/', sorted.</summary>
    public IReadOnlyList<string> ListFiles(string relativeFolder, string pattern = "*")
    {
        var full = ResolvePath(relativeFolder);
        if (full == null) return Array.Empty<string>();
        if (string.IsNullOrEmpty(pattern) || pattern.IndexOfAny(['/', '\\']) >= 0 || pattern.Contains(".."))
        {
            Log.Error($"File pattern refused: '{pattern}' must be a plain file-name pattern.");
            return Array.Empty<string>();
        }
        if (!Directory.Exists(full)) return Array.Empty<string>();

        return Try($"list {full}", () =>
        {
            // Simple matching: no DOS quirks such as "*.dat" also matching "x.data".
            var options = new EnumerationOptions { MatchType = MatchType.Simple, IgnoreInaccessible = true, RecurseSubdirectories = false };
            var prefix = relativeFolder.Replace('\\', '/').Trim('/');
            return (IReadOnlyList<string>)Directory.EnumerateFiles(full, pattern, options)
                .Select(Path.GetFileName)
                .OfType<string>()
                .Where(name => !AtomicFile.IsTempName(name))
                .Select(name => prefix.Length == 0 ? name : prefix + "/" + name)
                .OrderBy(name => name, StringComparer.Ordinal)
                .ToList();
        }, Array.Empty<string>());
    }

    /// <summary>The file's length in bytes, or -1 when it is missing or cannot be looked at.</summary>
    public long FileLength(string relativePath)
    {
        var full = ResolvePath(relativePath);
        if (full == null) return -1;
        try { var info = new FileInfo(full); return info.Exists ? info.Length : -1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return -1; }
    }

    /// <summary>Deletes what interrupted writes (a crash, a kill) left in a folder for files whose names begin with a prefix; returns how many.</summary>
    /// <remarks>Call it before this program writes there: a write in flight has a temporary file too.</remarks>
    public int RemoveInterruptedWrites(string relativeFolder, string namePrefix)
    {
        var full = ResolvePath(relativeFolder);
        if (full == null || string.IsNullOrEmpty(namePrefix) || namePrefix.IndexOfAny(['/', '\\', '*', '?']) >= 0) return 0;
        return AtomicFile.RemoveLeftoversIn(full, namePrefix);
    }

    /// <summary>The whole file as UTF-8 text, or null (and a logged error) when missing or unreadable.</summary>
    public string? ReadText(string relativePath)
    {
        var full = ResolvePath(relativePath);
        if (full == null || IsSpecial(full)) return null;
        return Try<string?>($"read {full}", () => File.ReadAllText(full, Encoding.UTF8), null);
    }

    /// <summary>
    /// A file a player's folder may hold anything in place of: only a regular file, at most <paramref name="maxBytes"/>
    /// as read, never blocking (see <see cref="WholeFile"/>); null with the reason otherwise, logged by the caller.
    /// </summary>
    public string? ReadTextCapped(string relativePath, long maxBytes, out string problem)
    {
        var full = ResolvePath(relativePath);
        if (full == null) { problem = "the path is refused"; return null; }
        return WholeFile.TryReadText(full, maxBytes, out problem);
    }

    /// <summary>The whole file as bytes, or null (and a logged error) when missing or unreadable.</summary>
    public byte[]? ReadBytes(string relativePath)
    {
        var full = ResolvePath(relativePath);
        if (full == null || IsSpecial(full)) return null;
        return Try<byte[]?>($"read {full}", () => File.ReadAllBytes(full), null);
    }

    /// <summary>Replaces the file with UTF-8 text (no byte-order mark), creating its folder; false (and logged) on failure.</summary>
    public bool WriteText(string relativePath, string text) => WriteBytes(relativePath, Utf8(text));

    /// <summary>Replaces the file with the bytes, creating its folder; false (and logged) on failure.</summary>
    public bool WriteBytes(string relativePath, byte[] bytes)
    {
        var full = ResolvePath(relativePath);
        if (full == null) return false;
        return Try($"write {full}", () => { AtomicFile.Write(full, bytes ?? []); return true; }, false);
    }

    /// <summary>Writes UTF-8 text in the background; <paramref name="onDone"/> runs on the main thread in a later frame.</summary>
    /// <remarks>A failure goes to <paramref name="onDone"/> with its message; with no callback it is logged instead.</remarks>
    public void WriteTextInBackground(string relativePath, string text, Action<FileWriteResult>? onDone = null) =>
        WriteBytesInBackground(relativePath, Utf8(text), onDone);

    /// <summary>Writes bytes in the background; <paramref name="onDone"/> runs on the main thread in a later frame.</summary>
    /// <remarks>Writes to one file follow each other in the order they were started. The bytes are not copied: do not change them meanwhile.</remarks>
    public void WriteBytesInBackground(string relativePath, byte[] bytes, Action<FileWriteResult>? onDone = null)
    {
        var full = ResolvePath(relativePath);
        if (full == null)
        {
            // Already logged; the caller still hears back like any other failure.
            if (onDone != null) MainThread.Post(() => onDone(new FileWriteResult(false, $"Path refused: {relativePath}")));
            return;
        }
        var data = bytes ?? [];

        BackgroundWork.Begin();
        lock (writesInFlight)
        {
            var previous = writesInFlight.GetValueOrDefault(full, Task.CompletedTask);
            Task? next = null;
            next = previous.ContinueWith(_ =>
            {
                FileWriteResult result;
                try
                {
                    AtomicFile.Write(full, data);
                    result = new FileWriteResult(true, "");
                }
                catch (Exception e)
                {
                    // Callers hear the reason and may log it: it names the file by its folder, like the log does.
                    result = new FileWriteResult(false, LogPath.Shorten($"Could not write {full}: {e.Message}"));
                }
                lock (writesInFlight)
                    if (writesInFlight.TryGetValue(full, out var last) && last == next) writesInFlight.Remove(full);
                Deliver(result, onDone);
                BackgroundWork.End();
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            writesInFlight[full] = next;
        }
    }

    /// <summary>Completes once every background write started so far has finished and posted its report (not yet run).</summary>
    /// <remarks>For whatever must wait for writes in flight, such as a program about to end.</remarks>
    public static Task WhenWritesDone()
    {
        lock (writesInFlight) return Task.WhenAll(writesInFlight.Values.ToArray());
    }

    static void Deliver(FileWriteResult result, Action<FileWriteResult>? onDone)
    {
        if (onDone != null) MainThread.Post(() => onDone(result));
        else if (!result.Success) MainThread.Post(() => Log.Error(result.Error));
    }

    // A pipe or a device would block a whole-file read or never end it.
    static bool IsSpecial(string full)
    {
        if (UnixFiles.KindOf(full) != FileKind.Special) return false;
        Log.Error($"Could not read {full}: it is not a regular file.");
        return true;
    }

    static byte[] Utf8(string? text) => new UTF8Encoding(false).GetBytes(text ?? "");

    static T Try<T>(string what, Func<T> action, T fallback)
    {
        try { return action(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Error($"Could not {what}: {e.Message}");
            return fallback;
        }
    }
}
