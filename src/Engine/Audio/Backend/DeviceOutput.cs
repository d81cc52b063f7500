using Engine.Core;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Audio;

/// <summary>The sound card through MonoGame's OpenAL: a stream topped up with mixed blocks once per frame.</summary>
public sealed class DeviceOutput : IAudioOutput
{
    // Three queued blocks is about 70 ms: enough to ride over a slow frame, short enough to feel immediate.
    const int QueuedBlocks = 3;
    readonly DynamicSoundEffectInstance stream;
    readonly byte[][] buffers = new byte[QueuedBlocks + 1][];
    int next;
    bool failed;

    DeviceOutput(DynamicSoundEffectInstance stream)
    {
        this.stream = stream;
        for (int i = 0; i < buffers.Length; i++) buffers[i] = new byte[AudioEngine.BlockFrames * 4];
    }

    /// <summary>
    /// Opens the sound card and makes it the mixer's output; without one, the output stays silent and the log
    /// says so once. Never throws.
    /// </summary>
    public static bool Open()
    {
        if (AudioEngine.Output is DeviceOutput) return true;
        try
        {
            var stream = new DynamicSoundEffectInstance(AudioEngine.OutputRate, AudioChannels.Stereo);
            var device = new DeviceOutput(stream);
            device.Pump(0);
            stream.Play();
            AudioEngine.UseOutput(device);
            Log.Info($"Audio: sound card opened ({AudioEngine.OutputRate} Hz stereo)");
            return true;
        }
        catch (Exception e) // NoAudioHardwareException, a missing native library, a driver fault: all mean silence
        {
            Log.Warning($"Audio: no sound device ({e.GetType().Name}: {e.Message}); playing silently");
            return false;
        }
    }

    /// <inheritdoc/>
    public bool IsAudible => !failed;

    /// <inheritdoc/>
    public void Pump(float frameSeconds)
    {
        if (failed) return;
        try
        {
            // A frame long enough to drain the queue leaves the stream stalled: restart it cleanly.
            if (stream.PendingBufferCount == 0 && stream.State == SoundState.Playing) stream.Stop();
            while (stream.PendingBufferCount < QueuedBlocks)
            {
                var mixed = AudioEngine.Render(AudioEngine.BlockFrames);
                var bytes = buffers[next];
                next = (next + 1) % buffers.Length;
                for (int i = 0; i < AudioEngine.BlockFrames * 2; i++)
                {
                    float v = mixed[i];
                    short s = v >= 1f ? short.MaxValue : v <= -1f ? short.MinValue : (short)(v * 32767f);
                    bytes[2 * i] = (byte)s;
                    bytes[2 * i + 1] = (byte)(s >> 8);
                }
                stream.SubmitBuffer(bytes, 0, bytes.Length);
            }
            if (stream.State != SoundState.Playing) stream.Play();
        }
        catch (Exception e)
        {
            // A device lost mid-game: go on silently rather than stop the game.
            failed = true;
            Log.Warning($"Audio: the sound device failed ({e.Message}); playing silently");
            AudioEngine.UseOutput(new SilentOutput());
        }
    }

    /// <inheritdoc/>
    public void Reset() { }

    /// <inheritdoc/>
    public void Dispose()
    {
        try { stream.Dispose(); } catch (Exception) { /* closing a broken device is not worth a message */ }
    }
}
