/*
 * Exercises the server interface that the first match uses, with no network behind it. Posted
 * events are accepted at once and answered with status 200 on the next Update, polls are refused
 * outright, and a request started on a channel is ended with status 0. Answers wait for Update, so
 * the tests call it themselves and then look at the callbacks and at whether the channel is idle
 * again.
 */
using CardClient.Net;
using CardClient.Rules;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The first match's server stand-in: it sends nothing, and nothing posted to it waits for ever.</summary>
public sealed class FirstMatchServerTests : ClientTest
{
    private readonly Fue_MockServerInterface _server = new();

    /// <summary>
    /// Each row pairs an event with the eventResult expected as compact JSON. The cheat gets its
    /// own fields back, while end turn and discard get their HandCardIdsToDiscard under
    /// CardIdsRemovedFromHand, so 5 and 7 come back as [5,7]. Surrender has no result.
    /// </summary>
    public static TheoryData<GameEventParams, string?> Posts => new()
    {
        { new GameEventCheat_GiveCardAndCmdPts { playerIndex = 0, cardTemplateId = 304, cardRank = 2, commandPoints = 3 }, "{\"playerIndex\":0,\"cardTemplateId\":304,\"cardRank\":2,\"commandPoints\":3}" },
        { new GameEventEndTurnParams { playerIndex = 0, gameEvent = GameEvent.EndTurn, HandCardIdsToDiscard = new[] { 4 } }, "{\"CardIdsRemovedFromHand\":[4]}" },
        { new GameEventDiscardParams { playerIndex = 0, gameEvent = GameEvent.DiscardCard, HandCardIdsToDiscard = new[] { 5, 7 } }, "{\"CardIdsRemovedFromHand\":[5,7]}" },
        { new GameEventParams { playerIndex = 0, gameEvent = GameEvent.Surrender }, null },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public void A_posted_event_is_kept_with_its_type_names_and_answered_in_the_next_frame(GameEventParams posted, string? result)
    {
        var answers = new List<(short Status, string? Body)>();

        Assert.True(_server.LogGameEvent("first-match", posted, (status, body) => answers.Add((status, body))));
        Assert.Contains("\"$type\"", _server.LastPostedEvent);
        // The callback must not run inside LogGameEvent itself.
        Assert.Empty(answers);

        _server.Update();

        var (status, body) = Assert.Single(answers);
        Assert.Equal(200, status);
        var response = Newtonsoft.Json.Linq.JObject.Parse(body!);
        // A missing eventResult and a JSON null both become null here, so the surrender row
        // accepts either form.
        Assert.Equal(result, response["eventResult"] is { Type: not Newtonsoft.Json.Linq.JTokenType.Null } answer ? answer.ToString(Newtonsoft.Json.Formatting.None) : null);
        Assert.False(_server.IsBusy());
    }

    [Fact]
    public void A_second_post_is_taken_as_well_so_a_surrender_never_wedges_the_channel()
    {
        var answered = 0;
        Assert.True(_server.LogGameEvent("first-match", new GameEventParams { gameEvent = GameEvent.Surrender }, (_, _) => answered++));
        // This post arrives while the first is still unanswered. Both must be taken, and one
        // Update must answer both.
        Assert.True(_server.LogGameEvent("first-match", new GameEventParams { gameEvent = GameEvent.Surrender }, (_, _) => answered++));

        _server.Update();

        Assert.Equal(2, answered);
    }

    [Fact]
    public void Polls_are_refused_and_queue_nothing()
    {
        // The callbacks throw, so an answer would raise an error instead of passing unnoticed.
        Assert.False(_server.SessionPoll((_, _) => throw new InvalidOperationException("a session poll answered")));
        Assert.False(_server.GamePoll((_, _) => throw new InvalidOperationException("a game poll answered")));

        _server.Update();

        // NumRequests is the value a channel reports when no request is active on it.
        Assert.Equal((int)ServerInterface.RequestSessionPolling.NumRequests, _server.GetActiveChannelRequestType(ServerInterface.Channel.SessionPolling));
        Assert.Equal((int)ServerInterface.RequestGamePolling.NumRequests, _server.GetActiveChannelRequestType(ServerInterface.Channel.GamePolling));
    }

    [Fact]
    public void A_request_queued_on_a_channel_is_answered_with_status_0_and_never_sent()
    {
        // Starting from null tells a callback that never ran apart from one that reported status
        // 0.
        short? heard = null;
        _server.StartRequest(ServerInterface.Channel.Session, null, null, (status, _) => heard = status, (int)ServerInterface.Request.AcctDetails);

        _server.Update();

        Assert.Equal((short)0, heard);
        Assert.Equal((int)ServerInterface.Request.NumRequests, _server.GetActiveChannelRequestType(ServerInterface.Channel.Session));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("The first match sends no request: Session", StringComparison.Ordinal));
    }
}
