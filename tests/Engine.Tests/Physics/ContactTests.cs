/*
 * Checks which contact callbacks arrive, in what order and how often, as bodies meet triggers and
 * solid colliders. Scenes come from the PhysicsScene helpers; a Recorder on an object lists its
 * enter and exit calls as text and counts the stays, and the tests compare those lists exactly
 * after a number of Steps. Enter and exit build strings while a stay just counts, which lets the
 * allocation tests run with a Recorder attached. BuildStack makes the larger scene for one of
 * them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection("Engine")]
public sealed class ContactTests : PhysicsScene
{
    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_body_passing_through_a_trigger_enters_and_leaves_once(RigidbodyType2D type)
    {
        var area = At("Area", 0, 0);
        Box(area, 2, 2, trigger: true);
        var areaLog = Record(area);
        var ball = At("Ball", -4, 0, tag: "Player");
        Ball(ball, 0.5f);
        Body(ball, type, gravityScale: 0).Velocity = new Vector2(5, 0);
        var ballLog = Record(ball);

        // Two seconds at speed 5 take the ball from -4 to about 6. It overlaps the area while its
        // centre is between -1.5 and 1.5, the 3 units counted below.
        Steps(100);

        Assert.True(ball.Transform.Position.X > 4); // went straight through
        Assert.Equal(["trigger enter Ball", "trigger exit Ball"], areaLog.Calls);
        Assert.Equal(["trigger enter Area", "trigger exit Area"], ballLog.Calls);
        Assert.InRange(areaLog.Stays, 27, 31); // 3 units of overlap at 0.1 per step
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic)]
    [InlineData(RigidbodyType2D.Kinematic)]
    public void A_body_standing_in_an_area_keeps_being_told_so_without_allocating(RigidbodyType2D type)
    {
        var walker = At("Walker", 0, 0);
        Body(walker, type, gravityScale: 0);
        Ball(walker, 0.4f);
        var area = At("Area", 0, 0);
        Box(area, 2, 2, trigger: true);
        var areaLog = Record(area);
        // Gets the enter call, which allocates its text, out of the way before measuring.
        Steps(5);
        Assert.Equal(["trigger enter Walker"], areaLog.Calls);

        // Two windows: an allocation in every step shows in both, a one-off (a list growing) in one only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(60);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        int stays = areaLog.Stays;
        Steps(60);
        long second = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, Math.Min(first, second));
        // Exactly one stay per step, so a body standing still must not drop out of the reports by
        // falling asleep.
        Assert.Equal(stays + 60, areaLog.Stays);

        walker.Transform.Position = new Vector3(5, 0, 0);
        Steps(3);
        Assert.Equal(["trigger enter Walker", "trigger exit Walker"], areaLog.Calls);
    }

    [Fact]
    public void Trigger_callbacks_reach_the_body_object_and_let_code_check_the_other_side()
    {
        var player = At("Player", -3, 0);
        var rb = Body(player, gravityScale: 0);
        var playerLog = Record(player);
        // The tag sits on the child that owns the collider, while the parent with the body stays
        // untagged. TagCheck therefore passes only if it is handed the child's collider.
        var feet = At("Feet", -3, -0.5f, tag: "Player");
        feet.Transform.SetParent(player.Transform);
        Box(feet, 1, 0.2f);
        var feetLog = Record(feet);
        var door = At("Door", 0, 0);
        Box(door, 1, 2, trigger: true);
        var doorKeeper = door.AddComponent<TagCheck>();
        rb.Velocity = new Vector2(6, 0);

        // The feet start with their front edge at -2.5 and travel 2.4 units, which puts them
        // inside the door, whose near face is at -0.5.
        Steps(20);

        Assert.Equal(["trigger enter Door"], feetLog.Without("trigger exit"));
        Assert.Equal(["trigger enter Door"], playerLog.Without("trigger exit"));
        // Both the feet and the player object are told, but the door must count one visitor, as
        // there is one pair of colliders.
        Assert.Equal(1, doorKeeper.PlayersIn);
        Assert.Same(player, doorKeeper.BodyObject);
        Assert.Same(rb, feet.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }

    sealed class TagCheck : Component
    {
        public int PlayersIn;
        public GameObject? BodyObject;
        protected override void OnTriggerEnter2D(Collider2D other)
        {
            if (!other.CompareTag("Player")) return;
            PlayersIn++;
            // A collider without a body gives null here, so BodyObject can be null after an enter.
            BodyObject = other.AttachedRigidbody?.GameObject;
        }
    }

    /// <summary>
    /// Ways for an overlap to end with nothing moving. Public because a public test method takes it
    /// as a parameter.
    /// </summary>
    public enum Leaving { DisableCollider, DisableAreaCollider, DeactivateObject, DestroyObject, StopSimulating }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DisableAreaCollider)]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DestroyObject)]
    [InlineData(Leaving.StopSimulating)]
    public void Leaving_a_trigger_by_switching_off_sends_one_exit_and_stops_contacts(Leaving how)
    {
        var area = At("Area", 0, 0);
        var areaCollider = Box(area, 4, 4, trigger: true);
        var areaLog = Record(area);
        var visitor = At("Visitor", 0, 0);
        var visitorCollider = Ball(visitor, 0.5f);
        var rb = Body(visitor, gravityScale: 0);
        Steps(2);
        Assert.Equal(["trigger enter Visitor"], areaLog.Calls);

        switch (how)
        {
            case Leaving.DisableCollider: visitorCollider.Enabled = false; break;
            case Leaving.DisableAreaCollider: areaCollider.Enabled = false; break;
            case Leaving.DeactivateObject: visitor.SetActive(false); break;
            case Leaving.DestroyObject: GameObject.Destroy(visitor); break;
            case Leaving.StopSimulating: rb.Simulated = false; break;
        }
        Steps(10);

        // The exit must arrive even though one side is disabled, inactive or destroyed by then,
        // and its name must still be readable for the text.
        Assert.Equal(["trigger enter Visitor", "trigger exit Visitor"], areaLog.Calls);
        int stays = areaLog.Stays;
        Steps(5);
        Assert.Equal(stays, areaLog.Stays);
        // Only the switched-off side is gone from the world.
        Assert.Same(how == Leaving.DisableAreaCollider ? visitorCollider : areaCollider, Physics2D.OverlapPoint(Vector2.Zero));

        // A destroyed object cannot be switched back on, so that case ends here.
        if (how == Leaving.DestroyObject) return;
        switch (how)
        {
            case Leaving.DisableCollider: visitorCollider.Enabled = true; break;
            case Leaving.DisableAreaCollider: areaCollider.Enabled = true; break;
            case Leaving.DeactivateObject: visitor.SetActive(true); break;
            case Leaving.StopSimulating: rb.Simulated = true; break;
        }
        Steps(2);
        // Nothing has moved, so switching back on has to count as a fresh enter.
        Assert.Equal(["trigger enter Visitor", "trigger exit Visitor", "trigger enter Visitor"], areaLog.Calls);
    }

    public enum Appearing { MoveArea, EnableArea }

    [Theory]
    [InlineData(Appearing.MoveArea)]
    [InlineData(Appearing.EnableArea)]
    public void A_trigger_that_appears_around_a_resting_body_reports_it(Appearing how)
    {
        // The floor's top is at -0.5, exactly where the crate's underside starts, so the crate can
        // settle and sleep within the 120 steps.
        var floor = At("Floor", 0, -1);
        Box(floor, 10, 1);
        var crate = At("Crate", 0, 0);
        Box(crate, 1, 1);
        var rb = Body(crate);
        var area = At("Area", 20, 0);
        var areaCollider = Box(area, 2, 2, trigger: true);
        var areaLog = Record(area);
        Steps(120);
        // The case depends on this: an awake body would be checked against new neighbours anyway.
        Assert.True(rb.IsSleeping);

        if (how == Appearing.MoveArea) area.Transform.Position = Vector3.Zero;
        else { areaCollider.Enabled = false; Steps(1); area.Transform.Position = Vector3.Zero; Steps(1); areaCollider.Enabled = true; }
        Steps(2);

        // The area also overlaps the floor, but neither of those has a body, so that pair is not
        // reported.
        Assert.Equal(["trigger enter Crate"], areaLog.Calls);
    }

    [Fact]
    public void Pairs_end_and_start_in_order_and_a_failing_callback_does_not_stop_the_others()
    {
        var left = At("Left", 0, 0);
        Box(left, 2, 2, trigger: true);
        var right = At("Right", 2, 0);
        Box(right, 2, 2, trigger: true);
        var mover = At("Mover", 0, 0);
        Ball(mover, 0.2f);
        var rb = Body(mover, RigidbodyType2D.Kinematic);
        // Added ahead of the Recorder on the same object, to show that its exception does not keep
        // the call from the component after it.
        mover.AddComponent<Thrower>();
        var moverLog = Record(mover);
        Steps(1);

        rb.MovePosition(new Vector2(2, 0)); // out of one area and into the next in one step
        Steps(1);

        // Within the second step the exit from Left comes before the enter into Right, so code
        // tracking the current area ends up with the new one.
        Assert.Equal(["trigger enter Left", "trigger exit Left", "trigger enter Right"], moverLog.Calls);
        // One error for each of the two enters; Thrower does not handle exits.
        Assert.Equal(2, Log.Count(LogLevel.Error));
        Assert.True(Log.Contains("Thrower.TriggerEnter on 'Mover' failed", LogLevel.Error));
    }

    sealed class Thrower : Component
    {
        protected override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_collider_made_a_trigger_while_touching_leaves_as_a_collision_and_enters_as_a_trigger()
    {
        var floor = At("Floor", 0, -1);
        var floorCollider = Box(floor, 10, 1);
        var crate = At("Crate", 0, 0);
        Box(crate, 1, 1);
        Body(crate, gravityScale: 0);
        var log = Record(crate);
        Steps(2);
        Assert.Equal(["collision enter Floor"], log.Calls);

        // Half of 1.2 lifts the floor's top from -0.5 to -0.4, so the trigger overlap does not
        // hang on faces that merely touch.
        floorCollider.Size = new Vector2(10, 1.2f); // overlap the crate a little
        floorCollider.IsTrigger = true;
        Steps(1);

        Assert.Equal(["collision enter Floor", "collision exit Floor", "trigger enter Floor"], log.Calls);
    }

    [Fact]
    public void A_steady_scene_allocates_nothing_per_step()
    {
        BuildStack(100);
        // The crates must have landed by the end of this: a late enter or exit on the area's
        // Recorder would allocate its text inside the measured steps.
        Steps(100);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Steps(50);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>A floor, a trigger along it, and falling crates in columns with a kinematic paddle: the benchmark scene.</summary>
    internal static void BuildStack(int count)
    {
        var floor = At("Floor", 0, -1);
        Box(floor, 100, 1);
        var area = At("Area", 0, 0);
        Box(area, 100, 1, trigger: true);
        Record(area);
        var paddle = At("Paddle", 0, 10);
        Box(paddle, 2, 0.2f, trigger: true);
        Body(paddle, RigidbodyType2D.Kinematic).Velocity = new Vector2(0.5f, 0);
        for (int i = 0; i < count; i++)
        {
            // Twenty columns 1.5 apart, starting at x = -15, with rows 1.1 apart so that the
            // crates start with gaps and drop. Crate 47 is in column 7, row 2, at (-4.5, 2.7).
            var crate = At("Crate" + i, (i % 20) * 1.5f - 15, 0.5f + (i / 20) * 1.1f);
            // Twenty is even, so a column holds either boxes or balls throughout, never a mix.
            if (i % 2 == 0) Box(crate, 1, 1); else Ball(crate, 0.5f);
            Body(crate);
        }
    }
}
