using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The one persistent input object: owns the gameplay actions, makes sure the menus have an event system,
/// and follows whether the player last used a game pad or the keyboard and mouse.
/// </summary>
[ExecutionOrder(-1)]
public class InputManager : Component
{
    public static InputManager? instance;

    public bool isGamepad;
    public EventSystem? eventSystem;
    public PlayerControls? playerControls;
    public UIInputModule? inputModule;

    public static event Action? onSwitchedToGamepad;
    public static event Action? onSwitchedToKeyboard;
    public static event Action? onDeviceRemoved;

    // Fades and scene changes that switch the gameplay maps off, and the maps that were on when the first of them
    // began: that set comes back when the last one lets go, so a room fade never leaves the minigame map on in a
    // room and two fades that overlap cannot leave input off.
    static readonly List<Component> holders = new();
    static bool heldDefault, heldMinigame;

    public static InputManager? Instance => instance;
    public static bool IsGamepad => instance != null && instance.isGamepad;
    public static EventSystem? EventSystem => instance?.eventSystem;
    public static UIInputModule? InputModule => instance?.inputModule;
    public static PlayerControls? PlayerControls => instance?.playerControls;
    public static PlayerControls.DefaultActions DefaultActions => instance!.playerControls!.Default;
    public static PlayerControls.MinigameActions MinigameActions => instance!.playerControls!.Minigame;
    /// <summary>The gameplay map's Interact went down this frame; never while there is no input manager.</summary>
    // A click that walked the character up to an object counts as a press there.
    public static bool InteractPressed => instance?.playerControls is { } controls && (controls.Default.Interact.WasPressedThisFrame() || PointerPlay.UsesThisFrame);
    /// <summary>The gameplay map's Interact is down, whenever it went down; never while there is no input manager.</summary>
    public static bool InteractDown => instance?.playerControls is { } controls && (controls.Default.Interact.IsPressed() || PointerPlay.UsesThisFrame);

    [StartupHook(StartupPhase.BeforeFirstScene)]
    public static void Initalize()
    {
        var go = new GameObject(nameof(InputManager));
        go.AddComponent<InputManager>();
    }

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        playerControls = new PlayerControls();
        ControlBindings.ApplyStored();

        eventSystem = World.FindObjectOfType<EventSystem>(includeInactive: true);
        if (eventSystem == null)
        {
            var made = GameObject.Instantiate("EventSystem");
            eventSystem = made?.GetComponent<EventSystem>();
            if (eventSystem == null) Log.Error("No event system in the scene and the \"EventSystem\" template gives none; the menus take no input");
        }
        inputModule = eventSystem?.GetComponent<UIInputModule>();

        GameManager.onGameLoaded += EnableDefaultActions;
        playerControls.Default.Enable();
        playerControls.Minigame.Disable();
        InputSystem.ActionChange += OnActionChanged;
        InputSystem.DeviceChange += OnDeviceChanged;
        SceneManager.SceneLoaded += OnSceneLoaded;
        if (eventSystem != null) GameObject.DontDestroyOnLoad(eventSystem.GameObject);
        // With a pad plugged in the game starts in pad mode; without one, on the keyboard and mouse, the pointer
        // showing from the first frame. A pad the host finds in its first frames counts as plugged in at the start.
        if (InputSystem.Devices.Any(d => d is Gamepad)) SwitchToGamepad();
        else SwitchToKeyboard();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        playerControls?.Dispose();
        InputSystem.ActionChange -= OnActionChanged;
        InputSystem.DeviceChange -= OnDeviceChanged;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    public static void EnableDefaultActions() => instance?.playerControls?.Default.Enable();
    public static void DisableDefaultActions() => instance?.playerControls?.Default.Disable();

    public static void EnableAllActions()
    {
        if (instance?.playerControls == null) return;
        instance.playerControls.Default.Enable();
        instance.playerControls.Minigame.Enable();
    }

