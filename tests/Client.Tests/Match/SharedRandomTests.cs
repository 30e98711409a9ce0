/*
 * Compares eight draws from ClientMatch.SharedRandom with those of a new generator given the
 * runtime's seed; an earlier draw from the shared one would shift the sequence.
 */
using CardClient.Match;
using CardClient.Rules;
using CardClient.Tests.Support;

namespace CardClient.Tests.Match;

public sealed class SharedRandomTests : ClientTest
{
    [Fact]
    public void The_matches_shared_generator_takes_the_seed_of_the_engines_random_source()
    {
        var expected = new RandomNumberGenerator(Host.Runtime.Random.Seed);

        var drawn = Enumerable.Range(0, 8).Select(_ => ClientMatch.SharedRandom.RandomValue(0, 1000)).ToArray();

        Assert.Equal(Enumerable.Range(0, 8).Select(_ => expected.RandomValue(0, 1000)), drawn);
    }
}
