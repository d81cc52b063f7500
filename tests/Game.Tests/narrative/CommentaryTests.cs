using System.Numerics;
using System.Text.Json;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Tests.world;
using TestSupport;
using Vantor;

namespace Game.Tests.narrative;

/// <summary>The makers' commentary in the real rooms: who hears it, in which language, and how its subtitle follows the voice.</summary>
[Collection("Engine")]
public class CommentaryTests
{
    static AudioSource Voice => AudioManager.Instance.commentarySource!;
    static CommentarySubtitles Subtitles => CommentarySubtitles.instance!;

    static CommentaryTrigger Spot(string name) => World.FindObject(name, includeInactive: true)!.GetComponent<CommentaryTrigger>()!;

    static string FirstLine(CommentaryTrigger t, LocalizationLocale l) => CommentaryText.From(t.subtitles).Lines(l).Text[0];

    /// <summary>Steps just clear of the spot's area (away from its middle, so no door is reached), then back in.</summary>
    static void WalkInAgain(Playthrough p, string spot)
    {
        var o = World.FindObject(spot, false)!;
        float x = o.Transform.Position.X, reach = o.GetComponent<Engine.Physics.BoxCollider2D>()!.Size.X / 2 + 1.2f;
        float side = Playthrough.Character.GetPosition().X < x ? -1 : 1;
        for (int i = 0; i < 120 && MathF.Abs(Playthrough.Character.GetPosition().X - x) < reach; i++)
        {
            p.Pad.MoveLeftStick(new Vector2(side * 0.5f, 0));
            p.Step();
        }
        p.Pad.MoveLeftStick(Vector2.Zero);
        p.Step(2);
        Assert.True(p.WalkTo(spot, 10f), spot);
        Assert.Equal(o.Scene.Name, SceneManager.ActiveSceneName);
    }

    static Playthrough Finished(string scene)
    {
        var p = Playthrough.Start(scene);
        GameManager.instance!.SetFinishedDemo(true);
        return p;
    }

