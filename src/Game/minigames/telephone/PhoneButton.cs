using Engine.Core;
using Engine.Input;
using Engine.Physics;

namespace Vantor;

/// <summary>One button of the telephone: the interact press, a click, or a tap lifting off it, dials its digit while the finger is on it.</summary>
public class PhoneButton : Component
{
    public Telefone? phone;
    public bool isOnCollider;
    public string dialNumber = "";

    InputAction? interact;

    protected override void Start()
    {
        phone ??= World.FindObjectOfType<Telefone>();
        interact = InputManager.instance?.playerControls?.Minigame.Interact;
        if (interact != null) interact.Performed += OnInteract;
    }

    protected override void OnDestroy()
    {
        if (interact != null) interact.Performed -= OnInteract;
    }

    void OnInteract(InputAction.CallbackContext context)
    {
        if (isOnCollider && phone != null) phone.DialCheck(dialNumber);
    }

    // A tap brings the finger to the button (the hand follows a touch) and dials as the finger lifts.
    protected override void Update()
    {
        if (isOnCollider && phone != null && Touchscreen.Current is { } touch && touch.Press.WasReleasedThisFrame
            && Engine.UI.EventSystem.Raycast(touch.Position.ReadVector2()) == null) // the overlay's interact button dials by itself
            phone.DialCheck(dialNumber);
        // The finger follows the pointer; a click dials what it is on.
        else if (isOnCollider && phone != null && PointerPlay.Clicked) phone.DialCheck(dialNumber);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => isOnCollider = true;
    protected override void OnTriggerExit2D(Collider2D other) => isOnCollider = false;
}

/// <summary>Marks the telephone's dialling arm picture.</summary>
public class PhoneArm : Component { }
