using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Vantor;

/// <summary>One line of the controls page: what the action is called, its key and its pad button.</summary>
public class ControlsRowView : Component
{
    public Label? caption, keyLabel, padLabel;
    /// <summary>The bar shown while the row's control is one another row uses too.</summary>
    public GameObject? conflictMark;
    /// <summary>The binding it shows; null for the reset line.</summary>
    public ControlBindings.Row? row;

    public Button? Button => GetComponent<Button>();
    public bool Marked => conflictMark != null && conflictMark.ActiveSelf;
}

/// <summary>
/// The controls page of the options: a line for every gameplay action the player may bind, with its key and its
/// pad button. Pressing a line waits for the next key or pad button (Escape, Backspace or the pad's east button
/// cancel) and binds it. A control another action of the same map uses is refused, and both lines are marked so the
/// player sees which; a last line puts every control back.
/// </summary>
public class ControlsPage : Component
{
    public const string k_rowTemplate = "ControlsRow", k_headerTemplate = "ControlsHeader";
    const string kKeyPrefix = "<Keyboard>/", kPadPrefix = "<Gamepad>/";

    public Label? title, message;
    public readonly List<ControlsRowView> rows = new();
    public ControlsRowView? resetRow;

    /// <summary>The line waiting for a key, or null.</summary>
    public ControlsRowView? Listening { get; private set; }

    // The lines of a refused binding, marked until the next press.
    ControlsRowView? refused, refusedBy;
    int listenFrame = -1, boundFrame = -1;
    bool built, subscribed;

    static readonly GamepadButtonPick[] padButtons =
    [
        new(p => p.ButtonSouth), new(p => p.ButtonWest), new(p => p.ButtonNorth), new(p => p.LeftShoulder),
        new(p => p.RightShoulder), new(p => p.LeftTrigger), new(p => p.RightTrigger), new(p => p.StartButton),
        new(p => p.SelectButton), new(p => p.LeftStickButton), new(p => p.RightStickButton),
    ];

    readonly record struct GamepadButtonPick(Func<Gamepad, ButtonControl> Of);

    protected override void Awake()
    {
        Build();
        subscribed = true;
        ControlBindings.onChanged += ShowBindings;
        LocalizationManager.onLocaleChanged += ShowBindings;
    }

    protected override void OnDestroy()
    {
        StopListening();
        if (!subscribed) return;
        ControlBindings.onChanged -= ShowBindings;
        LocalizationManager.onLocaleChanged -= ShowBindings;
    }

    protected override void OnEnable()
    {
        refused = refusedBy = null;
        SetMessage("CONTROLS_HELP");
        ShowBindings();
    }

    protected override void OnDisable() => StopListening();

    void Build()
    {
        if (built) return;
        built = true;
        string? map = null;
        foreach (var row in ControlBindings.Rows)
        {
            if (row.Map != map)
            {
                map = row.Map;
                var header = GameObject.Instantiate(k_headerTemplate, Transform);
                header?.Transform.Find("Caption")?.GameObject.GetComponent<TextLocalizer>()?.SetKey(map == "Default" ? "CONTROLS_ROOMS" : "CONTROLS_MINIGAMES");
            }
            if (MakeRow(row.CaptionKey) is { } view)
            {
                view.row = row;
                rows.Add(view);
            }
        }
        resetRow = MakeRow("CONTROLS_RESET");
        if (rows.Count == 0) Log.Error($"ControlsPage on '{GameObject.Path}': the template '{k_rowTemplate}' gives no rows");
    }

    ControlsRowView? MakeRow(string captionKey)
    {
        var view = GameObject.Instantiate(k_rowTemplate, Transform)?.GetComponent<ControlsRowView>();
        if (view == null) return null;
        view.caption?.GameObject.GetComponent<TextLocalizer>()?.SetKey(captionKey);
        if (view.Button is { } button) button.Click += () => Pressed(view);
        return view;
    }

