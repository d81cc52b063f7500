using Engine.Core;
using Engine.Input;
using Vantor;

namespace Game.Tests;

public class PressProbe : Component
{
    public bool inside, held, whileDown;
    public int taken;
    protected override void Update() { if (InteractPress.Take(inside, ref held, whileDown)) taken++; }
}

[Collection("Engine")]
public class InteractPressTests
{
    // One frame a token: i/o for inside or outside, then + (space goes down), = (stays down) or - (up).
    [Theory]
    [InlineData("i+ i= i= i-", false, 1)]       // a held press acts once
    [InlineData("o+ i= i= i-", false, 0)]       // walking in with the button already down is no press
    [InlineData("i+ i- i+ i-", false, 2)]       // each new press acts
    [InlineData("i+ o- o+ i- i+", false, 2)]
    [InlineData("o+ o- o+ o-", false, 0)]
    [InlineData("o+ i= i= i-", true, 1)]        // read as a state, a button already down acts on walking in, once
    [InlineData("i+ o= i= i-", true, 2)]        // and again after walking out and in
    public void OnePressInsideActsOnce(string frames, bool whileDown, int expected)
    {
        using var w = GameWorld.Start();
        var keys = new SimulatedKeyboard();
        var probe = new GameObject("Probe").AddComponent<PressProbe>();
        probe.whileDown = whileDown;
        w.Step();
        foreach (var f in frames.Split(' '))
        {
            probe.inside = f[0] == 'i';
            if (f[1] == '+') keys.Press(Key.Space);
            if (f[1] == '-') keys.Release(Key.Space);
            w.Step();
        }
        Assert.Equal(expected, probe.taken);
    }
}
