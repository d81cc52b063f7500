/*
 * Checks the links through which parts of the game call or ask each other without a direct
 * reference. A receiver registers a handler with a link in ManagerLinks; until then a call is
 * dropped and a question gets the caller's own fallback, with one warning per link. The first two
 * tests register small handlers of their own, and the third compares the links with the receivers
 * found in the game assembly. The last follows the previous scene's name through doors, the object
 * manager and saved games, which must agree on one value.
 */
using Engine.Core;
using TestSupport;
using Vantor;

namespace Game.Tests;

[Collection("Engine")]
public class ManagerLinkTests
{
    /// <summary>
    /// Returns a count, not a yes or no, because the tests must tell one warning from a repeated
    /// one.
    /// </summary>
    static int Warnings(string text) => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(text));

    [Fact]
    public void ACallBeforeItsReceiverRegistersWarnsOnceAndALaterRegistrationReceivesWhatFollows()
    {
        using (new TestWorld(assemblies: typeof(ManagerLinks).Assembly))
        {
            var complete = ManagerLinks.CompleteAchievement;
            complete.Invoke("ACH_01");
            complete.Invoke("ACH_02");
            // With no handler, Ask hands back the value passed as unanswered, so the same question
            // gives true and then false. The two questions together still leave a single warning.
            Assert.True(ManagerLinks.IsAchievementComplete.Ask("ACH_11", unanswered: true));
            Assert.False(ManagerLinks.IsAchievementComplete.Ask("ACH_11", unanswered: false));
            Assert.Equal(1, Warnings("'complete an achievement'"));
            Assert.Equal(1, Warnings("'is an achievement complete'"));
            Assert.Contains(Log.Entries, e => e.Message.Contains("AchievementSystem has not registered"));

            var completed = new List<string>();
            complete.Register(completed.Add);
            complete.Invoke("ACH_03");
            ManagerLinks.IsAchievementComplete.Register(id => id == "ACH_11");
            Assert.True(ManagerLinks.IsAchievementComplete.Ask("ACH_11", unanswered: false));
            Assert.Equal(new[] { "ACH_03" }, completed); // calls made before registering are not replayed
            Assert.Equal(1, Warnings("'complete an achievement'"));

            // A second part claiming the same call is a fault worth a line; registering the same handler again is not.
            complete.Register(completed.Add);
            // Each mention of completed.Add makes a new delegate, but delegates with the same
            // target and method are equal, so this counts as the same handler. The lambda below is
            // a different one and brings the warning.
            Assert.Equal(0, Warnings("had a handler already"));
            complete.Register(_ => { });
            Assert.Equal(1, Warnings("'complete an achievement' had a handler already"));
        }

        // A fresh world forgets handlers and warnings alike.
        using (new TestWorld(assemblies: typeof(ManagerLinks).Assembly))
        {
            // The warning is expected again in this world, so the note that it was already given
            // has to go along with the handlers.
            Assert.False(ManagerLinks.CompleteAchievement.IsRegistered);
            ManagerLinks.CompleteAchievement.Invoke("ACH_01");
            Assert.Equal(1, Warnings("'complete an achievement'"));
        }
    }

    [Fact]
    public void CompletingAnAchievementOnceAsksFirstAndLeavesItAloneWhileNoOneAnswers()
    {
        using var w = new TestWorld(assemblies: typeof(ManagerLinks).Assembly);
        var completed = new List<string>();
        ManagerLinks.CompleteAchievement.Register(completed.Add);
        // Nobody can say yet whether ACH_01 is complete, so it is treated as if it were and not
        // completed.
        ManagerLinks.CompleteAchievementOnce("ACH_01");
        Assert.Empty(completed);
        Assert.Equal(1, Warnings("'is an achievement complete'"));

        var done = new HashSet<string> { "ACH_02" };
        ManagerLinks.IsAchievementComplete.Register(done.Contains);
        // Now that there is an answer, ACH_01 is not in the set and goes through, while ACH_02 is
        // and is skipped.
        foreach (var id in new[] { "ACH_01", "ACH_02" }) ManagerLinks.CompleteAchievementOnce(id);
        Assert.Equal(new[] { "ACH_01" }, completed);
    }

    [Fact]
    public void EveryReceiverInTheGameRegistersAtStartUpAndNoOtherDoes()
    {
        using var w = GameWorld.Start();
        var game = typeof(GameManager).Assembly;
        foreach (var link in ManagerLinks.All)
        {
            // Receiver is a type name without its namespace. GetType gives null for a type the
            // assembly lacks, and such a link must have no handler, so the check works in both
            // directions.
            bool built = game.GetType("Vantor." + link.Receiver) != null;
            Assert.True(built == link.IsRegistered, $"'{link.Purpose}': {link.Receiver} {(built ? "exists but has not registered" : "does not exist, yet something registered")}");
        }
    }

    [Fact]
    public void ThePreviousSceneHasOneRecordThatDoorsSavesAndTheOlderObjectsShare()
    {
        using var w = GameWorld.Start("Doors");
        var gm = GameManager.instance!;
        var om = new GameObject("ObjectManager").AddComponent<ObjectManager>();
        w.Step();
        Assert.Equal("SalaIntro", om.GetPreviousScene()); // nothing has been left yet

        // The walker is moved to x = 6 to reach a door, and the 1.2 seconds leave time for the
        // walk and the change to Hall. Both managers must then name the scene left, in lower case.
        GameObject.Find("Walker")!.GetComponent<Engine.Physics.Rigidbody2D>()!.MovePosition(new System.Numerics.Vector2(6, 0));
        w.StepSeconds(1.2f);
        Assert.Equal("Hall", SceneManager.ActiveSceneName);
        Assert.Equal(("doors", "doors"), (gm.GetPreviousScene(), om.GetPreviousScene()));

        // An older component setting it sets the game's, which is what the doors, the character and saves read.
        om.SetPreviousScene("Banheiro");
        Assert.Equal("Banheiro", gm.GetPreviousScene());
        Assert.Equal("Banheiro", SaveData.Create().previousSceneName);

        // A scene's own object manager, which goes again at once, must not put its first name over the game's.
        new GameObject("ObjectManager").AddComponent<ObjectManager>();
        w.Step();
        Assert.Equal("Banheiro", om.GetPreviousScene());

        // A snapshot of the present state with two fields replaced. Loading it leaves Hall, yet
        // the previous scene must be the record's "bathroom" and not "hall", for both managers.
        var record = SaveData.Create();
        record.sceneName = "Kitchen";
        record.previousSceneName = "bathroom";
        Assert.True(gm.LoadSaveGame(record));
        w.Step();
        Assert.Equal(("Kitchen", "bathroom", "bathroom"), (SceneManager.ActiveSceneName, gm.GetPreviousScene(), om.GetPreviousScene()));
    }
}
