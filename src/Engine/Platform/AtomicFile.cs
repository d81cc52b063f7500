namespace Engine.Platform;

/// <summary>Writes a whole file through a temporary file and a rename, so a crash mid-write keeps the old file.</summary>
internal static class AtomicFile
{
    const string TempSuffix = ".partial";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws on failure after cleaning up.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        // A unique name so two writers of one file never share a temp file.
        var temp = Path.Combine(folder ?? "", $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Whether a file name is one of our temporary files, which listings leave out.</summary>
    public static bool IsTempName(string fileName) =>
        fileName.StartsWith('.') && fileName.EndsWith(TempSuffix, StringComparison.Ordinal);

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
