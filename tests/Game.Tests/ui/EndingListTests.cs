/*
 * Follows the view along the paths of the ending list, where icons light up and switches change
 * the path according to how often scenes were left. Start writes those counts before it loads the
 * list, and the tests then let the view travel or pause it and move the "Eye" body by hand. The
 * view waits 2 s and then covers 4 units a second, from which the waits are worked out. Leaving
 * resets the counts and loads the next scene.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class EndingListTests
{
    /// <summary>
    /// Begins in an empty scene so that the counts are in place before the list's own objects
    /// start.
    /// </summary>
    static TestWorld Start(params (string scene, int count)[] counts)
    {
        var w = GameWorld.Start("Empty", fixture: "frame");
        foreach (var (scene, count) in counts) GameManager.sceneCounts[scene] = count;
        SceneManager.LoadScene("EndingList");
        w.Step();
        return w;
    }

    /// <summary>
    /// Looked up anew at each use, so it belongs to the scene that is loaded at that moment.
    /// </summary>
    static PathFollower View => GameObject.Find("View")!.GetComponent<PathFollower>()!;
    static SplinePath PathNamed(string name) => GameObject.Find(name)!.GetComponent<SplinePath>()!;
    /// <summary>
    /// Compares with pure green exactly, so an icon still on its way to that colour does not count
    /// as lit.
    /// </summary>
    static bool Lit(string icon) => GameObject.Find(icon)!.GetComponent<SpriteRenderer>()!.Color == new Color(0, 1, 0, 1);

    [Fact]
    public void TheViewWaitsTwoSecondsThenLightsTheIconsOfScenesLeftOftenEnough()
    {
        using var w = Start(("kitchen", 1), ("weights", 2));
        w.StepSeconds(1.9f);
        Assert.Equal(Vector3.Zero, GameObject.Find("View")!.Transform.Position);
        // 3.3 s in all, less the 2 s wait, at 4 units a second puts the view at about x 5.2.
        w.StepSeconds(1.4f); // past the kitchen icon at x 4
        Assert.True(Lit("KitchenIcon"));
        Assert.True(GameObject.Find("KitchenIcon")!.Transform.LocalScale.X > 1.2f);
        w.StepSeconds(2f);
        Assert.False(Lit("WeightsIcon")); // two visits of the three it asks for
        // The icon swells only for a while and is back at its normal size two seconds later.
        Assert.Equal(1f, GameObject.Find("KitchenIcon")!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AnIconPlaysOnceAndOneNeverEarnedStaysDark()
    {
        using var w = Start(("kitchen", 1));
        var icon = GameObject.Find("KitchenIcon")!.GetComponent<SceneIcon>()!;
        var weights = GameObject.Find("WeightsIcon")!.GetComponent<SceneIcon>()!;
        var view = GameObject.Find("View")!;
        // The path must not carry the view along while the body is placed by hand.
        view.GetComponent<PathFollower>()!.Pause();
        // The kitchen icon stands at 4 and the weights icon at 6; 0 is clear of both, so each
        // return is a new entry.
        foreach (var x in new[] { 4f, 0f, 4f, 6f, 0f, 6f })
        {
            GameObject.Find("Eye")!.GetComponent<Engine.Physics.Rigidbody2D>()!.MovePosition(new(x, 0));
            w.Step(3);
            if (x == 4f && icon.hasSeen) icon.renderer!.Color = Color.White; // a second lighting would tint it again
        }
        Assert.False(Lit("KitchenIcon"));
        Assert.True(icon.hasSeen);
        Assert.False(weights.hasSeen);
        Assert.False(Lit("WeightsIcon"));
    }

    [Fact]
    public void AReachedEndingMakesADetourAndRejoinsTheMainPathWhereTheSceneSays()
    {
        using var w = Start(("board", 1));
        // The 2 s wait plus 10.2 / 4 = 2.55 s of travel takes the view just past the switch.
        w.StepSeconds(2f + 10.2f / 4f); // to the switch at x 10
        Assert.Same(PathNamed("SidePath"), View.Path);
        w.StepSeconds(0.5f);
        Assert.Same(PathNamed("SidePath"), View.Path); // no second switch within the second
        w.RunUntil(() => View.Path == PathNamed("MainPath"), 1200);
        Assert.Same(PathNamed("MainPath"), View.Path);
        // With one decimal this accepts roughly 0.25 to 0.35, as the view moves on in the frame it
        // rejoins.
        Assert.Equal(0.3f, View.NormalizedTime, 1);
    }

    [Fact]
    public void AnEndingNeverReachedLeavesTheViewOnTheMainPath()
    {
        using var w = Start();
        // Three seconds of travel reach about x 12, beyond the switch at 10, so staying on the
        // main path was the switch's decision.
        w.StepSeconds(2f + 12f / 4f);
        Assert.Same(PathNamed("MainPath"), View.Path);
        Assert.True(View.Transform.Position.X > 11f);
        Assert.False(GameObject.Find("Closing") != null); // no telephone ending: no closing path
    }

    [Fact]
    public void AfterTheCallTheClosingSwitchTakesTheViewOntoTheClosingPathOnItsSecondPass()
    {
        using var w = Start(("ending_tele", 1));
        var eye = GameObject.Find("Eye")!.GetComponent<Engine.Physics.Rigidbody2D>()!;
        View.Pause();
        eye.MovePosition(new(30, 0));
        w.Step(3);
        Assert.Same(PathNamed("MainPath"), View.Path); // the first pass only arms it
        // Moves off the switch, since only a new entry counts as the second pass.
        eye.MovePosition(new(25, 0));
        w.Step(3);
        eye.MovePosition(new(30, 0));
        w.Step(3);
        Assert.Same(PathNamed("ClosingPath"), View.Path);
        // The closing path is followed once, not round and round.
        Assert.False(View.Loop);
    }

    // The previous scene as the list is left, where leaving goes, and whether leaving is also asked for in code.
    [Theory]
    [InlineData("ending_main", "Intro_Room", false)]
    [InlineData("ending_tele", "TitleScreen", false)]
    [InlineData("ending_main", "Intro_Room", true)]
    public void LeavingResetsTheGameOnceAndStartsANewDayOrGoesToTheTitle(string previous, string next, bool askedTwice)
    {
        using var w = Start(("kitchen", 1));
        // Set after the list has loaded, because it decides where leaving goes: the title after
        // the telephone ending, a new day otherwise.
        GameManager.instance!.SetPreviousScene(previous);
        GameManager.instance.SetPlaytime(120f);
        int resets = 0, loads = 0;
        ManagerLinks.RestartStories.Register(() => resets++);
        SceneManager.SceneLoaded += _ => loads++;
        var keys = new SimulatedKeyboard();
        w.Step();
        keys.Press(Key.Escape);
        // Asks in the same frame as the key press, so two requests meet before a scene has
        // changed.
        if (askedTwice) GameObject.Find("View")!.GetComponent<EndingListManager>()!.Leave();
        w.Step();
        Assert.Equal((next, 1, 1), (SceneManager.ActiveSceneName, resets, loads));
        // The kitchen's count is gone while the list's own is there, so the list was counted after
        // the counts were cleared.
        Assert.Equal(new[] { "endinglist" }, GameManager.sceneCounts.Keys); // only the list itself, counted as it was left
        Assert.True(GameManager.instance.GetPlaytime() >= 120f); // play time goes on across the reset
        Assert.True(InputManager.DefaultActions.enabled);
    }
}
