/*
 * Draws cameras, sprites and lines on the graphics device. DrawFrame first has PrepareScene
 * rasterise a new scene's SVGs on several cores, then fills the camera textures, then draws the
 * main camera but holds back its overlay renderers. DrawOverlay later draws that tail from the
 * same drawList, so the list must stay untouched between the two calls. Sprites get textures from
 * Resolve, which caches them in the picture's own Native field, and on a miss from Upload, which
 * prefers a prepared raster. Colours and pixels are premultiplied throughout, as
 * BlendState.AlphaBlend expects.
 */
using System.Runtime.InteropServices;
using Engine.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Color = Engine.Core.Color;

namespace Engine.Rendering;

/// <summary>
/// Draws the world's cameras and renderers with MonoGame's SpriteBatch. Every picture is premultiplied RGBA;
/// SVGs are rasterised at the size they are drawn at, in steps, once per step.
/// </summary>
internal sealed class SpriteBatchBackend : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly Texture2D pixel, disc, bar;
    readonly List<Renderer> drawList = new();
    /// <summary>
    /// Textures made by Upload, whichever picture caches them; they stay alive until Dispose.
    /// </summary>
    readonly List<Texture2D> owned = new();
    /// <summary>
    /// Reused between uploads of CPU-drawn textures; its length must equal the source's, because
    /// SetData sends the whole array.
    /// </summary>
    uint[] scratch = Array.Empty<uint>();

    /// <summary>Pictures made from SVGs this run (for the frame report).</summary>
    public int Rasterisations { get; private set; }

    public SpriteBatchBackend(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        // White times a tint is the tint, so this one pixel, stretched, draws a sprite that has no
        // picture.
        pixel = new Texture2D(device, 1, 1);
        pixel.SetData(new[] { XnaColor.White });
        disc = MakeDisc(device, 64);
        bar = MakeBar(device, 16);
    }

    /// <summary>Draws every camera with a target texture, then the main camera to the screen.</summary>
    public void DrawFrame()
    {
        var pp = device.PresentationParameters;
        // Must come before any camera is read: a camera without a target texture takes its aspect
        // and view height from Screen.
        Screen.SetSize(pp.BackBufferWidth, pp.BackBufferHeight);
        if (!ReferenceEquals(preparedFor, SceneManager.ActiveScene)) PrepareScene(pp.BackBufferHeight);
        var cams = Camera.AllCameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture == null) continue;
            var rt = Target(cam.TargetTexture);
            device.SetRenderTarget(rt);
            // A camera that keeps its drawing is cleared only while its target has no contents
            // yet. Target has already filled Native by now, and it sets cleared itself after
            // uploading CPU pixels, so those are not wiped here.
            if (cam.ClearEachFrame || !(cam.TargetTexture.Native is RenderTargetState { cleared: true }))
            {
                device.Clear(Premultiplied(cam.BackgroundColor));
                if (cam.TargetTexture.Native is RenderTargetState s) s.cleared = true;
            }
            DrawCamera(cam, rt.Width, rt.Height, cam.TargetTexture);
        }
        device.SetRenderTarget(null);
        var main = Camera.Main;
        device.Clear(Premultiplied(main?.BackgroundColor ?? Color.Black));
        // Reset before the early return, so that without a main camera DrawOverlay finds an empty
        // range and draws nothing.
        overlayStart = overlayEnd = 0;
        mainCamera = main;
        if (main == null) return;
        Renderer.CollectVisible(main, drawList);
        // The overlay layer (fades, pop-ups) waits until the interface has been drawn.
        overlayEnd = drawList.Count;
        // Walks back from the end, which relies on the list being sorted with the overlay layer
        // last. With 10 renderers, the last 2 of them overlay, it stops at 8: 0 to 7 are drawn
        // now, 8 and 9 by DrawOverlay.
        overlayStart = overlayEnd;
        while (overlayStart > 0 && drawList[overlayStart - 1].SortingLayer >= SortingLayer.Overlay) overlayStart--;
        DrawRange(main, pp.BackBufferWidth, pp.BackBufferHeight, null, 0, overlayStart);
    }

    /// <summary>Draws the main camera's overlay-layer renderers; the host calls it after the interface.</summary>
    public void DrawOverlay()
    {
        if (mainCamera == null || overlayStart >= overlayEnd || overlayEnd > drawList.Count) return;
        var pp = device.PresentationParameters;
        DrawRange(mainCamera, pp.BackBufferWidth, pp.BackBufferHeight, null, overlayStart, overlayEnd);
    }

    int overlayStart, overlayEnd;
    Camera? mainCamera;

    void DrawCamera(Camera cam, int targetW, int targetH, Texture? target)
    {
        Renderer.CollectVisible(cam, drawList);
        DrawRange(cam, targetW, targetH, target, 0, drawList.Count);
    }

    void DrawRange(Camera cam, int targetW, int targetH, Texture? target, int from, int to)
    {
        // A size of zero or less falls back to 5 units, which keeps the division below valid. At
        // half height 5, a target 1080 pixels high gives 108 pixels per unit. PrepareScene repeats
        // this sum and must stay in step with it.
        float ortho = cam.OrthographicSize > 0 ? cam.ViewHalfHeight : 5f;
        float ppu = targetH / (2f * ortho);
        var center = cam.ViewCenter;
        // Deferred keeps the order of the Draw calls and depth is off, so the list order alone
        // decides what covers what.
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (int i = from; i < to; i++)
        {
            var r = drawList[i];
            // Caught per renderer, so one failure costs only that renderer and End is still
            // reached; a batch left open would make the next Begin throw.
            try
            {
                if (r is SpriteRenderer s) DrawSprite(s, ppu, center, targetW, targetH, target);
                else if (r is LineRenderer l) DrawLine(l, ppu, center, targetW, targetH);
            }
            catch (Exception e) { Log.Error($"Drawing '{r.GameObject.Path}' failed: {e.Message}"); }
        }
        batch.End();
    }

    void DrawSprite(SpriteRenderer s, float ppu, System.Numerics.Vector2 center, int tw, int th, Texture? target)
    {
        var picture = s.Picture;
        // A texture cannot be sampled while it is being drawn into, so a sprite showing the
        // current target is skipped.
        if (picture != null && (!picture.IsValid || picture == target)) return;
        var t = s.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        // Only the magnitude of the scale sets the size; its sign becomes a flip below, where
        // FlipX on a negatively scaled object cancels out.
        var worldSize = s.DrawSize * new System.Numerics.Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float pxW = worldSize.X * ppu, pxH = worldSize.Y * ppu;
        if (pxW < 0.01f || pxH < 0.01f) return;
        var tex = picture == null ? pixel : Resolve(picture, pxW, pxH);
        if (tex == null) return;
        bool fx = s.FlipX ^ scale.X < 0, fy = s.FlipY ^ scale.Y < 0;
        var effects = SpriteEffects.None;
        if (fx) effects |= SpriteEffects.FlipHorizontally;
        if (fy) effects |= SpriteEffects.FlipVertically;
        // SpriteBatch flips the picture inside its quad, not about the origin: mirror the pivot to flip about it.
        float px = fx ? 1 - s.Pivot.X : s.Pivot.X, py = fy ? 1 - s.Pivot.Y : s.Pivot.Y;
        // The origin is in texture pixels from the top left, while the pivot counts up from the
        // bottom. Pivot (0.5, 0) on a 64 × 128 texture gives (32, 128), the middle of the bottom
        // edge.
        var origin = new XnaVector2(px * tex.Width, (1 - py) * tex.Height);
        var screen = new XnaVector2(tw / 2f + (pos.X - center.X) * ppu, th / 2f - (pos.Y - center.Y) * ppu);
        // World y points up and screen y down, so the angle is negated. The scale brings the
        // texture, whatever raster step it came from, to exactly pxW × pxH.
        batch.Draw(tex, screen, null, Premultiplied(s.Color), -t.Rotation * MathF.PI / 180f, origin,
            new XnaVector2(pxW / tex.Width, pxH / tex.Height), effects, 0f);
    }

    void DrawLine(LineRenderer l, float ppu, System.Numerics.Vector2 center, int tw, int th)
    {
        int n = l.PointCount;
        if (n == 0) return;
        float w = l.WorldWidth * ppu;
        if (w < 0.01f) return;
        var col = Premultiplied(l.Color);
        var prev = ToScreen(l.GetWorldPoint(0), ppu, center, tw, th);
        var first = prev;
        var dot = new XnaVector2(w / disc.Width, w / disc.Height);
        var dotOrigin = new XnaVector2(disc.Width / 2f, disc.Height / 2f);
        // The origin is the middle of the left end, so a bar starts at the previous point and
        // turns about it.
        var barOrigin = new XnaVector2(0, bar.Height / 2f);
        // Round dots on every point cover the joints, so the segments can stay plain bars.
        batch.Draw(disc, prev, null, col, 0, dotOrigin, dot, SpriteEffects.None, 0);
        // Four points make 3 segments, or 4 when looped. A loop of two points gets no closing
        // segment, as it would only retrace the first.
        int segments = l.Loop && n > 2 ? n : n - 1;
        for (int i = 1; i <= segments; i++)
        {
            // Index n occurs only on the closing segment, which returns to the first point; that
            // point already has its dot.
            var p = i < n ? ToScreen(l.GetWorldPoint(i), ppu, center, tw, th) : first;
            var d = p - prev;
            float len = d.Length();
            if (len > 0.001f)
                batch.Draw(bar, prev, null, col, MathF.Atan2(d.Y, d.X), barOrigin, new XnaVector2(len / bar.Width, w / (bar.Height - 2)), SpriteEffects.None, 0);
            if (i < n) batch.Draw(disc, p, null, col, 0, dotOrigin, dot, SpriteEffects.None, 0);
            prev = p;
        }
    }

    static XnaVector2 ToScreen(System.Numerics.Vector2 p, float ppu, System.Numerics.Vector2 center, int tw, int th) =>
        new(tw / 2f + (p.X - center.X) * ppu, th / 2f - (p.Y - center.Y) * ppu);

    /// <summary>The uploaded pixels for a picture drawn at a pixel size, made on first need.</summary>
    Texture2D? Resolve(Texture picture, float pxW, float pxH)
    {
        switch (picture.Kind)
        {
            case TextureKind.Render:
                return picture is RenderTexture rt ? Target(rt) : null;
            case TextureKind.Png:
                // Native has three states for a PNG: null when untried, a texture when uploaded,
                // false when it failed. Keeping the false stops a bad file from being decoded
                // again on each draw.
                if (picture.Native is Texture2D done) return done;
                if (picture.Native is false) return null;
                var png = Upload(picture, 0, 0);
                picture.Native = (object?)png ?? false;
                return png;
            default:
                var cache = picture.Native as SvgSteps;
                if (cache == null) picture.Native = cache = new SvgSteps();
                // The larger ratio wins, so neither axis has too few pixels. A 100 × 100 picture
                // drawn at 150 × 120 needs 1.5, which is step 3 (about 1.68), so a 169 × 169
                // raster is made and scaled down.
                int step = Raster.ScaleStep(MathF.Max(pxW / picture.Width, pxH / picture.Height));
                if (cache.byStep.TryGetValue(step, out var hit)) return hit;
                var (w, h) = Raster.StepSize(picture.Width, picture.Height, step);
                var made = Upload(picture, w, h);
                // A null is stored too, so a failed raster is not tried again at this step.
                cache.byStep[step] = made;
                return made;
        }
    }

    Texture2D? Upload(Texture picture, int w, int h)
    {
        RasterImage? bmp;
        // Found only when the size matches exactly. Removing it lets the CPU copy go after upload,
        // and a prepared null counts as a result, so it is not rasterised again.
        if (prepared.Remove((picture, w, h), out var ready)) bmp = ready;
        else bmp = picture.Rasterize(w, h);
        if (bmp == null) return null;
        var tex = new Texture2D(device, bmp.Width, bmp.Height, false, SurfaceFormat.Color);
        tex.SetData(bmp.Pixels);
        owned.Add(tex);
        if (picture.Kind == TextureKind.Svg) Rasterisations++;
        return tex;
    }

    RenderTarget2D Target(RenderTexture texture)
    {
        if (texture.Native is not RenderTargetState state)
        {
            // PreserveContents keeps the pixels when the target is bound again, which a camera
            // with ClearEachFrame off depends on.
            var rt = new RenderTarget2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            texture.Native = state = new RenderTargetState(rt);
        }
        // Uploads only when the CPU version has moved on from the last one sent. The upload
        // replaces the whole target, including what a camera drew there.
        if (state.version != texture.cpuVersion && texture.cpuPixels != null)
        {
            state.version = texture.cpuVersion;
            var src = texture.cpuPixels;
            if (scratch.Length != src.Length) scratch = new uint[src.Length];
            for (int i = 0; i < src.Length; i++) scratch[i] = PremultiplyPacked(src[i]);
            state.target.SetData(scratch);
            state.cleared = true;
        }
        return state.target;
    }

    /// <summary>
    /// Alpha is the top byte and red the lowest. 0x804020FF has alpha 128, so 64, 32 and 255 become
    /// 32, 16 and 128, giving 0x80201080; the division rounds down.
    /// </summary>
    static uint PremultiplyPacked(uint c)
    {
        uint a = c >> 24;
        if (a == 255) return c;
        uint r = (c & 0xFF) * a / 255, g = ((c >> 8) & 0xFF) * a / 255, b = ((c >> 16) & 0xFF) * a / 255;
        return a << 24 | b << 16 | g << 8 | r;
    }

    /// <summary>
    /// Clamps before multiplying, so no colour channel exceeds alpha: red at half alpha becomes
    /// (0.5, 0, 0, 0.5).
    /// </summary>
    static XnaColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>Reads the back buffer after the world is drawn, before the interface, for the world pictures asked for.</summary>
    public void WriteWorldCaptures()
    {
        // Reading the back buffer makes the CPU wait for the GPU, so it is done only on request.
        if (ScreenCapture.pendingWorld.Count == 0) return;
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new XnaColor[w * h];
        device.GetBackBufferData(data);
        ScreenCapture.WriteWorldPending(w, h, MemoryMarshal.AsBytes(data.AsSpan()));
    }

    /// <summary>Reads the back buffer and writes the captures asked for this frame.</summary>
    public void WritePendingCaptures()
    {
        if (!ScreenCapture.HasPending) return;
        var pp = device.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new XnaColor[w * h];
        device.GetBackBufferData(data);
        ScreenCapture.WritePending(w, h, MemoryMarshal.AsBytes(data.AsSpan()));
    }

    /// <summary>
    /// Alpha fades over the last pixel of the radius, measured at pixel centres. At size 64 the
    /// radius is 32, so a distance of 31.5 gives 0.5 and anything past 32 is clear.
    /// </summary>
    static Texture2D MakeDisc(GraphicsDevice device, int size)
    {
        var data = new XnaColor[size * size];
        float r = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Math.Clamp(r - d, 0f, 1f);
                data[y * size + x] = new XnaColor(a, a, a, a);
            }
        var t = new Texture2D(device, size, size);
        t.SetData(data);
        return t;
    }

    static Texture2D MakeBar(GraphicsDevice device, int rows)
    {
        // One clear row at each edge: stretched, it gives the bar soft sides (its drawn width is rows - 2).
        var data = new XnaColor[rows];
        for (int y = 0; y < rows; y++) data[y] = y == 0 || y == rows - 1 ? XnaColor.Transparent : XnaColor.White;
        var t = new Texture2D(device, 1, rows);
        t.SetData(data);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in owned) t.Dispose();
        owned.Clear();
        batch.Dispose(); pixel.Dispose(); disc.Dispose(); bar.Dispose();
    }

    // A scene's pictures are drawn on every core as it loads, so its first frame does not draw them one by one.
    Scene? preparedFor;
    /// <summary>
    /// Keyed by picture and exact raster size. PrepareScene fills it and Upload takes entries out.
    /// </summary>
    readonly Dictionary<(Texture, int, int), RasterImage?> prepared = new();

    /// <summary>Pictures made ahead as scenes loaded, this run (for the frame report).</summary>
    public int Prepared { get; private set; }

    void PrepareScene(int targetH)
    {
        // Recorded before anything can return or fail, so a scene is attempted once and not on
        // each frame.
        preparedFor = SceneManager.ActiveScene;
        // Whatever an earlier scene prepared and never drew is not kept.
        prepared.Clear();
        var main = Camera.Main;
        if (main == null) return;
        float ortho = main.OrthographicSize > 0 ? main.ViewHalfHeight : 5f;
        float ppu = targetH / (2f * ortho);
        var wanted = new HashSet<(Texture, int, int)>();
        var jobs = new List<(Texture, int, int)>();
        foreach (var s in World.FindObjectsOfType<SpriteRenderer>(includeInactive: true))
        {
            var scale = s.Transform.LossyScale;
            Want(s.Picture, s, scale);
            if (s.GetComponent<SpriteFlipbook>() is { } book)
                foreach (var frame in book.Frames) Want(frame, s, scale);
        }
        if (jobs.Count == 0) return;
        var made = new RasterImage?[jobs.Count];
        try
        {
            // Each job writes only its own slot of the array, so no lock is needed; the dictionary
            // is filled afterwards on one thread.
            System.Threading.Tasks.Parallel.For(0, jobs.Count, i =>
            {
                var (t, w, h) = jobs[i];
                made[i] = t.Rasterize(w, h);
            });
        }
        catch (Exception e) { Log.Warning($"Preparing the pictures of '{preparedFor.Name}' failed; they are drawn as they are needed: {e.Message}"); return; }
        for (int i = 0; i < jobs.Count; i++) prepared[jobs[i]] = made[i];
        Prepared += jobs.Count;

        // Must reach the same step and size as DrawSprite and Resolve do, or Upload looks for a
        // different key and the work is wasted. The set drops repeats, so sprites sharing a
        // picture and size cost one job.
        void Want(Texture? picture, SpriteRenderer s, System.Numerics.Vector3 scale)
        {
            // Parsed here, on this thread: the SVG reader is not known to be safe on several at once.
            if (picture == null || picture.Kind != TextureKind.Svg || !picture.IsValid) return;
            var size = s.Size != System.Numerics.Vector2.Zero ? s.Size : new System.Numerics.Vector2(picture.Width, picture.Height) / SpriteRenderer.PixelsPerUnit;
            float pxW = size.X * MathF.Abs(scale.X) * ppu, pxH = size.Y * MathF.Abs(scale.Y) * ppu;
            if (pxW < 0.01f || pxH < 0.01f) return;
            int step = Raster.ScaleStep(MathF.Max(pxW / picture.Width, pxH / picture.Height));
            if (picture.Native is SvgSteps cache && cache.byStep.ContainsKey(step)) return;
            var (w, h) = Raster.StepSize(picture.Width, picture.Height, step);
            if (wanted.Add((picture, w, h))) jobs.Add((picture, w, h));
        }
    }

    sealed class SvgSteps
    {
        public readonly Dictionary<int, Texture2D?> byStep = new();
    }

    /// <summary>
    /// Kept in the texture's Native field. The version is that of the last CPU pixels uploaded, and
    /// cleared means the target already has contents worth keeping.
    /// </summary>
    sealed class RenderTargetState(RenderTarget2D target) : IDisposable
    {
        public readonly RenderTarget2D target = target;
        public int version;
        public bool cleared;

        public void Dispose() => target.Dispose();
    }
}
