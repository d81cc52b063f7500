using Engine.Core;

namespace Engine.Platform;

/// <summary>Writes a whole file through a temporary file and a rename, so a crash mid-write keeps the old file.</summary>
internal static class AtomicFile
{
    const string TempSuffix = ".partial";
    const int GuidHexLength = 32;

    /// <summary>Called with the temporary file's path once it is complete and before it replaces the target; tests pause here.</summary>
    internal static Action<string>? TempFileWritten;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws on failure after cleaning up.</summary>
    /// <remarks>The new file keeps the permissions of the one it replaces, and the folder is synced after the rename.</remarks>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => Write(path, bytes, throughLink: false);

    /// <summary>
    /// As <see cref="Write(string, ReadOnlySpan{byte})"/>; with <paramref name="throughLink"/>, a symbolic link at the path
    /// keeps standing and the file it leads to (a regular file, or none yet) is replaced instead.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool throughLink)
    {
        if (throughLink) path = WhereLinkLeads(path);
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        // A unique name so two writers of one file never share a temp file.
        var temp = Path.Combine(folder ?? "", $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                // A player who made the file private expects it to stay private.
                if (!OperatingSystem.IsWindows() && File.Exists(path))
                    File.SetUnixFileMode(stream.SafeFileHandle, File.GetUnixFileMode(path));
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            TempFileWritten?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        // The rename is only durable once the folder's entries are on disk too.
        if (!string.IsNullOrEmpty(folder)) UnixFiles.SyncFolder(folder);
    }

    // The final target of a link when it is a file or names none yet; the path itself otherwise (no link, a loop,
    // a link to a folder or a device), so what is written there replaces the link rather than what it points at.
    static string WhereLinkLeads(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget == null) return path;
            // A link that leads nowhere yet is followed one step: the file is made where it points.
            string? target = null;
            try { target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName; }
            catch (FileNotFoundException) { }
            target ??= Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(Path.GetFullPath(path))!);
            var kind = UnixFiles.KindOf(target);
            return kind is FileKind.Regular or FileKind.Missing && new FileInfo(target).LinkTarget == null ? target : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    /// <summary>Whether a file name is one of our temporary files, which listings leave out.</summary>
    public static bool IsTempName(string fileName) =>
        fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);

    /// <summary>Deletes the temporary files that an interrupted write of <paramref name="path"/> left beside it; returns how many.</summary>
    public static int RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(path);
        return string.IsNullOrEmpty(folder) ? 0 : RemoveLeftoversIn(folder, Path.GetFileName(path), exactName: true, path);
    }

    /// <summary>Deletes the temporary files left in <paramref name="folder"/> by interrupted writes of files whose names begin with <paramref name="namePrefix"/>.</summary>
    public static int RemoveLeftoversIn(string folder, string namePrefix) => RemoveLeftoversIn(folder, namePrefix, exactName: false, folder);

    static int RemoveLeftoversIn(string folder, string name, bool exactName, string what)
    {
        if (!Directory.Exists(folder)) return 0;
        var prefix = "." + name + (exactName ? "." : "");
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix, new EnumerationOptions { MatchType = MatchType.Simple, IgnoreInaccessible = true, AttributesToSkip = 0 }))
            {
                var fileName = Path.GetFileName(file);
                // Only names this class makes (dot files, which are hidden on Unix): the target's name, 32 hex digits, the suffix.
                if (fileName.Length < prefix.Length + GuidHexLength + TempSuffix.Length) continue;
                var middle = fileName.AsSpan(fileName.Length - TempSuffix.Length - GuidHexLength, GuidHexLength);
                if (fileName[fileName.Length - TempSuffix.Length - GuidHexLength - 1] != '.' || middle.ContainsAnyExcept("0123456789abcdef")) continue;
                if (exactName && fileName.Length != prefix.Length + GuidHexLength + TempSuffix.Length) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftover temporary files of {what}: {e.Message}");
        }
        if (removed > 0) Log.Info($"Removed {removed} leftover temporary file(s) of an interrupted write of {what}.");
        return removed;
    }

    static bool TryDelete(string path)
    {
        try { File.Delete(path); return true; } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return false;
    }
}
