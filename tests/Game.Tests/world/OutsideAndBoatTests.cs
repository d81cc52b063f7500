/*
 * Follows the boat trip from naming the boat to the landing outside, the hourglass that decides
 * when it may go again, and the quake that turns the same stairs into the way to the kitchen. The
 * tests move between scenes with Go and read the results from GameManager's flags and names, which
 * outlive a scene load, and from objects of the scene just loaded. What the outside shows depends
 * on the scene left last and on the ride flag, so both have to be set before it loads.
 */
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Vantor;

namespace Game.Tests;

/// <summary>
/// World, SceneManager and GameManager.instance are static, so these tests must not run beside
/// others that use the engine; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public class OutsideAndBoatTests
{
    static GameManager Gm => GameManager.instance!;
    static BoatManager Boat => World.FindObjectOfType<BoatManager>()!;
    /// <summary>
    /// Works only in the outside scene, where the rock is; elsewhere the lookup finds nothing and
    /// throws.
    /// </summary>
    static string HullName => World.FindObject("Rock", includeInactive: false)!.GetComponent<OutsideManager>()!.boatName!.Text;

    /// <summary>
    /// The steps after the call let the load take place and the new scene start, so callers can
    /// look up its objects at once.
    /// </summary>
    static void Go(Playthrough p, string scene)
    {
        SceneManager.LoadScene(scene);
        p.Step(2);
    }

    /// <summary>
    /// Text reaches the field through TextInput, apart from key presses, and the whole string
    /// arrives within one frame.
    /// </summary>
    static void Type(Playthrough p, string text)
    {
        foreach (var c in text) TextInput.Add(c);
        p.Step();
    }

    [Fact]
    public void AKeyboardRowWithoutItsLettersOrItsContainerIsLeftOutAndTheOthersAreMade()
    {
        using var w = new TestSupport.TestWorld(TestSupport.TestWorld.RepoContent, "", assemblies: typeof(GameManager).Assembly);
        RectTransform Row(string name) { var go = new GameObject(name); return go.AddComponent<RectTransform>(); }
        var holder = new GameObject("Keys");
        // Inactive while it is built, so the keyboard does not start before its rows are set;
        // activating it below is what makes the keys.
        holder.SetActive(false);
        var keyboard = holder.AddComponent<OnScreenKeyboard>();
        var first = Row("Row1");
        var third = Row("Row3");
        // Four cases by index: "AB" gives Row1 two keys, the null letters skip Row2, "C" gives
        // Row3 one key, and "DE" has no container to go in.
        keyboard.rows = ["AB", null!, "C", "DE"];
        keyboard.rowContainers = [first, Row("Row2"), third, null!];
        holder.SetActive(true);
        // An exception during start-up would land in the log and not reach the test, so the log is
        // searched.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal((2, 1), (first.Transform.ChildCount, third.Transform.ChildCount));
    }

    [Fact]
    public void TheBoatIsNamedOnceOnTheFirstTripAndLaterTripsNeverTouchTheName()
    {
        using var p = Playthrough.Start("Boat");
        Assert.True(Boat.IsNaming);
        p.Keys.Press(Key.A); p.Step(); p.Keys.Release(Key.A); p.Step(); // the keyboard takes over from the pad
        Assert.Same(Boat.nameField!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Type(p, "Gull");
        Assert.Equal("", Gm.GetName(OutsideManager.k_BoatNameKey)); // nothing is stored while typing
        p.Keys.Press(Key.Enter); p.Step(); p.Keys.Release(Key.Enter);
        Assert.False(Boat.IsNaming);
        Assert.Equal("Gull", Gm.GetName(OutsideManager.k_BoatNameKey));
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape); // a second ending does nothing
        // The extra 0.2 seconds carries the clock past the end of the sail, so the scene change
        // has happened.
        p.Seconds(BoatManager.k_SailSeconds + 0.2f);
        Assert.Equal("Lighthouse_Outside", SceneManager.ActiveSceneName);
        Assert.Equal("Gull", HullName);

        // Out through the kitchen and back on the boat: it sails without asking, whatever is pressed.
        for (int trip = 0; trip < 2; trip++)
        {
            Go(p, "Kitchen");
            Go(p, "Boat");
            Assert.False(Boat.IsNaming);
            // Typing, Enter and Escape are what would name the boat or end the naming; on a later
            // trip they must leave "Gull" as it is.
            Type(p, "X");
            foreach (var key in new[] { Key.Enter, Key.Escape }) { p.Keys.Press(key); p.Step(); p.Keys.Release(key); p.Step(); }
            p.Seconds(BoatManager.k_SailSeconds + 0.2f);
            Assert.Equal("Lighthouse_Outside", SceneManager.ActiveSceneName);
            Assert.Equal("Gull", HullName);
        }
        Assert.Equal("Gull", Gm.GetName(OutsideManager.k_BoatNameKey));
    }

    [Fact]
    public void WithThePadTheOnScreenKeysTypeAndItsAcceptButtonDoesNotEndTheNaming()
    {
        using var p = Playthrough.Start("Boat");
        p.Pad.Press(GamepadButtons.South); p.Step(); p.Pad.Release(GamepadButtons.South); p.Step();
        Assert.True(InputManager.IsGamepad);
        Assert.True(Boat.IsNaming);
        var keyboard = World.FindObjectOfType<OnScreenKeyboard>()!;
        Assert.Same(keyboard.FirstKey!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Equal("Q", Boat.nameField!.Text); // the pad's accept typed the key it stands on
        // Clears the Q from the press above, so the name below is built from the on-screen keys
        // alone.
        Boat.nameField.Text = "";
        // Keys are found by their label, so two buttons with the same label would make
        // ToDictionary throw.
        var keys = keyboard.GameObject.GetComponentsInChildren<Button>().ToDictionary(b => b.GetComponentInChildren<Label>()!.Text, b => b, StringComparer.Ordinal);
        // S, E, A and X give "SEAX"; delete takes the X, then space and O make "SEA O".
        foreach (var letter in "SEAX") keys[letter.ToString()].Press();
        keyboard.deleteKey!.Press();
        keyboard.spaceKey!.Press();
        keys["O"].Press();
        Assert.Equal("SEA O", Boat.nameField!.Text);
        Assert.Equal("", Gm.GetName(OutsideManager.k_BoatNameKey));
        keyboard.doneKey!.Press();
        Assert.Equal("SEA O", Gm.GetName(OutsideManager.k_BoatNameKey));
    }

    [Fact]
    public void TheHourglassStaysOneHoweverOftenTheBoatLoadsAndGoesWithANewGame()
    {
        using var p = Playthrough.Start("Boat");
        var first = Hourglass.Instance!;
        for (int day = 0; day < 3; day++)
        {
            Go(p, "Kitchen");
            Go(p, "Boat");
            // Inactive ones are counted too, so a hidden duplicate would fail the test.
            Assert.Single(World.FindObjectsOfType<Hourglass>(includeInactive: true));
            Assert.Same(first, Hourglass.Instance);
        }

        Gm.Reset();
        p.Step();
        Assert.Null(Hourglass.Instance);
        Go(p, "Boat");
        Assert.NotNull(Hourglass.Instance);
        Assert.NotSame(first, Hourglass.Instance);
    }

    [Fact]
    public void AfterARideTheHourglassRunsThreeStepsBeforeTheBoatMayGoAgain()
    {
        using var p = Playthrough.Start("Boat");
        var glass = Hourglass.Instance!;
        Gm.SetFlag(Hourglass.k_CanRideBoat, false);
        glass.RestartHourglass();
        // Stops one second short of three full runs; the two seconds that follow end one second
        // past them. With a maxTimer of 10 that is 29 and then 31 seconds.
        p.Seconds(glass.maxTimer * 3 - 1f);
        Assert.False(Gm.CheckFlag(Hourglass.k_CanRideBoat));
        p.Seconds(2f);
        Assert.True(Gm.CheckFlag(Hourglass.k_CanRideBoat));
        Assert.Equal(0, glass.counter);
    }

    // The scene left last is the one the game remembers, so the way out is really taken.
    static void ArriveOutsideFrom(Playthrough p, string previous, bool canRide)
    {
        Go(p, previous);
        // Set after the previous scene has loaded and before the outside does, so the outside
        // finds it on arrival.
        Gm.SetFlag(Hourglass.k_CanRideBoat, canRide);
        Go(p, "Lighthouse_Outside");
        // The game remembers scene names in lower case: "Lighthouse_Room" comes back as
        // "lighthouse_room".
        Assert.Equal(previous.ToLowerInvariant(), Gm.GetPreviousScene());
        p.Seconds(2f);
    }

    static OutsideManager Outside => OutsideManager.Instance!;

    [Theory]
    [InlineData("Kitchen", true, false)]
    [InlineData("Boat", true, false)]
    [InlineData("Lighthouse_Room", false, false)]
    [InlineData("Lighthouse_Room", true, true)]
    public void TheStairsShowOnlyComingOutOfTheTowerWhenTheBoatMayGo(string from, bool canRide, bool shown)
    {
        using var p = Playthrough.Start("Kitchen");
        ArriveOutsideFrom(p, from, canRide);
        Assert.Equal(shown, Outside.boatExit!.Enabled);
        Assert.Equal(shown ? 1f : 0f, Outside.stairs!.Color.A, 3);
    }

    [Fact]
    public void TheBoatDoorRidesOnceAndTheDepartureAfterTheCollapseLeavesForTheKitchenOnce()
    {
        using var p = Playthrough.Start("Kitchen");
        ArriveOutsideFrom(p, "Lighthouse_Room", canRide: true);
        Assert.True(p.WalkTo("Stairs"));
        p.PressInteract();
        Assert.True(Outside.IsBusy);
        Assert.False(Outside.boatExit!.Enabled);
        // Pressed again during the ride; a second start would log "Trying to open" twice.
        p.PressInteract();
        Assert.Single(Log.Entries, e => e.Message == "Trying to open");
        p.Seconds(12f);
        Assert.False(Outside.IsBusy);
        Assert.False(Gm.CheckFlag(Hourglass.k_CanRideBoat));
        Assert.False(Outside.boatExit.Enabled);
        Assert.Equal(0f, Outside.stairs!.Color.A, 3);

        // Once the tower is shaken loose, the same stairs are the way to the kitchen.
        Gm.SetFlag(Foundation.k_DestroyedFlag, true);
        // The first ride spent the flag, so it is given again along with the arrival from the
        // tower.
        ArriveOutsideFrom(p, "Lighthouse_Room", canRide: true);
        Assert.True(p.WalkTo("Stairs"));
        int kitchens = 0;
        // Subscribed after the arrival, so only loads caused by the two presses count.
        SceneManager.SceneLoaded += s => { if (s.Name == "Kitchen") kitchens++; };
        p.PressInteract();
        p.PressInteract();
        Assert.True(p.World.RunUntil(() => SceneManager.ActiveSceneName == "Kitchen", 60 * 15));
        // Time for a second load to show itself, if the second press had queued one.
        p.Seconds(2f);
        Assert.Equal(1, kitchens);
    }

    [Fact]
    public void TheQuakeStartsOnceShakesAtASetVolumeEverywhereAndEndsInTheKitchenWithItsAchievement()
    {
        using var p = Playthrough.Start("Lighthouse_Room");
        Assert.True(p.WalkTo("Foundation"));
        p.PressInteract();
        p.Seconds(7.5f);
        var quake = Earthquake.Instance!;
        Assert.True(Gm.CheckFlag(Foundation.k_DestroyedFlag));
        Assert.True(Gm.CheckFlag(Hourglass.k_CanRideBoat));
        p.Seconds(4.5f);
        Assert.Equal(Earthquake.k_FullVolume, quake.audioSource!.Volume, 3);
        Assert.True(Camera.Main!.IsShaking);

        // Every visit outside sets the rumble's share; visits never pile up.
        for (int visit = 0; visit < 3; visit++)
        {
            Go(p, "Lighthouse_Outside");
            p.Step();
            // The same value on all three visits shows the share is set afresh; multiplied onto
            // the last volume, it would sink each time.
            Assert.Equal(0.42f, quake.audioSource.Volume, 3);
        }
        // The departure's film hears a fifth of it.
        Outside.StartDeparture();
        p.Step(2);
        // A fifth of 0.42 is 0.084.
        Assert.Equal(0.084f, quake.audioSource.Volume, 3);
        // Reloading the scene drops the departure before it reaches the kitchen, which would end
        // the quake.
        SceneManager.LoadScene("Lighthouse_Outside");
        p.Step(2);
        Assert.Equal(0.42f, quake.audioSource.Volume, 3);
        Go(p, "Lighthouse_Room");
        Assert.Equal(0.6f, quake.audioSource.Volume, 3);
        // The stone lies where it fell; knocking it again starts nothing.
        Assert.True(p.WalkTo("Foundation"));
        p.PressInteract();
        // Longer than the 7.5 seconds the first knock was given, so a second quake would have had
        // time to appear.
        p.Seconds(8f);
        Assert.Single(World.FindObjectsOfType<Earthquake>(includeInactive: false));
        Assert.Same(quake, Earthquake.Instance);

        Go(p, "Kitchen");
        // Arriving in the kitchen ends the quake: its instance goes, the camera stops shaking and
        // the achievement is recorded.
        Assert.Null(Earthquake.Instance);
        Assert.Contains("ACH_07", AchievementSystem.completedAchievements);
        Assert.False(Camera.Main!.IsShaking);
        Go(p, "Lighthouse_Outside");
        Assert.False(Outside.destroyedLighthouse);
    }
}
