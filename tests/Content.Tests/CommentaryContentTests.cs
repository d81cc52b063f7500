/*
 * Checks that three things agree: the commentary spots listed in the world plan, the JSON texts in
 * the commentary folder, and the clips in audio/commentary. The theory takes one planned spot at a
 * time, reads its text file, then loads its scene to inspect the trigger there. The first fact
 * compares whole folders, so a leftover text or clip that no theory row visits still fails. The
 * last fact builds its own texts, clips and stamps in a temporary directory to pin down what
 * counts as stale.
 */
using Engine.Core;
using TestSupport;
using Vantor;
using Voice;

namespace Content.Tests;

/// <summary>The makers' commentary as it ships: every planned spot stands in its room with its words and both voices, and every voice is current with its words.</summary>
[Collection("Engine")]
public class CommentaryContentTests
{
    static readonly WorldPlan Plan = WorldPlan.Load();
    static string Texts => Path.Combine(ContentIndex.Root, "commentary");
    static string Clips => Path.Combine(ContentIndex.Root, "audio", "commentary");

    public static TheoryData<string, string, string> Spots()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var s in Plan.Scenes)
            foreach (var c in s.Commentary) data.Add(s.Name, c.Object, c.Text);
        return data;
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void EachSpotStandsInItsRoomWithItsWordsAndBothVoices(string scene, string obj, string text)
    {
        var spot = Spot.Read(Path.Combine(ContentIndex.Root, text));
        Assert.Equal((scene, obj), (spot.Scene, spot.Object));
        // About 20 to 40 seconds spoken.
        foreach (var l in new[] { "EN", "PT" })
            Assert.InRange(spot.Texts[l].Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, 60, 110);
        // Chinese puts no spaces between words, so its length is counted in characters,
        // punctuation included.
        Assert.InRange(spot.Texts["ZH"].Length, 100, 220);

        using var w = new TestWorld(ContentIndex.Root, scene, startupHooks: false, assemblies: typeof(GameManager).Assembly);
        // A missing object and an object without the component both give null here, so the one
        // assertion below covers both.
        var trigger = World.FindObject(obj, includeInactive: true)?.GetComponent<CommentaryTrigger>();
        Assert.True(trigger != null, $"{scene} has no CommentaryTrigger '{obj}'");
        Assert.Equal(text, trigger!.subtitles?.Path);
        Assert.Equal(($"audio/commentary/{spot.ClipName("EN")}", $"audio/commentary/{spot.ClipName("PT")}"), (trigger.clipEN?.Name, trigger.clipPT?.Name));
        foreach (var clip in new[] { trigger.clipEN!, trigger.clipPT! }) Assert.InRange(clip.Length, 20f, 41f);
        Assert.True(Log.Count(LogLevel.Warning) == 0, string.Join("\n", Log.Entries));
    }

    [Fact]
    public void EveryVoiceIsCurrentWithItsWordsAndEveryFileBelongsToAPlannedSpot()
    {
        Assert.Equal([], Voice.Program.Stale(Texts, Clips));
        var planned = Plan.Scenes.SelectMany(s => s.Commentary).Select(c => Path.GetFileNameWithoutExtension(c.Text)).ToHashSet();
        // Without this, an empty plan and an empty folder would agree and the comparison below
        // would pass having checked nothing.
        Assert.NotEmpty(planned);
        var spots = Spot.All(Texts).ToList();
        // Sorting both sides makes this a two-way check: a planned spot without a text fails, and
        // so does a text without a planned spot.
        Assert.Equal(planned.Order(), spots.Select(s => s.Name).Order());
        var clips = spots.SelectMany(s => new[] { s.ClipName("EN"), s.ClipName("PT") }).ToHashSet();
        // Looks only for surplus clips; a missing one is reported by the Stale call above.
        Assert.All(Directory.GetFiles(Clips, "*.ogg").Select(Path.GetFileName), f => Assert.Contains(f!, clips));
        // A scene with spots plans their component, and only such a scene.
        Assert.All(Plan.Scenes, s => Assert.Equal(s.Commentary.Count > 0, s.Components.Contains("CommentaryTrigger")));
    }

    [Fact]
    public void ChangedWordsOrAnotherVoiceShowAsStale()
    {
        var dir = Directory.CreateTempSubdirectory("voice-stale-").FullName;
        try
        {
            string texts = Path.Combine(dir, "texts"), clips = Path.Combine(dir, "clips");
            Directory.CreateDirectory(texts);
            Directory.CreateDirectory(clips);
            // Only the English words vary, so a second call can make the English voice stale and
            // leave the Portuguese one current.
            void Words(string en) => File.WriteAllText(Path.Combine(texts, "a.json"),
                $"{{ \"scene\": \"S\", \"object\": \"O\", \"EN\": \"{en}\", \"PT\": \"Olá.\", \"ZH\": \"你好。\" }}");
            Words("Hello.");
            foreach (var v in Spot.Voices)
            {
                // An empty clip is enough here: it only has to exist, while the stamp beside it
                // records the words and the voice.
                File.WriteAllText(Path.Combine(clips, $"a_{v.Locale}.ogg"), "");
                File.WriteAllText(Path.Combine(clips, $"a_{v.Locale}.stamp"), Stamp.Text(v.Locale == "EN" ? "Hello." : "Olá.", v));
            }
            Assert.Empty(Voice.Program.Stale(texts, clips));
            Words("Hello again.");
            Assert.Contains("a EN: the words or the voice changed", Assert.Single(Voice.Program.Stale(texts, clips)));
            var pt = Spot.Voices.Single(v => v.Locale == "PT");
            // The Portuguese words stay the same and only the voice's options differ, which must
            // be enough to make the clip stale.
            File.WriteAllText(Path.Combine(clips, "a_PT.stamp"), Stamp.Text("Olá.", pt with { Options = "-s 200" }));
            // The English stamp is already out of date from "Hello again.", yet one line is
            // expected for EN: the missing clip is reported in place of the changed words.
            File.Delete(Path.Combine(clips, "a_EN.ogg"));
            Assert.Equal(["a EN: no clip a_EN.ogg", "a PT: the words or the voice changed since a_PT.ogg was spoken (run tools/Voice render)"], Voice.Program.Stale(texts, clips));
        }
        finally { Directory.Delete(dir, true); }
    }
}
