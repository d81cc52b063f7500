using System.Numerics;
using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

/// <summary>The first rooms played headless from end to end, as a player would.</summary>
[Collection("Engine")]
public class RoomPlaythroughTests
{
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;

    [Fact]
    public void WalkingUpToAnObjectShowsItsLineInTheBubbleAndItsDescriptionOnTheLine()
    {
        using var p = Playthrough.Start("Kitchen");
        Assert.False(Bubble.IsShown); // the room starts the character on open floor
        Assert.True(p.WalkTo("Oven"));
        p.Seconds(2); // the line types itself out
        Assert.True(Bubble.IsShown);
        Assert.Equal("Something warm. Lunch, maybe. Or a second lunch.", Bubble.dialogBox!.PlainText);
        var line = UIController.instance!.descriptionLocalizer!;
        Assert.Equal("OVEN", line.key);
        var label = (line.text ?? line.tmpText)!;
        Assert.Equal(LocalizationManager.GetLocalizedString("OVEN"), label.Text);
        Assert.DoesNotContain("NotFound", label.Text);
    }

    [Fact]
    public void AnObjectWhoseKnotIsMissingShowsNoEmptyBubbleButStillItsDescription()
    {
        using var p = Playthrough.Start("Kitchen");
        GameObject.Find("Oven")!.Name = "OvenWithoutAKnot";
        Assert.True(p.WalkTo("OvenWithoutAKnot"));
        p.Seconds(1);
        Assert.False(Bubble.IsShown);
        Assert.Equal("OVEN", UIController.instance!.descriptionLocalizer!.key);
    }

    [Fact]
    public void InteractingSpendsTheObjectsMinutesFadesTheRoomAndGivesInputBack()
    {
        using var p = Playthrough.Start("Kitchen");
        // The oven as a plain object that fades the room: its own minigame is played in the oven's tests.
        GameObject.Find("Oven")!.GetComponent<Interactable>()!.miniGameScene = new SceneAssetReference(null);
        Assert.True(p.WalkTo("Oven"));
        int before = p.Minutes;
        int dishes = InkManager.instance!.GetDishesCount();
        p.PressInteract();
        Assert.Equal(before + 90, p.Minutes);
        Assert.Equal(dishes + 1, InkManager.instance.GetDishesCount());
        Assert.False(InputManager.DefaultActions.enabled);
        p.Seconds(0.5f);
        Assert.True(EffectsManager.instance!.blackScreen!.Color.A > 0.9f);
        p.Seconds(0.7f);
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal("Kitchen", SceneManager.ActiveSceneName);
        Assert.Equal(3, GameManager.instance!.GetStoryStates()!.Length);
        // One press, one interaction: pressing again while still inside takes nothing.
        p.PressInteract();
        Assert.Equal(before + 90, p.Minutes);
    }

    [Fact]
    public void HoldingInteractWhileWalkingInDoesNotInteract()
    {
        using var p = Playthrough.Start("Kitchen");
        int before = p.Minutes;
        p.Pad.Press(GamepadButtons.South);
        Assert.True(p.WalkTo("Oven"));
        p.Seconds(0.5f);
        p.Pad.Release(GamepadButtons.South);
        p.Step(2);
        Assert.Equal(before, p.Minutes);
        p.PressInteract();
        Assert.Equal(before + 90, p.Minutes);
    }

    [Fact]
    public void ADoorLeadsToTheNextRoomAndTheCharacterArrivesAtTheMarkerOfTheRoomLeft()
    {
        using var p = Playthrough.Start("Kitchen");
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        int arrivedAt = -1;
        SceneManager.SceneLoaded += _ => arrivedAt = played.Count;
        // The door stops the character at its edge, so the walk ends with the arrival.
        Assert.True(p.WalkTo("DoorToLivingRoom"));
        Assert.True(p.WaitForScene("LivingRoom", 3));
        p.Step(3);
        var marker = World.FindObject("kitchen", includeInactive: true)!;
        Assert.True(Vector2.Distance(Playthrough.Character.GetPosition(), new Vector2(marker.Transform.Position.X, marker.Transform.Position.Y)) < 0.5f);
        Assert.Equal("kitchen", GameManager.instance!.GetPreviousScene());
        // The door back to the kitchen sounds as the character comes through it.
        Assert.Contains(EffectName.open_door, played.Skip(arrivedAt));
        Assert.Equal(1, GameManager.sceneCounts["kitchen"]);
    }

