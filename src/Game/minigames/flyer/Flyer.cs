using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The gull that carries the character over the harbour. Far from the walkway it is steered with Move (not in the
/// scene's first seconds); within <see cref="k_PullDistance"/> it is drawn in and lands, once. When its animation
/// reaches "End" the walking character takes its place and the walkway becomes solid.
/// </summary>
public class Flyer : Component
{
    /// <summary>Within this distance of the walkway the gull is drawn in by itself.</summary>
    public const float k_PullDistance = 10f;
    /// <summary>This close, it has arrived and lands.</summary>
    public const float k_LandDistance = 0.005f;
    /// <summary>Seconds of the scene before the player can steer.</summary>
    public const float k_SteerDelay = 3f;
    /// <summary>Seconds after landing before it answers Move again.</summary>
    public const float k_RestAfterLanding = 3f;
    public const float k_SoundDelay = 1.2f;
    public const string k_LandTrigger = "Pouso";
    public const string k_EndState = "End";

    public static Flyer? instance;
    public static Rigidbody2D? charbody2d;
    public static Vector2 lookDirection = new(1, 0);

    /// <summary>Units per second, steered and drawn in alike.</summary>
    public float speed = 4f;
    public AudioClip? flySound;
    public AudioSource? audioSource;
    public Vector2 move;
    public Vector2 position;
    public GameObject? walkway;
    public Vector2 walkwayPosition;
    public Collider2D? walkwayCollider;
    public GameObject? character;
    public Animator? animator;
    /// <summary>True once it has landed and rested: it answers Move wherever it is.</summary>
    public bool hasMoved;
    public float distance;
    /// <summary>The view: it follows the gull, then the character that steps off.</summary>
    public FollowCamera? followCamera;
    /// <summary>The gull's picture, turned the way it flies.</summary>
    public SpriteRenderer? spriteRenderer;
    /// <summary>Tells the player to steer: shown while the gull can be steered and is beyond the pull.</summary>
    public GameObject? steerHint;
    /// <summary>The sky the gull may be steered in (kept in view); off when min is not below max.</summary>
    public Vector2 flightMin, flightMax;

    static readonly WaitForSeconds soundDelay = new(k_SoundDelay);
    static readonly WaitForSeconds restAfterLanding = new(k_RestAfterLanding);

    float flownSeconds;
    bool landed;
    bool handedOver;

    /// <summary>Whether the landing has begun.</summary>
    public bool HasLanded => landed;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (character != null) character.SetActive(false);
        if (walkway != null)
        {
            walkwayCollider ??= walkway.GetComponent<Collider2D>();
            walkwayPosition = new Vector2(walkway.Transform.Position.X, walkway.Transform.Position.Y);
        }
        else Log.Error($"Flyer on '{GameObject.Path}' has no walkway; it lands where it is");
        if (walkwayCollider != null) walkwayCollider.Enabled = false;
        audioSource ??= GetComponent<AudioSource>();
        instance = this;
        charbody2d = GetComponent<Rigidbody2D>();
        if (charbody2d == null) Log.Error($"Flyer on '{GameObject.Path}' has no Rigidbody2D; it cannot fly");
        if (walkway == null && charbody2d != null) walkwayPosition = charbody2d.Position;
        if (followCamera != null && character != null) followCamera.Target = GameObject;
        if (steerHint != null) steerHint.SetActive(false);
    }

    protected override void OnEnable() => StartCoroutine(FlySoundLater());

    IEnumerator FlySoundLater()
    {
        yield return soundDelay;
        PlayFlapping();
    }

    protected override void OnDestroy()
    {
        if (instance == this) { instance = null; charbody2d = null; }
    }

    protected override void Update()
    {
        move = InputManager.PlayerControls != null && InputManager.DefaultActions.enabled
            ? InputManager.DefaultActions.Move.ReadValue<Vector2>() : Vector2.Zero;
        // With the mouse, the gull flies towards the pointer while the button is held.
        if (move.LengthSquared() < 0.01f && InputManager.DefaultActions.enabled && PointerPlay.HeldAt() is { } pointer)
        {
            var to = pointer - position;
            move = to.LengthSquared() > 0.04f ? Vector2.Normalize(to) * MathF.Min(1f, to.Length()) : Vector2.Zero;
        }
        if (MathF.Abs(move.X) > 0.1f) lookDirection = new Vector2(MathF.Sign(move.X), 0);
        if (spriteRenderer != null) spriteRenderer.FlipX = lookDirection.X < 0;
        if (animator != null && animator.IsInState(k_EndState))
        {
            HandOver();
            GameObject.Destroy(GameObject);
        }
    }

    protected override void FixedUpdate()
    {
        var body = charbody2d;
        if (body == null || instance != this) return;
        float dt = Time.FixedDeltaTime;
        flownSeconds += dt;
        position = body.Position;
        distance = Vector2.Distance(position, walkwayPosition);
        ShowSteerHint(!landed && distance > k_PullDistance && flownSeconds > k_SteerDelay);
        // Every distance falls in one of the branches: steered beyond the pull, drawn in up to it, landed at it.
        if (hasMoved || distance > k_PullDistance)
        {
            if (flownSeconds > k_SteerDelay) position = KeepInSky(position + move * speed * dt);
        }
        else if (!landed)
        {
            if (distance > k_LandDistance)
            {
                position = MoveTowards(position, walkwayPosition, speed * dt);
                var heading = walkwayPosition.X - body.Position.X;
                if (MathF.Abs(heading) > 1e-4f) lookDirection = new Vector2(MathF.Sign(heading), 0);
            }
            else
            {
                Land();
                return;
            }
        }
        body.MovePosition(position);
    }

    /// <summary>Touches down: the landing plays once, and a while later the gull answers Move again.</summary>
    void Land()
    {
        landed = true;
        animator?.SetTrigger(k_LandTrigger);
        StartCoroutine(RestThenFree());
    }

    IEnumerator RestThenFree()
    {
        yield return restAfterLanding;
        hasMoved = true;
    }

    /// <summary>For the animation's wing beats.</summary>
    public void PlayFlapping()
    {
        if (audioSource == null) return;
        if (flySound != null) audioSource.PlayOneShot(flySound, AudioManager.EffectsVolume);
        else audioSource.Play();
    }

    void ShowSteerHint(bool show)
    {
        if (steerHint != null && !steerHint.IsDestroyed && steerHint.ActiveSelf != show) steerHint.SetActive(show);
    }

    void HandOver()
    {
        ShowSteerHint(false);
        if (handedOver) return;
        handedOver = true;
        if (GameObject.IsAlive(character))
        {
            character!.SetActive(true);
            if (followCamera != null && Component.IsAlive(followCamera)) followCamera.Target = character;
        }
        if (Component.IsAlive(walkwayCollider)) walkwayCollider!.Enabled = true;
    }

    Vector2 KeepInSky(Vector2 p) =>
        flightMin.X < flightMax.X && flightMin.Y < flightMax.Y ? Vector2.Clamp(p, flightMin, flightMax) : p;

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        return length <= maxStep || length < 1e-6f ? to : from + d / length * maxStep;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        charbody2d = null;
        lookDirection = new Vector2(1, 0);
    }
}
