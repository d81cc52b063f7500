using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The software mixer behind every source: once per frame the current output asks for as many stereo samples as
/// it needs, and the sources render them. All on the main thread, with buffers that are reused.
/// </summary>
public static class AudioEngine
{
    /// <summary>Samples per second of the mixed output.</summary>
    public const int OutputRate = 44100;
    /// <summary>Stereo frames rendered per block.</summary>
    public const int BlockFrames = 1024;

    static readonly List<AudioSource> sources = new();
    static readonly Stack<Voice> pool = new();
    static readonly float[] block = new float[BlockFrames * 2];
    static IAudioOutput output = new SilentOutput();

    /// <summary>Where the mix goes; the silent output unless a host opened a device.</summary>
    public static IAudioOutput Output => output;

    /// <summary>Replaces the output (the window host opens the sound card; tests may install their own).</summary>
    public static void UseOutput(IAudioOutput newOutput)
    {
        if (ReferenceEquals(newOutput, output)) return;
        var old = output;
        output = newOutput;
        old.Dispose();
    }

    /// <summary>Called with each mixed block (interleaved stereo, frames) before it goes out; for tests and meters.</summary>
    internal static Action<float[], int>? BlockMixed;

    /// <summary>Sources that have something playing.</summary>
    internal static int PlayingSourceCount => sources.Count;

    /// <summary>Registers the clip and mixer loaders and adds the mix to the frame loop; the boot sequence calls it after every world reset.</summary>
    public static void Install()
    {
        AudioClip.RegisterLoader();
        AudioMixer.RegisterLoader();
        GameLoop.EndOfFrame.Add(Pump);
    }

    static void Pump() => output.Pump(Core.Time.UnscaledDeltaTime);

    internal static void Track(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }
    internal static void Untrack(AudioSource s) => sources.Remove(s);

    internal static Voice RentVoice() => pool.Count > 0 ? pool.Pop() : new Voice();

    internal static void ReturnVoice(Voice v)
    {
        v.clip = null; v.position = 0; v.scale = 1f; v.active = false;
        pool.Push(v);
    }

    /// <summary>Mixes the next block of at most <see cref="BlockFrames"/> stereo frames; the returned array is reused.</summary>
    public static float[] Render(int frames)
    {
        frames = Math.Clamp(frames, 0, BlockFrames);
        Array.Clear(block, 0, frames * 2);
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            var s = sources[i];
            bool keep = !s.IsDestroyed && s.IsActiveAndEnabled && s.MixInto(block, frames, OutputRate);
            if (!keep) sources.RemoveAt(i);
        }
        BlockMixed?.Invoke(block, frames);
        return block;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        sources.Clear();
        BlockMixed = null;
        output.Reset();
    }
}

/// <summary>The seam between the mixer and a sound device.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>True when the output reaches a real device.</summary>
    bool IsAudible { get; }
    /// <summary>Once per frame: pull as much of the mix as the output needs (frame seconds given for clock-driven outputs).</summary>
    void Pump(float frameSeconds);
    /// <summary>Forgets partial state after the world was reset.</summary>
    void Reset();
}

/// <summary>No device: the mix is rendered and dropped at the pace of the frame clock, so playback positions still advance.</summary>
public sealed class SilentOutput : IAudioOutput
{
    double owed;

    /// <inheritdoc/>
    public bool IsAudible => false;

    /// <inheritdoc/>
    public void Pump(float frameSeconds)
    {
        owed += Math.Max(0, frameSeconds) * AudioEngine.OutputRate;
        while (owed >= 1)
        {
            int n = (int)Math.Min(owed, AudioEngine.BlockFrames);
            AudioEngine.Render(n);
            owed -= n;
        }
    }

    /// <inheritdoc/>
    public void Reset() => owed = 0;

    /// <inheritdoc/>
    public void Dispose() { }
}
