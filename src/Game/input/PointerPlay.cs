using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Vantor;

/// <summary>
/// The rooms played with the mouse: a click on the floor walks the character there (a ring marks the spot), a click
/// on an object walks up to it and uses it as Interact would, and the pointer over an object shows its line and its
/// description. Holding the right button, or the left one on the character, throws the head; a short right click and
/// the on-screen button pause. Only in keyboard-and-mouse mode; the stick and the keys always win over a walk.
/// </summary>
[ExecutionOrder(-2)]
public class PointerPlay : Component
{
    public const string k_templatePath = "PointerCanvas";
    public const string k_objectName = "PointerPlay";
    /// <summary>As long as Interact is held for a throw.</summary>
    public const float k_holdSeconds = 0.2f;
    /// <summary>Close enough to a clicked spot to stop, in world units.</summary>
    public const float k_arriveDistance = 0.35f;
    // A walk that has not got closer for this long has met a wall or a piece of furniture.
    const float StuckSeconds = 0.4f;

    static PointerPlay? instance;
    public static PointerPlay? Instance => instance;

    /// <summary>Of the keyboard and the mouse, the mouse was clicked last (until its first click, the keys are named).</summary>
    public static bool MouseLast { get; private set; }
    /// <summary>The keyboard or the mouse became the last used: hints change their words.</summary>
    public static event Action? onMouseOrKeysChanged;

    public GameObject? pauseButton;
    public Texture? markerTexture;

    /// <summary>The object under the pointer, or null.</summary>
    public Collider2D? Hovered => hovered;
    /// <summary>Where the character is being walked to, while it is.</summary>
    public Vector2? WalkTarget => walking ? target : null;
    /// <summary>The object the walk ends by using, or null.</summary>
    public Collider2D? UseTarget => useTarget;

    // Things the character uses where it stands, as found in the scene when it opened.
    readonly List<Collider2D> targets = new();
    readonly List<SpriteRenderer[]> pictures = new();
    Collider2D? hovered;
    Vector2 lastAt;
    Vector2? movedTo;
    bool clicked, pressedInPlay;
    int clickFrame = -1;
    Vector2 pointerAt;
    string hoverLine = "", hoverKey = "";
    bool walking, useNow;
    Vector2 target;
    Collider2D? useTarget;
    float best, stuckFor;
    GameObject? marker;
    // The button held for a throw: right anywhere, left on the character.
    MouseButtons holding;
    float heldFor;
    bool thrown;
    InputAction? left, right;

    [StartupHook(StartupPhase.AfterFirstScene)]
    static void Initalize() => ManagerStartup.AdoptOrInstantiate<PointerPlay>(k_objectName, k_templatePath);

    protected override void Awake()
    {
        if (!ManagerStartup.Claim(ref instance, this)) return;
        left = new InputAction("PointerLeft", InputActionType.Button, "<Mouse>/leftButton");
        right = new InputAction("PointerRight", InputActionType.Button, "<Mouse>/rightButton");
        left.Enable();
        right.Enable();
        if (pauseButton?.GetComponent<Button>() is { } button) button.Click += Pause;
        SceneManager.SceneLoaded += OnSceneLoaded;
        marker = new GameObject("WalkMarker");
        GameObject.DontDestroyOnLoad(marker);
        var r = marker.AddComponent<SpriteRenderer>();
        r.Texture = markerTexture;
        r.SortingLayer = SortingLayer.Characters;
        r.SortingOrder = -5;
        marker.SetActive(false);
        FindTargets();
        ShowPauseButton(false);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        left?.Disable();
        right?.Disable();
        if (marker != null && !marker.IsDestroyed) GameObject.Destroy(marker);
        instance = null;
    }

    void OnSceneLoaded(Scene scene)
    {
        hovered = null;
        CancelWalk();
        FindTargets();
    }

    // Once a scene: everything a press of Interact uses when the character stands in its area, with its pictures.
    void FindTargets()
    {
        targets.Clear();
        pictures.Clear();
        foreach (var area in World.FindObjectsOfType<Collider2D>(includeInactive: true))
        {
            if (!area.IsTrigger || !IsUsable(area.GameObject)) continue;
            targets.Add(area);
            pictures.Add(area.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToArray());
        }
    }

