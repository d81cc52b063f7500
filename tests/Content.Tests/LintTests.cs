/*
 * Runs the linter over the repository itself, which must come out clean, and over a temporary copy
 * with faults planted in it, where each expected message must turn up. CopyGame and CopyFile build
 * the copy, the local Edit plants the faults, and Linter.Run then reads the result. The order
 * matters: copy, plant, lint, and only then work out the expected messages, since some of them
 * hold line numbers taken from the edited files. The messages are matched word for word, so
 * rewording one in the linter means changing it here too.
 */
using Tools.Lint;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The whole-game linter: the game as it stands is clean but for what tools/Lint/allowed.json names, and a
/// copy of the game with one fault of each kind planted gets each one reported.</summary>
public class LintTests(ITestOutputHelper output)
{
    /// <summary>
    /// Searched for upwards of nothing but the test's own output folder, so the working directory
    /// plays no part. Both tests read from this tree; the edits go only to the copy.
    /// </summary>
    static readonly string Repo = Linter.FindRepo(AppContext.BaseDirectory);

    [Fact]
    public void TheGameIsCleanButForTheScenesAndGapsTheAllowanceListNames()
    {
        // Notes and allowed findings are just printed. Report.Clean alone decides the result, and
        // the failure text joins the findings with the stale allowances, so either kind can be
        // read from the test log.
        var report = Linter.Run(Repo);
        foreach (var note in report.Notes) output.WriteLine("note: " + note);
        foreach (var f in report.Allowed) output.WriteLine("known: " + f);
        Assert.True(report.Clean, "the linter found:\n" + string.Join("\n", report.Findings.Select(f => f.ToString()).Concat(report.Stale)));
    }

