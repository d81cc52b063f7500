using Engine.Core;

namespace Bench;

/// <summary>Steers the left stick round a circle, a new direction every half second.</summary>
sealed class Circle : Component
{
    public Engine.Input.SimulatedGamepad? pad;
    int frame;
    protected override void Update()
    {
        if (pad == null || frame++ % 30 != 0) return;
        float a = frame / 30 * 0.8f;
        pad.MoveLeftStick(new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)));
    }
}

/// <summary>Walks the keys round D, W, A, S, a new one every 40 frames.</summary>
sealed class Steer : Component
{
    public Engine.Input.SimulatedKeyboard? keys;
    static readonly Engine.Input.Key[] ways = [Engine.Input.Key.D, Engine.Input.Key.W, Engine.Input.Key.A, Engine.Input.Key.S];
    int frame;
    protected override void Update()
    {
        if (keys == null || frame++ % 40 != 0) return;
        var way = frame / 40 % ways.Length;
        keys.Release(ways[(way + ways.Length - 1) % ways.Length]);
        keys.Press(ways[way]);
    }
}
