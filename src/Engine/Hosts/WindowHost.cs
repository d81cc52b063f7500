using Engine.Core;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Hosts;

/// <summary>Settings of the window host.</summary>
public sealed class WindowOptions
{
    /// <summary>Window title.</summary>
    public string Title { get; set; } = "";
    /// <summary>Width of the back buffer at start.</summary>
    public int Width { get; set; } = 1280;
    /// <summary>Height of the back buffer at start.</summary>
    public int Height { get; set; } = 720;
    /// <summary>Developer aid: save a screenshot to this file at <see cref="ScreenshotFrame"/>.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Frame at which to take the screenshot.</summary>
    public int ScreenshotFrame { get; set; } = 30;
    /// <summary>Developer aid: quit after this many frames (0: run until closed).</summary>
    public int ExitAfterFrames { get; set; }
}

/// <summary>The MonoGame window: runs the same frame loop as the headless host and draws the sprites.</summary>
public sealed class WindowHost : Microsoft.Xna.Framework.Game
{
    readonly GraphicsDeviceManager graphics;
    readonly BootOptions boot;
    readonly WindowOptions options;
    SpriteBatch? batch;
    Texture2D? pixel;
    readonly List<SpriteRenderer> drawList = new();
    static readonly Comparison<SpriteRenderer> byOrder = CompareSprites;
    KeyboardState lastKeys;
    int windowedWidth, windowedHeight;

    /// <summary>Makes the window; <see cref="Microsoft.Xna.Framework.Game.Run()"/> opens it.</summary>
    public WindowHost(BootOptions boot, WindowOptions options)
    {
        this.boot = boot;
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = false;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        IsMouseVisible = true;
        windowedWidth = options.Width; windowedHeight = options.Height;
    }

    /// <inheritdoc/>
    protected override void Initialize()
    {
        base.Initialize();
        Window.ClientSizeChanged += (_, _) =>
        {
            if (graphics.IsFullScreen) return;
            var b = Window.ClientBounds;
            if (b.Width <= 0 || b.Height <= 0) return;
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        };
        Boot.Start(boot);
        Engine.Platform.Application.QuitRequested += Exit;
    }

    /// <inheritdoc/>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        Engine.Platform.Application.NotifyExiting();
        base.OnExiting(sender, args);
    }

    /// <inheritdoc/>
    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        pixel = new Texture2D(GraphicsDevice, 1, 1);
        pixel.SetData(new[] { XnaColor.White });
    }

    /// <inheritdoc/>
    protected override void Update(GameTime gameTime)
    {
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter))) ToggleFullscreen();
        lastKeys = keys;
        GameLoop.Update((float)gameTime.ElapsedGameTime.TotalSeconds);
        base.Update(gameTime);
    }

    bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !lastKeys.IsKeyDown(key);

    void ToggleFullscreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedWidth = graphics.PreferredBackBufferWidth; windowedHeight = graphics.PreferredBackBufferHeight;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width; graphics.PreferredBackBufferHeight = mode.Height;
        }
        else { graphics.PreferredBackBufferWidth = windowedWidth; graphics.PreferredBackBufferHeight = windowedHeight; }
        graphics.IsFullScreen = !graphics.IsFullScreen;
        graphics.ApplyChanges();
    }

    /// <inheritdoc/>
    protected override void Draw(GameTime gameTime)
    {
        var cam = Camera.Main;
        var bg = cam?.backgroundColor ?? Core.Color.Black;
        GraphicsDevice.Clear(ToXna(bg));
        DrawSprites(cam);
        // Interface canvases go over the sprites.
        Engine.UI.UIRenderer.Draw(GraphicsDevice);
        base.Draw(gameTime);
        if (options.ScreenshotPath != null && Time.FrameCount == options.ScreenshotFrame) ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
        WritePendingCaptures();
        GameLoop.EndFrame();
        if (options.ExitAfterFrames > 0 && Time.FrameCount >= options.ExitAfterFrames) Exit();
    }

    void DrawSprites(Camera? cam)
    {
        if (batch == null || pixel == null) return;
        var vp = GraphicsDevice.Viewport;
        float ortho = cam?.orthographicSize ?? 5f;
        if (ortho <= 0) ortho = 5f;
        float ppu = vp.Height / (2f * ortho);
        var camPos = cam != null ? cam.Transform.Position : System.Numerics.Vector3.Zero;

        drawList.Clear();
        drawList.AddRange(SpriteRenderer.Active);
        drawList.Sort(byOrder);
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, SamplerState.LinearClamp);
        foreach (var s in drawList)
        {
            var t = s.Transform;
            var pos = t.Position;
            var scale = t.LossyScale;
            var size = s.DrawSize * new System.Numerics.Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
            var screen = new Vector2(vp.Width / 2f + (pos.X - camPos.X) * ppu, vp.Height / 2f - (pos.Y - camPos.Y) * ppu);
            var tex = s.texture != null ? Upload(s.texture) : null;
            var src = tex ?? pixel;
            var fx = SpriteEffects.None;
            if (s.flipX ^ scale.X < 0) fx |= SpriteEffects.FlipHorizontally;
            if (s.flipY ^ scale.Y < 0) fx |= SpriteEffects.FlipVertically;
            batch.Draw(src, screen, null, ToXna(s.color), -t.Rotation * MathF.PI / 180f,
                new Vector2(src.Width / 2f, src.Height / 2f), new Vector2(size.X / src.Width, size.Y / src.Height), fx, 0f);
        }
        batch.End();
    }

    static int CompareSprites(SpriteRenderer a, SpriteRenderer b)
    {
        int c = a.sortingLayer.CompareTo(b.sortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.registrationIndex.CompareTo(b.registrationIndex);
    }

    Texture2D? Upload(Engine.Rendering.Texture texture)
    {
        if (texture.Native is Texture2D t) return t;
        if (texture.Native is false) return null;
        try
        {
            var tex = Texture2D.FromFile(GraphicsDevice, texture.FullPath);
            texture.Native = tex;
            return tex;
        }
        catch (Exception e)
        {
            Log.Error($"Cannot upload picture '{texture.Path}': {e.Message}");
            texture.Native = false;
            return null;
        }
    }

    void WritePendingCaptures()
    {
        if (ScreenCapture.pending.Count == 0) return;
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var data = new XnaColor[w * h];
        GraphicsDevice.GetBackBufferData(data);
        for (int i = 0; i < data.Length; i++) data[i].A = 255;
        using var tex = new Texture2D(GraphicsDevice, w, h);
        tex.SetData(data);
        foreach (var path in ScreenCapture.pending)
        {
            bool ok = true;
            try
            {
                var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var f = File.Create(path);
                tex.SaveAsPng(f, w, h);
                Log.Info($"Screenshot saved: {path}");
            }
            catch (Exception e) { ok = false; Log.Error($"Screenshot '{path}' failed: {e.Message}"); }
            ScreenCapture.Report(path, ok);
        }
        ScreenCapture.pending.Clear();
    }

    static XnaColor ToXna(Core.Color c) => new(c.r, c.g, c.b, c.a);
}