    [Fact]
    public void EachKindOfPlantedFaultIsReportedAndAStaleAllowanceToo()
    {
        // The random part of the name keeps two runs at the same time out of each other's folder.
        // CopyFile makes the directories as it goes.
        var copy = Path.Combine(Path.GetTempPath(), "vantor-lint-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyGame(copy);
            // Plants one fault by replacing text in the copy. Every occurrence of the text is
            // replaced, so it must be specific enough to hit only what is meant.
            void Edit(string file, string from, string to)
            {
                var path = Path.Combine(copy, file);
                var text = File.ReadAllText(path);
                // Without this check, a reworded game text would make the replacement do nothing,
                // and the test would fail much later with a puzzling "not reported".
                Assert.Contains(from, text);
                File.WriteAllText(path, text.Replace(from, to));
            }
            Edit("content/scenes/rooms/Kitchen.json", "\"name\": \"livingroom\"", "\"name\": \"livingroom_gone\"");
            Edit("content/scenes/rooms/Hall.json", "art/props/hall_oldstairs.svg", "art/props/hall_oldstairs_gone.svg");
            // Renaming the key leaves the line in place but takes OVEN out of the Chinese table,
            // so the finding is about the missing key that Kitchen/Oven asks for.
            Edit("content/Localization/ZH_Interactables.txt", "OVEN: ", "OVEN_GONE: ");
            Edit("content/Localization/PT_Interactables.txt", "SINK: A pia e a sua pilha de louça. Interaja para lavar.", "SINK: TODO");
            Edit("content/stories/PT/main.ink", "== sink ==", "== sinks ==");
            // One edit, two expected findings: with the scene name emptied, neither Telephone nor
            // Ending_Tele can be reached from the title.
            Edit("content/scenes/rooms/LivingRoom.json", "\"miniGameScene\": {\"sceneName\": \"Telephone\"}", "\"miniGameScene\": {\"sceneName\": \"\"}");
            // Only the last two digits change places, 47 to 74, so the number keeps its length and
            // digits and shows up only when compared with the world plan.
            Edit("content/tuning.json", "\"258193047\"", "\"258193074\"");
            // The reverse kind of fault: the allowance list excuses a scene whose file is there.
            Edit("tools/Lint/allowed.json", "\"notYetBuilt\": [", "\"notYetBuilt\": [\"Kitchen\", ");
            File.Delete(Path.Combine(copy, "content/scenes/minigames/Trumpet.json"));
            Edit("content/stories/EN/board.ink", "VAR fish0 = \"Old Marta\"", "VAR fish0 = \"Young Marta\"");
            Edit("content/stories/PT/main.ink", "O banheiro. O eco", "A casa de banho. O eco");
            Edit("content/Localization/PT_UI.txt", "MUSICBOX_HOLD: Dando corda...", "MUSICBOX_HOLD: A dar corda...");
            Edit("content/Localization/PT_Sid_Illustrations.txt", "Ligue, se a espera", "Liga-te, se a espera");
            Edit("content/Localization/ZH_Interactables.txt", "TELEPHONE: 电话。按互动键拨号。", "TELEPHONE: 电话。互动来拨一个号码。");
            Edit("content/Localization/ZH_UI.txt", "ACH_06_DESCRIPTION: 走进门厅。", "ACH_06_DESCRIPTION: 走进大厅。");
            Edit("content/Localization/PT_Interactables.txt", "terminal das balsas", "terminal do ferry");
            // The same key and knot go into every locale, so this plant adds no difference between
            // the languages. Each appended text opens with a line break, so it starts on a line of
            // its own even when the file has no final one.
            foreach (var l in Linter.Locales)
            {
                File.AppendAllText(Path.Combine(copy, $"content/Localization/{l}_UI.txt"), "\nWALK_UNUSED: nothing asks for me\n");
                File.AppendAllText(Path.Combine(copy, $"content/stories/{l}/main.ink"), "\n== stray ==\nNobody comes here.\n-> DONE\n");
            }

            // Where a planted line ended up, 1-based, as the linter names it.
            int LineOf(string file, string text) =>
                File.ReadAllLines(Path.Combine(copy, file)).Select((l, i) => (l, i)).First(x => x.l.Contains(text, StringComparison.Ordinal)).i + 1;

            // Must stay below the last edit, as later changes to the copy would not be in the
            // report.
            var report = Linter.Run(copy);
            // Stale allowances are held apart from the findings, so both are merged here to let
            // one list of expected messages cover them.
            var found = report.Findings.Select(f => f.ToString()).Concat(report.Stale).ToList();
            string[] expected =
            [
                "marker: 'Kitchen' has no arrival marker 'livingroom' for the way in from 'LivingRoom'",
                "asset: content/scenes/rooms/Hall.json names 'art/props/hall_oldstairs_gone.svg', which does not exist",
                "key: 'OVEN' (asked by Kitchen/Oven) is missing from the ZH string tables",
                "text: PT 'SINK' is a placeholder: \"TODO\"",
                "knot: 'sink' (named by Kitchen/Sink) is missing from content/stories/PT/main.ink",
                "reach: 'Telephone' cannot be reached from the title",
                "reach: 'Ending_Tele' cannot be reached from the title",
                "number: content/tuning.json dials '258193074', the world plan '258193047'",
                "scene: 'Trumpet' is in the world plan but has no scene file",
                "allowed.json lists 'Kitchen' as not built, but its scene file exists (remove it)",
                "fish: fish0 is 'Young Marta' in the English board story, 'Old Marta' in the world plan",
                "key: 'WALK_UNUSED' (content/Localization/EN_UI.txt) is asked for by nothing",
                "knot: 'stray' in the main scripts is named by no scene, door, remark or code",
                $"language: content/stories/PT/main.ink line {LineOf("content/stories/PT/main.ink", "A casa de banho. O eco")} has the European-Portuguese \"casa de banho\" (casa de banho)",
                $"language: content/Localization/PT_UI.txt line {LineOf("content/Localization/PT_UI.txt", "MUSICBOX_HOLD: A dar corda")} has the European-Portuguese \"A dar corda\" (a dar corda)",
                $"language: content/Localization/PT_Sid_Illustrations.txt line {LineOf("content/Localization/PT_Sid_Illustrations.txt", "Liga-te")} has the European-Portuguese \"Liga-te\" (a pronoun after the verb (-te, -lhe))",
                $"language: content/Localization/ZH_Interactables.txt line {LineOf("content/Localization/ZH_Interactables.txt", "互动来")} has the calque \"互动来\" (say 按互动键…)",
                $"language: content/Localization/ZH_UI.txt line {LineOf("content/Localization/ZH_UI.txt", "走进大厅")}: the hall is 门厅, not 大厅",
                $"language: content/Localization/PT_Interactables.txt line {LineOf("content/Localization/PT_Interactables.txt", "terminal do ferry")} has the English \"ferry\"",
            ];
            // Each message must equal a whole reported line. Findings beyond the expected ones do
            // not fail the test, so a plant may have side effects.
            foreach (var e in expected) Assert.True(found.Contains(e), $"not reported: {e}\nreported:\n{string.Join("\n", found)}");
        }
        finally { try { Directory.Delete(copy, recursive: true); } catch (IOException) { } }
    }

    // What the linter reads: the content (without the sound and font files, which no check opens), the game's code,
    // the world plan's document and the allowance list.
    static void CopyGame(string to)
    {
        foreach (var file in new[] { "Vantor.slnx", "docs/world.md", "tools/Lint/allowed.json" }) CopyFile(file, to);
        foreach (var (dir, pattern) in new[] { ("content", "*"), ("src/Game", "*.cs") })
            foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo, dir), pattern, SearchOption.AllDirectories))
            {
                // Forward slashes on every platform, because the filters on the next line are
                // written with them.
                var rel = Path.GetRelativePath(Repo, f).Replace('\\', '/');
                if (rel.Contains("/bin/") || rel.Contains("/obj/") || rel.StartsWith("content/fonts/") || (rel.StartsWith("content/audio/") && !rel.EndsWith(".json"))) continue;
                CopyFile(rel, to);
            }
        // Sounds are named, not opened: empty stand-ins let their paths resolve.
        foreach (var f in Directory.EnumerateFiles(Path.Combine(Repo, "content", "audio"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(Repo, f));
            // The audio folder's JSON files were copied with their contents by the loop above;
            // writing over them would leave them empty.
            if (File.Exists(target)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, []);
        }
    }

    static void CopyFile(string rel, string to)
    {
        var target = Path.Combine(to, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // Copying without overwrite throws when the target exists, so a file may be listed only
        // once.
        File.Copy(Path.Combine(Repo, rel), target);
    }
}
