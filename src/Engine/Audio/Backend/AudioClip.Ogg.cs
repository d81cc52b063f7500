using NVorbis;

namespace Engine.Audio;

/// <summary>OGG decoding, the one part of clip loading that needs the Vorbis library.</summary>
public sealed partial class AudioClip
{
    static AudioClip ReadOgg(string name, Stream stream)
    {
        using var reader = new VorbisReader(stream, false);
        int channels = reader.Channels;
        if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels (mono or stereo only)");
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
        return Create(name, samples, channels, reader.SampleRate);
    }
}
