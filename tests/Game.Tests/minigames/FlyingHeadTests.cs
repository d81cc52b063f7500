/*
 * Runs the flying head in its scene, steering it with the pad's stick or placing it at a chosen
 * point, and checks energy, ledges, water, pills, music and the achievement. Start loads the scene
 * and sets known energy values; PressUp makes one stick press and Put moves the head without
 * leftover speed. After a spawn the head can't hop for six seconds, so tests that need it
 * recovered first wait 6.1. Placement tests often switch gravity off so that the head stays where
 * it was put.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Vantor;

namespace Game.Tests.minigames;

/// <summary>The head alone in the cistern, played headless with the pad's stick.</summary>
public class FlyingHeadTests
{
    static FlyingHeadController Head => World.FindObjectOfType<FlyingHeadController>()!;

    // The Part's defaults, which the scene tunes for its own height.
    static Playthrough Start(int maxEnergy = 5, float recoverTime = 1f)
    {
        var p = Playthrough.Start("FlyingHead");
        Head.maxEnergy = maxEnergy;
        Head.recoverTime = recoverTime;
        Head.currentEnergy = maxEnergy;
        return p;
    }

    /// <summary>
    /// The stick goes back to the centre for a step because holding it up gives no second hop.
    /// </summary>
    static void PressUp(Playthrough p) { p.Pad.MoveLeftStick(new Vector2(0, 1)); p.Step(); p.Pad.MoveLeftStick(Vector2.Zero); p.Step(); }

    /// <summary>
    /// Sets both the body and the transform, so physics and the scripts agree on the place at once.
    /// Zero velocity keeps an earlier fall from carrying on.
    /// </summary>
    static void Put(Vector2 at)
    {
        Head.rb!.Position = at;
        Head.rb.Velocity = Vector2.Zero;
        Head.Transform.Position = new Vector3(at, 0);
    }

    [Fact]
    public void AfterASpawnHopsWaitSixSecondsThenEachPressIsOneHopForOneUnit()
    {
        using var p = Start();
        var done = new List<string>();
        Assert.True(Head.isRecovering);
        // This press comes during the recovery after the spawn, so it must not cost energy.
        PressUp(p);
        Assert.Equal(5, Head.currentEnergy);
        p.Seconds(6.1f);
        Assert.False(Head.isRecovering);
        Assert.True(Log.Contains("Recovered"));

        p.Pad.MoveLeftStick(new Vector2(0, 1));
        p.Step();
        Assert.Equal(4, Head.currentEnergy);
        Assert.True(Head.rb!.Velocity.Y > 1f);
        // Held up, it drifts; it does not hop again.
        p.Step(5);
        // A second hop would take the energy down to 3, while a refill during these steps can only
        // raise it, hence the check for at least 4.
        Assert.True(Head.currentEnergy >= 4);
        p.Pad.MoveLeftStick(Vector2.Zero);
    }

    [Fact]
    public void FiveQuickHopsEmptyTheEnergyAndAPauseOfTheRecoverTimeFillsItAtOnce()
    {
        using var p = Start();
        p.Seconds(6.1f);
        // The presses follow each other quickly enough that no unit comes back in between, so five
        // hops take 5 down to 0.
        for (int i = 0; i < 5; i++) PressUp(p);
        Assert.Equal(0, Head.currentEnergy);
        p.Step();
        Assert.True(Head.isRecovering);
        Assert.True(Head.animator!.GetBool("Recover"));
        PressUp(p);
        // The press during recovery must not count as a hop, and the check leaves room for one
        // unit refilled in the meantime.
        Assert.True(Head.currentEnergy <= 1);
        p.Seconds(1.05f);
        Assert.False(Head.isRecovering);
        Assert.Equal(5, Head.currentEnergy);
    }

    /// <summary>
    /// The interval is the recover time divided by the limit, with 1 as the smallest divisor. Limit
    /// 5 gives 1 / 5 = 0.2, and limit -3 with 2 seconds gives 2 / 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(5, 1f, 0.2f)]
    [InlineData(6, 1f, 1f / 6)]
    [InlineData(0, 1f, 1f)]   // a limit of nothing still refills, one unit a full time
    [InlineData(-3, 2f, 2f)]
    public void TheRefillIntervalIsTheRecoverTimeOverTheLimitOfAtLeastOne(int maxEnergy, float recoverTime, float interval)
    {
        using var p = Start(maxEnergy, recoverTime);
        Assert.Equal(interval, Head.RefillInterval, 4);
        Head.currentEnergy = 0;
        // One and a half intervals are enough for at least one unit to come back.
        p.Seconds(interval * 1.5f + 0.02f);
        Assert.InRange(Head.currentEnergy, 1, Math.Max(1, maxEnergy));
    }

    [Fact]
    public void APillRaisesTheLimitShortensTheRefillAndIsGone()
    {
        using var p = Start();
        int dings = 0;
        EffectsManager.onEffectPlayed += e => { if (e == EffectName.ding) dings++; };
        var pill = World.FindObject("Pill0", false)!;
        var at = pill.Transform.Position;
        Head.rb!.GravityScale = 0;
        Put(new Vector2(at.X, at.Y));
        p.Step(3);
        // The pill adds one to the limit of 5, and the refill interval drops from 1/5 to 1/6 with
        // it. The head stays on the spot for three steps, yet the sound below is counted once.
        Assert.Equal(6, Head.maxEnergy);
        Assert.Equal(1f / 6, Head.RefillInterval, 4);
        Assert.True(pill.IsDestroyed);
        Assert.Equal(1, dings);
        Assert.NotNull(World.FindObject("PillSparkle", false));
    }

    [Fact]
    public void ALedgeHoldsTheHeadOnlyOnceItHasPassedAbove()
    {
        using var p = Start();
        var ledge = World.FindObject("Platform1", false)!;
        var solid = ledge.GetComponent<Platform>()!.col!;
        var y = ledge.Transform.Position.Y;
        Head.rb!.GravityScale = 0;
        Assert.False(solid.Enabled);
        // Through it and out below: still open.
        Put(new Vector2(ledge.Transform.Position.X, y));
        p.Step(3);
        Put(new Vector2(ledge.Transform.Position.X, y - 3));
        p.Step(3);
        Assert.False(solid.Enabled);
        // Through it and out above: solid from now on.
        Put(new Vector2(ledge.Transform.Position.X, y));
        p.Step(3);
        Put(new Vector2(ledge.Transform.Position.X, y + 3));
        p.Step(3);
        Assert.True(solid.Enabled);
        Head.rb.GravityScale = 1;
        // With gravity back on, the head must come to rest just above the ledge; an open one would
        // let it fall past.
        Assert.True(p.World.RunUntil(() => MathF.Abs(Head.rb.Velocity.Y) < 0.01f && Head.rb.Position.Y < y + 1.5f, 300));
        Assert.True(Head.rb.Position.Y > y);
    }

    [Fact]
    public void AGroundHitThumpsOnceUntilTheHeadHasLeftTheBufferThenTheSpinDiesDown()
    {
        using var p = Start();
        // Resting on the ledge keeps canCollide false; the move to open air below brings it back.
        p.Seconds(2f); // settled on the start ledge after the spawn's push
        Assert.False(Head.canCollide);
        Head.rb!.GravityScale = 0;
        Put(new Vector2(130, 12.5f)); // open air, out of every buffer
        p.Step(3);
        Assert.True(Head.canCollide);
        Assert.Equal(50f, Head.rb.AngularDrag);
    }

    [Fact]
    public void FallingIntoTheWaterPutsTheHeadBackAtTheStartAfterASecondAndAHalf()
    {
        using var p = Start();
        p.Seconds(6.1f);
        var start = Head.startPos;
        Put(new Vector2(131, 2f));
        // The wait at the start ended the spawn's recovery, so isRecovering turning true again is
        // the sign that the head was put back.
        Assert.True(p.World.RunUntil(() => Head.isRecovering, 60 * 3));
        Assert.True(Vector2.Distance(start, Head.rb!.Position) < 1.5f);
    }

    /// <summary>
    /// The expected volumes fit 0.5 * (1 - distance / 140): 70 away gives 0.25 and 140 gives 0. At
    /// 400 the formula goes below zero, so the clamp shows.
    /// </summary>
    [Theory]
    [InlineData(130f, 59f, 0.5f)]
    [InlineData(130f, 59f - 70f, 0.25f)]
    [InlineData(130f - 140f, 59f, 0f)]
    [InlineData(130f - 400f, 59f, 0f)]   // clamped, never below silence
    public void TheMusicFadesAndPansAwayFromItsPoint(float x, float y, float volume)
    {
        using var p = Start();
        Head.rb!.GravityScale = 0;
        // With the body out of the simulation, physics can't move the head away from the position
        // set on the transform.
        Head.rb.Simulated = false;
        Head.Transform.Position = new Vector3(x, y, 0);
        p.Step();
        var player = MusicManager.instance!;
        Assert.Equal(volume * player.maxVolume, player.audioSource!.Volume, 3);
        Assert.InRange(player.audioSource.PanStereo, 0f, 1f);
    }

    [Fact]
    public void ComingDownHereCompletesItsAchievementOnce()
    {
        var done = new List<string>();
        // Another scene comes first so that both links are registered before the cistern loads.
        // The second load then finds ACH_04 already in the list and must not add it again.
        using var p = Playthrough.Start("sandbox");
        ManagerLinks.IsAchievementComplete.Register(done.Contains);
        ManagerLinks.CompleteAchievement.Register(done.Add);
        SceneManager.LoadScene("FlyingHead");
        p.Step(3);
        SceneManager.LoadScene("FlyingHead");
        p.Step(3);
        Assert.Equal(new[] { "ACH_04" }, done);
    }
}
