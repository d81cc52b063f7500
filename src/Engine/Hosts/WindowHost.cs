using Engine.Core;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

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
    /// <summary>Developer aid: also save screenshots at these seconds of real time since start, named after the
    /// screenshot file with the second added ("shot_12s.png"), so a timed sequence can be looked at as it plays; the
    /// window closes after the last one.</summary>
    public float[] ScreenshotSeconds { get; set; } = [];
    /// <summary>Developer aid: quit after this many frames (0: run until closed).</summary>
    public int ExitAfterFrames { get; set; }
    /// <summary>Developer aid: at this frame, change to <see cref="SwitchToScene"/> (0: never), to time a scene's first frames in a warm window.</summary>
    public int SwitchAtFrame { get; set; }
    /// <summary>The scene <see cref="SwitchAtFrame"/> changes to.</summary>
    public string? SwitchToScene { get; set; }
    /// <summary>Developer aid: an <see cref="InputScript"/> to play into the window.</summary>
    public string? InputScriptPath { get; set; }
    /// <summary>Developer aid: every frame advances the game by this many seconds however long it really took (0: real
    /// time), so a frame number means the same moment of a film or fade on a fast machine and a busy one.</summary>
    public float FixedFrameTime { get; set; }
}

/// <summary>The game's window: runs the same frame loop as the headless host and draws the frame.</summary>
public sealed class WindowHost : IDisposable
{
    readonly MonoGameWindow window;

    /// <summary>Makes the window; <see cref="Run"/> opens it.</summary>
    public WindowHost(BootOptions boot, WindowOptions options) { window = new MonoGameWindow(boot, options); }

    /// <summary>Opens the window and runs frames until it is closed, the game quits or the system asks it to end.</summary>
    public void Run()
    {
        // A logout or a closed terminal ends the game as its own quit does, with everything written.
        using var signals = Engine.Platform.Application.ListenForEndSignals();
        window.Run();
    }

    /// <summary>Closes the window and frees what it drew with.</summary>
    public void Dispose() => window.Dispose();
}

/// <summary>The MonoGame side of <see cref="WindowHost"/>: the window, its frame callbacks and the drawing backend.</summary>
internal sealed class MonoGameWindow : Microsoft.Xna.Framework.Game
{
    readonly GraphicsDeviceManager graphics;
    readonly BootOptions boot;
    readonly WindowOptions options;
    SpriteBatchBackend? backend;
    InterfaceBatch? interfaceBatch;
    readonly FrameClock frameClock = new();
    KeyboardState lastKeys;
    Engine.Input.MonoGameDevices? devices;
    InputScript? script;
    int windowedWidth, windowedHeight;
    int appliedDisplay = -1;

    public MonoGameWindow(BootOptions boot, WindowOptions options)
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
        // Sound: the card if there is one, silence (said once in the log) if not.
        Engine.Audio.DeviceOutput.Open();
        Boot.Start(boot);
        // The first thing a bug report should say: which build, from which commit.
        Log.Info($"{options.Title} {Engine.Platform.Application.VersionText} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        devices = Engine.Input.MonoGameDevices.ForWindow(Window);
        if (!string.IsNullOrEmpty(options.InputScriptPath)) script = InputScript.Load(options.InputScriptPath, Window.Handle, Exit, () => IsMouseVisible);
        Engine.Platform.Application.QuitRequested += Exit;
    }

