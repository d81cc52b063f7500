/*
 * Plays the Book scene headless and checks its lines, its buttons and the state it leaves in
 * GameManager. The first class steps the world until the choices can be pressed, finds a button by
 * its caption and calls Press on it. The second sends presses from a simulated pad, keyboard or
 * mouse frame by frame, to try awkward timings. Both go through BookManager.instance, whose canvas
 * holds the buttons and whose textBox holds the lines, so a Playthrough must be started before any
 * helper is used.
 */
using Engine.Core;
using Engine.Story;
using Engine.UI;
using Vantor;

namespace Game.Tests.narrative;

/// <summary>The book read headless as a player reads it: lines typed out, choices pressed as buttons, pages turned.</summary>
public class BookTests
{
    /// <summary>
    /// This and Book are looked up at each use, so they follow the current instance when a scene is
    /// loaded again.
    /// </summary>
    static GameManager Gm => GameManager.instance!;
    static BookManager Book => BookManager.instance!;

    /// <summary>
    /// Opens the book, with the player wearing the given outfit if there is one. The outfit needs a
    /// running GameManager, so the scene is started first and then loaded a second time with the
    /// outfit in place.
    /// </summary>
    static Playthrough Open(BodyParts? worn = null)
    {
        var p = Playthrough.Start("Book");
        if (worn != null)
        {
            Gm.SetBodyParts(worn);
            SceneManager.LoadScene("Book");
            p.Step(3);
        }
        return p;
    }

    /// <summary>
    /// One list answers whether an achievement is complete and also takes the completions. An
    /// achievement therefore reads as complete once it is added, and completing it twice would show
    /// as a duplicate.
    /// </summary>
    static List<string> RecordAchievements()
    {
        var done = new List<string>();
        ManagerLinks.IsAchievementComplete.Register(done.Contains);
        ManagerLinks.CompleteAchievement.Register(done.Add);
        return done;
    }

