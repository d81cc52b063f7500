using Engine.Audio;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Video;

/// <summary>Where a film player shows its film.</summary>
public enum FilmRenderMode
{
    /// <summary>Over the whole view, in front of the main camera.</summary>
    View,
    /// <summary>On the rectangle of <see cref="FilmPlayer.TargetSprite"/>, drawn just above it.</summary>
    Sprite,
    /// <summary>On <see cref="FilmPlayer.TargetImage"/>, an interface image that takes films.</summary>
    InterfaceImage,
}

/// <summary>
/// Plays a <see cref="Film"/>: prepare, play, pause, stop, seek, loop, with events when it is prepared, starts
/// and reaches its end. Preparing finishes on the next frame, so a handler added right after
/// <see cref="Prepare"/> is still called. The film's sound plays on <see cref="AudioSource"/> (or a source added
/// to this object), kept in step with the pictures.
/// </summary>
public class FilmPlayer : Component
{
    /// <summary>The film to play.</summary>
    public Film? Film;
    /// <summary>Where to show it.</summary>
    public FilmRenderMode RenderMode = FilmRenderMode.View;
    /// <summary>The sprite to play onto (Sprite mode).</summary>
    public SpriteRenderer? TargetSprite;
    /// <summary>The interface image to play onto (InterfaceImage mode): a component that is, or sits beside, an <see cref="IFilmScreen"/>.</summary>
    public Component? TargetImage;
    /// <summary>Start playing when enabled.</summary>
    public bool PlayOnAwake;
    /// <summary>Start over at the end instead of stopping.</summary>
    public bool IsLooping;
    /// <summary>How fast the film runs (1 normal).</summary>
    public float PlaybackSpeed = 1f;
    /// <summary>Follow scaled game time instead of real time.</summary>
    public bool UseScaledTime;
    /// <summary>Drawing layer of the film in View mode.</summary>
    public SortingLayer SortingLayer = SortingLayer.Overlay;
    /// <summary>Order within the layer when the film covers the view (fades and pop-ups sit above it).</summary>
    public int SortingOrder = 20000;
    /// <summary>Plays the film's sound; a source is added to this object when the film has a sound and this is empty.</summary>
    public AudioSource? AudioSource;

    /// <summary>Raised once preparation has finished.</summary>
    public event Action<FilmPlayer>? Prepared;
    /// <summary>Raised when playback starts, and when it resumes after a pause.</summary>
    public event Action<FilmPlayer>? Started;
    /// <summary>Raised each time the end is reached: once for a film that stops there, at every pass for a looping one.</summary>
    public event Action<FilmPlayer>? EndReached;

    readonly FilmFrame frame = new();
    IFilmScreen? screen;
    SpriteFilmScreen? ownScreen;
    Film? preparedFilm;
    bool preparing, wantPlay, paused, showing;
    float time;

    /// <summary>True once the current film is ready to play.</summary>
    public bool IsPrepared => preparedFilm != null && preparedFilm == Film;
    /// <summary>True while asked to play and not paused (also while preparation finishes).</summary>
    public bool IsPlaying => wantPlay && !paused;
    /// <summary>True after <see cref="Pause"/> until played or stopped.</summary>
    public bool IsPaused => paused;
    /// <summary>The film's length in seconds (0 without a film).</summary>
    public float Length => Film?.Length ?? 0f;

    /// <summary>The playback position in seconds; setting it seeks (kept within the film).</summary>
    public float Time
    {
        get => time;
        set
        {
            time = Math.Clamp(float.IsNaN(value) ? 0 : value, 0, Length);
            if (IsPrepared && showing) ShowFrame();
            if (AudioSource != null && Film?.Sound != null && AudioSource.Clip == Film.Sound) AudioSource.Time = time;
        }
    }

    /// <summary>Gets the film ready; <see cref="Prepared"/> follows on the next frame.</summary>
    public void Prepare()
    {
        if (Film == null) { Log.Warning($"FilmPlayer on '{GameObject.Path}' has no film to prepare"); return; }
        if (!IsPrepared) preparing = true;
    }

