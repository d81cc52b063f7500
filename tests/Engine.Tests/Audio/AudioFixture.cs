using System.Text;
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A throw-away content folder for sound tests, and clips made in code.</summary>
sealed class AudioFixture : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "vantor-audio-" + Guid.NewGuid().ToString("N"));

    public AudioFixture() { Directory.CreateDirectory(Path.Combine(Root, "scenes")); }

    /// <summary>A content folder with nothing in it, shared by tests that make everything in code.</summary>
    /// <remarks>Beside the test assembly rather than in the temp folder, so nothing is left behind for a run to clean up.</remarks>
    public static string EmptyContent { get; } = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "Fixtures", "empty", "scenes")).Parent!.FullName;

    public string Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    public string Write(string path, byte[] bytes)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return path;
    }

    /// <summary>A RIFF WAVE file of a constant level, in any of the encodings clips accept.</summary>
    public static byte[] Wav(int frames, int channels, int rate, int bits, bool isFloat = false, float level = 0.5f)
    {
        int bytesPer = bits / 8, dataBytes = frames * channels * bytesPer;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)(isFloat ? 3 : 1)); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        w.Write("LIST"u8); w.Write(4); w.Write("INFO"u8); // a chunk the reader must step over
        w.Write("data"u8); w.Write(dataBytes);
        for (int i = 0; i < frames * channels; i++)
        {
            if (isFloat) w.Write(level);
            else if (bits == 8) w.Write((byte)(128 + level * 127));
            else if (bits == 16) w.Write((short)(level * 32767));
            else if (bits == 24) { int v = (int)(level * 8388607); w.Write((byte)v); w.Write((byte)(v >> 8)); w.Write((byte)(v >> 16)); }
            else w.Write((int)(level * int.MaxValue));
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A mono clip of a constant level, <paramref name="seconds"/> long at 22050 Hz.</summary>
    public static AudioClip Tone(float seconds, float level = 0.5f, string name = "tone")
    {
        var data = new float[(int)(seconds * 22050)];
        Array.Fill(data, level);
        return AudioClip.Create(name, data, 1, 22050);
    }

    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}
