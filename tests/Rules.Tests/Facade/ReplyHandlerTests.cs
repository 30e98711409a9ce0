/*
 * Calls Game's three reply handlers directly with a status and a body, without posting anything
 * first. Refusals, sign-outs and unreadable bodies are expected to behave the same in all three.
 * They differ on a readable success, where the base handler leaves the event count alone.
 */
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Rules.Facade;

/// <summary>The server's replies to a posted event: a success changes nothing; a refusal or failure reloads the match.</summary>
public class ReplyHandlerTests : RulesTest
{
    public static TheoryData<string> Handlers => new() { "base", "game event", "discard" };

    /// <summary>
    /// Any name other than the first two selects the discard handler.
    /// </summary>
    private static Action<short, string?> Handler(Game game, string name) => name switch
    {
        "base" => game.HandleBaseEventResponse,
        "game event" => game.HandleGameEventResponse,
        _ => game.HandleDiscardCardsResponse,
    };

    /// <summary>
    /// Only 400 is worded as a rejection here; 403, 500 and 0 share the server error text. The body
    /// "nope" does not appear in the logged error.
    /// </summary>
    [Theory]
    [InlineData(400, "ERROR: Game Event was rejected: Forbidden!")]
    [InlineData(403, "ERROR: Game Event caused server error: Forbidden!")]
    [InlineData(500, "ERROR: Game Event caused server error: Forbidden!")]
    [InlineData(0, "ERROR: Game Event caused server error: Forbidden!")]
    public void A_refused_or_failed_event_is_logged_and_the_match_reloaded(short status, string error)
    {
        foreach (var name in new[] { "base", "game event", "discard" })
        {
            // Errors is compared as a whole list, so entries from the previous handler must go
            // first.
            Logs.Clear();
            var f = FacadeFixture.Load("match-board.json");

            Handler(f.Game, name)(status, "nope");

            Assert.Equal(new[] { error }, Errors);
            Assert.Equal(1, f.Host.Count(GameUIEvent.ReloadGameData));
            Assert.Equal((0, 2), (f.Host.Unauthorized, f.Game.currentEventCount));
        }
    }

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_401_reply_signs_the_player_out_and_reloads_nothing(string name)
    {
        var f = FacadeFixture.Load("match-board.json");

        Handler(f.Game, name)(401, null);

        Assert.Equal(1, f.Host.Unauthorized);
        Assert.Empty(f.Host.UIEvents);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The reply's sequenceNum 2 equals the fixture's count, so the count becomes 3, except with
    /// the base handler.
    /// </summary>
    [Theory]
    [InlineData("base", 2)]
    [InlineData("game event", 3)]
    [InlineData("discard", 3)]
    public void A_success_moves_the_event_count_only_for_a_message_or_discard_placed_at_the_count(string name, int count)
    {
        var f = FacadeFixture.Load("match-board.json");

        Handler(f.Game, name)(200, """{"sequenceNum":2,"eventResult":{"$type":"GameEventResult"}}""");

        Assert.Equal(count, f.Game.currentEventCount);
        Assert.Empty(f.Host.UIEvents);
    }

    [Theory]
    [MemberData(nameof(Handlers))]
    public void A_success_whose_body_is_not_a_reply_changes_nothing(string name)
    {
        var f = FacadeFixture.Load("match-board.json");
        var before = f.State;

        // Status 200 with a body that is not JSON ends in a warning, not in an exception or a
        // reload.
        Handler(f.Game, name)(200, "<html>");

        Assert.Equal((2, before), (f.Game.currentEventCount, f.State));
        Assert.Empty(f.Host.UIEvents);
        Assert.True(Logs.Has(LogLevel.Warning, "Game event reply could not be read"));
    }
}
