using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>What the three pickers share: the character's dresser, the walk-in rule and one press a pick.</summary>
public abstract class PartPicker : Component
{
    /// <summary>The picker's own sprite.</summary>
    public SpriteRenderer? renderer;
    /// <summary>The character's dresser, found at start.</summary>
    public PartController? partController;
    /// <summary>The character stands inside and may pick.</summary>
    public bool isOnTrigger;

    protected override void Start()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        partController ??= CharController.instance?.GetComponent<PartController>();
        if (partController == null) Log.Warning($"{GetType().Name} on '{GameObject.Path}' finds no dressed character; it does nothing");
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        // Nothing to offer what is already worn.
        isOnTrigger = partController != null && !Wears(partController.bodyParts);
    }

    protected override void OnTriggerExit2D(Collider2D other) => isOnTrigger = false;

    protected override void Update()
    {
        if (isOnTrigger && partController != null && InputManager.InteractPressed) Pick(partController);
    }

    /// <summary>True when the outfit already has this picker's part.</summary>
    protected abstract bool Wears(BodyParts parts);

    /// <summary>Puts the part on.</summary>
    protected abstract void Pick(PartController dresser);

    protected void Show(Texture? picture)
    {
        if (renderer != null && picture != null) renderer.Texture = picture;
    }

    protected static void Dress(PartController dresser)
    {
        EffectsManager.instance?.PlayDressingEffect();
        dresser.UpdateBody();
    }
}

/// <summary>A hanger with a body on it.</summary>
public class BodyPicker : PartPicker
{
    public BodyType bodyType;
    public Texture?[] bodySprites = Array.Empty<Texture?>();
    public int bodyCount;
    /// <summary>The footsteps that go with this body.</summary>
    public AudioClip? walkingSound;

    protected override bool Wears(BodyParts parts) => parts.bodyType == bodyType;

    protected override void Pick(PartController dresser)
    {
        dresser.bodyParts.bodyType = bodyType;
        dresser.ChangeWalkingSound(walkingSound);
        if (bodySprites.Length > bodyCount) Show(bodySprites[bodyCount]);
        Dress(dresser);
    }
}

/// <summary>A hook with a hairdo on it.</summary>
public class HairPicker : PartPicker
{
    public HairType hairType;
    public Texture?[] hairSprites = Array.Empty<Texture?>();
    public int hairCount;

    protected override bool Wears(BodyParts parts) => parts.hairType == hairType;

    protected override void Pick(PartController dresser)
    {
        dresser.bodyParts.hairType = hairType;
        if (hairSprites.Length > hairCount) Show(hairSprites[hairCount]);
        Dress(dresser);
    }
}

/// <summary>A stack of heads on the shelf, or the bin of spare heads. Each head can be taken once.</summary>
public class HeadPicker : PartPicker
{
    public HeadType headType;
    /// <summary>The picker's picture with n heads left is entry n − 1.</summary>
    public Texture?[] headSprites = Array.Empty<Texture?>();
    /// <summary>Heads left.</summary>
    public int headCount = 5;
    /// <summary>True for the bin: its heads do not count for the shelf.</summary>
    public bool isGarbage;
    /// <summary>The scene's shelf, if any.</summary>
    public ShelfManager? shelfManager;

    protected override void Start()
    {
        base.Start();
        shelfManager ??= World.FindObjectOfType<ShelfManager>();
    }

    protected override bool Wears(BodyParts parts) => parts.headType == headType;

    protected override void Pick(PartController dresser)
    {
        // A press can come after the head was put on from elsewhere; no second head of the same kind.
        if (headCount <= 0 || Wears(dresser.bodyParts)) return;
        headCount--;
        if (!isGarbage) shelfManager?.RemoveHead();
        dresser.bodyParts.headType = headType;
        if (headCount > 0)
        {
            if (headSprites.Length >= headCount) Show(headSprites[headCount - 1]);
        }
        else if (renderer != null) renderer.Color = renderer.Color.WithAlpha(0f);
        Dress(dresser);
    }
}
