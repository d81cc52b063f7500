/*
 * Walks through the quiet morning in story order, reading the speech bubble after each stop and
 * checking that the morning costs no minutes.
 */
using Engine.Core;
using Vantor;

namespace Game.Tests;

/// <summary>The mornings before the lighthouse, played headless.</summary>
[Collection("Engine")]
public class PrologueTests
{
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;

    [Fact]
    public void TheQuietMorningSaysItsFirstLineThenTheSuitcaseAndSpendsNoTime()
    {
        using var p = Playthrough.Start("QuartoIntro");
        Assert.True(p.WalkTo("FirstMorning"));
        p.Seconds(2);
        Assert.Equal("Today I start at the lighthouse.", Bubble.dialogBox!.PlainText);

        Assert.True(p.WalkTo("Suitcase", maxSeconds: 12));
        p.Seconds(2);
        Assert.Equal("Packed since Tuesday. It is very light. So am I.", Bubble.dialogBox!.PlainText);
        // Interacting with the suitcase must neither change the scene nor spend time, and the door
        // must still be reachable afterwards.
        p.PressInteract();
        p.Seconds(1);
        Assert.Equal(("QuartoIntro", 0), (SceneManager.ActiveSceneName, p.Minutes));
        Assert.True(p.WalkTo("DoorOut", maxSeconds: 12));
    }
}
