/*
 * Exercises films from their JSON description to the pictures shown. World writes a film into an
 * AudioFixture and starts a test world on that folder, where Film.Load finds it. Player puts a
 * FilmPlayer and a RecordingScreen on one object, so whatever the player shows is kept in a list
 * that tests read after stepping the world. Other tests evaluate a film directly, look for load
 * errors in the log, or replace the recording screen with a sprite or the camera's view.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Audio;
using Engine.Video;
using TestSupport;

namespace Engine.Tests.Video;

/// <summary>Takes films like the interface image will: records what it was shown.</summary>
public class RecordingScreen : Component, IFilmScreen
{
    /// <summary>
    /// One entry per call, in order, so the last entry is what is on screen now. The center stays
    /// (0, 0) when layer 0 has no picture.
    /// </summary>
    public readonly List<(float time, int shown, Vector2 center)> frames = new(); // center: of layer 0
    /// <summary>
    /// A count rather than a flag, so a test can tell one call from several.
    /// </summary>
    public int hidden;

    /// <summary>
    /// Reads what it needs during the call and keeps only plain values, not the frame itself.
    /// </summary>
    public void ShowFilmFrame(FilmFrame frame)
    {
        // Counts only layers that have a picture at this time: for the slide film that is 1 at 0.5
        // s and 2 at 1.5 s.
        int shown = 0;
        Vector2 center = default;
        for (int i = 0; i < frame.LayerCount; i++)
            if (frame.TryGetPicture(i, out var p)) { shown++; if (i == 0) center = p.Center; }
        frames.Add((frame.Time, shown, center));
    }

    public void HideFilm() => hidden++;
}

/// <summary>
/// Runs in turn with the other classes of this collection, since the log and the list of active
/// sprites are static.
/// </summary>
[Collection("Engine")]
public class FilmTests
{
    // Two seconds: a box sliding right over the whole film, a dot shown from 1 s, fading in over half a second.
    const string Slide = """
        { "size": [16, 9], "background": "#000000",
          "layers": [
            { "size": [2, 2], "keys": [ { "time": 0, "position": [-4, 0] }, { "time": 2, "position": [4, 0], "rotation": 90 } ] },
            { "color": "#ff0000", "from": 1, "fadeIn": 0.5, "size": [1, 1], "keys": [ { "time": 1, "position": [0, 3] } ] }
          ] }
        """;

    /// <summary>
    /// The caller owns the fixture handed out and must dispose it as well as the world; each test
    /// does so with a second using.
    /// </summary>
    static TestWorld World(out AudioFixture fixture, string film = Slide)
    {
        fixture = new AudioFixture();
        fixture.Write("films/slide.json", film);
        return new TestWorld(fixture.Root);
    }

    /// <summary>
    /// Returns a player that is set up but neither prepared nor playing. The mode is given by name,
    /// and Enum.Parse throws on an unknown one.
    /// </summary>
    static FilmPlayer Player(string mode = "InterfaceImage", bool loop = false)
    {
        var go = new GameObject("Player");
        var screen = go.AddComponent<RecordingScreen>();
        var p = go.AddComponent<FilmPlayer>();
        p.Film = Film.Load("films/slide");
        p.RenderMode = Enum.Parse<FilmRenderMode>(mode);
        p.TargetImage = screen;
        p.IsLooping = loop;
        return p;
    }

    [Fact]
    public void KeysInterpolateWithEasesAndFadesAndTheLengthIsTheLastKey()
    {
        using var w = World(out var f);
        using var fixture = f;
        var film = Film.Load("films/slide")!;
        // The description states no length; it comes from the box's last key at 2 s, which is
        // later than the dot's only key.
        Assert.Equal(2f, film.Length);
        // At 1 s the box is halfway between its keys: x goes from -4 to 4 and gives 0, and
        // rotation goes from 0, where the first key names none, to 90 and gives 45.
        Assert.True(film.Evaluate(0, 1f, out var box));
        Assert.Equal(new Vector2(0, 0), box.Center);
        Assert.Equal(45f, box.Rotation, 3);
        // The dot starts at 1 s, so at 0.9 s there is nothing to evaluate. At 1.25 s it is 0.25 s
        // into a fade of 0.5 s, hence alpha 0.5.
        Assert.False(film.Evaluate(1, 0.9f, out _));
        Assert.True(film.Evaluate(1, 1.25f, out var dot));
        Assert.Equal(0.5f, dot.Color.A, 3);
        // With a single key the position holds after that key's time as well.
        Assert.Equal(new Vector2(0, 3), dot.Center);
    }

    /// <summary>
    /// Each row is a complete film file with one mistake, followed by a fragment of the message it
    /// must log.
    /// </summary>
    [Theory]
    [InlineData("{ \"layers\": [", "(line 1): not valid JSON")]
    [InlineData("{ \"frames\": [] }", "a film needs a \"layers\" array")]
    [InlineData("{ \"layers\": [ { \"picture\": \"art/none.png\" } ] }", "layers[0]: picture 'art/none.png' not found")]
    [InlineData("{ \"layers\": [ { \"keys\": [ { \"time\": 1 }, { \"time\": 0.5 } ] } ] }", "layers[0].keys[1]: key times must increase")]
    [InlineData("{ \"layers\": [ { \"keys\": [ { \"position\": [1, 2] } ] } ] }", "layers[0].keys[0]: a key needs a \"time\"")]
    [InlineData("{ \"layers\": [ { \"keys\": [ { \"time\": 0, \"ease\": \"wobbly\" } ] } ] }", "bad value for \"ease\"")]
    [InlineData("{ \"layers\": [ { \"from\": 2, \"to\": 1 } ] }", "\"to\" must come after \"from\"")]
    public void FilmErrorsAreLoggedWithThePathAndTheBadLayerIsLeftOut(string text, string message)
    {
        using var w = World(out var f, text);
        using var fixture = f;
        var film = Film.Load("films/slide");
        Assert.True(Log.Contains("films/slide.json", LogLevel.Error) && Log.Contains(message, LogLevel.Error), string.Join("\n", Log.Entries));
        // A film that fails to load as a whole may be null and one that only drops its bad layer
        // is not; both count as zero layers here.
        Assert.Equal(0, film?.LayerCount ?? 0);
    }

    [Fact]
    public void PreparingFinishesOnTheNextFrameAndPlayingShowsTheFilmAsTimePasses()
    {
        using var w = World(out var f);
        using var fixture = f;
        var p = Player();
        var screen = p.GetComponent<RecordingScreen>()!;
        int prepared = 0, started = 0;
        p.Prepare();
        p.Prepared += _ => prepared++;   // a handler added after Prepare still hears it
        p.Started += _ => started++;
        Assert.False(p.IsPrepared);
        w.Step();
        Assert.True(p.IsPrepared);
        // Preparing raises Prepared alone. Started belongs to Play, and no picture may reach the
        // screen before that.
        Assert.Equal((1, 0), (prepared, started));
        Assert.Empty(screen.frames);

        p.Play();
        // The player is already prepared, so Started is raised within Play itself, before any
        // further step.
        Assert.Equal(1, started);
        // 1.5 s lies past the dot's start at 1 s, so both layers are expected.
        w.StepSeconds(1.5f);
        Assert.True(p.IsPlaying);
        Assert.Equal(1.5f, p.Time, 2);
        var last = screen.frames[^1];
        Assert.Equal(2, last.shown);
        p.Pause();
        // World time goes on while the film is paused, yet its own time must hold.
        w.StepSeconds(0.5f);
        Assert.Equal(1.5f, p.Time, 2);
        p.Time = 0.5f;
        Assert.Equal(1, screen.frames[^1].shown); // seeking redraws at once: the dot is not there yet
        p.Stop();
        // Stop does three things at once: it ends playing, rewinds to 0 and hides the film exactly
        // one time.
        Assert.Equal((false, 0f, 1), (p.IsPlaying, p.Time, screen.hidden));
    }

    [Fact]
    public void AFilmThatStopsReportsItsEndOnceAndKeepsItsLastPicture()
    {
        using var w = World(out var f);
        using var fixture = f;
        var p = Player();
        int ends = 0;
        p.EndReached += _ => ends++;
        p.Play();
        // Far longer than the 2 s film, so an end reported again on later frames would push the
        // count past 1.
        w.StepSeconds(5f);
        Assert.Equal(1, ends);
        Assert.False(p.IsPlaying);
        // Compared exactly: the time is held at the film's length and keeps no overshoot from the
        // last step.
        Assert.Equal(2f, p.Time);
        var screen = p.GetComponent<RecordingScreen>()!;
        // The dot has no "to" time, so it is still shown at the end together with the box.
        Assert.Equal(2, screen.frames[^1].shown);
        Assert.Equal(4f, screen.frames[^1].center.X, 2); // the box stays at its last key

        p.Play();                            // after the end, play starts over
        w.Step();
        Assert.InRange(p.Time, 0f, 0.1f);
    }

    [Fact]
    public void ALoopingFilmWrapsAndReportsEveryPass()
    {
        using var w = World(out var f);
        using var fixture = f;
        var p = Player(loop: true);
        int ends = 0;
        p.EndReached += _ => ends++;
        p.Play();
        // 5 s over a 2 s film passes the end at 2 s and 4 s, which makes two reports and leaves 1
        // s into the third pass.
        w.StepSeconds(5f);
        Assert.Equal(2, ends);
        Assert.True(p.IsPlaying);
        Assert.InRange(p.Time, 0.9f, 1.1f);
    }

    [Fact]
    public void OnASpriteTheFilmIsDrawnAsChildSpritesStretchedOverItsRectangle()
    {
        using var w = World(out var f);
        using var fixture = f;
        var target = new GameObject("Screen").AddComponent<SpriteRenderer>();
        target.Size = new Vector2(8, 4.5f);  // half the film's size
        target.SortingOrder = 5;
        var p = target.GameObject.AddComponent<FilmPlayer>();
        p.Film = Film.Load("films/slide");
        p.RenderMode = FilmRenderMode.Sprite;
        p.TargetSprite = target;
        p.Play();
        w.StepSeconds(1.5f);
        // The player builds these children itself, so this path fixes the names and nesting it
        // must use.
        var box = target.Transform.Find("Film/Layer0")!.GetComponent<SpriteRenderer>()!;
        Assert.True(box.IsActiveAndEnabled);
        // At 1.5 of 2 s the box has covered three quarters of the way from -4 to 4, which is 2 in
        // film units.
        Assert.Equal(1f, box.Transform.Position.X, 1);      // film x 2 on a sprite at half scale
        // Layers need a higher order than the target's 5, or its own sprite could cover them.
        Assert.True(box.SortingOrder > target.SortingOrder);
        p.Stop();
        Assert.False(box.IsActiveAndEnabled);
        GameObject.Destroy(target.GameObject);
        // Destruction has taken effect after this step. An empty list shows that the layer sprites
        // went along with their parent.
        w.Step();
        Assert.Empty(SpriteRenderer.Active);
    }

    [Fact]
    public void OverTheViewTheFilmFollowsTheCameraAndItsSoundPlaysWithIt()
    {
        // Runs on the default content instead of a fixture, because it plays a sample film that
        // has sound.
        using var w = new TestWorld();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 1, -10);
        cam.OrthographicSize = 10;
        var p = new GameObject("Player").AddComponent<FilmPlayer>();
        p.Film = Film.Load("films/samples/lighthouse_night");
        Assert.Equal(0, Log.Count(LogLevel.Error));
        p.Play();
        w.StepSeconds(2f);
        var view = p.Transform.Find("FilmView")!;
        // The view takes x and y from the camera but stays at z 0, in front of a camera standing
        // at -10.
        Assert.Equal(new Vector3(3, 1, 0), view.Position);
        Assert.Equal(2f, view.LossyScale.Y);                 // a view twice as tall as the overlay's own units
        Assert.True(p.AudioSource!.IsPlaying);
        // Sound and picture may differ only by rounding to one decimal, so the source has to start
        // with the film.
        Assert.Equal(p.Time, p.AudioSource.Time, 1);
        p.Pause();
        Assert.False(p.AudioSource.IsPlaying);
    }

    [Fact]
    public void WithoutAFilmOrATargetNothingPlaysAndTheLogSaysWhy()
    {
        using var w = World(out var f);
        using var fixture = f;
        var none = new GameObject("Empty").AddComponent<FilmPlayer>();
        none.Play();
        Assert.False(none.IsPlaying);
        Assert.True(Log.Contains("FilmPlayer on 'Empty' has no film to play", LogLevel.Warning));

        // Player sets only TargetImage, so Sprite mode is left without the target it needs.
        var p = Player(mode: "Sprite");
        p.Play();
        w.Step();
        Assert.False(p.IsPlaying);
        Assert.True(Log.Contains("Sprite mode needs a targetSprite", LogLevel.Error));
    }
}
