/*
 * Plays the oven minigame from start to finish and checks how the food heats, how the smoke sinks
 * once it has burned, and what becomes of both when the player stays or leaves. Each test starts a
 * Playthrough on a scene, moves it on in steps of a sixtieth of a second, and reads the live
 * objects through Oven, Food and Arm. The smoke is reached through Smoke.instance, because it can
 * outlive the oven scene. Visit counts, flags and input state are static, so they carry across
 * scene loads and several tests depend on that.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, which matters here because the
/// world, the managers and the input are all static.
/// </summary>
[Collection("Engine")]
public class OvenTests
{
    /// <summary>
    /// These three search the world at every use, so after a scene load they give the object found
    /// then; a test that must follow one object across scenes keeps it in a local.
    /// </summary>
    static OvenManager Oven => World.FindObjectOfType<OvenManager>()!;
    static Food Food => World.FindObjectOfType<Food>()!;
    static SpongeArm Arm => World.FindObjectOfType<SpongeArm>()!;

    /// <summary>
    /// Sets the hand 1.2 above the burner, which brings the pan it carries over the flame. It takes
    /// no step itself, so the move is only felt at the caller's next step.
    /// </summary>
    static void HoldPanOver(int burner)
    {
        var at = Oven.fires[burner]!.Transform.Position;
        Arm.PlaceAt(new Vector2(at.X, at.Y + 1.2f));
    }

    // The oven's own draws are random; a test keeps one burner lit by lighting it again whenever the draw moved on.
    static void Cook(Playthrough p, int burner, float seconds)
    {
        // Sixty steps make a second, and the cast drops any part step: 6.3 s is 378 steps.
        for (int i = 0; i < (int)(seconds * 60); i++)
        {
            // Checked before the step, so each step begins with the wanted burner lit.
            if (Oven.LitBurner != burner) Oven.ChangeBurner(burner);
            p.Step();
        }
    }

    /// <summary>
    /// The step after the release lets the button be seen as up, so that a later call counts as a
    /// new press.
    /// </summary>
    static void PressExit(Playthrough p) { p.Pad.Press(GamepadButtons.East); p.Step(); p.Pad.Release(GamepadButtons.East); p.Step(); }

    [Fact]
    public void FoodOverALitBurnerCooksToDoneThenBurnsAndStartsTheSmoke()
    {
        using var p = Playthrough.Start("Oven");
        var food = Food;
        var smoke = Smoke.instance!;
        Assert.Equal(Food.k_Raw, food.Key);

        // Away from the lit burner the pan stays cold, and a draw past the last burner leaves all of them dark.
        HoldPanOver(0);
        // The pan is over burner 0 while burner 2 burns, so a whole second adds no heat at all.
        Cook(p, 2, 1f);
        Assert.Equal(0f, food.currentBurn);
        Oven.ChangeBurner(Oven.fires.Length);
        Assert.Equal(-1, Oven.LitBurner);
        Assert.All(Oven.fires, f => Assert.False(f!.GetComponent<Fire>()!.lit || f.GetComponent<Fire>()!.flame!.Enabled));
        Assert.False(Oven.audioSource!.IsPlaying);

        // Heat grows by about one a second, so this ends near 6.3, just short of the change from
        // raw to cooked.
        Cook(p, 0, 6.3f);
        Assert.Equal(Food.k_Raw, food.Key);
        Assert.True(food.audioSource!.IsPlaying);
        // Put out under the pan: the sizzle stops and the heat with it.
        Oven.ChangeBurner(1);
        // Two steps let the change of burner reach the food before the heat is noted; the next
        // half second must then add nothing.
        p.Step(2);
        float heat = food.currentBurn;
        Assert.False(food.audioSource.IsPlaying);
        p.Seconds(0.5f);
        Assert.Equal(heat, food.currentBurn);
        // The range leaves room for a few steps' heat gained or lost as the flame comes and goes.
        Assert.InRange(heat, 6.2f, 6.45f);

        // Another 24 steps take the heat from about 6.3 to about 6.7, past the first change. The
        // heat kept from before counts, or 0.4 s could not be enough.
        Cook(p, 0, 0.4f);
        Assert.Equal(Food.k_Cooked, food.Key);
        Assert.Same(food.stageSprites[1], food.foodImage!.Texture);
        Assert.Equal(LocalizationManager.GetLocalizedString(Food.k_Cooked), food.localizer!.GetComponent<Label>()!.Text);
        Assert.False(food.smoke!.ActiveSelf);
        Assert.False(smoke.startedBurn);

        // About 10.2 in all, which is past the burning point, so the smoke must have started.
        Cook(p, 0, 3.5f);
        Assert.Equal(Food.k_Burned, food.Key);
        Assert.Same(food.stageSprites[2], food.foodImage.Texture);
        Assert.True(food.smoke.ActiveSelf);
        Assert.True(smoke.isBurning && smoke.startedBurn && !smoke.death);
        Assert.True(smoke.audioSource!.IsPlaying);
        float height = smoke.Height;
        p.Seconds(1f);
        // The smoke sinks by its speed at each fixed step, and there are fifty of those a second
        // whatever the frame rate.
        Assert.Equal(height - 50 * smoke.speed, smoke.Height, 3);
    }

    /// <summary>The real content, with an empty stand-in for the day's first scene while it is not built.</summary>
    sealed class ContentWithDayStart : IDisposable
    {
        /// <summary>
        /// A new Guid for each run keeps two runs from sharing a folder.
        /// </summary>
        public readonly string Root = Path.Combine(Path.GetTempPath(), "vantor-oven-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// True when the real content lacks the landing scene; the smoke test relaxes or adds
        /// checks by it.
        /// </summary>
        public readonly bool StandIn;

        public ContentWithDayStart()
        {
            var real = TestWorld.RepoContent;
            Directory.CreateDirectory(Path.Combine(Root, "scenes", "standins"));
            foreach (var entry in Directory.EnumerateFileSystemEntries(real))
            {
                var name = Path.GetFileName(entry);
                if (name == "scenes") continue;
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(Root, name), entry);
                else File.CreateSymbolicLink(Path.Combine(Root, name), entry);
            }
            foreach (var dir in Directory.EnumerateDirectories(Path.Combine(real, "scenes")))
                Directory.CreateSymbolicLink(Path.Combine(Root, "scenes", Path.GetFileName(dir)), dir);
            var scene = Smoke.k_DefaultDeathScene;
            // Looks through the subfolders too, since the scene may lie in any of them.
            StandIn = !Directory.EnumerateFiles(Path.Combine(real, "scenes"), scene + ".json", SearchOption.AllDirectories).Any();
            if (StandIn) File.WriteAllText(Path.Combine(Root, "scenes", "standins", scene + ".json"), "{ \"objects\": [] }");
        }

        /// <summary>
        /// A recursive delete removes the symbolic links themselves and does not go through them,
        /// so the real content stays.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    [Fact]
    public void StayingUntilTheSmokeReachesTheFloorIsTheSmokeDeathAndTheExitIsShutThroughIt()
    {
        // Declared before the playthrough, so it is disposed after it and the content folder
        // outlasts the running game.
        using var content = new ContentWithDayStart();
        using var p = Playthrough.Start("Kitchen", contentRoot: content.Root);
        // The flag and the count are set only so that the new game at the end has something to
        // clear.
        GameManager.instance!.SetFlag("hasWonBoard", true);
        GameManager.sceneCounts["oven"] = 2;
        Assert.True(p.WalkTo("Oven"));
        p.PressInteract();
        Assert.True(p.WaitForScene("Oven", 2));
        p.Step(2);
        var smoke = Smoke.instance!;
        var coughs = 0;
        void Count(EffectName e) { if (e == EffectName.cough) coughs++; }
        // The event is static, so the finally block must take the handler off again or it would go
        // on counting in later tests.
        EffectsManager.onEffectPlayed += Count;
        try
        {
            float speed = smoke.speed;
            // As a player would: the stick follows whichever flame is lit until the food has burned.
            Assert.True(p.World.RunUntil(() =>
            {
                // With no burner lit the target is the hand's own X, so it waits where it is.
                // Doubling and clamping the offset gives a full push from half a unit away and a
                // softer one nearer: 0.2 away pushes 0.4.
                var target = Oven.LitBurner >= 0 ? Oven.fires[Oven.LitBurner]!.Transform.Position.X : Arm.position.X;
                var to = new Vector2(target, -1.4f) - Arm.position;
                p.Pad.MoveLeftStick(Vector2.Clamp(to * 2f, -Vector2.One, Vector2.One));
                return Food.IsBurned;
            }, 60 * 60));
            p.Pad.MoveLeftStick(Vector2.Zero);
            Assert.True(smoke.isBurning);
            // From the ceiling to the floor at the scene's rate: a little under twenty seconds.
            int steps = (int)MathF.Ceiling((smoke.startPos.Y - Smoke.k_FloorHeight) / speed);
            Assert.False(p.World.RunUntil(() => smoke.death, (int)(steps / 50f * 60) - 30));
            Assert.True(p.World.RunUntil(() => smoke.death, 60));
            // The last step can carry the smoke below the floor, but by no more than one step's
            // fall.
            Assert.InRange(smoke.Height, Smoke.k_FloorHeight - speed, Smoke.k_FloorHeight);
            Assert.Equal(1, coughs);

            // Neither the exit key nor the on-screen button leaves now, and the hand is still.
            PressExit(p);
            MinigameBase.RequestExit();
            p.Step(2);
            Oven.Leave();
            p.Step(2);
            Assert.Equal("Oven", SceneManager.ActiveSceneName);
            Assert.False(Oven.backButton!.ActiveSelf);
            Assert.False(InputManager.MinigameActions.enabled);
            Assert.Equal(0f, Food.audioSource!.Volume);

            p.Seconds(Smoke.k_FilmDelay + 0.2f);
            Assert.True(smoke.videoPlayer!.IsPlaying);
            Assert.Null(InkManager.instance);
            // The flag set at the start is gone while the film still plays, so the reset comes
            // before the film ends and the achievement after it.
            Assert.False(GameManager.instance.CheckFlag("hasWonBoard"));
            Assert.False(AchievementSystem.Instance.IsCompleted(Smoke.k_Achievement)); // only once the film is over

            // After the film the smoke's own lines, read before the reset took the story; then the landing.
            Assert.True(p.World.RunUntil(() => AchievementSystem.Instance.IsCompleted(Smoke.k_Achievement), (int)((smoke.videoPlayer.Length + 1f) * 60)));
            // Fails only when a lines object exists with nothing in it and the real landing scene
            // is there.
            Assert.True(smoke.lines == null || smoke.lines.Lines.Count > 0 || content.StandIn, "the smoke ending says nothing");
            Assert.True(p.WaitForScene(Smoke.k_DefaultDeathScene, 60f));
            p.Step(3);
            Assert.Null(Smoke.instance);
            Assert.Equal("oven", GameManager.instance.GetPreviousScene());
            Assert.False(GameManager.sceneCounts.ContainsKey("oven")); // a new game has cooked nothing
            // The empty stand-in has nothing of its own to hold input with; the real landing may walk the character in first.
            if (content.StandIn) Assert.True(!InputManager.IsSuspended && InputManager.DefaultActions.enabled);
            Assert.Equal(1, coughs);
        }
        finally { EffectsManager.onEffectPlayed -= Count; }
    }

    [Fact]
    public void WithoutTheDaysFirstSceneTheSmokeDeathLogsItAndGivesTheOvenBack()
    {
        using var p = Playthrough.Start("Oven");
        var smoke = Smoke.instance!;
        smoke.deathScene = new SceneAssetReference("NoSuchMorning");
        // One step's fall above the floor, with the food already past burning, so death comes
        // within ten frames instead of after the long descent.
        smoke.Transform.Position = new Vector3(0, Smoke.k_FloorHeight + smoke.speed, 0);
        Food.currentBurn = Food.maxBurn + 1f;
        Assert.True(p.World.RunUntil(() => smoke.death, 10));
        p.Seconds(Smoke.k_FilmDelay + smoke.videoPlayer!.Length + 0.5f);
        // The failed load is logged, and then all that the death took away must be back: the smoke
        // is gone, input is live, the back button shows and the exit works.
        Assert.True(Log.Contains("'NoSuchMorning', which is not a scene", LogLevel.Error));
        Assert.Equal("Oven", SceneManager.ActiveSceneName);
        Assert.False(Component.IsAlive(smoke));
        Assert.False(InputManager.IsSuspended);
        Assert.True(InputManager.MinigameActions.enabled);
        Assert.True(Oven.backButton!.ActiveSelf);
        PressExit(p);
        Assert.True(p.WaitForScene("Kitchen", 1));
    }

    [Fact]
    public void LeftWhileSinkingTheSmokeRisesInTheKitchenAndIsTheOneSmokeOnTheNextVisit()
    {
        using var p = Playthrough.Start("Kitchen");
        SceneManager.LoadScene("Oven");
        p.Step(3);
        var smoke = Smoke.instance!;
        // Sets the heat just past the limit to skip the cooking; the food's own update then finds
        // it burned and starts the smoke.
        Food.currentBurn = Food.maxBurn + 0.1f;
        p.Seconds(8f);
        float low = smoke.Height;
        PressExit(p); // at once: the oven has no grace period
        Assert.True(p.WaitForScene("Kitchen", 1));
        p.Step();
        float h = smoke.Height;
        p.Seconds(1f);
        // Outside the oven the smoke climbs at its sinking speed times k_RiseFactor, again over
        // fifty fixed steps a second.
        Assert.Equal(h + 50 * Smoke.k_RiseFactor * smoke.speed, smoke.Height, 3);

        // Back at the stove before it has gone: still one smoke, rising, and burning the food again sinks it again.
        SceneManager.LoadScene("Oven");
        p.Step(3);
        // The smoke that came through the scene load must win over any the oven scene brings, and
        // the new oven must point at it, or burning the food would sink the wrong one.
        Assert.Same(smoke, Smoke.instance);
        Assert.Single(World.FindObjectsOfType<Smoke>());
        Assert.Same(smoke, Oven.ceilingSmoke);
        Food.currentBurn = Food.maxBurn + 0.1f;
        p.Step(2);
        Assert.True(smoke.isBurning);
        float again = smoke.Height;
        p.Seconds(0.5f);
        Assert.True(smoke.Height < again);

        PressExit(p);
        Assert.True(p.WaitForScene("Kitchen", 1));
        Assert.True(p.World.RunUntil(() => !Component.IsAlive(smoke), 60 * 10));
        // The smoke is removed only once it has climbed above where it began; its last height can
        // still be read through the reference held here.
        Assert.True(smoke.Height > smoke.startPos.Y && smoke.Height > low);

        // Left before anything burned: the smoke goes with the oven.
        SceneManager.LoadScene("Oven");
        p.Step(3);
        var unused = Smoke.instance!;
        PressExit(p);
        Assert.True(p.WaitForScene("Kitchen", 1));
        Assert.False(Component.IsAlive(unused));
    }

    [Fact]
    public void ThreeMealsAtTheOvenOpenTheFridgesBackOntoTheHall()
    {
        using var p = Playthrough.Start("Kitchen");
        for (int meal = 1; meal <= 3; meal++)
        {
            Assert.True(p.WalkTo("Oven"));
            p.PressInteract();
            Assert.True(p.WaitForScene("Oven", 2));
            p.Step(2);
            PressExit(p);
            Assert.True(p.WaitForScene("Kitchen", 1));
            p.Step(3);
            // One visit adds one to the count, which is stored under the key the fridge uses.
            Assert.Equal(meal, GameManager.sceneCounts[FridgeManager.k_OvenCount]);
            p.Walk(new Vector2(-1, 0), 0.5f);
        }
        // Three meals at 90 minutes each.
        Assert.Equal(270, p.Minutes);
        Assert.True(p.WalkTo("Fridge", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("Fridge", 2));
        p.Step(3);
        Assert.True(World.FindObjectOfType<FridgeManager>()!.canOpen);
        p.PressInteract();
        Assert.True(p.WaitForScene("Hall", 3));
    }
}
