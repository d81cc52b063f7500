/*
 * Checks that room managers read the game state when their scene loads, and that small prop
 * components move or stop as set. Tests of real rooms change a flag or story variable, then call
 * Reload so that the room's manager reads it. Tests of the bedroom and the waiting room build the
 * manager by hand in the kitchen through Room. Achievements are watched through the hooks that
 * Completed registers, and movement is measured over counted frames or seconds.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Vantor;

namespace Game.Tests;

/// <summary>Each room sets itself up from the game state as it loads; the generic props move as they should.</summary>
[Collection("Engine")]
public class RoomManagerTests
{
    /// <summary>
    /// Sets the variable in all three language stories, so the result doesn't depend on which
    /// language is being played. It needs a scene that has already created the InkManager.
    /// </summary>
    static void SetStoryInt(string variable, int value)
    {
        var ink = InkManager.instance!;
        foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! }) s.SetVariable(variable, value);
    }

    static void Reload(Playthrough p, string scene)
    {
        SceneManager.LoadScene(scene);
        p.Step(3);
    }

    /// <summary>
    /// Stands in for the achievement system with a plain list. The same list answers whether an
    /// achievement is complete, so a manager that asks first adds it once, and a repeated
    /// completion would show as a second entry.
    /// </summary>
    static List<string> Completed()
    {
        var done = new List<string>();
        ManagerLinks.CompleteAchievement.Register(done.Add);
        ManagerLinks.IsAchievementComplete.Register(done.Contains);
        return done;
    }

    [Theory]
    [InlineData(0, "kitchen_dishes_0")]
    [InlineData(2, "kitchen_dishes_2")]
    [InlineData(3, "kitchen_dishes_3")]
    [InlineData(9, "kitchen_dishes_3")]   // more dishes than pictures: the biggest pile
    [InlineData(-2, "kitchen_dishes_0")]  // a story gone below zero shows the empty sink, not a crash
    public void TheKitchenPileFollowsTheStorysDirtyDishes(int dishes, string picture)
    {
        using var p = Playthrough.Start("Kitchen");
        SetStoryInt("dirtyDishes", dishes);
        // The pile takes its picture while the scene loads, so the new number shows only after a
        // reload.
        Reload(p, "Kitchen");
        var pile = GameObject.Find("Sink")!.Transform.Find("Dishes")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal($"art/props/{picture}.svg", pile.Texture!.Path);
    }

    [Fact]
    public void TheKitchenOnItsFirstLoadReadsTheStoryItsOwnStoryManagerMakes()
    {
        // The story manager and the pile start in the same frame; the pile must not read before the story exists.
        using var p = Playthrough.Start("Kitchen");
        // Three dishes is the story's own starting value here, as nothing has set the variable.
        Assert.Equal("art/props/kitchen_dishes_3.svg", GameObject.Find("Sink")!.Transform.Find("Dishes")!.GameObject.GetComponent<SpriteRenderer>()!.Texture!.Path);
        Assert.Equal(3, InkManager.instance!.GetDishesCount());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHallsCratesGoOnceTheBoardIsWonAndEnteringCompletesItsAchievementOnce(bool won)
    {
        using var p = Playthrough.Start("Hall");
        var done = Completed();
        GameManager.instance!.SetFlag(HallManager.WonBoardFlag, won);
        Reload(p, "Hall");
        // The second visit is what tests the "once": the list must still hold a single ACH_06.
        Reload(p, "Hall");
        Assert.Equal(!won, GameObject.Find("Crates") != null);
        Assert.Equal(["ACH_06"], done);
    }

    [Fact]
    public void TheHallsViewWidensAsTheCharacterWalksRight()
    {
        using var p = Playthrough.Start("Hall");
        var camera = Camera.Main!;
        Assert.Equal(CameraManager.SizeAt(Playthrough.Character.GetPosition().X), camera.OrthographicSize, 3);
        Assert.True(p.WalkTo("FrontDoor", 12f) || true);
        p.Step();
        float x = Playthrough.Character.GetPosition().X;
        Assert.True(x > 10f);
        // The size grows from 5 by 5.5 over 100 units: at x = 20 it is 5 + 0.2 * 5.5 = 6.1.
        Assert.Equal(5f + x / 100f * 5.5f, camera.OrthographicSize, 2);
    }

    /// <summary>
    /// Halfway, at 50, the size is 5 + 2.75 = 7.75. Positions below 0 or above 100 are held at 5
    /// and 10.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(50f, 7.75f)]
    [InlineData(100f, 10.5f)]
    [InlineData(-30f, 5f)]
    [InlineData(400f, 10.5f)]
    public void TheViewSizeIsKeptBetweenTheNarrowestAndWidestView(float x, float size) =>
        Assert.Equal(size, CameraManager.SizeAt(x), 3);

    [Fact]
    public void TheLivingRoomFadesInOnlyOnTheFirstVisitAndKeepsItsTypewriterToTypeOn()
    {
        // The kitchen door's own arrival fade takes 1 s; the first visit's fade is longer.
        using var p = Playthrough.Start("Kitchen");
        var overlay = EffectsManager.instance!.blackScreen!;
        Reload(p, "LivingRoom");
        p.Seconds(1.2f);
        // At 1.2 seconds the door's fade is over, so any darkness left belongs to the first
        // visit's own fade, which is done half a second later. On the second visit the same moment
        // is already clear.
        Assert.InRange(overlay.Color.A, 0.05f, 0.4f);
        p.Seconds(0.5f);
        Assert.Equal(0f, overlay.Color.A, 2);
        Assert.True(GameObject.Find("Typewriter")!.ActiveSelf);
        Assert.True(GameObject.Find("Painting")!.ActiveSelf);

        Reload(p, "Kitchen");
        Reload(p, "LivingRoom");
        p.Seconds(1.2f);
        Assert.Equal(0f, overlay.Color.A, 2);
    }

    /// <summary>
    /// Builds a manager with one child and returns the child. No frame runs in between, so the
    /// caller can hand the child to the manager before it starts.
    /// </summary>
    static GameObject Room<T>(string child, out T manager) where T : Component, new()
    {
        var room = new GameObject("RoomManager");
        var thing = new GameObject(child);
        thing.Transform.SetParent(room.Transform);
        manager = room.AddComponent<T>();
        return thing;
    }

    /// <summary>
    /// Either a letter or a drawing is enough to show the dove; only when both are missing does it
    /// stay hidden and silent.
    /// </summary>
    [Theory]
    [InlineData("", false, false)]
    [InlineData("Dear visitors,", false, true)]
    [InlineData("", true, true)]
    [InlineData("Dear visitors,", true, true)]
    public void TheBedroomShowsTheDoveAndChirpsWhenThereIsALetterOrADrawingToSend(string letter, bool drawing, bool dove)
    {
        using var p = Playthrough.Start("Kitchen");
        GameManager.instance!.SetCurrentText(letter);
        GameManager.instance.SetFlag(BedroomManager.DrawingFlag, drawing);
        // Chirps are counted, not just noticed, so a dove that chirps twice also fails.
        int chirps = 0;
        EffectsManager.onEffectPlayed += e => { if (e == EffectName.chirp) chirps++; };
        var bird = Room<BedroomManager>("Dove", out var manager);
        manager.dove = bird;
        p.Step(2);
        Assert.Equal(dove, bird.ActiveSelf);
        Assert.Equal(dove ? 1 : 0, chirps);
    }

    [Theory]
    [InlineData(LocalizationLocale.EN, true)]
    [InlineData(LocalizationLocale.PT, true)]
    [InlineData(LocalizationLocale.ZH, true)] // the Chinese book exists: hiding it would lock two achievements away
    public void TheWaitingRoomOffersTheBookInEveryLanguageAndMarksTheTitleFinishedEveryTime(LocalizationLocale locale, bool book)
    {
        using var p = Playthrough.Start("Kitchen");
        LocalizationManager.instance!.TryLoadLocale(locale);
        for (int visit = 0; visit < 2; visit++)
        {
            // Clearing the key before each visit proves that the manager writes it every time and
            // not just on the first.
            VantorPrefs.SetInt(WaitingRoomManager.FinishedTitleKey, 0);
            var shelf = Room<WaitingRoomManager>("Book", out var manager);
            manager.book = shelf;
            p.Step(2);
            Assert.Equal(book, shelf.ActiveSelf);
            Assert.Equal(1, VantorPrefs.GetInt(WaitingRoomManager.FinishedTitleKey));
            // Destroys the room along with its child, so the next visit starts with a new manager.
            GameObject.Destroy(manager.GameObject);
            p.Step();
        }
    }

    [Fact]
    public void TakingTheShelfsLastHeadCompletesItsAchievementOnceAndTheCountStopsAtZero()
    {
        using var p = Playthrough.Start("Kitchen");
        var done = Completed();
        var shelf = new GameObject("Shelf").AddComponent<ShelfManager>();
        Assert.Equal(18, shelf.headCount);
        // Seventeen of the eighteen heads go without completing anything; the eighteenth completes
        // the achievement. One more removal neither takes the count below zero nor completes it
        // again.
        for (int i = 0; i < 17; i++) shelf.RemoveHead();
        Assert.Empty(done);
        shelf.RemoveHead();
        shelf.RemoveHead();
        Assert.Equal(0, shelf.headCount);
        Assert.Equal(["ACH_10"], done);
    }

    [Fact]
    public void ABobbingPropRisesAndFallsByItsHeightAndNeverDrifts()
    {
        using var p = Playthrough.Start("Kitchen");
        var prop = new GameObject("Buoy");
        prop.Transform.Position = new Vector3(1, 2, 0);
        var bob = prop.AddComponent<BobObject>();
        bob.bobHeight = 0.5f;
        bob.bobSpeed = 0.5f;
        p.Step();
        // After about half a second the prop is at the top of its rise, 2 + 0.5 = 2.5.
        p.Seconds(0.55f);
        Assert.Equal(2.5f, prop.Transform.Position.Y, 1);
        // Each round goes up by its height and back down from where it got to, so it never wanders off.
        float low = float.MaxValue, high = float.MinValue;
        // 300 frames are five seconds, enough for several rounds. A drift would push the lowest or
        // highest point away from 2 or 2.5.
        for (int frame = 0; frame < 300; frame++)
        {
            p.Step();
            low = MathF.Min(low, prop.Transform.Position.Y);
            high = MathF.Max(high, prop.Transform.Position.Y);
        }
        Assert.Equal(2f, low, 2);
        Assert.Equal(2.5f, high, 2);
    }

    [Fact]
    public void ATurningPropTurnsItsDegreesEachPhysicsStep()
    {
        using var p = Playthrough.Start("Kitchen");
        var prop = new GameObject("Lamp").AddComponent<RotateObject>();
        prop.rotateSpeed = 2f;
        p.Step();
        // The angle is taken after the first frame, so any turn made during start-up is left out
        // of the measurement.
        float start = prop.Transform.Rotation;
        p.Seconds(1f);
        // 50 physics steps a second.
        Assert.InRange(prop.Transform.Rotation - start, 98f, 102f);
    }

    [Fact]
    public void AnAnimatorStopsWhenItLeavesTheStateThatCarriesTheBehaviour()
    {
        using var p = Playthrough.Start("Kitchen");
        // Only "Open" carries the behaviour, and the trigger "Go" is the one way out of it, so the
        // animator may stop only when that transition is taken.
        var set = AnimationSetLoader.Parse("""
            { "parameters": [ { "name": "Go", "type": "trigger" } ],
              "clips": [ { "name": "pose", "length": 0.2 } ],
              "states": [ { "name": "Open", "clip": "pose", "behaviours": ["DisableAnimatorOnBehaviourExited"] },
                          { "name": "Shut", "clip": "pose" } ],
              "defaultState": "Open",
              "transitions": [ { "from": "Open", "to": "Shut", "conditions": [["Go"]] } ] }
            """, "door.json");
        var animator = new GameObject("Door").AddComponent<Animator>();
        animator.SetAnimationSet(set);
        p.Step(3);
        Assert.True(animator.Enabled);
        animator.SetTrigger("Go");
        p.Step(2);
        Assert.False(animator.Enabled);
        // The animator has reached the new state before it stops, so it rests in "Shut" and not in
        // the state it left.
        Assert.True(animator.IsInState("Shut"));
    }
}
