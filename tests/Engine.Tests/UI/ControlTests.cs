/*
 * Drives buttons, sliders, scroll views and input fields through simulated input and checks
 * selection, events and geometry. A test opens a world, builds controls on a canvas by position
 * and size, and gets an event system and an input source from Ui.Events. It then sets the input's
 * state and calls world.Step, since pointer, navigation and typed input is handled during a step;
 * calls such as Select, OnMove or Raycast act at once. Positions count from the top left with y
 * growing downwards, so the pointer positions must match the rectangles the controls were given.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// calls such as EventSystem.Raycast are static and name no world.
/// </summary>
[Collection("Engine")]
public class ControlTests
{
    /// <summary>
    /// x and y are the top-left corner. With the default size a button at (100, 100) covers 100 to
    /// 200 across and 100 to 140 down.
    /// </summary>
    static Button MakeButton(Component parent, string name, float x, float y, float w = 100, float h = 40)
    {
        var rt = Ui.At(parent, name, x, y, w, h);
        rt.With<Image>();
        return rt.With<Button>();
    }

    [Fact]
    public void NavigationPicksTheNearestControlInTheDirection()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        // A menu column with a slider to the right of the middle button.
        var top = MakeButton(canvas, "Top", 100, 100);
        var middle = MakeButton(canvas, "Middle", 100, 200);
        var bottom = MakeButton(canvas, "Bottom", 100, 300);
        // Only 10 units lower than Middle but 800 away, while Right is 30 lower and 300 away: the
        // nearer one must win over the better aligned one.
        var farRight = MakeButton(canvas, "FarRight", 900, 210);
        var right = MakeButton(canvas, "Right", 400, 230);
        // Lies between Top and Middle, so Up would find it first if disabled controls counted.
        var disabled = MakeButton(canvas, "Disabled", 100, 150);
        disabled.Interactable = false;

        Assert.Same(top, middle.FindSelectableOnMove(MoveDirection.Up));
        Assert.Same(bottom, middle.FindSelectableOnMove(MoveDirection.Down));
        Assert.Same(right, middle.FindSelectableOnMove(MoveDirection.Right));
        Assert.Null(middle.FindSelectableOnMove(MoveDirection.Left));
        Assert.Same(middle, right.FindSelectableOnMove(MoveDirection.Left));

        // Explicit mode ignores positions: Down goes to Top although it lies above, and Right,
        // with no target set, gives null instead of a search.
        middle.Navigation.Mode = NavigationMode.Explicit;
        middle.Navigation.SelectOnDown = top;
        Assert.Same(top, middle.FindSelectableOnMove(MoveDirection.Down));
        Assert.Null(middle.FindSelectableOnMove(MoveDirection.Right));
    }

    [Fact]
    public void TheModuleMovesAtOnceThenRepeatsAfterTheDelayWhileHeld()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        // ToArray builds the ten buttons once; the bare query would create new ones each time it
        // was read.
        var buttons = Enumerable.Range(0, 10).Select(i => MakeButton(canvas, "B" + i, 100, 20 + i * 60)).ToArray();
        var (es, input) = Ui.Events();
        es.FirstSelected = buttons[0].GameObject;
        world.Step();
        Assert.Same(buttons[0].GameObject, es.CurrentSelectedGameObject); // selected at start

        es.SetSelectedGameObject(null);
        // Navigate has y pointing up, the reverse of the layout's y.
        input.Navigate = new Vector2(0, -1);      // down
        world.Step();                              // nothing selected: the first control is
        Assert.Same(buttons[0].GameObject, es.CurrentSelectedGameObject);
        // Letting go for a step makes the next push a new one, which moves at once and starts the
        // delay afresh.
        input.Navigate = Vector2.Zero; world.Step();
        input.Navigate = new Vector2(0, -1);
        world.Step();
        Assert.Same(buttons[1].GameObject, es.CurrentSelectedGameObject);
        world.StepSeconds(0.4f);
        Assert.Same(buttons[1].GameObject, es.CurrentSelectedGameObject);
        // 0.55 s into the hold only the repeat at 0.5 s has come, from button 1 to 2. The next 0.2
        // s bring those at 0.6 and 0.7 s, ending on 4.
        world.StepSeconds(0.15f);                  // past the half-second delay
        Assert.Same(buttons[2].GameObject, es.CurrentSelectedGameObject);
        world.StepSeconds(0.2f);                   // then every 0.1 s
        Assert.Same(buttons[4].GameObject, es.CurrentSelectedGameObject);
        Assert.True(buttons[4].IsSelected);
        Assert.False(buttons[1].IsSelected);
        Assert.Equal(SelectionState.Selected, buttons[4].CurrentState);

        // The length is about 0.42, too small to count as a direction.
        input.Navigate = new Vector2(0.3f, 0.3f);  // inside the dead zone
        world.Step(30);
        Assert.Same(buttons[4].GameObject, es.CurrentSelectedGameObject);

        // Navigation comes from this module, so with it disabled a held direction moves nothing.
        es.GameObject.GetComponent<UIInputModule>()!.Enabled = false;
        input.Navigate = new Vector2(0, 1);
        world.Step(40);
        Assert.Same(buttons[4].GameObject, es.CurrentSelectedGameObject);
    }

    [Fact]
    public void AButtonFiresOncePerClickAndPerSubmitAndNotWhenDisabledOrReleasedElsewhere()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var button = MakeButton(canvas, "Button", 100, 100);
        var other = MakeButton(canvas, "Other", 400, 100);
        int clicks = 0;
        button.Click += () => clicks++;
        var (es, input) = Ui.Events();
        world.Step();

        input.Point = new Vector2(150, 120);
        world.Step();
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        // The press selects the button and shows it pressed, but the click waits for the release.
        input.PressClick();
        world.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Same(button.GameObject, es.CurrentSelectedGameObject);
        Assert.Equal(0, clicks);
        input.ReleaseClick();
        // The extra steps would show a click that fired again in later frames.
        world.Step(5);
        Assert.Equal(1, clicks);

        // Submit goes to the selected object, which is this button since the press above.
        input.PressSubmit();
        world.Step(5);
        Assert.Equal(2, clicks);

        // Pressed here, released over the other button: no click.
        input.PressClick(); world.Step();
        input.Point = new Vector2(450, 120); world.Step();
        input.ReleaseClick(); world.Step();
        Assert.Equal(2, clicks);

        // Neither Press from code nor a full pointer click gets through while the button is
        // disabled, and it does not end up selected.
        button.Interactable = false;
        button.Press();
        input.Point = new Vector2(150, 120);
        input.PressClick(); world.Step();
        input.ReleaseClick(); world.Step();
        Assert.Equal(2, clicks);
        Assert.Null(es.CurrentSelectedGameObject);
    }

    [Fact]
    public void PointerEnterAndExitAreToldOnceEachAndSelectionChangesTellBothSides()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var a = MakeButton(canvas, "A", 0, 0);
        var b = MakeButton(canvas, "B", 200, 0);
        // Sits on the same object as A's Button, so both components receive the events.
        var probe = a.GameObject.AddComponent<EventProbe>();
        var (es, input) = Ui.Events();
        input.Point = new Vector2(10, 10); world.Step(3);
        // Still inside A, so no second enter; the next move, to x 210, is over B and brings the
        // exit.
        input.Point = new Vector2(20, 10); world.Step(3);
        input.Point = new Vector2(210, 10); world.Step(3);
        es.SetSelectedGameObject(a.GameObject);
        // Selecting the object that is already selected tells nobody, here and for B below.
        es.SetSelectedGameObject(a.GameObject);
        b.Select();
        es.SetSelectedGameObject(b.GameObject);
        a.Select();
        // Both go to A, selected last, and within one step submit is told before cancel.
        input.PressSubmit(); input.PressCancel(); world.Step();
        Assert.Equal(new[] { "enter", "exit", "select", "deselect", "select", "submit", "cancel" }, probe.Seen);
    }

    /// <summary>
    /// Notes one word per call in the order received, so a single comparison checks both the count
    /// and the order of events.
    /// </summary>
    sealed class EventProbe : Component, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerEnter(PointerEventData d) => Seen.Add("enter");
        public void OnPointerExit(PointerEventData d) => Seen.Add("exit");
        public void OnSelect() => Seen.Add("select");
        public void OnDeselect() => Seen.Add("deselect");
        public void OnSubmit() => Seen.Add("submit");
        public void OnCancel() => Seen.Add("cancel");
    }

    [Fact]
    public void ASliderStepsAlongItsAxisClampsAndFollowsThePointer()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var rt = Ui.At(canvas, "Slider", 100, 100, 200, 20);
        rt.With<Image>();
        var slider = rt.With<Slider>();
        var fill = Ui.Rect(rt, "Fill", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MoveStep = 0.05f;
        var above = MakeButton(canvas, "Above", 100, 20);
        var changes = new List<float>();
        slider.ValueChanged += changes.Add;
        // Sets the value silently, leaving the list empty so that it holds only changes made by
        // moves.
        slider.SetValueWithoutNotify(0.98f);
        Assert.Empty(changes);

        // 0.98 + 0.05 is clamped to 1. The second move right finds the value already at 1 and
        // raises no event.
        slider.OnMove(MoveDirection.Right);
        Assert.Equal(1f, slider.Value);
        slider.OnMove(MoveDirection.Right);
        Assert.Equal(new[] { 1f }, changes);
        slider.SetValueWithoutNotify(0.03f);
        slider.OnMove(MoveDirection.Left);
        Assert.Equal(0f, slider.Value);

        var (es, input) = Ui.Events();
        es.SetSelectedGameObject(slider.GameObject);
        // The slider is horizontal, so only left and right change its value; up is passed on to
        // navigation.
        input.Navigate = new Vector2(0, 1); world.Step();
        Assert.Same(above.GameObject, es.CurrentSelectedGameObject); // up navigates away

        // The value is the pointer's share of the width: (150 - 100) / 200 = 0.25, and the fill
        // covers the same share, 50 of 200.
        input.Point = new Vector2(150, 110); input.PressClick(); world.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(new Rect(100, 100, 50, 20), fill.Rect);
        // The button is still held, so moving alone drags the value to (250 - 100) / 200 = 0.75.
        input.Point = new Vector2(250, 110); world.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        input.ReleaseClick(); world.Step();
    }

    [Fact]
    public void AScrollViewMovesItsContentWithinTheViewport()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var view = Ui.At(canvas, "View", 100, 100, 300, 200);
        view.With<Image>();
        view.With<RectMask>();
        var scroll = view.With<ScrollRect>();
        // Both anchors lie on the top edge, one at each side: the content is as wide as the view,
        // and its height comes from the group.
        var content = Ui.Rect(view, "Content", new(0, 0), new(1, 0), Vector2.Zero, Vector2.Zero, new(0, 0));
        var group = content.With<VerticalLayoutGroup>();
        group.FitToContent = true;
        // Ten items of 50 make the content 500 high in a view of 200, which leaves 300 to scroll.
        for (int i = 0; i < 10; i++) { var item = Ui.At(content, "Item" + i, 0, 0, 10, 50); item.With<Image>(); }
        scroll.Content = content;

        Assert.Equal(500 - 200, scroll.ScrollRange.Y);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // 1 is the top and 0 the bottom. At 0 the content is moved up by the full 300, from y 100
        // to -200.
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(new Rect(100, -200, 300, 500), content.Rect);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(150, scroll.Offset.Y, 2);

        var (es, input) = Ui.Events();
        // The pointer has to be over the view for the wheel to reach it.
        input.Point = new Vector2(200, 150);
        input.ScrollBy(10); world.Step();        // far past the top: clamped
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
        // Negative scrolls down, and one unit moves the content by 40.
        input.ScrollBy(-1); world.Step();
        Assert.Equal(40, scroll.Offset.Y, 2);

        // Items scrolled out of the viewport do not catch the pointer.
        Assert.Equal("Item1", EventSystem.Raycast(new Vector2(200, 115))?.Name);
        Assert.Equal("Item0", EventSystem.Raycast(new Vector2(200, 105))?.Name);
        Assert.Null(EventSystem.Raycast(new Vector2(200, 90)));
    }

    [Fact]
    public void AnInputFieldTypesAtTheCaretDeletesWithBackspaceAndSubmitsOnEnter()
    {
        using var world = Ui.World();
        var canvas = Ui.Canvas();
        var rt = Ui.At(canvas, "Field", 0, 0, 400, 50);
        rt.With<Image>();
        var field = rt.With<InputField>();
        field.TextComponent = Ui.At(rt, "Text", 0, 0, 400, 50).With<Label>();
        field.CharacterLimit = 8;
        string? submitted = null;
        field.Submitted += s => submitted = s;
        var (es, input) = Ui.Events();
        world.Step();

        input.Type("Dear <b>"); world.Step();
        Assert.Equal("", field.Text); // not selected: nothing typed
        field.Select();
        // "Dear X" loses its X to the backspace, "<b>" then fills the eight characters, and "!!"
        // is dropped.
        input.Type("Dear X\b<b>!!"); world.Step();
        Assert.Equal("Dear <b>", field.Text); // limit of 8
        Assert.Equal("Dear <b>", field.TextComponent.PlainText); // typed tags stay text
        // Three moves take the caret from 8 to 5, just before "<". The two backspaces then remove
        // the space and the "r", leaving it at 3.
        field.OnMove(MoveDirection.Left);
        field.OnMove(MoveDirection.Left);
        field.OnMove(MoveDirection.Left);
        input.Type("\b\b"); world.Step();
        Assert.Equal("Dea<b>", field.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.Equal(3, field.TextComponent.CaretIndex);
        // Enter submits the text and is not inserted into it.
        input.Type("\r"); world.Step();
        Assert.Equal("Dea<b>", submitted);
        // Without the selection the label shows no caret, which is index -1.
        es.SetSelectedGameObject(null);
        Assert.Equal(-1, field.TextComponent.CaretIndex);
    }
}
