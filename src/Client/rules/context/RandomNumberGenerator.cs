namespace CardClient.Rules;

/// <summary>The random source of a match: uniform integers in [min, max).</summary>
public class RandomNumberGenerator
{
    private readonly Random _random;

    public RandomNumberGenerator() => _random = new Random();

    /// <summary>A generator that repeats its sequence, for tests and for a server that logs its seed.</summary>
    public RandomNumberGenerator(int seed) => _random = new Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public virtual int RandomValue(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
