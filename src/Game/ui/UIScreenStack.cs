using Engine.Core;

namespace Vantor;

/// <summary>
/// The menu screens open at the moment, oldest first. Only the topmost takes input: opening a screen switches the
/// one below off, closing it switches the one below back on with its default control selected.
/// </summary>
public class UIScreenStack : Component
{
    public static UIScreenStack? instance;

    /// <summary>Open screens, oldest first; the last is the topmost.</summary>
    public static readonly List<UIScreenBase> screenStack = new();
    /// <summary>The screen that has input now, or none.</summary>
    public static UIScreenBase? selectedUI;

    /// <summary>A screen was added to an empty stack.</summary>
    public static event Action? onStackBegin;
    /// <summary>The last screen was removed.</summary>
    public static event Action? onStackEmptied;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize() => ManagerStartup.Create<UIScreenStack>(nameof(UIScreenStack));

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        InputManager.onSwitchedToGamepad += SelectTopmostUI;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        InputManager.onSwitchedToGamepad -= SelectTopmostUI;
        instance = null;
    }

    public static bool Contains(UIScreenBase screen) => screenStack.Contains(screen);

    static int backFrame = -1, addedFrame = -1;

    // The menus' back (Escape, Backspace, the pad's east button) goes to the topmost screen, after every Update: a
    // minigame that asks a question on its own back press still sees the question open and does not ask again.
    protected override void LateUpdate()
    {
        // The press that opened a screen (Escape pauses) does not close it again.
        if (Time.FrameCount == addedFrame) return;
        if (InputManager.EventSystem?.GetComponent<UIActionsInput>() is { CancelPressed: true }) Back();
    }

    /// <summary>
    /// The topmost screen backs out one level; once a frame, however many keys asked (Escape is both pause and back).
    /// False when no screen took it.
    /// </summary>
    public static bool Back()
    {
        if (backFrame == Time.FrameCount) return true;
        Prune();
        if (screenStack.Count == 0) return false;
        backFrame = Time.FrameCount;
        return screenStack[^1].Back();
    }

    /// <summary>Puts a screen on top (moving it there if it is open already) and gives it input.</summary>
    public static void AddUI(UIScreenBase screen)
    {
        if (screen == null) return;
        int before = screenStack.Count;
        addedFrame = Time.FrameCount;
        screenStack.Remove(screen);
        screenStack.Add(screen);
        if (before == 0) onStackBegin?.Invoke();
        else if (selectedUI != null && Component.IsAlive(selectedUI)) selectedUI.Deselect();
        selectedUI = screen;
        screen.Select();
    }

    /// <summary>Takes a screen out and gives input to the new topmost, or says the stack is empty.</summary>
    public static void RemoveUI(UIScreenBase screen)
    {
        screenStack.Remove(screen);
        Prune();
        if (screenStack.Count > 0) SelectTopmostUI();
        else
        {
            selectedUI = null;
            onStackEmptied?.Invoke();
        }
    }

    /// <summary>Gives input to the topmost screen, if there is one.</summary>
    public static void SelectTopmostUI()
    {
        Prune();
        if (screenStack.Count == 0) return;
        selectedUI = screenStack[^1];
        selectedUI.Select();
    }

    // Screens destroyed without closing (their scene went) would otherwise keep the input.
    static void Prune()
    {
        for (int i = screenStack.Count - 1; i >= 0; i--)
            if (!Component.IsAlive(screenStack[i])) screenStack.RemoveAt(i);
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        screenStack.Clear();
        selectedUI = null;
        backFrame = addedFrame = -1;
        onStackBegin = null;
        onStackEmptied = null;
    }
}
