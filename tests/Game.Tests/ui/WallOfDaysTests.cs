using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using TestSupport;
using Vantor;

namespace Game.Tests;

/// <summary>The real wall of days, travelled end to end headless.</summary>
[Collection("Engine")]
public sealed class WallOfDaysTests : IDisposable
{
    static readonly Color Green = new(0, 1, 0, 1);
    readonly string root = Path.Combine(Path.GetTempPath(), "vantor-wall-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The game's own content, with an empty stand-in for each scene the list leaves for that is not built yet,
    /// so that leaving can be followed to its end.
    /// </summary>
    string ContentWithStandIns()
    {
        var real = TestWorld.RepoContent;
        Directory.CreateDirectory(Path.Combine(root, "scenes", "standins"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(real))
        {
            var name = Path.GetFileName(entry);
            if (name == "scenes") continue;
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(root, name), entry);
            else File.CreateSymbolicLink(Path.Combine(root, name), entry);
        }
        foreach (var dir in Directory.EnumerateDirectories(Path.Combine(real, "scenes")))
            Directory.CreateSymbolicLink(Path.Combine(root, "scenes", Path.GetFileName(dir)), dir);
        foreach (var scene in new[] { "Intro_Room", "TitleScreen" })
            if (Directory.EnumerateFiles(Path.Combine(real, "scenes"), scene + ".json", SearchOption.AllDirectories).FirstOrDefault() == null)
                File.WriteAllText(Path.Combine(root, "scenes", "standins", scene + ".json"), "{ \"objects\": [] }");
        return root;
    }

    TestWorld Arrive(string previous, params (string scene, int count)[] counts)
    {
        var w = new TestWorld(ContentWithStandIns(), "", startupHooks: true, assemblies: typeof(GameManager).Assembly);
        w.Step();
        foreach (var (scene, count) in counts) GameManager.sceneCounts[scene] = count;
        GameManager.instance!.SetPreviousScene(previous);
        SceneManager.LoadScene("EndingList");
        w.Step(2);
        return w;
    }

    static PathFollower View => GameObject.Find("View")!.GetComponent<PathFollower>()!;
    static string PathName => View.Path!.GameObject.Name;
    static IEnumerable<string> LitIcons =>
        World.FindObjectsOfType<SceneIcon>().Where(i => i.renderer!.Color == Green).Select(i => i.GameObject.Name).Order();

    /// <summary>Steps frame by frame until the condition holds, noting every path taken and the longest single step of the view.</summary>
    static (HashSet<string> paths, float longestStep) Travel(TestWorld w, Func<bool> until, int maxFrames)
    {
        var paths = new HashSet<string>();
        float longest = 0;
        var last = View.Transform.Position;
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            w.Step();
            paths.Add(PathName);
            var now = View.Transform.Position;
            // Starting the day over at the end of the line is the one cut the travel makes.
            bool wrapped = last.X > 100 && now.X < 1 && PathName == "MainPath";
            if (!wrapped) longest = MathF.Max(longest, Vector3.Distance(last, now));
            last = now;
        }
        return (paths, longest);
    }

    static void PressEscape(TestWorld w)
    {
        var keys = new SimulatedKeyboard();
        w.Step();
        keys.Press(Key.Escape);
        w.Step(3);
        keys.Release(Key.Escape);
    }

    [Fact]
    public void TheNightJettyLeadsToTheWallWhichTravelsPastTheVisitedPlacesAndTheReachedEndingsThenANewDayStarts()
    {
        using var p = Playthrough.Start("Ending_Main", contentRoot: ContentWithStandIns());
        foreach (var (scene, count) in new[] { ("quartointro", 1), ("kitchen", 2), ("livingroom", 1), ("weights", 2), ("hall", 1), ("board", 1), ("dishes", 4) })
            GameManager.sceneCounts[scene] = count;
        p.Seconds(World.FindObjectOfType<ArrivalFilm>()!.videoPlayer!.Length + 0.5f);
        Assert.True(p.WalkTo("WallOfDays", 12f));
        p.PressInteract();
        Assert.True(p.WaitForScene("EndingList", 5f));

        bool wrapped = false;
        float lastX = 0;
        var (paths, longest) = Travel(p.World, () =>
        {
            wrapped |= View.Transform.Position.X < lastX - 50;
            lastX = View.Transform.Position.X;
            return wrapped;
        }, 60 * 90);

        Assert.True(wrapped, "the view never reached the night end of the wall");
        Assert.Equal(new[] { "BoardPath", "MainPath", "PartyPath" }, paths.Order());
        Assert.True(longest < 0.3f, $"the view jumped {longest} units in one frame");
        // Two visits of the weights are not the three its badge asks for; a minigame left has no badge of its own.
        Assert.Equal(new[] { "BoardMark", "HallIcon", "KitchenIcon", "LivingRoomIcon", "PartyMark", "QuartoIntroIcon" }, LitIcons);
        Assert.False(GameObject.Find("ClosingSwitch")?.ActiveInHierarchy ?? false);

        PressEscape(p.World);
        Assert.Equal("Intro_Room", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "endinglist" }, GameManager.sceneCounts.Keys);
        Assert.Null(GameObject.Find("Ending_Soundtrack"));
    }

    [Fact]
    public void AfterTheCallTheSecondRoundTakesTheClosingWayUpToTheTelephoneAndStopsThereThenTheTitleFollows()
    {
        using var w = Arrive("ending_tele", ("ending_tele", 1), ("kitchen", 1), ("flyinghead", 1));
        int rounds = 0;
        float lastX = 0;
        var (paths, longest) = Travel(w, () =>
        {
            if (View.Transform.Position.X < lastX - 50) rounds++;
            lastX = View.Transform.Position.X;
            return PathName == "ClosingPath" && !View.IsPlaying;
        }, 60 * 120);

        Assert.Equal("ClosingPath", PathName);
        Assert.False(View.IsPlaying);
        Assert.Equal(1, rounds); // the first pass only arms the closing switch
        Assert.Equal(new[] { "ClosingPath", "FlyingHeadPath", "MainPath" }, paths.Order());
        Assert.True(longest < 0.3f, $"the view jumped {longest} units in one frame");
        Assert.Equal(new[] { "FlyingHeadMark", "KitchenIcon", "TelephoneMark" }, LitIcons);
        var mark = GameObject.Find("TelephoneMark")!.Transform.Position;
        Assert.True(Vector3.Distance(mark, View.Transform.Position) < 0.1f, "the closing way ends away from the telephone");

        PressEscape(w);
        Assert.Equal("TitleScreen", SceneManager.ActiveSceneName);
    }

    public void Dispose()
    {
        if (!Directory.Exists(root)) return;
        // The links go first, one by one, so that nothing is ever deleted through them.
        foreach (var dir in new[] { root, Path.Combine(root, "scenes") })
            foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos())
                if (entry.LinkTarget != null) entry.Delete();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }
}
