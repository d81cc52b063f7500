using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Samples;

/// <summary>Fills the view with spinning sprites and falling bodies, to measure frame time under load.</summary>
public sealed class StressSpawner : Component
{
    /// <summary>Number of sprites.</summary>
    public int Sprites = 500;
    /// <summary>Number of dynamic bodies (boxes and balls, alternating).</summary>
    public int Bodies = 100;
    /// <summary>Seed of the placement.</summary>
    public int Seed = 1;

    /// <summary>The most of either that a scene may ask for: far past any load worth measuring, short of filling the memory.</summary>
    public const int MaxCount = 2_000;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (Sprites is < 0 or > MaxCount || Bodies is < 0 or > MaxCount)
        {
            Log.Warning($"StressSpawner on '{GameObject.Path}': {Sprites} sprites and {Bodies} bodies asked for; each is held to 0..{MaxCount}");
            Sprites = Math.Clamp(Sprites, 0, MaxCount);
            Bodies = Math.Clamp(Bodies, 0, MaxCount);
        }
        var rng = new Random(Seed);
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("sprite " + i);
            go.Transform.Position = new Vector3((float)rng.NextDouble() * 16f - 8f, (float)rng.NextDouble() * 9f - 4.5f, 0);
            var s = go.AddComponent<SpriteRenderer>();
            s.Size = new Vector2(0.4f, 0.4f);
            s.Color = new Color((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble(), 0.8f);
            go.AddComponent<Spinner>();
        }
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -5, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(100, 1);
        for (int i = 0; i < Bodies; i++)
        {
            var go = new GameObject("body " + i);
            go.Transform.Position = new Vector3(-9.5f + i % 20, 2 + i / 20 * 1.2f, 0);
            go.AddComponent<Rigidbody2D>();
            var s = go.AddComponent<SpriteRenderer>();
            s.Size = new Vector2(0.8f, 0.8f);
            if (i % 2 == 0) go.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
            else go.AddComponent<CircleCollider2D>().Radius = 0.4f;
        }
    }

    /// <summary>Turns its object a little every frame.</summary>
    public sealed class Spinner : Component
    {
        /// <inheritdoc/>
        protected override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;
    }
}
