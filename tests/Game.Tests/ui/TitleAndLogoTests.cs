using Engine.Core;
using Engine.Platform;
using Engine.UI;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class TitleAndLogoTests
{
    static TestWorld Start(string scene) => GameWorld.Start(scene, fixture: "frame");

    // The logo scene, when the next scene must not have come yet, when it must have, and whether a time-out is logged.
    [Theory]
    [InlineData("Logo", 1.8f, 2.2f, false)]       // a two-second film: the title follows its end
    [InlineData("StuckLogo", 4.8f, 5.2f, true)]   // a film that never ends is given up after its length and a margin
    [InlineData("BareLogo", 0f, 0.1f, false)]     // no film at all: straight on
    public void TheLogoGoesOnWhenItsFilmEndsAndNeverWaitsForEver(string scene, float stillThere, float gone, bool timedOut)
    {
        using var w = Start(scene);
        if (stillThere > 0)
        {
            w.StepSeconds(stillThere);
            Assert.Equal(scene, SceneManager.ActiveSceneName);
        }
        w.StepSeconds(gone - stillThere);
        Assert.Equal("Empty", SceneManager.ActiveSceneName);
        Assert.Equal(timedOut, Log.Contains("did not report its end within 5 s; going on without it", LogLevel.Warning));
    }

    // A key still held from the launch does not skip the logo; a press after that does, at once.
    [Theory]
    [InlineData(0.1f, "Logo")]
    [InlineData(0.5f, "Empty")]
    public void APressSkipsTheLogoButNotInItsFirstMoment(float pressAt, string after)
    {
        using var w = Start("Logo");
        var keys = new Engine.Input.SimulatedKeyboard();
        w.StepSeconds(pressAt);
        keys.Press(Engine.Input.Key.Space);
        w.Step(2);
        keys.Release(Engine.Input.Key.Space);
        Assert.Equal(after, SceneManager.ActiveSceneName);
        w.StepSeconds(2.5f);
        Assert.Equal("Empty", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void TheTitleSaysItIsShowingAndShowsTheAnticipationOnlyAfterAFinishedTitle()
    {
        int entered = 0;
        using (var w = Start("Title"))
        {
            TitleScreen.onEnteredTitleScreen += () => entered++;
            Assert.True(TitleScreen.IsOnTitleScreen);
            w.Step();
            Assert.Equal(1, entered);
            Assert.False(World.FindObject("Anticipation", includeInactive: true)!.ActiveSelf);
            SceneManager.LoadScene("Empty");
            w.Step();
            Assert.False(TitleScreen.IsOnTitleScreen);
            Preferences.SetInt(TitleScreen.k_HasFinishedTitle, 1);
            SceneManager.LoadScene("Title");
            w.Step(2);
            Assert.True(World.FindObject("Anticipation", includeInactive: true)!.ActiveSelf);
        }
    }

    // Local time, then the minute and hour hands' angles.
    [Theory]
    [InlineData(10, 30, -180f, -315f)]
    [InlineData(10, 31, -186f, -315.5f)]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(22, 30, -180f, -315f)]
    [InlineData(11, 59, -354f, -359.5f)]
    public void TheHandsShowTheLocalTime(int hour, int minute, float minuteHand, float hourHand)
    {
        var t = new DateTime(2026, 12, 24, hour, minute, 10);
        Assert.Equal(minuteHand, TitleClock.Angle(t, minuteHand: true));
        Assert.Equal(hourHand, TitleClock.Angle(t, minuteHand: false));
    }

    [Fact]
    public void TheClockFollowsTheTimeEverySecondTickingOnTheMinuteAndAlsoOnTheHour()
    {
        using var w = Start("Empty");
        var time = new DateTime(2026, 12, 24, 10, 59, 58);
        TitleClock.now = () => time;
        SceneManager.LoadScene("Title");
        w.Step();
        var minute = GameObject.Find("MinuteHand")!;
        var hour = GameObject.Find("HourHand")!;
        var tick = minute.GetComponent<Engine.Audio.AudioSource>()!;
        tick.Clip = AudioWorld.Tone(0.2f);
        Assert.Equal((-354f, -329.5f), (minute.Transform.LocalRotation, hour.Transform.LocalRotation));

        time = time.AddSeconds(1); // still 10:59: no tick
        w.StepSeconds(1.05f);
        Assert.False(tick.IsPlaying);

        time = new DateTime(2026, 12, 24, 11, 0, 0);
        w.StepSeconds(1f);
        Assert.Equal((0f, -330f), (minute.Transform.LocalRotation, hour.Transform.LocalRotation));
        Assert.True(tick.IsPlaying);
    }

    [Fact]
    public void TheMenuHidesButtonsWithNothingToOpenAndStartsOneNewGame()
    {
        using var w = Start("Title");
        w.Step();
        bool Shown(string name) => World.FindObject(name, includeInactive: true)!.ActiveSelf;
        Assert.Equal((true, false, true, false, true), (Shown("NewGame"), Shown("Continue"), Shown("Options"), Shown("Achievements"), Shown("Quit")));

        var options = GameObject.Find("Options")!.GetComponent<Button>()!;
        options.Press();
        Assert.True(Shown("OptionsPanel"));
        options.Press();
        Assert.False(Shown("OptionsPanel"));

        GameManager.instance!.SetFlag("hasPauseJoke", true);
        int loads = 0;
        SceneManager.SceneLoaded += _ => loads++;
        var newGame = GameObject.Find("NewGame")!.GetComponent<Button>()!;
        newGame.Press();
        newGame.Press();
        w.Step();
        Assert.Equal(("Clock", 1), (SceneManager.ActiveSceneName, loads));
        Assert.False(GameManager.instance!.CheckFlag("hasPauseJoke"));
    }

    [Fact]
    public void TheVersionLabelAndTheBuildMarkers()
    {
        using var w = Start("Title");
        Assert.Equal("Version: " + Application.VersionText, GameObject.Find("Version")!.GetComponent<Label>()!.Text);
        Assert.False(World.FindObject("DemoOnly", includeInactive: true)!.ActiveSelf);
        Assert.True(World.FindObject("FullOnly", includeInactive: true)!.ActiveSelf);
    }

    [Theory]
    [InlineData("https://example.org/vantor", true)]
    [InlineData("  https://example.org/a?b=c  ", true)]
    [InlineData("http://example.org/", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("https://user:secret@example.org/", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void TheWebLinkOpensOnlyHttpsAddresses(string url, bool opens)
    {
        var opened = new List<string>();
        using var w = Start("Title");
        WebLink.opener = u => { opened.Add(u); return true; };
        var link = GameObject.Find("Link")!;
        link.GetComponent<WebLink>()!.url = url;
        link.GetComponent<Button>()!.Press();
        Assert.Equal(opens ? new[] { url.Trim() } : Array.Empty<string>(), opened);
        Assert.Equal(!opens, Log.Contains("only https web addresses are opened", LogLevel.Warning));
        if (!opens && url.Length > 0) Assert.False(Log.Contains(url.Trim()));
    }
}
