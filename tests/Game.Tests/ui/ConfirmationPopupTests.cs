/*
 * Exercises the one shared confirmation popup: how it is made at start-up, how it shows a
 * question, and how keyboard, gamepad and direct calls answer it. The tests fetch the instance
 * through Popup, ask with Show, answer, and count the callbacks in a Calls object. Closing must
 * leave the screen stack empty and the callbacks forgotten, unless a callback has asked the next
 * question. Popup, stack and input are static, so a world is made for each test and disposed after
 * it.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class ConfirmationPopupTests
{
    static TestWorld World() => new(TestWorld.RepoContent, "sandbox", startupHooks: true, assemblies: typeof(ConfirmationPopup).Assembly);

    /// <summary>
    /// Counts the answers, so that a test can tell a callback that ran twice from one that ran
    /// once.
    /// </summary>
    sealed class Calls
    {
        public int confirmed, cancelled;
        public void Confirm() => confirmed++;
        public void Cancel() => cancelled++;
    }

    static ConfirmationPopup Popup(TestWorld w)
    {
        // The popup is fetched only after a frame has run, so that start-up is over.
        w.Step();
        var popup = ConfirmationPopup.Instance;
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>
    /// The popup starts hidden, so the search has to include inactive objects.
    /// </summary>
    static Label Caption(Button b) => b.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;

    [Fact]
    public void ItIsMadeAtStartUpFromItsTemplateHiddenAndKeptAcrossScenes()
    {
        using var w = World();
        var popup = Popup(w);
        Assert.Equal("ConfirmationPopup", popup.GameObject.Name);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Same(popup.confirmButton, popup.firstSelected);

        // A second one removes itself and the first stays the instance.
        var second = GameObject.Instantiate(ConfirmationPopup.k_templatePath);
        // The duplicate is checked after a frame, by which time it has removed itself.
        w.Step();
        Assert.True(second!.IsDestroyed);
        Assert.Same(popup, ConfirmationPopup.Instance);

        SceneManager.LoadScene("sandbox");
        w.Step(2);
        Assert.Same(popup, ConfirmationPopup.Instance);
        Assert.True(Component.IsAlive(popup));
    }

    [Fact]
    public void ATwoButtonQuestionShowsItsLocalisedTextAndAModalOverTheScreenBelow()
    {
        using var w = World();
        var popup = Popup(w);
        var calls = new Calls();
        popup.Show("OVERWRITESAVEWARNING", calls.Confirm, calls.Cancel);
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.True(popup.cancelButton!.GameObject.ActiveSelf);
        Assert.Equal(LocalizationManager.GetLocalizedString("OVERWRITESAVEWARNING"), popup.messageLocalizer!.tmpText!.Text);
        // The comparison above would also pass if both lookups failed alike; this rules out the
        // text for a missing key.
        Assert.DoesNotContain("NotFound", popup.messageLocalizer.tmpText!.Text);
        Assert.Equal("Yes", Caption(popup.confirmButton!).Text);
        Assert.Equal("No", Caption(popup.cancelButton!).Text);
        // Yes is selected from the start, so the keyboard has something to move away from.
        Assert.Same(popup.confirmButton!.GameObject, InputManager.EventSystem!.CurrentSelectedGameObject);
        Assert.True(Log.Contains("Showing confirmation popup ConfirmationPopup"));
    }

    [Fact]
    public void TheKeyboardMovesToNoAndSubmitsIt()
    {
        using var w = World();
        var keys = new SimulatedKeyboard();
        var popup = Popup(w);
        var calls = new Calls();
        popup.Show("LOADSLOTWARNING", calls.Confirm, calls.Cancel);
        w.Step();

        // Each press and each release gets a frame of its own, so the move and the submit arrive
        // as two separate presses.
        keys.Press(Key.RightArrow);
        w.Step();
        keys.Release(Key.RightArrow);
        w.Step();
        Assert.Same(popup.cancelButton!.GameObject, InputManager.EventSystem!.CurrentSelectedGameObject);

        keys.Press(Key.Enter);
        w.Step();
        keys.Release(Key.Enter);
        w.Step();
        Assert.Equal((0, 1), (calls.confirmed, calls.cancelled));
        Assert.False(popup.GameObject.ActiveSelf);
        // Closing has to take the popup off the stack as well as hide it.
        Assert.Empty(UIScreenStack.screenStack);
    }

    [Fact]
    public void AOneButtonQuestionHasNoCancelButtonAndThePauseButtonClosesItCallingNothing()
    {
        using var w = World();
        var keys = new SimulatedKeyboard();
        var popup = Popup(w);
        var calls = new Calls();
        // Leaving out the cancel callback is what makes this a one-button question.
        popup.Show("EMPTYSLOTWARNING", calls.Confirm);
        Assert.False(popup.cancelButton!.GameObject.ActiveSelf);

        keys.Press(Key.Escape);
        w.Step();
        keys.Release(Key.Escape);
        Assert.False(popup.GameObject.ActiveSelf);
        // The pause button is no answer here: the popup closes and the confirm callback must not
        // run.
        Assert.Equal((0, 0), (calls.confirmed, calls.cancelled));

        // The next two-button question brings the cancel button back.
        popup.Show("LOADSLOTWARNING", calls.Confirm, calls.Cancel);
        Assert.True(popup.cancelButton.GameObject.ActiveSelf);
    }

    /// <summary>A minigame that asks whether to leave when its exit button is pressed.</summary>
    sealed class AskingMinigame : MinigameBase
    {
        public Calls calls = new();
        protected override void Update()
        {
            // The check for an open popup keeps the press that should cancel the question from
            // asking it anew.
            if (InputManager.MinigameActions.ExitMinigame.WasPressedThisFrame() && !ConfirmationPopup.Instance!.IsOpen)
                ConfirmationPopup.Instance.Show("OVERWRITESAVEWARNING", calls.Confirm, calls.Cancel);
        }
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("pad back")]
    public void InAMinigameTheBackButtonCancelsAQuestionButNotWithThePressThatAskedIt(string control)
    {
        using var w = World();
        var keys = new SimulatedKeyboard();
        var pad = new SimulatedGamepad();
        var popup = Popup(w);
        // Adding the minigame turns the default action map off, so the popup has to hear the back
        // button by another way.
        var game = new GameObject("Minigame").AddComponent<AskingMinigame>();
        w.Step();
        Assert.False(InputManager.DefaultActions.enabled); // the pause button's map is off in here
        // Presses for one frame and releases for the next, so that the second call counts as a new
        // press.
        void Back()
        {
            if (control == "escape") keys.Press(Key.Escape); else pad.Press(GamepadButtons.East);
            w.Step();
            if (control == "escape") keys.Release(Key.Escape); else pad.Release(GamepadButtons.East);
            w.Step();
        }

        Back();
        // The popup opens during the very frame of the press and must not take that press as its
        // own cancel.
        Assert.True(popup.IsOpen);
        Back();
        Assert.False(popup.IsOpen);
        Assert.Equal((0, 1), (game.calls.confirmed, game.calls.cancelled));
    }

    [Fact]
    public void ConfirmingCallsOnlyConfirmOnceAndForgetsTheQuestion()
    {
        using var w = World();
        var popup = Popup(w);
        var calls = new Calls();
        popup.Show("LOADSLOTWARNING", calls.Confirm, calls.Cancel);
        popup.Confirm();
        // The first call must clear the callbacks, so this one finds nothing left to run.
        popup.Confirm(); // a click and a submit in the same frame
        Assert.Equal((1, 0), (calls.confirmed, calls.cancelled));

        popup.GameObject.SetActive(true); // even shown by hand, the old question's cancel is gone
        popup.Cancel();
        Assert.Equal((1, 0), (calls.confirmed, calls.cancelled));
        Assert.Null(popup.onConfirm);
        Assert.Null(popup.onCancel);
    }

    [Fact]
    public void ACallbackThatAsksTheNextQuestionKeepsThatQuestionsCallbacks()
    {
        using var w = World();
        var popup = Popup(w);
        var calls = new Calls();
        int emptied = 0;
        UIScreenStack.onStackEmptied += () => emptied++;
        // The confirm callback shows the same popup again while the first question is still being
        // answered. Clearing the callbacks or hiding the popup after the callback returns would
        // wipe out the second question.
        popup.Show("OVERWRITESAVEWARNING", () => popup.Show("LOADSLOTWARNING", calls.Confirm, calls.Cancel), calls.Cancel);

        popup.Confirm();
        Assert.True(popup.GameObject.ActiveSelf);
        // The popup must be on the stack exactly once, though it was shown twice.
        Assert.Equal(new UIScreenBase[] { popup }, UIScreenStack.screenStack);
        Assert.Equal(LocalizationManager.GetLocalizedString("LOADSLOTWARNING"), popup.messageLocalizer!.tmpText!.Text);

        popup.Cancel();
        Assert.Equal((0, 1), (calls.confirmed, calls.cancelled));
        Assert.False(popup.GameObject.ActiveSelf);
        // Only a lower bound: the stack may also have been empty for a moment between the two
        // questions.
        Assert.True(emptied >= 1);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndThePopupStillCloses()
    {
        using var w = World();
        var popup = Popup(w);
        popup.Show("LOADSLOTWARNING", () => throw new InvalidOperationException("boom"), null);
        popup.Confirm();
        Assert.False(popup.GameObject.ActiveSelf);
        // The exception must not skip the closing steps, or the popup would stay on the stack as
        // the current screen.
        Assert.Empty(UIScreenStack.screenStack);
        Assert.True(Log.Contains("boom", LogLevel.Error));
    }
}
