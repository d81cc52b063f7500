using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>How the record player's music reaches one room: its share of the music volume and its side.</summary>
[Serializable]
public class RoomVolume
{
    public string scene = "";
    public float volume = 1f;
    public float pan;
    /// <summary>No music reaches this room: it stops, and only the record player starts it again.</summary>
    public bool stops;
}

/// <summary>
/// The record player's music, heard through the cottage as if from the living room, and the five songs the player
/// collects: which one plays, the announcement of a song just found (cover, title, a few seconds of it), and the
/// cover a collectible shows. Made from the "musicManager" template after the first scene and kept across scenes.
/// </summary>
public class MusicManager : Component
{
    public const string k_templatePath = "musicManager";
    const float kFadeSeconds = 1f;
    const float kShowSeconds = 3f;
    // The announcement's song rises to this share of the music volume.
    const float kAnnounceVolume = 0.5f;
    const float kVolumeStep = 0.1f;

    public static MusicManager? instance => current;
    static MusicManager? current;

    public AudioClip?[] songs = Array.Empty<AudioClip?>();
    public Texture?[] covers = Array.Empty<Texture?>();
    /// <summary>Each "artist - title".</summary>
    public string[] songNames = Array.Empty<string>();
    public AudioSource? audioSource;
    /// <summary>Position in the song order of the song the record player plays.</summary>
    public int currentSong;
    /// <summary>The player's music volume, followed from the audio manager.</summary>
    public float maxVolume = 1f;
    /// <summary>The scene whose volume rule was applied last.</summary>
    public string currentScene = "";
    public Image? songCover;
    public Label? songName;
    public CanvasGroup? canvasGroup;
    /// <summary>The rooms the music reaches (the living room in full); a scene not listed keeps the volume it had.</summary>
    public RoomVolume[] roomVolumes =
    [
        new() { scene = "LivingRoom", volume = 1f, pan = 0f },
        new() { scene = "Room", volume = 0.5f, pan = 0.5f },
        new() { scene = "Bathroom", volume = 0.25f, pan = 0.5f },
        new() { scene = "Kitchen", volume = 0.5f, pan = -0.5f },
        new() { scene = "Hall", stops = true },
    ];

    int[]? ownOrder;
    Tween? fadeIn, fadeOut;
    Coroutine? announcement;
    bool announcing;
    float resumeTime;
    bool resumePlaying;
    static readonly WaitForSecondsRealtime ShowWait = new(kShowSeconds);

    /// <summary>
    /// The order in which songs are found: the game state's (drawn when it was made, kept in saved games), or one of
    /// this player's own when there is no game state.
    /// </summary>
    public int[] songOrder
    {
        get
        {
            var order = GameManager.instance?.songOrder;
            if (order != null && IsSongOrder(order, SongCount)) return order;
            return ownOrder ??= GameManager.RandomizeSongs();
        }
    }

    /// <summary>How many songs there are: the world's number, or fewer if the template holds fewer.</summary>
    int SongCount => Math.Min(GameTuning.SongCount, songs.Length);

    /// <summary>Songs collected, as far as this player has songs for.</summary>
    int Count => Math.Clamp(GameManager.instance?.GetSongCount() ?? 0, 0, SongCount);

    /// <summary>Whether every index below the count appears exactly once.</summary>
    public static bool IsSongOrder(int[]? order, int count)
    {
        if (order == null || order.Length < count) return false;
        Span<bool> seen = stackalloc bool[Math.Max(count, 1)];
        for (int i = 0; i < count; i++)
        {
            int s = order[i];
            if (s < 0 || s >= count || seen[s]) return false;
            seen[s] = true;
        }
        return true;
    }

    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void RegisterLinks()
    {
        ManagerLinks.AnnounceNewSong.Register(AnnounceOnLive);
        ManagerLinks.UpdateMusicVolume.Register(UpdateVolumeOnLive);
    }