    /// <summary>Every spot of the world plan, so a spot added there is heard here too.</summary>
    public static TheoryData<string, string, string> PlannedSpots()
    {
        var data = new TheoryData<string, string, string>();
        using var plan = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestWorld.RepoContent, "world.json")));
        foreach (var scene in plan.RootElement.GetProperty("scenes").EnumerateArray())
            if (scene.TryGetProperty("commentary", out var spots))
                foreach (var c in spots.EnumerateArray())
                    data.Add(scene.GetProperty("name").GetString()!, c.GetProperty("object").GetString()!,
                        Path.GetFileNameWithoutExtension(c.GetProperty("text").GetString()!));
        return data;
    }

    /// <summary>Opens a scene as on a later visit and waits out what it does before the player has control (a title
    /// card, the gull's flight), so its spots are reached the way a returning player reaches them.</summary>
    static void Open(Playthrough p, string scene)
    {
        GameManager.sceneCounts[scene.ToLowerInvariant()] = 1;
        SceneManager.LoadScene(scene);
        p.Step(3);
        if (Flyer.instance is { } gull) Flyer.charbody2d!.Position = gull.walkwayPosition + new Vector2(-0.5f, 0);
        if (CharController.instance == null && Flyer.instance == null) return;
        Assert.True(p.World.RunUntil(() => Flyer.instance == null && InputManager.DefaultActions.enabled
            && World.FindObjectOfType<PrologueTitle>() is not { IsWriting: true }, 60 * 15), $"{scene} never handed control over");
        p.Step(2);
    }

    /// <summary>Walks into a spot's area, or for a spot that plays as its scene starts (a minigame or reader), nothing more.</summary>
    static void Reach(Playthrough p, CommentaryTrigger t)
    {
        if (!t.playOnStart) WalkInAgain(p, t.Name);
    }

    [Theory]
    [MemberData(nameof(PlannedSpots))]
    public void AFinishedGameHearsEachSpotOncePerPlayThroughInItsLanguage(string scene, string spot, string words)
    {
        using var p = Finished(scene);
        Open(p, scene);
        var t = Spot(spot);
        Reach(p, t);
        Assert.Equal(($"audio/commentary/{words}_EN.ogg", true), (Voice.Clip?.Name, Voice.IsPlaying));
        Assert.Equal(FirstLine(t, LocalizationLocale.EN), Subtitles.CurrentLine);

        // Once per play-through: out and back in goes on with the same voice, it does not start it again; a scene
        // that speaks as it opens stays quiet when it is opened again.
        p.Seconds(1f);
        if (t.playOnStart)
        {
            Open(p, scene);
            Assert.False(Voice.IsPlaying);
            Assert.True(Spot(spot).HasPlayedCommentary);
        }
        else
        {
            WalkInAgain(p, spot);
            Assert.Same(t.clipEN, Voice.Clip);
            Assert.True(Voice.Time > 1f);
        }

        // A new play-through, now in Portuguese, comes back to the room.
        GameManager.instance!.Reset();
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.PT);
        Open(p, scene);
        t = Spot(spot);
        Reach(p, t);
        Assert.Equal(($"audio/commentary/{words}_PT.ogg", true), (Voice.Clip?.Name, Voice.IsPlaying));
        Assert.Equal(FirstLine(t, LocalizationLocale.PT), Subtitles.CurrentLine);
    }

    [Fact]
    public void AnUnfinishedGameHearsAndReadsNothing()
    {
        using var p = Playthrough.Start("Kitchen");
        WalkInAgain(p, "KitchenWindowCommentary");
        Assert.False(Voice.IsPlaying);
        Assert.False(Subtitles.IsShowing);
        Assert.Empty(CommentaryTrigger.playedCommentaries);
    }

    [Fact]
    public void ChineseReadsTheSubtitleForTheEnglishVoicesLengthHearsNothingAndLeavesTheSpotUnplayed()
    {
        using var p = Finished("Kitchen");
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.ZH);
        var t = Spot("KitchenWindowCommentary");
        WalkInAgain(p, "KitchenWindowCommentary");
        Assert.False(Voice.IsPlaying);
        Assert.Equal(FirstLine(t, LocalizationLocale.ZH), Subtitles.CurrentLine);
        Assert.Same(Resources.Load<FontAsset>(TextLocalizer.k_ZhFontPath), Subtitles.label!.Font);
        Assert.False(t.played);
        Assert.Empty(CommentaryTrigger.playedCommentaries);

        // Walking out and in again does not start it over.
        p.Seconds(t.clipEN!.Length / 2);
        int halfway = Subtitles.CurrentIndex;
        Assert.True(halfway > 0);
        WalkInAgain(p, "KitchenWindowCommentary");
        Assert.True(Subtitles.CurrentIndex >= halfway);
        p.Seconds(t.clipEN.Length / 2 + 0.5f);
        Assert.False(Subtitles.IsShowing);

        // Still unplayed: in English it speaks.
        LocalizationManager.instance.TryLoadLocale(LocalizationLocale.EN);
        WalkInAgain(p, "KitchenWindowCommentary");
        Assert.Same(t.clipEN, Voice.Clip);
        Assert.True(Voice.IsPlaying);
    }

    [Fact]
    public void TheSubtitleKeepsStepWithTheVoiceAndGoesWhenItStopsEndsOrIsReplaced()
    {
        using var p = Finished("LivingRoom");
        var telephone = Spot("TelephoneCommentary");
        var lines = CommentaryText.From(telephone.subtitles).Lines(LocalizationLocale.EN);
        Assert.InRange(lines.Count, 3, 12);
        WalkInAgain(p, "TelephoneCommentary");

        // Line by line across the clip: the line shown is the one for where the voice is.
        var seen = new List<int>();
        while (Voice.IsPlaying)
        {
            if (seen.Count == 0 || seen[^1] != Subtitles.CurrentIndex) seen.Add(Subtitles.CurrentIndex);
            // The words were placed in this frame's update, the voice moved on at its end: at most a line behind.
            Assert.InRange(lines.IndexAt(Voice.Time / telephone.clipEN!.Length) - Subtitles.CurrentIndex, 0, 1);
            p.Seconds(0.25f);
        }
        Assert.Equal(Enumerable.Range(0, lines.Count), seen);
        p.Step();
        Assert.False(Subtitles.IsShowing); // the clip ended

        // A new commentary takes the screen from the one playing; stopping the voice takes its words too.
        GameManager.instance!.Reset();
        SceneManager.LoadScene("LivingRoom");
        p.Step(3);
        WalkInAgain(p, "TelephoneCommentary");
        Assert.True(p.WalkTo("RecordPlayerCommentary", 10f));
        var record = Spot("RecordPlayerCommentary");
        Assert.Same(record.clipEN, Voice.Clip);
        Assert.Equal(FirstLine(record, LocalizationLocale.EN), Subtitles.CurrentLine);
        AudioManager.StopCommentary();
        p.Step();
        Assert.False(Subtitles.IsShowing);
    }

    [Theory]
    [InlineData("title")]
    [InlineData("scene change")]
    public void TheVoiceAndItsWordsEndOnTheTitleAndWhenTheSceneIsLeft(string how)
    {
        using var p = Finished("Kitchen");
        WalkInAgain(p, "KitchenWindowCommentary");
        Assert.True(Subtitles.IsShowing);
        if (how == "title") AudioManager.OnEnteredTitleScreen();
        else
        {
            Assert.True(p.WalkTo("DoorToLivingRoom", 10f));
            Assert.True(p.WaitForScene("LivingRoom"));
        }
        p.Step();
        Assert.False(Voice.IsPlaying);
        Assert.False(Subtitles.IsShowing);
    }

    [Fact]
    public void ASilentSubtitleGoesWithTheSceneToo()
    {
        using var p = Finished("Kitchen");
        LocalizationManager.instance!.TryLoadLocale(LocalizationLocale.ZH);
        WalkInAgain(p, "KitchenWindowCommentary");
        Assert.True(Subtitles.IsShowing);
        Assert.True(p.WalkTo("DoorToLivingRoom", 10f));
        Assert.True(p.WaitForScene("LivingRoom"));
        p.Step();
        Assert.False(Subtitles.IsShowing);
    }

    [Theory]
    [InlineData(LocalizationLocale.EN)]
    [InlineData(LocalizationLocale.ZH)]
    public void EveryLineFitsItsBoxAtEveryTextSize(LocalizationLocale locale)
    {
        using var p = Finished("Hall");
        LocalizationManager.instance!.TryLoadLocale(locale);
        var t = Spot("BoardTableCommentary");
        var lines = CommentaryText.From(t.subtitles).Lines(locale);
        var panel = Subtitles.panel!;
        var label = Subtitles.label!;
        var labelRect = label.GameObject.GetComponent<RectTransform>()!;
        var description = GameObject.Find("DescriptionBox")!.GetComponent<RectTransform>()!.CanvasRect;
        WalkInAgain(p, "BoardTableCommentary");
        foreach (var contrast in new[] { false, true })
        for (int size = 0; size < AccessibilityOptions.TextScales.Length; size++)
        {
            AccessibilityOptions.SetHighContrast(contrast);
            foreach (var line in lines.Text)
            {
                label.Text = line;
                AccessibilityOptions.SetTextSize(size); // refits the box around the line now shown
                p.Step();
                Assert.True(label.TextSize.Y <= labelRect.Rect.Height + 0.5f, $"size {size}: '{line}' is {label.TextSize.Y} tall in {labelRect.Rect.Height}");
                Assert.True(label.LineCount <= 4, $"size {size}: '{line}' takes {label.LineCount} rows");
                // On screen, and clear of the description line at the foot of the screen.
                var box = panel.CanvasRect;
                Assert.True(box.Y >= 0 && box.Y + box.Height <= description.Y, $"size {size}: the box {box} meets the description line {description}");
            }
        }
    }

    [Fact]
    public void AShownSubtitleAllocatesNothingFromFrameToFrame()
    {
        using var p = Finished("Kitchen");
        WalkInAgain(p, "KitchenWindowCommentary");
        p.Seconds(0.5f);
        // Two windows: an allocation in every frame shows in both, a one-off (a new line laid out) in one only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        p.Seconds(0.3f);
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        p.Seconds(0.3f);
        long second = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Subtitles.IsShowing);
        Assert.Equal(0, Math.Min(first, second));
    }
}

