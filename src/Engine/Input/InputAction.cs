using Engine.Core;

namespace Engine.Input;

/// <summary>How an action turns control changes into notifications.</summary>
public enum InputActionType
{
    /// <summary>Follows the most actuated control: started on actuation, performed on every change, canceled at rest.</summary>
    Value,
    /// <summary>Started and performed on press, canceled on release, unless interactions say otherwise.</summary>
    Button,
    /// <summary>Performed on every change of any bound control; no start, no cancel, no choosing between controls.</summary>
    PassThrough,
}

#pragma warning disable CS1591 // the members' names say what they are
/// <summary>Where an action, or an interaction, stands.</summary>
public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }
#pragma warning restore CS1591

/// <summary>
/// A named input of the game ("Interact", "Move"), fed by its bindings. Poll it
/// (<see cref="WasPressedThisFrame"/>, <see cref="ReadValue{T}"/>) or listen to <see cref="Started"/>,
/// <see cref="Performed"/> and <see cref="Canceled"/>.
/// </summary>
/// <remarks>
/// Several interactions on one binding run side by side, in the order written. The first to start
/// starts the action; every perform of any of them is reported (the context names which one); the
/// action is canceled only when the last of them ends without completing. So "Hold(duration=0.2),Press"
/// on a key gives, for one long press: started (Hold), performed (Press) at once, performed (Hold)
/// after 0.2 s, and canceled on release; a short press gives started, performed (Press), canceled.
/// Pressed-this-frame polling ignores interactions and follows the controls directly.
/// </remarks>
public sealed class InputAction
{
    internal readonly List<int> bindingIndices = new();
    internal ActionChannel[] channels = Array.Empty<ActionChannel>();
    bool enabled;
    bool isPressed;
    int pressedFrame = -1, releasedFrame = -1, performedFrame = -1;
    InputValue value;
    double startTime;

