using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>A random source that answers the values a test lines up, and remembers every range it was asked for.</summary>
internal sealed class ScriptedRandom : RandomNumberGenerator
{
    private readonly Queue<int> _values;

    public ScriptedRandom(params int[] values) => _values = new Queue<int>(values);

    public List<(int Min, int Max)> Asked { get; } = new();

    public void Queue(params int[] values)
    {
        foreach (var v in values)
            _values.Enqueue(v);
    }

    public override int RandomValue(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        if (_values.Count == 0)
            throw new InvalidOperationException($"No scripted random value left for [{minInclusive}, {maxExclusive})");
        return _values.Dequeue();
    }
}
