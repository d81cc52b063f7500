using System.Numerics;

namespace Engine.Input;

/// <summary>How the pointer is held.</summary>
public enum CursorLockMode
{
    /// <summary>Moves freely, in and out of the window.</summary>
    None,
    /// <summary>Held at the window's centre and not drawn.</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}

/// <summary>How the pointer picture is drawn.</summary>
public enum CursorMode
{
    /// <summary>The platform's own cursor where it can, drawn by us otherwise.</summary>
    Auto,
    /// <summary>Always drawn by us.</summary>
    ForceSoftware,
}

/// <summary>
/// The pointer's wanted state: visibility, lock mode and picture. The engine only holds it;
/// the window host applies it when <see cref="Changed"/> is raised.
/// </summary>
public static class Cursor
{
    static bool visible = true;
    static CursorLockMode lockState = CursorLockMode.None;

    /// <summary>Raised after any property changed value.</summary>
    public static event Action? Changed;

    /// <summary>Whether the pointer should be drawn (a locked pointer never is).</summary>
    public static bool Visible
    {
        get => visible;
        set { if (visible != value) { visible = value; Raise(); } }
    }

    /// <summary>How the pointer is held.</summary>
    public static CursorLockMode LockState
    {
        get => lockState;
        set { if (lockState != value) { lockState = value; Raise(); } }
    }

    /// <summary>Whether the pointer is actually shown: visible and not locked.</summary>
    public static bool IsDrawn => visible && lockState != CursorLockMode.Locked;

    /// <summary>The pointer picture (a texture the window host can show), or null for the platform's arrow.</summary>
    public static object? Picture { get; private set; }
    /// <summary>The pixel of the picture that points, from its top-left corner.</summary>
    public static Vector2 HotSpot { get; private set; }
    /// <summary>How the picture is drawn.</summary>
    public static CursorMode Mode { get; private set; }

    /// <summary>Sets the pointer picture with its hot spot; null restores the platform's arrow.</summary>
    public static void SetPicture(object? picture, Vector2 hotSpot, CursorMode mode = CursorMode.Auto)
    {
        if (ReferenceEquals(Picture, picture) && HotSpot == hotSpot && Mode == mode) return;
        Picture = picture;
        HotSpot = hotSpot;
        Mode = mode;
        Raise();
    }

    static void Raise() => Changed?.Invoke();

    internal static void Reset()
    {
        Changed = null;
        visible = true;
        lockState = CursorLockMode.None;
        Picture = null;
        HotSpot = default;
        Mode = CursorMode.Auto;
    }
}
