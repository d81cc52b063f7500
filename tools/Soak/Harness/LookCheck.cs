using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Vantor.Soak;

/// <summary>
/// What a player sees, checked on every frame: the character stands inside the view; every text shown lies inside
/// the screen and runs into no other text; no text is drawn over the black fade rectangle. Attached to a booted
/// world, it looks once per frame just before drawing and keeps the first failures, each naming the scene, the
/// texts and their rectangles in window pixels.
/// </summary>
public sealed class LookCheck
{
    /// <summary>How many failing frames are kept; the first ones say what went wrong.</summary>
    public const int MaxKept = 12;
    /// <summary>Pixels two texts may share (anti-aliased edges, a descender touching the next line's box).</summary>
    public const float OverlapSlack = 3f;
    /// <summary>Opacity from which a text counts as shown, and from which the fade rectangle counts as black.</summary>
    public const float ShownAlpha = 0.2f, BlackAlpha = 0.5f;
    /// <summary>Opacity from which a picture drawn over a text hides it: a menu's backdrop puts the room's texts
    /// behind it, out of the game, and a panel over another hides the one below.</summary>
    public const float CoverAlpha = 0.6f;

    readonly struct Shown(Label label, Rect rect, int order)
    {
        public readonly Label Label = label;
        public readonly Rect Rect = rect;
        public readonly int Order = order;
    }

    readonly List<Shown> shown = new();
    readonly List<(Rect Rect, int Order)> covers = new();
    readonly Action hook;
    int drawOrder, fadeOrder;
    float fadeAlpha;
    string lastFailure = "";
    string signature = "";

    /// <summary>The failures seen, oldest first (at most <see cref="MaxKept"/>; a repeat of the last one is not kept again).</summary>
    public List<string> Failures { get; } = new();
    /// <summary>Frames looked at.</summary>
    public int Frames { get; private set; }
    /// <summary>Whether no frame failed.</summary>
    public bool Passed => Failures.Count == 0;

    LookCheck() { hook = Look; }

    /// <summary>Starts looking at every frame of the world booted now; a world reset drops the hook with the world.</summary>
    public static LookCheck Attach()
    {
        var check = new LookCheck();
        GameLoop.BeforeDraw.Add(check.hook);
        return check;
    }

    /// <summary>Stops looking.</summary>
    public void Detach() => GameLoop.BeforeDraw.Remove(hook);

    /// <summary>The failures in one text, for an assertion message.</summary>
    public override string ToString() => Passed ? $"{Frames} frames looked at, nothing wrong" : string.Join("\n", Failures);

    void Look()
    {
        Frames++;
        var problem = Check();
        if (problem == null) { lastFailure = ""; return; }
        // The same fault frame after frame (the same texts, or the character again) is one fault.
        if (signature == lastFailure) return;
        lastFailure = signature;
        if (Failures.Count < MaxKept) Failures.Add($"frame {Time.FrameCount} in {SceneManager.ActiveSceneName}: {problem}");
    }

    /// <summary>What is wrong on screen now, or null.</summary>
    public string? Check()
    {
        var character = CharacterOutOfView();
        if (character != null) { signature = "character"; return character; }
        Collect();
        Uncover();
        var screen = new Rect(0, 0, Canvas.ScreenSize.X, Canvas.ScreenSize.Y);
        for (int i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            if (a.Rect.X < screen.X - 1 || a.Rect.Y < screen.Y - 1 || a.Rect.XMax > screen.XMax + 1 || a.Rect.YMax > screen.YMax + 1)
            {
                signature = "off " + a.Label.GameObject.Path;
                return $"text {Describe(a)} runs off the screen {screen}";
            }
            // A menu opened over a fade is the player's own doing, and is read over it.
            if (fadeAlpha >= BlackAlpha && a.Order > fadeOrder && (a.Label.RectTransform.Canvas?.SortingOrder ?? 0) < InterfaceLayers.Menu)
            {
                signature = "fade " + a.Label.GameObject.Path;
                return $"text {Describe(a)} is drawn over the black fade (opacity {fadeAlpha:0.##})";
            }
            for (int j = i + 1; j < shown.Count; j++)
            {
                var b = shown[j];
                var both = a.Rect.Intersect(b.Rect);
                if (both.Width > OverlapSlack && both.Height > OverlapSlack)
                {
                    signature = a.Label.GameObject.Path + " & " + b.Label.GameObject.Path;
                    return $"text {Describe(a)} overlaps text {Describe(b)}";
                }
            }
        }
        return null;
    }

    readonly Dictionary<Label, Vector2> lastPlace = new();

    // Words on the move (a card dealt, a panel sliding in, a note while the view pans) are read once they stand
    // still; words seen for the first time are read from the next frame on.
    bool Moving(Label label, Rect rect)
    {
        var at = rect.Min;
        bool moved = !lastPlace.TryGetValue(label, out var was) || Vector2.DistanceSquared(was, at) > 0.25f;
        lastPlace[label] = at;
        return moved && !IsFollowingHead(label.RectTransform.Canvas);
    }

    // The speech bubble moves with the head all the time: it must be right while it does.
    static bool IsFollowingHead(Canvas? canvas) => canvas != null && canvas.GetComponent<HeadDialog>() != null;