    /// <summary>The callback data of one notification: the action, the control, the value, the phase.</summary>
    public readonly struct CallbackContext
    {
        readonly InputValue value;

        internal CallbackContext(InputAction action, InputControl? control, InputValue value, InputActionPhase phase,
                                 InputInteraction? interaction, double time, double startTime)
        {
            Action = action;
            Control = control;
            this.value = value;
            Phase = phase;
            Interaction = interaction;
            Time = time;
            StartTime = startTime;
        }

        /// <summary>The action notifying.</summary>
        public InputAction Action { get; }
        /// <summary>The control that caused it, or null (for example when the action is disabled before any control moved).</summary>
        public InputControl? Control { get; }
        /// <summary>The phase being entered.</summary>
        public InputActionPhase Phase { get; }
        /// <summary>The interaction that caused it, or null when the binding has none.</summary>
        public InputInteraction? Interaction { get; }
        /// <summary>Input time of the notification, in seconds.</summary>
        public double Time { get; }
        /// <summary>When the action started.</summary>
        public double StartTime { get; }
        /// <summary>Seconds since the action started.</summary>
        public double Duration => Time - StartTime;
        /// <summary>Whether this is the started notification.</summary>
        public bool Started => Phase == InputActionPhase.Started;
        /// <summary>Whether this is the performed notification.</summary>
        public bool Performed => Phase == InputActionPhase.Performed;
        /// <summary>Whether this is the canceled notification.</summary>
        public bool Canceled => Phase == InputActionPhase.Canceled;
        /// <summary>The value at the notification as float, Vector2, Vector3, Quaternion, double, int or bool.</summary>
        public T ReadValue<T>() where T : struct => value.As<T>();
        /// <summary>Whether the value is at or past the press point.</summary>
        public bool ReadValueAsButton() => value.Magnitude >= InputValue.DefaultPressPoint;
    }

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string? expectedControlType, bool initialStateCheck)
    {
        Map = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
    }

    /// <summary>Creates a stand-alone action (not part of an action set), optionally with one binding.</summary>
    public InputAction(string name, InputActionType type = InputActionType.Value, string? binding = null,
                       string? interactions = null, string? processors = null, string? expectedControlType = null)
    {
        Map = new InputActionMap(null, "", Guid.NewGuid());
        Name = name;
        Id = Guid.NewGuid();
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = type == InputActionType.Value;
        Map.AddAction(this);
        if (binding != null) AddBinding(binding, interactions, processors);
        InputSystem.Register(Map);
    }

    /// <summary>The action's name, unique within its map.</summary>
    public string Name { get; }
    /// <summary>The action's id.</summary>
    public Guid Id { get; }
    /// <summary>How it reacts to its controls.</summary>
    public InputActionType Type { get; }
    /// <summary>The kind of control it expects ("Button", "Vector2"...), or null for any.</summary>
    public string? ExpectedControlType { get; }
    /// <summary>Whether enabling it reports a control that is already actuated, instead of waiting for a change.</summary>
    public bool InitialStateCheck { get; }
    /// <summary>The map it belongs to (a hidden one for a stand-alone action).</summary>
    public InputActionMap Map { get; }
    /// <summary>Whether it is enabled.</summary>
    public bool Enabled => enabled;
    /// <summary>Its phase now.</summary>
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;
    /// <summary>The control that last started or performed it, or null.</summary>
    public InputControl? ActiveControl { get; private set; }

    /// <summary>Raised when it starts.</summary>
    public event Action<CallbackContext>? Started;
    /// <summary>Raised when it performs.</summary>
    public event Action<CallbackContext>? Performed;
    /// <summary>Raised when it is canceled (released, back at rest, or disabled while going).</summary>
    public event Action<CallbackContext>? Canceled;

    /// <summary>Its bindings, in description order.</summary>
    public IReadOnlyList<InputBinding> Bindings
    {
        get
        {
            var list = new List<InputBinding>(bindingIndices.Count);
            foreach (var i in bindingIndices) list.Add(Map.runtimes[i].Binding);
            return list;
        }
    }

    /// <summary>Every control its live bindings resolved to.</summary>
    public IReadOnlyList<InputControl> Controls
    {
        get
        {
            Map.EnsureResolved();
            var list = new List<InputControl>();
            foreach (var i in bindingIndices)
            {
                var b = Map.runtimes[i];
                if (b.Binding.IsComposite || !b.Active) continue;
                foreach (var c in b.Controls) if (!list.Contains(c)) list.Add(c);
            }
            return list;
        }
    }

    /// <summary>Adds a binding to a stand-alone action; a bad path is logged and skipped.</summary>
    public void AddBinding(string path, string? interactions = null, string? processors = null, string? groups = null)
    {
        var b = new InputBinding { Path = path, Interactions = interactions, Processors = processors, Groups = groups, Action = Name };
        var problems = new List<string>();
        var rt = ActionSetLoader.BuildRuntime(b, this, problems, out var fatal);
        foreach (var p in problems) Log.Error($"Input action \"{Name}\": binding \"{path}\": {p}");
        if (fatal || rt == null) return;
        bool was = enabled;
        if (was) Disable();
        bindingIndices.Add(Map.AddRuntime(rt));
        Map.BuildChannels();
        if (was) Enable();
    }

    /// <summary>
    /// Puts another control in place of one binding (by its place in <see cref="Bindings"/>), such as a key the player
    /// chose; the description stays as it was, so <see cref="RemoveBindingOverride"/> takes it back. False, with a log
    /// line, for a bad path, a composite's head or a place out of range.
    /// </summary>
    public bool ApplyBindingOverride(int bindingIndex, string path)
    {
        if (bindingIndex < 0 || bindingIndex >= bindingIndices.Count)
        {
            Log.Error($"Input action \"{this}\": no binding {bindingIndex} to override (it has {bindingIndices.Count})");
            return false;
        }
        var rt = Map.runtimes[bindingIndices[bindingIndex]];
        if (rt.Binding.IsComposite)
        {
            Log.Error($"Input action \"{this}\": binding {bindingIndex} is a composite; override one of its parts");
            return false;
        }
        if (!ControlPath.TryParse(path, out var parsed, out var err))
        {
            Log.Error($"Input action \"{this}\": cannot bind \"{path}\": {err}");
            return false;
        }
        Rebuild(() => rt.SetPath(parsed, path));
        return true;
    }

    /// <summary>Gives one binding its described control back.</summary>
    public void RemoveBindingOverride(int bindingIndex)
    {
        if (bindingIndex < 0 || bindingIndex >= bindingIndices.Count) return;
        var rt = Map.runtimes[bindingIndices[bindingIndex]];
        if (rt.IsOverridden) Rebuild(rt.ResetPath);
    }

    /// <summary>Whether the binding at this place has a control other than the described one.</summary>
    public bool HasBindingOverride(int bindingIndex) =>
        bindingIndex >= 0 && bindingIndex < bindingIndices.Count && Map.runtimes[bindingIndices[bindingIndex]].IsOverridden;

    /// <summary>The described path of the binding at this place, whatever overrides it.</summary>
    public string? DefaultBindingPath(int bindingIndex) =>
        bindingIndex >= 0 && bindingIndex < bindingIndices.Count ? Map.runtimes[bindingIndices[bindingIndex]].DefaultBinding.Path : null;

    // A binding changes with the action off, so a press under way ends cleanly instead of hanging on a control that left.
    void Rebuild(Action change)
    {
        bool was = enabled;
        if (was) Disable();
        change();
        Map.Invalidate();
        if (was) Enable();
    }

    /// <summary>Enables it: from the next update its controls drive it.</summary>
    public void Enable()
    {
        if (enabled || Map.IsDisposed) return;
        enabled = true;
        Phase = InputActionPhase.Waiting;
        Map.EnsureResolved();
        TakeInitialState();
        InputSystem.NotifyActionChange(this, InputActionChange.ActionEnabled);
    }

    /// <summary>Disables it; an action under way is canceled first.</summary>
    public void Disable()
    {
        if (!enabled) return;
        bool going = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        enabled = false;
        if (going) Raise(InputActionPhase.Canceled, ActiveControl, default, null);
        foreach (var ch in channels) ch.Reset();
        Phase = InputActionPhase.Disabled;
        isPressed = false;
        value = default;
        InputSystem.NotifyActionChange(this, InputActionChange.ActionDisabled);
    }

    /// <summary>The current value as float, Vector2, Vector3, Quaternion, double, int or bool; default while disabled.</summary>
    public T ReadValue<T>() where T : struct => enabled ? value.As<T>() : default;
    /// <summary>Whether its controls are actuated past the press point.</summary>
    public bool IsPressed() => enabled && isPressed;
    /// <summary>Whether its controls reached the press point in this frame, whatever the interactions.</summary>
    public bool WasPressedThisFrame() => enabled && pressedFrame == InputSystem.FrameCount;
    /// <summary>Whether its controls dropped below the press point in this frame.</summary>
    public bool WasReleasedThisFrame() => enabled && releasedFrame == InputSystem.FrameCount;
    /// <summary>Whether it performed in this frame.</summary>
    public bool WasPerformedThisFrame() => enabled && performedFrame == InputSystem.FrameCount;

    /// <inheritdoc/>
    public override string ToString() => Map.Name.Length > 0 ? Map.Name + "/" + Name : Name;

    void TakeInitialState()
    {
        float max = 0;
        foreach (var ch in channels)
        {
            ch.Evaluate();
            if (InitialStateCheck) ch.ForgetLast(); else ch.KeepCurrentAsLast();
            if (ch.Actuation > max) max = ch.Actuation;
        }
        if (Type == InputActionType.PassThrough)
            foreach (var i in bindingIndices) Map.runtimes[i].SnapshotPassThrough(InitialStateCheck);
        isPressed = !InitialStateCheck && max >= InputValue.DefaultPressPoint;
        value = default;
    }

    internal void OnBindingsResolved()
    {
        if (!enabled || Type != InputActionType.PassThrough) return;
        // New controls start from where they are, so plugging a device does not fire every binding.
        foreach (var i in bindingIndices) Map.runtimes[i].SnapshotPassThrough(false);
    }

    internal void Update(double time)
    {
        if (Type == InputActionType.PassThrough) { UpdatePassThrough(); return; }
        float max = -1;
        InputValue best = default;
        foreach (var ch in channels)
        {
            ch.Evaluate();
            if (ch.Actuation > max) { max = ch.Actuation; best = ch.Value; }
        }
        value = best;
        TrackPress(max);
        foreach (var ch in channels)
        {
            if (!enabled) return; // a callback disabled us
            ch.Process(time);
        }
    }

    void UpdatePassThrough()
    {
        float max = 0;
        foreach (var i in bindingIndices)
        {
            var b = Map.runtimes[i];
            if (b.Binding.IsPartOfComposite || !b.IsLive) continue;
            if (b.Composite != null)
            {
                var v = b.Evaluate(out var c);
                max = MathF.Max(max, v.Magnitude);
                if (!v.Equals(b.LastValues[0])) { b.LastValues[0] = v; PassThroughPerform(c, v); }
                continue;
            }
            for (int k = 0; k < b.Controls.Length; k++)
            {
                var v = b.ReadControl(k);
                max = MathF.Max(max, v.Magnitude);
                if (!v.Equals(b.LastValues[k])) { b.LastValues[k] = v; PassThroughPerform(b.Controls[k], v); }
                if (!enabled) return;
            }
        }
        TrackPress(max);
    }

    void PassThroughPerform(InputControl? control, InputValue v)
    {
        value = v;
        Phase = InputActionPhase.Performed;
        ActiveControl = control;
        performedFrame = InputSystem.FrameCount;
        Raise(InputActionPhase.Performed, control, v, null);
    }

    void TrackPress(float actuation)
    {
        if (!isPressed && actuation >= InputValue.DefaultPressPoint) { isPressed = true; pressedFrame = InputSystem.FrameCount; }
        else if (isPressed && actuation < InputValue.DefaultReleasePoint) { isPressed = false; releasedFrame = InputSystem.FrameCount; }
    }

    bool AnyChannelActive()
    {
        foreach (var ch in channels) if (ch.IsActive) return true;
        return false;
    }

    internal void ChannelStarted(ActionChannel ch, InputInteraction? interaction)
    {
        if (Phase != InputActionPhase.Waiting) return;
        Phase = InputActionPhase.Started;
        startTime = InputSystem.Time;
        ActiveControl = ch.Control;
        Raise(InputActionPhase.Started, ch.Control, ch.Value, interaction);
    }

    internal void ChannelPerformed(ActionChannel ch, InputInteraction? interaction, bool stay)
    {
        if (Phase == InputActionPhase.Waiting) ChannelStarted(ch, interaction);
        if (!enabled) return;
        Phase = InputActionPhase.Performed;
        ActiveControl = ch.Control;
        performedFrame = InputSystem.FrameCount;
        Raise(InputActionPhase.Performed, ch.Control, ch.Value, interaction);
        if (!stay && enabled) Phase = AnyChannelActive() ? InputActionPhase.Started : InputActionPhase.Waiting;
    }

    internal void ChannelCanceled(ActionChannel ch, InputInteraction? interaction)
    {
        if (AnyChannelActive() || Phase == InputActionPhase.Waiting) return;
        Phase = InputActionPhase.Canceled;
        Raise(InputActionPhase.Canceled, ch.Control, ch.Value, interaction);
        if (enabled) Phase = InputActionPhase.Waiting;
    }

    void Raise(InputActionPhase phase, InputControl? control, InputValue v, InputInteraction? interaction)
    {
        var handler = phase switch
        {
            InputActionPhase.Started => Started,
            InputActionPhase.Performed => Performed,
            _ => Canceled,
        };
        var ctx = new CallbackContext(this, control, v, phase, interaction, InputSystem.Time, startTime);
        if (handler != null)
        {
            try { handler(ctx); }
            catch (Exception e) { Log.Error($"Input action \"{this}\": a {phase} handler failed: {e.Message}"); }
        }
        InputSystem.NotifyActionChange(this, phase switch
        {
            InputActionPhase.Started => InputActionChange.ActionStarted,
            InputActionPhase.Performed => InputActionChange.ActionPerformed,
            _ => InputActionChange.ActionCanceled,
        });
    }
}

