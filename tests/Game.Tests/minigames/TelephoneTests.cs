/*
 * Dials the telephone minigame's number and checks the display, the ways out, the ending and each
 * kind of control. DialCheck takes one digit at a time: a right one moves dialCounter on, a wrong
 * one sends it back to zero, and presses during the button's frame are ignored. For that reason
 * the tests wait 0.6 s between digits. Some tests call DialCheck directly, while others steer the
 * hand, type or touch as a player would.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class TelephoneTests
{
    static Telefone Phone => World.FindObjectOfType<Telefone>()!;
    static string Number => Telefone.numTelefone;

    static Playthrough Open()
    {
        var p = Playthrough.Start("Telephone");
        p.Seconds(0.1f);
        return p;
    }

    // Presses by digit ("w" a wrong one); "+" presses 0.1 s after the last one, inside its frame; otherwise 0.6 s after.
    [Theory]
    [InlineData("2 5 8", 3)]
    [InlineData("2 5+", 1)]           // a fast double press never adds a digit
    [InlineData("2 2+", 1)]           // nor skips one
    [InlineData("2 w+", 1)]           // a wrong press during the frame is not taken either
    [InlineData("2 5 w", 0)]          // a wrong digit starts the number over
    [InlineData("2 5 w 2 5", 2)]
    [InlineData("5", 0)]
    public void DigitsAdvanceOnlyOnceEachFrameIsOver(string presses, int counter)
    {
        using var p = Open();
        foreach (var token in presses.Split(' '))
        {
            // The wait comes before the press. In "2 5+" the 5 falls 0.1 s after the 2, while that
            // frame still runs, and is dropped, so the counter stays at 1.
            p.Seconds(token.EndsWith('+') ? 0.1f : 0.6f);
            var digit = token.TrimEnd('+');
            // The wrong digit is worked out at the moment of the press, from the digit expected
            // then.
            Phone.DialCheck(digit == "w" ? WrongDigit() : digit);
        }
        // The counter moves only when a frame ends, so the last press needs its wait as well.
        p.Seconds(0.6f);
        Assert.Equal(counter, Phone.dialCounter);
        Assert.Equal(Number[counter].ToString(), Phone.currentNumber);
    }

    /// <summary>
    /// One more than the digit expected, with 9 going round to 0, so it always differs from the
    /// right one.
    /// </summary>
    static string WrongDigit() => ((Phone.currentNumber[0] - '0' + 1) % 10).ToString();

    [Fact]
    public void TheWholeNumberRingsThroughToTheEndingAndAWrongNinthDigitStartsOver()
    {
        using var p = Open();
        var shown = Phone.display!;
        Assert.Equal("___ ___ ___", shown.Text);
        // Stops one short of the nine digits, so that the wrong press below falls on the last
        // place.
        for (int i = 0; i < 8; i++) { Phone.DialCheck(Number[i].ToString()); p.Seconds(0.6f); }
        // The digits dialled so far show, in threes, with a blank for each one to come.
        Assert.Equal($"{Number[..3]} {Number[3..6]} {Number[6..8]}_", shown.Text);
        Phone.DialCheck(WrongDigit());
        p.Seconds(0.6f);
        Assert.Equal(0, Phone.dialCounter);
        Assert.Equal("___ ___ ___", shown.Text);
        Phone.DialCheck(Number[..1]);
        Assert.Equal($"{Number[0]}__ ___ ___", shown.Text); // the digit shows as its button goes down
        p.Seconds(0.6f);
        Phone.DialCheck(WrongDigit());
        p.Seconds(0.6f);

        foreach (var d in Number) { Phone.DialCheck(d.ToString()); p.Seconds(0.6f); }
        // 0.6 s have already passed in the loop. The ending must not have come by 1.4 s and must
        // come within the next 0.3 s.
        p.Seconds(0.8f); // 1.4 s after the ninth press
        Assert.Equal("Telephone", SceneManager.ActiveSceneName);
        Assert.True(p.WaitForScene(Telefone.k_EndingScene, 0.3f));
    }

    [Fact]
    public void TheExitWaitsTwoSecondsAndAnyPressFadesTheInstructions()
    {
        using var p = Open();
        var label = World.FindObject("Instrucoes", false)!.GetComponent<Engine.UI.Label>()!;
        // Too early to leave, yet this press still counts as the one that starts the instructions
        // fading.
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape);
        p.Seconds(0.5f);
        Assert.Equal("Telephone", SceneManager.ActiveSceneName);
        Assert.Equal(1f, label.Color.A, 2); // the fade starts a second after the press
        // Brings the time since opening to about 2.2 s, so the fade is over and the exit's two
        // seconds have passed.
        p.Seconds(1.6f);
        Assert.Equal(0f, label.Color.A, 2);
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape);
        Assert.True(p.WaitForScene(Telefone.k_ExitScene, 0.5f));
    }

    [Fact]
    public void ATouchPlayerLeavesByTheBackButtonAfterTheDelay()
    {
        using var p = Open();
        var touch = new SimulatedTouchscreen();
        // Touches the back button for one step, then gives two more for the lift and any scene
        // change to be handled.
        void Tap() { touch.Touch(0, new Vector2(140, 52)); p.Step(); touch.Lift(0); p.Step(2); }
        Tap();
        Assert.Equal("Telephone", SceneManager.ActiveSceneName);
        p.Seconds(2f);
        Tap();
        Assert.True(p.WaitForScene(Telefone.k_ExitScene, 0.5f));
    }

    [Fact]
    public void TheEndingRingsShowsTheAnswerAndGoesOn()
    {
        using var p = Playthrough.Start(Telefone.k_EndingScene);
        var picture = World.FindObject("Picture", false)!.GetComponent<SpriteRenderer>()!;
        var ring = World.FindObject("Ring", false)!.GetComponent<Engine.Audio.AudioSource>()!;
        p.Seconds(2f);
        Assert.True(ring.IsPlaying);
        Assert.EndsWith("ending_tele_0.svg", picture.Texture!.Path);
        // About 11.6 s in, the ringing has ended and the second picture has fully faded in.
        p.Seconds(9.6f);
        Assert.False(ring.IsPlaying);
        Assert.EndsWith("ending_tele_1.svg", picture.Texture!.Path);
        Assert.Equal(1f, picture.Color.A, 2);
        // The ending goes to its fallback when the next scene does not exist, so the expected name
        // is chosen by the same test.
        string next = SceneManager.SceneExists(TelefoneEnding.k_NextScene) ? TelefoneEnding.k_NextScene : TelefoneEnding.k_FallbackScene;
        Assert.True(p.WaitForScene(next, 2.5f));
    }

    [Fact]
    public void TheTouchOverlaysArrowsSteerTheFingerWithoutPullingItUnderTheThumb()
    {
        using var p = Open();
        var arm = World.FindObjectOfType<SpongeArm>()!;
        var touch = new SimulatedTouchscreen();
        touch.Touch(0, new Vector2(640, 300)); p.Step(); touch.Lift(0); p.Step(2); // the first touch shows the overlay
        // Read only after the first touch, because the arrow has its place on screen once the
        // overlay shows.
        var right = World.FindObject("Right", false)!.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center;
        var before = arm.position;
        touch.Touch(0, right); p.Seconds(0.5f); touch.Lift(0); p.Step();
        // Half a second at the arm's speed, along X only. The unchanged Y shows that the hand took
        // the arrow's direction and was not drawn to the touched point.
        Assert.Equal(before.X + 0.5f * arm.speed, arm.position.X, 0.2f);
        Assert.Equal(before.Y, arm.position.Y, 0.05f);
    }

    [Fact]
    public void APressWithTheFingerOnNoButtonDialsNothing()
    {
        using var p = Open();
        // The hand has not been moved since the scene opened, and there its fingertip is over no
        // button.
        p.PressInteract();
        p.Seconds(0.6f);
        Assert.Equal(0, Phone.dialCounter);
        Assert.False(Phone.IsDialling);
    }

    // The whole number, played as a player would with one kind of control only.
    [Theory]
    [InlineData("keyboard digits")]
    [InlineData("keyboard hand")]
    [InlineData("pad")]
    [InlineData("touch")]
    public void TheNumberCanBeDialledWithEachKindOfControl(string controls)
    {
        using var p = Open();
        // Made only for the touch run, so the others play without a touchscreen.
        var touch = controls == "touch" ? new SimulatedTouchscreen() : null;
        foreach (var c in Number)
        {
            int d = c - '0';
            var button = World.FindObject("Button" + d, false)!.Transform.Position;
            switch (controls)
            {
                case "keyboard digits":
                    // Zero is handled apart because the sum counts up from Digit1: for 5 it is
                    // Digit1 + 4.
                    var key = d == 0 ? Key.Digit0 : Key.Digit1 + (d - 1);
                    p.Keys.Press(key); p.Step(); p.Keys.Release(key);
                    break;
                case "keyboard hand":
                    SteerTo(p, button, v => HoldArrows(p.Keys, v));
                    p.Keys.Press(Key.Space); p.Step(); p.Keys.Release(Key.Space);
                    break;
                case "pad":
                    SteerTo(p, button, v => p.Pad.MoveLeftStick(v));
                    p.PressInteract();
                    break;
                case "touch":
                    // The button's place in the world has to be turned into screen coordinates,
                    // which is what a touch uses.
                    var at = Camera.Main!.WorldToScreen(button);
                    touch!.Touch(0, at); p.Seconds(0.1f); touch.Lift(0); p.Step();
                    break;
            }
            // Without this wait the next digit would fall inside the frame of this one and be
            // ignored.
            p.Seconds(0.6f);
        }
        Assert.True(p.WaitForScene(Telefone.k_EndingScene, 2f), "the number did not ring through");
    }

    static void HoldArrows(SimulatedKeyboard keys, Vector2 v)
    {
        // All four go up first, so a change of direction leaves no old key down and a zero vector
        // lets go of everything.
        keys.Release(Key.LeftArrow); keys.Release(Key.RightArrow); keys.Release(Key.UpArrow); keys.Release(Key.DownArrow);
        // Each axis is judged alone, so a slanting push can hold two keys: (0.8, 0.6) presses
        // right and up, (0.98, 0.2) only right.
        if (v.X > 0.3f) keys.Press(Key.RightArrow); else if (v.X < -0.3f) keys.Press(Key.LeftArrow);
        if (v.Y > 0.3f) keys.Press(Key.UpArrow); else if (v.Y < -0.3f) keys.Press(Key.DownArrow);
    }

    // Pushes the hand towards a point until its fingertip is over it, then lets go.
    static void SteerTo(Playthrough p, Vector3 target, Action<Vector2> push)
    {
        var arm = World.FindObjectOfType<SpongeArm>()!;
        // Gives up after 600 steps, ten seconds, without an error; a hand that never arrived shows
        // up as a number that does not ring through.
        for (int i = 0; i < 600; i++)
        {
            var to = new Vector2(target.X, target.Y) - arm.position;
            // Leaving here also keeps a zero vector from being normalized below.
            if (to.Length() < 0.15f) break;
            // Full push until half a unit away, then 0.35, so that one step does not carry the
            // hand past the small circle that counts as arrived.
            push(to.Length() > 0.5f ? Vector2.Normalize(to) : Vector2.Normalize(to) * 0.35f);
            p.Step();
        }
        push(Vector2.Zero);
        // The steps let the hand's body catch up with its target before the caller presses.
        p.Step(3);
    }
}
