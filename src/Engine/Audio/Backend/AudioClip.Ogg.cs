using NVorbis;

namespace Engine.Audio;

/// <summary>OGG decoding, the one part of clip loading that needs the Vorbis library.</summary>
public sealed partial class AudioClip
{
    /// <summary>Reads the header now and decodes when first played; a file whose length the header does not give is decoded at once.</summary>
    internal static AudioClip ReadOgg(string name, byte[] file)
    {
        int channels, rate;
        long frames;
        using (var reader = new VorbisReader(new MemoryStream(file, writable: false), true))
        {
            channels = reader.Channels;
            rate = reader.SampleRate;
            frames = reader.TotalSamples;
        }
        if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels (mono or stereo only)");
        if (rate <= 0) throw new InvalidDataException("no sample rate");
        if (frames > 0 && frames * channels < int.MaxValue)
            return new AudioClip(name, () => DecodeOgg(file), (int)frames, channels, rate);
        return Create(name, DecodeOgg(file), channels, rate);
    }

    static float[] DecodeOgg(byte[] file)
    {
        using var reader = new VorbisReader(new MemoryStream(file, writable: false), true);
        int channels = reader.Channels;
        long total = Math.Max(0, reader.TotalSamples) * channels;
        var samples = new float[total > 0 && total < int.MaxValue ? total : 65536];
        int filled = 0;
        while (true)
        {
            if (filled == samples.Length) Array.Resize(ref samples, samples.Length * 2);
            int got = reader.ReadSamples(samples, filled, samples.Length - filled);
            if (got <= 0) break;
            filled += got;
        }
        if (filled != samples.Length) Array.Resize(ref samples, filled);
        return samples;
    }
}
