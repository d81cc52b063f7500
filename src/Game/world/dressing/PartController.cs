using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;

namespace Vantor;

/// <summary>
/// Dresses a character: gives the head, body and hair animators the animation sets of the outfit worn and moves
/// the head and hair to the height the body gives. The player's character keeps the game state's outfit in step;
/// the mirror character shows the book character's outfit.
/// </summary>
public class PartController : Component
{
    // Head and hair heights above the feet, by body (none, small, medium, tall).
    static readonly float[] HeadHeights = { 1.37f, 2.23f, 3.93f, 4.39f };
    static readonly float[] HairHeights = { -0.34f, 0.57f, 2.17f, 2.72f };
    const float FootstepsVolume = 0.4f;

    public Animator? headAnimator, bodyAnimator, hairAnimator;
    /// <summary>One animation set per part, in the order of the part's enumeration.</summary>
    public AnimationSet?[] headControllers = Array.Empty<AnimationSet?>();
    public AnimationSet?[] bodyControllers = Array.Empty<AnimationSet?>();
    public AnimationSet?[] hairControllers = Array.Empty<AnimationSet?>();
    /// <summary>The bodies' sets once the weights have made the character strong (empty: no such sets).</summary>
    public AnimationSet?[] bodySportsControllers = Array.Empty<AnimationSet?>();
    /// <summary>The outfit shown.</summary>
    public BodyParts bodyParts = new();
    /// <summary>The footsteps source.</summary>
    public AudioSource? audioSource;
    /// <summary>The footsteps of the current body.</summary>
    public AudioClip? moveClip;
    /// <summary>The footsteps of each body, by its kind (optional): a loaded outfit walks as it did when saved.</summary>
    public AudioClip?[] walkingSounds = Array.Empty<AudioClip?>();
    /// <summary>True for the mirror character, which shows the book character's outfit and stores nothing.</summary>
    public bool isMirror;
    /// <summary>How far the floating head rides above the head height of the table (it floats, not sits).</summary>
    public float floatLift = 0.57f;

    protected override void Awake() => GameManager.onGameLoaded += LoadBodyParts;

    protected override void OnDestroy() => GameManager.onGameLoaded -= LoadBodyParts;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (moveClip == null && audioSource != null) moveClip = audioSource.Clip;
        LoadBodyParts();
    }

    /// <summary>Takes the outfit from the game state (the book character's, for the mirror) and wears it.</summary>
    public void LoadBodyParts()
    {
        if (!Component.IsAlive(this)) return;
        var gm = GameManager.instance;
        if (gm != null) bodyParts = isMirror ? GetMirrorParts() : GetBodyParts();
        int b = (int)bodyParts.bodyType;
        if (b >= 0 && b < walkingSounds.Length && walkingSounds[b] != null) moveClip = walkingSounds[b];
        UpdateBody();
    }

    /// <summary>The game state's player outfit (checked: a part that does not exist gives the default outfit).</summary>
    public BodyParts GetBodyParts()
    {
        var gm = GameManager.instance;
        if (gm == null) return bodyParts;
        var parts = gm.GetBodyParts();
        var worn = BodyParts.Checked(parts, "character's");
        if (worn != parts) gm.SetBodyParts(worn);
        return worn;
    }

    /// <summary>The book character's outfit (checked the same way).</summary>
    public BodyParts GetMirrorParts()
    {
        var gm = GameManager.instance;
        if (gm == null) return bodyParts;
        var parts = gm.GetBookParts();
        var worn = BodyParts.Checked(parts, "book character's");
        if (worn != parts) gm.SetBookParts(worn);
        return worn;
    }

    /// <summary>Wears <see cref="bodyParts"/>: stores it (not the mirror), swaps the sets, the footsteps and the heights.</summary>
    public void UpdateBody()
    {
        bodyParts = BodyParts.Checked(bodyParts, isMirror ? "mirror character's" : "character's");
        if (!isMirror) GameManager.instance?.SetBodyParts(bodyParts);
        Give(headAnimator, headControllers, (int)bodyParts.headType);
        var bodies = !isMirror && bodySportsControllers.Length > 0 && CharController.instance is { } c && c.IsStrong()
            ? bodySportsControllers : bodyControllers;
        Give(bodyAnimator, bodies, (int)bodyParts.bodyType);
        Give(hairAnimator, hairControllers, (int)bodyParts.hairType);
        if (!isMirror && bodyParts.bodyType != BodyType.none && audioSource != null)
        {
            if (moveClip != null && audioSource.Clip != moveClip) audioSource.Clip = moveClip;
            audioSource.Volume = FootstepsVolume;
        }
        SetHeight();
    }

    void Give(Animator? animator, AnimationSet?[] sets, int index)
    {
        if (animator == null) return;
        if (index < 0 || index >= sets.Length || sets[index] == null)
        {
            Log.Warning($"PartController on '{GameObject.Path}' has no animation set {index} for {animator.GameObject.Name}");
            return;
        }
        if (animator.RuntimeAnimationSet != sets[index]) animator.RuntimeAnimationSet = sets[index];
    }

    /// <summary>Puts the head and hair at the heights the body gives.</summary>
    public void SetHeight()
    {
        int b = Math.Clamp((int)bodyParts.bodyType, 0, HeadHeights.Length - 1);
        float head = HeadHeights[b], hair = HairHeights[b];
        if (headAnimator != null)
        {
            var headObject = headAnimator.Transform;
            // The floating head has left the body; it keeps its height through its own controller.
            if (headObject.GetComponent<HeadController>() is { } floating) floating.height = head + floatLift;
            else
            {
                var p = headObject.LocalPosition;
                headObject.LocalPosition = new Vector3(p.X, head, p.Z);
            }
        }
        if (hairAnimator != null)
        {
            // The hair hangs from the head, so its height is counted from the head's.
            var p = hairAnimator.Transform.LocalPosition;
            hairAnimator.Transform.LocalPosition = new Vector3(p.X, hair - head, p.Z);
        }
    }

    /// <summary>The footsteps of a new body.</summary>
    public void ChangeWalkingSound(AudioClip? clip)
    {
        moveClip = clip;
        if (audioSource != null && clip != null) audioSource.Clip = clip;
    }

    /// <summary>Developer preset: the exit outfit.</summary>
    public void SetFinalParts()
    {
        bodyParts = new BodyParts(HairType.mustache, BodyType.medium, HeadType.capsule);
        UpdateBody();
    }

    /// <summary>Developer preset: a mixed outfit.</summary>
    public void SetRandomParts()
    {
        bodyParts = new BodyParts(HairType.piggy, BodyType.small, HeadType.rectangle);
        UpdateBody();
    }
}
