namespace Gravelrun.Platform.Core;

/// <summary>The one seedable source of random numbers, so a scripted run repeats exactly.</summary>
public sealed class RandomSource
{
    Random _random;

    public RandomSource(int seed) { _random = new Random(seed); Seed = seed; }

    public int Seed { get; private set; }
    public void Reseed(int seed) { _random = new Random(seed); Seed = seed; }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value01Inclusive() => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);
    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();
    /// <summary>Uniform integer in [lo, hi).</summary>
    public int Next(int lo, int hi) => _random.Next(lo, hi);
}
