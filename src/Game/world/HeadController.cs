using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// The floating head: hangs above and behind the body, drifting to its place each physics step, and runs the
/// throw (rise above the body, turn, fly by the weights' strength, fall, come back).
/// </summary>
public class HeadController : Component
{
    // The throw lifts the head this much above where it floats.
    const float ThrowLift = 1f;
    const int RiseSteps = 6;
    const float TurnedWait = 0.9f;
    const float FlightTime = 3f;
    const float FlightGravity = 2f;

    static readonly int LookXId = Animator.StringToHash("Look X");
    static readonly int TalkingId = Animator.StringToHash("Talking");
    static readonly WaitForFixedUpdate nextStep = new();
    static readonly WaitForSeconds turnedWait = new(TurnedWait);
    static readonly WaitForSeconds flightWait = new(FlightTime);

    /// <summary>The current head.</summary>
    public static HeadController? instance { get; private set; }

    /// <summary>The head's body.</summary>
    public Rigidbody2D? headBody;
    /// <summary>The body's position, copied each physics step.</summary>
    public Vector2 charPosition;
    /// <summary>The character's facing, copied each physics step.</summary>
    public Vector2 lookDirection;
    /// <summary>Where the head is heading.</summary>
    public Vector2 headPosition;
    /// <summary>The most the head moves in one physics step when following.</summary>
    public float headSpeed = 0.05f;
    /// <summary>The head's animator.</summary>
    public Animator? animator;
    /// <summary>How high above the feet the head floats; the body worn sets it.</summary>
    public float height = 4.5f;
    /// <summary>How far behind the body the head floats.</summary>
    public float distance = 2f;
    /// <summary>True while a throw is under way.</summary>
    public bool isThrowing;
    /// <summary>The scene object switched on only during a throw (found by <see cref="headColliderName"/>).</summary>
    public GameObject? headCollider;
    /// <summary>Name of the scene object that the thrown head can hit (scene content).</summary>
    public string headColliderName = "";
    /// <summary>Name of the scene object that a throw without strength removes (scene content).</summary>
    public string windowName = "";
    /// <summary>The scene whose visits give the throw its strength (scene content).</summary>
    public string strengthScene = "";
    /// <summary>The throw's strength by visits to <see cref="strengthScene"/>: entry n for n visits, the last for that many and more; no visit recorded throws with 0.</summary>
    public float[] throwStrengths = Array.Empty<float>();
    /// <summary>The head's own collider, enabled only during a throw.</summary>
    public Collider2D? collider;

    CharController? owner;

    protected override void Awake()
    {
        instance = this;
        headBody ??= GetComponent<Rigidbody2D>();
        animator ??= GetComponent<Animator>();
        collider ??= GetComponent<Collider2D>();
        if (headBody == null) Log.Error($"HeadController on '{GameObject.Path}' has no Rigidbody2D; the head stays where it is");
        if (collider != null) collider.Enabled = false;
        owner = GetComponentInParent<CharController>();
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        if (instance == this) instance = null;
    }

    protected override void OnDisable()
    {
        // Deactivating the head ends its routines; a throw cut short must not leave it falling and unable to throw again.
        if (isThrowing) EndThrow();
    }

    protected override void Start()
    {
        // A head placed into a running scene hears no scene load.
        if (headCollider == null) FindHeadCollider();
        // Carried in the character's template, the head floats free of the body from here on.
        if (Transform.Parent != null) Transform.SetParent(null, worldPositionStays: true);
        var c = CharController.instance;
        if (c == null || headBody == null) return;
        // Where the character was last put (its door, a cut scene's start), not where the scene file had it: the
        // head must not fly in across the room.
        // The own facing is still zero here, so the head starts straight above the body.
        SnapAbove(c.PlacedPosition);
    }

