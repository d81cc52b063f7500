/*
 * Gives the boat its knock: Start finds a source if none is set, and PlayPieceEffect plays a
 * random clip through it.
 */
using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>The boat piece: knocks on the board as it moves.</summary>
public class BoatController : Component
{
    public AudioSource? audioSource;
    public AudioClip?[] audioClips = Array.Empty<AudioClip?>();

    protected override void Start() => audioSource ??= GetComponent<AudioSource>();

    public void PlayPieceEffect()
    {
        var clip = BoardSounds.Pick(audioClips);
        // A null entry picked from the list also ends here, silently, leaving the pitch unchanged.
        if (audioSource == null || clip == null) return;
        audioSource.Pitch = RandomSource.Range(0.8f, 1.2f);
        audioSource.PlayOneShot(clip);
    }
}
