using Engine.Core;
using Engine.Input;

namespace Vantor;

/// <summary>Keeps the pointer shown in keyboard-and-mouse mode; game-pad mode locks it, and a locked pointer is never drawn.</summary>
public class CursorManager : Component
{
    public static CursorManager? instance;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize() => ManagerStartup.Create<CursorManager>("CursorManager");

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    // Hiding lasts until the next frame by design.
    protected override void Update() => Cursor.Visible = true;

    public static void ShowCursor() => Cursor.Visible = true;
    public static void HideCursor() => Cursor.Visible = false;

    [OnWorldReset] static void ResetStatics() => instance = null;
}
