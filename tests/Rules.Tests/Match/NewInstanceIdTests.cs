/*
 * Covers where a game takes its numbers from: values queued with AddServerValue come first, and
 * only then its own countdown or the random source. Each call runs inside a rules scope entered
 * for that game, and the countdown lives in the game's state, so successive calls continue it.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>Cards made during a match take ids counting down from -1; the server's own new ids come first.</summary>
public class NewInstanceIdTests
{
    private static int Next(Game game) => Run(game, () => game.gameState!.GetNextSummonInstanceId());

    private static T Run<T>(Game game, Func<T> call)
    {
        // The scripted random source holds 4, which makes a number drawn from it recognisable in
        // the results.
        using (RulesContext.EnterGame(game, null, new ScriptedRandom(4)))
            return call();
    }

    [Fact]
    public void Without_a_value_from_the_server_new_ids_count_down_from_minus_1()
    {
        var game = new Game { gameState = new CCG() };

        Assert.Equal(new[] { -1, -2 }, new[] { Next(game), Next(game) });
    }

    [Fact]
    public void A_new_id_from_the_server_is_taken_and_the_count_goes_on_below_it()
    {
        var game = new Game { gameState = new CCG() };
        game.AddServerValue(-7);

        Assert.Equal(new[] { -7, -8 }, new[] { Next(game), Next(game) });
    }

    [Fact]
    public void Queued_server_values_are_taken_in_order_and_an_empty_queue_asks_the_random_source()
    {
        var game = new Game();
        game.AddServerValue(1);
        game.AddServerValue(0);

        // The first two calls use up the queue, 1 then 0. After that the equal bounds 3 and 3 give
        // 3, and the range 0 to 9 gives the scripted 4.
        Assert.Equal(new[] { 1, 0, 3, 4 }, Run(game, () => new[]
        {
            game.GetServerIntValue(0, 2), game.GetServerIntValue(0, 2), game.GetServerIntValue(3, 3), game.GetServerIntValue(0, 9),
        }));
    }

    [Fact]
    public void Cleared_server_values_are_not_used()
    {
        var game = new Game { gameState = new CCG() };
        game.AddServerValue(-7);
        game.ClearServerValues();

        Assert.Equal(-1, Next(game));
    }
}
