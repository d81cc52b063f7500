namespace Engine.Input;

/// <summary>Receives what an interaction decides while it watches a binding.</summary>
internal interface IInteractionSink
{
    void Started(InputInteraction interaction);
    /// <summary>The interaction performed; with <paramref name="stay"/> it stays performed until it cancels.</summary>
    void Performed(InputInteraction interaction, bool stay);
    void Canceled(InputInteraction interaction);
}

/// <summary>
/// A pattern of input on one binding (a hold, a press) that decides when the action starts,
/// performs and cancels. Each binding gets its own instances, which keep the pattern's state.
/// </summary>
public abstract class InputInteraction
{
    /// <summary>The name used in descriptions, e.g. "Hold".</summary>
    public abstract string Name { get; }
    /// <summary>Where the interaction is in its pattern.</summary>
    public InputActionPhase Phase { get; internal set; } = InputActionPhase.Waiting;

    /// <summary>Looks at this frame's actuation of the binding (and last frame's) at the given time.</summary>
    internal abstract void Process(IInteractionSink sink, float actuation, float previousActuation, double time);

    internal virtual void Reset() => Phase = InputActionPhase.Waiting;

    internal static InputInteraction? Create(NamedParameters p, List<string> problems)
    {
        switch (p.Name.ToLowerInvariant())
        {
            case "hold":
                p.CheckKnown(problems, "duration", "pressPoint");
                return new HoldInteraction(p.GetFloat("duration", HoldInteraction.DefaultDuration, problems), p.GetFloat("pressPoint", InputValue.DefaultPressPoint, problems));
            case "press":
                p.CheckKnown(problems, "pressPoint", "behavior");
                var b = p.GetFloat("behavior", 0, problems);
                if (b is not (0 or 1 or 2)) { problems.Add($"Press: behavior must be 0, 1 or 2, not {b}"); b = 0; }
                return new PressInteraction(p.GetFloat("pressPoint", InputValue.DefaultPressPoint, problems), (PressBehavior)(int)b);
            default:
                problems.Add($"unknown interaction \"{p.Name}\"");
                return null;
        }
    }
}

/// <summary>
/// Hold: starts when the control is pressed, performs once it has been held for the duration
/// (and stays performed), cancels when released, early or late.
/// </summary>
public sealed class HoldInteraction : InputInteraction
{
    /// <summary>Hold time when the description gives none, in seconds.</summary>
    public const float DefaultDuration = 0.4f;
    // Frame times add up to just under round durations (12 × 1/60 s is a hair short of 0.2 s).
    const double Tolerance = 1e-6;
    double startTime;

    /// <summary>Creates a hold of the given duration in seconds.</summary>
    public HoldInteraction(float duration = DefaultDuration, float pressPoint = InputValue.DefaultPressPoint)
    {
        Duration = duration;
        PressPoint = pressPoint;
    }

    /// <summary>Seconds the control must stay pressed.</summary>
    public float Duration { get; }
    /// <summary>Actuation that counts as pressed.</summary>
    public float PressPoint { get; }
    /// <inheritdoc/>
    public override string Name => "Hold";

    internal override void Process(IInteractionSink sink, float actuation, float previousActuation, double time)
    {
        switch (Phase)
        {
            case InputActionPhase.Waiting:
                if (actuation >= PressPoint && previousActuation < PressPoint)
                {
                    startTime = time;
                    Phase = InputActionPhase.Started;
                    sink.Started(this);
                }
                break;
            case InputActionPhase.Started:
                if (actuation < PressPoint * 0.75f) { Phase = InputActionPhase.Waiting; sink.Canceled(this); }
                else if (time - startTime >= Duration - Tolerance) { Phase = InputActionPhase.Performed; sink.Performed(this, stay: true); }
                break;
            case InputActionPhase.Performed:
                if (actuation < PressPoint * 0.75f) { Phase = InputActionPhase.Waiting; sink.Canceled(this); }
                break;
        }
    }
}

/// <summary>When a press interaction performs.</summary>
public enum PressBehavior
{
    /// <summary>Performs on press, stays performed, cancels on release.</summary>
    PressOnly = 0,
    /// <summary>Starts on press, performs on release.</summary>
    ReleaseOnly = 1,
    /// <summary>Performs on press and again on release.</summary>
    PressAndRelease = 2,
}

/// <summary>Press: reacts to the control crossing its press point, as set by <see cref="Behavior"/>.</summary>
public sealed class PressInteraction : InputInteraction
{
    /// <summary>Creates a press interaction.</summary>
    public PressInteraction(float pressPoint = InputValue.DefaultPressPoint, PressBehavior behavior = PressBehavior.PressOnly)
    {
        PressPoint = pressPoint;
        Behavior = behavior;
    }

    /// <summary>Actuation that counts as pressed.</summary>
    public float PressPoint { get; }
    /// <summary>When it performs.</summary>
    public PressBehavior Behavior { get; }
    /// <inheritdoc/>
    public override string Name => "Press";

    internal override void Process(IInteractionSink sink, float actuation, float previousActuation, double time)
    {
        bool pressed = actuation >= PressPoint && previousActuation < PressPoint;
        bool released = actuation < PressPoint * 0.75f;
        if (Phase == InputActionPhase.Waiting)
        {
            if (!pressed) return;
            Phase = InputActionPhase.Started;
            sink.Started(this);
            if (Behavior != PressBehavior.ReleaseOnly) { Phase = InputActionPhase.Performed; sink.Performed(this, stay: true); }
        }
        else if (released)
        {
            var was = Phase;
            Phase = InputActionPhase.Waiting;
            if (Behavior == PressBehavior.PressOnly || was != InputActionPhase.Performed && Behavior == PressBehavior.PressAndRelease) sink.Canceled(this);
            else sink.Performed(this, stay: false);
        }
    }
}
