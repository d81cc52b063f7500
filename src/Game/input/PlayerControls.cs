using System.Collections;
using Engine.Input;

namespace Vantor;

/// <summary>
/// The gameplay action set: the map "Default" (walking and acting in the rooms) and the map
/// "Minigame" (inside a minigame or a full-screen reader). Built from content/input/PlayerControls.json.
/// </summary>
public class PlayerControls : IInputActionCollection, IDisposable
{
    internal const string FileName = "PlayerControls.json";
    static readonly (string, string[])[] k_Required =
    {
        ("Default", new[] { "Interact", "Move", "Pause", "QuitGame", "Return", "MouseMovement", "Throw" }),
        ("Minigame", new[] { "ChangeMicroscope", "ExitMinigame", "Interact", "Move", "Accept", "LiftWeight" }),
    };

    /// <summary>The live action set, named "PlayerControls".</summary>
    public InputActionAsset asset { get; }

    readonly InputActionMap m_Default;
    readonly List<IDefaultActions> m_DefaultActionsCallbackInterfaces = new();
    readonly InputAction m_Default_Interact;
    readonly InputAction m_Default_Move;
    readonly InputAction m_Default_Pause;
    readonly InputAction m_Default_QuitGame;
    readonly InputAction m_Default_Return;
    readonly InputAction m_Default_MouseMovement;
    readonly InputAction m_Default_Throw;

    readonly InputActionMap m_Minigame;
    readonly List<IMinigameActions> m_MinigameActionsCallbackInterfaces = new();
    readonly InputAction m_Minigame_ChangeMicroscope;
    readonly InputAction m_Minigame_ExitMinigame;
    readonly InputAction m_Minigame_Interact;
    readonly InputAction m_Minigame_Move;
    readonly InputAction m_Minigame_Accept;
    readonly InputAction m_Minigame_LiftWeight;

    /// <summary>Builds the action set; every map and action starts disabled.</summary>
    public PlayerControls()
    {
        asset = InputContent.LoadActionSet(FileName, k_Required, Array.Empty<string>());

        m_Default = asset.FindActionMap("Default", throwIfNotFound: true)!;
        m_Default_Interact = m_Default.FindAction("Interact", throwIfNotFound: true)!;
        m_Default_Move = m_Default.FindAction("Move", throwIfNotFound: true)!;
        m_Default_Pause = m_Default.FindAction("Pause", throwIfNotFound: true)!;
        m_Default_QuitGame = m_Default.FindAction("QuitGame", throwIfNotFound: true)!;
        m_Default_Return = m_Default.FindAction("Return", throwIfNotFound: true)!;
        m_Default_MouseMovement = m_Default.FindAction("MouseMovement", throwIfNotFound: true)!;
        m_Default_Throw = m_Default.FindAction("Throw", throwIfNotFound: true)!;

        m_Minigame = asset.FindActionMap("Minigame", throwIfNotFound: true)!;
        m_Minigame_ChangeMicroscope = m_Minigame.FindAction("ChangeMicroscope", throwIfNotFound: true)!;
        m_Minigame_ExitMinigame = m_Minigame.FindAction("ExitMinigame", throwIfNotFound: true)!;
        m_Minigame_Interact = m_Minigame.FindAction("Interact", throwIfNotFound: true)!;
        m_Minigame_Move = m_Minigame.FindAction("Move", throwIfNotFound: true)!;
        m_Minigame_Accept = m_Minigame.FindAction("Accept", throwIfNotFound: true)!;
        m_Minigame_LiftWeight = m_Minigame.FindAction("LiftWeight", throwIfNotFound: true)!;
    }

    /// <summary>Destroys the action set.</summary>
    public void Dispose() => asset.Dispose();

    /// <summary>Only bindings of these groups are live.</summary>
    public InputBinding? bindingMask { get => asset.BindingMask; set => asset.BindingMask = value; }
    /// <summary>Only these devices are bound; null for all.</summary>
    public IReadOnlyList<InputDevice>? devices { get => asset.Devices; set => asset.Devices = value; }
    /// <summary>The set's control schemes (none).</summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;
    /// <summary>Every binding.</summary>
    public IEnumerable<InputBinding> bindings => asset.Bindings;
    /// <summary>Whether the action is one of this set's.</summary>
    public bool Contains(InputAction action) => asset.Contains(action);
    /// <summary>Every action of both maps.</summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    /// <summary>Finds an action by "Map/Action", name or id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);
    /// <summary>Index of the first binding matching the mask.</summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);
    /// <summary>Enables both maps.</summary>
    public void Enable() => asset.Enable();
    /// <summary>Disables both maps.</summary>
    public void Disable() => asset.Disable();

