namespace Music;

/// <summary>Stereo sound as two arrays of samples, read from and written to WAV files.</summary>
public sealed class Stereo(float[] left, float[] right, int sampleRate, int channels = 2)
{
    /// <summary>1 when read from a mono file: both arrays then hold the one channel, and it is measured once.</summary>
    public int Channels { get; } = channels;
    public float[] Left { get; private set; } = left;
    public float[] Right { get; private set; } = right;
    public int SampleRate { get; } = sampleRate;
    public int Frames => Left.Length;
    public double Seconds => (double)Frames / SampleRate;

    public static Stereo ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || System.Text.Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException($"{path}: not a WAV file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24);
            }
            else if (id == "data")
            {
                if (channels is < 1 or > 2) throw new InvalidDataException($"{path}: {channels} channels");
                size = Math.Min(size, b.Length - body);
                int step = bits / 8 * channels;
                int frames = size / step;
                var l = new float[frames];
                var r = new float[frames];
                for (int f = 0; f < frames; f++)
                {
                    int at = body + f * step;
                    l[f] = Sample(b, at, format, bits);
                    r[f] = channels == 2 ? Sample(b, at + bits / 8, format, bits) : l[f];
                }
                return new Stereo(l, r, rate, channels);
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no sound data");
    }

    static float Sample(byte[] b, int at, int format, int bits) => (format, bits) switch
    {
        (3, 32) => BitConverter.ToSingle(b, at),
        (1, 16) => BitConverter.ToInt16(b, at) / 32768f,
        (1, 24) => ((b[at] | b[at + 1] << 8 | (sbyte)b[at + 2] << 16)) / 8388608f,
        _ => throw new InvalidDataException($"WAV format {format} with {bits} bits is not read"),
    };

    /// <summary>16-bit PCM with a little triangular dither, the same on every run.</summary>
    public void WriteWav16(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        int data = Frames * 4;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(SampleRate); w.Write(SampleRate * 4);
        w.Write((short)4); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        uint seed = 12345;
        float Dither() { seed = seed * 1664525 + 1013904223; float a = (seed >> 8) / 16777216f; seed = seed * 1664525 + 1013904223; return a - (seed >> 8) / 16777216f; }
        for (int i = 0; i < Frames; i++)
        {
            w.Write(ToShort(Left[i] * 32767f + Dither()));
            w.Write(ToShort(Right[i] * 32767f + Dither()));
        }
    }

    static short ToShort(float v) => (short)Math.Clamp(MathF.Round(v), -32768, 32767);

    public void Scale(double gain)
    {
        for (int i = 0; i < Frames; i++) { Left[i] = (float)(Left[i] * gain); Right[i] = (float)(Right[i] * gain); }
    }

    /// <summary>Keeps the first frames only.</summary>
    public void Cut(int frames)
    {
        frames = Math.Clamp(frames, 0, Frames);
        Left = Left[..frames];
        Right = Right[..frames];
    }

    /// <summary>
    /// Makes a seamless loop of the first <paramref name="loopFrames"/>: what rings on past the loop's end (the tail of
    /// its last notes and the reverb) is added onto its start, where it would sound when the loop comes round again.
    /// </summary>
    public void FoldLoop(int loopFrames)
    {
        if (loopFrames <= 0 || loopFrames > Frames) throw new ArgumentOutOfRangeException(nameof(loopFrames));
        for (int i = loopFrames; i < Frames; i++)
        {
            int at = (i - loopFrames) % loopFrames;
            Left[at] += Left[i];
            Right[at] += Right[i];
        }
        Cut(loopFrames);
    }

    /// <summary>A cosine fade to silence over the last seconds.</summary>
    public void FadeOut(double seconds)
    {
        int n = Math.Min(Frames, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            int at = Frames - n + i;
            float g = (float)(0.5 + 0.5 * Math.Cos(Math.PI * (i + 1) / n));
            Left[at] *= g;
            Right[at] *= g;
        }
    }

    public double PeakDb()
    {
        float peak = 0;
        for (int i = 0; i < Frames; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(Left[i]), MathF.Abs(Right[i])));
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }
}
