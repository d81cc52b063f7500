using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class ObjectManagerTests
{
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

    [Fact]
    public void CountsBackgroundsAndTextsKeepUntilReset()
    {
        using var w = new TestWorld(TestWorld.Fixture("rooms"), "Kitchen", assemblies: typeof(ObjectManager).Assembly);
        var om = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        Assert.Equal(("SalaIntro", 0), (om.GetPreviousScene(), om.GetLang()));
        om.SetCount("clock", 3);
        om.SetCount("clock", 9);
        om.SetBackground("Sala", 2);
        Assert.Equal((3, 2, 0), (om.CheckCount("clock"), om.GetBackground("Sala"), om.GetBackground("Quarto")));
        var second = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Equal(3, om.CheckCount("clock"));
        om.ResetCount();
        Assert.Equal(0, om.CheckCount("clock"));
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
        SceneManager.LoadScene("Hall");
        w.Step();
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
    }

    public class TestMinigame : MinigameBase { }
}