    public static void DisableAllActions()
    {
        if (instance?.playerControls == null) return;
        instance.playerControls.Default.Disable();
        instance.playerControls.Minigame.Disable();
    }

    /// <summary>
    /// Switches every gameplay map off for a fade or a scene change held by <paramref name="holder"/>. The maps that
    /// were on come back when every holder has let go (<see cref="ResumeActions"/>); a holder that goes with its
    /// scene lets go when the next scene has loaded.
    /// </summary>
    public static void SuspendActions(Component holder)
    {
        var controls = instance?.playerControls;
        if (controls == null || holder == null) return;
        if (holders.Count == 0)
        {
            heldDefault = controls.Default.enabled;
            heldMinigame = controls.Minigame.enabled;
        }
        if (!holders.Contains(holder)) holders.Add(holder);
        DisableAllActions();
    }

    /// <summary>The holder's fade is over; the last one to let go gives back the maps that were on before.</summary>
    public static void ResumeActions(Component holder)
    {
        if (!holders.Remove(holder) || holders.Count > 0) return;
        RestoreHeldMaps();
    }

    /// <summary>Whether a fade or scene change is holding the gameplay maps off.</summary>
    public static bool IsSuspended => holders.Count > 0;

    static void RestoreHeldMaps()
    {
        var controls = instance?.playerControls;
        if (controls == null) return;
        if (heldDefault) controls.Default.Enable(); else controls.Default.Disable();
        if (heldMinigame) controls.Minigame.Enable(); else controls.Minigame.Disable();
    }

    // A door's routine ends with its room: arriving is its letting go.
    void OnSceneLoaded(Scene scene)
    {
        if (holders.Count == 0) return;
        for (int i = holders.Count - 1; i >= 0; i--)
            if (!Component.IsAlive(holders[i])) holders.RemoveAt(i);
        if (holders.Count == 0) RestoreHeldMaps();
    }

    void OnActionChanged(object obj, InputActionChange change)
    {
        if (change != InputActionChange.ActionPerformed || obj is not InputAction action) return;
        if (action.ActiveControl is { } control && (control.Device is not Mouse || control.IsButton)) anythingUsed = true;
        CheckPerformedActionDevice(action);
    }

    void CheckPerformedActionDevice(InputAction action)
    {
        var control = action.ActiveControl;
        if (control == null) return;
        switch (control.Device)
        {
            case Gamepad when !isGamepad: SwitchToGamepad(); break;
            case Mouse when control.IsButton && isGamepad: SwitchToKeyboard(); break;
            case Keyboard when isGamepad: SwitchToKeyboard(); break;
        }
    }

    void SwitchToGamepad()
    {
        isGamepad = true;
        Cursor.Visible = false;
        Cursor.LockState = CursorLockMode.Locked;
        onSwitchedToGamepad?.Invoke();
        BlockSingleFrameInput();
    }

    void SwitchToKeyboard()
    {
        isGamepad = false;
        Cursor.LockState = CursorLockMode.Confined;
        onSwitchedToKeyboard?.Invoke();
    }

    /// <summary>The menus ignore input for the rest of this frame and the next one starts them again.</summary>
    public void BlockSingleFrameInput()
    {
        if (inputModule == null) return;
        StartCoroutine(BlockOneFrame());
    }

    IEnumerator BlockOneFrame()
    {
        inputModule!.Enabled = false;
        yield return null;
        if (Component.IsAlive(inputModule)) inputModule.Enabled = true;
    }

    void OnDeviceChanged(InputDevice device, InputDeviceChange change)
    {
        if (change == InputDeviceChange.Removed) onDeviceRemoved?.Invoke();
        else if (change == InputDeviceChange.Added && device is Gamepad && !isGamepad && !anythingUsed) SwitchToGamepad();
    }

    // Whether the player has used any device yet: a pad found before that is the one being played with.
    bool anythingUsed;

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        onSwitchedToGamepad = null;
        onSwitchedToKeyboard = null;
        onDeviceRemoved = null;
        holders.Clear();
        heldDefault = heldMinigame = false;
    }
}
