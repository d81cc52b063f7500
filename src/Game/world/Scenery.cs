using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>A prop that plays an animation trigger and a sound, on touch or on the interact button.</summary>
public class Scenery : Component
{
    static readonly int Hit = Animator.StringToHash("Hit");

    public Animator? animator;
    public EffectName audioEffect = EffectName.none;
    /// <summary>False: react to anything that touches it. True: react to the interact button while inside.</summary>
    public bool activeInteraction;
    public bool isOnTrigger;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!activeInteraction) React();
        else isOnTrigger = true;
    }

    protected override void OnTriggerExit2D(Collider2D other) => isOnTrigger = false;

    protected override void Update()
    {
        if (activeInteraction && isOnTrigger && InputManager.InteractPressed) React();
    }

    void React()
    {
        animator?.SetTrigger(Hit);
        if (audioEffect != EffectName.none) EffectsManager.instance?.PlayEffect(audioEffect);
    }
}
