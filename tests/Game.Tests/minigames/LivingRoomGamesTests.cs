/*
 * Walks the character to an object, opens its game, leaves with Escape and checks that the
 * character stands beside that object's marker again.
 */
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class LivingRoomGamesTests
{
    // Each object of the living room opens its game, and leaving the game puts the character back beside the object.
    [Theory]
    [InlineData("LivingRoom", "Weights", "Weights", "weights")]
    [InlineData("LivingRoom", "Typewriter", "Typewriter", "typewriter")]
    [InlineData("LivingRoom", "Telephone", "Telephone", "telephone")]
    [InlineData("LivingRoom", "Trumpet", "Trumpet", "trumpet")]
    [InlineData("Sala", "Escrever", "GhostWriter", "ghostwriter")]
    [InlineData("Sala", "Carta", "OldTypewriter", "oldtypewriter")]
    public void TheObjectOpensItsGameAndTheGameReturnsBesideIt(string room, string thing, string game, string marker)
    {
        using var p = Playthrough.Start(room);
        Assert.True(p.WalkTo(thing));
        p.PressInteract();
        Assert.True(p.WaitForScene(game, 3f), $"{thing} did not open {game}");
        // Minigames may ignore the exit for a short time after they open, so Escape waits.
        p.Seconds(2.2f);
        p.Keys.Press(Key.Escape); p.Step(); p.Keys.Release(Key.Escape);
        Assert.True(p.WaitForScene(room, 3f));
        p.Step(5);
        var at = World.FindObject(marker, false)!.Transform.Position;
        // Only the horizontal position counts, to within half a unit; the marker must be active to
        // be found.
        Assert.Equal(at.X, Playthrough.Character.GetPosition().X, 0.5f);
    }
}