    /// <inheritdoc/>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        frameClock.Report(backend?.Rasterisations ?? 0, backend?.Prepared ?? 0);
        Engine.Platform.Application.NotifyExiting();
        base.OnExiting(sender, args);
        Log.Flush();
    }

    /// <inheritdoc/>
    protected override void LoadContent()
    {
        backend = new SpriteBatchBackend(GraphicsDevice);
        ScreenCapture.WindowDraws = true;
        interfaceBatch = new InterfaceBatch(GraphicsDevice);
    }

    /// <inheritdoc/>
    protected override void UnloadContent()
    {
        backend?.Dispose();
        backend = null;
        ScreenCapture.WindowDraws = false;
        interfaceBatch?.Dispose();
        interfaceBatch = null;
        base.UnloadContent();
    }

    /// <inheritdoc/>
    protected override void Update(GameTime gameTime)
    {
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter))) Engine.Platform.Display.ToggleFullScreen();
        lastKeys = keys;
        if (appliedDisplay != Engine.Platform.Display.Version) ApplyDisplay();
        frameClock.BeginFrame();
        if (options.SwitchAtFrame > 0 && Time.FrameCount == options.SwitchAtFrame && !string.IsNullOrEmpty(options.SwitchToScene))
        {
            SceneManager.LoadScene(options.SwitchToScene);
            frameClock.MarkSceneChange();
        }
        script?.Step();
        devices?.Poll();
        GameLoop.Update(options.FixedFrameTime > 0 ? options.FixedFrameTime : (float)gameTime.ElapsedGameTime.TotalSeconds);
        ApplyCursor();
        base.Update(gameTime);
    }

    // Pointer pictures made into system cursors once each; the frame only compares a reference.
    readonly Dictionary<Engine.Rendering.Texture, MouseCursor> pointerPictures = new();
    object? shownPointer;

    void ApplyPointerPicture()
    {
        var picture = Engine.Input.Cursor.Picture;
        if (ReferenceEquals(picture, shownPointer)) return;
        shownPointer = picture;
        try
        {
            Mouse.SetCursor(picture is Engine.Rendering.Texture t ? PointerCursor(t) ?? MouseCursor.Arrow : MouseCursor.Arrow);
        }
        catch (Exception e) { Log.Warning($"The pointer picture '{picture}' could not be shown: {e.Message}"); }
    }

    MouseCursor? PointerCursor(Engine.Rendering.Texture texture)
    {
        if (pointerPictures.TryGetValue(texture, out var made)) return made;
        var image = texture.Rasterize(texture.Width, texture.Height);
        if (image == null || image.Width == 0 || image.Height == 0) return null;
        // The system wants plain colours; pictures are drawn premultiplied.
        var px = (byte[])image.Pixels.Clone();
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = px[i + 3];
            if (a is 0 or 255) continue;
            for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, px[i + c] * 255 / a);
        }
        var tex = new Texture2D(GraphicsDevice, image.Width, image.Height);
        tex.SetData(px);
        var hot = Engine.Input.Cursor.HotSpot;
        made = MouseCursor.FromTexture2D(tex, (int)hot.X, (int)hot.Y);
        pointerPictures[texture] = made;
        return made;
    }

    void ApplyCursor()
    {
        ApplyPointerPicture();
        IsMouseVisible = Engine.Input.Cursor.IsDrawn;
        // A locked pointer stays at the centre so its movement reads as deltas next frame.
        if (Engine.Input.Cursor.LockState == Engine.Input.CursorLockMode.Locked && IsActive)
        {
            var b = GraphicsDevice.Viewport;
            Mouse.SetPosition(b.Width / 2, b.Height / 2);
        }
    }

    int nextTimedShot;
    bool quitAfterCapture;

    void TimedScreenshot()
    {
        var at = options.ScreenshotSeconds;
        if (options.ScreenshotPath == null || nextTimedShot >= at.Length || Time.UnscaledTime < at[nextTimedShot]) return;
        var path = options.ScreenshotPath;
        var named = Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}_{at[nextTimedShot]:0.#}s.png");
        ScreenCapture.CaptureScreenshot(named);
        if (++nextTimedShot == at.Length) quitAfterCapture = true;
    }

    bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !lastKeys.IsKeyDown(key);

    // The mode and vertical sync the game asked for; full screen takes the desktop's size, windowed gets its old size
    // back. Borderless is a window without a frame over the whole screen: the desktop keeps its mode and no window
    // manager has to help (the system's own "desktop full screen" needs one to resize the window).
    void ApplyDisplay()
    {
        appliedDisplay = Engine.Platform.Display.Version;
        var mode = Engine.Platform.Display.Mode;
        bool vsync = Engine.Platform.Display.VSync;
        bool exclusive = mode == Engine.Platform.WindowMode.FullScreen, borderless = mode == Engine.Platform.WindowMode.Borderless;
        if (exclusive == graphics.IsFullScreen && borderless == Window.IsBorderless && vsync == graphics.SynchronizeWithVerticalRetrace) return;
        bool wasWindowed = !graphics.IsFullScreen && !Window.IsBorderless;
        if (mode != Engine.Platform.WindowMode.Windowed)
        {
            if (wasWindowed) { windowedWidth = graphics.PreferredBackBufferWidth; windowedHeight = graphics.PreferredBackBufferHeight; }
            var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = screen.Width; graphics.PreferredBackBufferHeight = screen.Height;
        }
        else if (!wasWindowed) { graphics.PreferredBackBufferWidth = windowedWidth; graphics.PreferredBackBufferHeight = windowedHeight; }
        graphics.HardwareModeSwitch = true;
        graphics.IsFullScreen = exclusive;
        graphics.SynchronizeWithVerticalRetrace = vsync;
        try
        {
            Window.IsBorderless = borderless;
            graphics.ApplyChanges();
            if (borderless) Window.Position = Point.Zero;
        }
        catch (Exception e) { Log.Warning($"The window could not change to {mode}: {e.Message}"); return; }
        Log.Info($"Window: {mode}, {graphics.PreferredBackBufferWidth} x {graphics.PreferredBackBufferHeight}, vertical sync {(vsync ? "on" : "off")}");
    }

    /// <inheritdoc/>
    protected override void Draw(GameTime gameTime)
    {
        // A resize that races the window's creation can leave the viewport at the old size, drawing the game into
        // a corner of the window: the viewport always covers the back buffer.
        var pp = GraphicsDevice.PresentationParameters;
        var vp = GraphicsDevice.Viewport;
        if (vp.X != 0 || vp.Y != 0 || vp.Width != pp.BackBufferWidth || vp.Height != pp.BackBufferHeight)
            GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        backend?.DrawFrame();
        backend?.WriteWorldCaptures();
        // Interface canvases go over the sprites.
        if (interfaceBatch != null) Engine.UI.UIRenderer.Draw(interfaceBatch);
        backend?.DrawOverlay();
        base.Draw(gameTime);
        if (options.ScreenshotPath != null && Time.FrameCount == options.ScreenshotFrame) ScreenCapture.CaptureScreenshot(options.ScreenshotPath);
        TimedScreenshot();
        backend?.WritePendingCaptures();
        GameLoop.EndFrame();
        frameClock.EndFrame();
        if (options.ExitAfterFrames > 0 && Time.FrameCount >= options.ExitAfterFrames) Exit();
        if (quitAfterCapture) Exit();
    }

}

