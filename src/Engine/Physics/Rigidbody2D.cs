using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>How a body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity and <see cref="Rigidbody2D.MovePosition"/>; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move by itself.</summary>
    Static,
}

/// <summary>How a push is applied.</summary>
public enum ForceMode2D
{
    /// <summary>A force, acting over the next fixed step.</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
}

/// <summary>
/// A 2D body: its colliders (on its object and on children without a body of their own) move with it.
/// The transform follows the body after each fixed step; moving the transform from code teleports the body.
/// Angles are in degrees; angular velocity in degrees per second. The solver's side is in Backend/Rigidbody2D.Solver.cs.
/// </summary>
public sealed partial class Rigidbody2D : Component
{
    internal const float Deg = 180f / MathF.PI, Rad = MathF.PI / 180f;

    internal Vector3 lastPos;
    internal float lastRot;

    RigidbodyType2D type;
    float bodyMass = 1f, drag, spinDrag = 0.05f, gravity = 1f;
    bool noRotation, simulate = true;

    bool movePending, turnPending;
    Vector2 moveTarget;
    float turnTarget;

    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidbodyType2D BodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            ApplyBodyType();
        }
    }

    /// <summary>The body's position in the world.</summary>
    public Vector2 Position
    {
        get => SolverPosition;
        set { if (Finite(value, nameof(Position))) Place(value, null); }
    }

    /// <summary>The body's rotation in degrees.</summary>
    public float Rotation
    {
        get => SolverRotation * Deg;
        set { if (Finite(value, nameof(Rotation))) Place(null, value * Rad); }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => SolverVelocity;
        set { if (Finite(value, nameof(Velocity))) SolverVelocity = value; }
    }

    /// <summary>Spin in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => SolverSpin * Deg;
        set { if (Finite(value, nameof(AngularVelocity))) SolverSpin = value * Rad; }
    }

    /// <summary>Slows linear motion: 0 none.</summary>
    public float LinearDrag { get => drag; set { if (Finite(value, nameof(LinearDrag))) { drag = MathF.Max(0, value); ApplyDrag(); } } }

    /// <summary>Slows spinning: 0 none; 0.05 unless set.</summary>
    public float AngularDrag { get => spinDrag; set { if (Finite(value, nameof(AngularDrag))) { spinDrag = MathF.Max(0, value); ApplyDrag(); } } }

    /// <summary>How strongly world gravity pulls on this body: 0 floats, 1 normal.</summary>
    public float GravityScale { get => gravity; set { if (Finite(value, nameof(GravityScale))) gravity = value; } }

    /// <summary>Mass of a dynamic body; its colliders' shapes spread it for turning.</summary>
    public float Mass
    {
        get => bodyMass;
        set
        {
            if (!Finite(value, nameof(Mass))) return;
            if (value <= 0) { Log.Warning($"Rigidbody2D on '{GameObject.Path}': mass {value} is not positive; using 0.0001"); value = 0.0001f; }
            bodyMass = value;
            ApplyMass();
        }
    }

    /// <summary>When set, nothing turns the body but <see cref="Rotation"/> and <see cref="MoveRotation"/>.</summary>
    public bool FreezeRotation
    {
        get => noRotation;
        set { if (noRotation == value) return; noRotation = value; ApplyFreezeRotation(); }
    }

    /// <summary>When cleared, the body and its colliders take no part in physics until set again.</summary>
    public bool Simulated
    {
        get => simulate;
        set { if (simulate == value) return; simulate = value; UpdateEnabled(); }
    }

    /// <summary>True while the body rests and is skipped by the solver.</summary>
    public bool IsSleeping => SolverSleeping;

    /// <summary>Moves the body to a point during the next fixed step, pushing what is in the way (gravity and drag do not act during that step).</summary>
    public void MovePosition(Vector2 target)
    {
        if (!Finite(target, nameof(MovePosition))) return;
        moveTarget = target; movePending = true;
    }

    /// <summary>Turns the body to an angle in degrees during the next fixed step.</summary>
    public void MoveRotation(float angle)
    {
        if (!Finite(angle, nameof(MoveRotation))) return;
        turnTarget = angle; turnPending = true;
    }

    /// <summary>Pushes the body through its centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(force, nameof(AddForce))) return;
        Push(force, null, mode);
    }

    /// <summary>Pushes the body at a world point; off the centre it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(force, nameof(AddForceAtPosition)) || !Finite(point, nameof(AddForceAtPosition))) return;
        Push(force, point, mode);
    }

    /// <summary>Changes the body's momentum at once, through its centre of mass.</summary>
    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    /// <summary>Changes the body's momentum at once at a world point.</summary>
    public void AddImpulseAtPosition(Vector2 impulse, Vector2 point) => AddForceAtPosition(impulse, point, ForceMode2D.Impulse);

    /// <summary>Turns the body: a torque over the next step, or an instant angular impulse; counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(torque, nameof(AddTorque))) return;
        Turn(torque, mode);
    }

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() => Wake();

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        PlaceAtTransform();
        PhysicsWorld.Register(this);
        UpdateEnabled();
        PhysicsWorld.ClaimColliders(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        PhysicsWorld.Unregister(this);
        UpdateEnabled();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        PhysicsWorld.Unregister(this);
        PhysicsWorld.ClaimColliders(this);
        RemoveBody();
    }

    bool Finite(Vector2 v, string what) => Finite(v.X, what) && Finite(v.Y, what);

    bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning($"Rigidbody2D on '{GameObject?.Path}': {what} was given {v}; ignored");
        return false;
    }
}
