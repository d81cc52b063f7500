using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>What a path names, as far as whole-file reading cares.</summary>
internal enum FileKind { Missing, Regular, Folder, Special, Unknown }

/// <summary>The two things .NET does not offer on Unix: the type of a file without opening it, and syncing a folder.</summary>
/// <remarks>
/// Both go through the runtime's own native helper library, which every .NET install carries; its file-status
/// record starts with two 32-bit fields (flags, then the mode with the file-type bits), the only part read here.
/// When the library cannot be reached the answers fall back to "unknown" and "not synced".
/// </remarks>
internal static class UnixFiles
{
    const string NativeLibrary = "libSystem.Native";
    const int TypeMask = 0xF000, TypeFolder = 0x4000, TypeRegular = 0x8000;
    const int OpenReadOnly = 0x0000, OpenCloseOnExec = 0x0010;
    // Larger than the runtime's record will ever plausibly grow, so the call cannot write past it.
    const int StatusBufferBytes = 512;

    /// <summary>The kind of file at a path, following symbolic links; never opens the file, so a pipe cannot block.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path) ? FileKind.Regular : Directory.Exists(path) ? FileKind.Folder : FileKind.Missing;
        try
        {
            var status = new byte[StatusBufferBytes];
            if (Stat(path, status) != 0)
            {
                // A link that leads nowhere names no file, though the link itself is there.
                if (IsLink(path)) return FileKind.Missing;
                return File.Exists(path) || Directory.Exists(path) ? FileKind.Unknown : FileKind.Missing;
            }
            return (BitConverter.ToInt32(status, 4) & TypeMask) switch
            {
                TypeRegular => FileKind.Regular,
                TypeFolder => FileKind.Folder,
                _ => FileKind.Special,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path) || Directory.Exists(path) ? FileKind.Unknown : FileKind.Missing;
        }
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Flushes a folder's entries to disk, so a rename inside it survives a power cut; false when it could not.</summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return false; // NTFS journals its own metadata; folders cannot be opened to sync.
        try
        {
            var fd = Open(folder, OpenReadOnly | OpenCloseOnExec, 0);
            if (fd == -1) return false;
            try { return FSync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport(NativeLibrary, EntryPoint = "SystemNative_Stat")]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport(NativeLibrary, EntryPoint = "SystemNative_Open")]
    static extern nint Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport(NativeLibrary, EntryPoint = "SystemNative_FSync")]
    static extern int FSync(nint fd);

    [DllImport(NativeLibrary, EntryPoint = "SystemNative_Close")]
    static extern int Close(nint fd);
}
