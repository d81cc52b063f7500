namespace Engine.Core;

/// <summary>The engine's random numbers: one seedable source so a run can be repeated.</summary>
public static class RandomSource
{
    static Random random = new();

    /// <summary>Restarts the source from a seed.</summary>
    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>Restarts the source from a time-dependent seed.</summary>
    public static void Reseed() => random = new Random();

    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value => (float)random.NextDouble();

    /// <summary>A non-negative 32-bit integer.</summary>
    public static int NextInt() => random.Next();

    /// <summary>A new independent generator drawn from this source (for components that keep their own).</summary>
    public static Random CreateGenerator() => new(random.Next());

    // A reset world draws afresh until someone seeds it again (the boot does, from its options).
    [OnWorldReset] static void ResetStatics() => Reseed();
}
