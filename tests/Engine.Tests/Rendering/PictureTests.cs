/*
 * Tests loading SVG and PNG textures, drawing them at a chosen size, and what happens when a
 * picture is missing or broken. Pictures are written into a temporary content folder and loaded
 * through Resources, and pixels are read back on the CPU, so no graphics device is needed.
 * Failures are judged by the shared log, which each new world clears; error counts therefore cover
 * one test only. The last tests go below Texture, to the choice of raster size and to drawing in
 * bands.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class PictureTests : IDisposable
{
    readonly RenderingWorld world = new();
    public void Dispose() => world.Dispose();

    /// <summary>
    /// The size may come from width and height or from the viewBox alone; where both are given,
    /// width and height win, so the third is 30 x 20 and not 60 x 40.
    /// </summary>
    public static TheoryData<string, string, int, int> ReadableSizes => new()
    {
        { "a.svg", RenderingWorld.Svg("width='144' height='72'"), 144, 72 },
        { "b.svg", RenderingWorld.Svg("viewBox='0 0 50 20'"), 50, 20 },
        { "c.svg", RenderingWorld.Svg("width='30' height='20' viewBox='0 0 60 40'"), 30, 20 },
    };

    [Theory, MemberData(nameof(ReadableSizes))]
    public void Svg_sizes_are_known_without_a_graphics_device(string file, string text, int w, int h)
    {
        world.Write("art/" + file, text);
        var t = Resources.Load<Texture>("art/" + file)!;
        Assert.Equal((TextureKind.Svg, w, h, true), (t.Kind, t.Width, t.Height, t.IsValid));
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void Png_size_comes_from_its_header_and_the_extension_may_be_left_out()
    {
        world.WriteBytes("art/beacon.png", RenderingWorld.Png(37, 12));
        var t = Resources.Load<Texture>("art/beacon")!;
        Assert.Equal((TextureKind.Png, 37, 12, true), (t.Kind, t.Width, t.Height, t.IsValid));
        // Asking for 0 x 0 returns the picture at its natural size, here 37 * 12 pixels.
        var px = t.ReadPixels(0, 0)!;
        Assert.Equal(37 * 12, px.Length);
        Assert.Equal(200 / 255f, px[0].R, 2);
    }

    [Fact]
    public void An_svg_is_drawn_at_the_size_asked_for()
    {
        world.Write("art/half.svg", RenderingWorld.Svg("width='20' height='10'", "<rect width='10' height='10' fill='#0000ff'/>"));
        var t = Resources.Load<Texture>("art/half.svg")!;
        // Rows are stored one after another, so a pixel's index is row * 80 + column. The
        // rectangle covers half the width, columns 0 to 39 at this size, so column 10 is inside it
        // and column 70 is not.
        var px = t.ReadPixels(80, 40)!;
        Assert.Equal(80 * 40, px.Length);
        // The left half is blue and opaque, the right half empty, at four times the natural size.
        Assert.Equal(new Color(0, 0, 1, 1), px[20 * 80 + 10]);
        Assert.Equal(0f, px[20 * 80 + 70].A);
    }

    /// <summary>
    /// Covers text cut off in the middle of a tag, an empty file and content that does not match
    /// its extension; each must give the message for its format.
    /// </summary>
    public static TheoryData<string, string, string> BrokenPictures => new()
    {
        { "bad.svg", "<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 5", "not a readable SVG" },
        { "empty.svg", "", "not a readable SVG" },
        { "bad.png", "this is not a png", "not a readable PNG" },
    };

    [Theory, MemberData(nameof(BrokenPictures))]
    public void A_broken_picture_logs_its_path_once_and_has_nothing_to_draw(string file, string text, string why)
    {
        world.Write("art/" + file, text);
        var t = Resources.Load<Texture>("art/" + file)!;
        Assert.False(t.IsValid);
        Assert.Equal((0, 0), (t.Width, t.Height));
        Assert.Null(t.ReadPixels(10, 10));
        Assert.True(Log.Contains($"'art/{file}'", LogLevel.Error) && Log.Contains(why, LogLevel.Error));
        // Validity, size and pixels have all been asked for by now, so a count of one shows that
        // the failure is not logged again on each request.
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_scene_with_missing_and_broken_pictures_loads_runs_and_draws_nothing_for_them()
    {
        world.Write("art/bad.svg", "<svg");
        world.Write("scenes/room.json", """
            { "objects": [
              { "name": "Ghost", "components": [ { "type": "SpriteRenderer", "texture": "art/nowhere.svg" } ] },
              { "name": "Broken", "components": [ { "type": "SpriteRenderer", "texture": "art/bad.svg" } ] },
              { "name": "Box", "components": [ { "type": "SpriteRenderer", "size": [2, 1] } ] } ] }
            """);
        world.Boot("room");
        world.Host.Step(3);

        var ghost = GameObject.Find("Ghost")!.GetComponent<SpriteRenderer>()!;
        var broken = GameObject.Find("Broken")!.GetComponent<SpriteRenderer>()!;
        Assert.True(Log.Contains("art/nowhere.svg", LogLevel.Error));
        // Reading the property makes the renderer look at its picture, so the bad file has been
        // tried, and its error logged, before the log is checked; stepping a headless world need
        // not do that.
        _ = broken.HasSomethingToDraw;
        Assert.True(Log.Contains("art/bad.svg", LogLevel.Error));
        // A missing picture must not turn into the plain rectangle that a renderer without a picture draws.
        Assert.False(ghost.HasSomethingToDraw);
        Assert.False(broken.HasSomethingToDraw);
        // The box names no texture at all, which is valid: it draws a plain rectangle of its size.
        Assert.True(GameObject.Find("Box")!.GetComponent<SpriteRenderer>()!.HasSomethingToDraw);
    }

    [Fact]
    public void Raster_steps_never_fall_short_of_the_drawn_size_and_stay_close_to_it()
    {
        var rng = new Random(3);
        for (int i = 0; i < 500; i++)
        {
            // Yields scales from 1/8 to 8, spread evenly over the powers of two, so that shrinking
            // is tried as often as enlarging.
            float scale = (float)Math.Pow(2, rng.NextDouble() * 6 - 3);
            int step = Raster.ScaleStep(scale);
            var (w, h) = Raster.StepSize(144, 90, step);
            // A raster smaller than the drawn size would have to be stretched and look blurred;
            // 0.01 allows for float error.
            Assert.True(w >= 144 * scale - 0.01 && h >= 90 * scale - 0.01, $"scale {scale}: {w} x {h}");
            // Permits 19 percent extra width plus a pixel for rounding: at scale 1 the limit is
            // 144 * 1.19 + 1, rounded up to 173.
            Assert.True(w <= Math.Ceiling(144 * scale * 1.19 + 1), $"scale {scale}: {w} too wide");
        }
        // Nearby zoom levels share a raster, so a slow zoom does not redraw every frame.
        Assert.Equal(Raster.ScaleStep(1.01f), Raster.ScaleStep(1.15f));
        Assert.Equal(0, Raster.ScaleStep(1f));
        // Huge draws are capped at the largest side, keeping the shape.
        Assert.Equal((Raster.MaxSide, Raster.MaxSide / 2), Raster.StepSize(3000, 1500, Raster.ScaleStep(4f)));
        // NaN has no meaningful step and falls back to 0, the natural size.
        Assert.Equal(0, Raster.ScaleStep(float.NaN));
    }

    [Fact]
    public void A_large_picture_drawn_in_bands_has_the_pixels_of_one_drawn_whole()
    {
        // Stripes a few rows high show a band drawn a row off; the circle's and diagonals' edges cross every band.
        var stripes = string.Concat(Enumerable.Range(0, 17).Select(i => $"<rect y='{i * 10}' width='300' height='10' fill='#{(i * 15) % 256:x2}{(i * 97) % 256:x2}{(255 - i * 13) % 256:x2}'/>"));
        world.Write("art/backdrop.svg", RenderingWorld.Svg("width='300' height='170'", stripes +
            "<circle cx='150' cy='85' r='70' fill='#2b2333' fill-opacity='0.6'/><path d='M0 0 L300 170 M300 0 L0 170' stroke='#ffffff' stroke-width='3'/>"));
        var t = Resources.Load<Texture>("art/backdrop.svg")!;
        Assert.True(t.IsValid);
        // Loads the picture without the texture in between, because only DrawInBands lets the test
        // choose the number of bands.
        var picture = SvgPicture.Load(Path.Combine(Resources.ContentRoot, "art/backdrop.svg"));
        // A single band is the reference. The 511 rows divide evenly by 7, as 73 each, but not by
        // 2 or 16, so bands of unequal height are tried too.
        var whole = picture.DrawInBands(300, 170, 900, 511, 1)!;
        foreach (int bands in new[] { 2, 7, 16 })
        {
            var banded = picture.DrawInBands(300, 170, 900, 511, bands)!;
            Assert.Equal((whole.Width, whole.Height), (banded.Width, banded.Height));
            for (int y = 0; y < whole.Height; y++)
            {
                int differing = 0, worst = 0;
                // Covers the four channels of each of the 900 pixels in row y; row 2, for
                // instance, runs from 7200 to 10799. Checking by row lets a failure name the row
                // where bands went wrong.
                for (int i = y * 900 * 4; i < (y + 1) * 900 * 4; i++)
                {
                    int d = Math.Abs(whole.Pixels[i] - banded.Pixels[i]);
                    if (d > 0) differing++;
                    worst = Math.Max(worst, d);
                }
                // Skia rounds an anti-aliased edge a little differently under another clip; a row drawn off would jump a stripe.
                Assert.True(worst <= 64, $"{bands} bands: row {y} differs in {differing} channels, by up to {worst}");
            }
        }
        // The texture's own path bands a picture this big and gives the whole picture.
        var px = t.ReadPixels(900, 600)!;
        Assert.Equal(900 * 600, px.Length);
        // Row 300, column 450 is the middle of the image, where opaque stripes lie under the
        // half-clear circle, so the alpha must be full.
        Assert.True(px[300 * 900 + 450].A > 0.99f);
    }
}
