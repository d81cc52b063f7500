/*
 * Plays the fishing board with a simulated pad and reads the result from the public state of
 * BoardManager. StartBoard opens the scene and waits for the movement phase, Tap and its wrappers
 * send presses, and RollWith fixes what the black die gives. A roll or a played card runs as a
 * timed sequence, so the tests let simulated seconds pass before they look at the outcome. One
 * test starts in the hall instead and plays until the won flag is set and the hall returns. The
 * Playthrough holds the running world and has to be disposed, hence the using in the tests.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>The fishing board game on its real scene and story: the turn's rules, the dice against the points
/// left, the cards, input held during sequences, and a whole game played to the last square.</summary>
[Collection("Engine")]
public class BoardTests
{
    /// <summary>
    /// Looked up again at each use, so it finds the manager of the world now running and holds
    /// nothing over from an earlier test.
    /// </summary>
    static BoardManager Board => World.FindObjectOfType<BoardManager>()!;

    /// <summary>
    /// Hands over a board that waits for the first move of a turn. The caller owns the returned
    /// Playthrough and disposes it.
    /// </summary>
    static Playthrough StartBoard()
    {
        var p = Playthrough.Start("Board");
        p.Step(3);
        Assert.Equal(BoardPhase.movement, Board.currentPhase);
        return p;
    }

    /// <summary>
    /// Press and release get a frame each, so two taps in a row count as two presses and not as one
    /// long hold. A tap therefore costs two frames of board time.
    /// </summary>
    static void Tap(Playthrough p, GamepadButtons button) { p.Pad.Press(button); p.Step(); p.Pad.Release(button); p.Step(); }
    /// <summary>
    /// Sends the presses whether or not points are left, which lets a test ask for more steps than
    /// the board will grant.
    /// </summary>
    static void Forward(Playthrough p, int steps = 1) { for (int i = 0; i < steps; i++) Tap(p, GamepadButtons.DpadRight); }
    static void Back(Playthrough p) => Tap(p, GamepadButtons.DpadLeft);

    // The black die's draw is the first random pick after the press: seed the source so that it gives this roll.
    static void RollWith(Playthrough p, int roll)
    {
        // Tries seeds from 0 upwards until the first draw matches. The upper bound of Next is
        // exclusive, so roll must lie between 0 and 4; with another value the loop would not end.
        int seed = 0;
        while (new Random(seed).Next(0, 5) != roll) seed++;
        // Seeded right before the press, because another draw in between would use up the number
        // that was searched for.
        RandomSource.Seed(seed);
        Tap(p, GamepadButtons.South);
        Assert.Equal(roll, Board.currentRoll);
    }

    /// <summary>
    /// The line of text the board shows the player, which the tests use to tell which step of the
    /// turn it has reached.
    /// </summary>
    static string Prompt => Board.masterText!.Text;

    [Fact]
    public void StepsForwardSpendPointsAndStepsBackRefundThemWithinTheTurn()
    {
        using var p = StartBoard();
        Assert.Equal("Sail, or roll the black die.", Prompt);
        // The white die shows the points left: 6 at the start of a turn and 0 once they are spent.
        Assert.Equal(6, Board.whiteDice!.Face);

        Back(p);  // nothing spent yet: nowhere to go back to
        Assert.Equal((6, 0), (Board.movementPoints, Board.currentBoatPosition));
        Forward(p, 4);
        Assert.Equal((2, 4), (Board.movementPoints, Board.currentBoatPosition));
        Tap(p, GamepadButtons.DpadUp);  // straight up counts as a step back
        Back(p);
        // Up and left each give one point back and move the boat one square back: 2 + 2 = 4
        // points, square 4 - 2 = 2.
        Assert.Equal((4, 2), (Board.movementPoints, Board.currentBoatPosition));
        Forward(p, 6);  // only the four points left are spent
        Assert.Equal((0, 6), (Board.movementPoints, Board.currentBoatPosition));
        Assert.Equal(0, Board.whiteDice.Face);
        // The counters change with the press, but the boat's own position is compared after 0.3
        // seconds, which gives it time to reach square 6.
        p.Seconds(0.3f);
        var at = Board.boat!.Transform.Position;
        Assert.True(System.Numerics.Vector2.Distance(Board.path!.GetWorldPoint(6), new(at.X, at.Y)) < 0.01f);
    }

    /// <summary>
    /// The black die shows roll + 1 and the white die 6 - steps; the fish bites when the black die
    /// is not the higher. With 3 steps, roll 2 gives 3 against 3 and a bite, while roll 3 gives 4
    /// against 3 and a card.
    /// </summary>
    [Theory]
    [InlineData(0, 4, true)]    // six points left: the black die can never beat them
    [InlineData(3, 2, true)]    // the black die shows 3, the points left: a tie is a bite
    [InlineData(3, 3, false)]   // it shows 4 over 3: a card is drawn
    [InlineData(5, 0, true)]    // 1 against 1
    [InlineData(6, 0, false)]   // every point spent: the black die always wins
    public void TheBlackDieAgainstThePointsLeftGivesABiteOrACard(int steps, int roll, bool bite)
    {
        using var p = StartBoard();
        Forward(p, steps);
        // Counted before the roll, since a lost roll adds a card to this same list.
        int cards = Board.baitCards.Count;
        RollWith(p, roll);
        Assert.True(Board.IsBusy);
        // After 3.3 seconds the outcome is already settled, though the sequence may still be
        // running; the end of the test allows 1.7 seconds more before it expects the board to be
        // idle.
        p.Seconds(3.3f);

        if (bite)
        {
            Assert.Equal(BoardPhase.bait, Board.currentPhase);
            Assert.Equal(cards, Board.baitCards.Count);
            Assert.Equal($"{Board.fishNames[Board.currentFish]} bites! Choose a bait.", Prompt);
            Assert.True(Board.fishCard!.IsShown);
            // The choice of bait starts on the first card of the hand.
            Assert.Equal(0, Board.selectedCard);
        }
        else
        {
            Assert.Equal(BoardPhase.movement, Board.currentPhase);
            Assert.Equal(cards + 1, Board.baitCards.Count);
            Assert.Equal("Sail, or roll the black die.", Prompt);
            // Drawing a card ends the turn, so the points and the white die are back at 6 without
            // a further press.
            Assert.Equal((6, 6), (Board.movementPoints, Board.whiteDice!.Face));
        }
        p.Seconds(1.7f);
        Assert.False(Board.IsBusy);
        Assert.False(Board.blackDice!.GameObject.ActiveSelf);
    }

    [Fact]
    public void APlayedCardLeavesTheHandAtOnceAndTheStorysVerdictDecidesTheCatch()
    {
        using var p = StartBoard();
        // Roll 0 shows 1 against six unspent points, which is a sure bite.
        RollWith(p, 0);
        p.Seconds(3.3f);
        // The card is kept in a local because the press below takes it out of baitCards, while its
        // object goes on moving until it is destroyed.
        var card = Board.baitCards[0];
        var ink = Board.story!;
        // The story's own count before the catch; the verdict is measured as the difference from
        // it.
        int before = ink.GetInt("fishAmount");
        Tap(p, GamepadButtons.South);
        Assert.DoesNotContain(card, Board.baitCards);
        // The hand starts with three cards, so two remain as soon as one is played.
        Assert.Equal(2, Board.baitCards.Count);
        Assert.NotEqual("", Prompt);
        Assert.DoesNotContain("bites", Prompt);
        // Landed before the fish, the card lies beside it: the fish's name stays to be read.
        Assert.True(p.World.RunUntil(() => Vector2.Distance(new Vector2(card.Transform.Position.X, card.Transform.Position.Y), BaitCard.PlayPoint) < 0.01f, 60));
        Assert.True(Board.fishCard!.IsShown);
        var (fishName, bait) = (Board.fishCard.cardName!.TextScreenRect, card.GetComponent<Engine.UI.RectTransform>()!.ScreenRect);
        var both = fishName.Intersect(bait);
        // The rectangles overlap when the intersection has both a positive width and a positive
        // height. Edges that merely touch give 0 and pass.
        Assert.True(both.Width <= 0 || both.Height <= 0, $"the played card ({bait}) lies over the fish's name ({fishName})");

        // Both conditions are awaited together, because the card's removal and the return to the
        // movement phase need not fall in the same frame.
        Assert.True(p.World.RunUntil(() => card.IsDestroyed && Board.currentPhase == BoardPhase.movement, 60 * 6), "the turn did not go on");
        Assert.True(card.IsDestroyed);
        Assert.Equal(BoardPhase.movement, Board.currentPhase);
        Assert.Equal("Sail, or roll the black die.", Prompt);
        Assert.Equal(6, Board.movementPoints);
        Assert.Equal(ink.GetInt("fishAmount").ToString(), Board.fishCounter!.Text);
        // Works out the expected verdict from the card that happened to be dealt and the fish that
        // happened to bite, so the test holds for any pairing. It relies on currentFish still
        // naming the fish of the turn just ended.
        bool planned = card.baitType switch
        {
            BaitType.coins or BaitType.god or BaitType.stoicism => Board.currentFish == 0,
            BaitType.gun or BaitType.drinks or BaitType.brotherhood => Board.currentFish == 1,
            _ => Board.currentFish == 2,
        };
        // A matching bait adds one fish and another bait adds none: with coins, fish 0 raises the
        // count by 1 and fish 1 leaves it as it was.
        Assert.Equal(before + (planned ? 1 : 0), ink.GetInt("fishAmount"));
        Assert.False(Board.fishCard!.IsShown);
    }

    [Fact]
    public void PressesDuringARollOrACardPlayAreIgnored()
    {
        using var p = StartBoard();
        // Two steps leave four points, so roll 0, which shows 1, brings a bite and the test can go
        // on to the card play.
        Forward(p, 2);
        RollWith(p, 0);
        // Mid-roll: neither the boat nor a second roll moves.
        Forward(p, 2);
        Back(p);
        Tap(p, GamepadButtons.South);
        // Still the values from before the presses: 6 - 2 = 4 points, square 2, roll 0.
        Assert.Equal((4, 2, 0), (Board.movementPoints, Board.currentBoatPosition, Board.currentRoll));
        p.Seconds(3.3f);
        Assert.Equal(BoardPhase.bait, Board.currentPhase);

        Tap(p, GamepadButtons.South);
        // Read after the play has begun, so the played card is already left out of the count.
        int left = Board.baitCards.Count;
        // Mid-play: more presses neither play another card nor change the selection.
        Tap(p, GamepadButtons.South);
        Tap(p, GamepadButtons.DpadRight);
        Tap(p, GamepadButtons.South);
        Assert.Equal(left, Board.baitCards.Count);
        p.Seconds(4f);
        Assert.Equal(left, Board.baitCards.Count);
        // The hand's child objects are counted as well as the list, which would reveal a played
        // card whose object stayed behind.
        Assert.Equal(left, Board.hand!.Transform.ChildCount);
        Assert.Equal(BoardPhase.movement, Board.currentPhase);
    }

    [Fact]
    public void TheSelectionWrapsBothWaysAndTwoCardsSitAtTheirSlots()
    {
        using var p = StartBoard();
        RollWith(p, 0);
        p.Seconds(3.3f);
        Assert.Equal(3, Board.baitCards.Count);
        // With three cards, a step back from card 0 lands on card 2, and a step forward from there
        // returns to 0.
        Back(p);
        Assert.Equal(2, Board.selectedCard);
        Forward(p);
        Assert.Equal(0, Board.selectedCard);
        Forward(p);
        Assert.Equal(1, Board.selectedCard);
        // Only the raised card is raised, and it draws on top.
        p.Seconds(0.3f);
        // Cards rest at a height of -3.92 and the selected one sits RaiseHeight above that.
        // Sibling index 2 is the last of three, which puts the card on top.
        Assert.Equal(-3.92f + BaitCard.RaiseHeight, Board.baitCards[1].Transform.Position.Y, 2);
        Assert.Equal(-3.92f, Board.baitCards[0].Transform.Position.Y, 2);
        Assert.Equal(2, Board.baitCards[1].Transform.GetSiblingIndex());

        // Plays the middle card, so the two outer ones have to close up into the places for a hand
        // of two, 3 units apart at -1.66 and 1.34.
        Tap(p, GamepadButtons.South);
        p.Seconds(4f);
        Assert.Equal(2, Board.baitCards.Count);
        Assert.Equal(-1.66f, Board.baitCards[0].Transform.Position.X, 2);
        Assert.Equal(1.34f, Board.baitCards[1].Transform.Position.X, 2);
    }

    [Fact]
    public void AFishBitingAnEmptyHandIsDealtACardFirst()
    {
        using var p = StartBoard();
        foreach (var card in Board.baitCards) GameObject.Destroy(card.GameObject);
        // The destruction needs a frame to go through before UpdateHand counts what is left.
        p.Step();
        Board.UpdateHand();
        Assert.Empty(Board.baitCards);
        RollWith(p, 0);
        p.Seconds(3.3f);
        Assert.Equal(BoardPhase.bait, Board.currentPhase);
        // A bite normally adds no card; the single one here was dealt because the hand was empty,
        // and playing it empties the hand again.
        Assert.Single(Board.baitCards);
        Tap(p, GamepadButtons.South);
        p.Seconds(4f);
        Assert.Empty(Board.baitCards);
        Assert.Equal(BoardPhase.movement, Board.currentPhase);
    }

    [Fact]
    public void TheDeckDealsEveryBaitButTheLastAndEveryClipOfAListCanSound()
    {
        using var p = StartBoard();
        var card = Board.baitCards[0];
        var dealt = new HashSet<BaitType>();
        // With eight baits, 400 draws make it practically impossible to miss one by chance if
        // their odds are alike. The comparison below also fails if a value outside 0 to 7 turns
        // up.
        for (int i = 0; i < 400; i++) { card.SetRandomCard(); dealt.Add(card.baitType); }
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (BaitType)i), dealt.Order());
        card.baitType = BaitType.cold_baths;
        Assert.Equal(("cold baths", "banho gelado", "冷水浴"),
            (card.NameIn(LocalizationLocale.EN), card.NameIn(LocalizationLocale.PT), card.NameIn(LocalizationLocale.ZH)));

        var a = AudioClip.Create("a", new float[10], 1, 22050);
        var b = AudioClip.Create("b", new float[10], 1, 22050);
        // If both clips are equally likely, a hundred picks returning the same one is out of the
        // question in practice.
        var picked = Enumerable.Range(0, 100).Select(_ => BoardSounds.Pick([a, b])).ToHashSet();
        Assert.Equal(2, picked.Count);
        Assert.Null(BoardSounds.Pick([]));
        // With no clips to choose from, Pick gives null and the splash has to cope with that; the
        // call passes by not throwing.
        Board.waterClips = [];
        Board.PlaySplash();
    }

    [Fact]
    public void AScriptedPlayerPlaysAWholeGameFromTheHallTableToTheLastSquareAndTheCratesAreGone()
    {
        using var p = Playthrough.Start("Hall");
        Assert.True(p.WalkTo("BoardTable"));
        p.PressInteract();
        Assert.True(p.WaitForScene("Board", 3f));
        p.Step(3);
        // Held in a local for the whole game, as the scene changes back to the hall at the end.
        var board = Board;
        int last = board.stepsCount - 1;
        Assert.Equal(24, board.stepsCount);

        int bites = 0, draws = 0;
        // The limit of 60 turns makes a game that gets nowhere fail at the flag check below
        // instead of running for ever.
        for (int turn = 0; turn < 60 && !GameManager.instance!.CheckFlag(BoardManager.WonFlag); turn++)
        {
            Assert.True(p.World.RunUntil(() => !board.IsBusy && board.currentPhase == BoardPhase.movement, 600));
            // Sail the whole turn on even turns, a little on odd ones, so both dice get to win.
            int steps = turn % 2 == 0 ? 6 : 2;
            // The flag is checked before each step because the last square can be reached with
            // points left. The steps add up to squares 6, 8, 14, 16 and 22, so the sixth turn
            // needs just one more to stand on 23.
            for (int i = 0; i < steps && !GameManager.instance.CheckFlag(BoardManager.WonFlag); i++) Forward(p);
            if (GameManager.instance.CheckFlag(BoardManager.WonFlag)) break;
            int cards = board.baitCards.Count;
            Tap(p, GamepadButtons.South);
            // Six steps leave no points, so the roll gives a card. Two steps leave four, so rolls
            // 0 to 3 give a bite and roll 4 gives a card.
            p.Seconds(3.3f);
            if (board.currentPhase == BoardPhase.bait)
            {
                bites++;
                // Moves on to the second card where there is one, so cards other than the first
                // get played too.
                if (board.baitCards.Count > 1) Forward(p);
                Tap(p, GamepadButtons.South);
                p.Seconds(4f);
                Assert.Equal(board.story!.GetInt("fishAmount").ToString(), board.fishCounter!.Text);
            }
            else
            {
                draws++;
                Assert.Equal(cards + 1, board.baitCards.Count);
            }
        }

        // The last square sets the flag at once; the way back to the hall follows.
        Assert.True(GameManager.instance!.CheckFlag(BoardManager.WonFlag));
        Assert.Equal(last, board.currentBoatPosition);
        Assert.Equal("You are worthy.", Prompt);
        Assert.True(bites > 0 && draws > 0, $"{bites} bites, {draws} draws");
        // The flag comes before the scene change, so the board is still the active scene here.
        Assert.Equal("Board", SceneManager.ActiveSceneName);
        Assert.True(p.WaitForScene("Hall", 6f));
        p.Step(3);
        Assert.Null(GameObject.Find("Crates"));
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(120, p.Minutes);
    }

    [Fact]
    public void AfterTheFirstRollThePauseButtonWorksAndARollUnderTheMenuKeepsItsInputHeld()
    {
        using var p = StartBoard();
        Tap(p, GamepadButtons.Start);
        Assert.False(PauseMenu.isPaused); // the minigame start switches the gameplay map off
        RollWith(p, 4);
        // The first roll is what switches the gameplay map on again, and the pause button works
        // from then on.
        Assert.True(p.World.RunUntil(() => InputManager.DefaultActions.enabled, 60 * 10), "the die gives the gameplay map back");
        Tap(p, GamepadButtons.Start);
        Assert.True(PauseMenu.isPaused);

        // A die that settles under the open menu (paused in the splash before it rolls) gives its map back to the
        // menu's set, not live under it.
        Board.whiteDice!.Roll(3);
        p.Step();
        Assert.True(PauseMenu.isPaused);
        Assert.True(p.World.RunUntil(() => !Board.whiteDice.IsRolling, 60 * 10));
        // Here the die has settled while the menu is open: its map must stay off until the menu
        // closes, or the player could move behind the menu.
        Assert.False(InputManager.DefaultActions.Move.Enabled);
        Tap(p, GamepadButtons.Start);
        Assert.True(InputManager.DefaultActions.Move.Enabled);
    }

    [Fact]
    public void TheBoardNamesItsKeysForRollingSailingAndPausing()
    {
        using var p = StartBoard();
        var keys = new SimulatedKeyboard();
        // A key press makes the keyboard the device that the hints name, and the extra frames let
        // the labels change.
        keys.Press(Key.RightArrow); p.Step(); keys.Release(Key.RightArrow); p.Step(2);
        var controls = World.FindObject("Controls", includeInactive: true)!.Transform;
        // Finds a hint by its object's name and reads the label two levels below it. An unknown
        // name gives an empty string, so the comparison fails with readable values instead of an
        // exception.
        string Keys(string hint)
        {
            for (int i = 0; i < controls.ChildCount; i++)
                if (controls.GetChild(i).GameObject.Name == hint) return controls.GetChild(i).GetChild(0).GetChild(0).GameObject.GetComponent<Engine.UI.Label>()!.Text;
            return "";
        }
        Assert.Equal(("Space", "W A S D", "Esc"), (Keys("Roll"), Keys("Sail"), Keys("Pause")));
    }
}
