using System.Security.Cryptography;
using System.Text;

namespace Music;

/// <summary>
/// The note kept beside each rendered file: a hash of the score it was rendered from (and of the way this tool
/// renders), so a test can tell a stale file without the synthesiser.
/// </summary>
public static class Stamp
{
    /// <summary>Raised when a change to the rendering makes every committed file stale.</summary>
    public const int RendererVersion = 1;

    public static string Of(string scoreText)
    {
        var text = scoreText.Replace("\r\n", "\n") + "\nrenderer " + RendererVersion;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }

    public static string Text(string scoreText, bool loop) =>
        "# Written by tools/Music with the .ogg beside it; the content tests compare it with the score.\n" +
        $"source {Of(scoreText)}\nloop {(loop ? "yes" : "no")}\n";

    /// <summary>The hash a stamp file records, or null.</summary>
    public static string? Recorded(string stampText) => Field(stampText, "source");

    public static bool RecordedLoop(string stampText) => Field(stampText, "loop") == "yes";

    static string? Field(string text, string name)
    {
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith(name + " ")) return line[(name.Length + 1)..].Trim();
        }
        return null;
    }
}
