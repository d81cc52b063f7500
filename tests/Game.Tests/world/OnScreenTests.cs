/*
 * Boots real scenes through Playthrough, drives the pad or just lets frames pass, then reads the
 * live objects to check what is drawn and where. Two kinds of check are used: direct comparisons
 * of canvas sorting orders and positions, and LookCheck, which judges the picture as a whole.
 * Objects are looked up only after Start has loaded the scene, since the lookups go through static
 * state of the running world. Waits are capped in frames, at 60 to the second, so a stalled game
 * fails with a message instead of hanging.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Vantor;
using Vantor.Soak;

namespace Game.Tests;

/// <summary>What a player sees of the character and its words: in view, read whole, over what covers the room, and
/// touching what it is seen to touch.</summary>
[Collection("Engine")]
public class OnScreenTests
{
    [Fact]
    public void TheLandingsWalkInIsSeenWholeAndItsFirstLineWaitsForThePlayerAndStaysOnScreen()
    {
        using var p = Playthrough.Start("Prologue_00Level");
        // Attached before the walk-in starts, so that the verdict read on the last line covers the
        // walk and the bubble alike.
        var look = LookCheck.Attach();
        var walk = World.FindObjectOfType<IntroController>()!;
        // The walk-in counts as over when its component is gone, so the reference is taken while
        // it still lives. The cap is 2400 frames, or 40 seconds.
        Assert.True(p.World.RunUntil(() => !Component.IsAlive(walk), 60 * 40), "the walk-in never ended");
        // The new day's line was not spent under the cover: it shows now, for the player.
        var bubble = World.FindObjectOfType<HeadDialog>()!;
        Assert.True(p.World.RunUntil(() => bubble.IsShown, 30), "the first line did not show after the walk-in");
        var line = bubble.dialogBox!.PlainText;
        Assert.False(string.IsNullOrWhiteSpace(line));
        // Near the room's left edge the bubble stays whole on screen (the look-check) and its tail stands over the head.
        var head = HeadController.instance!.Transform.Position.X;
        // The tail's position is in canvas units and the bubble's in world units, so the tail's is
        // scaled before the two are added.
        float tailX = bubble.dialogPosition.X + bubble.tail!.AnchoredPosition.X * bubble.GetComponent<Canvas>()!.WorldUnitsPerUnit;
        Assert.True(MathF.Abs(tailX - head) < 0.05f, $"the tail ({tailX}) is not over the head ({head})");
        p.Seconds(3f);
        Assert.True(bubble.IsShown && bubble.dialogBox.PlainText == line, "the first line went before it could be read");
        Assert.True(look.Passed, look.ToString());
    }

    [Fact]
    public void ThePauseJokeIsDrawnOverTheMenusDimLayerClearOfItsButtons()
    {
        using var p = Playthrough.Start("Kitchen");
        // The button stays down for one step because the game reads the pad during a frame;
        // pressed and released between frames, it could go unseen.
        p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start);
        var bubble = World.FindObjectOfType<HeadDialog>()!;
        Assert.True(p.World.RunUntil(() => bubble.IsShown, 120), "no joke");
        p.Step(2);
        Assert.True(bubble.GetComponent<Canvas>()!.SortingOrder > PauseMenu.Instance!.GetComponent<Canvas>()!.SortingOrder,
            "the joke is drawn under the menu's dim layer");
        var problem = LookCheck.Attach().Check();
        Assert.True(problem == null, problem);
        // Resumed, the bubble goes back among the room's texts, under the menus.
        p.Pad.Press(GamepadButtons.Start); p.Step(); p.Pad.Release(GamepadButtons.Start); p.Step(2);
        Assert.Equal(InterfaceLayers.Room, bubble.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void TheInterfaceDrawsInItsFixedOrderWithTheRoomsFadeOverTheSubtitlesAndTheMenuOverTheFade()
    {
        using var p = Playthrough.Start("Sala");
        p.Step(2);
        // For components that sit somewhere below a canvas; those with a Canvas on their own
        // object are read directly.
        int Order(Component c) => c.GetComponent<RectTransform>()!.Canvas!.SortingOrder;
        var fade = World.FindObject(GameTuning.FadeRectangleObject, includeInactive: true)!.GetComponent<Image>()!;
        // Listed from back to front. The checks below go by index, so a new layer must keep this
        // order and may shift the 2, 3 and 4 used at the end.
        var layers = new (string What, int Order)[]
        {
            ("description line", Order(UIController.instance!.descriptionLocalizer!)),
            ("speech bubble", World.FindObjectOfType<HeadDialog>()!.GetComponent<Canvas>()!.SortingOrder),
            ("subtitles", World.FindObjectOfType<CommentarySubtitles>(includeInactive: true)!.GetComponent<Canvas>()!.SortingOrder),
            ("room's fade", Order(fade)),
            ("pause menu", PauseMenu.Instance!.GetComponent<Canvas>()!.SortingOrder),
            ("save screen", SaveScreen.Instance!.GetComponent<Canvas>()!.SortingOrder),
            ("question", ConfirmationPopup.Instance!.GetComponent<Canvas>()!.SortingOrder),
        };
        for (int i = 1; i < layers.Length; i++)
            Assert.True(layers[i - 1].Order <= layers[i].Order, $"the {layers[i - 1].What} ({layers[i - 1].Order}) draws over the {layers[i].What} ({layers[i].Order})");
        // The loop lets neighbours tie, so subtitles and fade both at 5 would pass it; here the
        // order must be strict.
        Assert.True(layers[2].Order < layers[3].Order && layers[3].Order < layers[4].Order, "the room's fade is not between the subtitles and the menu");
    }

    [Fact]
    public void TheWaitingRoomsRecordIsTakenByTheHeadThatCoversItNotOnlyByTheFeet()
    {
        using var p = Playthrough.Start("WaitingRoom");
        var song = World.FindObjectOfType<SongCollectible>()!;
        var record = song.Transform.Position;
        int before = GameManager.instance!.GetSongCount();
        // Along the floor under the record: the feet pass beneath it, the head goes through it.
        var c = Playthrough.Character;
        c.SetPosition(new Vector2(record.X - 6f, record.Y - 2.5f));
        p.Step(3);
        // Placing the character must not take the record by itself, or the walk would prove
        // nothing.
        Assert.Equal(before, GameManager.instance.GetSongCount());
        p.Pad.MoveLeftStick(new Vector2(1, 0));
        Assert.True(p.World.RunUntil(() => GameManager.instance.GetSongCount() > before, 120), "the head went through the record and took nothing");
        p.Pad.MoveLeftStick(Vector2.Zero);
        // The feet started 2.5 below the record, so they may rise by less than half a unit.
        Assert.True(c.GetPosition().Y < record.Y - 2f, "the feet climbed to the record: this was not the head's touch");
    }

    [Theory]
    [InlineData("Sala", "Escrever")]
    [InlineData("Sala", "Carta")]
    [InlineData("Hall", "Bilhete")]
    public void TheOldKeepersNoteBoxesShowTheInteractKeyNotAnEmptySquare(string scene, string thing)
    {
        using var p = Playthrough.Start(scene);
        Assert.True(p.WalkTo(thing, 20f), $"could not reach {thing}");
        p.Step(3);
        var caption = World.FindObject(thing, includeInactive: false)!.Transform.Find("ActionDescript")!.GameObject;
        Assert.True(caption.ActiveInHierarchy, "the action caption is not shown at the note");
        // The key for a keyboard, the button's picture for a pad.
        bool key = caption.GetComponentsInChildren<Label>().Any(k => k.PlainText.Trim().Length > 0);
        // The caption's own image is left out: it is the empty square itself and would always
        // pass.
        bool button = caption.GetComponentsInChildren<Image>().Any(i => i.GameObject != caption && i.Texture != null);
        Assert.True(key || button, "the action caption shows nothing");
    }
}