/// <summary>Measures frame intervals and the time spent updating and drawing; reported once when the window closes.</summary>
sealed class FrameClock
{
    // The first frames load scenes and rasterise pictures; they would hide the steady state.
    const int SkipFrames = 10;
    long begin, lastEnd, workTicks, intervalTicks, worstWork, worstEarly, worstAfterChange;
    int frames, sinceChange = -1;

    /// <summary>The next frames belong to a new scene: their worst is reported on its own.</summary>
    public void MarkSceneChange() => sinceChange = 0;

    public void BeginFrame() => begin = System.Diagnostics.Stopwatch.GetTimestamp();

    public void EndFrame()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (begin == 0) return;
        // The loading frames are reported on their own: a scene's first frame is where a stall shows.
        if (frames < SkipFrames && now - begin > worstEarly) worstEarly = now - begin;
        if (sinceChange >= 0 && sinceChange++ < 3 && now - begin > worstAfterChange) worstAfterChange = now - begin;
        if (lastEnd != 0 && ++frames > SkipFrames)
        {
            long work = now - begin;
            workTicks += work;
            intervalTicks += now - lastEnd;
            if (work > worstWork) worstWork = work;
        }
        lastEnd = now;
    }

    public void Report(int rasterisations, int prepared)
    {
        int n = frames - SkipFrames;
        if (n <= 0) return;
        double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Log.Info($"Frames: {n} measured; frame interval {intervalTicks * f / n:0.00} ms, update and draw {workTicks * f / n:0.00} ms (worst {worstWork * f:0.00} ms); first frames worst {worstEarly * f:0.00} ms; {(sinceChange >= 0 ? $"scene change worst {worstAfterChange * f:0.00} ms; " : "")}SVG rasterisations {rasterisations}, {prepared} of them prepared as scenes loaded");
    }
}
