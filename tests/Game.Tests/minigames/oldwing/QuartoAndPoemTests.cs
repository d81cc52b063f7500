using System.Numerics;
using Engine.Core;
using Vantor;

namespace Game.Tests.minigames.oldwing;

/// <summary>The old keeper's bedroom: its bookcase opens a poem a use, in the language of his notes; the way back in.</summary>
public class QuartoAndPoemTests
{
    static string Shown() => World.FindObjectOfType<Poesia>()!.image!.Texture!.Path;

    static void AssertAtMarker(string marker)
    {
        var at = World.FindObject(marker, false)!.Transform.Position;
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(at.X, at.Y)) < 0.5f, $"not at '{marker}'");
    }

    [Theory]
    [InlineData(1, 4, 0)]
    [InlineData(3, 4, 2)]
    [InlineData(0, 4, 0)]   // opened without the bookcase: the first poem
    [InlineData(9, 4, 3)]   // read through: the last one again
    [InlineData(2, 0, -1)]
    public void ThePoemIsTheUseCountLimitedToTheList(int uses, int count, int index) =>
        Assert.Equal(index, Poesia.PoemIndex(uses, count));

    [Theory]
    [InlineData(0, "pt")]
    [InlineData(1, "en")]
    public void EachUseOfTheBookcaseShowsTheNextPoemInTheChosenLanguage(int lang, string suffix)
    {
        using var p = Playthrough.Start("Quarto");
        ObjectManager.instance!.SetLang(lang);
        for (int use = 1; use <= 5; use++)
        {
            Assert.True(p.WalkTo("Estante", 10f), $"use {use}");
            p.PressInteract();
            Assert.True(p.WaitForScene("Poem", 3), $"use {use}");
            p.Step(2);
            Assert.Equal($"art/poems/poem_{Math.Min(use, 4) - 1}_{suffix}.svg", Shown());

            // The press that opened it does not close it; one after the first seconds does, and the hint that says
            // so, naming the interact key, shows from then on.
            var hint = World.FindObject("Hint", true)!;
            Assert.False(hint.ActiveInHierarchy);
            p.Seconds(1f);
            p.PressInteract();
            Assert.Equal("Poem", SceneManager.ActiveSceneName);
            p.Seconds(1.2f);
            Assert.True(hint.ActiveInHierarchy);
            var keyHint = hint.GetComponentInChildren<ControlHint>()!;
            Assert.True(keyHint.padPicture!.GameObject.ActiveSelf); // the test plays with a pad
            Assert.EndsWith("buttonSouth.svg", keyHint.padPicture.Texture!.Path);
            p.PressInteract();
            Assert.True(p.WaitForScene("Quarto", 3), $"use {use} never left");
            p.Step(3);
            AssertAtMarker("poem");
            p.Seconds(1.5f);
            p.Walk(new Vector2(1, 0), 0.4f);
        }
        Assert.Equal(5 * 30, Relogio.GetTime());
    }

    [Fact]
    public void APoemOpenedWithoutTheBookcaseShowsTheFirstPage()
    {
        using var p = Playthrough.Start("Poem");
        Assert.Equal("art/poems/poem_0_pt.svg", Shown());
    }

    [Fact]
    public void TheOldKeepersRoomsJoinUpAndThePigeonComesBackToHisBedroom()
    {
        using var p = Playthrough.Start("Sala");
        Assert.True(p.WalkTo("DoorToQuarto", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("Quarto", 4));
        p.Step(3);
        AssertAtMarker("sala");
        p.Seconds(1.5f);

        Assert.True(p.WalkTo("Pombo", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("Pigeon", 4));
        // Without a mail account the pigeon still asks; Send has it say it could not fly, and it goes home.
        p.Seconds(2.5f);
        p.PressInteract();
        Assert.True(p.WaitForScene("Quarto", 8), "the pigeon never went back");
        p.Step(3);
        AssertAtMarker("pigeon");
        p.Seconds(1.5f);

        Assert.True(p.WalkTo("DoorToSala", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("Sala", 4));
        p.Step(3);
        AssertAtMarker("quarto");
    }
}
