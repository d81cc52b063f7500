/*
 * Takes a range of minigames from opening to exit through the playthrough's simulated mouse. Open
 * starts a scene and hands out the mouse, and ClickBack presses the on-screen exit button. The
 * tests turn world points and canvas rectangles into screen points before they click, so they
 * follow the camera and the layout instead of fixed pixels. Several also check that hint texts
 * change to mouse wording once the mouse has been used.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>Minigames played to their end with the mouse alone: no pad plugged in, no key pressed, out by the back button.</summary>
[Collection("Engine")]
public class MouseMinigameTests
{
    /// <summary>
    /// The optional action runs once the playthrough has started, and the scene is then loaded
    /// again so that its objects start from the state just set. The mouse belongs to the returned
    /// playthrough and is of use only while that lives.
    /// </summary>
    static Playthrough Open(string scene, out InputDriver mouse, Action? before = null)
    {
        var p = Playthrough.Start(scene, pad: false);
        if (before != null) { before(); SceneManager.LoadScene(scene); p.Step(2); }
        mouse = p.Input;
        p.Seconds(0.2f);
        return p;
    }

    static Vector2 Middle => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>
    /// Takes the centre of the button's rectangle in canvas units and lets its canvas turn that
    /// into a screen point.
    /// </summary>
    static void ClickBack(InputDriver mouse)
    {
        var back = World.FindObjectOfType<MinigameExitButton>()!.GameObject; // not the touch overlay's own
        var rect = back.GetComponent<RectTransform>()!.CanvasRect;
        mouse.Click(back.GetComponentInParent<Canvas>()!.CanvasToScreen(rect.Center));
    }

    [Fact]
    public void TheWeightsLiftOnTheHalfClickedUntilTheTwentiethFreezesThemAndTheBackButtonLeaves()
    {
        using var p = Open("Weights", out var mouse);
        var weights = World.FindObjectOfType<Halteres>()!;
        for (int i = 0; i < 20; i++)
        {
            // Even rounds click at a quarter of the width and odd ones at three quarters, so the
            // two halves alternate, left first.
            mouse.Click(new Vector2(i % 2 == 0 ? Screen.Width * 0.25f : Screen.Width * 0.75f, Screen.Height * 0.6f));
            Assert.Equal(i + 1, weights.counter);
            // The next click has to wait for the lift to end. The twentieth freezes the animation
            // at speed 0, so that is accepted as an end too.
            p.World.RunUntil(() => weights.isIdle || weights.animator!.Speed == 0f, 60 * 30);
        }
        Assert.Equal(0f, weights.animator!.Speed);
        // Clicked last, the mouse has the back button say only what it does; a key brings the keys back.
        var caption = World.FindObject("Back", includeInactive: false)!.GetComponentInChildren<Engine.UI.Label>()!;
        Assert.Equal("Back", caption.Text);
        mouse.Press(Key.LeftShift);
        Assert.StartsWith("Esc / ", caption.Text); // the keys again, as the string table words them
        ClickBack(mouse);
        Assert.True(p.WaitForScene(Halteres.k_ExitScene, 2));
    }

    [Fact]
    public void AClickOpensTheFridgeOntoTheHall()
    {
        // Enough meals cooked for the fridge to open.
        using var p = Open("Fridge", out var mouse, () => GameManager.sceneCounts[FridgeManager.k_OvenCount] = FridgeManager.k_MealsToOpen);
        // Checked before the click, so a fridge that is shut is not mistaken for a click that was
        // missed.
        Assert.True(World.FindObjectOfType<FridgeManager>()!.canOpen);
        mouse.Click(Middle);
        Assert.True(p.WaitForScene(FridgeManager.k_HallScene, 10));
    }

    [Fact]
    public void ThePenFollowsThePointerDrawsWhileTheButtonIsHeldAndTheBackButtonKeepsThePicture()
    {
        using var p = Open("Drawing", out var mouse);
        var cam = Camera.Main!;
        // Gives the screen point for a place in the world, so the strokes can be planned around
        // the paper's own position.
        Vector2 OnPaper(float x, float y) => cam.WorldToScreen(new Vector3(x, y, 0));
        var paper = World.FindObject("Drawing", false)!.Transform.Position;
        // Goes to the starting point with the button up, so the stroke begins on the paper.
        mouse.MoveMouse(OnPaper(paper.X - 1, paper.Y), 5);
        mouse.Mouse.Press(MouseButtons.Left);
        mouse.MoveMouse(OnPaper(paper.X + 1, paper.Y), 30);
        mouse.Mouse.Release(MouseButtons.Left);
        p.Step();
        mouse.MoveMouse(OnPaper(paper.X + 1, paper.Y - 1), 10); // moving without the button draws nothing
        var strokes = World.FindObjectsOfType<LineRenderer>().Where(l => l.Name == "Stroke").ToList();
        // The later move without the button would show up here as a second stroke.
        Assert.Single(strokes);
        Assert.True(strokes[0].Points.Count > 5);
        ClickBack(mouse);
        // Settle.Writes runs on each pass of the wait, before the saved picture is read back from
        // disk below.
        Assert.True(p.World.RunUntil(() => { Settle.Writes(); return SceneManager.ActiveSceneName == "LivingRoom"; }, 600));
        Assert.NotNull(PixelCanvas.LoadPng(Path.Combine(UserFolders.DataFolder, "drawing.png")));
        Assert.True(GameManager.instance!.CheckFlag("hasDrawing"));
    }

    [Fact]
    public void TheMusicBoxIsClickedToWalkUpAndWoundWhileTheButtonIsHeldOnItAndTheHoldThrowsNoHead()
    {
        using var p = Open("Prologue_01Level", out var mouse);
        // Waits for the title to finish writing, or for there to be none, and for the gameplay
        // input to be switched on; clicks before that would be lost.
        Assert.True(p.World.RunUntil(() => World.FindObjectOfType<PrologueTitle>() is not { IsWriting: true } && InputManager.DefaultActions.enabled, 60 * 15));
        var box = World.FindObjectOfType<MusicBox>()!;
        var area = box.GetComponent<Engine.Physics.Collider2D>()!;
        var picture = box.GetComponent<SpriteRenderer>()!;
        // Worked out afresh on each call, because the view moves with the walk and the box's place
        // on the screen changes.
        Vector2 OnBox() { var (min, max) = picture.WorldBounds; return Camera.Main!.WorldToScreen(new Vector3((min + max) / 2, 0)); }
        // Clicked from afar, as far as the window shows it: the walk ends in its area.
        Assert.True(p.World.RunUntil(() =>
        {
            // Clicks again only when no walk is under way. One click may reach no further than the
            // edge of the view, so several can be needed before the character stands in the box's
            // area.
            if (PointerPlay.Instance!.WalkTarget == null) mouse.Click(OnBox());
            return area.OverlapPoint(Playthrough.Character.GetPosition());
        }, 60 * 15));
        p.Step(3);
        mouse.MoveMouse(OnBox(), 2);
        mouse.Mouse.Press(MouseButtons.Left);
        // The hand keeps the pointer on the box while the view settles.
        for (int i = 0; i < 66; i++) { mouse.Mouse.MoveTo(OnBox()); p.Step(); }
        Assert.True(box.IsWinding);
        // Away from the box a held button is the head throw, so the box must claim the press for
        // itself.
        Assert.False(HeadController.instance!.isThrowing);
        mouse.Mouse.Release(MouseButtons.Left);
        p.Step(2);
        // Letting go ends the winding and starts the tune in the same short wait.
        Assert.False(box.IsWinding);
        Assert.True(box.IsPlaying);
        Assert.True(box.timer > 1.5f);
    }

    [Fact]
    public void TheMicroscopeTurnsToTheSpecimenBeforeOrAfterOnTheHalfClickedAndTheBackButtonLeaves()
    {
        using var p = Open("Microscope", out var mouse);
        var scope = World.FindObjectOfType<Microscope>()!;
        Assert.Equal(0, scope.currentClip);
        mouse.Click(new Vector2(Screen.Width * 0.2f, Screen.Height * 0.5f));
        // The specimens run in a ring from 0 to 6: a step back from 0 gives 6, and the two steps
        // forward below go 6, 0, 1.
        Assert.Equal(6, scope.currentClip);
        mouse.Click(new Vector2(Screen.Width * 0.8f, Screen.Height * 0.5f));
        mouse.Click(new Vector2(Screen.Width * 0.8f, Screen.Height * 0.5f));
        Assert.Equal(1, scope.currentClip);
        ClickBack(mouse);
        Assert.True(p.World.RunUntil(() => SceneManager.ActiveSceneName != "Microscope", 120));
    }

    [Fact]
    public void TheHeadInTheCisternHopsOnceAClickAboveItAndLeansTowardsThePointer()
    {
        using var p = Open("FlyingHead", out var mouse);
        var head = World.FindObjectOfType<FlyingHeadController>()!;
        // Waits until the head is practically at rest, so that the position and energy read next
        // are not about to change.
        Assert.True(p.World.RunUntil(() => InputManager.DefaultActions.enabled && !head.isRecovering && head.rb!.Velocity.Length() < 0.05f, 600));
        var at = new Vector2(head.Transform.Position.X, head.Transform.Position.Y);
        float energy = head.currentEnergy;
        mouse.Mouse.MoveTo(Camera.Main!.WorldToScreen(new Vector3(at + new Vector2(3, 4), 0)));
        mouse.Mouse.Press(MouseButtons.Left);
        p.Step(10);
        Assert.Equal(energy - 1, head.currentEnergy); // one hop, however long the button is held
        // The lean takes just the side on each axis, not the distance: a pointer 3 to the right
        // and 4 above gives (1, 1), not (0.6, 0.8).
        Assert.Equal(new Vector2(1, 1), head.move);
        mouse.Mouse.Release(MouseButtons.Left);
        p.Step();
        Assert.Equal(Vector2.Zero, head.move);
    }

    [Fact]
    public void TheBoardIsSailedByClickingSquaresRolledByAClickOffThePathAndWonWithClickedCards()
    {
        using var p = Open("Board", out var mouse);
        p.Step(3);
        var board = World.FindObjectOfType<BoardManager>()!;
        var cam = Camera.Main!;
        Vector2 Square(int i) => cam.WorldToScreen(new Vector3(board.path!.GetWorldPoint(i), 0));
        // Water well away from every square and from the interface: a click there rolls.
        Vector2 water = default;
        // Tries points across the window in steps of a twentieth and keeps the first that suits.
        // Zero stands for nothing found yet, which is why the check after the loops compares with
        // default.
        for (float x = 0.1f; x < 0.95f && water == default; x += 0.05f)
            for (float y = 0.1f; y < 0.95f && water == default; y += 0.05f)
            {
                var at = new Vector2(Screen.Width * x, Screen.Height * y);
                var w = cam.ScreenToWorld(at);
                // A point counts as open water when every square is more than 1.5 world units away
                // and no interface element lies under it.
                bool far = Enumerable.Range(0, board.stepsCount).All(i => Vector2.Distance(new Vector2(w.X, w.Y), board.path!.GetWorldPoint(i)) > 1.5f);
                if (far && EventSystem.Raycast(at) == null) water = at;
            }
        Assert.NotEqual(default, water);
        // Where a card carries its own canvas, that canvas converts the centre; otherwise the
        // centre is taken as a world point and goes through the camera.
        Vector2 Card(int i)
        {
            var card = board.baitCards[i];
            var rect = card.GetComponent<RectTransform>()!.CanvasRect;
            return card.GetComponent<Canvas>() is { } c ? c.CanvasToScreen(rect.Center) : cam.WorldToScreen(new Vector3(rect.Center, 0));
        }

        // Two squares ahead, then one back: the points are spent and given back as with the keys.
        mouse.Click(Square(2));
        // The boat gets a short while to arrive, because one click can stand for several steps.
        Assert.True(p.World.RunUntil(() => board.currentBoatPosition == 2, 30));
        Assert.Equal(BoardManager.MaxPoints - 2, board.movementPoints);
        mouse.Click(Square(1));
        Assert.True(p.World.RunUntil(() => board.currentBoatPosition == 1, 30));
        Assert.Equal(BoardManager.MaxPoints - 1, board.movementPoints);
        var sail = World.FindObject("Controls", includeInactive: true)!.Transform.Find("Sail")!.GetChild(0).GetChild(0).GameObject.GetComponent<Label>()!;
        // The same hint that names keys or buttons for other devices speaks of clicking once the
        // mouse is in use.
        Assert.Equal("Click a square", sail.Text);

        bool won() => GameManager.instance!.CheckFlag(BoardManager.WonFlag);
        int bites = 0;
        for (int turn = 0; turn < 60 && !won(); turn++)
        {
            Assert.True(p.World.RunUntil(() => !board.IsBusy && board.currentPhase == BoardPhase.movement, 600));
            // On even turns a square beyond the points, sailed only as far as they go; two squares on odd ones,
            // so that both dice get to win.
            int from = board.currentBoatPosition, points = board.movementPoints, steps = turn % 2 == 0 ? points : 2;
            // On an even turn the target lies three squares beyond the points: from square 8 with
            // 6 points the click is on 17 and the boat stops at 14. Near the end the target is
            // held to the last square, as there is none after it to click.
            mouse.Click(Square(Math.Min(board.stepsCount - 1, from + (turn % 2 == 0 ? points + 3 : 2))));
            // Winning is accepted as well, because the last square can be reached before the
            // points are used up.
            Assert.True(p.World.RunUntil(() => won() || board.movementPoints == points - steps, 30));
            if (won()) break;
            p.Step(2);
            Assert.Equal(from + steps, board.currentBoatPosition);
            mouse.Click(water);
            Assert.True(board.IsBusy, "the click off the path rolls");
            Assert.True(p.World.RunUntil(() => !board.IsBusy, 600));
            // A lost roll has already dealt its card and begun the next turn, so there is no bait
            // to choose.
            if (board.currentPhase != BoardPhase.bait) continue;
            bites++;
            int cards = board.baitCards.Count;
            // Plays the last card in the hand. It leaves the list at once, so the count can be
            // checked without waiting.
            mouse.Click(Card(cards - 1));
            Assert.Equal(cards - 1, board.baitCards.Count);
        }
        Assert.True(won());
        Assert.True(bites > 0);
        Assert.Equal(board.stepsCount - 1, board.currentBoatPosition);
        Assert.True(p.WaitForScene("Hall", 6f));
    }

    // Each machine with clicks alone: its keys, the carriage (whose run refuses a letter), then the back button.
    [Theory]
    [InlineData("Typewriter", "LivingRoom", "hi\nok")]
    [InlineData("OldTypewriter", "Sala", "hi\nok")]
    [InlineData("GhostWriter", "Sala", null)]
    public void TheTypewritersWriteALetterWithClickedKeysAndTheCarriageAndTheBackButtonLeaves(string scene, string exit, string? page)
    {
        using var p = Open(scene, out var mouse);
        var machine = World.FindObjectOfType<PaperMachine>()!;
        // Clicks a key of the machine by its object's name and allows a frame for the letter to be
        // typed.
        void Key(string name)
        {
            var key = World.FindObject("Key_" + name, false)!;
            mouse.Click(key.GetComponentInParent<Canvas>()!.CanvasToScreen(key.GetComponent<RectTransform>()!.CanvasRect.Center));
            p.Step();
        }
        Key("h"); Key("i"); Key("return");
        Assert.True(machine.IsReadOnly);
        // The length once Return has been taken; the refused letter must leave it unchanged.
        int during = machine.Page.Length;
        Key("x"); // the carriage is still running
        Assert.Equal(during, machine.Page.Length);
        Assert.True(p.World.RunUntil(() => !machine.IsReadOnly, 600));
        Key("o"); Key("k");
        // Five keys are accepted, h, i, return, o and k, while the x during the carriage run adds
        // nothing. The ghost writer's page therefore holds 5 * 3 = 15 letters.
        if (page != null) Assert.Equal(page, machine.Page);
        else Assert.Equal(5 * 3, machine.Page.Length); // the ghost writer types three of the story's letters a key, Return too
        p.Seconds(2f);
        ClickBack(mouse);
        Assert.True(p.WaitForScene(exit, 2));
        // The two typewriters keep their finished page in different places, so each is checked
        // where it stores it.
        if (scene == "Typewriter") Assert.Equal(page, GameManager.instance!.GetCurrentText());
        if (scene == "OldTypewriter") Assert.Equal(page, ObjectManager.instance!.GetText());
    }

    /// <summary>
    /// The screen point at the centre of an interface object, found through the canvas it sits
    /// under.
    /// </summary>
    static Vector2 ScreenOf(GameObject o) => o.GetComponentInParent<Canvas>()!.CanvasToScreen(o.GetComponent<RectTransform>()!.CanvasRect.Center);

    [Fact]
    public void ThePoemIsPutDownWithAClickOnceItsHintShowsAndTheHintSaysClick()
    {
        using var p = Open("Poem", out var mouse);
        var poem = World.FindObjectOfType<Poesia>()!;
        mouse.Click(Middle); // the click that opened it, or one too soon, keeps it up
        Assert.Equal("Poem", SceneManager.ActiveSceneName);
        // The hint marks the moment from which a click puts the poem down, so the second click
        // waits for it.
        Assert.True(p.World.RunUntil(() => poem.hint!.ActiveSelf, 60 * 10));
        Assert.Equal("Click", poem.hint!.GetComponentInChildren<Label>()!.Text);
        mouse.Click(Middle);
        Assert.True(p.WaitForScene(Poesia.k_ExitScene, 2));
    }

    [Fact]
    public void TheNovelTurnsOnAClickOnEitherPageOrAnArrowOnceAndTheBackButtonLeaves()
    {
        // The shelf count is set to 0 before the scene loads again, and the test relies on the
        // novel then opening at page 0.
        using var p = Open("Novel", out var mouse, () => GameManager.sceneCounts[NovelController.k_ShelfCount] = 0);
        var novel = World.FindObjectOfType<NovelController>()!;
        Assert.Equal(0, novel.currentPage);
        mouse.Click(new Vector2(Screen.Width * 0.75f, Screen.Height * 0.5f));
        mouse.Click(new Vector2(Screen.Width * 0.75f, Screen.Height * 0.5f));
        // Two clicks on the right half turn two pages, 0 to 2; the click on the left half then
        // goes back one.
        Assert.Equal(2, novel.currentPage);
        mouse.Click(new Vector2(Screen.Width * 0.25f, Screen.Height * 0.5f));
        Assert.Equal(1, novel.currentPage);
        mouse.Click(ScreenOf(novel.nextButton!.GameObject)); // the arrow's click turns one page, not two
        Assert.Equal(2, novel.currentPage);
        Assert.Equal("Click the right or left page, or the arrows, to turn the pages.", World.FindObjectsOfType<MouseWording>().Single().GameObject.GetComponent<Label>()!.Text);
        ClickBack(mouse);
        Assert.True(p.WaitForScene(NovelController.k_ExitScene, 2));
    }

    [Fact]
    public void TheBookIsReadByClickingItsButtonsAndTheBackButtonClosesIt()
    {
        using var p = Open("Book", out var mouse);
        var book = BookManager.instance!;
        // Collects the buttons directly under the canvas that can be pressed right now. It is
        // called again each time, as the choice on offer changes while the book is read.
        Button[] Offered()
        {
            var t = book.canvas!.Transform;
            var all = new List<Button>();
            for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.GetComponent<Button>() is { Interactable: true } b) all.Add(b);
            return all.ToArray();
        }
        // Joins the text of the labels into one string, so a change in one of them shows as a
        // difference.
        string Lines() => book.canvas!.GetComponentsInChildren<Label>().Aggregate("", (a, l) => a + l.Text);
        for (int press = 0; press < 3; press++)
        {
            // A button may be present while its group is still locked, so both are awaited before
            // the click.
            Assert.True(p.World.RunUntil(() => Offered().Length > 0 && book.buttonsCanvasGroup!.Interactable, 60 * 120));
            var before = Lines();
            mouse.Click(ScreenOf(Offered()[0].GameObject));
            Assert.True(p.World.RunUntil(() => Lines() != before, 60 * 10), "the clicked button goes on");
        }
        ClickBack(mouse);
        Assert.True(p.World.RunUntil(() => SceneManager.ActiveSceneName != "Book", 60 * 10));
    }

    [Fact]
    public void TheTrumpetTuneIsPlayedThroughWithTheButtonHeldOnTheArrowsSideAndTheBackButtonLeaves()
    {
        using var p = Open("Trumpet", out var mouse);
        var arrow = World.FindObjectOfType<Trompete>()!;
        // Such long timers keep the arrow from turning by itself between aiming and pressing.
        arrow.rotationTimer = arrow.timer = 1000f; // the arrow keeps its direction while the test aims
        mouse.Click(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f)); // the mouse named
        var sheet = World.FindObjectsOfType<MouseWording>().Single().GameObject.GetComponent<Label>()!;
        Assert.StartsWith("Push the way the arrow points while it is in the band: hold the mouse button", sheet.Text);
        // One push for each part of the tune; a part must be hit before the next can be waited
        // for.
        for (int i = 0; i < arrow.audioParts.Length; i++)
        {
            Assert.True(p.World.RunUntil(() => arrow.isOnTrigger || arrow.isHit, 60 * 5));
            // Brings the rotation into 0 to 359 first: -90 becomes 270 and falls to the last case,
            // right. Angles run counterclockwise from up, so 90 is left and 180 is down.
            var v = (((int)MathF.Round(arrow.Transform.Rotation) % 360 + 360) % 360) switch
            {
                0 => Vector2.UnitY, 90 => -Vector2.UnitX, 180 => -Vector2.UnitY, _ => Vector2.UnitX,
            };
            // Holds the pointer 30 percent of the window away from the middle on the arrow's side.
            // Screen height counts downwards, so the vertical part is subtracted.
            mouse.Mouse.MoveTo(new Vector2(Screen.Width / 2f + v.X * Screen.Width * 0.3f, Screen.Height / 2f - v.Y * Screen.Height * 0.3f));
            mouse.Mouse.Press(MouseButtons.Left);
            p.Step(3);
            mouse.Mouse.Release(MouseButtons.Left);
            // The hit has to clear before the next round, or the wait at the top of the loop would
            // take the old hit for a new one.
            Assert.True(p.World.RunUntil(() => !arrow.isHit, 60 * 3));
            p.Step();
        }
        Assert.True(GameManager.instance!.CheckFlag(FinalMain.TrumpetFlag));
        // Finishing the tune sets the flag and leaves the hit counter at 0.
        Assert.Equal(0, arrow.hitCounter);
        ClickBack(mouse);
        Assert.True(p.WaitForScene(Trompete.k_ExitScene, 2));
    }

    [Fact]
    public void TheToiletRunsWhileTheButtonIsHeldAndFlushesOntoTheBathroom()
    {
        using var p = Open("Toilet", out var mouse);
        var vase = World.FindObjectOfType<VaseManager>()!;
        var hint = World.FindObjectsOfType<MouseWording>().Single().GameObject.GetComponent<Label>()!;
        // Before the mouse is used the hint has its other wording, so only its beginning is
        // checked; the press below changes it to the mouse text.
        Assert.StartsWith("Hold ", hint.Text);
        mouse.Mouse.MoveTo(Middle);
        mouse.Mouse.Press(MouseButtons.Left);
        p.Step();
        Assert.True(vase.isPee);
        Assert.Equal("Hold the mouse button down until the bar is empty.", hint.Text);
        mouse.Mouse.Release(MouseButtons.Left);
        p.Step();
        Assert.False(vase.isPee); // let go, it stops
        float left = vase.currentPeeTime;
        p.Step(30);
        // Exact equality is right here: with the button up, nothing may be taken off the time left
        // during these 30 frames.
        Assert.Equal(left, vase.currentPeeTime);
        // The second hold carries on from the time left and lasts until the scene changes, so the
        // button is released only afterwards.
        mouse.Mouse.Press(MouseButtons.Left);
        Assert.True(p.WaitForScene("Bathroom", 6));
        mouse.Mouse.Release(MouseButtons.Left);
    }
}
