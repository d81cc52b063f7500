namespace Vantor;

/// <summary>
/// The press rule of the things the character uses where it stands (interactables, the exit door, the older objects,
/// the old keeper's door): a press of Interact while inside acts once. The caller keeps the "held" flag in its own
/// field, the one its scene data and tests know it by.
/// </summary>
public static class InteractPress
{
    /// <summary>
    /// True on a press while inside that the frame before did not take already. <paramref name="held"/> is set for
    /// every press while inside and cleared in any other frame. With <paramref name="whileDown"/> the button's state
    /// counts rather than its press, as the oldest objects read it: a button already down acts on walking in.
    /// </summary>
    public static bool Take(bool inside, ref bool held, bool whileDown = false)
    {
        if (!inside || !(whileDown ? InputManager.InteractDown : InputManager.InteractPressed)) { held = false; return false; }
        bool first = !held;
        held = true;
        return first;
    }
}
