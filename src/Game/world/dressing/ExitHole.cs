using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>
/// The keeper-shaped hole in the wardrobe wall. The one outfit that fits walks in (the "Fill" animation then opens the
/// way through this door); any other bumps: the first bump reveals the elevator, the fifth hit opens its door.
/// </summary>
public class ExitHole : SceneHandler
{
    const int HitsToOpen = 4;
    const float StepLength = 0.1f;
    const float Near = 0.01f;
    const float RevealWait = 1f;
    const int StuckFrames = 30;

    static readonly int FillId = Animator.StringToHash("Fill");
    static readonly int HitId = Animator.StringToHash("Hit");
    static readonly int OpenId = Animator.StringToHash("Open");

    public Animator? animator;
    public Engine.Audio.AudioSource? audioSource;
    /// <summary>The elevator: its own animator and a door that opens after enough hits.</summary>
    public GameObject? elevator;
    public int hitCount;
    /// <summary>The point inside the hole the character walks to.</summary>
    public GameObject? target;

    bool walkingIn, revealing;

    protected override void Start()
    {
        base.Start();
        animator ??= GetComponent<Animator>();
        audioSource ??= GetComponent<Engine.Audio.AudioSource>();
        hitCount = 0;
        // Coming up in the elevator, it stands there open.
        if (elevator != null && elevator.GetComponent<SceneHandler>() is { } door
            && GameManager.instance?.GetPreviousScene() == door.destination)
        {
            elevator.SetActive(true);
            elevator.GetComponent<Animator>()?.SetBool(OpenId, true);
            hitCount = HitsToOpen + 1;
        }
    }

    /// <summary>True for the one outfit that fits: capsule head, medium body, moustache.</summary>
    public static bool CheckParts(BodyParts? parts) =>
        parts != null && parts.headType == HeadType.capsule && parts.bodyType == BodyType.medium && parts.hairType == HairType.mustache;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (walkingIn) return;
        if (CheckParts(GameManager.instance?.GetBodyParts()))
        {
            walkingIn = true;
            StartCoroutine(WalkIn());
            return;
        }
        EffectsManager.instance?.PlayEffect(EffectName.thump);
        if (elevator == null) return;
        if (elevator.ActiveSelf) HitElevator();
        else if (!revealing) StartCoroutine(RevealElevator());
    }

    // Walking in is the only way this door opens.
    protected override void CheckInput() { }

    IEnumerator RevealElevator()
    {
        revealing = true;
        yield return new WaitForSeconds(RevealWait);
        elevator!.SetActive(true);
        EffectsManager.instance?.PlayHammerEffect();
        if (elevator.GetComponent<SceneHandler>() is { } door) door.Enabled = false;
        revealing = false;
    }

    void HitElevator()
    {
        if (hitCount > HitsToOpen) return;
        var shaken = elevator!.GetComponent<Animator>();
        shaken?.SetTrigger(HitId);
        EffectsManager.instance?.PlayHammerEffect();
        if (hitCount == HitsToOpen && elevator.GetComponent<SceneHandler>() is { } door)
        {
            door.Enabled = true;
            shaken?.SetBool(OpenId, true);
        }
        hitCount++;
    }

    IEnumerator WalkIn()
    {
        InputManager.DisableAllActions();
        var character = CharController.instance;
        character?.StopMoving();
        character?.SetLookDirection(new Vector2(-1, 0));
        if (character == null || target == null) { Finish(); yield break; }
        var goal = new Vector2(target.Transform.Position.X, target.Transform.Position.Y);
        var body = character.GetComponent<Rigidbody2D>();
        float closest = float.MaxValue;
        int stuck = 0;
        while (true)
        {
            var at = character.GetPosition();
            if (MathF.Abs(at.X - goal.X) <= Near && MathF.Abs(at.Y - goal.Y) <= Near) break;
            // A target behind a wall would keep the player walking in place with no input for ever.
            float left = Vector2.Distance(at, goal);
            if (left < closest - Near / 2) { closest = left; stuck = 0; }
            else if (++stuck >= StuckFrames) { Log.Warning($"ExitHole on '{GameObject.Path}' cannot reach its target; the hole fills where the character stands"); break; }
            var to = goal - at;
            var next = to.Length() <= StepLength ? goal : at + Vector2.Normalize(to) * StepLength;
            // The body moves with the object, or the next physics step would put it back.
            character.Transform.Position = new Vector3(next, character.Transform.Position.Z);
            if (body != null) body.Position = next;
            yield return null;
        }
        Finish();
    }

    void Finish()
    {
        animator?.SetTrigger(FillId);
        EffectsManager.instance?.PlayEffect(EffectName.slurp);
    }
}
