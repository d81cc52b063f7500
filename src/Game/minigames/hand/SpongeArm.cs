using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Vantor;

/// <summary>
/// The hand the player steers in the telephone and kitchen scenes: the Move action pushes its target, a finger on the
/// screen or the mouse's pointer puts the target under it, and each physics step the body is moved there so it triggers what it meets.
/// </summary>
public class SpongeArm : MinigameBase
{
    public static readonly Vector2 k_BoxMin = new(-5f, -7f);
    public static readonly Vector2 k_BoxMax = new(7f, 0f);

    public float speed = 4f;
    public Vector2 move;
    public Vector2 position;
    public Rigidbody2D? rigidbody2d;
    public bool constrain = true;
    /// <summary>How far inside the view's edges the hand stops, in world units (room for the pan or sponge it holds).</summary>
    public float viewMargin = 0.6f;
    /// <summary>A finger on the screen puts the hand where it is (touch play has no stick).</summary>
    public bool followTouch = true;

    protected override void Start()
    {
        base.Start();
        rigidbody2d ??= GetComponent<Rigidbody2D>();
        var p = Transform.Position;
        position = new Vector2(p.X, p.Y);
    }

    public void OnMovePerformed(InputAction.CallbackContext context) => move = context.ReadValue<Vector2>();

    protected override void Update()
    {
        var v = Controls?.Minigame.Move.ReadValue<Vector2>() ?? Vector2.Zero;
        position += v * speed * Time.DeltaTime;
        // The mouse puts the hand where the pointer goes; while the pointer rests the keys steer it.
        if (followTouch && PointerPlay.MovedTo is { } pointer) position = pointer;
        // A finger on the touch overlay's buttons (or any other interface) steers through them, not to where it is.
        if (followTouch && Touchscreen.Current is { } touch && touch.Press.IsPressed && Camera.Main is { } cam)
        {
            var at = touch.Position.ReadVector2();
            if (Engine.UI.EventSystem.Raycast(at) == null)
            {
                var w = cam.ScreenToWorld(at);
                position = new Vector2(w.X, w.Y);
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (constrain) ConstrainPosition();
        if (rigidbody2d != null) rigidbody2d.MovePosition(position);
        else Transform.Position = new Vector3(position, Transform.Position.Z);
    }

    public void ConstrainPosition()
    {
        var min = k_BoxMin;
        var max = k_BoxMax;
        // The box is the telephone's; wherever the view is smaller the hand, and what it carries, stay in sight.
        if (Camera.Main is { } cam)
        {
            var half = cam.ViewSize / 2f - new Vector2(viewMargin);
            var centre = new Vector2(cam.Transform.Position.X, cam.Transform.Position.Y);
            if (half.X > 0 && half.Y > 0)
            {
                min = Vector2.Max(min, centre - half);
                max = Vector2.Min(max, centre + half);
            }
        }
        position = Vector2.Clamp(position, min, Vector2.Max(min, max));
    }

    /// <summary>Puts the hand's target somewhere at once (the telephone's digit keys move the finger to the button).</summary>
    public void PlaceAt(Vector2 target) => position = target;
}
