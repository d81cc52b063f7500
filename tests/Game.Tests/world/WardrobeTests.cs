/*
 * Plays the Shelf scene through a headless Playthrough and checks what changing outfit does to the
 * character, the shelf's head count, the mirror, the hole and the saved game. Tests open the room
 * with InShelf, walk to objects by name and press interact, then read the result from GameManager,
 * from components in the world or from the texture paths being drawn. The game manager and the
 * world are reached through statics, so each playthrough is disposed before the next one starts.
 * Achievements are caught by a list that stands behind the game's own links.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Vantor;

namespace Game.Tests.world;

/// <summary>The wardrobe room played headless: pickers, the shelf's count, the mirror, the hole and the elevator.</summary>
public class WardrobeTests
{
    static GameManager Gm => GameManager.instance!;

    /// <summary>
    /// An outfit is set on the running manager and the scene is loaded again, so that the room
    /// starts up with it; the three steps let that load take effect. With no outfit given, the
    /// first load is kept and the character wears the default. The caller disposes the result.
    /// </summary>
    static Playthrough InShelf(BodyParts? worn = null, BodyParts? book = null)
    {
        var p = Playthrough.Start("Shelf");
        if (worn != null || book != null)
        {
            if (worn != null) Gm.SetBodyParts(worn);
            if (book != null) Gm.SetBookParts(book);
            SceneManager.LoadScene("Shelf");
            p.Step(3);
        }
        return p;
    }

    /// <summary>
    /// One list answers both links: what the game completes is what it is then told is complete. A
    /// list keeps duplicates, so comparing it with a one-element array also proves that the
    /// achievement was completed only once.
    /// </summary>
    static List<string> RecordAchievements()
    {
        var done = new List<string>();
        ManagerLinks.IsAchievementComplete.Register(done.Contains);
        ManagerLinks.CompleteAchievement.Register(done.Add);
        return done;
    }

    static PartController Dresser => Playthrough.Character.GetComponent<PartController>()!;
    /// <summary>
    /// Compares drawings by texture path. The lookup skips inactive objects, so a hidden one fails
    /// the test with a null reference instead of passing on a stale picture.
    /// </summary>
    static string Picture(string name) => World.FindObject(name, false)!.GetComponent<SpriteRenderer>()!.Texture!.Path;
    static string Picture(GameObject root, string child) => root.Transform.Find(child)!.GameObject.GetComponent<SpriteRenderer>()!.Texture!.Path;
    static string BodyPicture() => Picture(Playthrough.Character.GameObject, "Body");
    static (HairType, BodyType, HeadType) Worn() => (Gm.GetBodyParts().hairType, Gm.GetBodyParts().bodyType, Gm.GetBodyParts().headType);

    /// <summary>
    /// Each case starts from the default outfit of no hair, no body and a brain head, so just one
    /// part differs afterwards. The head floats 0.57 above a height set by the body: Body_Small
    /// gives 2.23 + 0.57 = 2.80, and no body gives 1.94. The brain pile has no row because that
    /// head is already worn, and the bin hands out a circle.
    /// </summary>
    public static TheoryData<string, HairType, BodyType, HeadType, float> Pickers() => new()
    {
        // picker, then the outfit it leaves and the height the head floats at
        { "Body_Small", HairType.none, BodyType.small, HeadType.brain, 2.23f + 0.57f },
        { "Body_Medium", HairType.none, BodyType.medium, HeadType.brain, 3.93f + 0.57f },
        { "Body_Tall", HairType.none, BodyType.tall, HeadType.brain, 4.39f + 0.57f },
        { "Hair_Piggy", HairType.piggy, BodyType.none, HeadType.brain, 1.37f + 0.57f },
        { "Hair_Mustache", HairType.mustache, BodyType.none, HeadType.brain, 1.37f + 0.57f },
        { "Hair_Baby", HairType.baby, BodyType.none, HeadType.brain, 1.37f + 0.57f },
        { "Heads_Rectangle", HairType.none, BodyType.none, HeadType.rectangle, 1.37f + 0.57f },
        { "Heads_Circle", HairType.none, BodyType.none, HeadType.circle, 1.37f + 0.57f },
        { "Heads_Capsule", HairType.none, BodyType.none, HeadType.capsule, 1.37f + 0.57f },
        { "Bin", HairType.none, BodyType.none, HeadType.circle, 1.37f + 0.57f },
    };

    [Theory]
    [MemberData(nameof(Pickers))]
    public void EachPickerDressesTheCharacterAtOnceAndTheBodySetsTheHeights(string picker, HairType hair, BodyType body, HeadType head, float headHeight)
    {
        using var p = InShelf();
        Assert.True(p.WalkTo(picker));
        p.PressInteract();

        // The stored outfit is checked before any further step; the pictures below get three
        // frames to catch up.
        Assert.Equal((hair, body, head), Worn());
        var c = Playthrough.Character;
        // Each part's animators draw its own pictures, and the hair hangs at the table's height under the head.
        p.Step(3);
        Assert.Contains("body_" + body, BodyPicture());
        Assert.Contains("head_" + head, HeadController.instance!.GameObject.GetComponentInChildren<SpriteRenderer>()!.Texture!.Path);
        Assert.Equal(headHeight, HeadController.instance.height, 3);
        var hairObject = Dresser.hairAnimator!.Transform;
        Assert.Contains("hair_" + hair, hairObject.GetComponent<SpriteRenderer>()!.Texture!.Path);
        // The body's enum value indexes both tables, so their order must follow BodyType: none,
        // small, medium, tall.
        int b = (int)body;
        // The local height is the hair's table height less the body's: for the tall body 2.72 -
        // 4.39 = -1.67, and with no body -0.34 - 1.37 = -1.71.
        Assert.Equal(new[] { -0.34f, 0.57f, 2.17f, 2.72f }[b] - new[] { 1.37f, 2.23f, 3.93f, 4.39f }[b], hairObject.LocalPosition.Y, 3);
    }

    [Fact]
    public void APickerOfThePartAlreadyWornOffersNothing()
    {
        using var p = InShelf(worn: new BodyParts(HairType.piggy, BodyType.tall, HeadType.rectangle));
        foreach (var picker in new[] { "Body_Tall", "Hair_Piggy", "Heads_Rectangle" })
        {
            Assert.True(p.WalkTo(picker));
            // The character stands at the picker, yet its trigger stays off because that part is
            // already worn, so the press that follows has nothing to act on.
            Assert.False(World.FindObject(picker, false)!.GetComponent<PartPicker>()!.isOnTrigger);
            p.PressInteract();
        }
        // Full counts show that no press took a head: 5 in the rectangle pile and 18 on the whole
        // shelf.
        Assert.Equal(5, World.FindObject("Heads_Rectangle", false)!.GetComponent<HeadPicker>()!.headCount);
        Assert.Equal(18, World.FindObjectOfType<ShelfManager>()!.headCount);
    }

    [Fact]
    public void EighteenShelfHeadsCompleteTheShelfOnceTheBinsDoNotCountAndAnEmptyPileIsGone()
    {
        using var p = InShelf();
        var done = RecordAchievements();
        var shelf = World.FindObjectOfType<ShelfManager>()!;

        // The picker's name is the assertion message, so a failed walk in the long sequence below
        // says which one it was.
        void Take(string picker) { Assert.True(p.WalkTo(picker), picker); p.PressInteract(); }
        Take("Bin");
        Assert.Equal(18, shelf.headCount);
        // Heads are taken alternately because a picker offers nothing while its own head is worn.
        // Five rounds remove 5 rectangles and 5 brains, which leaves 8 of the 18.
        for (int i = 0; i < 5; i++) { Take("Heads_Rectangle"); Take("Heads_Brain"); }
        var brains = World.FindObject("Heads_Brain", false)!;
        Assert.Equal(0, brains.GetComponent<HeadPicker>()!.headCount);
        Assert.Equal(0f, brains.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Contains("shelf_heads_rectangle_", Picture("Heads_Rectangle"));

        // A sixth brain is not there to take.
        Take("Heads_Circle");
        // The walk still succeeds at an empty pile, but the press changes nothing and the circle
        // stays on.
        Take("Heads_Brain");
        Assert.Equal(HeadType.circle, Gm.GetBodyParts().headType);
        // One circle went just above, leaving 7. Four capsules with three circles between them use
        // up the rest: 10 + 1 + 4 + 3 = 18.
        for (int i = 0; i < 4; i++) { Take("Heads_Capsule"); if (i < 3) Take("Heads_Circle"); }
        Assert.Equal(0, shelf.headCount);
        Assert.Equal(new[] { "ACH_10" }, done);
    }

    [Fact]
    public void TheMirrorShowsTheBookKeeperAndRewardsOnlyADressedMatch()
    {
        var keeper = new BodyParts(HairType.mustache, BodyType.medium, HeadType.capsule);
        using (var p = InShelf())
        {
            var done = RecordAchievements();
            // Both bare brains: the same outfit, but the default one earns nothing.
            Assert.True(p.WalkTo("MirrorCheck"));
            Assert.Empty(done);
        }
        // The worn outfit differs from the keeper's by the head alone, so the first visit to the
        // mirror earns nothing and swapping in the capsule completes the match.
        using (var p = InShelf(worn: new BodyParts(HairType.mustache, BodyType.medium, HeadType.circle), book: keeper))
        {
            var done = RecordAchievements();
            var mirror = World.FindObject("MirrorCharacter", false)!.GetComponent<PartController>()!;
            Assert.Equal(keeper.PrintParts(), mirror.bodyParts.PrintParts());
            Assert.Contains("body_medium", Picture(mirror.GameObject, "Body"));
            // The mirror stores nothing: the player's own outfit stays as it was.
            Assert.Equal(HeadType.circle, Gm.GetBodyParts().headType);
            Assert.True(p.WalkTo("MirrorCheck"));
            Assert.Empty(done);
            Assert.True(p.WalkTo("Heads_Capsule"));
            p.PressInteract();
            Assert.True(p.WalkTo("MirrorCheck"));
            Assert.Equal(new[] { "ACH_08" }, done);
        }
    }

    [Fact]
    public void TheKeepersOutfitWalksIntoTheHoleATenthOfAUnitAFrameAndFillsItOnTheWayDown()
    {
        using var p = InShelf(worn: new BodyParts(HairType.mustache, BodyType.medium, HeadType.capsule));
        var hole = World.FindObject("Hole", false)!;
        var target = World.FindObject("Hole", false)!.Transform.Find("Target")!.GameObject.Transform.Position;
        Assert.True(p.WalkTo("Hole"));
        // Input is switched off on arrival, so the movement that follows is the game's own and not
        // the player's.
        Assert.False(InputManager.DefaultActions.enabled);
        Assert.Equal(-1, CharController.lookDirection.X);
        var last = Playthrough.Character.GetPosition();
        // Stops within 0.01 of the target or after 200 frames, which at 0.1 a frame allows for 20
        // units. If the walk stalls, the loop still ends and the position checks after it fail.
        for (int i = 0; i < 200 && Vector2.Distance(last, new Vector2(target.X, target.Y)) > 0.01f; i++)
        {
            p.Step();
            var now = Playthrough.Character.GetPosition();
            // The small extra allows for float rounding in the distance.
            Assert.True(Vector2.Distance(now, last) <= 0.1f + 1e-4f);
            last = now;
        }
        Assert.Equal(target.X, last.X, 2);
        Assert.Equal(target.Y, last.Y, 2);
        p.Step(2);
        Assert.True(hole.GetComponent<Animator>()!.IsInState("Filled"));
        Assert.False(World.FindObject("Elevator", includeInactive: true)!.ActiveSelf);
        // The filled hole takes the head down to the cistern; the way back up comes out by the hole.
        Assert.True(p.WaitForScene("FlyingHead", 4));
        p.Step(3);
        Assert.True(InputManager.DefaultActions.enabled);
    }

    [Fact]
    public void AnyOtherOutfitBumpsRevealsTheElevatorAndTheFifthHitOpensItsDoor()
    {
        using var p = InShelf(worn: new BodyParts(HairType.mustache, BodyType.medium, HeadType.rectangle));
        var hole = World.FindObject("Hole", false)!.GetComponent<ExitHole>()!;
        // The elevator starts inactive, so a plain lookup would not find it.
        var elevator = World.FindObject("Elevator", includeInactive: true)!;
        // Refusal leaves the player in control, and the elevator appears only after a delay. This
        // first bump is not counted: hitCount reads 1 after the next one.
        Assert.True(p.WalkTo("Hole"));
        Assert.True(InputManager.DefaultActions.enabled);
        Assert.False(elevator.ActiveSelf);
        p.Seconds(1.2f);
        Assert.True(elevator.ActiveSelf);
        var door = elevator.GetComponent<SceneHandler>()!;
        Assert.False(door.Enabled);
        for (int hit = 1; hit <= 5; hit++)
        {
            // Out past the elevator's door and back into the hole.
            p.Walk(new Vector2(1, 0), 0.35f);
            // The walk back lasts longer than the walk out, so the character is sure to reach the
            // hole again.
            p.Walk(new Vector2(-1, 0), 0.6f);
            Assert.Equal(hit, hole.hitCount);
            Assert.Equal(hit == 5, door.Enabled);
        }
        // A sixth bump leaves the count at 5.
        p.Walk(new Vector2(1, 0), 0.35f);
        p.Walk(new Vector2(-1, 0), 0.6f);
        Assert.Equal(5, hole.hitCount);
    }

    [Fact]
    public void AnOutfitSurvivesSaveRestartAndLoadAndIsDrawnTheSame()
    {
        // Declared outside the first playthrough because that one is disposed before its values
        // are compared with the loaded game's.
        SaveData record;
        string body, hair;
        float height;
        using (var p = InShelf())
        {
            foreach (var picker in new[] { "Body_Tall", "Hair_Baby", "Heads_Capsule" }) { Assert.True(p.WalkTo(picker)); p.PressInteract(); }
            p.Step(3);
            body = BodyPicture();
            hair = Dresser.hairAnimator!.Transform.GetComponent<SpriteRenderer>()!.Texture!.Path;
            height = HeadController.instance!.height;
            record = Roundtrip(SaveData.Create());
        }
        // Starting in another scene means that the Shelf and the outfit can only come from the
        // loaded record.
        using (var p = Playthrough.Start("sandbox"))
        {
            Assert.True(Gm.LoadSaveGame(record));
            Assert.True(p.WaitForScene("Shelf"));
            p.Step(3);
            Assert.Equal((HairType.baby, BodyType.tall, HeadType.capsule), Worn());
            Assert.Equal(body, BodyPicture());
            Assert.Equal(hair, Dresser.hairAnimator!.Transform.GetComponent<SpriteRenderer>()!.Texture!.Path);
            Assert.Equal(height, HeadController.instance!.height);
            // And it walks as it did: the tall body's own footsteps.
            Assert.Contains("footsteps_tall", Dresser.audioSource!.Clip!.Name);
        }
    }

    [Fact]
    public void AnOutfitNamingNoPartGivesTheDefaultOutfitAndTheRestOfTheGameStillLoads()
    {
        SaveData record;
        using (var p = InShelf())
        {
            // An unrelated flag, which shows later that a bad outfit does not cost the player the
            // rest of the save.
            Gm.SetFlag("hasWonBoard", true);
            record = SaveData.Create();
            // Neither number names a member of its enum, but a cast accepts any integer. One goes
            // into the character's outfit and one into the book's, so both are checked on loading.
            record.charBodyParts!.headType = (HeadType)9;
            record.bookBodyParts!.hairType = (HairType)(-1);
            record = Roundtrip(record);
        }
        using (var p = Playthrough.Start("sandbox"))
        {
            Assert.True(Gm.LoadSaveGame(record));
            Assert.True(p.WaitForScene("Shelf"));
            p.Step(3);
            Assert.True(Gm.GetBodyParts().IsDefault);
            Assert.True(Gm.GetBookParts().IsDefault);
            Assert.True(Gm.CheckFlag("hasWonBoard"));
            Assert.True(Log.Contains("head 9 does not exist", LogLevel.Warning));
            Assert.True(Log.Contains("hair -1 does not exist", LogLevel.Warning));
        }
    }

    /// <summary>
    /// Passes the record through JSON as a save file would, so a field lost or altered on the way
    /// shows up in the caller's checks. The serialiser's own error text becomes the assertion
    /// message.
    /// </summary>
    static SaveData Roundtrip(SaveData data)
    {
        Assert.True(JsonRecords.TrySerialize(data, out var json, out var error), error);
        Assert.True(JsonRecords.TryDeserialize<SaveData>(json, out var back, out error), error);
        return back!;
    }
}