    [Fact]
    public void TheFrontDoorStaysShutAt719MinutesAndOpensOnTheEndingAt720()
    {
        using var p = Playthrough.Start("Hall");
        // The crates block the far end until the board game is won; the song beyond them would stop the walk to announce itself.
        GameObject.Destroy(World.FindObject("Crates", includeInactive: true));
        GameObject.Destroy(World.FindObject("Song", includeInactive: true));
        var ink = InkManager.instance!;
        ink.AddMinutes(719 - ink.GetTotalMinutes());
        Assert.True(p.WalkTo("FrontDoor"));
        p.PressInteract();
        p.Seconds(1);
        Assert.Null(SceneManager.PendingLoad);
        Assert.Equal("Hall", SceneManager.ActiveSceneName);
        Assert.True(InputManager.DefaultActions.enabled);

        // At 720 a door whose ending is not a scene stays shut and the game stays playable.
        ink.AddMinutes(1);
        var door = World.FindObject("FrontDoor", includeInactive: true)!.GetComponent<ExitDoor>()!;
        door.endingScene = new SceneAssetReference("Ending_Missing");
        p.Walk(new Vector2(-1, 0), 0.4f);
        Assert.True(p.WalkTo("FrontDoor"));
        p.PressInteract();
        p.Seconds(1);
        Assert.True(Log.Contains("'Ending_Missing', which is not a scene", LogLevel.Error));
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.Equal(0f, EffectsManager.instance!.blackScreen!.Color.A);

        // Pressed while walking on: the character stands still through the fade.
        door.endingScene = new SceneAssetReference("Kitchen");
        p.Walk(new Vector2(-1, 0), 0.4f);
        Assert.True(p.WalkTo("FrontDoor"));
        p.Pad.MoveLeftStick(new Vector2(-1, 0));
        p.Pad.Press(GamepadButtons.South);
        p.Step();
        p.Pad.Release(GamepadButtons.South);
        p.Pad.MoveLeftStick(Vector2.Zero);
        Assert.False(InputManager.DefaultActions.enabled);
        var at = Playthrough.Character.GetPosition();
        p.Seconds(0.4f);
        Assert.True(Vector2.Distance(at, Playthrough.Character.GetPosition()) < 0.1f, "the character slid through the fade");
        Assert.True(p.WaitForScene("Kitchen", 1));
    }

    [Fact]
    public void MinutesSpentOnTheClockAloneOpenTheFrontDoor()
    {
        using var p = Playthrough.Start("Hall");
        GameObject.Destroy(World.FindObject("Crates", includeInactive: true));
        GameObject.Destroy(World.FindObject("Song", includeInactive: true));
        // The older objects spend on the clock without the story: the door reads the same day as the old exit.
        Relogio.UpdateMin(GameTuning.DayLength);
        Assert.True(p.WalkTo("FrontDoor"));
        p.PressInteract();
        Assert.True(p.WaitForScene("Ending_Main"));
    }

    [Fact]
    public void AShortHoldThrowsTheHead()
    {
        using var p = Playthrough.Start("Hall");
        p.Walk(new Vector2(1, 0), 0.3f);
        var head = HeadController.instance!.headBody!;
        var body = Playthrough.Character.GetComponent<Engine.Animation.Animator>()!;
        float floating = head.Position.Y - Playthrough.Character.GetPosition().Y;
        p.Hold(GamepadButtons.South, 0.25f);
        p.Step(8); // the rise takes six physics steps
        // The head went up above the body, and the body plays its throw.
        Assert.Equal(floating + 1f, head.Position.Y - Playthrough.Character.GetPosition().Y, 2);
        Assert.Equal("Throw", body.GetCurrentStateName());
    }

    [Fact]
    public void TheRemarkThePropAndTheOldNoteEachReactToTheCharacter()
    {
        using var p = Playthrough.Start("Kitchen");
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        Assert.True(p.WalkTo("KitchenWindow"));
        p.Seconds(2.5f);
        Assert.True(Bubble.IsShown);
        Assert.Equal("From here you can see the boat not coming.", Bubble.dialogBox!.PlainText);
        Assert.True(p.WalkTo("Pans"));
        Assert.Contains(EffectName.ding, played);

        SceneManager.LoadScene("Hall");
        p.Step(2);
        GameObject.Destroy(World.FindObject("Crates", includeInactive: true));
        Assert.True(p.WalkTo("Bilhete"));
        var note = World.FindObject("Bilhete", includeInactive: true)!.GetComponent<Objeto>()!;
        Assert.True(note.IsOnCollider);
        Assert.True(note.dialogBox!.ActiveSelf);
        Assert.StartsWith("Lembrete: o barco atrasa", note.objText!.Text);
        p.Walk(new Vector2(-1, 0), 0.5f);
        Assert.False(note.dialogBox.ActiveSelf);
    }

    [Fact]
    public void LeavingOneObjectDoesNotSilenceTheNextOneAlreadyEntered()
    {
        using var p = Playthrough.Start("Kitchen");
        // Walk left along the front of the floor: the areas of the sink, the kettle and the window follow each other closely.
        string? lastLine = null;
        for (int i = 0; i < 75; i++)
        {
            p.Pad.MoveLeftStick(new Vector2(-1, 0));
            p.Step();
            if (Bubble.IsShown) lastLine = Bubble.dialogBox!.PlainText;
            else if (lastLine != null && lastLine != "Something warm. Lunch, maybe. Or a second lunch." && Playthrough.Character.GetPosition().X > -0.4f)
                Assert.Fail($"the bubble went out at x = {Playthrough.Character.GetPosition().X:0.0} after '{lastLine}'");
        }
        Assert.Equal("From here you can see the boat not coming.", lastLine);
        Assert.Equal("KITCHENWINDOW", UIController.instance!.CurrentKey);
    }
}