    /// <summary>Walks the lines with up and down, ends held; the first binding line is given back to select.</summary>
    public Selectable? WireNavigation()
    {
        var list = new List<Selectable>();
        foreach (var r in rows) if (r.Button is { } b) list.Add(b);
        if (resetRow?.Button is { } reset) list.Add(reset);
        for (int i = 0; i < list.Count; i++)
        {
            var nav = list[i].Navigation;
            nav.Mode = NavigationMode.Explicit;
            nav.SelectOnUp = i > 0 ? list[i - 1] : null;
            nav.SelectOnDown = i + 1 < list.Count ? list[i + 1] : null;
            nav.SelectOnLeft = nav.SelectOnRight = null;
        }
        return list.Count > 0 ? list[0] : null;
    }

    void Pressed(ControlsRowView view)
    {
        // The key or button just bound may be the one that presses lines too (Space, the south button).
        if (Listening != null || boundFrame == Time.FrameCount) return;
        refused = refusedBy = null;
        if (view == resetRow)
        {
            ControlBindings.ResetToDefaults();
            SetMessage("CONTROLS_DONE");
            ShowBindings();
            return;
        }
        Listening = view;
        listenFrame = Time.FrameCount;
        // The keys stop walking and pressing the menu while one is awaited; Escape still backs out.
        TextInput.Capture(this);
        SetMessage("CONTROLS_WAITING");
        if (view.keyLabel != null) view.keyLabel.Text = "…";
    }

    /// <summary>Stops waiting for a key, if it was: true when it was (the back press is spent on that).</summary>
    public bool CancelListening()
    {
        if (Listening == null) return false;
        StopListening();
        SetMessage("CONTROLS_HELP");
        ShowBindings();
        return true;
    }

    void StopListening()
    {
        Listening = null;
        TextInput.Release(this);
    }

    protected override void Update()
    {
        if (Listening?.row is not { } row || Time.FrameCount == listenFrame) return;
        if (Keyboard.Current is { } keyboard)
            for (var k = Key.Space; k < Key.Count; k++)
            {
                // Escape and Backspace are the menus' back: they cancel instead (the screen stack's back press).
                if (k is Key.Escape or Key.Backspace || !keyboard.WasPressedThisFrame(k)) continue;
                Bind(row, kKeyPrefix + KeyNames.ControlName(k));
                return;
            }
        // The walking lines take the stick and the pad's arrows as they are: only their keys are the player's.
        if (Gamepad.Current is { } pad && row.FixedPad == null)
            foreach (var pick in padButtons)
            {
                var control = pick.Of(pad);
                if (!control.WasPressedThisFrame) continue;
                Bind(row, kPadPrefix + control.Name);
                return;
            }
    }

    void Bind(ControlBindings.Row row, string path)
    {
        var view = Listening!;
        StopListening();
        boundFrame = Time.FrameCount;
        if (ControlBindings.Rebind(row, path, out var conflict)) SetMessage("CONTROLS_HELP");
        else if (conflict != null)
        {
            refused = view;
            refusedBy = rows.Find(r => r.row == conflict);
            ShowText(string.Format(LocalizationManager.GetLocalizedString("CONTROLS_CONFLICT"), ControlBindings.DisplayName(path),
                LocalizationManager.GetLocalizedString(conflict.CaptionKey)));
        }
        ShowBindings();
    }

    void ShowBindings()
    {
        if (IsDestroyedOrPending) return;
        foreach (var view in rows)
        {
            if (view.row is not { } row) continue;
            if (view != Listening && view.keyLabel != null) view.keyLabel.Text = ControlBindings.DisplayName(ControlBindings.CurrentPath(row, pad: false));
            if (view.padLabel != null) view.padLabel.Text = ControlBindings.DisplayName(ControlBindings.CurrentPath(row, pad: true));
            view.conflictMark?.SetActive(view == refused || view == refusedBy || ControlBindings.InConflict(row));
        }
    }

    void SetMessage(string key) => message?.GameObject.GetComponent<TextLocalizer>()?.SetKey(key);

    void ShowText(string text)
    {
        if (message == null) return;
        message.GameObject.GetComponent<TextLocalizer>()?.ClearText();
        message.Text = text;
    }
}
