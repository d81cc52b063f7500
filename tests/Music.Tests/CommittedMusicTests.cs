/*
 * Checks the committed scores, rendered files and stamps against each other without rendering
 * anything. Program.Stale compares a score with its stamp, and a temporary folder shows that it
 * notices an edit. The remaining test parses the scores and looks for audio without one.
 */
namespace Music.Tests;

// The game plays content/audio/music/ as committed; these check what ships without the synthesiser.
public class CommittedMusicTests
{
    static readonly string Dir = Path.Combine(RepoRoot(), "content", "audio", "music");

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Vantor.slnx"))) return d.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Every_rendered_file_is_current_with_its_score()
    {
        // Without this, an empty folder would pass as up to date.
        Assert.NotEmpty(Directory.GetFiles(Dir, "*.score"));
        Assert.Equal([], Program.Stale(Dir));
    }

    [Fact]
    public void Every_score_parses_and_every_rendered_file_has_a_score()
    {
        // Parse throws on a fault, so no assertion is needed; the file name goes into its message.
        foreach (var f in Directory.GetFiles(Dir, "*.score")) ScoreParser.Parse(File.ReadAllText(f), Path.GetFileName(f));
        var orphans = Directory.GetFiles(Dir, "*.ogg").Where(o => !File.Exists(Path.ChangeExtension(o, ".score")));
        Assert.Empty(orphans);
    }

    [Fact]
    public void A_changed_score_shows_as_stale()
    {
        var dir = Directory.CreateTempSubdirectory("music-stale-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.score"), "tempo 90\n");
            // Empty audio is enough, since staleness is judged from the stamp and the score text.
            File.WriteAllText(Path.Combine(dir, "a.ogg"), "");
            File.WriteAllText(Path.Combine(dir, "a.stamp"), Stamp.Text("tempo 90\n", false));
            Assert.Empty(Program.Stale(dir));
            File.WriteAllText(Path.Combine(dir, "a.score"), "tempo 92\n");
            Assert.Contains("changed since a.ogg", Assert.Single(Program.Stale(dir)));
        }
        finally { Directory.Delete(dir, true); }
    }
}
