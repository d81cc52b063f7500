/*
 * Checks how a Rigidbody2D moves: falling, resting, forces, impulses, direct moves and rejected
 * values. Each test builds its objects with the PhysicsScene helpers, acts on the body, advances
 * time with Steps and compares body and transform. One step is 0.02 s, so 50 steps make a second,
 * and the expected numbers follow from that. The base class boots a new world for each test and
 * resets it afterwards, which also undoes changes to static settings such as gravity.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection("Engine")]
public sealed class BodyTests : PhysicsScene
{
    [Fact]
    public void A_body_falls_onto_a_static_box_rests_and_goes_to_sleep()
    {
        var ground = At("Ground", 0, 0);
        Box(ground, 10, 1);
        var groundLog = Record(ground);
        var ball = At("Ball", 0.3f, 5);
        Ball(ball, 0.5f);
        var rb = Body(ball);
        var ballLog = Record(ball);

        // The ball drops 4 units, which takes about 0.9 s or 45 steps; the rest of the 3 s lets it
        // settle and fall asleep.
        Steps(150);

        Assert.Equal(1f, ball.Transform.Position.Y, 0.03f); // ground top 0.5 + radius 0.5
        Assert.Equal(0.3f, ball.Transform.Position.X, 0.01f);
        Assert.Equal(rb.Position.Y, ball.Transform.Position.Y);
        Assert.True(rb.Velocity.Length() < 0.01f);
        Assert.True(rb.IsSleeping);
        // The exact list also rules out a bounce, which would add an exit and a second enter.
        Assert.Equal(["collision enter Ground"], ballLog.Calls);
        Assert.Equal(["collision enter Ball"], groundLog.Calls);
        Assert.Equal(0f, ballLog.LastNormal.X, 0.01f);
        Assert.Equal(1f, ballLog.LastNormal.Y, 0.01f); // pointing from the ground at the ball
        Assert.Equal(-1f, groundLog.LastNormal.Y, 0.01f);
        Assert.Same(rb, groundLog.LastCollision!.Rigidbody);
        // The ground has a collider but no body, so the ball's side of the collision has none to
        // report.
        Assert.Null(ballLog.LastCollision!.Rigidbody);

        // The body is asleep here, so the impulse must wake it as well as lift it off.
        rb.AddImpulse(new Vector2(0, 5));
        Steps(5);
        Assert.Equal(["collision enter Ground", "collision exit Ground"], ballLog.Calls);
        Assert.Empty(Log.Entries);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(-1f, -5f)]
    public void Gravity_scale_scales_the_fall(float scale, float drop)
    {
        var o = At("Falling", 0, 0);
        Ball(o, 0.5f);
        var rb = Body(o, gravityScale: scale);

        Steps(50); // one second

        // The exact fall is 4.905 at scale 1, while adding speed step by step gives about 5.0; the
        // tolerance accepts both. Scale -1 rises by as much.
        Assert.Equal(-drop, o.Transform.Position.Y, 0.15f);
        Assert.Equal(-9.81f * scale, rb.Velocity.Y, 0.05f);
    }

    [Fact]
    public void World_gravity_can_be_changed()
    {
        Physics2D.Gravity = new Vector2(3, 0);
        var rb = Body(At("Falling", 0, 0));
        Steps(50);
        Assert.Equal(3f, rb.Velocity.X, 0.01f);
        Assert.Equal(0f, rb.Velocity.Y);
        // Gravity is static, so without this return to the default a changed value would leak into
        // later tests.
        World.Reset();
        Assert.Equal(new Vector2(0, -9.81f), Physics2D.Gravity);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    [InlineData(RigidbodyType2D.Static)]
    public void Move_to_takes_effect_at_the_next_fixed_step_and_not_before(RigidbodyType2D type)
    {
        var o = At("Mover", 0, 0);
        Box(o, 1, 1);
        var rb = Body(o, type);

        rb.MovePosition(new Vector2(3, 1));
        rb.MoveRotation(90);
        Assert.Equal(Vector2.Zero, rb.Position);
        Assert.Equal(Vector3.Zero, o.Transform.Position);

        Steps(1);
        // The dynamic case has gravity on, yet one step of it (about 0.004 units) would break this
        // tolerance: a move replaces the normal motion for that step.
        Assert.Equal(3f, rb.Position.X, 0.001f);
        Assert.Equal(1f, rb.Position.Y, 0.001f);
        Assert.Equal(90f, rb.Rotation, 0.01f);
        Assert.Equal(new Vector3(3, 1, 0), o.Transform.Position, new Vector3Comparer(0.001f));
        Assert.Equal(90f, o.Transform.Rotation, 0.01f);
        // The move leaves no speed behind.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity);
    }

    [Fact]
    public void Moving_into_a_wall_stops_at_the_wall()
    {
        var wall = At("Wall", 3, 0);
        Box(wall, 1, 4);
        var o = At("Walker", 0, 0);
        Box(o, 1, 1);
        var rb = Body(o, gravityScale: 0);
        var walker = o.AddComponent<Walker>();
        walker.step = new Vector2(0.2f, 0);

        Steps(40); // would reach x = 8 unhindered

        // The wall's near face is at 2.5 and the walker is 0.5 deep from its centre, hence 2. The
        // range allows stopping up to one 0.2 stride short, or sinking in slightly.
        Assert.InRange(o.Transform.Position.X, 1.8f, 2.05f); // faces meet at x = 2
        Assert.Equal(0f, o.Transform.Position.Y, 0.05f);
    }

    sealed class Walker : Component
    {
        public Vector2 step;
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // The target starts from where the body really is, so strides blocked by the wall do
            // not add up to a target far behind it.
            rb.MovePosition(rb.Position + step);
        }
    }

    [Theory]
    [InlineData(1f, 171.89f)]  // impulse 1 at arm 0.5 on a unit box: 0.5 / (1/6) = 3 rad/s
    [InlineData(2f, 85.94f)]
    public void An_impulse_off_centre_spins_the_body_by_its_mass(float mass, float spin)
    {
        var o = At("Spinner", 0, 0);
        Box(o, 1, 1);
        var rb = Body(o, gravityScale: 0);
        // Drag would slow the spin and spoil the angle expected after ten steps.
        rb.AngularDrag = 0;
        rb.Mass = mass;

        rb.AddImpulseAtPosition(new Vector2(0, 1), new Vector2(0.5f, 0));

        // Read before any step: an impulse changes both speeds at once.
        Assert.Equal(spin, rb.AngularVelocity, 0.5f);
        Assert.Equal(1f / mass, rb.Velocity.Y, 0.001f);
        Steps(10);
        // Ten steps are 0.2 s, so mass 1 turns about 34.4 degrees.
        Assert.Equal(spin * 0.2f, o.Transform.Rotation, 1f);
    }

    [Fact]
    public void Centred_pushes_do_not_spin_and_torque_does()
    {
        var o = At("Body", 0, 0);
        Box(o, 1, 1);
        var rb = Body(o, gravityScale: 0);
        rb.AngularDrag = 0;

        rb.AddForce(new Vector2(50, 0));
        rb.AddForce(new Vector2(0, 1), ForceMode2D.Impulse);
        Assert.Equal(0f, rb.Velocity.X); // a force acts only in the step
        Steps(1);
        // Force 50 for 0.02 s on mass 1 gives speed 1, the same as the impulse of 1 gave upwards.
        Assert.Equal(1f, rb.Velocity.X, 0.001f);
        Assert.Equal(1f, rb.Velocity.Y, 0.001f);
        Assert.Equal(0f, rb.AngularVelocity);

        rb.AddTorque(1, ForceMode2D.Impulse);
        // The unit box has inertia 1/6, so a turning impulse of 1 gives 6 rad/s, converted here to
        // the degrees the body reports.
        Assert.Equal(6f * 180 / MathF.PI, rb.AngularVelocity, 0.1f);

        rb.FreezeRotation = true;
        // Clears the spin left by the impulse, so that the final zero is about the torque being
        // held back.
        rb.AngularVelocity = 0;
        rb.AddTorque(100);
        Steps(1);
        Assert.Equal(0f, rb.AngularVelocity);
    }

    [Fact]
    public void Moving_the_transform_from_code_teleports_the_body()
    {
        var o = At("Body", 0, 0);
        Box(o, 1, 1);
        var rb = Body(o, gravityScale: 0);
        Steps(1);

        o.Transform.Position = new Vector3(5, -2, 7);
        o.Transform.Rotation = 30;
        Steps(1);

        Assert.Equal(new Vector2(5, -2), rb.Position);
        Assert.Equal(30f, rb.Rotation, 0.001f);
        Assert.Equal(7f, o.Transform.Position.Z); // depth is the transform's own
        // The collider has to follow the teleport too, or queries would still find it at the old
        // place.
        Assert.Same(o.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(5, -2)));
    }

    [Fact]
    public void An_unsimulated_body_stays_put_and_its_colliders_are_out_of_the_world()
    {
        var o = At("Body", 0, 0);
        Box(o, 1, 1);
        var rb = Body(o);
        rb.Simulated = false;
        Steps(20);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));

        rb.Simulated = true;
        Steps(20);
        // Falling for 0.4 s covers about 0.8 units, so passing -0.5 shows that the body really
        // resumed.
        Assert.True(o.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void Bad_numbers_are_logged_and_ignored()
    {
        var o = At("Body", 0, 0);
        var rb = Body(o, gravityScale: 0);

        rb.AddForce(new Vector2(float.NaN, 0));
        rb.Velocity = new Vector2(float.PositiveInfinity, 1);
        rb.MovePosition(new Vector2(1, float.NaN));
        rb.Mass = -2;
        Steps(2);

        // A vector with one bad part is refused whole: neither the finite speed of 1 upwards nor
        // the finite x target of 1 moves the body.
        Assert.Equal(Vector2.Zero, rb.Position);
        // Mass is the exception to ignoring: a value that is not positive becomes this small
        // minimum, which keeps division by mass possible.
        Assert.Equal(0.0001f, rb.Mass);
        Assert.Equal(4, Log.Count(LogLevel.Warning));
        Assert.True(Log.Contains("'Body': mass -2 is not positive", LogLevel.Warning));
    }
}

/// <summary>
/// Treats two vectors as equal when the straight distance between them is within the tolerance,
/// limit included. Such equality is not transitive, so it suits asserts and not dictionary keys.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that compare equal must share a hash, and nearness cannot be hashed, so all get the
    /// same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
