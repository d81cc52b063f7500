using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;

namespace Vantor;

/// <summary>The easel: the player steers a pen (or moves it with the pointer) and draws strokes while Interact or the mouse's button is held; leaving keeps the paper as "drawing.png".</summary>
/// <remarks>
/// The pen moves and leaves points on the fixed step, so a stroke has the same even spacing at any frame rate.
/// The kept picture is the paper alone, painted from the strokes, so it needs no window and holds no pointer.
/// </remarks>
public class Drawing : MinigameBase
{
    public const string DrawingFile = "drawing.png";
    const int StrokeCapacity = 1024;

    public LineRenderer? line;
    public Vector2 previousPos;
    public float maxSegmentSize = 0.02f;
    public Transform? pointer;
    public Transform? pen;
    public float pointerSpeed = 5f;
    /// <summary>The template each new stroke is made from; it carries a line renderer.</summary>
    public string drawingTemplate = "drawing/stroke";
    public bool isDrawing;
    public Vector2 move;

    /// <summary>The paper, in world units: the pointer stays on it and the kept picture is of it.</summary>
    public Vector2 paperCenter = Vector2.Zero;
    public Vector2 paperSize = new(8f, 6f);
    public Color paperColor = new(0.96f, 0.93f, 0.86f);
    public float picturePixelsPerUnit = 100f;
    /// <summary>The pencil's scratch, heard while the pen moves on the paper.</summary>
    public AudioSource? scratch;
    public SceneAssetReference returnScene = new("LivingRoom");

    readonly List<LineRenderer> strokes = new();
    InputAction? interact, exit, moveAction;
    bool leaving;
    int strokeFrame = -1;

    /// <summary>The strokes drawn so far.</summary>
    public IReadOnlyList<LineRenderer> Strokes => strokes;

    protected override void Start()
    {
        base.Start();
        line ??= GetComponent<LineRenderer>();
        if (pointer != null) pointer.Position = new Vector3(ClampToPaper(new Vector2(pointer.Position.X, pointer.Position.Y)), 0);
        previousPos = PenPosition();
        var controls = InputManager.instance?.playerControls;
        if (controls == null) { Log.Error($"Drawing on '{GameObject.Path}': no input; the pen cannot move"); return; }
        var actions = controls.Minigame;
        interact = actions.Interact;
        exit = actions.ExitMinigame;
        moveAction = actions.Move;
        interact.Performed += OnInteractPerformed;
        interact.Canceled += OnInteractCanceled;
        exit.Performed += OnExitPerformed;
    }

    protected override void OnDestroy()
    {
        if (interact != null) { interact.Performed -= OnInteractPerformed; interact.Canceled -= OnInteractCanceled; }
        if (exit != null) exit.Performed -= OnExitPerformed;
        base.OnDestroy();
    }

    void OnInteractPerformed(InputAction.CallbackContext _) { if (!leaving) isDrawing = true; }
    void OnInteractCanceled(InputAction.CallbackContext _) => isDrawing = false;
    void OnExitPerformed(InputAction.CallbackContext _) { if (!leaving) StartCoroutine(Exit()); }

    protected override void Update()
    {
        if (leaving) return;
        // The back button on screen, for a player without the exit key.
        if (ExitPressedAtOnce()) { StartCoroutine(Exit()); return; }
        move = moveAction?.ReadValue<Vector2>() ?? Vector2.Zero;
        // The pen goes where the pointer goes; the keys steer it while the pointer rests.
        if (pointer != null && PointerPlay.MovedTo is { } to) pointer.Position = new Vector3(ClampToPaper(to), 0);
        UpdatePen();
        AddPointIfMoved();
        UpdateScratch();
    }

    protected override void FixedUpdate()
    {
        if (leaving || pointer == null) return;
        UpdatePen();
        var p = pointer.Position;
        var next = ClampToPaper(new Vector2(p.X, p.Y) + move * pointerSpeed * Time.FixedDeltaTime);
        pointer.Position = new Vector3(next, 0);
        AddPointIfMoved();
    }

