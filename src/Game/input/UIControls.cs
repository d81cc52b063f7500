using System.Collections;
using Engine.Input;

namespace Vantor;

/// <summary>
/// The menu action set: the map "UI" and the schemes "Keyboard&amp;Mouse", "Gamepad", "Touch",
/// "Joystick" and "XR". Built from content/input/UIControls.json.
/// </summary>
public class UIControls : IInputActionCollection, IDisposable
{
    internal const string FileName = "UIControls.json";
    static readonly (string, string[])[] k_Required =
    {
        ("UI", new[] { "Navigate", "Submit", "Cancel", "Point", "Click", "ScrollWheel", "MiddleClick", "RightClick",
                       "TrackedDevicePosition", "TrackedDeviceOrientation" }),
    };
    static readonly string[] k_Schemes = { "Keyboard&Mouse", "Gamepad", "Touch", "Joystick", "XR" };

    /// <summary>The live action set, named "UIControls".</summary>
    public InputActionAsset asset { get; }

    readonly InputActionMap m_UI;
    readonly List<IUIActions> m_UIActionsCallbackInterfaces = new();
    readonly InputAction m_UI_Navigate;
    readonly InputAction m_UI_Submit;
    readonly InputAction m_UI_Cancel;
    readonly InputAction m_UI_Point;
    readonly InputAction m_UI_Click;
    readonly InputAction m_UI_ScrollWheel;
    readonly InputAction m_UI_MiddleClick;
    readonly InputAction m_UI_RightClick;
    readonly InputAction m_UI_TrackedDevicePosition;
    readonly InputAction m_UI_TrackedDeviceOrientation;

    // Each scheme's position in the set, looked up on first use.
    internal int m_KeyboardMouseSchemeIndex = -1;
    internal int m_GamepadSchemeIndex = -1;
    internal int m_TouchSchemeIndex = -1;
    internal int m_JoystickSchemeIndex = -1;
    internal int m_XRSchemeIndex = -1;

    /// <summary>Builds the action set; the map starts disabled.</summary>
    public UIControls()
    {
        asset = InputContent.LoadActionSet(FileName, k_Required, k_Schemes);
        m_UI = asset.FindActionMap("UI", throwIfNotFound: true)!;
        m_UI_Navigate = m_UI.FindAction("Navigate", throwIfNotFound: true)!;
        m_UI_Submit = m_UI.FindAction("Submit", throwIfNotFound: true)!;
        m_UI_Cancel = m_UI.FindAction("Cancel", throwIfNotFound: true)!;
        m_UI_Point = m_UI.FindAction("Point", throwIfNotFound: true)!;
        m_UI_Click = m_UI.FindAction("Click", throwIfNotFound: true)!;
        m_UI_ScrollWheel = m_UI.FindAction("ScrollWheel", throwIfNotFound: true)!;
        m_UI_MiddleClick = m_UI.FindAction("MiddleClick", throwIfNotFound: true)!;
        m_UI_RightClick = m_UI.FindAction("RightClick", throwIfNotFound: true)!;
        m_UI_TrackedDevicePosition = m_UI.FindAction("TrackedDevicePosition", throwIfNotFound: true)!;
        m_UI_TrackedDeviceOrientation = m_UI.FindAction("TrackedDeviceOrientation", throwIfNotFound: true)!;
    }

    /// <summary>Destroys the action set.</summary>
    public void Dispose() => asset.Dispose();

    /// <summary>Only bindings of these groups are live.</summary>
    public InputBinding? bindingMask { get => asset.BindingMask; set => asset.BindingMask = value; }
    /// <summary>Only these devices are bound; null for all.</summary>
    public IReadOnlyList<InputDevice>? devices { get => asset.Devices; set => asset.Devices = value; }
    /// <summary>The five control schemes.</summary>
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.ControlSchemes;
    /// <summary>Every binding.</summary>
    public IEnumerable<InputBinding> bindings => asset.Bindings;
    /// <summary>Whether the action is one of this set's.</summary>
    public bool Contains(InputAction action) => asset.Contains(action);
    /// <summary>Every action.</summary>
    public IEnumerator<InputAction> GetEnumerator() => asset.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    /// <summary>Finds an action by "Map/Action", name or id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);
    /// <summary>Index of the first binding matching the mask.</summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);
    /// <summary>Enables the map.</summary>
    public void Enable() => asset.Enable();
    /// <summary>Disables the map.</summary>
    public void Disable() => asset.Disable();

    InputBinding? IInputActionCollection.BindingMask { get => bindingMask; set => bindingMask = value; }
    IReadOnlyList<InputDevice>? IInputActionCollection.Devices { get => devices; set => devices = value; }
    IReadOnlyList<InputControlScheme> IInputActionCollection.ControlSchemes => controlSchemes;
    IEnumerable<InputBinding> IInputActionCollection.Bindings => bindings;

    /// <summary>The "UI" map.</summary>
    public UIActions UI => new(this);

    /// <summary>The "Keyboard&amp;Mouse" scheme.</summary>
    public InputControlScheme KeyboardMouseScheme => Scheme(ref m_KeyboardMouseSchemeIndex, "Keyboard&Mouse");
    /// <summary>The "Gamepad" scheme.</summary>
    public InputControlScheme GamepadScheme => Scheme(ref m_GamepadSchemeIndex, "Gamepad");
    /// <summary>The "Touch" scheme.</summary>
    public InputControlScheme TouchScheme => Scheme(ref m_TouchSchemeIndex, "Touch");
    /// <summary>The "Joystick" scheme.</summary>
    public InputControlScheme JoystickScheme => Scheme(ref m_JoystickSchemeIndex, "Joystick");
    /// <summary>The "XR" scheme.</summary>
    public InputControlScheme XRScheme => Scheme(ref m_XRSchemeIndex, "XR");

