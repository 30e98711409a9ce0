/*
 * Checks both sides of the server's values: a copy answers from the values queued with
 * AddServerValue before it turns to its local random source, and a copy with RecordsServerValues
 * set logs what it draws.
 */
using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Facade;

/// <summary>The values the server drew for an event, queued for the client's replay of it.</summary>
public class ServerValueTests : RulesTest
{
    /// <summary>
    /// The local numbers are what the scripted source answers when the queued value is not used.
    /// </summary>
    private static int Ask(Game game, int min, int max, params int[] local)
    {
        using (RulesContext.EnterGame(game, null, new ScriptedRandom(local)))
            return game.GetServerIntValue(min, max);
    }

    /// <summary>
    /// The upper bound is exclusive, so 2 fails for [0, 2) just as 5 and -1 do.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 2, 1)]
    [InlineData(-1, 0, 2, 0)]
    [InlineData(4, 3, 3, 3)]
    [InlineData(2, 0, 2, 1)]
    public void A_server_value_outside_the_asked_range_is_a_desync_and_the_local_source_answers_instead(int queued, int min, int max, int answer)
    {
        var game = new Game { gameState = new CCG { gameInstanceId = "m" } };
        game.AddServerValue(queued);

        Assert.Equal(answer, Ask(game, min, max, answer));

        Assert.NotNull(game.Desync);
        Assert.Contains($"DESYNC - match m: the server's value {queued} is outside the range [{min}, {max})", Errors);
    }

    [Fact]
    public void A_value_within_the_range_is_taken_and_reports_nothing()
    {
        var game = new Game();
        game.AddServerValue(1);

        // No local number is passed, so the 1 can only come from the queue.
        Assert.Equal(1, Ask(game, 0, 2));
        Assert.Null(game.Desync);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_deciding_copy_logs_every_value_it_draws_and_every_new_id_it_gives()
    {
        var game = new Game { gameState = new CCG(), RecordsServerValues = true };

        using (RulesContext.EnterGame(game, null, new ScriptedRandom(2)))
        {
            Assert.Equal(2, game.GetServerIntValue(0, 3));
            // The script holds only a 2, so this 4 comes from the equal bounds; it is logged all
            // the same.
            Assert.Equal(4, game.GetServerIntValue(4, 4));
            Assert.Equal(-1, game.gameState.GetNextSummonInstanceId());
        }

        Assert.Equal(new[] { (CCGEventType.ServerRandomInt, 2), (CCGEventType.ServerRandomInt, 4), (CCGEventType.ServerNewID, -1) },
            game.gameState.GetCCGEventLog().Cast<ServerDataEvent>().Select(e => (e.dataType, e.dataValue)));
    }
}
