using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The trumpet: an arrow flies in from the right, turning a quarter turn at a fixed interval. Pushing Move the way it
/// points while it is in the hit zone plays the tune's next phrase; any other push, or none before it leaves the zone,
/// is a sour note and the tune starts over. The whole tune in a row is remembered for the finale's trumpet film.
/// </summary>
public class Trompete : MinigameBase
{
    public const string k_SceneCount = "trumpet";
    public const string k_ExitScene = "LivingRoom";
    public const string k_Achievement = "ACH_03";
    public static readonly Vector2 k_StartPosition = new(11f, 0.78f);
    public const float k_MusicVolume = 0.25f;
    public const float k_PushThreshold = 0.1f;

    public Rigidbody2D? setabody;
    public Vector2 position;
    public float moveSpeed = 5f;
    public float rotationTimer = 0.5f;
    public float timer;
    public SpriteRenderer? setaSprite;
    public bool hit;
    public bool isHit;
    public AudioClip?[] audioParts = [];
    public int hitCounter;
    public AudioClip? audioFail;
    public AudioSource? audioSource;
    public float animTimer;
    public Color tmpColor = Color.White;
    public Vector2 moveInput;
    public Animator? animator;
    public GameObject? rectangle;
    public bool isOnTrigger;

    static readonly int winTrigger = Animator.StringToHash("Win"), loseTrigger = Animator.StringToHash("Lose"), returnTrigger = Animator.StringToHash("Return");
    float? musicVolumeBefore;
    // Kept: every note waits on it a dozen times.
    static readonly WaitForSeconds tenth = new(0.1f);

    float Rotation => setabody != null ? setabody.Rotation : Transform.Rotation;

    protected override void Start()
    {
        base.Start();
        rectangle?.SetActive(false);
        GameManager.instance?.SetPreviousScene(k_ExitScene);
        audioSource ??= GetComponent<AudioSource>();
        if (GameManager.TryGetSceneCount(k_SceneCount, out var c) && c > 0)
        {
            rotationTimer *= c * 2;
            rectangle?.SetActive(true);
        }
        // Only the music's own source is turned down: the player's volume setting stays as it is.
        if (AudioManager.instance?.musicSource is { } music) { musicVolumeBefore = music.Volume; music.Volume = k_MusicVolume; }
        setaSprite ??= GetComponent<SpriteRenderer>();
        animator ??= GetComponent<Animator>();
        setabody ??= GetComponent<Rigidbody2D>();
        ResetArrow();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (musicVolumeBefore is { } v && AudioManager.instance?.musicSource is { } music) music.Volume = v;
    }

    protected override void Update()
    {
        position.X -= moveSpeed * Time.DeltaTime;
        Place(position, Rotation);
        moveInput = Controls?.Minigame.Move.ReadValue<Vector2>() ?? Vector2.Zero;
        if (moveInput == Vector2.Zero) moveInput = TouchPush();
        // What the player sees in the band is what is tested: a turn due inside it waits until the arrow is out,
        // and the turns keep no time while a note is being answered.
        if (timer <= 0 && !isHit && !isOnTrigger)
        {
            Place(position, Rotation % 360f + 90f);
            timer = rotationTimer;
        }
        else if (!isHit) timer -= Time.DeltaTime;
        if (moveInput.LengthSquared() >= 1e-10f && isOnTrigger && !isHit) TestNote();
        if (ExitPressed()) TryLeave(k_ExitScene);
    }

    // A finger or the mouse's button held on the screen pushes from the middle of the screen towards it; the back
    // button is not a push.
    static Vector2 TouchPush()
    {
        Vector2 at;
        if (Touchscreen.Current is { } touch && touch.Press.IsPressed) at = touch.Position.ReadVector2();
        // The mouse's held button pushes the same way, towards the pointer.
        else if (PointerPlay.HeldScreenAt is { } held) at = held;
        else return Vector2.Zero;
        if (Engine.UI.EventSystem.Raycast(at) != null) return Vector2.Zero;
        var d = new Vector2(at.X - Screen.Width / 2f, Screen.Height / 2f - at.Y);
        return MathF.Abs(d.X) >= MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
    }

    void Place(Vector2 at, float rotation)
    {
        if (setabody != null) { setabody.Position = at; setabody.Rotation = rotation; }
        Transform.Position = new Vector3(at, Transform.Position.Z);
        Transform.Rotation = rotation;
    }

    public void TestNote()
    {
        animTimer = 1f;
        audioSource?.Stop();
        hit = false;
        testUp(); testDown(); testRight(); testLeft();
        StartCoroutine(hit ? Hit() : Miss());
    }

    static bool Near(float rotation, float angle) => MathF.Abs(rotation - angle) < 0.5f;

    public void testUp() { if (Near(Rotation, 0f) || Near(Rotation, 360f)) hit = moveInput.Y > k_PushThreshold; }
    public void testDown() { if (Near(Rotation, 180f)) hit = moveInput.Y < -k_PushThreshold; }
    public void testRight() { if (Near(Rotation, 90f)) hit = moveInput.X < -k_PushThreshold; }
    public void testLeft() { if (Near(Rotation, 270f)) hit = moveInput.X > k_PushThreshold; }

    IEnumerator Hit()
    {
        isHit = true;
        Play(hitCounter < audioParts.Length ? audioParts[hitCounter] : null, 1f);
        animator?.SetTrigger(winTrigger);
        Place(position, 0f);
        if (hitCounter < audioParts.Length)
        {
            hitCounter++;
            if (hitCounter == audioParts.Length)
            {
                ManagerLinks.CompleteAchievementOnce(k_Achievement);
                GameManager.instance?.SetFlag(FinalMain.TrumpetFlag, true);
                hitCounter = 0;
            }
        }
        yield return FadeAndReset();
        isHit = false;
    }

    IEnumerator Miss()
    {
        isHit = true;
        Play(audioFail, 0.7f);
        hitCounter = 0;
        animator?.SetTrigger(loseTrigger);
        yield return FadeAndReset();
        if (audioSource != null) audioSource.Pitch = 1f;
        isHit = false;
    }

    // Ten steps of a tenth of a second: the arrow keeps flying while it fades, then starts again from the right.
    IEnumerator FadeAndReset()
    {
        for (int step = 0; step < 10 && animTimer > 0; step++)
        {
            tmpColor = new Color(1f, 1f, 1f, MathF.Max(0f, tmpColor.A - 0.1f));
            if (setaSprite != null) setaSprite.Color = tmpColor;
            yield return tenth;
            animTimer -= 0.1f;
        }
        animator?.SetTrigger(returnTrigger);
        ResetArrow();
        yield return tenth;
        tmpColor = Color.White;
        if (setaSprite != null) setaSprite.Color = tmpColor;
    }

    /// <summary>Back to the start on the right, pointing up, left or down (never right).</summary>
    public void ResetArrow()
    {
        position = k_StartPosition;
        // Every arrow keeps the same beat from the right edge, so each pass turns at the same places.
        timer = rotationTimer;
        Place(position, RandomSource.Range(0, 3) * 90f);
    }

    void Play(AudioClip? clip, float pitch)
    {
        if (audioSource == null || clip == null) return;
        audioSource.Clip = clip;
        audioSource.Pitch = pitch;
        audioSource.Play();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => isOnTrigger = true;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        isOnTrigger = false;
        if (!isHit) TestNote();
    }
}
