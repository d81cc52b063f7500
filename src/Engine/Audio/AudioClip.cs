using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A sound decoded once into memory: interleaved float samples, mono or stereo, at the file's own rate. A compressed
/// file is decoded when it is first played, not when it loads, so a scene full of long music loads quickly and only
/// the music that plays takes its memory.
/// </summary>
public sealed partial class AudioClip
{
    // A compressed clip's samples come from here, decoded once, on whichever thread asks first; others wait for it.
    readonly Lazy<float[]> samples;
    string? decodeError;

    AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        Name = name;
        samples = new Lazy<float[]>(data);
        Channels = channels;
        SampleRate = sampleRate;
        Frames = data.Length / channels;
    }

    AudioClip(string name, Func<float[]> decoder, int frames, int channels, int sampleRate)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = frames;
        samples = new Lazy<float[]>(() => Decode(decoder), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The samples, decoded now if they were not yet.</summary>
    internal float[] data => samples.Value;

    /// <summary>Whether the samples are in memory (a compressed clip that has not played yet is not); a long piece may
    /// still be decoding its later part (<see cref="ReadyFrames"/>).</summary>
    public bool IsDecoded => samples.IsValueCreated;

    // A long piece is decoded a little ahead on the thread that plays it and the rest on a worker, so a scene whose
    // music starts as it loads does not wait for the whole piece. Mixing waits, rarely and briefly, where it catches up.
    readonly object streamGate = new();
    volatile int readyFrames;
    volatile bool streaming, streamDone;

    /// <summary>Whether every sample is in memory (a long piece decodes on a worker after it starts playing).</summary>
    public bool IsFullyDecoded => samples.IsValueCreated && (!streaming || streamDone);

    /// <summary>Frames that can be mixed now: all of them, except while a long piece is still decoding.</summary>
    internal int ReadyFrames => streaming && !streamDone ? readyFrames : Frames;

    /// <summary>Waits until at least <paramref name="needed"/> frames are decoded or the decoding has ended.</summary>
    internal void WaitForFrames(int needed)
    {
        if (!streaming) return;
        lock (streamGate)
            while (!streamDone && readyFrames < needed) Monitor.Wait(streamGate, 50);
    }

    void StreamProgress(int frames, bool done)
    {
        lock (streamGate)
        {
            readyFrames = frames;
            if (done) streamDone = true;
            Monitor.PulseAll(streamGate);
        }
    }

    /// <summary>Decodes a compressed clip now, before it first plays (sources call this as they start); waits for a decode already under way.</summary>
    public void Preload()
    {
        _ = samples.Value;
        if (decodeError != null) { Log.Error(decodeError); decodeError = null; }
    }

    /// <summary>Starts decoding a compressed clip on a worker thread, so that playing it later does not wait.</summary>
    public void PreloadInBackground()
    {
        if (!samples.IsValueCreated) BackgroundWork.Run(() => _ = samples.Value);
    }

    float[] Decode(Func<float[]> decoder)
    {
        float[] decoded;
        try { decoded = decoder(); }
        catch (Exception e) // damage past the header shows only now: the clip falls silent, the game goes on
        {
            // Logged by the game's thread (Preload), not by a worker.
            decodeError = $"Audio clip '{Name}' cannot be decoded: {e.Message}";
            decoded = Array.Empty<float>();
        }
        if (decoded.Length % Channels != 0) Array.Resize(ref decoded, decoded.Length - decoded.Length % Channels);
        // A piece still decoding sets its own length as it ends.
        if (!streaming) Frames = decoded.Length / Channels;
        return decoded;
    }

    /// <summary>The content path it came from, or the name given in code.</summary>
    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }
    /// <summary>Samples per second of one channel.</summary>
    public int SampleRate { get; }
    /// <summary>Samples per channel (for a clip not decoded yet, as its file's header gives it).</summary>
    public int Frames { get; private set; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => SampleRate > 0 ? (float)Frames / SampleRate : 0f;

    /// <inheritdoc/>
    public override string ToString() => Name;

    /// <summary>Makes a clip from interleaved samples in [-1, 1] (tests, generated sounds); the array is kept, not copied.</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip is mono or stereo");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (interleaved.Length % channels != 0) Array.Resize(ref interleaved, interleaved.Length - interleaved.Length % channels);
        return new AudioClip(name, interleaved, channels, sampleRate);
    }

    /// <summary>Loads a clip by content path (".wav" and ".ogg" tried when it has no extension); null, logged, when missing or unreadable.</summary>
    public static AudioClip? Load(string path) => Resources.Load<AudioClip>(path);

    internal static void RegisterLoader()
    {
        Resources.RegisterLoader(LoadFile);
        // A decoded song is tens of megabytes: it goes once no scene needs it.
        Resources.FreeWithScenes<AudioClip>();
    }

    static AudioClip? LoadFile(string path)
    {
        var found = Resources.Resolve(path, ".wav", ".ogg");
        if (found == null) { Log.Error($"Audio clip '{path}' not found"); return null; }
        try
        {
            if (found.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
                return ReadOgg(found, File.ReadAllBytes(Resources.FullPath(found)!));
            using var stream = File.OpenRead(Resources.FullPath(found)!);
            return ReadWav(found, stream);
        }
        catch (Exception e) // a broken file of any kind is a content error, never a crash
        {
            Log.Error($"Audio clip '{found}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>RIFF WAVE with integer PCM (8, 16, 24 or 32 bits) or 32-bit float, mono or stereo.</summary>
    internal static AudioClip ReadWav(string name, Stream stream)
    {
        using var r = new BinaryReader(stream);
        if (stream.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) throw new InvalidDataException("not a RIFF file");
        r.ReadUInt32();
        if (r.ReadUInt32() != 0x45564157 /* WAVE */) throw new InvalidDataException("not a WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        while (stream.Position + 8 <= stream.Length)
        {
            uint id = r.ReadUInt32();
            long size = r.ReadUInt32();
            long next = stream.Position + size + (size & 1);
            if (id == 0x20746d66 /* "fmt " */)
            {
                if (size < 16) throw new InvalidDataException("format chunk too short");
                format = r.ReadUInt16(); channels = r.ReadUInt16(); rate = (int)r.ReadUInt32();
                r.ReadUInt32(); r.ReadUInt16(); bits = r.ReadUInt16();
                if (format == 0xFFFE && size >= 40) { r.ReadBytes(8); format = r.ReadUInt16(); }
                haveFormat = true;
            }
            else if (id == 0x61746164 /* "data" */)
            {
                if (!haveFormat) throw new InvalidDataException("data before its format");
                if (channels is not (1 or 2)) throw new InvalidDataException($"{channels} channels (mono or stereo only)");
                if (rate <= 0) throw new InvalidDataException("no sample rate");
                bool isFloat = format == 3 && bits == 32;
                if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32))) throw new InvalidDataException($"unsupported encoding (format {format}, {bits} bits)");
                long available = Math.Min(size, stream.Length - stream.Position);
                int bytesPer = bits / 8;
                var bytes = r.ReadBytes((int)(available - available % (bytesPer * channels)));
                return Create(name, Decode(bytes, bits, isFloat), channels, rate);
            }
            if (next > stream.Length) break;
            stream.Position = next;
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    static float[] Decode(byte[] b, int bits, bool isFloat)
    {
        int n = b.Length / (bits / 8);
        var s = new float[n];
        if (isFloat) { Buffer.BlockCopy(b, 0, s, 0, n * 4); return s; }
        switch (bits)
        {
            case 8: for (int i = 0; i < n; i++) s[i] = (b[i] - 128) / 128f; break;
            case 16: for (int i = 0; i < n; i++) s[i] = (short)(b[2 * i] | b[2 * i + 1] << 8) / 32768f; break;
            case 24: for (int i = 0; i < n; i++) s[i] = (b[3 * i] << 8 | b[3 * i + 1] << 16 | b[3 * i + 2] << 24) / 2147483648f; break;
            default: for (int i = 0; i < n; i++) s[i] = BitConverter.ToInt32(b, 4 * i) / 2147483648f; break;
        }
        return s;
    }
}
