using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The walk-in on the landing, the first time in a game: the character comes out of its room by itself, looks left
/// and right at each stop, and then the walk is the player's, with the same controls on as before.
/// </summary>
// After the character's own update, which stills its animators while input is off.
[ExecutionOrder(10)]
public class IntroController : Component
{
    static readonly int SpeedId = Animator.StringToHash("Speed");

    public CharController? character;
    /// <summary>The room's blocking collider, off while the character comes in from beyond it.</summary>
    public Collider2D? roomCollider;
    /// <summary>Where the walk goes; the first is where it starts.</summary>
    public List<Vector2> animPos = [];
    public CanvasGroup? controlsHintGroup0, controlsHintGroup1;
    /// <summary>The cover over the scene while it starts.</summary>
    public GameObject? blackScreen;
    /// <summary>Units per second of the walk.</summary>
    public float walkSpeed = 0.5f;
    /// <summary>The scene count that means the walk-in was seen.</summary>
    public string sceneKey = "prologue_00level";

    public const float ArriveDistance = 0.002f;

    /// <summary>True while the walk holds the scene.</summary>
    public bool IsRunning { get; private set; }

    bool walking;

    protected override void Start()
    {
        if (GameManager.HasSceneCount(sceneKey))
        {
            // Seen before: the scene as the player left it, nothing covering it.
            blackScreen?.SetActive(false);
            if (controlsHintGroup0 != null) controlsHintGroup0.Alpha = 0f;
            if (controlsHintGroup1 != null) controlsHintGroup1.Alpha = 0f;
            GameObject.Destroy(this);
            return;
        }
        character ??= CharController.instance;
        CursorManager.HideCursor();
        StartCoroutine(WalkIn());
    }

    // The walk's steps show on the parts as a slow walk.
    protected override void Update()
    {
        if (!walking || !IsAlive(character)) return;
        foreach (var a in character!.animators)
            if (a != null && a.ParameterCount > 1) a.SetFloat(SpeedId, 0.5f);
    }

    // The cursor manager shows the pointer again every frame; the walk keeps it hidden.
    protected override void LateUpdate()
    {
        if (IsRunning) CursorManager.HideCursor();
    }

    IEnumerator WalkIn()
    {
        IsRunning = true;
        InputManager.SuspendActions(this);
        if (roomCollider != null) roomCollider.Enabled = false;
        if (character != null)
        {
            character.StopMoving();
            if (animPos.Count > 0) Place(character, animPos[0]);
            character.SetLookDirection(Vector2.UnitX);
        }
        else Log.Warning($"Walk-in '{GameObject.Path}' has no character; the scene only fades in");
        yield return new WaitForSeconds(4f);

        blackScreen?.SetActive(false);
        FadeOut(controlsHintGroup0);
        FadeOut(controlsHintGroup1);
        EffectsManager.instance?.FadeToBlack(true, 3f);
        yield return new WaitForSeconds(4f);

        for (int i = 1; i < animPos.Count && IsAlive(character); i++)
        {
            var target = animPos[i];
            walking = true;
            while (IsAlive(character) && Vector2.Distance(character!.PlacedPosition, target) > ArriveDistance)
            {
                // From where the last frame put it: frames come faster than physics steps, and each step from the
                // body's older position would walk the character slower the faster the machine draws.
                var here = character.PlacedPosition;
                var step = walkSpeed * Time.DeltaTime;
                var to = target - here;
                character.SetPosition(to.Length() <= step ? target : here + Vector2.Normalize(to) * step);
                yield return null;
            }
            walking = false;
            yield return new WaitForSeconds(0.5f);
            Look(-Vector2.UnitX);
            yield return new WaitForSeconds(0.5f);
            Look(Vector2.UnitX);
            yield return new WaitForSeconds(1f);
        }
        Finish();
        GameObject.Destroy(this);
    }

    // At once, before the first physics step: from the arrival marker the character would touch the remarks there.
    static void Place(CharController character, Vector2 at)
    {
        var body = character.GetComponent<Rigidbody2D>();
        if (body != null) body.Position = at;
        else character.Transform.Position = new Vector3(at, character.Transform.Position.Z);
        character.SetPosition(at);
    }

    void Look(Vector2 direction)
    {
        if (IsAlive(character)) character!.SetLookDirection(direction);
        EffectsManager.instance?.PlayEffect(EffectName.bloop);
    }

    void Finish()
    {
        if (!IsRunning) return;
        IsRunning = false;
        walking = false;
        if (roomCollider != null) roomCollider.Enabled = true;
        InputManager.ResumeActions(this);
        CursorManager.ShowCursor();
    }

    // Gone in the middle (a load, the pause menu's new game): the room and the controls come back all the same.
    protected override void OnDestroy() => Finish();

    static void FadeOut(CanvasGroup? group)
    {
        if (group == null) return;
        Tween.Value(group.Alpha, 0f, 1f, a => group.Alpha = a).SetEase(Ease.Linear).SetTarget(group);
    }
}
