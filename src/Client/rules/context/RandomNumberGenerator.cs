namespace CardClient.Rules;

/// <summary>The random source of a match: uniform integers in [min, max).</summary>
public class RandomNumberGenerator
{
    private readonly Random _random;

    /// <summary>For sources that answer values of their own; the base sequence has the fixed seed 0.</summary>
    protected RandomNumberGenerator()
        : this(0)
    {
    }

    /// <summary>A generator that repeats its sequence: the same seed draws the same numbers.</summary>
    public RandomNumberGenerator(int seed) => _random = new Random(seed);

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public virtual int RandomValue(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
