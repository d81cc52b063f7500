using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Video;

namespace Vantor;

/// <summary>
/// The finale: the old door opens in a film, the character walks right along the bank while the river grows louder,
/// and reaching the water plays the crossing (or the trumpet film), after which the far bank and its door remain.
/// </summary>
public class FinalMain : Component
{
    public const string TrumpetFlag = "hasFinishedTrumpet";
    /// <summary>How long the door film holds the character.</summary>
    public const float DoorFilmSeconds = 8f;
    /// <summary>Units walked to the right for the river to reach full volume.</summary>
    public const float FullVolumeDistance = 100f;

    public FilmPlayer? videoPlayer;
    public Film? doorOpen;
    public Film? river;
    public Film? trumpetEndingClip;
    public SpriteRenderer? background;
    public Texture? altBg;
    public CharController? character;
    public Transform? charTransform;
    public AudioSource? audioSource;
    public GameObject? credits;
    public GameObject? goodbye;
    public GameObject? returnDoor;
    /// <summary>What is said on the far bank, before the door back shows the way on.</summary>
    public EndingLines? lines;
    public EdgeCollider2D? collider2d;

    bool firstFrame = true;
    bool crossed;

    /// <summary>True once the crossing has played and the far bank is shown.</summary>
    public bool HasCrossed => crossed;

    protected override void Awake()
    {
        collider2d ??= GetComponent<EdgeCollider2D>();
        charTransform ??= character?.Transform;
        credits?.SetActive(false);
        goodbye?.SetActive(true);
        StartCoroutine(PlayFilm(doorOpen));
    }

    IEnumerator PlayFilm(Film? film)
    {
        if (videoPlayer != null)
        {
            videoPlayer.Enabled = true;
            videoPlayer.Film = film;
            if (film != null) videoPlayer.Play();
            else Log.Warning($"Finale '{GameObject.Path}' has no door film; the walk starts at once");
        }
        if (character != null) character.Enabled = false;
        yield return new WaitForSeconds(film != null ? DoorFilmSeconds : 0f);
        StopFilm();
        if (character != null) character.Enabled = true;
        InputManager.EnableDefaultActions();
    }

    void StopFilm()
    {
        if (videoPlayer == null) return;
        videoPlayer.Stop();
        videoPlayer.Enabled = false;
    }

    protected override void Update()
    {
        if (firstFrame)
        {
            firstFrame = false;
            character?.SetLookDirection(new Vector2(1, 0));
            if (audioSource != null) audioSource.Volume = 0;
            // The record player and the rooms' music both go quiet; the river is the only sound here.
            StopMusic();
        }
        if (audioSource != null && charTransform != null)
            audioSource.Volume = Math.Clamp(charTransform.Position.X / FullVolumeDistance, 0f, 1f);
    }

    static void StopMusic()
    {
        var music = MusicManager.instance;
        if (IsAlive(music)) music!.StopMusic();
        AudioManager.PlayMusic(null);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (crossed) return;
        crossed = true;
        if (collider2d != null) collider2d.Enabled = false;
        StartCoroutine(Trip());
    }

    IEnumerator Trip()
    {
        InputManager.DisableAllActions();
        character?.StopMoving();
        if (videoPlayer != null) videoPlayer.Enabled = true;
        if (character != null) character.Enabled = false;

        Film? film;
        if (GameManager.instance?.CheckFlag(TrumpetFlag) == true)
        {
            film = trumpetEndingClip;
            audioSource?.Pause();
        }
        else film = river;
        if (videoPlayer != null && film != null)
        {
            videoPlayer.Film = film;
            videoPlayer.Play();
        }
        else Log.Warning($"Finale '{GameObject.Path}' has no crossing film; the far bank follows at once");
        yield return new WaitForSeconds(film?.Length ?? 0f);

        if (audioSource != null && !audioSource.IsPlaying) audioSource.Play();
        StopMusic();
        goodbye?.SetActive(false);
        returnDoor?.SetActive(true);
        if (background != null && altBg != null) background.Texture = altBg;
        EffectsManager.instance?.PlayEffect(EffectName.boat_arrival);
        Relogio.ResetMin();
        StopFilm();
        if (character != null) character.Enabled = true;
        if (Component.IsAlive(lines)) yield return lines!.Play();
        InputManager.EnableDefaultActions();
    }
}
