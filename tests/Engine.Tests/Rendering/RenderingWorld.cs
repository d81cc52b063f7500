using Engine.Core;
using Engine.Hosts;

namespace Engine.Tests.Rendering;

/// <summary>A headless world over a temporary content folder that tests fill with pictures and scenes.</summary>
public sealed class RenderingWorld : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "engine-rendering-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; private set; } = null!;

    public RenderingWorld()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Log.EchoToConsole = false;
        Boot();
    }

    /// <summary>Restarts the world (after adding files, so the scene index sees them), optionally opening a scene.</summary>
    public void Boot(string? scene = null)
    {
        Log.Clear();
        var options = new BootOptions { ContentRoot = Root, FirstScene = scene, RunStartupHooks = false, Seed = 1 };
        Host = new HeadlessHost(options);
        // Without a scene the boot complains that there is no game.json; that is not what tests look at.
        if (scene == null) Log.Clear();
    }

    public string Write(string contentPath, string text)
    {
        var full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public string WriteBytes(string contentPath, byte[] bytes)
    {
        var full = Path.Combine(Root, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public static string Svg(string size, string body = "<rect width='10' height='10' fill='#ff0000'/>") =>
        $"<svg xmlns='http://www.w3.org/2000/svg' {size}>{body}</svg>";

    /// <summary>A PNG of a size, filled with one colour.</summary>
    public static byte[] Png(int w, int h, byte r = 200, byte g = 40, byte b = 40)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255; }
        using var ms = new MemoryStream();
        Engine.Rendering.Raster.EncodePng(ms, w, h, rgba);
        return ms.ToArray();
    }

    public void Dispose()
    {
        World.Reset();
        Log.EchoToConsole = true;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