    /// <summary>
    /// Looks only at the direct children of the canvas and keeps their order, which tests rely on
    /// when they compare captions or press by index.
    /// </summary>
    static Button[] Buttons()
    {
        var t = Book.canvas!.Transform;
        var all = new List<Button>();
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.GetComponent<Button>() is { } b) all.Add(b);
        return all.ToArray();
    }

    static string Caption(Button b) => b.GameObject.GetComponentInChildren<Label>()!.Text;

    // Waits for the buttons to be offered, then presses the one whose caption starts with the text.
    static void Press(Playthrough p, string caption)
    {
        // Buttons can exist before they accept a press, so the group and each button must be
        // interactable too. The limit is 7200 steps, two minutes at sixty a second.
        Assert.True(p.World.RunUntil(() => Buttons().Length > 0 && Book.buttonsCanvasGroup!.Interactable && Buttons().All(b => b.Interactable), 60 * 120),
            "no buttons offered; last lines: " + string.Join(" | ", Lines().TakeLast(3)));
        // A prefix is enough, and the first match wins. On a miss the exception lists the captions
        // that were offered.
        var button = Buttons().FirstOrDefault(b => Caption(b).StartsWith(caption))
            ?? throw new Xunit.Sdk.XunitException($"no button '{caption}' among: {string.Join(", ", Buttons().Select(Caption))}");
        // Presses the button object itself, with no input device between; the step after it lets
        // the book act on the press.
        button.Press();
        p.Step();
    }

    // Turns pages until a choice of the story is offered, then presses it.
    static void PressChoice(Playthrough p, string caption) { TurnTo(p, caption); Press(p, caption); }

    /// <summary>
    /// Stops with the wanted choice on offer but not pressed, so a caller can still inspect the
    /// page. If neither the choice nor a page turn is offered, Press throws and names the captions
    /// it found.
    /// </summary>
    static void TurnTo(Playthrough p, string caption)
    {
        for (int page = 0; page < 10; page++)
        {
            Assert.True(p.World.RunUntil(() => Buttons().Length > 0 && Book.buttonsCanvasGroup!.Interactable && Buttons().All(b => b.Interactable), 60 * 120));
            if (Buttons().Any(b => Caption(b).StartsWith(caption))) return;
            Press(p, "Turn the page");
        }
        throw new Xunit.Sdk.XunitException("never offered " + caption);
    }

    /// <summary>
    /// Includes inactive children, so the text of earlier pages is in the list as well, oldest
    /// first.
    /// </summary>
    static List<string> Lines()
    {
        var t = Book.textBox!.Transform;
        var all = new List<string>();
        for (int i = 0; i < t.ChildCount; i++) all.Add(t.GetChild(i).GameObject.GetComponent<Label>()!.Text.Trim());
        return all;
    }

    /// <summary>
    /// Counts only active lines; fewer than Lines() returns means that some text lies behind the
    /// page.
    /// </summary>
    static int VisibleLines()
    {
        var t = Book.textBox!.Transform;
        int n = 0;
        for (int i = 0; i < t.ChildCount; i++) if (t.GetChild(i).GameObject.ActiveSelf) n++;
        return n;
    }

    /// <summary>
    /// No two rows share a hair, a body or a head, so a part taken from the wrong branch shows up.
    /// Calling down into the hole offers the choice again, which is why two rows press five
    /// captions instead of four.
    /// </summary>
    public static TheoryData<string[], HairType, BodyType, HeadType, bool, string> Readings() => new()
    {
        // the choices pressed, then the book keeper's outfit, whether it went into the hole, and a line that path shows
        { ["Take the capsule", "The medium body", "The moustache", "Climb into the hole"], HairType.mustache, BodyType.medium, HeadType.capsule, true, "You look exactly like him" },
        { ["Keep the brain", "No body, thank you", "No hair", "Leave it alone"], HairType.none, BodyType.none, HeadType.brain, false, "The keeper put the rug over it." },
        { ["Take the rectangle", "The tall body", "The piggy tails", "Call down into it", "Leave it alone"], HairType.piggy, BodyType.tall, HeadType.rectangle, false, "The hole said \"hello\" once more" },
        { ["Take the circle", "The small body", "The baby curl", "Call down into it", "Climb into the hole"], HairType.baby, BodyType.small, HeadType.circle, true, "It fell down twice." },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void EachBranchReadsToTheEndAndDressesTheBooksKeeperInTheGameState(string[] choices, HairType hair, BodyType body, HeadType head, bool hole, string line)
    {
        using var p = Open();
        // Has to be registered before the first choice, as the hole completes its achievement
        // during the reading.
        var done = RecordAchievements();
        foreach (var choice in choices) PressChoice(p, choice);
        TurnTo(p, "Read again");
        Assert.Equal(new[] { "Read again", "Close the book" }, Buttons().Select(Caption));

        var parts = Gm.GetBookParts();
        Assert.Equal((hair, body, head), (parts.hairType, parts.bodyType, parts.headType));
        // Compares the whole list, so a path that stays out of the hole must complete nothing and
        // the other exactly one.
        Assert.Equal(hole ? new[] { "ACH_12" } : Array.Empty<string>(), done);
        Assert.Contains(Lines(), l => l.Contains(line));
        Assert.Equal("And then it waited, which is most of the job.", Lines()[^1]);
        // The keeper on the page wears what the story gave it; the player's own outfit is untouched.
        Assert.Equal(parts.PrintParts(), World.FindObject("Keeper", false)!.GetComponent<PartController>()!.bodyParts.PrintParts());
        Assert.True(Gm.GetBodyParts().IsDefault);
    }

    [Fact]
    public void ReadingAgainTellsTheNewStoryWhatThePlayerWearsAndKeepsTheEarlierTextBehindThePage()
    {
        // The rectangle and the tall body are also what the choices below pick, which brings out
        // the lines about already having them.
        using var p = Open(worn: new BodyParts(HairType.none, BodyType.tall, HeadType.rectangle));
        var done = RecordAchievements();
        foreach (var choice in new[] { "Take the rectangle", "The tall body", "No hair", "Climb into the hole" }) PressChoice(p, choice);
        Assert.Contains(Lines(), l => l.Contains("You already have a rectangle"));
        Assert.Contains(Lines(), l => l.Contains("Two tall bodies"));
        PressChoice(p, "Read again");
        // The first reading's lines stay in the text box, so a second title means that the new
        // reading has begun.
        Assert.True(p.World.RunUntil(() => Lines().Count(l => l == "The Keeper Made of Spare Parts.") == 2, 60 * 60));
        // The story holds the player's outfit as numbers: the rectangle head is 1 here and the
        // tall body 3.
        Assert.Equal(1, Book.story!.GetInt("playerHeadIndex"));
        Assert.Equal(3, Book.story.GetInt("playerBodyIndex"));
        Assert.True(VisibleLines() < Lines().Count);
        // The hole a second time in another reading completes nothing more.
        foreach (var choice in new[] { "Take the capsule", "The medium body", "The moustache", "Climb into the hole" }) PressChoice(p, choice);
        Assert.Equal(new[] { "ACH_12" }, done);
    }

    [Theory]
    [InlineData(LocalizationLocale.EN, 0)]
    [InlineData(LocalizationLocale.PT, 0)]
    [InlineData(LocalizationLocale.PT, 1)]
    [InlineData(LocalizationLocale.ZH, 0)]
    public void EveryPageEndsAboveItsChoicesLongPagesGoOnOverTheLeaf(LocalizationLocale locale, int pick)
    {
        // Makes a user folder with this language and the last entry of the text scales. The
        // finally block deletes the folder again.
        var user = LookTests.Player((int)locale, AccessibilityOptions.TextScales.Length - 1);
        try
        {
            using var p = Playthrough.Start("Book", userRoot: user);
            // Screen Y grows downwards, so a line lies above the choices when its YMax is no
            // greater than this. The checks below allow one unit over.
            var choicesTop = Book.canvas!.GetComponent<RectTransform>()!.ScreenRect.Y;
            int turned = 0;
            for (int offer = 0; offer < 40; offer++)
            {
                Assert.True(p.World.RunUntil(() => Buttons().Length > 0 && Book.buttonsCanvasGroup!.Interactable && Buttons().All(b => b.Interactable), 60 * 120));
                var t = Book.textBox!.Transform;
                // Lines of earlier pages are inactive and are skipped; only what is on the page
                // now has to fit.
                for (int i = 0; i < t.ChildCount; i++)
                    if (t.GetChild(i).GameObject.ActiveSelf && t.GetChild(i).GameObject.GetComponent<Label>() is { } line)
                        Assert.True(line.TextScreenRect.YMax <= choicesTop + 1, $"'{line.PlainText.Trim()}' ({line.TextScreenRect}) runs into the choices (from {choicesTop}) in {locale}");
                foreach (var b in Buttons())
                {
                    var (words, tab) = (b.GameObject.GetComponentInChildren<Label>()!.TextScreenRect, b.GetComponent<RectTransform>()!.ScreenRect);
                    Assert.True(words.XMax <= tab.XMax + 1 && words.YMax <= tab.YMax + 1 && words.Y >= tab.Y - 1, $"'{Caption(b)}' ({words}) runs out of its tab ({tab}) in {locale}");
                }
                // Check returns null when it finds nothing, otherwise the text that the assertion
                // then shows.
                var problem = Vantor.Soak.LookCheck.Attach().Check();
                Assert.True(problem == null, problem);
                var buttons = Buttons();
                // Leaves before pressing, since the first button at the end would start another
                // reading.
                if (Caption(buttons[0]) == LocalizationManager.GetLocalizedString("BOOK_END")) break;
                if (Caption(buttons[0]) == LocalizationManager.GetLocalizedString("BOOK_NEXT")) turned++;
                // A page with fewer buttons than the pick uses its last one: with pick 1 and a
                // lone page turn, index 0 is pressed.
                buttons[Math.Min(pick, buttons.Length - 1)].Press();
                p.Step();
            }
            // Tells a reading that reached its end from one that merely used up the forty offers.
            Assert.Equal(LocalizationManager.GetLocalizedString("BOOK_END"), Caption(Buttons()[0]));
            // Without at least one turned leaf, the case of a page too long for its space would
            // not have been tried.
            Assert.True(turned > 0);
        }
        finally { try { Directory.Delete(user, recursive: true); } catch (IOException) { } }
    }

    [Fact]
    public void AStoryValueNamingNoPartIsIgnoredWithALogLine()
    {
        using var p = Open();
        p.Step(5);
        // One value above the range and one below it, then a valid hair index. Only the hair is
        // taken over; the head stays the brain and the body stays none.
        Book.story!.SetVariable("charHeadIndex", 9);
        Book.story.SetVariable("charBodyIndex", -1);
        Book.story.SetVariable("charHairIndex", 2);
        var parts = Gm.GetBookParts();
        Assert.Equal((HairType.mustache, BodyType.none, HeadType.brain), (parts.hairType, parts.bodyType, parts.headType));
        Assert.True(Log.Contains("names head 9, which does not exist", LogLevel.Warning));
        Assert.True(Log.Contains("names body -1, which does not exist", LogLevel.Warning));
        // Nothing is asserted after this; setting the value only has to go through without
        // throwing.
        Book.story.SetVariable("enteredHole", false);
    }

    [Fact]
    public void LeavingRunsOnceAndHandsTheBookPartsAndTheSceneBack()
    {
        using var p = Open();
        // Counts the closing sound, which stands for how often leaving really ran.
        int closes = 0;
        EffectsManager.onEffectPlayed += e => { if (e == EffectName.book_close) closes++; };
        PressChoice(p, "Take the circle");
        p.Seconds(1.5f);
        // The waiting room is where the book lies; the kitchen stands in for it here.
        Book.waitingRoomScene = new SceneAssetReference("Kitchen");
        // Two calls and a pad press ask to leave while the first is still under way; together they
        // must close the book once.
        Book.ExitBook();
        Book.ExitBook();
        p.Pad.Press(Engine.Input.GamepadButtons.East);
        Assert.True(p.WaitForScene("Kitchen"));
        p.Step(3);
        Assert.Equal(1, closes);
        Assert.Equal(HeadType.circle, Gm.GetBookParts().headType);
        Assert.Equal("book", Gm.GetPreviousScene());
    }

    [Fact]
    public void WithoutItsWaitingRoomTheBookStaysOpenAndSaysSoThenClosesIntoTheRoomThatExists()
    {
        using var p = Open();
        Book.waitingRoomScene = new SceneAssetReference("NoSuchWaitingRoom");
        Book.ExitBook();
        // Gives a scene change time to happen, so finding the book still active means that none
        // was started.
        p.Seconds(1);
        Assert.Equal("Book", SceneManager.ActiveSceneName);
        Assert.True(Log.Contains("The book leads back to 'NoSuchWaitingRoom', which is not a scene; it stays open", LogLevel.Error));

        Book.waitingRoomScene = new SceneAssetReference("WaitingRoom");
        // The refused exit must not count as leaving, or this second call would do nothing.
        Book.ExitBook();
        Assert.True(p.WaitForScene("WaitingRoom"));
    }
}

