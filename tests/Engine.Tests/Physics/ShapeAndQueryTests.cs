/*
 * Checks where collider shapes lie in the world, what point, circle and ray queries find, and how
 * unusable shapes are reported. The two theories take rows from static tables and use the shape
 * name to choose which collider to build. The query tests never call Steps, so they also rely on
 * new, moved or disabled colliders being visible to Physics2D at once. The bad-shape test does
 * step, to show that its body still falls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

[Collection("Engine")]
public sealed class ShapeAndQueryTests : PhysicsScene
{
    /// <summary>
    /// Columns are the shape to build, the x and y of the point to test, and whether it should be
    /// inside.
    /// </summary>
    public static TheoryData<string, float, float, bool> Points => new()
    {
        // A 2 x 1 box offset by (1, 0) on an object at (10, 0) turned 90 degrees and scaled 2: it spans x 9..11, y 0..4.
        { "box", 10, 3.5f, true }, { "box", 9.1f, 0.1f, true }, { "box", 10, 4.5f, false }, { "box", 10, -0.5f, false }, { "box", 11.5f, 2, false },
        // A vertical capsule 1 wide and 3 tall: round ends reach y = ±1.5 on the axis but not in the corners.
        { "capsule", 0, 1.4f, true }, { "capsule", 0.45f, 1.4f, false }, { "capsule", 0.45f, 0, true },
        // An L-shaped polygon: the notch at the top right is empty.
        { "polygon", 0.5f, 0.5f, true }, { "polygon", 1.5f, 0.5f, true }, { "polygon", 1.5f, 1.5f, false }, { "polygon", 0.5f, 1.5f, true },
        // A circle on a child of a turned body sits where the child is.
        { "child", 3, 1, true }, { "child", 1, 3, false },
        // An edge encloses nothing.
        { "edge", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Shapes_sit_where_their_object_offset_scale_and_turn_put_them(string shape, float x, float y, bool inside)
    {
        Collider2D c;
        switch (shape)
        {
            case "box":
                var o = At("Box", 10, 0);
                o.Transform.Rotation = 90;
                o.Transform.LocalScale = new Vector3(2, 2, 1);
                c = Box(o, 2, 1);
                // Scale and turn apply to the offset as well: (1, 0) becomes (2, 0) and then (0,
                // 2), so the centre is at (10, 2). The box grows to 4 by 2 and, once turned,
                // stands 2 wide and 4 tall.
                c.Offset = new Vector2(1, 0);
                break;
            case "capsule":
                var cap = At("Capsule", 0, 0).AddComponent<CapsuleCollider2D>();
                // The ends are half circles of radius 0.5 centred at y = ±1. The point (0.45, 1.4)
                // is about 0.6 from the upper centre and so outside, though a plain box would hold
                // it.
                cap.Size = new Vector2(1, 3);
                c = cap;
                break;
            case "polygon":
                var poly = At("L", 0, 0).AddComponent<PolygonCollider2D>();
                poly.Points = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2)];
                c = poly;
                break;
            case "child":
                var parent = At("Parent", 0, 0);
                parent.Transform.Rotation = 45;
                Body(parent, RigidbodyType2D.Kinematic);
                var kid = At("Kid", 3, 1);
                // Parenting keeps the child's world position. If the parent's 45 degrees turned it
                // as well, the circle would sit near (1.41, 2.83) and wrongly contain the second
                // test point, (1, 3).
                kid.Transform.SetParent(parent.Transform);
                c = Ball(kid, 0.5f);
                break;
            default:
                var edge = At("Edge", 0, 0).AddComponent<EdgeCollider2D>();
                // The test point (0, 0) lies on the first segment itself, and even that does not
                // count as inside.
                edge.Points = [new(-1, 0), new(1, 0), new(1, 1)];
                c = edge;
                break;
        }

        Assert.Equal(inside, c.OverlapPoint(new Vector2(x, y)));
        // The world query must agree with the collider's own answer, and gives null for a miss.
        Assert.Equal(inside ? c : null, Physics2D.OverlapPoint(new Vector2(x, y)));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_and_stops_at_its_distance()
    {
        var near = At("Near", 5, 0);
        Box(near, 2, 2);
        var far = At("Far", 10, 0);
        Box(far, 2, 2);

        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0));
        Assert.True(hit);
        Assert.Same(near.GetComponent<BoxCollider2D>(), hit.Collider);
        Assert.Equal(new Vector2(4, 0), hit.Point);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
        // The direction passed in has length 3, yet the distance is in world units: 4 to the near
        // box's left face, not 4/3.
        Assert.Equal(4f, hit.Distance, 0.001f);
        Assert.Null(hit.Rigidbody);

        // The face is at 4, so a ray of 3.9 falls just short.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 3.9f));
        // A direction of zero length is a miss and not an error.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero));
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
        // Starts in the gap between the boxes, which runs from x = 6 to 9, so the near box lies
        // behind it.
        Assert.Same(far.GetComponent<BoxCollider2D>(), Physics2D.Raycast(new Vector2(7.5f, 0), Vector2.UnitX).Collider);
    }

    [Fact]
    public void Queries_see_triggers_unless_told_not_to_and_never_see_disabled_colliders()
    {
        var area = At("Area", 0, 0);
        var trigger = Box(area, 2, 2, trigger: true);

        Assert.Same(trigger, Physics2D.OverlapPoint(Vector2.Zero));
        // The area ends at x = 1. This circle reaches back to 0.9 and overlaps; the next one
        // reaches 1.1 and misses.
        Assert.Same(trigger, Physics2D.OverlapCircle(new Vector2(1.4f, 0), 0.5f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.6f, 0), 0.5f));
        Assert.Same(trigger, Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX).Collider);

        Physics2D.QueriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX));
        // Switched back on so that the nulls below can come from nothing but the disabled collider
        // and the inactive object.
        Physics2D.QueriesHitTriggers = true;

        trigger.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        area.SetActive(false);
        // The collider is enabled again but its object is inactive, so either switch is enough to
        // hide it.
        trigger.Enabled = true;
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 1));
    }

    public static TheoryData<string, string> BadShapes => new()
    {
        { "box", "size <0, 1> (scaled <0, 1>) is not positive" },
        { "circle", "radius -1 (scaled -1) is not positive" },
        { "capsule", "size <1, 0> is not positive" },
        { "polygon", "a polygon needs at least 3 distinct points, got 2" },
        { "flat polygon", "its points enclose no area" },
        { "crossed polygon", "its outline crosses itself" },
        { "edge", "an edge needs at least 2 distinct points, got 1" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void A_bad_shape_is_logged_and_leaves_the_collider_empty(string shape, string problem)
    {
        var o = At("Thing", 0, 0);
        switch (shape)
        {
            case "box": Box(o, 0, 1); break;
            case "circle": Ball(o, -1); break;
            case "capsule": o.AddComponent<CapsuleCollider2D>().Size = new Vector2(1, 0); break;
            // The repeated point counts once, which leaves 2 of the 3.
            case "polygon": o.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(1, 1), new(1, 1)]; break;
            case "flat polygon": o.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(1, 1), new(2, 2)]; break;
            // The first edge, (0, 0) to (2, 2), and the third, (2, 0) to (0, 2), cross at (1, 1).
            case "crossed polygon": o.AddComponent<PolygonCollider2D>().Points = [new(0, 0), new(2, 2), new(2, 0), new(0, 2), new(-1, 1), new(-2, 3), new(-3, 0), new(-1, -1), new(1, -3)]; break;
            case "edge": o.AddComponent<EdgeCollider2D>().Points = [new(1, 1)]; break;
        }
        Body(o);

        Steps(3);

        // Exactly one entry, although a body is added after the shape and three steps run: the
        // problem is not logged again per step.
        var entry = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Contains("on 'Thing': " + problem, entry.Message);
        Assert.True(o.Transform.Position.Y < 0); // the body still falls, without a shape
    }
}