    static bool IsUsable(GameObject o) =>
        o.GetComponent<Interactable>() != null || o.GetComponent<ExitDoor>() != null || o.GetComponent<SceneHandler>() != null
        || o.GetComponent<Scenery>() != null || o.GetComponent<BoatStairs>() != null || o.GetComponent<Foundation>() != null
        || o.GetComponent<PartPicker>() != null || o.GetComponent<Poesia>() != null || o.GetComponent<Objeto>() != null
        || o.GetComponent<Saida>() != null || o.GetComponent<MusicBox>() != null || o.GetComponent<SongCollectible>() != null;

    /// <summary>
    /// Where in the world the left button is held down, in keyboard-and-mouse mode and not over the interface; null
    /// otherwise. What is steered rather than walked (the gull) follows it.
    /// </summary>
    public static Vector2? HeldAt()
    {
        if (InputManager.IsGamepad || Mouse.Current is not { } mouse || !mouse.LeftButton.IsPressed || Camera.Main is not { } cam) return null;
        var at = mouse.Position.ReadVector2();
        if (EventSystem.Raycast(at) != null) return null;
        var w = cam.ScreenToWorld(at);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>
    /// Where in the world the pointer moved to this frame, in keyboard-and-mouse mode and not over the interface; null
    /// when it stayed still. What a hand holds follows it (the pan, the finger), and the keys steer while it rests.
    /// </summary>
    public static Vector2? MovedTo => instance?.movedTo;

    /// <summary>
    /// The left button went down this frame in keyboard-and-mouse mode, not on the interface: in a minigame it presses
    /// what the hand is on (a telephone button), rolls the die, opens the fridge.
    /// </summary>
    public static bool Clicked => instance != null && instance.clicked && instance.clickFrame == Time.FrameCount;

    /// <summary>Where in the window the left button went down this frame (as <see cref="Clicked"/>), or null.</summary>
    public static Vector2? ClickedAt => Clicked ? instance!.pointerAt : null;

    /// <summary>
    /// Where in the window the pointer is while the left button, pressed away from the interface, stays down; null
    /// otherwise. A held button is a held finger: the trumpet's push, the flush.
    /// </summary>
    public static Vector2? HeldScreenAt => instance is { pressedInPlay: true } p && !InputManager.IsGamepad ? p.pointerAt : null;

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The left button is held on this object (pressed there, away from the interface): the music box winds.</summary>
    public static bool HeldOn(GameObject o) => HeldScreenAt != null && instance!.hovered is { } h && h.GameObject == o;

    /// <summary>True in the frame a pointer walk reached its object: the object takes it as a press of Interact.</summary>
    public static bool UsesThisFrame => instance != null && instance.useNow;

    protected override void Update()
    {
        useNow = false;
        movedTo = null;
        clicked = false;
        var controls = InputManager.PlayerControls;
        bool mouseMode = controls != null && !InputManager.IsGamepad && Mouse.Current != null;
        ShowPauseButton(mouseMode && MouseLast && CanPause);
        if (!mouseMode) { Leave(); return; }

        var mouseNow = Mouse.Current!;
        FollowLastUsed(mouseNow);
        var at = mouseNow.Position.ReadVector2();
        bool overUi = EventSystem.Raycast(at) != null;
        movedTo = at != lastAt && !overUi && Camera.Main is { } view ? Flat(view.ScreenToWorld(at)) : null;
        lastAt = at;
        clicked = left!.WasPressedThisFrame() && !overUi;
        if (clicked) { pressedInPlay = true; clickFrame = Time.FrameCount; }
        if (!left.IsPressed()) pressedInPlay = false;
        pointerAt = at;
        if (right!.WasPressedThisFrame()) StartHold(MouseButtons.Right);
        if (right.WasReleasedThisFrame() && holding == MouseButtons.Right) { if (!thrown) TogglePause(); holding = MouseButtons.None; }

        var character = CharController.instance;
        var cam = Camera.Main;
        // Not while a fade, a walk-in or a scene change holds the controls off.
        bool playing = controls!.Default.Move.Enabled && !InputManager.IsSuspended && character != null && cam != null && !PauseMenu.isPaused;
        if (!playing) { Leave(); return; }

        var w = cam!.ScreenToWorld(at);
        var point = new Vector2(w.X, w.Y);
        Hover(overUi ? null : TargetAt(point));

        if (left!.WasPressedThisFrame() && !overUi)
        {
            if (OnCharacter(character!, point)) StartHold(MouseButtons.Left);
            else if (hovered != null) WalkTo(AreaMiddle(hovered), hovered);
            else WalkTo(point, null);
        }
        if (left.WasReleasedThisFrame() && holding == MouseButtons.Left) holding = MouseButtons.None;

        if (holding != MouseButtons.None && !thrown)
        {
            heldFor += Time.UnscaledDeltaTime;
            if (heldFor >= k_holdSeconds)
            {
                thrown = true;
                if (!Component.IsAlive(CharController.InteractHoldOwner)) character!.Throw();
            }
        }

        if (useTarget != null && walking && useTarget.OverlapPoint(character!.GetPosition()))
        {
            // Standing in it: used now, as a press of Interact is.
            useNow = true;
            CancelWalk();
        }
    }

    static void FollowLastUsed(Mouse mouse)
    {
        bool clicked = mouse.LeftButton.WasPressedThisFrame || mouse.RightButton.WasPressedThisFrame || mouse.MiddleButton.WasPressedThisFrame;
        bool typed = !clicked && Keyboard.Current is { } keys && AnyKeyPressed(keys);
        if (clicked == typed || clicked == MouseLast) return;
        MouseLast = clicked;
        onMouseOrKeysChanged?.Invoke();
    }

    static bool AnyKeyPressed(Keyboard keys)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (keys.WasPressedThisFrame(k)) return true;
        return false;
    }

