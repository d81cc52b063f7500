/*
 * Checks, in the real kitchen, what a fade does to a moving character and to the input maps. Three
 * departures are covered: an object that only passes time, a door, and an object whose minigame
 * scene does not exist. Each test notes the position once input is off, waits inside the fade,
 * allows less than 0.1 units of drift, and then expects the default map on and the minigame map
 * still off.
 */
using System.Numerics;
using Engine.Core;
using Vantor;

namespace Game.Tests;

/// <summary>Fades that switch input off, in the real rooms: the character stands still through the dark, and what comes back is what was on.</summary>
[Collection("Engine")]
public class FadeInputTests
{
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;
    /// <summary>
    /// Opacity of the black screen: 0 is a clear view, 1 is full dark.
    /// </summary>
    static float Overlay => EffectsManager.instance!.blackScreen!.Color.A;

    /// <summary>Presses interact while walking, and lets go of the stick once input is off: what the character was doing goes on.</summary>
    static void PressWhileWalking(Playthrough p, Vector2 stick)
    {
        p.Pad.MoveLeftStick(stick);
        p.Step();
        p.PressInteract();
        // With the map off the controller does not read this release and keeps its last move, so
        // the character stands still only if the fade stops it.
        p.Pad.MoveLeftStick(Vector2.Zero);
    }

    [Fact]
    public void ARoomFadeStopsTheCharacterAndGivesBackOnlyTheMapsThatWereOn()
    {
        using var p = Playthrough.Start("Kitchen");
        Assert.True(p.WalkTo("Kettle"));
        Assert.False(InputManager.MinigameActions.enabled);
        int before = p.Minutes;
        PressWhileWalking(p, new Vector2(1, 0));
        // The kettle's 20 minutes are charged with the press, before the fade has run.
        Assert.Equal(before + 20, p.Minutes);
        Assert.False(InputManager.DefaultActions.enabled);
        var at = Playthrough.Character.GetPosition();
        p.Seconds(0.9f);
        // At 16 units a second, an unstopped character would cover about 14 units in this 0.9 s
        // unless something blocked it.
        Assert.True(Vector2.Distance(at, Playthrough.Character.GetPosition()) < 0.1f, "the character slid through the fade");
        p.Seconds(0.3f);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
    }

    [Fact]
    public void WalkingIntoADoorStopsTheCharacterWhileTheScreenGoesDark()
    {
        using var p = Playthrough.Start("Kitchen");
        var door = World.FindObject("DoorToLivingRoom", includeInactive: false)!.GetComponent<SceneHandler>()!;
        p.Pad.MoveLeftStick(new Vector2(1, 0));
        Assert.True(p.World.RunUntil(() => door.IsLeaving, 60 * 8));
        // The stick stays pushed to the right for the rest of the test, so the character must hold
        // still against live input too.
        var at = Playthrough.Character.GetPosition();
        Assert.False(InputManager.DefaultActions.enabled);
        p.Seconds(0.9f);
        // After 0.9 s the fade is still running and the old room is still loaded; the change must
        // follow within another second.
        Assert.Equal("Kitchen", SceneManager.ActiveSceneName);
        Assert.True(Vector2.Distance(at, Playthrough.Character.GetPosition()) < 0.1f, "the character slid through the fade");
        Assert.True(p.WaitForScene("LivingRoom", 1));
        p.Step(2);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
    }

    [Fact]
    public void AnObjectWhoseMinigameIsNotASceneFadesTheRoomBackSilentAndCanBeUsedAgain()
    {
        using var p = Playthrough.Start("Kitchen");
        // The oven pointed at a minigame that was never made.
        GameObject.Find("Oven")!.GetComponent<Interactable>()!.miniGameScene = new SceneAssetReference("OvenNeverBuilt");
        // The test needs a name that is no scene, or the press would load it instead of fading
        // back.
        Assert.False(SceneManager.SceneExists("OvenNeverBuilt"));
        Assert.True(p.WalkTo("Oven"));
        p.Seconds(1);
        // The bubble must be up before the press, or finding it hidden later would prove nothing.
        Assert.True(Bubble.IsShown);
        int before = p.Minutes;
        PressWhileWalking(p, new Vector2(-1, 0));
        var at = Playthrough.Character.GetPosition();
        p.Seconds(0.5f);
        // Timeline after the press: nearly black at 0.5 s, partly clear at 0.7 s, fully clear with
        // input back at 1.2 s.
        Assert.True(Overlay > 0.9f);
        p.Seconds(0.2f);
        Assert.True(Log.Contains("'OvenNeverBuilt', which is not a scene", LogLevel.Error));
        Assert.InRange(Overlay, 0.1f, 0.9f); // coming back gradually, not snapping clear
        Assert.False(Bubble.IsShown);
        p.Seconds(0.5f);
        Assert.Equal(0f, Overlay);
        Assert.True(Vector2.Distance(at, Playthrough.Character.GetPosition()) < 0.1f, "the character slid through the fade");
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(InputManager.MinigameActions.enabled);
        Assert.Equal("Kitchen", SceneManager.ActiveSceneName);

        // Out and back in: the oven takes the next press and fades again.
        p.Walk(new Vector2(-1, 0), 0.6f);
        Assert.True(p.WalkTo("Oven"));
        p.PressInteract();
        // The starting count was read before the first press, so the 180 minutes cover both uses
        // of the oven.
        Assert.Equal(before + 180, p.Minutes);
        Assert.False(InputManager.DefaultActions.enabled);
        p.Seconds(1.3f);
        Assert.True(InputManager.DefaultActions.enabled);
    }
}
