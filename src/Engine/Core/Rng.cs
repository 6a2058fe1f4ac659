namespace BusBay.Engine.Core;

/// <summary>Random numbers for the game: integers in a half-open range and floats in a closed one.</summary>
public sealed class Rng
{
    private readonly Random _random;

    public Rng(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>;
    /// an empty range gives <paramref name="minInclusive"/>.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public float Value => (float)_random.NextDouble();
}
