using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The player's character: walks from the "Default" map's Move on the physics step, keeps its facing, feeds the
/// body-part animators and switches the footsteps. A hold of Interact throws the head.
/// </summary>
public class CharController : Component
{
    const float TurnThreshold = 0.1f;
    const float WalkSoundThreshold = 0.1f;

    static readonly int SpeedId = Animator.StringToHash("Speed");
    static readonly int LookXId = Animator.StringToHash("Look X");
    static readonly int ThrowId = Animator.StringToHash("Throw");
    static readonly int CampainhaId = Animator.StringToHash("Campainha");

    /// <summary>The current character.</summary>
    public static CharController? instance { get; private set; }
    /// <summary>The current character's body.</summary>
    public static Rigidbody2D? charbody2d;
    /// <summary>Unit facing direction; carried from scene to scene.</summary>
    public static Vector2 lookDirection = new(1, 0);

    /// <summary>The body-part animators (scene content).</summary>
    public Animator[] animators = Array.Empty<Animator>();
    /// <summary>The footsteps source on the character object.</summary>
    public AudioSource? walkSound;
    /// <summary>Walking speed in world units per second.</summary>
    public float speed = 16f;
    /// <summary>The animation set the first animator takes after enough visits to <see cref="sportsScene"/>.</summary>
    public AnimationSet? sportsController;
    /// <summary>The scene whose visits earn the sports animation set (scene content).</summary>
    public string sportsScene = "";
    /// <summary>How many visits to <see cref="sportsScene"/> earn it.</summary>
    public int sportsVisits;
    /// <summary>The last Move value read.</summary>
    public Vector2 move;
    /// <summary>A thing the character stands at that uses a held Interact itself (the music box's winding): while it
    /// holds the button no head is thrown.</summary>
    public static Component? InteractHoldOwner;

    Rigidbody2D? body;
    Animator? ownAnimator;
    Vector2? placement;
    InputAction? interactAction, throwAction;

    protected override void Awake()
    {
        instance = this;
        body = GetComponent<Rigidbody2D>();
        charbody2d = body;
        if (body == null) Log.Error($"CharController on '{GameObject.Path}' has no Rigidbody2D; the character cannot walk");
        walkSound ??= GetComponent<AudioSource>();
        ownAnimator = GetComponent<Animator>();
        animators ??= Array.Empty<Animator>();
        if (animators.Length == 0 && ownAnimator != null) animators = new[] { ownAnimator };

        if (InputManager.PlayerControls != null)
        {
            interactAction = InputManager.DefaultActions.Interact;
            interactAction.Performed += InteractPerformed;
            throwAction = InputManager.DefaultActions.Throw;
            throwAction.Performed += ThrowPerformed;
        }
    }

    [StartupHook(StartupPhase.BeforeFirstScene)]
    static void RegisterLinks() => ManagerLinks.MoveCharacterToPreviousDoor.Register(MoveCurrentToPreviousDoor);

    // Scenes without a character (title, minigames) have nobody to place.
    static void MoveCurrentToPreviousDoor()
    {
        if (Component.IsAlive(instance)) instance!.MoveToPreviousDoor();
    }

    protected override void OnDestroy()
    {
        if (interactAction != null) interactAction.Performed -= InteractPerformed;
        if (throwAction != null) throwAction.Performed -= ThrowPerformed;
        interactAction = throwAction = null;
        if (instance == this) { instance = null; charbody2d = null; }
    }

    protected override void Start()
    {
        // A dressed character takes the strong body of its own outfit (PartController).
        if (GetComponent<PartController>() != null) return;
        if (sportsController != null && animators.Length > 0 && animators[0] != null && IsStrong())
            animators[0].RuntimeAnimationSet = sportsController;
    }

    /// <summary>True once the weights have been visited often enough for the sports body.</summary>
    public bool IsStrong() => GameManager.TryGetSceneCount(sportsScene, out var visits) && visits >= sportsVisits;

    protected override void Update()
    {
        var controls = InputManager.PlayerControls;
        if (controls == null || !InputManager.DefaultActions.enabled)
        {
            // move keeps its value: the body drifts on until someone calls StopMoving.
            SetOnAnimators(SpeedId, 0f);
            SetWalkSound(false);
            return;
        }
        move = InputManager.DefaultActions.Move.ReadValue<Vector2>();
        // The stick or the keys take over from a click's walk at once.
        if (move.LengthSquared() > 0.01f) PointerPlay.Instance?.CancelWalk();
        else move = PointerPlay.Steer(GetPosition());
        if (MathF.Abs(move.X) > TurnThreshold) lookDirection = new Vector2(MathF.Sign(move.X), 0);
        float length = move.Length();
        SetWalkSound(length > WalkSoundThreshold);
        SetOnAnimators(LookXId, lookDirection.X);
        SetOnAnimators(SpeedId, length);
    }

