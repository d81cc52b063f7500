using System.Diagnostics;

namespace Smoke;

// The player builds publish the same project for different systems: one at a time, as each restore rewrites its assets.
[Collection("Player builds")]
public class SelfContainedBuildSmokeTests
{
    // The folder a player downloads must start on a machine without .NET: it is built by the README's command and
    // started with no dotnet on the path and, where the test may hide it, without the installed runtime at all.
    [DisplayFact]
    public void ThePlayersBuildStartsWithoutAnInstalledDotnet()
    {
        var repo = RepositoryRoot();
        var dir = Path.Combine(Path.GetTempPath(), "vantor-dist-" + Guid.NewGuid().ToString("N"));
        try
        {
            var build = Run("bash", [Path.Combine(repo, "tools", "publish", "linux-x64.sh"), Path.Combine(dir, "game")], null, 600);
            Assert.True(build.Code == 0, "the build failed:\n" + build.Output);
            var exe = Path.Combine(dir, "game", "Vantor");
            Assert.True(File.Exists(exe), "no Vantor executable in the build");
            Assert.Contains("includedFrameworks", File.ReadAllText(Path.Combine(dir, "game", "Vantor.runtimeconfig.json")));
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "game"), "*.pdb"));

            var shot = Path.Combine(dir, "title.png");
            var env = new Dictionary<string, string>
            {
                ["PATH"] = "/nonexistent",
                ["HOME"] = dir,
                ["VANTOR_USER_DIR"] = Path.Combine(dir, "user"),
                ["VANTOR_SCENE"] = "TitleScreen",
                ["VANTOR_SCREENSHOT"] = shot,
                ["VANTOR_SCREENSHOT_FRAME"] = "40",
                ["VANTOR_EXIT_AFTER"] = "45",
            };
            foreach (var keep in new[] { "DISPLAY", "XAUTHORITY", "WAYLAND_DISPLAY", "LIBGL_ALWAYS_SOFTWARE", "ALSOFT_DRIVERS", "XDG_RUNTIME_DIR" })
                if (Environment.GetEnvironmentVariable(keep) is { Length: > 0 } v) env[keep] = v;
            // Hiding the installed runtime needs a mount namespace (root, and a container that allows it); without
            // one the game still runs with no dotnet on its path.
            var dotnetRoot = InstalledRuntime();
            var mount = new[] { "/usr/bin/mount", "/bin/mount" }.FirstOrDefault(File.Exists);
            bool hide = dotnetRoot != null && mount != null && File.Exists("/usr/bin/unshare") && Environment.UserName == "root"
                && Run("/usr/bin/unshare", ["-m", "/bin/sh", "-c", $"{mount} -t tmpfs none '{dotnetRoot}'"], null, 30).Code == 0;
            var run = hide
                ? Run("/usr/bin/unshare", ["-m", "/bin/sh", "-c", $"{mount} -t tmpfs none '{dotnetRoot}' && exec '{exe}'"], env, 120)
                : Run(exe, [], env, 120);
            Assert.True(run.Code == 0, $"the game exited with {run.Code}{(hide ? " (runtime hidden)" : "")}:\n{run.Output}");
            Assert.Contains("Title interactive", run.Output);
            Assert.Contains(VersionLine("linux-x64"), run.Output);
            Assert.DoesNotContain("[Error]", run.Output);
            Assert.True(File.Exists(shot), "no screenshot:\n" + run.Output);
            Assert.True(GameProcess.Inspect(shot).Colours > 20, "the title looks empty");
        }
        finally { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } }
    }

    // What the build's first log line (and its title's version text) says: the version, the build and the commit.
    internal static string VersionLine(string build)
    {
        var repo = RepositoryRoot();
        var version = System.Xml.Linq.XDocument.Load(Path.Combine(repo, "src", "Game", "Game.csproj")).Descendants("Version").First().Value;
        var head = Run("git", ["-C", repo, "rev-parse", "HEAD"], null, 30);
        return head.Code == 0 ? $"Vantor {version} ({build}, {head.Output.Trim()[..7]})" : $"Vantor {version} ({build}, ";
    }

    internal static string RepositoryRoot()
    {
        var repo = AppContext.BaseDirectory;
        while (repo != null && !File.Exists(Path.Combine(repo, "Vantor.slnx"))) repo = Path.GetDirectoryName(repo);
        Assert.NotNull(repo);
        return repo!;
    }

    static string? InstalledRuntime()
    {
        foreach (var d in new[] { Environment.GetEnvironmentVariable("DOTNET_ROOT"), "/usr/share/dotnet", "/usr/lib/dotnet" })
            if (!string.IsNullOrEmpty(d) && Directory.Exists(Path.Combine(d, "shared", "Microsoft.NETCore.App"))) return d;
        return null;
    }

    internal static (int Code, string Output) Run(string file, string[] args, Dictionary<string, string>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) { psi.Environment.Clear(); foreach (var (k, v) in env) psi.Environment[k] = v; }
        using var p = Process.Start(psi)!;
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); return (-1, $"timed out after {timeoutSeconds} s\n" + o.Result + e.Result); }
        p.WaitForExit();
        return (p.ExitCode, o.Result + e.Result);
    }
}
