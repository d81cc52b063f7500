/*
 * Plays the prologue from the harbour street to the boat with simulated keys and gamepad: winding
 * the music box, bringing the gull to the pier, and leaving through the terminal door. Arrive
 * waits out a title card until the controls are free, while Pier removes the card so that a test
 * can time the gull from the scene's start. Box, Theme, Bubble and Gull fetch the live objects on
 * each use. Gull exists only until the landing hands over to the character, so tests check
 * Flyer.instance for null or copy what they need beforehand. The last test joins the whole route
 * together.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>The harbour street's music box, the gull over the harbour and the terminal door, played headless.</summary>
[Collection("Engine")]
public class HarbourTests
{
    /// <summary>
    /// Found afresh each time, so the helpers work for whichever scene is loaded at the moment.
    /// </summary>
    static MusicBox Box => World.FindObjectOfType<MusicBox>()!;
    static Engine.Audio.AudioSource Theme => PrologueSoundtrack.instance!.audioSource!;
    /// <summary>
    /// Inactive objects are included because the bubble has to be found while it is hidden too.
    /// </summary>
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;

    /// <summary>Opens a scene and waits until the player has the controls (a title card may hold them first).</summary>
    static Playthrough Arrive(string scene)
    {
        var p = Playthrough.Start(scene);
        // The pattern also holds when there is no title at all, since null is not a writing title,
        // so scenes without a card pass at once. Input has to be on as well. The limit is 900
        // steps, fifteen seconds at sixty a second.
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<PrologueTitle>() is not { IsWriting: true } && InputManager.DefaultActions.enabled, 60 * 15));
        return p;
    }

    /// <summary>Winds for a while and lets go; what the box had stored when the key came up (playing starts at once
    /// and counts its first quarter second off straight away).</summary>
    static float HoldSpace(Playthrough p, float seconds)
    {
        p.Keys.Press(Key.Space);
        // A hold of zero seconds still needs one step with the key down, or no frame would see the
        // press before the release.
        if (seconds > 0) p.Seconds(seconds); else p.Step();
        // Read before the key is released, because playing begins on release and at once takes a
        // quarter second off the timer.
        float stored = Box.timer;
        p.Keys.Release(Key.Space);
        p.Step();
        return stored;
    }

    [Theory]
    [InlineData(0f, 0.5f)]   // a tap still stores the first step's half second
    [InlineData(1.1f, 2.5f)] // five steps: at once and every quarter second
    [InlineData(20f, 30f)]   // fifteen seconds or more fill the box, and more winding keeps it full
    public void WindingStoresHalfASecondOfMusicPerQuarterSecondUpToTheFullBox(float held, float stored)
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        // In 1.1 seconds winding steps fall at 0, 0.25, 0.5, 0.75 and 1 second, so 5 x 0.5 = 2.5.
        // Twenty seconds would make 81 steps and 40.5 seconds without the limit, so the expected
        // 30 shows that the box stops filling.
        Assert.Equal(stored, HoldSpace(p, held), 0.01f);
    }

    [Fact]
    public void TheBoxPlaysTheThemeForTheStoredTimeThenPausesItAndTheHoldThrowsNoHead()
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        p.Keys.Press(Key.Space);
        // This wait and the later half second add up to a 1.1 second hold, which stores 2.5
        // seconds as in the winding test.
        p.Seconds(0.6f);
        Assert.True(Box.IsWinding);
        Assert.False(Theme.IsPlaying); // winding pauses the theme
        Assert.True(Box.holdInstructions!.ActiveSelf);
        Assert.False(Box.pressInstructions!.ActiveSelf);
        // The same key held this long elsewhere throws the head, so winding at the box has to keep
        // the hold for itself. It is checked again after the release.
        Assert.False(HeadController.instance!.isThrowing);
        p.Seconds(0.5f);
        float stored = Box.timer;
        Assert.Equal(2.5f, stored, 0.01f);
        p.Keys.Release(Key.Space);
        p.Step();
        Assert.False(HeadController.instance!.isThrowing);

        Assert.True(Theme.IsPlaying);
        Assert.True(Box.pressInstructions!.ActiveSelf);
        // With 2.5 seconds stored, the theme must still play about 2.15 seconds after the release
        // and be over by about 2.75. The gap on both sides of the end allows for the timer falling
        // in quarter-second steps.
        p.Seconds(stored - 0.35f);
        Assert.True(Theme.IsPlaying);
        p.Seconds(0.6f);
        Assert.False(Theme.IsPlaying);
        Assert.False(Box.IsPlaying);
        Assert.Equal(0f, Box.timer);
    }

    [Fact]
    public void WalkingAwayWhileWindingPlaysAtOnceAndTheBoxNeverWoundStartsNothing()
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        // Nothing has been wound on this first visit, so leaving must not start the music, and
        // both hints must go.
        p.Walk(new Vector2(-1, 0), 0.6f); // out again without winding
        p.Seconds(0.5f);
        Assert.False(Box.IsPlaying);
        Assert.False(Box.pressInstructions!.ActiveSelf || Box.holdInstructions!.ActiveSelf);

        Assert.True(p.WalkTo("MusicBox", maxSeconds: 4));
        p.Keys.Press(Key.Space);
        p.Seconds(1f);
        // Space stays down while the stick moves the character out, so it is leaving the box and
        // not the key coming up that ends the winding and starts the music.
        p.Pad.MoveLeftStick(new Vector2(-1, 0));
        Assert.True(p.World.RunUntil(() => !Box.IsWinding, 60));
        Assert.True(Box.IsPlaying);
        Assert.True(Theme.IsPlaying);
        Assert.False(Box.pressInstructions!.ActiveSelf || Box.holdInstructions!.ActiveSelf);
        p.Keys.Release(Key.Space);
        p.Pad.MoveLeftStick(Vector2.Zero);
    }

    [Fact]
    public void ThePauseMenuStopsThePlayingBoxAndClosingItRunsTheRestDown()
    {
        using var p = Arrive("Prologue_01Level");
        Assert.True(p.WalkTo("MusicBox", maxSeconds: 12));
        HoldSpace(p, 2f);
        p.Seconds(0.5f);
        Assert.True(Theme.IsPlaying);

        // The button is down for one step and up for the next, so the menu sees one complete press
        // and the later one counts as new.
        p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step();
        Assert.True(PauseMenu.isPaused);
        Assert.False(Theme.IsPlaying);
        // Read once the menu is open. The three seconds that follow are longer than many winds
        // would last, so an unchanged timer shows that the countdown really stands still.
        float left = Box.timer;
        p.Seconds(3f);
        Assert.Equal(left, Box.timer); // nothing runs down behind the menu

        p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step();
        Assert.False(PauseMenu.isPaused);
        Assert.True(Theme.IsPlaying);
        // The limit is the time that was left plus one second, so a countdown that lost its place
        // or started over at a much larger value would not finish in time.
        Assert.True(p.World.RunUntil(() => !Theme.IsPlaying, (int)((left + 1) * 60)));
        Assert.Equal(0f, Box.timer);
    }

    static Flyer Gull => Flyer.instance!;
    /// <summary>
    /// Reads through the live gull, so it cannot be used once the landing has cleared
    /// Flyer.instance.
    /// </summary>
    static Vector2 Landing => Gull.walkwayPosition;

    /// <summary>The pier with its title card taken away, so the scene's first seconds are the gull's own.</summary>
    static Playthrough Pier()
    {
        var p = Playthrough.Start("Prologue_02Level");
        // The cards are destroyed rather than waited for, because waiting would use up the first
        // seconds in which the gull cannot be steered.
        foreach (var card in World.FindObjectsOfType<PrologueTitle>()) GameObject.Destroy(card);
        p.Step();
        return p;
    }

    /// <summary>Puts the gull somewhere over the harbour as the scene opens.</summary>
    static void PlaceGull(Playthrough p, Vector2 offset)
    {
        // The offset is measured from the landing point, so a negative x puts the gull to its left
        // and its length is the distance still to fly.
        Flyer.charbody2d!.Position = Landing + offset;
        p.Step();
    }

    [Theory]
    [InlineData(8f, 2.1f)]     // near: drawn in at four units a second, no input needed
    [InlineData(10f, 2.6f)]    // right at the edge of the pull: drawn in, not left hanging
    [InlineData(0.008f, 0.1f)] // between "close enough to stop" and "close enough to land": it lands
    public void AGullWithinTenUnitsIsDrawnInWithoutInputAndLands(float distance, float seconds)
    {
        using var p = Pier();
        PlaceGull(p, new Vector2(-distance, 0));
        // The half-way check makes sense only for the long flights: at four units a second, a
        // start at 8 must be about 4 away after one second. For 0.008 the sum would be negative.
        if (distance > 1)
        {
            p.Seconds(1f);
            Assert.Equal(distance - 4f, Vector2.Distance(Flyer.charbody2d!.Position, Landing), 0.15f);
        }
        // The null test must come first, because Gull reads the same instance and the landing may
        // already have handed over. The limits follow from distance over speed, 8 / 4 = 2 seconds
        // and 10 / 4 = 2.5, with a little slack.
        Assert.True(p.World.RunUntil(() => Flyer.instance == null || Gull.HasLanded, (int)(seconds * 60) + 6));
    }

    [Fact]
    public void AFarGullCannotBeSteeredInTheFirstThreeSecondsThenFollowsTheStick()
    {
        using var p = Pier();
        // Sixteen units is beyond the ten-unit pull, so the gull stays where it is until the stick
        // moves it.
        PlaceGull(p, new Vector2(-16, 0));
        var start = Flyer.charbody2d!.Position;
        p.Pad.MoveLeftStick(new Vector2(1, 0));
        // The stick is held from the start, and an exactly equal position after 2.7 seconds shows
        // that input is ignored, not merely weakened. One second later the three seconds are over
        // and the gull must have covered more than two units.
        p.Seconds(2.7f);
        Assert.Equal(start, Flyer.charbody2d!.Position);
        Assert.False(Gull.steerHint!.ActiveSelf);
        p.Seconds(1f);
        Assert.True(Flyer.charbody2d!.Position.X > start.X + 2f, "the gull did not answer the stick after its first seconds");
        Assert.True(Gull.steerHint!.ActiveSelf);
        // Steering right brings the gull within reach of the pull, and the hint goes once steering
        // is no longer needed.
        Assert.True(p.World.RunUntil(() => !Gull.steerHint!.ActiveSelf, 60 * 3), "the hint stayed up once the pier drew the gull in");
        p.Pad.MoveLeftStick(Vector2.Zero);
    }

    [Fact]
    public void ALandedGullRestsThenAnswersMoveAgain()
    {
        using var p = Pier();
        Gull.animator = null; // no "End" to hand over at: the gull stays
        PlaceGull(p, new Vector2(-2, 0));
        Assert.True(p.World.RunUntil(() => Gull.HasLanded, 60));
        p.Pad.MoveLeftStick(new Vector2(0, 1));
        // The stick is held up through the whole rest, so the gull's later movement comes from the
        // rest ending and not from new input.
        p.Seconds(2.5f);
        Assert.True(Vector2.Distance(Landing, Flyer.charbody2d!.Position) < 0.01f, "the gull moved while it rested");
        Assert.True(p.World.RunUntil(() => Flyer.charbody2d!.Position.Y > Landing.Y + 1f, 90), "the landed gull never answered Move");
        // Four more seconds of steering up would carry the gull past the top, so resting at
        // flightMax.Y shows that its height is held to that limit.
        p.Seconds(4f);
        Assert.Equal(Gull.flightMax.Y, Flyer.charbody2d!.Position.Y, 0.01f); // steered no further than the sky in view
        p.Pad.MoveLeftStick(Vector2.Zero);
    }

    [Fact]
    public void WhenTheLandingEndsTheCharacterStepsOffOntoTheSolidWalkwayAndTheViewFollowsIt()
    {
        using var p = Pier();
        // The character is switched off until the landing ends, so it can be found only with
        // inactive objects included.
        var character = World.FindObject("Character", includeInactive: true)!;
        var walkway = World.FindObject("Walkway", includeInactive: true)!.GetComponent<Engine.Physics.Collider2D>()!;
        var view = World.FindObjectOfType<Engine.Rendering.FollowCamera>()!;
        Assert.False(character.ActiveSelf);
        Assert.False(walkway.Enabled);
        Assert.Same(Gull.GameObject, view.Target);
        // Copied now because Landing reads through the gull, which is gone by the time the
        // distance is checked.
        var landing = Landing;

        PlaceGull(p, new Vector2(-3, 0));
        Assert.True(p.World.RunUntil(() => Flyer.instance == null, 60 * 5));
        p.Step(2);
        Assert.True(character.ActiveSelf);
        Assert.True(walkway.Enabled);
        Assert.Same(character, view.Target);
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), landing) < 2.5f);
        Assert.True(p.WalkTo("TerminalDoor", maxSeconds: 8));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a door film that never reports its end
    public void TheTerminalDoorHoldsInputThroughItsFilmAndLastLineThenOpensOnTheWaitingRoomWithInputBack(bool stuckFilm)
    {
        using var p = Pier();
        // Half a unit away the gull lands almost at once, which gets the character onto the
        // walkway quickly.
        PlaceGull(p, new Vector2(-0.5f, 0));
        Assert.True(p.World.RunUntil(() => Flyer.instance == null, 60 * 5));
        Assert.True(p.WalkTo("TerminalDoor", maxSeconds: 8));
        Assert.Equal("The ferry terminal. It smells of rope.", Bubble.dialogBox!.PlainText);
        var door = World.FindObjectOfType<PortaIntro>()!;
        // A playback speed of 0 keeps the film playing without ever reaching its end, so the door
        // has to go on by its own time limit.
        if (stuckFilm) door.videoPlayer!.PlaybackSpeed = 0f;

        p.PressInteract();
        Assert.True(door.IsRunning);
        Assert.False(InputManager.DefaultActions.enabled);
        var at = Playthrough.Character.GetPosition();
        // The stick is pushed for 3.5 seconds while the film holds input; the position must stay
        // exactly the same.
        p.Pad.MoveLeftStick(new Vector2(-1, 0));
        p.Seconds(3.5f);
        Assert.Equal(at, Playthrough.Character.GetPosition());
        p.Pad.MoveLeftStick(Vector2.Zero);
        Assert.True(door.videoPlayer!.IsPlaying);

        // Twenty seconds leave room for both cases, the film ending by itself and the door giving
        // up on it.
        Assert.True(p.World.RunUntil(() => Bubble.IsShown, 60 * 20));
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.Equal("The boat for the lighthouse leaves when it is ready. So do I.", Bubble.dialogBox!.PlainText);
        Assert.True(p.WaitForScene("WaitingRoom", 6));
        p.Step(2);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
        // The message must appear for the stuck film and must be absent for the normal one, so the
        // same line checks both cases.
        Assert.Equal(stuckFilm, Log.Contains("did not report its end"));
    }

    [Fact]
    public void FromTheHarbourStreetOverThePierAndThroughTheWaitingRoomToTheBoat()
    {
        using var p = Arrive("Prologue_01Level");
        // One step of the title is 180 wide, so two steps make 360 here and the third makes 540 on
        // the pier.
        Assert.Equal(360f, TitleWidth(), 0.5f); // two steps of the title written
        Assert.True(Theme.IsPlaying);          // the box's tune plays on after the card
        Assert.True(p.WalkTo("ClosedShop", maxSeconds: 12));
        p.Seconds(1.5f);
        Assert.Equal("Closed. Even the shop is waiting for something.", Bubble.dialogBox!.PlainText);
        Assert.True(p.WalkTo("DoorOut", maxSeconds: 12));
        Assert.True(p.WaitForScene("Prologue_02Level"));

        // The card is allowed to finish here, unlike in Pier, because the full title width is
        // checked next.
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<PrologueTitle>() == null, 60 * 5));
        Assert.Equal(540f, TitleWidth(), 0.5f); // the whole title

        // Steered towards the walkway once it can be, then drawn in; the character steps off.
        p.Pad.MoveLeftStick(new Vector2(1, 0));
        Assert.True(p.World.RunUntil(() => Flyer.instance == null, 60 * 20), "the gull never brought the character over");
        p.Pad.MoveLeftStick(Vector2.Zero);
        p.Step(2);
        Assert.True(p.WalkTo("TerminalDoor", maxSeconds: 8));
        p.PressInteract();
        Assert.True(p.WaitForScene("WaitingRoom", 25));
        p.Step(3);
        // The waiting room holds a marker named after the scene just left, in lower case, and the
        // character has to arrive there. Coming back from the book uses the marker "book" in the
        // same way.
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), Flat("prologue_02level")) < 0.5f);
        Assert.NotNull(WaitingRoomSoundtrack.instance);

        Assert.True(p.WalkTo("Book", maxSeconds: 8));
        Assert.Equal("A book about someone built like me.", Bubble.dialogBox!.PlainText);
        p.PressInteract();
        Assert.True(p.WaitForScene("Book"));
        p.Step(3);
        // The book is closed by calling its method directly, so its own controls are not tested
        // here.
        World.FindObjectOfType<BookManager>()!.ExitBook();
        Assert.True(p.WaitForScene("WaitingRoom"));
        p.Step(3);
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), Flat("book")) < 0.5f);

        Assert.True(p.WalkTo("Timetable", maxSeconds: 8));
        Assert.Equal("The boat comes when it comes.", Bubble.dialogBox!.PlainText);
        Assert.True(p.WalkTo("Gangway", maxSeconds: 8));
        p.PressInteract();
        Assert.True(p.WaitForScene("Boat"));
        // The whole prologue route has to leave the day's clock at 0.
        Assert.Equal(0, p.Minutes);
    }

    /// <summary>
    /// The title is revealed by widening this mask, so its width tells how much has been written.
    /// </summary>
    static float TitleWidth() => World.FindObject("TitleCard", includeInactive: true)!.Transform.Find("Mask")!.GetComponent<Engine.UI.RectTransform>()!.SizeDelta.X;

    static Vector2 Flat(string name)
    {
        // Drops the depth so that a marker can be compared with the character's 2D position.
        var t = World.FindObject(name, includeInactive: true)!.Transform.Position;
        return new Vector2(t.X, t.Y);
    }
}
