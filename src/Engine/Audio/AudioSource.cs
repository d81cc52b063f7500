using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays clips: one main clip (play, pause, stop, seek, loop) and any number of one-shots on top, all through the
/// source's volume, pitch and stereo pan and into its mixer group. Playback advances with the audio output: the
/// sound card in the window, the frame clock in the headless host.
/// </summary>
public class AudioSource : Component
{
    /// <summary>The main clip; giving another clip stops the one playing.</summary>
    public AudioClip? Clip;
    /// <summary>Linear volume, 0 to 1.</summary>
    public float Volume = 1f;
    /// <summary>Playback speed, 0 to 3 (1 normal); it also applies to one-shots.</summary>
    public float Pitch = 1f;
    /// <summary>Stereo position, −1 (left) to 1 (right).</summary>
    public float PanStereo;
    /// <summary>Whether the main clip starts again at its end.</summary>
    public bool Loop;
    /// <summary>Whether the main clip plays when the source is enabled.</summary>
    public bool PlayOnAwake;
    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute;
    /// <summary>The mixer group the source feeds; null feeds the output directly.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup;
    /// <summary>0 non-positional, 1 positional; kept for content, the 2D game mixes everything flat.</summary>
    public float SpatialBlend;
    /// <summary>0 (most important) to 256; kept for content, every voice is mixed.</summary>
    public int Priority = 128;

    internal readonly Voice main = new();
    internal readonly List<Voice> shots = new();
    bool paused;

    /// <summary>True while the main clip plays (not paused) or any one-shot sounds.</summary>
    public bool IsPlaying => !paused && (main.active || shots.Count > 0);

    /// <summary>True after <see cref="Pause"/> until play resumes or stops.</summary>
    public bool IsPaused => paused;

    /// <summary>Position in the main clip, seconds; setting it seeks (kept within the clip) and a later Play starts there.</summary>
    public float Time
    {
        get => Clip != null && main.clip == Clip ? (float)(main.position / Clip.SampleRate) : 0f;
        set
        {
            if (Clip == null) return;
            if (main.clip != Clip) { main.clip = Clip; main.active = false; }
            double frames = (double)(float.IsNaN(value) ? 0 : value) * Clip.SampleRate;
            main.position = Math.Clamp(frames, 0, Math.Max(0, Clip.Frames - 1));
        }
    }

    /// <summary>Plays the main clip: resumes when paused, starts over when playing, otherwise starts at <see cref="Time"/>.</summary>
    public void Play()
    {
        if (Clip == null) { Log.Warning($"AudioSource on '{GameObject.Path}' has no clip to play"); return; }
        // Decoded here, on the game's thread, never in the middle of mixing.
        Clip.Preload();
        if (paused) { paused = false; if (main.clip == Clip) { main.active = true; return; } }
        if (main.clip != Clip || main.active) { main.clip = Clip; main.position = 0; }
        main.active = true;
        AudioEngine.Track(this);
    }

    /// <summary>Plays a clip once on top of whatever plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) { Log.Warning($"AudioSource on '{GameObject.Path}' was given no clip to play once"); return; }
        if (!IsActiveAndEnabled) return;
        oneShot.Preload();
        var v = AudioEngine.RentVoice();
        v.clip = oneShot;
        v.scale = volumeScale;
        v.active = true;
        shots.Add(v);
        AudioEngine.Track(this);
    }

    /// <summary>Holds the main clip and the one-shots where they are.</summary>
    public void Pause() { if (main.active || shots.Count > 0) paused = true; }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void UnPause() => paused = false;

    /// <summary>Stops the main clip (back to its start) and cuts off every one-shot.</summary>
    public void Stop()
    {
        paused = false;
        main.active = false;
        main.position = 0;
        for (int i = 0; i < shots.Count; i++) AudioEngine.ReturnVoice(shots[i]);
        shots.Clear();
    }

    /// <summary>Takes the settings (not the playback) of another source.</summary>
    public void CopySettingsFrom(AudioSource other)
    {
        Clip = other.Clip; Volume = other.Volume; Pitch = other.Pitch; PanStereo = other.PanStereo;
        Loop = other.Loop; PlayOnAwake = other.PlayOnAwake; Mute = other.Mute;
        OutputAudioMixerGroup = other.OutputAudioMixerGroup; SpatialBlend = other.SpatialBlend; Priority = other.Priority;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Stop();
        AudioEngine.Untrack(this);
    }

    /// <summary>Adds this source's voices to a stereo block; false once nothing is left to play.</summary>
    internal bool MixInto(float[] output, int frames, int outputRate)
    {
        if (main.active && main.clip != Clip) { main.active = false; main.position = 0; }
        if (!main.active && shots.Count == 0) return false;
        if (paused) return true;
        float gain = Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * (OutputAudioMixerGroup?.Gain ?? 1f);
        float pan = Math.Clamp(PanStereo, -1f, 1f);
        float left = pan > 0 ? 1f - pan : 1f, right = pan < 0 ? 1f + pan : 1f;
        double speed = Math.Clamp(float.IsNaN(Pitch) ? 1f : Pitch, 0f, 3f);
        if (main.active && !main.Mix(output, frames, outputRate, speed, gain * left, gain * right, Loop))
        {
            main.active = false;
            main.position = 0;
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            var s = shots[i];
            float g = gain * s.scale;
            if (!s.Mix(output, frames, outputRate, speed, g * left, g * right, false))
            {
                AudioEngine.ReturnVoice(s);
                shots.RemoveAt(i);
            }
        }
        return main.active || shots.Count > 0;
    }
}

/// <summary>One clip being played: where it is and how loud, reused from a pool.</summary>
internal sealed class Voice
{
    public AudioClip? clip;
    public double position;
    public float scale = 1f;
    public bool active;

    /// <summary>Resamples the clip into the block at the given speed (linear interpolation); false when it ran out.</summary>
    public bool Mix(float[] output, int frames, int outputRate, double speed, float gainLeft, float gainRight, bool looping)
    {
        var c = clip;
        if (c == null || c.Frames == 0) return false;
        var data = c.data;
        int total = c.Frames, ready = c.ReadyFrames;
        double step = speed * c.SampleRate / outputRate;
        double pos = position;
        bool stereo = c.Channels == 2;
        bool silent = gainLeft == 0 && gainRight == 0;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= total)
            {
                if (!looping) { position = pos; return false; }
                pos %= total;
            }
            if (pos + 1 >= ready && ready < total)
            {
                // A long piece still decoding: the worker is far ahead of real time, so this is a rare, short wait.
                c.WaitForFrames((int)pos + 2);
                ready = c.ReadyFrames;
                total = c.Frames;
                // The piece turned out shorter than its header said: go round to the end-of-clip step again.
                if (pos >= total) { i--; continue; }
            }
            if (!silent)
            {
                int i0 = (int)pos;
                int i1 = i0 + 1 < total ? i0 + 1 : looping ? 0 : i0;
                float f = (float)(pos - i0);
                float l, r;
                if (stereo)
                {
                    l = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * f;
                    r = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * f;
                }
                else l = r = data[i0] + (data[i1] - data[i0]) * f;
                output[2 * i] += l * gainLeft;
                output[2 * i + 1] += r * gainRight;
            }
            pos += step;
        }
        if (pos >= total && !looping) { position = pos; return false; }
        position = looping && pos >= total ? pos % total : pos;
        return true;
    }
}