/// <summary>
/// One independent source of phases for an action: either all its plain bindings together (the
/// most actuated wins) or one binding with its interactions.
/// </summary>
internal sealed class ActionChannel : IInteractionSink
{
    readonly InputAction action;
    readonly BindingRuntime[] bindings;
    readonly InputInteraction[] interactions;
    InputActionPhase plainPhase = InputActionPhase.Waiting;
    float lastActuation;
    InputValue lastValue;

    public ActionChannel(InputAction action, BindingRuntime[] bindings, InputInteraction[] interactions)
    {
        this.action = action;
        this.bindings = bindings;
        this.interactions = interactions;
    }

    public InputValue Value { get; private set; }
    public float Actuation { get; private set; }
    public InputControl? Control { get; private set; }

    public bool IsActive
    {
        get
        {
            if (plainPhase != InputActionPhase.Waiting) return true;
            foreach (var i in interactions) if (i.Phase != InputActionPhase.Waiting) return true;
            return false;
        }
    }

    public void Evaluate()
    {
        float max = -1;
        InputValue best = default;
        InputControl? control = null;
        foreach (var b in bindings)
        {
            if (!b.IsLive) continue;
            var v = b.Evaluate(out var c);
            float a = v.Magnitude;
            // Keep the control already in charge on a tie, so two held keys do not flicker.
            if (a > max || a == max && c != null && c == Control) { max = a; best = v; control = c; }
        }
        Value = best;
        Actuation = MathF.Max(0, max);
        Control = control ?? Control;
    }