    void StartHold(MouseButtons button)
    {
        holding = button;
        heldFor = 0;
        thrown = false;
    }

    void Leave()
    {
        Hover(null);
        CancelWalk();
        // The right button's click still pauses and resumes out of play.
        if (holding == MouseButtons.Left) holding = MouseButtons.None;
    }

    // The mouse pauses where a game is being played (a save made anywhere else could never be loaded), while the
    // pause action itself is on.
    static bool CanPause =>
        !PauseMenu.IsTitleScreen && !PauseMenu.isPaused && InputManager.PlayerControls is { } c && c.Default.Pause.Enabled
        && GameManager.IsSavedGameScene(SceneManager.ActiveSceneName);

    void TogglePause()
    {
        var menu = PauseMenu.Instance;
        if (menu == null || PauseMenu.IsTitleScreen) return;
        if (PauseMenu.isPaused) menu.Resume();
        else if (CanPause) menu.Show();
    }

    void Pause()
    {
        if (!PauseMenu.isPaused) TogglePause();
    }

    void ShowPauseButton(bool on)
    {
        if (pauseButton != null && pauseButton.ActiveSelf != on) pauseButton.SetActive(on);
    }

    // Asked only on a press, so looking through the character's pictures then costs nothing in steady play.
    static bool OnCharacter(CharController character, Vector2 point)
    {
        foreach (var r in character.GameObject.GetComponentsInChildren<SpriteRenderer>())
            if (r.Enabled && r.Texture != null && Contains(r.WorldBounds, point)) return true;
        // The head is the character too, wherever it is.
        if (HeadController.instance is { } head)
            foreach (var r in head.GameObject.GetComponentsInChildren<SpriteRenderer>())
                if (r.Enabled && r.Texture != null && Contains(r.WorldBounds, point)) return true;
        return false;
    }

    static bool Contains((Vector2 min, Vector2 max) b, Vector2 p) => p.X >= b.min.X && p.X <= b.max.X && p.Y >= b.min.Y && p.Y <= b.max.Y;

