using Engine.Core;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>Points the user folders at a fresh temp directory and clears the statics the platform layer shares.</summary>
public sealed class TempUserRoot : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-platform-" + Guid.NewGuid().ToString("N"));

    public TempUserRoot()
    {
        Directory.CreateDirectory(Path);
        UserFolders.SetRoot(Path);
        Preferences.Reset();
        Application.Reset();
        MainThread.Clear();
        Log.Clear();
    }

    public void Dispose()
    {
        Preferences.Reset();
        Application.Reset();
        UserFolders.ResetRoot();
        MainThread.Clear();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
