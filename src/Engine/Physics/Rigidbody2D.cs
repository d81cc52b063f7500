using System.Numerics;
using Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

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
/// Angles are in degrees; angular velocity in degrees per second.
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal const float Deg = 180f / MathF.PI, Rad = MathF.PI / 180f;
    // Just under the solver's own limits on travel and turn in one step.
    const float MaxStepMove = nkast.Aether.Physics2D.Settings.MaxTranslation * 0.98f;
    const float MaxStepTurn = nkast.Aether.Physics2D.Settings.MaxRotation * 0.98f;

    internal Body? body;
    internal Vector3 lastPos;
    internal float lastRot;

    RigidbodyType2D type;
    float bodyMass = 1f, drag, spinDrag = 0.05f, gravity = 1f;
    bool noRotation, simulate = true;

    bool movePending, turnPending, moving, turning, wasAwake;
    Vector2 moveTarget;
    float turnTarget;
    AVec keptVelocity;
    float keptSpin;

    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (body == null) return;
            body.BodyType = ToAether(value);
            ApplyMass();
            body.Awake = true;
        }
    }

    /// <summary>The body's position in the world.</summary>
    public Vector2 position
    {
        get { var b = Body(); return new Vector2(b.Position.X, b.Position.Y); }
        set
        {
            if (!Finite(value, nameof(position))) return;
            var b = Body();
            b.SetTransform(new AVec(value.X, value.Y), b.Rotation);
            b.Awake = true;
            WriteTransform();
        }
    }

    /// <summary>The body's rotation in degrees.</summary>
    public float rotation
    {
        get => Body().Rotation * Deg;
        set
        {
            if (!Finite(value, nameof(rotation))) return;
            var b = Body();
            b.SetTransform(b.Position, value * Rad);
            b.Awake = true;
            WriteTransform();
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 velocity
    {
        get { var v = Body().LinearVelocity; return new Vector2(v.X, v.Y); }
        set { if (Finite(value, nameof(velocity))) { var b = Body(); b.LinearVelocity = new AVec(value.X, value.Y); if (value != Vector2.Zero) b.Awake = true; } }
    }

    /// <summary>Spin in degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => Body().AngularVelocity * Deg;
        set { if (Finite(value, nameof(angularVelocity))) { var b = Body(); b.AngularVelocity = value * Rad; if (value != 0) b.Awake = true; } }
    }

    /// <summary>Slows linear motion: 0 none.</summary>
    public float linearDrag { get => drag; set { if (Finite(value, nameof(linearDrag))) { drag = MathF.Max(0, value); if (body != null && !moving) body.LinearDamping = drag; } } }

    /// <summary>Slows spinning: 0 none; 0.05 unless set.</summary>
    public float angularDrag { get => spinDrag; set { if (Finite(value, nameof(angularDrag))) { spinDrag = MathF.Max(0, value); if (body != null && !turning) body.AngularDamping = spinDrag; } } }

    /// <summary>How strongly world gravity pulls on this body: 0 floats, 1 normal.</summary>
    public float gravityScale { get => gravity; set { if (Finite(value, nameof(gravityScale))) gravity = value; } }

    /// <summary>Mass of a dynamic body; its colliders' shapes spread it for turning.</summary>
    public float mass
    {
        get => bodyMass;
        set
        {
            if (!Finite(value, nameof(mass))) return;
            if (value <= 0) { Log.Warning($"Rigidbody2D on '{GameObject.Path}': mass {value} is not positive; using 0.0001"); value = 0.0001f; }
            bodyMass = value;
            ApplyMass();
        }
    }

    /// <summary>When set, nothing turns the body but <see cref="rotation"/> and <see cref="MoveRotation"/>.</summary>
    public bool freezeRotation
    {
        get => noRotation;
        set { if (noRotation == value) return; noRotation = value; if (body != null) { body.FixedRotation = value; ApplyMass(); } }
    }

    /// <summary>When cleared, the body and its colliders take no part in physics until set again.</summary>
    public bool simulated
    {
        get => simulate;
        set { if (simulate == value) return; simulate = value; UpdateEnabled(); }
    }

    /// <summary>True while the body rests and is skipped by the solver.</summary>
    public bool IsSleeping => body != null && !body.Awake;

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
        var b = Body();
        Push(b, force, b.WorldCenter, mode);
    }

    /// <summary>Pushes the body at a world point; off the centre it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(force, nameof(AddForceAtPosition)) || !Finite(point, nameof(AddForceAtPosition))) return;
        Push(Body(), force, new AVec(point.X, point.Y), mode);
    }

    /// <summary>Changes the body's momentum at once, through its centre of mass.</summary>
    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode2D.Impulse);

    /// <summary>Changes the body's momentum at once at a world point.</summary>
    public void AddImpulseAtPosition(Vector2 impulse, Vector2 point) => AddForceAtPosition(impulse, point, ForceMode2D.Impulse);

    /// <summary>Turns the body: a torque over the next step, or an instant angular impulse; counter-clockwise positive.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!Finite(torque, nameof(AddTorque))) return;
        var b = Body();
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque); else b.ApplyTorque(torque);
    }

    /// <summary>Wakes a resting body.</summary>
    public void WakeUp() { Body().Awake = true; }

    static void Push(Body b, Vector2 force, AVec point, ForceMode2D mode)
    {
        var f = new AVec(force.X, force.Y);
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ref f, ref point); else b.ApplyForce(ref f, ref point);
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var b = Body();
        var p = Transform.Position;
        b.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * Rad);
        lastPos = p; lastRot = Transform.Rotation;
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
        if (body?.World != null) { PhysicsWorld.WakeTouching(body); body.World.Remove(body); }
        body = null;
    }

    internal Body Body()
    {
        // Colliders added since the last step give the body its shape and mass before anyone pushes it.
        PhysicsWorld.Flush();
        if (body != null && body.World == PhysicsWorld.World) return body;
        var p = Transform.Position;
        float r = Transform.Rotation;
        body = PhysicsWorld.World.CreateBody(new AVec(p.X, p.Y), r * Rad, ToAether(type));
        body.Tag = this;
        body.IgnoreGravity = true; // gravity is ours, so that each body can scale it
        body.LinearDamping = drag;
        body.AngularDamping = spinDrag;
        body.FixedRotation = noRotation;
        body.Enabled = IsActiveAndEnabled && simulate;
        lastPos = p; lastRot = r;
        ApplyMass();
        return body;
    }

    void UpdateEnabled()
    {
        if (body == null) return;
        bool on = IsActiveAndEnabled && simulate && !IsDestroyed;
        if (body.Enabled == on) return;
        if (!on) PhysicsWorld.WakeTouching(body);
        body.Enabled = on;
        if (on) body.Awake = true;
    }

    /// <summary>Spreads the mass over the colliders' areas, keeping the shapes' proportions for turning.</summary>
    internal void ApplyMass()
    {
        if (body == null || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        bool hasArea = false;
        for (int i = 0; i < body.FixtureList.Count; i++)
            if (body.FixtureList[i].Shape.Density > 0 && body.FixtureList[i].Shape.MassData.Mass > 0) { hasArea = true; break; }
        float shapeMass = body.Mass, shapeInertia = body.Inertia;
        body.Mass = bodyMass;
        if (hasArea && shapeMass > 0 && !noRotation) body.Inertia = shapeInertia * bodyMass / shapeMass;
    }

    /// <summary>Before the solver: follow a transform moved by code, start a pending move, apply gravity.</summary>
    internal void BeforeStep(float dt, Vector2 worldGravity)
    {
        var b = body;
        if (b == null || !b.Enabled) { movePending = turnPending = false; return; }
        var p = Transform.Position;
        float r = Transform.Rotation;
        if (p.X != lastPos.X || p.Y != lastPos.Y || r != lastRot)
        {
            b.SetTransform(new AVec(p.X, p.Y), r * Rad);
            b.Awake = true;
            lastPos = p; lastRot = r;
        }
        if (movePending || turnPending)
        {
            if (b.BodyType == BodyType.Static)
            {
                b.SetTransform(movePending ? new AVec(moveTarget.X, moveTarget.Y) : b.Position, turnPending ? turnTarget * Rad : b.Rotation);
                PhysicsWorld.WakeAround(b);
                WriteTransform();
            }
            else
            {
                // Reach the target through velocity so that contacts on the way push and are reported; the solver
                // caps a step's travel, so a longer move jumps there instead.
                if (movePending)
                {
                    keptVelocity = b.LinearVelocity;
                    var here = b.Position;
                    var d = new AVec(moveTarget.X - here.X, moveTarget.Y - here.Y);
                    if (d.LengthSquared() < MaxStepMove * MaxStepMove) b.LinearVelocity = d / dt;
                    else { b.SetTransform(new AVec(moveTarget.X, moveTarget.Y), b.Rotation); b.LinearVelocity = AVec.Zero; }
                    b.LinearDamping = 0;
                    moving = true;
                }
                if (turnPending)
                {
                    keptSpin = b.AngularVelocity;
                    float turn = turnTarget * Rad - b.Rotation;
                    if (MathF.Abs(turn) < MaxStepTurn) b.AngularVelocity = turn / dt;
                    else { b.SetTransform(b.Position, turnTarget * Rad); b.AngularVelocity = 0; }
                    b.AngularDamping = 0;
                    turning = true;
                }
                b.Awake = true;
            }
            movePending = turnPending = false;
        }
        if (b.BodyType == BodyType.Dynamic && gravity != 0 && !moving && b.Awake)
        {
            var f = new AVec(worldGravity.X * gravity * b.Mass, worldGravity.Y * gravity * b.Mass);
            var c = b.WorldCenter;
            b.ApplyForce(ref f, ref c);
        }
        wasAwake = b.Awake;
    }

    /// <summary>After the solver: end a move and let the transform follow the body.</summary>
    internal void AfterStep()
    {
        var b = body;
        if (b == null || !b.Enabled) return;
        bool moved = moving || turning;
        if (moving) { b.LinearVelocity = keptVelocity; b.LinearDamping = drag; moving = false; }
        if (turning) { b.AngularVelocity = keptSpin; b.AngularDamping = spinDrag; turning = false; }
        // A body that fell asleep in this step still moved in it.
        if (b.BodyType == BodyType.Static || (!wasAwake && !b.Awake && !moved)) return;
        WriteTransform();
    }

    void WriteTransform()
    {
        var b = body!;
        var t = Transform;
        var p = b.Position;
        t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        t.Rotation = b.Rotation * Deg;
        // Read back what the transform holds so rounding under a parent is not taken for a move by code.
        lastPos = t.Position; lastRot = t.Rotation;
    }

    static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    bool Finite(Vector2 v, string what) => Finite(v.X, what) && Finite(v.Y, what);

    bool Finite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Log.Warning($"Rigidbody2D on '{GameObject?.Path}': {what} was given {v}; ignored");
        return false;
    }
}