    InputControlScheme Scheme(ref int cache, string name)
    {
        if (cache == -1) cache = asset.FindControlSchemeIndex(name);
        return asset.ControlSchemes[cache];
    }

    /// <summary>A view of the "UI" map.</summary>
    public readonly struct UIActions
    {
        readonly UIControls m_Wrapper;
        /// <summary>Wraps the set.</summary>
        public UIActions(UIControls wrapper) => m_Wrapper = wrapper;
        /// <summary>Menu movement as a 2D vector.</summary>
        public InputAction Navigate => m_Wrapper.m_UI_Navigate;
        /// <summary>Confirm.</summary>
        public InputAction Submit => m_Wrapper.m_UI_Submit;
        /// <summary>Back.</summary>
        public InputAction Cancel => m_Wrapper.m_UI_Cancel;
        /// <summary>Pointer position.</summary>
        public InputAction Point => m_Wrapper.m_UI_Point;
        /// <summary>Primary click or touch.</summary>
        public InputAction Click => m_Wrapper.m_UI_Click;
        /// <summary>Scroll wheel.</summary>
        public InputAction ScrollWheel => m_Wrapper.m_UI_ScrollWheel;
        /// <summary>Middle click.</summary>
        public InputAction MiddleClick => m_Wrapper.m_UI_MiddleClick;
        /// <summary>Right click.</summary>
        public InputAction RightClick => m_Wrapper.m_UI_RightClick;
        /// <summary>Tracked controller position.</summary>
        public InputAction TrackedDevicePosition => m_Wrapper.m_UI_TrackedDevicePosition;
        /// <summary>Tracked controller rotation.</summary>
        public InputAction TrackedDeviceOrientation => m_Wrapper.m_UI_TrackedDeviceOrientation;
        /// <summary>The map itself.</summary>
        public InputActionMap Get() => m_Wrapper.m_UI;
        /// <summary>Enables the map.</summary>
        public void Enable() => Get().Enable();
        /// <summary>Disables the map.</summary>
        public void Disable() => Get().Disable();
        /// <summary>Whether the map is enabled.</summary>
        public bool enabled => Get().Enabled;
        /// <summary>The map of a view.</summary>
        public static implicit operator InputActionMap(UIActions set) => set.Get();

        /// <summary>Subscribes a receiver to every action of the map; a null or known receiver is ignored.</summary>
        public void AddCallbacks(IUIActions? instance)
        {
            if (instance == null || m_Wrapper.m_UIActionsCallbackInterfaces.Contains(instance)) return;
            m_Wrapper.m_UIActionsCallbackInterfaces.Add(instance);
            Subscribe(instance, true);
        }

        /// <summary>Unsubscribes a receiver added before.</summary>
        public void RemoveCallbacks(IUIActions instance)
        {
            if (m_Wrapper.m_UIActionsCallbackInterfaces.Remove(instance)) Subscribe(instance, false);
        }

        /// <summary>Replaces every receiver by this one.</summary>
        public void SetCallbacks(IUIActions? instance)
        {
            foreach (var item in m_Wrapper.m_UIActionsCallbackInterfaces) Subscribe(item, false);
            m_Wrapper.m_UIActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }

        void Subscribe(IUIActions r, bool add)
        {
            PlayerControls.Wire(Navigate, r.OnNavigate, add);
            PlayerControls.Wire(Submit, r.OnSubmit, add);
            PlayerControls.Wire(Cancel, r.OnCancel, add);
            PlayerControls.Wire(Point, r.OnPoint, add);
            PlayerControls.Wire(Click, r.OnClick, add);
            PlayerControls.Wire(ScrollWheel, r.OnScrollWheel, add);
            PlayerControls.Wire(MiddleClick, r.OnMiddleClick, add);
            PlayerControls.Wire(RightClick, r.OnRightClick, add);
            PlayerControls.Wire(TrackedDevicePosition, r.OnTrackedDevicePosition, add);
            PlayerControls.Wire(TrackedDeviceOrientation, r.OnTrackedDeviceOrientation, add);
        }
    }

    /// <summary>Receiver of every "UI" action.</summary>
    public interface IUIActions
    {
        /// <summary>Navigate performed.</summary>
        void OnNavigate(InputAction.CallbackContext context);
        /// <summary>Submit started, performed or canceled.</summary>
        void OnSubmit(InputAction.CallbackContext context);
        /// <summary>Cancel started, performed or canceled.</summary>
        void OnCancel(InputAction.CallbackContext context);
        /// <summary>Point performed.</summary>
        void OnPoint(InputAction.CallbackContext context);
        /// <summary>Click performed.</summary>
        void OnClick(InputAction.CallbackContext context);
        /// <summary>ScrollWheel performed.</summary>
        void OnScrollWheel(InputAction.CallbackContext context);
        /// <summary>MiddleClick performed.</summary>
        void OnMiddleClick(InputAction.CallbackContext context);
        /// <summary>RightClick performed.</summary>
        void OnRightClick(InputAction.CallbackContext context);
        /// <summary>TrackedDevicePosition performed.</summary>
        void OnTrackedDevicePosition(InputAction.CallbackContext context);
        /// <summary>TrackedDeviceOrientation performed.</summary>
        void OnTrackedDeviceOrientation(InputAction.CallbackContext context);
    }
}