    // Texts under a backdrop or panel drawn later are behind it; only what is in front is read.
    void Uncover()
    {
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var t = shown[i];
            foreach (var (rect, order) in covers)
                if (order > t.Order && rect.X <= t.Rect.X + 1 && rect.Y <= t.Rect.Y + 1 && rect.XMax >= t.Rect.XMax - 1 && rect.YMax >= t.Rect.YMax - 1)
                {
                    shown.RemoveAt(i);
                    break;
                }
        }
    }

    static string Describe(in Shown s)
    {
        var text = s.Label.PlainText.Replace('\n', ' ');
        if (text.Length > 40) text = text[..40] + "…";
        return $"'{s.Label.GameObject.Path}' \"{text}\" at {s.Rect}";
    }

    // The character's drawn parts (body, and the head unless it is being thrown) must lie inside the main view.
    string? CharacterOutOfView()
    {
        var c = CharController.instance;
        var cam = Camera.Main;
        if (!Component.IsAlive(c) || !c!.GameObject.ActiveInHierarchy || cam == null || cam.TargetTexture != null) return null;
        bool any = false;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Add(c.GameObject, ref any, ref min, ref max);
        var head = HeadController.instance;
        if (ViewLimits.HeadIsHome(c, head) && head!.Transform.Parent != c.Transform) Add(head.GameObject, ref any, ref min, ref max);
        if (!any) return null;
        var center = cam.ViewCenter;
        var half = cam.ViewSize / 2;
        // A hair's width of tolerance: a sprite's transparent margin touching the edge is not the character leaving.
        const float slack = 0.05f;
        if (min.X < center.X - half.X - slack || max.X > center.X + half.X + slack || min.Y < center.Y - half.Y - slack || max.Y > center.Y + half.Y + slack)
            return $"the character ({min.X:0.##}, {min.Y:0.##})..({max.X:0.##}, {max.Y:0.##}) is not inside the view " +
                   $"({center.X - half.X:0.##}, {center.Y - half.Y:0.##})..({center.X + half.X:0.##}, {center.Y + half.Y:0.##}), " +
                   $"feet at ({c.Transform.Position.X:0.##}, {c.Transform.Position.Y:0.##}), outermost part '{outermost}'";
        return null;
    }

    static string outermost = "";

    static void Add(GameObject go, ref bool any, ref Vector2 min, ref Vector2 max)
    {
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The shadow (drawn under the body) is a smudge on the floor, not the character.
            if (comps[i] is not SpriteRenderer s || !s.IsActiveAndEnabled || s.Color.A <= 0.01f || s.Picture == null || s.SortingOrder < 0) continue;
            var (lo, hi) = s.WorldBounds;
            if (lo.X < min.X || lo.Y < min.Y || hi.X > max.X || hi.Y > max.Y) outermost = go.Name;
            min = Vector2.Min(min, lo); max = Vector2.Max(max, hi);
            any = true;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i).GameObject, ref any, ref min, ref max);
    }

    // Every label a player can read now, in drawing order, with the fade rectangle's place in that order.
    void Collect()
    {
        shown.Clear();
        covers.Clear();
        drawOrder = 0;
        fadeOrder = int.MaxValue;
        fadeAlpha = 0;
        var canvases = Canvas.Active;
        // Canvases draw lowest sorting order first; ties in the order they were enabled, as the renderer does.
        int lowest = int.MaxValue, highest = int.MinValue;
        for (int i = 0; i < canvases.Count; i++) { lowest = Math.Min(lowest, canvases[i].SortingOrder); highest = Math.Max(highest, canvases[i].SortingOrder); }
        for (int order = lowest; order <= highest && canvases.Count > 0; order++)
            for (int i = 0; i < canvases.Count; i++)
                // The touch overlay is a see-through pad the thumbs rest on, over everything by design.
                if (canvases[i].SortingOrder == order && canvases[i].GetComponent<MobileControls>() == null) Walk(canvases[i].Transform, 1f, null);
    }

    void Walk(Transform t, float alpha, Rect? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyedOrPending) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (comps[i] is RectMask m && m.IsActiveAndEnabled)
            {
                var r = go.GetComponent<RectTransform>()?.ScreenRect ?? default;
                clip = clip is { } c ? c.Intersect(r) : r;
            }
        }
        if (alpha <= 0.001f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic graphic || !graphic.IsActiveAndEnabled) continue;
            drawOrder++;
            float a = graphic.DrawColor.A * graphic.FadeAlpha * alpha;
            if (graphic is Image && go.Name == GameTuning.FadeRectangleObject && a > fadeAlpha) { fadeAlpha = a; fadeOrder = drawOrder; }
            else if (graphic is Image && a >= CoverAlpha) covers.Add((go.GetComponent<RectTransform>()?.ScreenRect ?? default, drawOrder));
            if (graphic is not Label label || a < ShownAlpha || string.IsNullOrWhiteSpace(label.PlainText) || label.MaxVisibleCharacters == 0) continue;
            var rect = label.TextScreenRect;
            if (Moving(label, rect)) continue;
            // Parked wholly off the screen (a card played away, a panel waiting to slide in) is not shown.
            var screen = new Rect(0, 0, Canvas.ScreenSize.X, Canvas.ScreenSize.Y);
            var seen = rect.Intersect(screen);
            if (seen.Width <= 0 || seen.Height <= 0) continue;
            if (clip is { } cl) { rect = rect.Intersect(cl); if (rect.Width <= 0 || rect.Height <= 0) continue; }
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            shown.Add(new Shown(label, rect, drawOrder));
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), alpha, clip);
    }
}
