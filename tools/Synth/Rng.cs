namespace Synth;

/// <summary>SplitMix64: the same numbers on every machine, unlike System.Random across runtime versions.</summary>
public sealed class Rng(ulong seed)
{
    ulong state = seed;

    public ulong Next()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => (Next() >> 11) * (2.0 / (1UL << 53)) - 1;
}
