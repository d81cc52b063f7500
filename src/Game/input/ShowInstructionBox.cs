using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>Shows an instruction box while the character stands in its area; the box's own hints follow the device in use.</summary>
/// <remarks>
/// Only the character's own body counts: its thrown head may come to rest in the area, and the box is for the
/// player standing there, not for a head lying on the floor.
/// </remarks>
public class ShowInstructionBox : Component
{
    public GameObject? textContainer;

    protected override void Awake() => textContainer?.SetActive(false);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (IsCharacter(other)) textContainer?.SetActive(true);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (IsCharacter(other)) textContainer?.SetActive(false);
    }

    static bool IsCharacter(Collider2D other) => other.GameObject.GetComponent<CharController>() != null;
}
