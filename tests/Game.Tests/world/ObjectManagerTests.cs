/*
 * Checks how ObjectManager counts object uses and tests conditions against those counts, and how a
 * minigame swaps the input maps. Most tests build a world on the fixture scene, add one
 * ObjectManager to a new object, feed it counts and compare its answers with the expected ones.
 * The last test instead starts a game world, since it needs real scenes and the shared
 * InputManager maps. The worlds are disposed when a test ends.
 */
using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class ObjectManagerTests
{
    /// <summary>
    /// The last character of a short condition is the count needed and the rest is the name:
    /// "fridge2" fails after one use and holds after two or three. An empty condition holds with
    /// nothing counted.
    /// </summary>
    [Theory]
    [InlineData("", 0, true)]
    [InlineData("fridge2", 1, false)]
    [InlineData("fridge2", 2, true)]
    [InlineData("fridge2", 3, true)]
    [InlineData("oven1", 0, false)]
    [InlineData("fridgeX", 0, false)]
    [InlineData("fridgeX", 1, true)]
    public void ConditionsNeedTheNamedObjectCountedOftenEnough(string condition, int fridgeUses, bool met)
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", assemblies: typeof(ObjectManager).Assembly);
        var om = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        for (int i = 0; i < fridgeUses; i++) om.AddCount("fridge");
        Assert.Equal(met, om.CheckCondition(condition));
    }

    // Counts: fridge 2, carta2 12 (a name that ends in a digit), oven never.
    [Theory]
    [InlineData("fridge>=2", true, false)]
    [InlineData("fridge>=3", false, false)]
    [InlineData("fridge>=02", true, false)]
    [InlineData("fridge>=10", false, false)]
    [InlineData("carta2>=12", true, false)]
    [InlineData("carta2>=13", false, false)]
    [InlineData("carta21", true, false)]            // the short form: "carta2" used at least once
    [InlineData("carta>=1", false, false)]
    [InlineData("fridge\u0662", true, false)]       // any decimal digit counts by its value (Arabic-Indic two)
    [InlineData("fridge-", true, false)]            // not a digit: -1, met once counted at all
    [InlineData("oven-", false, false)]
    [InlineData("oven>=0", false, false)]
    [InlineData("fridge>=", false, true)]
    [InlineData(">=3", false, true)]
    [InlineData("fridge>=x", false, true)]
    [InlineData("fridge>=-1", false, true)]
    [InlineData("fridge>=1 ", false, true)]
    [InlineData("fridge>=99999999999", false, true)]
    [InlineData("5", false, true)]
    public void LongCountsAndNamesEndingInDigitsParseAndBadConditionsAreLogged(string condition, bool met, bool malformed)
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", assemblies: typeof(ObjectManager).Assembly);
        var om = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        om.AddCount("fridge"); om.AddCount("fridge");
        for (int i = 0; i < 12; i++) om.AddCount("carta2");
        // A need of zero still fails for an object never counted, so "oven>=0" is false without
        // being malformed. A missing name, a sign, a trailing space or a number too large makes
        // the condition false and logs it.
        Assert.Equal(met, om.CheckCondition(condition));
        Assert.Equal(malformed, Log.Contains($"Condition \"{condition}\"", LogLevel.Error));
    }

    [Fact]
    public void CountsBackgroundsAndTextsKeepUntilReset()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", assemblies: typeof(ObjectManager).Assembly);
        var om = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        Assert.Equal(("SalaIntro", 0), (om.GetPreviousScene(), om.GetLang()));
        om.SetCount("clock", 3);
        // The first SetCount wins: the clock stays at 3, and 9 is ignored.
        om.SetCount("clock", 9);
        om.SetBackground("Sala", 2);
        Assert.Equal((3, 2, 0), (om.CheckCount("clock"), om.GetBackground("Sala"), om.GetBackground("Quarto")));
        var second = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        // The duplicate manager is gone after one frame, and the first keeps its counts.
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(3, om.CheckCount("clock"));
        om.ResetCount();
        Assert.Equal(0, om.CheckCount("clock"));
        // Variant picks a part of a slash-separated text by index; a text without a slash comes
        // back whole, even for index 1.
        Assert.Equal("Janela aberta", ObjectManager.Variant("Janela aberta/Open window", 0));
        Assert.Equal("Open window", ObjectManager.Variant("Janela aberta/Open window", 1));
        Assert.Equal("Só um texto", ObjectManager.Variant("Só um texto", 1));
    }

    [Fact]
    public void AMinigameLeavesOnlyTheDefaultMapOnWhenItEnds()
    {
        using var w = GameWorld.Start("Kitchen");
        InputManager.DisableDefaultActions();
        var game = new GameObject("Board").AddComponent<TestMinigame>();
        w.Step();
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.True(InputManager.MinigameActions.enabled);
        // The minigame is never ended by hand: the scene change takes its object away, and that
        // alone must bring the default map back.
        SceneManager.LoadScene("Hall");
        w.Step();
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
    }

    public class TestMinigame : MinigameBase { }
}