    // The button's state decides, whatever its interactions report: a stroke lasts exactly as long as the hold.
    // The fixed step runs before the frame, so whichever sees the press first starts the stroke: a point taken
    // with the button just down must never join the stroke the pen was lifted from.
    void UpdatePen()
    {
        // The mouse's button, pressed on the paper rather than on a button, draws as Interact does.
        bool pressed = (interact != null && interact.IsPressed()) || PointerPlay.HeldScreenAt != null;
        bool wentDown = (interact != null && interact.WasPressedThisFrame()) || PointerPlay.Clicked;
        if ((pressed && !isDrawing) || (wentDown && strokeFrame != Time.FrameCount))
        {
            CreateNewLine();
            strokeFrame = Time.FrameCount;
        }
        isDrawing = pressed;
    }

    /// <summary>Starts a stroke at the pen.</summary>
    public void CreateNewLine()
    {
        var stroke = GameObject.Instantiate(drawingTemplate, Transform);
        var renderer = stroke?.GetComponent<LineRenderer>();
        if (renderer == null)
        {
            Log.Error($"Drawing on '{GameObject.Path}': the stroke template '{drawingTemplate}' has no line renderer");
            if (stroke != null) GameObject.Destroy(stroke);
            return;
        }
        renderer.UseWorldSpace = true;
        renderer.Points.Clear();
        // Room for a long stroke up front, so drawing does not grow the list frame by frame.
        renderer.Points.Capacity = StrokeCapacity;
        previousPos = PenPosition();
        renderer.AddPoint(previousPos);
        line = renderer;
        strokes.Add(renderer);
    }

    void AddPointIfMoved()
    {
        if (!isDrawing || line == null || strokes.Count == 0 || line != strokes[^1]) return;
        var at = PenPosition();
        if (Vector2.Distance(at, previousPos) <= maxSegmentSize) return;
        line.AddPoint(at);
        previousPos = at;
    }

    void UpdateScratch()
    {
        if (scratch == null) return;
        bool moving = isDrawing && move.LengthSquared() > 0.01f;
        if (moving && !scratch.IsPlaying) scratch.Play();
        else if (!moving && scratch.IsPlaying) scratch.Stop();
    }

    Vector2 PenPosition()
    {
        var t = pen ?? pointer;
        return t == null ? Vector2.Zero : new Vector2(t.Position.X, t.Position.Y);
    }

    Vector2 ClampToPaper(Vector2 p)
    {
        var half = paperSize / 2f;
        return Vector2.Clamp(p, paperCenter - half, paperCenter + half);
    }

    /// <summary>Hides the pointer, keeps the paper as a picture, marks the drawing made, and goes back to the room.</summary>
    public IEnumerator Exit()
    {
        if (leaving) yield break;
        leaving = true;
        isDrawing = false;
        scratch?.Stop();
        pointer?.GameObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        bool done = false;
        MyCapture(ok =>
        {
            if (ok) GameManager.instance?.SetFlag("hasDrawing", true);
            done = true;
        });
        yield return new WaitUntil(() => done);
        LetterPost.LoadFirst(this, returnScene);
    }

    /// <summary>The paper with every stroke on it.</summary>
    public PixelCanvas Paint()
    {
        var canvas = new PixelCanvas((int)MathF.Round(paperSize.X * picturePixelsPerUnit), (int)MathF.Round(paperSize.Y * picturePixelsPerUnit), paperColor);
        var topLeft = paperCenter + new Vector2(-paperSize.X, paperSize.Y) / 2f;
        var points = new List<Vector2>();
        foreach (var stroke in strokes)
        {
            if (!Component.IsAlive(stroke)) continue;
            points.Clear();
            for (int i = 0; i < stroke.PointCount; i++)
            {
                var w = stroke.GetWorldPoint(i);
                points.Add(new Vector2(w.X - topLeft.X, topLeft.Y - w.Y) * picturePixelsPerUnit);
            }
            canvas.DrawPolyline(points, stroke.WorldWidth * picturePixelsPerUnit, stroke.Color);
        }
        return canvas;
    }

    /// <summary>Writes the paper to "drawing.png" in the user data folder; <paramref name="done"/> hears whether it was kept.</summary>
    public void MyCapture(Action<bool>? done = null)
    {
        byte[] png;
        try { png = Paint().EncodePng(); }
        catch (Exception e)
        {
            Log.Error($"Drawing: the picture could not be made: {e.Message}");
            done?.Invoke(false);
            return;
        }
        FileStore.UserData.WriteBytesInBackground(DrawingFile, png, result =>
        {
            if (!result.Success) Log.Error($"Drawing: {DrawingFile} could not be kept: {result.Error}");
            done?.Invoke(result.Success);
        });
    }
}
