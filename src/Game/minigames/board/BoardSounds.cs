using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>The board's picks from its clip lists.</summary>
public static class BoardSounds
{
    /// <summary>Any clip of the list, each as likely; null for an empty list.</summary>
    public static AudioClip? Pick(IReadOnlyList<AudioClip?>? clips) =>
        clips == null || clips.Count == 0 ? null : clips[RandomSource.Range(0, clips.Count)];

    /// <summary>Plays a random clip of the list on the source; an empty list or a missing source plays nothing.</summary>
    public static void PlayRandom(AudioSource? source, IReadOnlyList<AudioClip?>? clips)
    {
        var clip = Pick(clips);
        if (source != null && clip != null) source.PlayOneShot(clip);
    }
}
