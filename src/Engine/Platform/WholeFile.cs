namespace Engine.Platform;

/// <summary>
/// Reads a whole file that a player's folder holds, whatever is found there: only a regular file is read (a link is
/// followed to what it names), never more than a limit, measured by what is read rather than what the file claims.
/// A pipe, a device or a folder in its place is refused before it is opened, so a read never blocks or runs on.
/// </summary>
public static class WholeFile
{
    /// <summary>The file's bytes, or null with the reason in <paramref name="problem"/>; never throws.</summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem)
    {
        problem = "";
        switch (UnixFiles.KindOf(path))
        {
            case FileKind.Missing: problem = "there is no such file"; return null;
            case FileKind.Folder: problem = "it is a folder, not a file"; return null;
            case FileKind.Special: problem = "it is not a regular file (a pipe, a device or a socket)"; return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            // Swapped for a pipe since it was looked at: still not read.
            if (!stream.CanSeek) { problem = "it is not a regular file"; return null; }
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            // One byte past the limit is enough to know the file is too big, whatever its reported length.
            while (buffer.Length <= maxBytes && (read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
                buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes) { problem = $"it is more than {maxBytes} bytes"; return null; }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The file as UTF-8 text, or null with the reason; see <see cref="TryRead"/>.</summary>
    public static string? TryReadText(string path, long maxBytes, out string problem) =>
        TryRead(path, maxBytes, out problem) is { } bytes ? new System.Text.UTF8Encoding(false).GetString(bytes) : null;
}
