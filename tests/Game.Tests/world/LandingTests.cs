/*
 * Plays the landing outside the rented room, reached by walking out of that room as a player
 * would. A first visit runs the walk-in and the title with input off, then gives control back; a
 * count already stored for the scene makes the entry a later visit, which skips both. The tests
 * set counts and story state before leaving the room, since the landing reads them on arrival. The
 * last test also carries the story through a save and a load in a temporary folder of its own.
 */
using TestSupport;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Vantor;

namespace Game.Tests;

/// <summary>The landing outside the rented room: the walk-in, the banner, the title's first step and the new day.</summary>
[Collection("Engine")]
public class LandingTests
{
    /// <summary>
    /// Inactive objects are included, so the bubble is found even while it is hidden.
    /// </summary>
    static HeadDialog Bubble => World.FindObjectOfType<HeadDialog>(includeInactive: true)!;
    static GameManager Gm => GameManager.instance!;
    static void WaitForWrites() => Settle.Writes();

    /// <summary>
    /// Starts from the rented room and returns one frame after the landing has loaded, early enough
    /// to see the sequences at their beginning.
    /// </summary>
    static void OutOfTheRoom(Playthrough p)
    {
        Assert.True(p.WalkTo("DoorOut", maxSeconds: 12));
        p.PressInteract();
        Assert.True(p.WaitForScene("Prologue_00Level", 3));
        p.Step();
    }

    [Fact]
    public void TheFirstMorningWalksInByItselfWritesTheTitleAndHandsTheSameControlsBack()
    {
        using var p = Playthrough.Start("QuartoIntro");
        var played = new List<EffectName>();
        // Subscribed before leaving the room, so that sounds played as the landing opens are
        // recorded too.
        EffectsManager.onEffectPlayed += played.Add;
        OutOfTheRoom(p);

        var intro = World.FindObjectOfType<IntroController>()!;
        var title = World.FindObjectOfType<PrologueTitle>()!;
        var walls = GameObject.Find("Walls")!.GetComponent<Engine.Physics.Collider2D>()!;
        Assert.True(intro.IsRunning && title.IsWriting);
        Assert.False(walls.Enabled);
        Assert.Equal(intro.animPos[0], Playthrough.Character.GetPosition());

        // Pushing the stick during the sequence moves nothing.
        p.Walk(Vector2.UnitX, 2f);
        Assert.Equal(intro.animPos[0].X, Playthrough.Character.GetPosition().X, 0.01f);
        Assert.False(InputManager.DefaultActions.enabled);
        p.Seconds(1f);
        // About 3 s in, the title has finished and is gone while the walk-in goes on, so input
        // must still be off. The title's end alone does not hand the controls back.
        Assert.True(title.IsDestroyed);
        // The local still refers to the destroyed title, which lets its mask be read at the width
        // it ended on.
        Assert.Equal(180f, title.mask!.SizeDelta.X, 0.01f);
        Assert.False(InputManager.DefaultActions.enabled);

        p.Seconds(14f);
        Assert.True(intro.IsDestroyed);
        Assert.True(walls.Enabled);
        Assert.Equal(intro.animPos[^1].X, Playthrough.Character.GetPosition().X, 0.01f);
        Assert.True(InputManager.DefaultActions.enabled);
        // Only the default actions come back; the minigame set has to stay off.
        Assert.False(InputManager.MinigameActions.enabled);
        Assert.False(World.FindObject("IntroCover", includeInactive: true)!.ActiveSelf);
        Assert.Equal(2, played.Count(e => e == EffectName.bloop));
        // The walk ends inside the new-day remark, which speaks once the scene is in view.
        Assert.Equal("Morning. They come at eight tonight.", Bubble.dialogBox!.PlainText);

        // The banner drops when walked under and stays down.
        var banner = World.FindObjectOfType<Party>()!;
        var art = banner.GetComponent<SpriteRenderer>()!;
        Assert.False(art.Enabled);
        Assert.True(p.WalkTo("Banner", maxSeconds: 12));
        Assert.True(art.Enabled);
        p.Seconds(3f);
        // After 3 s the banner rests at its ground height and shows its third sprite, the last
        // step of the fall.
        Assert.Equal((banner.groundHeight, banner.sprites[2]), (banner.Transform.LocalPosition.Y, art.Texture));
        Assert.Contains(EffectName.party, played);
        Assert.Equal("Bon voyage. From nobody, with love.", Bubble.dialogBox!.PlainText);

        Assert.True(p.WalkTo("Cake", maxSeconds: 12));
        p.Seconds(2f);
        Assert.Equal("A cake for the party. I'll keep them a slice.", Bubble.dialogBox!.PlainText);
        Assert.True(p.WalkTo("DoorOut", maxSeconds: 12));
    }