/// <summary>Cutting the words into lines, and words that cannot be read.</summary>
[Collection("Engine")]
public class SubtitleLinesTests
{
    [Theory]
    [InlineData("One. Two.", 110, new[] { "One. Two." })] // short sentences share a line
    [InlineData("A first sentence that is long enough. And a second one that is long enough too, together too long.", 50,
        new[] { "A first sentence that is long enough.", "And a second one that is long enough too,", "together too long." })]
    [InlineData("Version 1.5 works. e.g. this.", 110, new[] { "Version 1.5 works. e.g. this." })] // a dot inside a word ends nothing
    [InlineData("一二三四五。六七八，九十一二三四五六。", 9, new[] { "一二三四五。", "六七八，", "九十一二三四五六。" })]
    [InlineData("Averyveryverylongwordwithoutanyspaceatall", 10, new[] { "Averyveryverylongwordwithoutanyspaceatall" })] // never cut inside a word
    public void LinesKeepEveryWordInOrderWithinTheirLength(string text, int max, string[] expected)
    {
        var lines = SubtitleLines.Cut(text, max, 6);
        Assert.Equal(expected, lines.Text);
        Assert.Equal(1f, lines.Ends[^1]);
        Assert.True(lines.Ends.Zip(lines.Ends.Skip(1)).All(e => e.First < e.Second));
    }