    static void AnnounceOnLive() { if (IsAlive(instance)) instance!.NewSong(); }
    static void UpdateVolumeOnLive() { if (IsAlive(instance)) instance!.UpdateMusicVolume(); }

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize()
    {
        ManagerStartup.AdoptOrInstantiate<MusicManager>("MusicManager", k_templatePath);
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref current, this)) return;
        audioSource ??= GetComponent<AudioSource>();
        if (audioSource == null) Log.Error($"MusicManager on '{GameObject.Path}' has no AudioSource; the record player is silent");
        else if (audioSource.OutputAudioMixerGroup == null)
        {
            // The music slider works on the group; a source outside it would ignore it.
            audioSource.OutputAudioMixerGroup = AudioManager.Instance.musicGroup;
            Log.Warning($"MusicManager on '{GameObject.Path}': its AudioSource names no mixer group; it feeds the music group");
        }
        if (songs.Length < GameTuning.SongCount || covers.Length < songs.Length || songNames.Length < songs.Length)
            Log.Error($"MusicManager on '{GameObject.Path}' has {songs.Length} songs, {covers.Length} covers and {songNames.Length} names for {GameTuning.SongCount} songs; the missing ones are never found");
    }

    protected override void Start()
    {
        if (instance != this) return;
        audioSource?.Stop();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        SceneManager.SceneLoaded += OnSceneLoaded;
        AudioManager.onMusicVolumeChanged += UpdateMaxVolume;
        GameManager.onGameLoaded += OnGameLoaded;
        maxVolume = AudioManager.MusicVolume;
        // Minutes spent before the player existed slow it too.
        SetPitch(Relogio.MusicPitch(Relogio.GetTime(), Relogio.GetWinCondition()));
        SetCollectibleCover();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        AudioManager.onMusicVolumeChanged -= UpdateMaxVolume;
        GameManager.onGameLoaded -= OnGameLoaded;
        EndAnnouncement();
        current = null;
    }

    protected override void OnDisable()
    {
        // Whatever stops the announcement, the player gets the controls back.
        if (announcing) EndAnnouncement();
    }

    protected override void Update()
    {
        // An announcement whose routine ended early (its object switched off, an error) still gives input back.
        if (announcing && (announcement == null || announcement.IsDone)) EndAnnouncement();
    }

    void OnSceneLoaded(Scene scene)
    {
        UpdateMusicVolume();
        SetCollectibleCover();
    }

    // Long songs take a moment to decode: the ones this room may play soon are decoded in the background.
    void PreloadSongsNearby(bool collectibleHere)
    {
        int count = Count;
        var order = songOrder;
        if (collectibleHere && count < SongCount) PreloadSong(order[count]);
        if (count == 0 || World.FindObjectOfType<Vitrola>() == null) return;
        PreloadSong(order[Math.Min(currentSong, count - 1)]);
        PreloadSong(order[(currentSong + 1) % count]);
    }

    void PreloadSong(int song)
    {
        if (song >= 0 && song < songs.Length) songs[song]?.PreloadInBackground();
    }

    /// <summary>The record player: the next collected song, silence after the last, then the first again.</summary>
    public void Interact()
    {
        var source = audioSource;
        if (source == null) return;
        int count = Count;
        if (source.IsPlaying || count == 0)
        {
            if (currentSong >= count) return;
            source.Stop();
            currentSong++;
            if (currentSong == count) { currentSong = 0; return; }
        }
        SetSong(songOrder[currentSong]);
        source.Stop();
        source.Play();
    }

    /// <summary>Announces the song just found: its cover and name, a few seconds of it, then the music as it was.</summary>
    public void NewSong()
    {
        if (Count == 0 || audioSource == null) return;
        if (announcing && announcement != null) StopCoroutine(announcement);
        else
        {
            resumeTime = audioSource.Time;
            resumePlaying = audioSource.IsPlaying;
            announcing = true;
            CharController.instance?.StopMoving();
            InputManager.SuspendActions(this);
        }
        announcement = StartCoroutine(NewSongAnim());
    }

    IEnumerator NewSongAnim()
    {
        var source = audioSource!;
        SetSong(songOrder[Count - 1]);
        if (songName != null) songName.Enabled = false;
        SetPanel(0f);
        source.Stop();
        if (source.Clip != null)
        {
            source.Time = source.Clip.Length / 4f;
            source.Play();
        }
        yield return FadeIn();
        if (songName != null) songName.Enabled = true;
        yield return ShowWait;
        yield return FadeOut();
        EndAnnouncement();
    }

    Tween FadeIn() => fadeIn == null
        ? fadeIn = Tween.Value(0f, 1f, kFadeSeconds, SetPanel).SetEase(Ease.Linear).SetUnscaled().SetTarget(this)
        : fadeIn.Restart();

    Tween FadeOut() => fadeOut == null
        ? fadeOut = Tween.Value(1f, 0f, kFadeSeconds, SetPanel).SetEase(Ease.Linear).SetUnscaled().SetTarget(this)
        : fadeOut.Restart();

    void SetPanel(float shown)
    {
        if (canvasGroup != null) canvasGroup.Alpha = shown;
        if (audioSource != null) audioSource.Volume = maxVolume * kAnnounceVolume * shown;
    }

    // The end of an announcement, however it ends: the music as it was, the panel hidden, the controls back.
    void EndAnnouncement()
    {
        if (!announcing) return;
        announcing = false;
        fadeIn?.Kill();
        fadeOut?.Kill();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        var source = audioSource;
        if (source != null)
        {
            source.Stop();
            UpdateMusicVolume(force: true);
            int count = Count;
            if (count > 0)
            {
                if (currentSong >= count) currentSong = 0;
                SetSong(songOrder[currentSong]);
                source.Time = resumeTime;
                if (resumePlaying) source.Play();
            }
        }
        InputManager.ResumeActions(this);
    }

    /// <summary>Shows a song's name and cover in the pop-up and puts it on the source.</summary>
    public void SetSong(int songIndex)
    {
        if (songIndex < 0 || songIndex >= songs.Length) { Log.Error($"MusicManager: there is no song {songIndex}"); return; }
        if (songName != null) songName.Text = FormatSongName(songIndex < songNames.Length ? songNames[songIndex] : "");
        if (songCover != null) songCover.Texture = songIndex < covers.Length ? covers[songIndex] : null;
        if (audioSource != null) audioSource.Clip = songs[songIndex];
    }

    /// <summary>"Artist - Title" as the title large with the artist under it; a name without the separator as it is.</summary>
    public static string FormatSongName(string oldName)
    {
        oldName ??= "";
        int at = oldName.IndexOf(" - ", StringComparison.Ordinal);
        if (at < 0) return oldName;
        return "<size=150%>" + oldName[(at + 3)..] + "</size><br>" + oldName[..at];
    }

    /// <summary>The cover of the next song to be found; none when every song is found.</summary>
    public Texture? GetCollectibleCover()
    {
        int count = Count;
        if (count >= SongCount) return null;
        int song = songOrder[count];
        return song < covers.Length ? covers[song] : null;
    }

    void SetCollectibleCover()
    {
        var collectible = Count < SongCount ? World.FindObjectOfType<SongCollectible>() : null;
        collectible?.SetCollectibleCover(GetCollectibleCover());
        PreloadSongsNearby(collectible != null);
    }

    /// <summary>The active scene's share of the music and its side; in a room the music does not reach, it stops.</summary>
    public void UpdateMusicVolume() => UpdateMusicVolume(force: false);

    void UpdateMusicVolume(bool force)
    {
        // The announcement sets the volume itself until it ends.
        if (announcing && !force) return;
        var source = audioSource;
        string scene = SceneManager.ActiveSceneName;
        currentScene = scene;
        if (source == null) return;
        foreach (var room in roomVolumes)
        {
            if (room == null || room.scene != scene) continue;
            if (room.stops) { source.Stop(); return; }
            source.Volume = maxVolume * room.volume;
            source.PanStereo = room.pan;
            return;
        }
    }

    /// <summary>A share of the music volume (the trumpet, the dreams, the bell and the flying head dim it).</summary>
    public void SetMusicVolume(float percentage)
    {
        if (audioSource != null) audioSource.Volume = maxVolume * percentage;
    }

    public void SetPan(float newPan) { if (audioSource != null) audioSource.PanStereo = newPan; }
    public void SetPitch(float newPitch) { if (audioSource != null) audioSource.Pitch = newPitch; }
    public void StopMusic() => audioSource?.Stop();

    /// <summary>Follows the music slider; the playing volume changes at the next room rule or dimming.</summary>
    public void UpdateMaxVolume(float newVolume) => maxVolume = newVolume;

    public void RaiseMusicVolume()
    {
        if (audioSource != null && audioSource.Volume < maxVolume) audioSource.Volume += kVolumeStep;
    }

    public void LowerMusicVolume()
    {
        if (audioSource != null && audioSource.Volume > 0f) audioSource.Volume -= kVolumeStep;
    }

    // A loaded game may hold fewer songs, or another order: nothing the player has not found keeps playing.
    void OnGameLoaded()
    {
        if (announcing) EndAnnouncement();
        var source = audioSource;
        int count = Count;
        if (currentSong >= count) currentSong = 0;
        if (source == null || !source.IsPlaying && !source.IsPaused) return;
        var order = songOrder;
        for (int i = 0; i < count; i++)
            if (order[i] < songs.Length && songs[order[i]] == source.Clip) { currentSong = i; return; }
        source.Stop();
        currentSong = 0;
    }

    [OnWorldReset]
    static void ResetStatics() => current = null;
}