    InputBinding? IInputActionCollection.BindingMask { get => bindingMask; set => bindingMask = value; }
    IReadOnlyList<InputDevice>? IInputActionCollection.Devices { get => devices; set => devices = value; }
    IReadOnlyList<InputControlScheme> IInputActionCollection.ControlSchemes => controlSchemes;
    IEnumerable<InputBinding> IInputActionCollection.Bindings => bindings;

    /// <summary>The "Default" map.</summary>
    public DefaultActions Default => new(this);
    /// <summary>The "Minigame" map.</summary>
    public MinigameActions Minigame => new(this);

    /// <summary>A view of the "Default" map.</summary>
    public readonly struct DefaultActions
    {
        readonly PlayerControls m_Wrapper;
        /// <summary>Wraps the set.</summary>
        public DefaultActions(PlayerControls wrapper) => m_Wrapper = wrapper;
        /// <summary>Space or the south button; holding 0.2 s throws the head.</summary>
        public InputAction Interact => m_Wrapper.m_Default_Interact;
        /// <summary>Walking, as a 2D vector.</summary>
        public InputAction Move => m_Wrapper.m_Default_Move;
        /// <summary>Escape or start.</summary>
        public InputAction Pause => m_Wrapper.m_Default_Pause;
        /// <summary>Escape.</summary>
        public InputAction QuitGame => m_Wrapper.m_Default_QuitGame;
        /// <summary>Escape or the east button.</summary>
        public InputAction Return => m_Wrapper.m_Default_Return;
        /// <summary>The mouse position.</summary>
        public InputAction MouseMovement => m_Wrapper.m_Default_MouseMovement;
        /// <summary>T or the west button: throws the head at once (holding Interact does too, unless held actions toggle).</summary>
        public InputAction Throw => m_Wrapper.m_Default_Throw;
        /// <summary>The map itself.</summary>
        public InputActionMap Get() => m_Wrapper.m_Default;
        /// <summary>Enables the map.</summary>
        public void Enable() => Get().Enable();
        /// <summary>Disables the map.</summary>
        public void Disable() => Get().Disable();
        /// <summary>Whether the map is enabled.</summary>
        public bool enabled => Get().Enabled;
        /// <summary>The map of a view.</summary>
        public static implicit operator InputActionMap(DefaultActions set) => set.Get();

        /// <summary>Subscribes a receiver to every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IDefaultActions? instance)
        {
            if (instance == null || m_Wrapper.m_DefaultActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_DefaultActionsCallbackInterfaces.Add(instance);
            Subscribe(instance, true);
        }

        /// <summary>Unsubscribes a receiver added before.</summary>
        public void RemoveCallbacks(IDefaultActions instance)
        {
            if (m_Wrapper.m_DefaultActionsCallbackInterfaces.Remove(instance)) Subscribe(instance, false);
        }

        /// <summary>Replaces every receiver by this one.</summary>
        public void SetCallbacks(IDefaultActions? instance)
        {
            foreach (var item in m_Wrapper.m_DefaultActionsCallbackInterfaces) Subscribe(item, false);
            m_Wrapper.m_DefaultActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }

        void Subscribe(IDefaultActions r, bool add)
        {
            Wire(Interact, r.OnInteract, add);
            Wire(Move, r.OnMove, add);
            Wire(Pause, r.OnPause, add);
            Wire(QuitGame, r.OnQuitGame, add);
            Wire(Return, r.OnReturn, add);
            Wire(MouseMovement, r.OnMouseMovement, add);
            Wire(Throw, r.OnThrow, add);
        }
    }

    /// <summary>A view of the "Minigame" map.</summary>
    public readonly struct MinigameActions
    {
        readonly PlayerControls m_Wrapper;
        /// <summary>Wraps the set.</summary>
        public MinigameActions(PlayerControls wrapper) => m_Wrapper = wrapper;
        /// <summary>Left/right as -1..1 for the microscope.</summary>
        public InputAction ChangeMicroscope => m_Wrapper.m_Minigame_ChangeMicroscope;
        /// <summary>Escape or the east button.</summary>
        public InputAction ExitMinigame => m_Wrapper.m_Minigame_ExitMinigame;
        /// <summary>Space or the south button.</summary>
        public InputAction Interact => m_Wrapper.m_Minigame_Interact;
        /// <summary>A 2D vector.</summary>
        public InputAction Move => m_Wrapper.m_Minigame_Move;
        /// <summary>Enter or the south button.</summary>
        public InputAction Accept => m_Wrapper.m_Minigame_Accept;
        /// <summary>Left/right as -1..1 for the weights.</summary>
        public InputAction LiftWeight => m_Wrapper.m_Minigame_LiftWeight;
        /// <summary>The map itself.</summary>
        public InputActionMap Get() => m_Wrapper.m_Minigame;
        /// <summary>Enables the map.</summary>
        public void Enable() => Get().Enable();
        /// <summary>Disables the map.</summary>
        public void Disable() => Get().Disable();
        /// <summary>Whether the map is enabled.</summary>
        public bool enabled => Get().Enabled;
        /// <summary>The map of a view.</summary>
        public static implicit operator InputActionMap(MinigameActions set) => set.Get();

        /// <summary>Subscribes a receiver to every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IMinigameActions? instance)
        {
            if (instance == null || m_Wrapper.m_MinigameActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_MinigameActionsCallbackInterfaces.Add(instance);
            Subscribe(instance, true);
        }

        /// <summary>Unsubscribes a receiver added before.</summary>
        public void RemoveCallbacks(IMinigameActions instance)
        {
            if (m_Wrapper.m_MinigameActionsCallbackInterfaces.Remove(instance)) Subscribe(instance, false);
        }

        /// <summary>Replaces every receiver by this one.</summary>
        public void SetCallbacks(IMinigameActions? instance)
        {
            foreach (var item in m_Wrapper.m_MinigameActionsCallbackInterfaces) Subscribe(item, false);
            m_Wrapper.m_MinigameActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }

        void Subscribe(IMinigameActions r, bool add)
        {
            Wire(ChangeMicroscope, r.OnChangeMicroscope, add);
            Wire(ExitMinigame, r.OnExitMinigame, add);
            Wire(Interact, r.OnInteract, add);
            Wire(Move, r.OnMove, add);
            Wire(Accept, r.OnAccept, add);
            Wire(LiftWeight, r.OnLiftWeight, add);
        }
    }

    /// <summary>Receiver of every "Default" action.</summary>
    public interface IDefaultActions
    {
        /// <summary>Interact started, performed or canceled.</summary>
        void OnInteract(InputAction.CallbackContext context);
        /// <summary>Move started, performed or canceled.</summary>
        void OnMove(InputAction.CallbackContext context);
        /// <summary>Pause started, performed or canceled.</summary>
        void OnPause(InputAction.CallbackContext context);
        /// <summary>QuitGame started, performed or canceled.</summary>
        void OnQuitGame(InputAction.CallbackContext context);
        /// <summary>Return started, performed or canceled.</summary>
        void OnReturn(InputAction.CallbackContext context);
        /// <summary>MouseMovement started, performed or canceled.</summary>
        void OnMouseMovement(InputAction.CallbackContext context);
        /// <summary>Throw started, performed or canceled.</summary>
        void OnThrow(InputAction.CallbackContext context);
    }

    /// <summary>Receiver of every "Minigame" action.</summary>
    public interface IMinigameActions
    {
        /// <summary>ChangeMicroscope started, performed or canceled.</summary>
        void OnChangeMicroscope(InputAction.CallbackContext context);
        /// <summary>ExitMinigame started, performed or canceled.</summary>
        void OnExitMinigame(InputAction.CallbackContext context);
        /// <summary>Interact started, performed or canceled.</summary>
        void OnInteract(InputAction.CallbackContext context);
        /// <summary>Move started, performed or canceled.</summary>
        void OnMove(InputAction.CallbackContext context);
        /// <summary>Accept started, performed or canceled.</summary>
        void OnAccept(InputAction.CallbackContext context);
        /// <summary>LiftWeight started, performed or canceled.</summary>
        void OnLiftWeight(InputAction.CallbackContext context);
    }

    internal static void Wire(InputAction action, Action<InputAction.CallbackContext> handler, bool add)
    {
        if (add)
        {
            action.Started += handler;
            action.Performed += handler;
            action.Canceled += handler;
        }
        else
        {
            action.Started -= handler;
            action.Performed -= handler;
            action.Canceled -= handler;
        }
    }
}