    [Fact]
    public void ALongerLineTakesALongerShareOfTheVoice()
    {
        var lines = SubtitleLines.Cut("Short one here. " + new string('x', 50) + " long words in this second sentence, which goes on.", 40, 6);
        Assert.True(lines.Count >= 2);
        Assert.True(lines.Ends[0] < 0.5f);
        Assert.Equal(0, lines.IndexAt(0f));
        Assert.Equal(lines.Count - 1, lines.IndexAt(0.999f));
        Assert.Equal(lines.Count - 1, lines.IndexAt(1.5f)); // past the end stays on the last
    }

    [Fact]
    public void WordsThatCannotBeReadShowNoSubtitleAndSaySoInTheLog()
    {
        using var w = new TestSupport.TestWorld(TestSupport.TestWorld.RepoContent, "sandbox", assemblies: typeof(CommentaryText).Assembly);
        Assert.Equal(0, CommentaryText.From(null).Lines(LocalizationLocale.EN).Count);
        var broken = CommentaryText.From(new TextAsset("commentary/broken.json", "{ \"EN\": "));
        Assert.Equal(0, broken.Lines(LocalizationLocale.EN).Count);
        Assert.True(Log.Contains("commentary/broken.json (line", LogLevel.Error));
        var half = CommentaryText.From(new TextAsset("commentary/half.json", "{ \"EN\": \"Only English.\" }"));
        Assert.Equal(["Only English."], half.Lines(LocalizationLocale.EN).Text);
        Assert.Equal(0, half.Lines(LocalizationLocale.ZH).Count);
        Assert.True(Log.Contains("commentary/half.json: no ZH text", LogLevel.Warning));
    }
}
