/*
 * Checks which generator RulesContext.RandomSource hands out inside and outside a scope, comparing
 * sequences of eight draws.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class RandomSourceTests : RulesTest
{
    private static int[] Draw(RandomNumberGenerator random) => Enumerable.Range(0, 8).Select(_ => random.RandomValue(0, 1000)).ToArray();

    private static int[] DrawIn(string matchId)
    {
        using (RulesContext.Enter(new CCG { gameInstanceId = matchId }, null, null))
            return Draw(RulesContext.RandomSource);
    }

    [Fact]
    public void A_scope_without_a_generator_draws_from_its_matchs_seed()
    {
        Assert.Equal(DrawIn("match-7"), DrawIn("match-7"));
        // The match id alone decides the sequence here, since both scopes are entered without a
        // generator.
        Assert.NotEqual(DrawIn("match-7"), DrawIn("match-8"));
    }

    [Fact]
    public void An_entered_generator_is_the_one_drawn_from()
    {
        var random = new RandomNumberGenerator(3);

        using (RulesContext.Enter(new CCG { gameInstanceId = "match-7" }, null, random))
            Assert.Same(random, RulesContext.RandomSource);
    }

    [Fact]
    public void Outside_any_scope_the_numbers_come_from_a_fixed_seed()
    {
        // A new thread has no scope or home of its own, so RandomSource falls back to the sequence
        // of seed 0.
        var thread = new Thread(() => Assert.Equal(Draw(new RandomNumberGenerator(0)), Draw(RulesContext.RandomSource)));
        thread.Start();
        thread.Join();
    }
}