    public void ForgetLast() { lastActuation = 0; lastValue = default; }
    public void KeepCurrentAsLast() { lastActuation = Actuation; lastValue = Value; }

    public void Reset()
    {
        plainPhase = InputActionPhase.Waiting;
        foreach (var i in interactions) i.Reset();
        ForgetLast();
    }

    public void Process(double time)
    {
        float prev = lastActuation;
        var prevValue = lastValue;
        KeepCurrentAsLast();
        if (interactions.Length > 0)
        {
            foreach (var i in interactions)
            {
                if (!action.Enabled) return;
                i.Process(this, Actuation, prev, time);
            }
            return;
        }
        if (action.Type == InputActionType.Value) ProcessValue(prevValue);
        else ProcessButton(prev);
    }

    void ProcessValue(InputValue prevValue)
    {
        bool actuated = Actuation > 0;
        if (plainPhase == InputActionPhase.Waiting)
        {
            // A control already held when the action was enabled counts only once it changes,
            // unless the initial state check cleared the baseline.
            if (!actuated || Value.Equals(prevValue)) return;
            plainPhase = InputActionPhase.Performed;
            action.ChannelPerformed(this, null, stay: true);
        }
        else if (!actuated)
        {
            plainPhase = InputActionPhase.Waiting;
            action.ChannelCanceled(this, null);
        }
        else if (!Value.Equals(prevValue)) action.ChannelPerformed(this, null, stay: true);
    }

    void ProcessButton(float prev)
    {
        if (plainPhase == InputActionPhase.Waiting)
        {
            if (Actuation >= InputValue.DefaultPressPoint && prev < InputValue.DefaultPressPoint)
            {
                plainPhase = InputActionPhase.Performed;
                action.ChannelPerformed(this, null, stay: true);
            }
        }
        else if (Actuation < InputValue.DefaultReleasePoint)
        {
            plainPhase = InputActionPhase.Waiting;
            action.ChannelCanceled(this, null);
        }
    }

    void IInteractionSink.Started(InputInteraction interaction) => action.ChannelStarted(this, interaction);
    void IInteractionSink.Performed(InputInteraction interaction, bool stay) => action.ChannelPerformed(this, interaction, stay);
    void IInteractionSink.Canceled(InputInteraction interaction) => action.ChannelCanceled(this, interaction);
}
