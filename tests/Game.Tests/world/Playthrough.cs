using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>
/// Plays the real game headless, as a player would: walks the character to named objects with the pad's stick,
/// presses and holds buttons, and waits for scenes, log lines and the story's minutes.
/// </summary>
public sealed class Playthrough : IDisposable
{
    public TestWorld World { get; }
    /// <summary>The pad; a play-through with the mouse alone has one that is never plugged in.</summary>
    public SimulatedGamepad Pad { get; }
    public SimulatedKeyboard Keys { get; } = new();

    Playthrough(TestWorld world, bool pad) { World = world; Pad = new SimulatedGamepad(plug: pad); }

    InputDriver? input;
    /// <summary>Plays the keyboard, a mouse and the pad as the platform delivers them, a frame at a time.</summary>
    public InputDriver Input => input ??= MakeDriver();

    // The mouse is plugged a frame ahead: a device plugged in the frame of a press takes the press as where it was.
    InputDriver MakeDriver()
    {
        var driver = new InputDriver(() => Step(), Keys, new SimulatedMouse(), Pad);
        Step();
        return driver;
    }

    /// <summary>Boots the game's real content (or another content folder) with every start-up manager, opened on a scene.</summary>
    public static Playthrough Start(string scene, string? userRoot = null, string? contentRoot = null, bool pad = true)
    {
        var w = new TestWorld(contentRoot ?? TestWorld.RepoContent, scene, startupHooks: true, userRoot: userRoot, assemblies: typeof(GameManager).Assembly);
        var p = new Playthrough(w, pad);
        // A play-through goes frame by frame the same way however busy the machine is.
        w.Host.SettleEachFrame = true;
        w.Step(2);
        return p;
    }

    public static CharController Character => CharController.instance ?? throw new InvalidOperationException("no character in " + SceneManager.ActiveSceneName);
    public int Minutes => InkManager.instance?.GetTotalMinutes() ?? 0;

    public void Step(int frames = 1) => World.Step(frames);
    public void Seconds(float s) => World.StepSeconds(s);

    /// <summary>Steers with the left stick towards an object until the character stands inside its trigger area.</summary>
    public bool WalkTo(string objectName, float maxSeconds = 8f)
    {
        var target = Engine.Core.World.FindObject(objectName, includeInactive: false)
            ?? throw new InvalidOperationException($"no object '{objectName}' in {SceneManager.ActiveSceneName}");
        var area = target.GetComponent<Collider2D>();
        string scene = SceneManager.ActiveSceneName;
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames; i++)
        {
            if (SceneManager.ActiveSceneName != scene || target.IsDestroyed) break;
            var here = Character.GetPosition();
            if (area != null ? area.OverlapPoint(here) : Vector2.Distance(here, Flat(target)) < 0.3f) break;
            var to = Aim(target, area) - here;
            Pad.MoveLeftStick(to.Length() > 1e-3f ? Vector2.Normalize(to) * MathF.Min(1f, 0.3f + to.Length() / 2f) : Vector2.Zero);
            Step();
        }
        Pad.MoveLeftStick(Vector2.Zero);
        Step(2);
        var at = CharController.instance?.GetPosition() ?? Vector2.Zero;
        return SceneManager.ActiveSceneName != scene || target.IsDestroyed || (area != null ? area.OverlapPoint(at) : Vector2.Distance(at, Flat(target)) < 0.3f);
    }

    /// <summary>Walks in a direction for a while (e.g. out of an area).</summary>
    public void Walk(Vector2 direction, float seconds)
    {
        Pad.MoveLeftStick(direction);
        Seconds(seconds);
        Pad.MoveLeftStick(Vector2.Zero);
        Step(2);
    }

    static Vector2 Flat(GameObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    // The middle of the object's area: props on a wall have their area down on the floor.
    static Vector2 Aim(GameObject o, Collider2D? area)
    {
        if (area == null) return Flat(o);
        var c = o.Transform.TransformPoint(new Vector3(area.Offset, 0));
        return new Vector2(c.X, c.Y);
    }

    /// <summary>A press of the pad's south button (interact) for one frame.</summary>
    public void PressInteract() { Pad.Press(GamepadButtons.South); Step(); Pad.Release(GamepadButtons.South); Step(); }

    /// <summary>Holds a pad button for a time, then lets go.</summary>
    public void Hold(GamepadButtons button, float seconds) { Pad.Press(button); Seconds(seconds); Pad.Release(button); Step(); }

    public bool WaitForScene(string name, float maxSeconds = 5f) => World.RunUntil(() => SceneManager.ActiveSceneName == name, (int)(maxSeconds * 60));
    public bool WaitForLog(string text, float maxSeconds = 5f) => World.RunUntil(() => Log.Contains(text), (int)(maxSeconds * 60));

    public void Dispose() => World.Dispose();
}
