using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The head alone in the cistern: a spinning body that hops up on the up direction of Move (one hop a press),
/// drifts sideways while hopping, spends a unit of energy a hop and gets it back over time. A fall to the bottom
/// puts it back at its start, where it may not hop for a while.
/// </summary>
public class FlyingHeadController : Component
{
    const float UpThreshold = 0.1f;
    const float TurnThreshold = 0.01f;
    const float SpawnPush = 900f;
    const float SpawnSpin = 5f;
    const float SpawnBlock = 6f;
    const float SpinSoundSpeed = 20f;
    const float SpinPitch = 1.2f;
    const float SettledDrag = 50f;
    const float MusicReach = 140f;

    static readonly int LookXId = Animator.StringToHash("Look X");
    static readonly int JumpingId = Animator.StringToHash("Jumping");
    static readonly int RecoverId = Animator.StringToHash("Recover");

    public Animator? animator;
    public Rigidbody2D? rb;
    public Vector2 lookDirection = new(1, 0);
    public Vector2 move;
    /// <summary>Where the hops and the drift push the head (scene content).</summary>
    public GameObject? hairTransform;
    public int maxEnergy = 5;
    public int currentEnergy;
    /// <summary>Seconds for a full refill.</summary>
    public float recoverTime = 1f;
    public float strength = 10f;
    public bool isRecovering;
    public bool canCollide = true;
    public bool windSound;
    public AudioSource? audioSource;
    public Vector2 startPos;
    public float distance;
    public FollowCamera? vcam;
    /// <summary>The hop and the spin sounds (scene content).</summary>
    public AudioClip? hopClip, spinClip;
    /// <summary>A music source of the scene's own (optional); the game's music player is dimmed and panned the same.</summary>
    public AudioSource? music;
    public Vector2 musicPoint = new(130, 59);
    /// <summary>The achievement for finding the way down here.</summary>
    public string achievement = "ACH_04";

    float blockTimer, exhaustTimer, refillTimer, windTimer;
    bool exhausted, upHeld, settling;

    /// <summary>Seconds between two units of the continuous refill; a limit below one counts as one.</summary>
    public float RefillInterval => recoverTime / Limit;

    /// <summary>The energy limit in force: never below one, or the head could never hop again.</summary>
    public int Limit => Math.Max(1, maxEnergy);

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        rb ??= GetComponent<Rigidbody2D>();
        audioSource ??= GetComponent<AudioSource>();
        if (rb == null) Log.Error($"FlyingHeadController on '{GameObject.Path}' has no Rigidbody2D; the head cannot hop");
        if (maxEnergy < 1) Log.Warning($"FlyingHeadController on '{GameObject.Path}' has an energy limit of {maxEnergy}; it counts as 1");
        currentEnergy = Limit;
        // The walk into the wardrobe's hole leaves every map off; down here the head is steered with the gameplay map.
        InputManager.EnableDefaultActions();
        vcam ??= World.FindObjectOfType<FollowCamera>();
        startPos = new Vector2(Transform.Position.X, Transform.Position.Y);
        ManagerLinks.CompleteAchievementOnce(achievement);
        Spawn();
    }

    /// <summary>Back to the start, spinning, with hops blocked for a while.</summary>
    public void Spawn()
    {
        SetCameraDamping(1f);
        Transform.Position = new Vector3(startPos, 0);
        if (rb != null)
        {
            rb.Position = startPos;
            rb.AngularVelocity = 0;
            rb.Velocity = Vector2.Zero;
            rb.AddForceAtPosition(new Vector2(-SpawnPush, 0), startPos);
            rb.AngularDrag = 0;
            rb.AddTorque(SpawnSpin, ForceMode2D.Impulse);
        }
        settling = false;
        exhausted = false;
        isRecovering = true;
        blockTimer = SpawnBlock;
    }

    public void AddMaxEnergy(int amount) => maxEnergy = Math.Max(1, maxEnergy + amount);

    public void SetCameraDamping(float value)
    {
        if (vcam != null) vcam.Damping = new Vector2(value, value);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        TickBlocks(dt);
        TickRefill(dt);

        if (InputManager.PlayerControls != null && InputManager.DefaultActions.enabled)
        {
            move = InputManager.DefaultActions.Move.ReadValue<Vector2>();
            // With the mouse, the held button pushes towards the pointer: above the head it hops (one hop a click)
            // and drifts, to either side it leans that way.
            if (move.LengthSquared() < 0.01f && PointerPlay.HeldAt() is { } pointer)
            {
                var to = pointer - new Vector2(Transform.Position.X, Transform.Position.Y);
                move = new Vector2(MathF.Abs(to.X) > 0.3f ? MathF.Sign(to.X) : 0f, to.Y > 0.5f ? 1f : 0f);
            }
            if (MathF.Abs(move.X) > TurnThreshold) lookDirection = new Vector2(MathF.Sign(move.X), 0);
            bool up = move.Y > UpThreshold;
            animator?.SetFloat(LookXId, lookDirection.X);
            animator?.SetBool(JumpingId, !isRecovering && up);
            // One hop a press: holding up drifts, it does not hop again.
            if (up && !upHeld) Jump();
            upHeld = up;
            if (currentEnergy <= 0 && !isRecovering) StartExhaustion();
        }
        else { move = Vector2.Zero; upHeld = false; }

        if (windSound && (windTimer -= dt) <= 0) windSound = false;
        if (rb != null && MathF.Abs(rb.AngularVelocity) > SpinSoundSpeed && canCollide) PlaySpin();
        if (settling && canCollide) { settling = false; if (rb != null) rb.AngularDrag = SettledDrag; }

        var p = new Vector2(Transform.Position.X, Transform.Position.Y);
        distance = Vector2.Distance(p, musicPoint);
        float volume = Math.Clamp((1f - distance / MusicReach) * 0.5f, 0f, 1f);
        float pan = Math.Clamp(distance / MusicReach * 0.8f, -1f, 1f);
        if (MusicManager.instance is { } player && Component.IsAlive(player)) { player.SetMusicVolume(volume); player.SetPan(pan); }
        if (music != null) { music.Volume = volume; music.PanStereo = pan; }
    }

    void TickBlocks(float dt)
    {
        if (blockTimer > 0 && (blockTimer -= dt) <= 0)
        {
            isRecovering = exhausted;
            Log.Info("Recovered");
        }
        if (exhausted && (exhaustTimer -= dt) <= 0)
        {
            exhausted = false;
            animator?.SetBool(RecoverId, false);
            isRecovering = blockTimer > 0;
            currentEnergy = Limit;
        }
    }

    void TickRefill(float dt)
    {
        int limit = Limit;
        if (currentEnergy >= limit) { refillTimer = 0; return; }
        float interval = RefillInterval;
        if (!(interval > 0)) { currentEnergy = limit; return; }
        refillTimer += dt;
        while (refillTimer >= interval && currentEnergy < limit) { refillTimer -= interval; currentEnergy++; }
    }

    void StartExhaustion()
    {
        exhausted = true;
        isRecovering = true;
        exhaustTimer = recoverTime;
        animator?.SetBool(RecoverId, true);
    }

    protected override void FixedUpdate()
    {
        if (rb == null || move.Y <= UpThreshold) return;
        rb.AddForceAtPosition(new Vector2(move.X * strength * 0.5f, 0), PushPoint());
    }

    Vector2 PushPoint()
    {
        var t = hairTransform != null ? hairTransform.Transform : Transform;
        return new Vector2(t.Position.X, t.Position.Y);
    }

    /// <summary>One hop, if there is energy and hops are not blocked.</summary>
    public void Jump()
    {
        if (currentEnergy <= 0 || isRecovering || rb == null) return;
        rb.AddImpulseAtPosition(new Vector2(0, move.Y * strength), PushPoint());
        if (audioSource != null && hopClip != null) { audioSource.Pitch = 1f; audioSource.PlayOneShot(hopClip); }
        currentEnergy--;
    }

    void PlaySpin()
    {
        if (windSound || audioSource == null || spinClip == null || audioSource.IsPlaying) return;
        audioSource.Pitch = SpinPitch;
        audioSource.PlayOneShot(spinClip);
        windSound = true;
        windTimer = spinClip.Length;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!canCollide || !collision.GameObject.CompareTag("Ground")) return;
        canCollide = false;
        EffectsManager.instance?.PlayEffectPitchChange(EffectName.thump_2);
        // Once the head has left the ground's buffer, the spin dies down.
        settling = true;
    }
}