    // The smallest object whose picture or area is under the point: a thing on a shelf before the shelf.
    Collider2D? TargetAt(Vector2 point)
    {
        Collider2D? found = null;
        float smallest = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            var area = targets[i];
            if (area.IsDestroyed || !area.Enabled || !area.GameObject.ActiveInHierarchy) continue;
            float size = float.MaxValue;
            bool pictured = false;
            foreach (var r in pictures[i])
            {
                if (r.IsDestroyed || !r.Enabled || !r.GameObject.ActiveInHierarchy || r.Texture == null) continue;
                pictured = true;
                var b = r.WorldBounds;
                if (Contains(b, point)) size = MathF.Min(size, (b.max.X - b.min.X) * (b.max.Y - b.min.Y));
            }
            // A thing with a picture is clicked on the picture (its area on the floor is floor to walk on); a door
            // drawn in the room's own picture has only its area.
            if (!pictured && area.OverlapPoint(point)) size = float.MaxValue / 2;
            if (size < smallest) { smallest = size; found = area; }
        }
        return found;
    }

    static Vector2 AreaMiddle(Collider2D area)
    {
        var c = area.Transform.TransformPoint(new Vector3(area.Offset, 0));
        return new Vector2(c.X, c.Y);
    }

    void WalkTo(Vector2 to, Collider2D? use)
    {
        target = to;
        useTarget = use;
        walking = true;
        best = float.MaxValue;
        stuckFor = 0;
        if (marker == null) return;
        marker.Transform.Position = new Vector3(use != null ? AreaMiddle(use) : to, 0);
        marker.SetActive(true);
    }

    /// <summary>Ends a pointer walk (the stick or the keys took over, or the walk arrived).</summary>
    public void CancelWalk()
    {
        walking = false;
        useTarget = null;
        if (marker != null && marker.ActiveSelf) marker.SetActive(false);
    }

    /// <summary>
    /// The character's walk this frame from a click: full speed towards the spot, nothing once there or stuck.
    /// </summary>
    public static Vector2 Steer(Vector2 from)
    {
        var p = instance;
        if (p == null || !p.walking) return Vector2.Zero;
        var to = p.target - from;
        float d = to.Length();
        if (p.useTarget == null && d < k_arriveDistance) { p.CancelWalk(); return Vector2.Zero; }
        if (d < p.best - 0.05f) { p.best = d; p.stuckFor = 0; }
        else if ((p.stuckFor += Time.DeltaTime) > StuckSeconds) { p.CancelWalk(); return Vector2.Zero; }
        // Slowing in the last stretch keeps a 16 units/s walk from stepping over a small spot.
        return d > 1e-4f ? to / d * MathF.Min(1f, 0.3f + d / 2f) : Vector2.Zero;
    }

    // The pointer over an object shows what walking in would, without moving the story: the line is peeked, and the
    // object the character stands at keeps its own choice.
    void Hover(Collider2D? over)
    {
        if (over == hovered) return;
        var bubble = KnotLine.FindBubble();
        if (hovered != null)
        {
            KnotLine.Unsay(bubble, hoverLine, hoverKey);
            RestoreStanding(bubble);
        }
        hovered = over;
        hoverLine = hoverKey = "";
        if (over == null) return;
        var knotted = (Component?)over.GameObject.GetComponent<Interactable>() ?? over.GameObject.GetComponent<ExitDoor>();
        if (knotted == null || StandsIn(over)) return;
        hoverKey = knotted is Interactable i ? i.descriptionKey : ((ExitDoor)knotted).descriptionKey;
        var ink = InkManager.instance;
        string knot = knotted.Name.ToLowerInvariant();
        hoverLine = ink != null && ink.HasKnot(knot) ? ink.PeekKnot(knot) : "";
        if (hoverLine.Length > 0 && KnotLine.CanShow(bubble))
        {
            bubble!.UpdateDialogText(hoverLine);
            bubble.DisplayDialog(true);
        }
        if (hoverKey.Length > 0) UIController.instance?.UpdateDescriptionKey(hoverKey);
    }

    static bool StandsIn(Collider2D area) => CharController.instance is { } c && area.OverlapPoint(c.GetPosition());

    // The pointer left: the thing the character stands at speaks again.
    void RestoreStanding(HeadDialog? bubble)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var area = targets[i];
            if (area.IsDestroyed || !area.GameObject.ActiveInHierarchy) continue;
            if (area.GameObject.GetComponent<Interactable>() is not { IsOnCollider: true } at) continue;
            if (at.dialog.Length > 0 && KnotLine.CanShow(bubble))
            {
                bubble!.UpdateDialogText(at.dialog);
                bubble.DisplayDialog(true);
            }
            UIController.instance?.UpdateDescriptionKey(at.descriptionKey);
            return;
        }
    }

    [OnWorldReset]
    static void ResetStatics()
    {
        instance = null;
        MouseLast = false;
        onMouseOrKeysChanged = null;
    }
}
