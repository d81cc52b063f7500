using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
// The body-type property of Rigidbody2D hides Aether's enum of the same name inside the class.
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>The solver's side of <see cref="Rigidbody2D"/>: the Aether body, the pushes, and the work before and after a step.</summary>
public sealed partial class Rigidbody2D
{
    // Just under the solver's own limits on travel and turn in one step.
    const float MaxStepMove = nkast.Aether.Physics2D.Settings.MaxTranslation * 0.98f;
    const float MaxStepTurn = nkast.Aether.Physics2D.Settings.MaxRotation * 0.98f;

    internal Body? body;
    bool moving, turning, wasAwake;
    AVec keptVelocity;
    float keptSpin;

    Vector2 SolverPosition { get { var b = Body(); return new Vector2(b.Position.X, b.Position.Y); } }
    float SolverRotation => Body().Rotation;
    bool SolverSleeping => body != null && !body.Awake;

    Vector2 SolverVelocity
    {
        get { var v = Body().LinearVelocity; return new Vector2(v.X, v.Y); }
        set { var b = Body(); b.LinearVelocity = new AVec(value.X, value.Y); if (value != Vector2.Zero) b.Awake = true; }
    }

    float SolverSpin
    {
        get => Body().AngularVelocity;
        set { var b = Body(); b.AngularVelocity = value; if (value != 0) b.Awake = true; }
    }

    void ApplyBodyType()
    {
        if (body == null) return;
        body.BodyType = ToAether(type);
        ApplyMass();
        body.Awake = true;
    }

    /// <summary>Teleports the body (position, rotation in radians, or both) and lets the transform follow.</summary>
    void Place(Vector2? position, float? radians)
    {
        var b = Body();
        b.SetTransform(position is { } p ? new AVec(p.X, p.Y) : b.Position, radians ?? b.Rotation);
        b.Awake = true;
        WriteTransform();
    }

    void PlaceAtTransform()
    {
        var b = Body();
        var p = Transform.Position;
        b.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * Rad);
        lastPos = p; lastRot = Transform.Rotation;
    }

    void ApplyDrag()
    {
        if (body == null) return;
        if (!moving) body.LinearDamping = drag;
        if (!turning) body.AngularDamping = spinDrag;
    }

    void ApplyFreezeRotation()
    {
        if (body == null) return;
        body.FixedRotation = noRotation;
        ApplyMass();
    }

    void Push(Vector2 force, Vector2? at, ForceMode2D mode)
    {
        var b = Body();
        var f = new AVec(force.X, force.Y);
        var point = at is { } p ? new AVec(p.X, p.Y) : b.WorldCenter;
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(ref f, ref point); else b.ApplyForce(ref f, ref point);
    }

    void Turn(float torque, ForceMode2D mode)
    {
        var b = Body();
        if (mode == ForceMode2D.Impulse) b.ApplyAngularImpulse(torque); else b.ApplyTorque(torque);
    }

    void Wake() { Body().Awake = true; }

    void RemoveBody()
    {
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
        if (body == null || body.BodyType != AetherBodyType.Dynamic) return;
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
            if (b.BodyType == AetherBodyType.Static)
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
        if (b.BodyType == AetherBodyType.Dynamic && gravity != 0 && !moving && b.Awake)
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
        if (b.BodyType == AetherBodyType.Static || (!wasAwake && !b.Awake && !moved)) return;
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

    static AetherBodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };
}