    /// <summary>Puts the head at once at its place over feet standing at a point (a character placed at a door).</summary>
    public void SnapAbove(Vector2 feet)
    {
        if (headBody == null || isThrowing) return;
        charPosition = feet;
        headPosition = new Vector2(feet.X - distance * lookDirection.X, feet.Y + height);
        headBody.Position = headPosition;
        Transform.Position = new Vector3(headPosition, Transform.Position.Z);
    }

    void OnSceneLoaded(Scene scene) => FindHeadCollider();

    void FindHeadCollider()
    {
        headCollider = string.IsNullOrEmpty(headColliderName) ? null : GameObject.Find(headColliderName);
        SetHeadColliderActive(false);
    }

    protected override void FixedUpdate()
    {
        if (owner != null && !Component.IsAlive(owner)) { owner = null; GameObject.Destroy(GameObject); return; }
        animator?.SetFloat(LookXId, lookDirection.X);
        lookDirection = CharController.lookDirection;
        if (CharController.charbody2d is { } charBody && Component.IsAlive(charBody)) charPosition = charBody.Position;
        if (isThrowing || headBody == null) return;
        SetHeadPosition();
        headBody.MovePosition(MoveTowards(headBody.Position, headPosition, headSpeed));
        headBody.Rotation = 0;
    }

    /// <summary>Starts the throw; false when a throw is already under way (two routines would fight over the head).</summary>
    public bool HeadThrow()
    {
        if (isThrowing || headBody == null || !IsActiveAndEnabled) return false;
        StartCoroutine(Throw());
        return true;
    }

    IEnumerator Throw()
    {
        var body = headBody!;
        isThrowing = true;
        headPosition = new Vector2(charPosition.X, charPosition.Y + height + ThrowLift);
        float step = Vector2.Distance(body.Position, headPosition) / RiseSteps;
        for (int i = 0; i < RiseSteps; i++)
        {
            body.MovePosition(MoveTowards(body.Position, headPosition, step));
            yield return nextStep;
        }

        body.Rotation = 90f;
        yield return turnedWait;

        SetHeadColliderActive(true);
        if (collider != null) collider.Enabled = true;

        float strength = ThrowStrength();
        if (strength == 0 && !string.IsNullOrEmpty(windowName)) GameObject.Find(windowName)?.SetActive(false);
        body.AddImpulse(strength * lookDirection);
        body.GravityScale = FlightGravity;
        yield return flightWait;

        EndThrow();
    }

    /// <summary>The throw's strength from the visits to <see cref="strengthScene"/>, by <see cref="throwStrengths"/>.</summary>
    public float ThrowStrength()
    {
        if (throwStrengths.Length == 0 || !GameManager.TryGetSceneCount(strengthScene, out var count)) return 0f;
        return throwStrengths[Math.Clamp(count, 0, throwStrengths.Length - 1)];
    }

    void EndThrow()
    {
        isThrowing = false;
        if (headBody != null && Component.IsAlive(headBody))
        {
            headBody.GravityScale = 0;
            headBody.AngularVelocity = 0;
            headBody.Rotation = 0;
            headBody.Velocity = Vector2.Zero;
        }
        SetHeadColliderActive(false);
        if (collider != null) collider.Enabled = false;
    }

    void SetHeadColliderActive(bool on)
    {
        if (GameObject.IsAlive(headCollider)) headCollider!.SetActive(on);
    }

    /// <summary>Sets the head's talking animation.</summary>
    public void isTalking(bool talking) => animator?.SetBool(TalkingId, talking);

    /// <summary>The point the head is heading for.</summary>
    public Vector2 GetPosition() => headPosition;

    /// <summary>Aims the head at its place beside the body.</summary>
    public void SetHeadPosition() => headPosition = new Vector2(charPosition.X - distance * lookDirection.X, charPosition.Y + height);

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        float length = d.Length();
        if (length <= maxStep || length == 0) return to;
        return from + d / length * maxStep;
    }

    [OnWorldReset]
    static void ResetStatics() => instance = null;
}
