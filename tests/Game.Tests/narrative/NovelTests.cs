/*
 * Drives the novel scene through simulated keys, pad, mouse and touch, and checks which chapter
 * and page each input leads to. Most tests start from Read, which sets how often the wardrobe room
 * was left before the scene opens, because that count decides how many chapters can be read.
 * Recorders attached after the opening then collect page sounds or achievements. The two parsing
 * tests need no open novel: they hand texts straight to the controller's static parsers and join
 * the results with bars to compare them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Vantor;

namespace Game.Tests.narrative;

/// <summary>The little novel read headless: its chapters open with the wardrobe visits, its page numbers are the
/// telephone number, and odd texts or a bad number never stop the pages turning.</summary>
[Collection("Engine")]
public class NovelTests
{
    /// <summary>
    /// Looked up on each use, so after a scene load it gives the controller of the scene now open
    /// and not the one before it.
    /// </summary>
    static NovelController Novel => World.FindObjectOfType<NovelController>()!;
    /// <summary>
    /// Chapter and page, both counted from zero: the novel runs from (0, 0) to (2, 2).
    /// </summary>
    static (int, int) Open => (Novel.currentChapter, Novel.currentPage);

    // Opens the novel with the wardrobe room left that many times (never, when null).
    static Playthrough Read(int? shelfLeft)
    {
        // The scene is opened twice. The first start gives a running game in which the count can
        // be written, and the second load makes a novel that opens with that count. Written after
        // the last load, the count would come too late for the opening chapter.
        var p = Playthrough.Start("Novel");
        if (shelfLeft is { } n) GameManager.sceneCounts[NovelController.k_ShelfCount] = n;
        SceneManager.LoadScene("Novel");
        p.Step(3);
        return p;
    }

    /// <summary>
    /// One frame down and one frame up, so that two taps of the same key in a row are two separate
    /// presses.
    /// </summary>
    static void Tap(Playthrough p, Key key) { p.Keys.Press(key); p.Step(); p.Keys.Release(key); p.Step(); }

    static List<EffectName> RecordEffects()
    {
        // The list goes on filling after it is returned. Call this once the novel is open, so that
        // only later sounds are counted.
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        return played;
    }

    static List<string> RecordAchievements()
    {
        // One list both answers whether an achievement is complete and takes the new ones, so the
        // game sees its own completion on the next ask, and a second completion would show as a
        // second entry.
        var done = new List<string>();
        ManagerLinks.IsAchievementComplete.Register(done.Contains);
        ManagerLinks.CompleteAchievement.Register(done.Add);
        return done;
    }

    [Fact]
    public void EachTimeTheWardrobeRoomIsLeftTheNovelOpensAChapterFurtherUpToTheThird()
    {
        using var p = Playthrough.Start("Novel");
        Assert.Equal((0, 0, 0), (Novel.maxChapter, Novel.currentChapter, Novel.currentPage));
        // The chapter index follows the number of times the room was left but stops at 2: leaving
        // it once gives 1, twice 2, three times still 2.
        foreach (var expected in new[] { 1, 2, 2 })
        {
            SceneManager.LoadScene("Shelf");
            Assert.True(p.WaitForScene("Shelf", 1));
            p.Step(2);
            // Loading the novel from the wardrobe room is what counts as leaving that room.
            SceneManager.LoadScene("Novel");
            Assert.True(p.WaitForScene("Novel", 1));
            p.Step(2);
            Assert.Equal((expected, expected, 0), (Novel.maxChapter, Novel.currentChapter, Novel.currentPage));
            // The heading counts from one, so chapter index 1 reads "Chapter 2".
            Assert.Equal("Chapter " + (expected + 1), Novel.chapterNumber!.Text);
        }
        // The count itself goes on past the last chapter; only the chapter opened from it is
        // capped.
        Assert.True(Log.Contains("Shelf count: 3"));
    }

    // Keys pressed ("R" right, "L" left), where the novel ends up and how many pages turned.
    [Theory]
    [InlineData(null, "R R R R", 0, 2, 2)]          // one chapter: the last right does nothing, not even a sound
    [InlineData(null, "L", 0, 0, 0)]                // nothing before the first page
    [InlineData(1, "L", 0, 2, 1)]                   // back from a chapter's first page to the last page before it
    [InlineData(1, "R R R", 1, 2, 2)]
    [InlineData(1, "L L L R R R R", 1, 1, 7)]
    [InlineData(-3, "R R R", 0, 2, 2)]              // a count that makes no sense opens the first chapter only
    public void PagesTurnWithinTheReadableChapters(int? shelfLeft, string keys, int chapter, int page, int turns)
    {
        using var p = Read(shelfLeft);
        var played = RecordEffects();
        // With one visit, "L L L R R R R" starts at (1, 0), goes back through (0, 2) and (0, 1) to
        // (0, 0), then forward to (1, 1): seven turns. A key that cannot turn adds no sound, so
        // the sounds count real turns only.
        foreach (var k in keys.Split(' ')) Tap(p, k == "R" ? Key.RightArrow : Key.LeftArrow);
        Assert.Equal((chapter, page), Open);
        Assert.Equal(turns, played.Count(e => e == EffectName.book_flip));
    }

    [Fact]
    public void AStickHeldAsTheNovelOpensTurnsNothingUntilItIsLetGo()
    {
        // Starting in another room lets the stick be pushed over before the novel exists, so the
        // novel never sees it move from the centre.
        using var p = Playthrough.Start("Room");
        p.Pad.MoveLeftStick(new Vector2(1, 0));
        SceneManager.LoadScene("Novel");
        Assert.True(p.WaitForScene("Novel", 1));
        p.Seconds(0.5f);
        Assert.Equal((0, 0), Open);
        p.Pad.MoveLeftStick(Vector2.Zero);
        // The novel has to see the stick centred for a moment before a new push counts as a turn.
        p.Step(2);
        p.Pad.MoveLeftStick(new Vector2(1, 0));
        p.Step(2);
        Assert.Equal((0, 1), Open);
    }

    [Fact]
    public void WithTheWardrobeLeftTwiceTheThirdChapterOpensAndItsLastPageCompletesTheAchievementOnce()
    {
        using var p = Read(2);
        var done = RecordAchievements();
        Assert.Equal((2, 0), Open);
        Tap(p, Key.RightArrow);
        Assert.Empty(done);
        Tap(p, Key.D);
        Assert.Equal((2, 2), Open);
        Assert.Equal([NovelController.k_Achievement], done);
        // Goes back a page and reaches the last one again, which must not complete the achievement
        // a second time.
        Tap(p, Key.LeftArrow);
        Tap(p, Key.RightArrow);
        Assert.Equal([NovelController.k_Achievement], done);
    }

    [Fact]
    public void ThePageNumbersReadInOrderAreTheTelephoneNumberWithEveryPageItsOwnPictureAndCaption()
    {
        using var p = Read(2);
        // From (2, 0) the first page lies two chapters of three pages back, hence six taps.
        for (int i = 0; i < 6; i++) Tap(p, Key.LeftArrow);
        Assert.Equal((0, 0), Open);

        // Keys, the pad, the mouse and a finger all turn pages on.
        var mouse = new SimulatedMouse();
        var touch = new SimulatedTouchscreen();
        var next = Novel.nextButton!.GetComponent<RectTransform>()!;
        // Each action lets go of its input before it ends, so the next device starts from rest and
        // one action turns exactly one page.
        var turns = new Action[]
        {
            () => Tap(p, Key.RightArrow),
            () => { p.Pad.Press(GamepadButtons.DpadRight); p.Step(); p.Pad.Release(GamepadButtons.DpadRight); p.Step(); },
            () => { p.Pad.MoveLeftStick(new Vector2(1, 0)); p.Step(); p.Pad.MoveLeftStick(Vector2.Zero); p.Step(); },
            () => { mouse.MoveTo(next.ScreenRect.Center); p.Step(); mouse.Press(); p.Step(); mouse.Release(); p.Step(); },
            () => { touch.Touch(0, next.ScreenRect.Center); p.Step(2); touch.Lift(0); p.Step(2); },
        };
        var numbers = new List<string>();
        var pictures = new HashSet<object?>();
        var captions = new HashSet<string>();
        for (int i = 0; i < NovelController.k_Pages; i++)
        {
            numbers.Add(Novel.pageNumber!.Text);
            pictures.Add(Novel.illustration!.Texture);
            captions.Add(Novel.imageCaption!.Text);
            Assert.Equal(2, Novel.imageCaption.Text.Split('\n').Length);
            Assert.NotEqual("", Novel.tmpro!.Text);
            if (i == NovelController.k_Pages - 1) break;
            // Eight turns go round the five ways: keys, pad and stick are used twice, mouse and
            // finger once.
            turns[i % turns.Length]();
            // Pages are numbered straight through, three to a chapter: after the turn at i = 4 the
            // novel is at 5 / 3 = 1 and 5 % 3 = 2, so (1, 2).
            Assert.Equal(((i + 1) / 3, (i + 1) % 3), Open);
        }
        Assert.Equal(GameTuning.TelephoneNumber, string.Concat(numbers));
        // Spelled out as well, so that changing the constant alone fails here even though the
        // pages would still agree with it.
        Assert.Equal("258193047", GameTuning.TelephoneNumber);
        // A missing picture would enter the set as null and could still count as one of nine
        // different ones, so it is ruled out separately.
        Assert.DoesNotContain(null, pictures);
        Assert.Equal(NovelController.k_Pages, pictures.Count);
        Assert.Equal(NovelController.k_Pages, captions.Count);
        Assert.EndsWith("\nCall, if the waiting gets long.", Novel.imageCaption!.Text);
        Assert.False(Novel.nextButton.GameObject.ActiveSelf); // nothing after the last page
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("PT")]
    [InlineData("ZH")]
    public void EveryLanguageHasNinePagesAndNineTwoLineCaptionsWithNothingLogged(string locale)
    {
        using var p = Read(2);
        var table = Enum.Parse<LocalizationLocale>(locale);
        LocalizationManager.instance!.TryLoadLocale(table);
        p.Step();
        // The files are parsed again here to compare with the screen: the novel stands at (2, 0),
        // which is text[2, 0] and, at three captions a chapter, captions[6].
        var text = NovelController.ParseNovel(Resources.LoadText($"Localization/{locale}_Sid"), locale);
        var captions = NovelController.ParseCaptions(Resources.LoadText($"Localization/{locale}_Sid_Illustrations"), locale);
        Assert.All(text.Cast<string>(), page => Assert.NotEqual("", page));
        Assert.All(captions, c => Assert.Equal(2, c.Split('\n').Length));
        // A language chosen while reading turns the same page over in it.
        Assert.Equal(captions[6], Novel.imageCaption!.Text);
        Assert.Equal(text[2, 0], Novel.tmpro!.Text);
        Assert.Same(table == LocalizationLocale.ZH ? Novel.zhFont : Novel.standardFont, Novel.imageCaption.Font);
        Assert.True(Log.Count(LogLevel.Error) + Log.Count(LogLevel.Warning) == 0, string.Join("\n", Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));
    }

    // Caption files of the wrong shape: what the nine captions become, and whether that is logged.
    [Theory]
    [InlineData(null, "||||||||", false)]
    [InlineData("", "||||||||", true)]
    [InlineData("A", "A||||||||", true)]                                  // shorter than any cut a fixed offset would make
    [InlineData("A\nB\n\nC\n\n\n\nD", "A\nB|C|D||||||", true)]               // one-line captions, either line
    [InlineData("A\r\nB\r\n\r\nC\r\nD", "A\nB|C\nD|||||||", true)]            // Windows line ends
    [InlineData("A\nB\nextra\nC\nD", "A\nB|C\nD|||||||", true)]               // a separator line with text is warned of
    public void ShortOrEmptyCaptionsGiveBlankCaptionsNotAFailure(string? file, string expected, bool logged)
    {
        using var w = new TestSupport.TestWorld(TestSupport.TestWorld.Fixture("rooms"), assemblies: typeof(NovelController).Assembly);
        // Lines are taken in threes: two of caption and one separator. "A\nB\n\nC\n\n\n\nD" gives
        // A and B, then C with an empty second line, then an empty first line with D. Empty lines
        // are dropped from a caption, and missing captions are blank. A null file logs nothing, an
        // empty one does.
        var captions = NovelController.ParseCaptions(file, "captions");
        Assert.Equal(NovelController.k_Pages, captions.Length);
        Assert.Equal(expected, string.Join("|", captions));
        Assert.Equal(logged, Log.Count(LogLevel.Error) + Log.Count(LogLevel.Warning) > 0);
    }

    [Theory]
    [InlineData("", "||||||||")]
    [InlineData("no chapters at all", "||||||||")]
    [InlineData("Sid/a}b}c/d}e}f/g}h}i", "a|b|c|d|e|f|g|h|i")]
    [InlineData("Sid/ a }b/c/", "a|b||c|||||")]                                     // short chapters: blank pages, no cut
    [InlineData("Sid/\n x \n}\n}\n/d}e}f/g}h}i}extra", "x|||d|e|f|g|h|i")]
    public void ShortOrEmptyNovelTextsGiveBlankPages(string file, string expected)
    {
        using var w = new TestSupport.TestWorld(TestSupport.TestWorld.Fixture("rooms"), assemblies: typeof(NovelController).Assembly);
        // A slash starts a chapter and a closing brace ends a page; whatever stands before the
        // first slash is dropped, as is a fourth page. "Sid/ a }b/c/" gives a, b and a blank, then
        // c at the start of the second chapter, each page trimmed.
        var pages = NovelController.ParseNovel(file, "novel");
        Assert.Equal(expected, string.Join("|", pages.Cast<string>()));
    }

    [Fact]
    public void BlankTextsAndAMalformedNumberAreLoggedAndThePagesStillTurn()
    {
        using var p = Read(2);
        var played = RecordEffects();
        // Replaced while (2, 0) is open; the taps that follow draw the pages from these values.
        // Only page (0, 0) has text.
        Novel.dividedText = NovelController.ParseNovel("Sid/a", "novel");
        Novel.captions = NovelController.ParseCaptions("", "captions");
        Novel.phoneNumber = "25x";
        Tap(p, Key.LeftArrow);
        Assert.Equal(("", "", ""), (Novel.tmpro!.Text, Novel.imageCaption!.Text, Novel.pageNumber!.Text)); // (1, 2): past the number's end
        for (int i = 0; i < 5; i++) Tap(p, Key.LeftArrow);
        Assert.Equal((0, 0), Open);
        Assert.Equal(("a", "2"), (Novel.tmpro.Text, Novel.pageNumber.Text));
        Tap(p, Key.RightArrow);
        Tap(p, Key.RightArrow);
        Assert.Equal("", Novel.pageNumber.Text); // not a digit: nothing printed
        Assert.Equal(8, played.Count(e => e == EffectName.book_flip));
        // The bad digit's page is passed on the way back and reached again at the end, yet the
        // number is reported just once.
        Assert.Equal(1, Log.Entries.Count(e => e.Message.Contains("The novel's number \"25x\"")));
    }

    [Theory]
    [InlineData(null, "", Key.Escape)]
    [InlineData(2, "R R", Key.Escape)]
    [InlineData(1, "L", null)] // the back button on screen
    public void TheExitClosesTheNovelFromAnyPageAndTheKeeperStandsByTheBedsideTable(int? shelfLeft, string keys, Key? exit)
    {
        using var p = Read(shelfLeft);
        var played = RecordEffects();
        // The novel is opened with Interact: a back press in its first seconds is meant, and leaves at once.
        float opened = Time.TimeSinceStart;
        // Empty parts are removed because an empty key list would otherwise give one empty string,
        // which would be tapped as a left arrow.
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Tap(p, k == "R" ? Key.RightArrow : Key.LeftArrow);
        if (exit is { } key) Tap(p, key);
        else
        {
            var touch = new SimulatedTouchscreen();
            var back = World.FindObjectOfType<MinigameExitButton>()!.GetComponent<RectTransform>()!;
            touch.Touch(0, back.ScreenRect.Center);
            p.Step();
            touch.Lift(0);
            p.Step();
        }
        Assert.True(p.WaitForScene(NovelController.k_ExitScene, 1));
        // Leaving within the general exit delay of minigames shows that the novel does not wait
        // for it.
        Assert.True(Time.TimeSinceStart - opened < MinigameBase.k_ExitDelay);
        Assert.Contains(EffectName.book_close, played);
        p.Step(3);
        var at = World.FindObject("novel", false)!.Transform.Position;
        // Half a unit of leeway: the keeper has to stand at the novel's place in the room, not at
        // a door.
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(at.X, at.Y)) < 0.5f);
    }
}
