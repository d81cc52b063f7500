using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>The record player's area: a press of Interact inside it plays the next collected song.</summary>
public class Vitrola : Component
{
    public bool isOnTrigger;
    bool held;

    protected override void OnTriggerEnter2D(Collider2D other) => isOnTrigger = true;
    protected override void OnTriggerExit2D(Collider2D other) => isOnTrigger = false;

    protected override void Update()
    {
        if (InteractPress.Take(isOnTrigger, ref held)) MusicManager.instance?.Interact();
    }
}