    /// <summary>Plays from where it is (from the start after the end or a stop); prepares first when needed.</summary>
    public void Play()
    {
        if (Film == null) { Log.Warning($"FilmPlayer on '{GameObject.Path}' has no film to play"); return; }
        bool resume = paused;
        paused = false;
        if (wantPlay && !resume) return;
        wantPlay = true;
        if (!IsPrepared) { preparing = true; return; }
        Begin(resume);
    }

    /// <summary>Holds the film on the current picture.</summary>
    public void Pause()
    {
        if (!wantPlay || paused) return;
        paused = true;
        if (SoundSource is { } s) s.Pause();
    }

    /// <summary>Stops, rewinds and takes the film off its screen.</summary>
    public void Stop()
    {
        wantPlay = paused = false;
        time = 0;
        if (SoundSource is { } s) s.Stop();
        screen?.HideFilm();
        showing = false;
    }

    AudioSource? SoundSource => Film?.Sound != null && AudioSource != null && AudioSource.Clip == Film.Sound ? AudioSource : null;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (PlayOnAwake && Film != null) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        wantPlay = paused = false;
        if (SoundSource is { } s) s.Stop();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => ownScreen?.Destroy();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (preparing) FinishPreparing();
        if (!wantPlay || paused || !IsPrepared) return;
        float dt = UseScaledTime ? Core.Time.DeltaTime : Core.Time.UnscaledDeltaTime;
        time += dt * MathF.Max(0f, PlaybackSpeed);
        if (time >= Length)
        {
            if (IsLooping && Length > 0)
            {
                time %= Length;
                if (SoundSource is { } s) { s.Stop(); s.Time = time; s.Play(); }
            }
            else
            {
                time = Length;
                wantPlay = false;
            }
            ShowFrame();
            EndReached?.Invoke(this);
            return;
        }
        ShowFrame();
    }

    void FinishPreparing()
    {
        preparing = false;
        if (Film == null) return;
        if (screen == null || preparedFilm != Film) screen = MakeScreen();
        if (screen == null) { wantPlay = false; return; }
        preparedFilm = Film;
        if (Film.Sound != null)
        {
            AudioSource ??= GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            AudioSource.Clip = Film.Sound;
        }
        Prepared?.Invoke(this);
        if (wantPlay && !paused) Begin(resume: false);
    }

    void Begin(bool resume)
    {
        if (!resume && time >= Length) time = 0;
        ShowFrame();
        if (SoundSource is { } s)
        {
            s.Loop = false;
            if (resume && s.IsPaused) s.UnPause();
            else { s.Stop(); s.Time = time; s.Play(); }
        }
        Started?.Invoke(this);
    }

    void ShowFrame()
    {
        if (Film == null || screen == null) return;
        // At the very end the last picture stays up, not the empty moment after it.
        float at = time >= Length ? MathF.Max(0, Length - 1e-4f) : time;
        frame.Evaluate(Film, at);
        screen.ShowFilmFrame(frame);
        showing = true;
    }

    IFilmScreen? MakeScreen()
    {
        ownScreen?.Destroy();
        ownScreen = null;
        switch (RenderMode)
        {
            case FilmRenderMode.Sprite:
                if (TargetSprite == null || TargetSprite.IsDestroyed) { Log.Error($"FilmPlayer on '{GameObject.Path}': Sprite mode needs a targetSprite"); return null; }
                return ownScreen = SpriteFilmScreen.OnSprite(TargetSprite);
            case FilmRenderMode.InterfaceImage:
                var found = TargetImage as IFilmScreen ?? TargetImage?.GameObject.GetComponent<IFilmScreen>();
                if (found == null) Log.Error($"FilmPlayer on '{GameObject.Path}': InterfaceImage mode needs a targetImage that takes films");
                return found;
            default:
                return ownScreen = SpriteFilmScreen.OnView(Transform, SortingLayer, SortingOrder);
        }
    }
}
