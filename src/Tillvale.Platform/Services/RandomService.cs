namespace Tillvale.Platform.Services;

/// <summary>Every random draw of the game, from one seedable source so tests can repeat a run.</summary>
public sealed class RandomService
{
    private Random random;

    public RandomService(int? seed = null) => random = seed is int s ? new Random(s) : new Random();

    public void Seed(int seed) => random = new Random(seed);

    /// <summary>A whole number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A number between the two bounds, both included.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A number in 0..1.</summary>
    public float Value => (float)random.NextDouble();
}
