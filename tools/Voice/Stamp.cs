using System.Security.Cryptography;
using System.Text;

namespace Voice;

/// <summary>
/// The note kept beside each spoken clip: a hash of the words and of the voice that spoke them, so a test can tell a
/// stale clip without the synthesiser.
/// </summary>
public static class Stamp
{
    /// <summary>Raised when a change to how clips are made (not to a voice's settings) makes every clip stale.</summary>
    public const int RendererVersion = 1;

    public static string Of(string text, VoiceSettings voice)
    {
        var all = text.Replace("\r\n", "\n").Trim() + "\nvoice " + voice.Describe() + "\nloudness " + Program.TargetLufs + "\nrenderer " + RendererVersion;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(all)));
    }

    public static string Text(string text, VoiceSettings voice) =>
        "# Written by tools/Voice with the .ogg beside it; the content tests compare it with the words and the voice.\n" +
        $"source {Of(text, voice)}\nvoice {voice.Describe()}\n";

    /// <summary>The hash a stamp file records, or null.</summary>
    public static string? Recorded(string stampText)
    {
        foreach (var raw in stampText.Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("source ")) return line["source ".Length..].Trim();
        }
        return null;
    }
}
