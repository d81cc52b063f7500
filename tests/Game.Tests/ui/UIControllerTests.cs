using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class UIControllerTests
{
    static TestWorld World() => new(TestWorld.RepoContent, "sandbox", startupHooks: true, assemblies: typeof(UIController).Assembly);

    [Fact]
    public void TheDescriptionLineShowsALocalisedKeyFollowsTheLocaleAndHides()
    {
        using var w = World();
        var ui = GameObject.Instantiate("GameplayUI")!.GetComponent<UIController>()!;
        w.Step();
        Assert.Same(ui, UIController.instance);
        Assert.False(ui.descriptionBox!.ActiveSelf);

        ui.UpdateDescriptionKey("SINK");
        var label = ui.descriptionLocalizer!.tmpText!;
        Assert.True(ui.descriptionBox.ActiveSelf);
        Assert.Equal(LocalizationManager.GetLocalizedString("SINK"), label.Text);
        Assert.DoesNotContain("NotFound", label.Text);

        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        Assert.Equal(LocalizationManager.GetLocalizedString("SINK"), label.Text);
        Assert.Equal(LocalizationLocale.PT, LocalizationManager.currentLocale);

        ui.HideDescriptionText();
        Assert.False(ui.descriptionBox.ActiveSelf);
        Assert.Equal("", label.Text);

        // An empty key clears; a key the table lacks shows the NotFound text rather than failing.
        ui.UpdateDescriptionKey("");
        Assert.False(ui.descriptionBox.ActiveSelf);
        ui.UpdateDescriptionKey("NO_SUCH_THING");
        Assert.Equal("NotFound: NO_SUCH_THING.", label.Text);
    }

    [Fact]
    public void ASecondControllerRemovesItselfAndTheNextScenesTakesOver()
    {
        using var w = World();
        var first = GameObject.Instantiate("GameplayUI")!.GetComponent<UIController>()!;
        var second = GameObject.Instantiate("GameplayUI")!;
        w.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, UIController.instance);

        SceneManager.LoadScene("sandbox");
        w.Step(2);
        Assert.Null(UIController.instance);
        var next = GameObject.Instantiate("GameplayUI")!.GetComponent<UIController>();
        Assert.Same(next, UIController.instance);
    }
}
