/*
 * Covers how RulesContext answers for the current match, rule set and random source: from the
 * innermost scope entered on the thread, else from the home bound to that thread, else with null.
 * Disposing a scope restores what was current before it. The last two tests check the range and
 * repeatability of RandomNumberGenerator, on which the random source rests.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class RulesContextTests
{
    [Fact]
    public void A_scope_makes_its_match_rule_set_and_random_source_current_until_it_ends()
    {
        var match = new CCG();
        var ruleset = new Ruleset();
        var random = new RandomNumberGenerator(5);

        using (RulesContext.Enter(match, ruleset, random))
            Assert.Equal((match, ruleset, random), (RulesContext.CurrentMatch, RulesContext.CurrentRuleset, RulesContext.Random));

        // Disposal must clear all three values together, or a later caller would see a finished
        // match.
        Assert.Equal((null, null, null), (RulesContext.CurrentMatch, RulesContext.CurrentRuleset, RulesContext.Random));
    }

    [Fact]
    public void Nested_scopes_unwind_to_the_one_outside()
    {
        var outer = new CCG();
        var inner = new CCG();

        using (RulesContext.Enter(outer, null, null))
        {
            using (RulesContext.Enter(inner, null, null))
                Assert.Same(inner, RulesContext.CurrentMatch);
            Assert.Same(outer, RulesContext.CurrentMatch);
        }
        Assert.Null(RulesContext.CurrentMatch);
    }

    [Fact]
    public void Another_thread_does_not_see_this_threads_match()
    {
        using var scope = RulesContext.Enter(new CCG(), null, null);
        // Starts as a non-null match, so the null asserted below can only have been written by the
        // other thread.
        CCG? seen = new();

        var thread = new Thread(() => seen = RulesContext.CurrentMatch);
        thread.Start();
        thread.Join();

        Assert.Null(seen);
        Assert.NotNull(RulesContext.CurrentMatch);
    }

    /// <summary>
    /// A home with a replaceable game and a fixed rule set and generator, which lets the test swap
    /// matches without binding again.
    /// </summary>
    private sealed class Home(Game game, Ruleset ruleset, RandomNumberGenerator random) : IRulesHome
    {
        public Game? Game { get; set; } = game;
        public Ruleset? Ruleset => ruleset;
        public RandomNumberGenerator? Random => random;
        public RulesClock? Clock => null;
    }

    [Fact]
    public void A_threads_home_answers_outside_any_scope_a_scope_still_wins_and_other_threads_see_none()
    {
        var home = new Home(new Game { gameState = new CCG() }, new Ruleset(), new RandomNumberGenerator(9));
        RulesContext.BindHome(home);
        try
        {
            Assert.Equal((home.Game!.gameState, home.Game, home.Ruleset, home.Random), (RulesContext.CurrentMatch, RulesContext.CurrentGame, RulesContext.CurrentRuleset, RulesContext.Random));
            Assert.Same(home.Random, RulesContext.RandomSource);
            var scoped = new CCG();
            using (RulesContext.Enter(scoped, null, null))
                Assert.Equal((scoped, (Game?)null, (Ruleset?)null), (RulesContext.CurrentMatch, RulesContext.CurrentGame, RulesContext.CurrentRuleset));

            // The home is read at every question: a new current match needs no new binding.
            home.Game = new Game { gameState = new CCG() };
            Assert.Same(home.Game.gameState, RulesContext.CurrentMatch);
            CCG? seen = new();
            var thread = new Thread(() => seen = RulesContext.CurrentMatch);
            thread.Start();
            thread.Join();
            Assert.Null(seen);
        }
        finally
        {
            // The binding belongs to the thread, which the test runner may reuse, so it is undone
            // even when an assertion fails.
            RulesContext.BindHome(null);
        }
        Assert.Null(RulesContext.CurrentMatch);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    public void A_random_value_of_an_empty_range_is_its_minimum(int min, int max)
    {
        // Covers equal bounds and crossed ones: 5 to 2 answers 5 and does not throw.
        Assert.Equal(min, new RandomNumberGenerator(1).RandomValue(min, max));
    }

    [Fact]
    public void Random_values_lie_in_the_half_open_range_and_repeat_for_a_seed()
    {
        var a = new RandomNumberGenerator(42);
        var b = new RandomNumberGenerator(42);

        var drawn = Enumerable.Range(0, 200).Select(_ => a.RandomValue(2, 6)).ToList();

        // InRange includes both ends, so 5 as the upper end states that the maximum of 6 is never
        // drawn.
        Assert.All(drawn, v => Assert.InRange(v, 2, 5));
        Assert.Equal(drawn, Enumerable.Range(0, 200).Select(_ => b.RandomValue(2, 6)));
    }
}
