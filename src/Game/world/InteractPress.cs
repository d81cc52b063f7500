namespace Vantor;

/// <summary>
/// The press rule of the things the character uses where it stands (interactables, the exit door, the older objects):
/// a press of Interact while inside acts once. The caller keeps the "held" flag in its own field, the one its scene
/// data and tests know it by.
/// </summary>
public static class InteractPress
{
    /// <summary>
    /// True on a press while inside that the frame before did not take already. <paramref name="held"/> is set for
    /// every press while inside and cleared in any other frame.
    /// </summary>
    public static bool Take(bool inside, ref bool held)
    {
        if (!inside || !InputManager.InteractPressed) { held = false; return false; }
        bool first = !held;
        held = true;
        return first;
    }
}
