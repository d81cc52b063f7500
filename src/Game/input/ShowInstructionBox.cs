using Engine.Core;
using Engine.Physics;

namespace Vantor;

/// <summary>Shows an instruction box while a body stands in its area; the box's own hints follow the device in use.</summary>
public class ShowInstructionBox : Component
{
    public GameObject? textContainer;

    protected override void Awake() => textContainer?.SetActive(false);

    protected override void OnTriggerEnter2D(Collider2D other) => textContainer?.SetActive(true);
    protected override void OnTriggerExit2D(Collider2D other) => textContainer?.SetActive(false);
}