    protected override void FixedUpdate()
    {
        if (body == null) return;
        // A placement asked for since the last step wins over this step's walk, which would replace it.
        if (placement is Vector2 p) { placement = null; body.MovePosition(p); return; }
        var from = body.Position;
        body.MovePosition(ViewLimits.Keep(this, from, from + move * speed * Time.FixedDeltaTime));
    }

    /// <summary>Where the character stands or was last put: a placement waiting for the next physics step counts.</summary>
    public Vector2 PlacedPosition => placement ?? (body != null ? body.Position : new Vector2(Transform.Position.X, Transform.Position.Y));

    void SnapCamera()
    {
        var follow = Camera.Main?.GetComponent<FollowCamera>();
        if (follow != null && follow.Target == GameObject) follow.SnapToTarget();
    }

    // Before the follow camera moves: it keeps the whole drawn character (the head included) in view.
    protected override void LateUpdate()
    {
        var follow = Camera.Main?.GetComponent<FollowCamera>();
        if (follow == null || follow.Target != GameObject) return;
        if (!ViewLimits.DrawnExtent(this, PlacedPosition, out var below, out var above)) return;
        follow.TargetExtentMin = -below;
        follow.TargetExtentMax = above;
    }

    /// <summary>The most the drawn character has reached around its feet with its head at home: a head away on a
    /// throw comes back to where it reached.</summary>
    internal Vector2 reachBelow, reachAbove;

    /// <summary>The body's current position.</summary>
    public Vector2 GetPosition() => body != null ? body.Position : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Moves the body to a point at the next physics step.</summary>
    public void SetPosition(Vector2 position) => placement = position;

    /// <summary>The facing direction.</summary>
    public Vector2 GetLookDirection() => lookDirection;

    /// <summary>Stops the walk and turns the character; a zero direction leaves it facing nowhere.</summary>
    public void SetLookDirection(Vector2 direction)
    {
        move = Vector2.Zero;
        lookDirection = direction.Length() > 1e-5f ? Vector2.Normalize(direction) : Vector2.Zero;
        SetOnAnimators(LookXId, lookDirection.X);
    }

    /// <summary>Stops the walk and the footsteps; cut scenes call it before taking over.</summary>
    public void StopMoving()
    {
        move = Vector2.Zero;
        SetWalkSound(false);
    }

    /// <summary>Puts the character on the marker named after the scene it came from, if this scene has one.</summary>
    public void MoveToPreviousDoor()
    {
        var previous = GameManager.instance?.GetPreviousScene();
        if (string.IsNullOrEmpty(previous)) return;
        var marker = GameObject.Find(previous);
        if (marker == null || marker == GameObject) return;
        var p = marker.Transform.Position;
        // Through the body as well as the transform, so a move queued for this step cannot pull it back.
        if (body != null) body.Position = new Vector2(p.X, p.Y);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        // The head arrives with the body, and the view with both.
        if (Component.IsAlive(HeadController.instance)) HeadController.instance!.SnapAbove(new Vector2(p.X, p.Y));
        SnapCamera();
        ManagerLinks.UpdateMusicVolume.Invoke();
    }

    /// <summary>Rings the bell animation on every part.</summary>
    public void TriggerBell()
    {
        foreach (var a in animators) if (a != null) a.SetTrigger(CampainhaId);
    }

    /// <summary>Throws the head, if there is one and it is not already in the air.</summary>
    public void Throw()
    {
        var head = HeadController.instance;
        if (head == null || !head.HeadThrow()) return;
        ownAnimator?.SetTrigger(ThrowId);
    }

    /// <summary>Interact's performed handler: only a hold throws, and not when held actions toggle (the throw key does it).</summary>
    public void InteractPerformed(InputAction.CallbackContext context)
    {
        if (context.Interaction is HoldInteraction && !ControlBindings.ToggleHolds && !Component.IsAlive(InteractHoldOwner)) Throw();
    }

    void ThrowPerformed(InputAction.CallbackContext _) => Throw();

    void SetOnAnimators(int id, float value)
    {
        for (int i = 0; i < animators.Length; i++)
        {
            var a = animators[i];
            if (a != null && a.ParameterCount > 1) a.SetFloat(id, value);
        }
    }

    void SetWalkSound(bool on)
    {
        if (walkSound != null && walkSound.Enabled != on) walkSound.Enabled = on;
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        charbody2d = null;
        lookDirection = new Vector2(1, 0);
        // A world that ends with the character at the music box leaves no owner of the hold behind for the next.
        InteractHoldOwner = null;
    }
}
