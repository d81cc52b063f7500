using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Engine.Video;

namespace Vantor;

/// <summary>
/// The bell at the top of the tower stairs: the higher the character climbs, the quieter the music and the louder
/// the bell. Reaching it rings it: a film, black, a thank-you in the player's language, an achievement, the title.
/// </summary>
public class BellRing : Component
{
    public const string k_Achievement = "ACH_01";
    public const string k_NextScene = "TitleScreen";
    // Below this height the music fades with the climb; above it the bell is heard.
    public const float k_BellHeight = 10f;
    // Height above the bell's threshold at which the bell reaches full volume.
    public const float k_BellRange = 75f;
    public const float k_FilmAt = 0.25f;
    public const float k_BlackAt = 6.25f;
    public const float k_BlackSeconds = 3f;
    public const float k_ThanksSeconds = 2f;

    public FilmPlayer? videoPlayer;
    public Image? blackRectangle;
    public Label? thanks;
    /// <summary>What is said in the dark after the bell, before the thank-you.</summary>
    public EndingLines? lines;
    public GameObject? credits;
    public int lang;
    /// <summary>The character's height above the foot of the stairs, as last seen.</summary>
    public float charY;
    /// <summary>The world height of the foot of the stairs, from which the climb is measured (scene content).</summary>
    public float floorHeight;
    public AudioSource? audioSource;
    public GameObject? character;
    public Rigidbody2D? rigidbody;

    bool rung;

    /// <summary>True once the bell has been reached.</summary>
    public bool HasRung => rung;

    protected override void Start()
    {
        if (ObjectManager.instance != null) lang = ObjectManager.instance.GetLang();
        credits?.SetActive(true);
        if (blackRectangle != null) Hide(blackRectangle);
        if (thanks != null) Hide(thanks);
        if (videoPlayer != null) videoPlayer.Enabled = false;
        audioSource ??= GetComponent<AudioSource>();
        character ??= CharController.instance?.GameObject;
        rigidbody ??= character?.GetComponent<Rigidbody2D>();
        if (rigidbody == null) Log.Warning($"Bell '{GameObject.Path}' has no character to follow; the music and the bell keep their volumes");
    }

    static void Hide(Graphic g)
    {
        g.GameObject.SetActive(true);
        g.SetAlpha(1f);
        g.CrossFadeAlpha(0f, 0f);
    }

    /// <summary>The music's share at a height: full at the foot, gone from 8 units up.</summary>
    public static float MusicVolumeAt(float height) => Math.Clamp(height / -10f + 0.8f, 0f, 1f);

    /// <summary>The bell's volume at a height: silent up to 10 units, full 75 units higher.</summary>
    public static float BellVolumeAt(float height) => Math.Clamp((height - k_BellHeight) / k_BellRange, 0f, 1f);

    protected override void Update()
    {
        if (IsAlive(rigidbody)) charY = rigidbody!.Position.Y - floorHeight;
        if (charY < k_BellHeight && MusicManager.instance != null) MusicManager.instance.SetMusicVolume(MusicVolumeAt(charY));
        if (audioSource == null) return;
        if (charY > k_BellHeight && !audioSource.IsPlaying) audioSource.Play();
        // Set while it plays, so going back down quietens it again.
        if (audioSource.IsPlaying) audioSource.Volume = BellVolumeAt(charY);
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (rung || other.GameObject.GetComponentInParent<CharController>() == null) return;
        rung = true;
        StartCoroutine(Ring());
    }

    IEnumerator Ring()
    {
        var walker = character?.GetComponent<CharController>() ?? CharController.instance;
        InputManager.SuspendActions(this);
        walker?.StopMoving();
        walker?.TriggerBell();
        yield return new WaitForSeconds(k_FilmAt);

        if (videoPlayer != null && videoPlayer.Film != null)
        {
            videoPlayer.Enabled = true;
            videoPlayer.IsLooping = false;
            videoPlayer.Play();
        }
        else Log.Warning($"Bell '{GameObject.Path}' has no film; the screen goes black at its time");
        yield return new WaitForSeconds(k_BlackAt - k_FilmAt);

        blackRectangle?.CrossFadeAlpha(1f, k_BlackSeconds);
        yield return new WaitForSeconds(k_BlackSeconds);
        if (Component.IsAlive(lines)) yield return lines!.Play();

        thanks?.CrossFadeAlpha(1f, k_ThanksSeconds);
        ManagerLinks.CompleteAchievementOnce(k_Achievement);
        yield return new WaitForSeconds(k_ThanksSeconds);

        SceneManager.LoadScene(k_NextScene);
    }

    protected override void OnDisable() => InputManager.ResumeActions(this);
}
