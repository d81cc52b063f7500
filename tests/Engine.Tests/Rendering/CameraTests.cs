/*
 * Checks the arithmetic of Camera and FollowCamera: damped following, bounds, shake, and
 * conversion between screen and world. A test builds game objects inside a RenderingWorld, moves
 * the target or starts a shake, advances frames through world.Host and reads the resulting
 * positions. Screen size and Camera.ShakeScale are static, so the tests that change them put them
 * back in a finally block.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class CameraTests : IDisposable
{
    readonly RenderingWorld world = new();
    public void Dispose() => world.Dispose();

    (FollowCamera follow, GameObject target) Rig(Vector2 damping)
    {
        var target = new GameObject("target");
        var cam = new GameObject("cam");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<FollowCamera>();
        follow.Target = target;
        follow.Damping = damping;
        // Turned off so that the camera starts at the origin and the damping can be seen; the snap
        // test turns it on again before the first step.
        follow.SnapOnStart = false;
        return (follow, target);
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    public void Damped_follow_closes_in_without_overshoot_at_any_frame_rate(float frame)
    {
        world.Host.FrameTime = frame;
        var (follow, target) = Rig(new Vector2(0.2f, 0.5f));
        target.Transform.Position = new Vector3(10, 4, 0);
        float lastX = 0;
        // With exponential damping, 0.2 s covers 1 - e^-1 = 63% on x, about 6.3 of 10, and 1 -
        // e^-0.4 = 33% on y, about 1.3 of 4. The ranges leave room for a time that is not a whole
        // number of frames.
        world.Host.StepSeconds(0.2f);
        var p = follow.Transform.Position;
        // One time constant: about two thirds of the way on x, less on the slower y.
        Assert.InRange(p.X, 5.8f, 6.9f);
        Assert.InRange(p.Y, 1.2f, 1.9f);
        for (int i = 0; i < 200; i++)
        {
            world.Host.Step();
            var x = follow.Transform.Position.X;
            // Each step may only move towards 10 and not past it; 1e-5 allows for float rounding.
            Assert.True(x >= lastX - 1e-5f && x <= 10f + 1e-5f);
            lastX = x;
        }
        // Four seconds are eight time constants on the slower y, leaving about 4 * e^-8 = 0.001
        // units, within the two decimals compared.
        world.Host.StepSeconds(4f);
        p = follow.Transform.Position;
        Assert.Equal(10f, p.X, 2);
        Assert.Equal(4f, p.Y, 2);
    }

    [Fact]
    public void Zero_damping_follows_rigidly_with_the_offset_and_keeps_the_camera_depth()
    {
        var (follow, target) = Rig(Vector2.Zero);
        follow.Offset = new Vector2(0, 3.5f);
        follow.Transform.Position = new Vector3(0, 0, -10);
        target.Transform.Position = new Vector3(7, 1, 0);
        world.Host.Step();
        // x is the target's 7, y is 1 + 3.5, and z stays at the camera's own -10, not the target's
        // 0.
        Assert.Equal(new Vector3(7, 4.5f, -10), follow.Transform.Position);
    }

    [Fact]
    public void Bounds_keep_the_whole_view_inside_and_centre_a_view_wider_than_them()
    {
        var (follow, target) = Rig(Vector2.Zero);
        follow.UseBounds = true;
        follow.BoundsMin = new Vector2(-9, -4);
        follow.BoundsMax = new Vector2(35, 12);
        // Orthographic size 5 on 16:9: the view is 17.78 x 10 units.
        target.Transform.Position = new Vector3(-20, -20, 0);
        world.Host.Step();
        var p = follow.Transform.Position;
        // The target lies beyond the lower left corner, so the view stops half its size inside the
        // bounds: x = -9 + 8.889 = -0.111 and y = -4 + 5 = 1.
        Assert.Equal(-9 + 5 * 16f / 9f, p.X, 3);
        Assert.Equal(1f, p.Y, 3);
        // The bounds are now 9 units wide, less than the view's 17.78. Both edges can't be kept,
        // so x goes to their middle, (-9 + 0) / 2 = -4.5.
        follow.BoundsMax = new Vector2(0, 12);
        world.Host.Step();
        Assert.Equal(-4.5f, follow.Transform.Position.X, 3);
    }

    [Fact]
    public void A_snap_on_start_puts_the_view_on_the_target_at_once()
    {
        var (follow, target) = Rig(new Vector2(1, 1));
        follow.SnapOnStart = true;
        target.Transform.Position = new Vector3(30, 2, 0);
        world.Host.Step();
        // With a damping of one second, a single frame would cover only a small part of the 30
        // units; landing there shows that the damping was skipped.
        Assert.Equal(30f, follow.Transform.Position.X, 3);
    }

    [Fact]
    public void A_shake_stays_within_its_amplitude_fades_and_returns_to_rest()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(2, 3, -10);
        cam.Shake(0.5f, 0.4f);
        float early = 0, late = 0;
        for (int i = 0; i < 24; i++)
        {
            world.Host.Step();
            float d = cam.ShakeOffset.Length();
            // The amplitude limits each axis, so a diagonal offset may reach 0.5 * √2, about
            // 0.707.
            Assert.True(d <= 0.5f * MathF.Sqrt(2) + 1e-4f);
            if (i < 6) early = MathF.Max(early, d); else if (i > 16) late = MathF.Max(late, d);
        }
        // The minimum of 0.05 keeps a shake that never moves from passing; the peak of the last
        // seven frames must then be below that of the first six.
        Assert.True(early > 0.05f && late < early, $"early {early}, late {late}");
        world.Host.Step(2);
        Assert.False(cam.IsShaking);
        Assert.Equal(Vector2.Zero, cam.ShakeOffset);
        Assert.Equal(new Vector2(2, 3), cam.ViewCenter);
        // The shake moved only the view, never the object.
        Assert.Equal(new Vector3(2, 3, -10), cam.Transform.Position);
    }

    [Fact]
    public void Screen_and_world_points_convert_both_ways()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10, 2, -10);
        // 1280 x 720 headless, size 5: 72 pixels per unit, the camera's point at the screen's centre.
        Assert.Equal(72f, cam.PixelsPerWorldUnit);
        // The point is 1 unit right of the camera and 2 above it. Screen y grows downwards, so 2 *
        // 72 = 144 is subtracted.
        Assert.Equal(new Vector2(640 + 72, 360 - 144), cam.WorldToScreen(new Vector3(11, 4, 0)));
        // The bottom left pixel is 640 / 72 = 8.889 units left of the camera and 5 below, hence y
        // = 2 - 5 = -3.
        var back = cam.ScreenToWorld(new Vector2(0, 720));
        Assert.Equal((10 - 640 / 72f, -3f), (back.X, back.Y));
    }

    // The framed 16:9 width is always seen: narrower screens see more height, wider ones more width; a camera drawing
    // into a texture keeps its own size.
    [Theory]
    [InlineData(1280, 720, 5f, 17.778f, 10f)]
    [InlineData(1280, 800, 5.556f, 17.778f, 11.111f)]
    [InlineData(1024, 768, 6.667f, 17.778f, 13.333f)]
    [InlineData(2560, 1080, 5f, 23.704f, 10f)]
    public void A_narrow_screen_keeps_the_framed_width_in_view(int w, int h, float half, float viewW, float viewH)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        try
        {
            Screen.SetSize(w, h);
            // At 1024 x 768 the width stays 17.778, so the height is 17.778 * 3 / 4 = 13.333 and
            // half of it 6.667. At 2560 x 1080 the height stays 10 and the width grows to 23.704.
            Assert.Equal(half, cam.ViewHalfHeight, 2);
            Assert.Equal(viewW, cam.ViewSize.X, 2);
            Assert.Equal(viewH, cam.ViewSize.Y, 2);
            Assert.Equal(h / viewH, cam.PixelsPerWorldUnit, 2);
            // The view's corners are the screen's corners.
            Assert.Equal(new Vector2(0, 0), cam.WorldToScreen(new Vector3(-viewW / 2, viewH / 2, 0)), new Vec2Near(0.05f));
            // Keeping the framed width in a square would need a half height of 8.889; staying at 5
            // shows that the rule is not applied to textures.
            cam.TargetTexture = new RenderTexture(100, 100, "square");
            Assert.Equal(5f, cam.ViewHalfHeight);
        }
        finally { Screen.SetSize(1280, 720); }
    }

    // Reduced motion: a shake keeps its length but moves the view by at most its share of the amplitude along each axis.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_shake_moves_the_view_by_at_most_its_share(float share)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        try
        {
            Camera.ShakeScale = share;
            cam.Shake(0.4f, 1f);
            float most = 0;
            // Takes the larger axis, not the length, since the share limits each axis by itself.
            for (int i = 0; i < 30; i++) { world.Host.Step(); most = MathF.Max(most, MathF.Max(MathF.Abs(cam.ShakeOffset.X), MathF.Abs(cam.ShakeOffset.Y))); }
            // For a share of 0.25 the peak must lie between 0.03 and 0.1: the lower end shows that
            // the shake still happens. For 0 both ends close in and the view must stand still.
            Assert.InRange(most, share * 0.4f * 0.3f, share * 0.4f + 1e-5f);
        }
        finally { Camera.ShakeScale = 1f; }
    }

    /// <summary>
    /// The table rounds view sizes to three decimals. Half an error of 0.0005 units at 108 pixels
    /// per unit is 0.027 pixels, so exact equality would fail where 0.05 passes.
    /// </summary>
    sealed class Vec2Near(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash, and nearness can't be hashed, so all get
        /// the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
