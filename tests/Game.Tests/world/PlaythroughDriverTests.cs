/*
 * Proves that Playthrough.WalkTo really steers the character into a trigger area, by checking that
 * the hidden speech bubble appears once it arrives.
 */
using Engine.Core;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class PlaythroughDriverTests
{
    [Fact]
    public void TheDriverWalksTheCharacterIntoANamedAreaAndTheRemarkIsSaid()
    {
        using var p = Playthrough.Start("walk");
        var bubble = World.FindObjectOfType<HeadDialog>(includeInactive: true)!;
        Assert.False(bubble.IsShown);
        Assert.True(p.WalkTo("WindowView"));
        p.Step(3);
        Assert.True(bubble.IsShown);
    }
}
