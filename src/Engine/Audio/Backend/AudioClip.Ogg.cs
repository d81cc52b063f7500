using Engine.Core;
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
        {
            if (frames > (long)rate * StreamLongerThanSeconds)
            {
                AudioClip? clip = null;
                clip = new AudioClip(name, () => clip!.StreamOgg(file), (int)frames, channels, rate);
                return clip;
            }
            return new AudioClip(name, () => DecodeOgg(file), (int)frames, channels, rate);
        }
        return Create(name, DecodeOgg(file), channels, rate);
    }

    /// <summary>Clips longer than this are decoded as they play (the first seconds at once, the rest on a worker).</summary>
    internal const int StreamLongerThanSeconds = 8;
    const float StreamAheadSeconds = 2f;

    // The first seconds now, the rest on a worker into the same array; the header gave the length.
    float[] StreamOgg(byte[] file)
    {
        var reader = new VorbisReader(new MemoryStream(file, writable: false), true);
        var samples = new float[Frames * Channels];
        int filled = 0;
        try
        {
            int first = Math.Min(samples.Length, (int)(SampleRate * StreamAheadSeconds) * Channels);
            while (filled < first)
            {
                int got = reader.ReadSamples(samples, filled, first - filled);
                if (got <= 0) break;
                filled += got;
            }
        }
        catch { reader.Dispose(); throw; }
        streaming = true;
        if (filled < samples.Length && filled == (int)(SampleRate * StreamAheadSeconds) * Channels)
        {
            StreamProgress(filled / Channels, done: false);
            BackgroundWork.Run(() => StreamRest(reader, samples, filled));
        }
        else
        {
            // All of it came in the first go (a header that promised more than there is).
            EndStream(reader, samples.Length, filled);
            if (filled < samples.Length) Array.Resize(ref samples, filled);
        }
        return samples;
    }

    void StreamRest(VorbisReader reader, float[] samples, int filled)
    {
        try
        {
            int chunk = SampleRate / 2 * Channels;
            while (filled < samples.Length)
            {
                int got = reader.ReadSamples(samples, filled, Math.Min(chunk, samples.Length - filled));
                if (got <= 0) break;
                filled += got;
                StreamProgress(filled / Channels, done: false);
            }
        }
        // Damage in the later part: the piece ends where the damage begins, and the game's thread logs it.
        catch (Exception e) { decodeError = $"Audio clip '{Name}' cannot be decoded past {filled / Channels / (float)SampleRate:0.0} s: {e.Message}"; }
        EndStream(reader, samples.Length, filled);
    }

    void EndStream(VorbisReader reader, int length, int filled)
    {
        reader.Dispose();
        // A header that promised more than the file holds: the clip is as long as what was decoded.
        if (filled < length) Frames = filled / Channels;
        StreamProgress(filled / Channels, done: true);
    }

    internal static float[] DecodeOgg(byte[] file)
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
