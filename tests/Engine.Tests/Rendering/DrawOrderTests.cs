/*
 * Tests which renderers are drawn and in what order, and where and how large sprites and lines
 * appear. Most tests read the computed list, box or point directly, with nothing drawn; the
 * camera-to-texture test boots a scene from JSON and steps it. Objects register in a shared static
 * world, so every test starts a new one and resets it on disposal.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class DrawOrderTests : IDisposable
{
    readonly RenderingWorld world = new();
    public void Dispose() => world.Dispose();

    static SpriteRenderer Sprite(string name, SortingLayer layer, int order)
    {
        // Each sprite gets its own new object, so the order of calls to this helper is the
        // creation order that breaks ties.
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_creation()
    {
        // Made out of order on purpose; equal layer and order fall back to which was made first.
        Sprite("fade", SortingLayer.Overlay, -5);
        Sprite("hair", SortingLayer.Characters, 2);
        Sprite("room", SortingLayer.Room, 0);
        Sprite("body", SortingLayer.Characters, 0);
        Sprite("sky", SortingLayer.Background, 100);
        Sprite("head", SortingLayer.Characters, 1);
        Sprite("twin1", SortingLayer.Default, 3);
        Sprite("twin2", SortingLayer.Default, 3);
        var line = new GameObject("stroke").AddComponent<LineRenderer>();
        line.SortingLayer = SortingLayer.Default; line.SortingOrder = 3;

        var list = new List<Renderer>();
        // Passing no camera leaves out any culling mask, so the list shows the sorting alone.
        Renderer.CollectVisible(null, list);
        // The layer outranks the order: "sky" at 100 still comes first and "fade" at -5 last. The
        // three with layer Default and order 3 stay as created, though one is a line and not a
        // sprite.
        Assert.Equal(new[] { "sky", "room", "twin1", "twin2", "stroke", "body", "head", "hair", "fade" }, list.Select(r => r.Name));
    }

    [Fact]
    public void Cameras_skip_hidden_transparent_and_disabled_renderers()
    {
        var seen = Sprite("seen", SortingLayer.Default, 0);
        var other = Sprite("other layer", SortingLayer.Default, 0);
        other.RenderLayer = 3;
        Sprite("clear", SortingLayer.Default, 0).Color = Color.Clear;
        Sprite("off", SortingLayer.Default, 0).Enabled = false;
        Sprite("inactive", SortingLayer.Default, 0).GameObject.SetActive(false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Clears bit 3 and sets all others, so only the renderer moved to render layer 3 is masked
        // out; the other three drop out for their own reasons.
        cam.CullingMask = ~(1 << 3);

        var list = new List<Renderer>();
        Renderer.CollectVisible(cam, list);
        Assert.Equal(new Renderer[] { seen }, list);
        cam.CullingMask = 1 << 3;
        // The list still holds "seen" from the first call, so this also checks that collecting
        // empties the list before filling it.
        Renderer.CollectVisible(cam, list);
        Assert.Equal(new Renderer[] { other }, list);
    }

    /// <summary>
    /// The box starts at position minus pivot times size: pivot (0.5, 0) gives x from 10 - 1 = 9
    /// and y from 0. A flip about pivot x 0 turns 10..12 into 8..10, and a pivot outside the
    /// picture, y -0.35, lifts it by 0.35 * 3 = 1.05.
    /// </summary>
    public static TheoryData<float, float, bool, float, float, float, float> Placements => new()
    {
        // pivot x, y, flipX, then the world box of a 2 x 3 sprite at (10, 0)
        { 0.5f, 0.5f, false, 9f, -1.5f, 11f, 1.5f },
        { 0.5f, 0f, false, 9f, 0f, 11f, 3f },
        { 0f, 0f, false, 10f, 0f, 12f, 3f },
        { 0f, 0f, true, 8f, 0f, 10f, 3f },
        { 0.5f, -0.35f, true, 9f, 1.05f, 11f, 4.05f },
    };

    [Theory, MemberData(nameof(Placements))]
    public void Pivot_places_the_picture_and_a_flip_mirrors_it_about_the_pivot(float px, float py, bool flip, float x0, float y0, float x1, float y1)
    {
        var r = Sprite("s", SortingLayer.Default, 0);
        r.Size = new Vector2(2, 3);
        r.Pivot = new Vector2(px, py);
        r.FlipX = flip;
        r.Transform.Position = new Vector3(10, 0, 0);
        var (min, max) = r.WorldBounds;
        // Rounding to three places keeps float error, as in 0.35 * 3, from failing an exact tuple
        // comparison.
        Assert.Equal((x0, y0, x1, y1), (MathF.Round(min.X, 3), MathF.Round(min.Y, 3), MathF.Round(max.X, 3), MathF.Round(max.Y, 3)));
    }

    [Fact]
    public void Picture_size_follows_pixels_per_unit_unless_a_size_is_given()
    {
        world.Write("art/head.svg", RenderingWorld.Svg("width='144' height='108'"));
        var r = Sprite("s", SortingLayer.Default, 0);
        r.Texture = Resources.Load<Texture>("art/head.svg");
        // At 72 pixels per unit, 144 x 108 pixels make 2 x 1.5 units.
        Assert.Equal(new Vector2(2f, 1.5f), r.DrawSize);
        r.Size = new Vector2(4, 1);
        // A given size is used as it stands, even though 4:1 does not match the picture's 4:3.
        Assert.Equal(new Vector2(4, 1), r.DrawSize);
    }

    [Fact]
    public void A_sprite_can_show_what_a_camera_draws_into_its_texture()
    {
        world.Write("scenes/mirror.json", """
            { "objects": [
              { "name": "Mirror Camera", "components": [ { "type": "Camera", "orthographicSize": 2, "targetTextureSize": [200, 100] } ] },
              { "name": "Mirror", "components": [ { "type": "SpriteRenderer", "sourceCamera": "Mirror Camera" } ] },
              { "name": "Main Camera", "components": [ { "type": "Camera" } ] } ] }
            """);
        // Boots again after the write, since the scene index is built at boot.
        world.Boot("mirror");
        world.Host.Step();
        var mirrorCam = GameObject.Find("Mirror Camera")!.GetComponent<Camera>()!;
        var mirror = GameObject.Find("Mirror")!.GetComponent<SpriteRenderer>()!;
        Assert.Same(mirrorCam.TargetTexture, mirror.Picture);
        Assert.Equal((200, 100), (mirror.Picture!.Width, mirror.Picture.Height));
        // It shows the camera's view at world scale: 2:1 aspect, 4 units tall.
        Assert.Equal(new Vector2(8, 4), mirror.DrawSize);
        // The mirror camera is listed first in the scene, yet a camera that draws into a texture
        // is not taken as the main one.
        Assert.Same(GameObject.Find("Main Camera")!.GetComponent<Camera>(), Camera.Main);
    }

    [Fact]
    public void Render_texture_pixels_written_by_code_are_checked_for_size()
    {
        var rt = new RenderTexture(4, 2);
        rt.SetPixels(new uint[8]);
        Assert.Equal(8, rt.Pixels.Length);
        // Three pixels cannot fill a 4 x 2 texture, so the call logs an error instead of throwing
        // and the buffer keeps its length of 8.
        rt.SetPixels(new uint[3]);
        Assert.True(Log.Contains("needs 8 pixels", LogLevel.Error));
        Assert.Equal(8, rt.Pixels.Length);
    }

    [Fact]
    public void Local_space_line_points_move_with_the_object_and_world_ones_do_not()
    {
        var obj = new GameObject("pen");
        var line = obj.AddComponent<LineRenderer>();
        line.AddPoint(new Vector2(1, 0));
        obj.Transform.Position = new Vector3(5, 5, 0);
        obj.Transform.LocalRotation = 90;
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        line.Width = 0.1f;

        // Lines start out in world space, so moving, turning and scaling the object changes
        // neither the point nor the width.
        Assert.Equal(new Vector2(1, 0), line.GetWorldPoint(0));
        Assert.Equal(0.1f, line.WorldWidth);
        line.UseWorldSpace = false;
        // Now the point goes through the transform: (1, 0) scaled by 2 is (2, 0), turned by 90
        // degrees (0, 2), moved by (5, 5) it is (5, 7). The width doubles with the scale.
        var p = line.GetWorldPoint(0);
        Assert.Equal((5f, 7f), (MathF.Round(p.X, 4), MathF.Round(p.Y, 4)));
        Assert.Equal(0.2f, line.WorldWidth, 5);
    }
}