/// <summary>The book read with a real pad, keyboard or mouse: no timing of presses may leave a page without a way on.</summary>
public class BookPressTimingTests
{
    /// <summary>
    /// Null when the canvas has no children or its first child is not a button, which the loops
    /// below take as nothing to press yet.
    /// </summary>
    static Button? FirstButton(BookManager book)
    {
        var t = book.canvas!.Transform;
        return t.ChildCount > 0 ? t.GetChild(0).GameObject.GetComponent<Button>() : null;
    }

    /// <summary>
    /// Compares with the English caption, so it holds only for a book read in English. The reading
    /// loops stop on it before they can press the button and start over.
    /// </summary>
    static bool AtTheEnd(BookManager book)
    {
        var t = book.canvas!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponentInChildren<Label>()?.Text == "Read again") return true;
        return false;
    }

    public static TheoryData<string, bool> Ways() => new()
    {
        // the device, and whether it is hammered every other frame (otherwise pressed the frame a button appears,
        // and again while it is still there)
        { "pad", false }, { "pad", true }, { "keyboard", false }, { "keyboard", true }, { "mouse", false }, { "mouse", true },
        { "space", false }, { "space", true }, // the interact key presses the book's buttons as Return does
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void PressesAtAnyMomentReadTheBookToItsEnd(string device, bool hammer)
    {
        using var p = Playthrough.Start("Book");
        var mouse = device == "mouse" ? new Engine.Input.SimulatedMouse() : null;
        var book = BookManager.instance!;
        int shownFor = 0;
        for (int frame = 0; frame < 60 * 240 && !AtTheEnd(book); frame++)
        {
            var button = FirstButton(book);
            // Counts the passes for which a button has been there without a gap, and falls back to
            // zero when it goes.
            shownFor = button == null ? 0 : shownFor + 1;
            // Hammering presses on passes 0, 2, 4 and so on, button or not. Otherwise it presses
            // when the count is 1, 21, 41, and never while it is 0.
            bool press = hammer ? frame % 2 == 0 : shownFor % 20 == 1;
            if (press)
            {
                // With no button there the mouse stays where it was, so a hammered click can land
                // before the next one appears.
                if (mouse != null && button?.GetComponent<RectTransform>() is { } rect) mouse.MoveTo(rect.ScreenRect.Center);
                Down(p, mouse, device);
                // A step between down and up lets the game see the press before it is released.
                p.Step();
                Up(p, mouse, device);
            }
            p.Step();
        }
        var lines = book.textBox!.Transform;
        var last = lines.GetChild(lines.ChildCount - 1).GameObject.GetComponent<Label>()!;
        // Checked before the last line's text, so a stuck book reports where it stopped, how much
        // was typed out and how many buttons were left.
        Assert.True(AtTheEnd(book), $"the book stopped at \"{last.Text.Trim()}\" ({last.MaxVisibleCharacters} letters shown) with {book.canvas!.Transform.ChildCount} buttons");
        Assert.Equal("And then it waited, which is most of the job.", last.Text.Trim());
    }

    [Fact]
    public void AClickBesideTheButtonsLeavesTheKeyboardAWayOn()
    {
        using var p = Playthrough.Start("Book");
        var mouse = new Engine.Input.SimulatedMouse();
        var book = BookManager.instance!;
        // Reading with the keyboard; once, a click lands on the page beside the buttons and clears the selection.
        bool clicked = false;
        for (int frame = 0; frame < 60 * 240 && !AtTheEnd(book); frame++)
        {
            // Waits for a button that can be pressed, so that there is a selection for the click
            // to clear.
            if (!clicked && FirstButton(book) is { } b && b.IsInteractable())
            {
                mouse.MoveTo(new System.Numerics.Vector2(20, Engine.Rendering.Screen.Height - 20)); // clear of the back button, top left
                mouse.Press(); p.Step(); mouse.Release(); p.Step();
                clicked = true;
            }
            // Goes round in four frames: Down at 0, release at 1, Enter at 2, release at 3. The
            // arrow gives the keyboard a chance to pick up a selection before Enter presses it.
            var key = frame % 4 == 0 ? Engine.Input.Key.DownArrow : Engine.Input.Key.Enter;
            if (frame % 2 == 0) p.Keys.Press(key); else p.Keys.ReleaseAll();
            p.Step();
        }
        // Without the click the book would be read by keyboard alone and the test would prove
        // nothing.
        Assert.True(clicked);
        Assert.True(AtTheEnd(book), "the keyboard was left without a button to press");
    }

    [Fact]
    public void UnderThePauseMenuTheBookTakesNoSelectionBack()
    {
        using var p = Playthrough.Start("Book");
        var book = BookManager.instance!;
        Assert.True(p.World.RunUntil(() => FirstButton(book) is { } b && b.IsInteractable(), 60 * 60));
        // A pad pulled out mid-reading brings up the pause menu over the book.
        p.Pad.Press(Engine.Input.GamepadButtons.DpadDown); p.Step(); p.Pad.Release(Engine.Input.GamepadButtons.DpadDown); p.Step();
        // The pad was used just before, so it is the device being played with when it goes.
        p.Pad.Unplug();
        p.Step(3);
        Assert.True(PauseMenu.isPaused);
        EventSystem.Current!.SetSelectedGameObject(null);
        p.Step(3);
        // The selection may be empty or belong to the menu; it only must not have gone back to the
        // book's button.
        Assert.NotEqual(FirstButton(book)!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
    }

    /// <summary>
    /// Any name but the three tested here falls through to the mouse, which exists only when the
    /// device is "mouse". Up must follow the same branches, or a press would never be released.
    /// </summary>
    static void Down(Playthrough p, Engine.Input.SimulatedMouse? mouse, string device)
    {
        if (device == "pad") p.Pad.Press(Engine.Input.GamepadButtons.South);
        else if (device == "keyboard") p.Keys.Press(Engine.Input.Key.Enter);
        else if (device == "space") p.Keys.Press(Engine.Input.Key.Space);
        else mouse!.Press();
    }

    static void Up(Playthrough p, Engine.Input.SimulatedMouse? mouse, string device)
    {
        if (device == "pad") p.Pad.Release(Engine.Input.GamepadButtons.South);
        else if (device == "keyboard") p.Keys.Release(Engine.Input.Key.Enter);
        else if (device == "space") p.Keys.Release(Engine.Input.Key.Space);
        else mouse!.Release();
    }
}
