using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>The menus' small widgets, on controls built in code in a bare world.</summary>
[Collection("Engine")]
public class WidgetTests
{
    static readonly PointerEventData Pointer = new();

    static RectTransform At(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new(x, y);
        rt.SizeDelta = new(w, h);
        return rt;
    }

    static (BoldLabelButton button, Label label) BoldButton(Canvas canvas)
    {
        var rt = At(canvas, "Button", 0, 0, 200, 50);
        var button = rt.GameObject.AddComponent<BoldLabelButton>();
        var label = At(rt, "Caption", 0, 0, 200, 50).GameObject.AddComponent<Label>();
        button.label = label;
        return (button, label);
    }

    [Fact]
    public void ABoldLabelButtonIsBoldWhilePointedAtOrSelectedAndFadedWhileDisabled()
    {
        using var w = new TestWorld();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        var (button, label) = BoldButton(canvas);
        int selected = 0;
        button.onSelected += () => selected++;
        bool Bold() => label.FontStyle.HasFlag(FontStyle.Bold);

        button.OnPointerEnter(Pointer);
        Assert.True(Bold());
        button.OnPointerExit(Pointer);
        Assert.False(Bold());

        es.SetSelectedGameObject(button.GameObject);
        button.OnPointerEnter(Pointer);
        button.OnPointerExit(Pointer);
        Assert.True(Bold()); // still selected
        es.SetSelectedGameObject(null);
        Assert.False(Bold());
        Assert.Equal(3, selected);

        button.Interactable = false;
        Assert.Equal(0.3f, label.Color.A, 3);
        button.OnPointerEnter(Pointer);
        Assert.False(Bold());
        button.Interactable = true;
        Assert.Equal(1f, label.Color.A, 3);
    }

    [Fact]
    public void AScalerGrowsWhilePointedAtAndAPulseAlwaysEndsAtItsOwnSize()
    {
        using var w = new TestWorld();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var rt = At(canvas, "Button", 0, 0, 200, 50);
        var scaler = rt.GameObject.AddComponent<SelectableScaler>();

        scaler.OnPointerEnter(Pointer);
        w.StepSeconds(0.05f);
        Assert.InRange(rt.Scale.X, 1.01f, 1.04f);
        w.StepSeconds(0.1f);
        Assert.Equal(1.05f, rt.Scale.X, 4);

        scaler.OnPointerClick(Pointer); // the pointer is still over it
        w.StepSeconds(0.05f);
        Assert.True(rt.Scale.X > 1f);
        w.StepSeconds(0.1f);
        Assert.Equal(1f, rt.Scale.X, 4);

        scaler.OnPointerExit(Pointer);
        w.StepSeconds(0.2f);
        Assert.Equal(1f, rt.Scale.X, 4);
    }

    [Fact]
    public void AScrollViewFollowsTheSelectedControlInsideItAndIgnoresOthers()
    {
        using var w = new TestWorld();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        var view = At(canvas, "View", 0, 0, 300, 200);
        var content = At(view, "Content", 0, 0, 300, 1000);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        var rows = Enumerable.Range(0, 10).Select(i => At(content, "Row" + i, 0, i * 100, 300, 100).GameObject.AddComponent<Button>()).ToList();
        var outside = At(canvas, "Outside", 400, 0, 100, 100).GameObject.AddComponent<Button>();
        var follower = view.GameObject.AddComponent<ScrollRectScrollToSelected>();
        follower.scrollSpeed = 1000f;
        w.Step();

        es.SetSelectedGameObject(outside.GameObject);
        w.StepSeconds(0.5f);
        Assert.Equal(0f, scroll.Offset.Y);

        // Row 5's middle is at 550: centred, the view starts at 450, reached at 1000 units a second.
        es.SetSelectedGameObject(rows[5].GameObject);
        w.StepSeconds(0.2f);
        Assert.InRange(scroll.Offset.Y, 150f, 250f);
        w.StepSeconds(0.5f);
        Assert.Equal(450f, scroll.Offset.Y, 1);

        // The last row cannot be centred: the view stops at the content's end.
        es.SetSelectedGameObject(rows[9].GameObject);
        w.StepSeconds(1f);
        Assert.Equal(800f, scroll.Offset.Y, 1);
    }

    [Theory]
    [InlineData(true, true, 1)]   // a clip and a usable control
    [InlineData(false, true, 0)]  // no clip: silent
    [InlineData(true, false, 0)]  // a control that cannot be used: silent
    public void SoundPlayersPlayOnlyWhatTheyHaveForAUsableControl(bool withClip, bool interactable, int played)
    {
        using var w = new TestWorld();
        var go = new GameObject("Button");
        var button = go.AddComponent<Button>();
        button.Interactable = interactable;
        var clip = withClip ? AudioClip.Create("click", new float[441], 1, 44100) : null;
        var single = go.AddComponent<SelectableSoundPlayer>();
        single.clickClip = clip;
        var group = go.AddComponent<SelectableSoundGroupPlayer>();
        if (clip != null) group.clickClips.Add(clip);

        single.OnPointerClick(Pointer);
        group.OnSubmit();
        group.OnPointerEnter(Pointer); // no hover clips
        Assert.Equal(played * 2, World.FindObjectsOfType<AudioSource>().Count(s => s.GameObject.Name == "OneShotAudio2D"));
    }
}
