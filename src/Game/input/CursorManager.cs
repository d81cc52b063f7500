using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The pointer's pictures: a white arrow over the pause menu, a black one in play, and the clock pictures for waits.
/// The pointer shows in keyboard-and-mouse mode; game-pad mode locks it, and a locked pointer is never drawn.
/// </summary>
public class CursorManager : Component
{
    public const string k_cursorFolder = "art/ui/cursors/";

    public static CursorManager? instance;
    /// <summary>The pause menu is open.</summary>
    public static bool isPauseMenu;

    public Texture? blackArrowTexture, whiteArrowTexture, blackClockTexture, whiteClockTexture;

    public static Texture? BlackArrowTexture => instance?.blackArrowTexture;
    public static Texture? WhiteArrowTexture => instance?.whiteArrowTexture;
    public static Texture? BlackClockTexture => instance?.blackClockTexture;
    public static Texture? WhiteClockTexture => instance?.whiteClockTexture;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize() => ManagerStartup.Create<CursorManager>("CursorManager");

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        blackArrowTexture = Picture("BlackArrowCursor");
        whiteArrowTexture = Picture("WhiteArrowCursor");
        blackClockTexture = Picture("BlackClockCursor");
        whiteClockTexture = Picture("WhiteClockCursor");
        PauseMenu.onShown += OnMenuShown;
        PauseMenu.onHidden += OnMenuHidden;
        ShowBlackArrowCursor();
    }

    static Texture? Picture(string name)
    {
        var texture = Resources.Load<Texture>(k_cursorFolder + name + ".svg");
        if (texture == null) Log.Error($"CursorManager: the pointer picture '{name}' is missing; the system's arrow stands in");
        return texture;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        PauseMenu.onShown -= OnMenuShown;
        PauseMenu.onHidden -= OnMenuHidden;
        Cursor.SetPicture(null, Vector2.Zero);
        instance = null;
    }

    static void OnMenuShown()
    {
        isPauseMenu = true;
        ShowWhiteArrowCursor();
    }

    static void OnMenuHidden()
    {
        ShowBlackArrowCursor();
        HideCursor();
        Log.Info("Pause menu hidden");
        isPauseMenu = false;
    }

    // Hiding lasts until the next frame by design.
    protected override void Update() => Cursor.Visible = true;

    public static void ShowCursor() => Cursor.Visible = true;
    public static void HideCursor() => Cursor.Visible = false;

    public static void ShowBlackArrowCursor() => Show(BlackArrowTexture);
    public static void ShowWhiteArrowCursor() => Show(WhiteArrowTexture);
    public static void ShowWhiteClockCursor() => Show(WhiteClockTexture);
    /// <summary>The black clock picture.</summary>
    public static void ShowBlackBlockCursor() => Show(BlackClockTexture);

    // The hot spot is the picture's top-left corner, where the arrows point.
    static void Show(Texture? picture) => Cursor.SetPicture(picture, Vector2.Zero, CursorMode.Auto);

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        isPauseMenu = false;
    }
}