    [Fact]
    public void ASecondVisitSkipsTheSequencesAndLeavesTheCharacterAtItsDoorWithInputOn()
    {
        using var p = Playthrough.Start("QuartoIntro");
        // The key is the scene's name in lower case. A count of 1 stands for an earlier visit.
        GameManager.sceneCounts["prologue_00level"] = 1;
        var played = new List<EffectName>();
        EffectsManager.onEffectPlayed += played.Add;
        OutOfTheRoom(p);
        p.Step(2);

        Assert.Null(World.FindObjectOfType<IntroController>());
        Assert.Null(World.FindObjectOfType<PrologueTitle>());
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(World.FindObject("IntroCover", includeInactive: true)!.ActiveSelf);
        // The arrival marker carries the lower-case name of the room just left.
        var marker = GameObject.Find("quartointro")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(marker.X, marker.Y), Playthrough.Character.GetPosition()) < 0.1f);
        Assert.Contains(EffectName.ding, played);
        Assert.DoesNotContain(EffectName.swoosh, played);
        var banner = World.FindObjectOfType<Party>()!;
        // The banner is already down and visible without having been walked under on this visit.
        Assert.Equal(banner.groundHeight, banner.Transform.LocalPosition.Y);
        Assert.True(banner.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void ANewDayPutsTheStoryBackAndASaveMadeOnArrivalKeepsIt()
    {
        // A fresh folder for each run keeps the test's save apart from others. The playthrough is
        // declared inside the try, so it is disposed before the finally block deletes the folder.
        var root = Path.Combine(Path.GetTempPath(), "vantor-landing-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var p = Playthrough.Start("QuartoIntro", userRoot: root);
            // Yesterday's evening, as the last interaction left it.
            var ink = InkManager.instance!;
            ink.AddMinutes(700);
            foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! }) s.SetVariable("dirtyDishes", 0);
            // The evening is copied to the game manager as well, so the new day has to replace the
            // stored story states and not only the running stories.
            Gm.SetStoryStates(ink.GetStoryStates());
            GameManager.sceneCounts["prologue_00level"] = 1;

            OutOfTheRoom(p);
            p.Step(3);
            // Arriving starts the day over: 700 minutes become 0, and the dishes go from 0 back to
            // 3.
            Assert.Equal((0, 3), (p.Minutes, ink.GetDishesCount()));

            // Null until the callback runs, so a callback that never comes fails the check just as
            // a failed save does.
            bool? saved = null;
            SaveManager.Instance!.SaveToSlot(0, ok => saved = ok);
            WaitForWrites();
            p.Step(2);
            Assert.True(saved);
            var slot = SaveManager.Instance.ReadSlot(0);
            // Read back from the slot, this shows that the file holds the morning's 0 minutes and
            // not the evening's 700.
            Assert.Equal(0, InkManager.MinutesIn(slot.Data!.storyStates));

            // Another evening, then the morning's save is loaded.
            ink.AddMinutes(300);
            // Both the running stories and the stored states now say 300 minutes, so the zeros
            // below can only come from the loaded save.
            Gm.SetStoryStates(ink.GetStoryStates());
            Assert.True(SaveManager.Instance.LoadSaveData(slot.Data));
            p.Step(2);
            // The story exists once for each language, and all three have to be restored, not just
            // the one being played.
            foreach (var s in new[] { ink.story_EN!, ink.story_PT!, ink.story_ZH! })
                Assert.Equal((0, 3), (s.GetInt("totalMinutes"), s.GetInt("dirtyDishes")));
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