/// <summary>Around a ground: a head leaving it may take its next ground hit.</summary>
public class ColliderBuffer : Component
{
    public FlyingHeadController? controller;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var c = controller ?? other.AttachedRigidbody?.GetComponent<FlyingHeadController>();
        if (c != null) c.canCollide = true;
    }
}

/// <summary>The bottom of the chasm: a head that falls in starts again.</summary>
public class ChasmBottom : Component
{
    const float Wait = 1.5f;
    static readonly WaitForSeconds wait = new(Wait);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("Head")) StartCoroutine(Respawn());
    }

    System.Collections.IEnumerator Respawn()
    {
        yield return wait;
        World.FindObjectOfType<FlyingHeadController>()?.Spawn();
    }
}

/// <summary>A pill of lamp oil: the head that takes it can hold one more hop.</summary>
public class Pill : Component
{
    /// <summary>The template spawned where the pill was.</summary>
    public string particles = "";
    bool taken;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (taken) return;
        var head = other.AttachedRigidbody?.GetComponent<FlyingHeadController>() ?? other.GetComponent<FlyingHeadController>();
        if (head == null) return;
        taken = true;
        head.AddMaxEnergy(1);
        EffectsManager.instance?.PlayEffect(EffectName.ding);
        if (!string.IsNullOrEmpty(particles) && GameObject.Instantiate(particles, Transform.Parent) is { } burst)
            burst.Transform.Position = Transform.Position;
        GameObject.Destroy(GameObject);
    }
}

/// <summary>A ledge that lets the head through from below and holds it once it has passed above.</summary>
public class Platform : Component
{
    /// <summary>The ledge's solid collider, off until the head is above.</summary>
    public Collider2D? col;
    public GameObject? headTransform;

    protected override void Start()
    {
        if (col != null) col.Enabled = false;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (col == null || headTransform == null) return;
        if (headTransform.Transform.Position.Y > Transform.Position.Y) col.Enabled = true;
    }
}

/// <summary>A head that only falls: its body, nothing more.</summary>
public class FallingHead : Component
{
    public Rigidbody2D? rb;

    protected override void Awake() => rb ??= GetComponent<Rigidbody2D>();
}
