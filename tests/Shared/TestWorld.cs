using System.Reflection;
using Engine.Core;
using Engine.Hosts;
using Engine.Platform;

namespace TestSupport;

/// <summary>A fresh headless world for one test: its own user folders in a temp directory, a clean log, statics cleared on dispose.</summary>
public sealed class TestWorld : IDisposable
{
    public HeadlessHost Host { get; }
    public string UserRoot { get; }
    readonly bool ownsUserRoot;

    /// <param name="contentRoot">Content folder; the repository's content/ when null.</param>
    /// <param name="firstScene">Scene to open; none when empty.</param>
    /// <param name="userRoot">User folders to reuse (a second run of the same player); a fresh temp folder when null.</param>
    public TestWorld(string? contentRoot = null, string firstScene = "", bool startupHooks = false, int seed = 1234, string? userRoot = null, params Assembly[] assemblies)
    {
        ownsUserRoot = userRoot == null;
        UserRoot = userRoot ?? Path.Combine(Path.GetTempPath(), "vantor-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(UserRoot);
        UserFolders.SetRoot(UserRoot);
        Log.EchoToConsole = false;
        Log.Clear();
        var options = new BootOptions
        {
            ContentRoot = contentRoot ?? RepoContent,
            FirstScene = firstScene,
            RunStartupHooks = startupHooks,
            Seed = seed,
            LogToFile = true, // into the temporary user folder, like the game's own
        };
        options.Assemblies.Add(Assembly.GetCallingAssembly());
        options.Assemblies.AddRange(assemblies);
        Host = new HeadlessHost(options);
    }

    /// <summary>The repository's content folder.</summary>
    public static string RepoContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "content", "game.json"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A fixture content folder copied beside the test assembly.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000) => Host.RunUntil(condition, maxFrames);

    public void Dispose()
    {
        // A write or decode still running would land in the next test's world and folders.
        BackgroundWork.WaitUntilIdle(Settle.HangGuard);
        FileStore.WhenWritesDone().Wait(Settle.HangGuard);
        World.Reset();
        UserFolders.ResetRoot();
        if (ownsUserRoot) try { Directory.Delete(UserRoot, recursive: true); } catch (IOException) { }
    }
}
