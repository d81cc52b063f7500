/*
 * Checks how a PathFollower carries its own transform along a SplinePath: time mapped to distance,
 * constant speed, looping, stopping at the end and changing paths. Each test builds a path with
 * MakePath, puts a follower on a second object and assigns Path, then either sets NormalizedTime
 * directly or advances the clock with the inherited Step and StepSeconds. The follower's position
 * and playing state are read back after that.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public sealed class PathFollowerTests : AnimationWorld
{
    static SplinePath MakePath(bool closed, params Vector3[] points)
    {
        var p = new GameObject("Path").AddComponent<SplinePath>();
        p.Points.AddRange(points);
        p.Closed = closed;
        return p;
    }

    [Theory]
    // Unevenly spaced points on a line: the arc-length table still maps time to distance evenly.
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.9f, 9f)]
    [InlineData(1f, 10f)]
    public void Normalised_time_maps_to_the_point_that_far_along(float normalized, float x)
    {
        // The middle point lies a fifth of the way along, so half time must give x = 5; sharing
        // time equally between the two segments would give x = 2.
        var path = MakePath(false, new(0, 0, 0), new(2, 0, 0), new(10, 0, 0));
        path.Transform.Position = new Vector3(0, 3, 0);
        Assert.InRange(path.Length, 9.99f, 10.01f);
        var f = new GameObject("Rider").AddComponent<PathFollower>();
        f.Path = path;
        f.NormalizedTime = normalized;
        Assert.InRange(f.Transform.Position.X, x - 0.03f, x + 0.03f);
        Assert.InRange(f.Transform.Position.Y, 2.99f, 3.01f); // points are in the path's own space
    }

    [Fact]
    public void Speed_is_constant_along_a_curve_and_a_loop_wraps()
    {
        var square = MakePath(true, new(0, 0, 0), new(4, 0, 0), new(4, 1, 0), new(0, 1, 0));
        var f = new GameObject("Rider").AddComponent<PathFollower>();
        f.Path = square;
        f.Speed = 2f;
        float length = square.Length;
        // One step is taken before the baseline is read, so whatever the first frame does stays
        // out of the sixty measured distances.
        Step();
        var last = f.Transform.Position;
        var steps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Step();
            steps.Add(Vector3.Distance(last, f.Transform.Position));
            last = f.Transform.Position;
        }
        // At speed 2 and 60 frames a second each step covers about 0.0333; the 3% margin leaves
        // room for a straight-line distance being shorter than the arc on a bend.
        Assert.All(steps, d => Assert.InRange(d, 2f / 60 * 0.97f, 2f / 60 * 1.03f));

        // Run on past one full round: the time wraps instead of stopping.
        float before = f.NormalizedTime;
        // At speed 2, length / 2 seconds is exactly one round, so the normalised time must return
        // to where it was.
        StepSeconds(length / 2f);
        Assert.True(f.IsPlaying);
        Assert.InRange(f.NormalizedTime, before - 0.01f, before + 0.01f);
    }

    [Fact]
    public void Playing_once_stops_at_the_end_and_reports_it_once()
    {
        var line = MakePath(false, new(0, 0, 0), new(5, 0, 0));
        var f = new GameObject("Rider").AddComponent<PathFollower>();
        f.Path = line;
        f.Loop = false;
        f.Speed = 10f;
        int completed = 0;
        f.Completed += () => completed++;
        // Five units at speed 10 take 0.5 s, so the other half second would show a second
        // Completed.
        StepSeconds(1f);
        Assert.Equal(1, completed);
        Assert.False(f.IsPlaying);
        Assert.Equal(1f, f.NormalizedTime);
        Assert.Equal(5f, f.Transform.Position.X, 3);
    }

    [Fact]
    public void Switching_paths_keeps_travelling_from_the_given_place()
    {
        var main = MakePath(false, new(0, 0, 0), new(10, 0, 0));
        var side = MakePath(false, new(0, 5, 0), new(0, 15, 0));
        var f = new GameObject("Rider").AddComponent<PathFollower>();
        f.Path = main;
        f.Speed = 1;
        f.PlayOnStart = false;
        StepSeconds(0.5f);
        Assert.Equal(0f, f.NormalizedTime); // waits for Play

        // SetPath places the follower before any step and sets it going although PlayOnStart is
        // false; 5 units a second from y = 5 then give y = 10.
        f.SetPath(side, 5f);
        Assert.Equal(new Vector3(0, 5, 0), f.Transform.Position);
        StepSeconds(1f);
        Assert.InRange(f.Transform.Position.Y, 9.9f, 10.1f);

        // The third argument is a normalised start: 0.5 of 10 units is x = 5. One real second at
        // speed 1 later takes it to 6.
        f.SetPath(main, 1f, 0.5f);
        Assert.InRange(f.Transform.Position.X, 4.99f, 5.01f);
        Time.TimeScale = 0;
        StepSeconds(1f);
        Assert.InRange(f.Transform.Position.X, 4.99f, 5.01f);
        f.UseRealTime = true;
        StepSeconds(1f);
        Assert.InRange(f.Transform.Position.X, 5.9f, 6.1f);
    }
}
