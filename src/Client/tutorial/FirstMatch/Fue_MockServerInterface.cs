using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tutorial;

/// <summary>
/// The game server's stand-in during the first match, which plays every action locally: it is never
/// busy, refuses both polls and sends nothing. A game event posted to it (a surrender, a redraw, the debug
/// gift) is answered in the next frame as the server would answer it, and any other request queued on a
/// channel is answered with status 0, so that no channel waits for an answer that cannot come.
/// </summary>
public sealed class Fue_MockServerInterface : ServerInterface
{
    private readonly Queue<(string Event, RequestCompleted? Callback)> posted = new();

    /// <summary>The last event posted, as JSON with type names.</summary>
    public string? LastPostedEvent { get; private set; }

    public override bool IsBusy() => false;

    public override bool LogGameEvent(string gameId, object gameEvent, RequestCompleted? callback)
    {
        LastPostedEvent = JsonMapper.WriteWithTypeNames(gameEvent);
        posted.Enqueue((LastPostedEvent, callback));
        return true;
    }

    public override bool SessionPoll(RequestCompleted? callback) => false;

    public override bool GamePoll(RequestCompleted? callback) => false;

    public override void Update()
    {
        while (posted.TryDequeue(out var post))
            post.Callback?.Invoke(200, JsonMapper.Write(Answer(post.Event)));
        for (var i = 0; i < (int)Channel.NumChannels; i++)
        {
            var info = requestChannels[i];
            if (info.IsIdle)
                continue;
            GameDebug.Warning(LogGroup.ServerInterface, "The first match sends no request: {0} request {1} answered with status 0", (Channel)i, info.requestToSend);
            var callback = info.requestCallback;
            CleanupPostResponse(info);
            info.requestCallback = null;
            callback?.Invoke(0, null);
        }
    }

    /// <summary>Nothing to close: the stand-in holds no connection.</summary>
    public void Close()
    {
    }

    /// <summary>What the server answers to a posted event: the gift's or the discard's result, otherwise none.</summary>
    public static GameEventResponse Answer(string postedEvent)
    {
        var response = new GameEventResponse();
        response.eventResult = JsonMapper.Read<GameEventParams>(postedEvent) switch
        {
            GameEventCheat_GiveCardAndCmdPts gift => new GameEventCheat_GiveCardAndCmdPtsResult
            {
                playerIndex = (byte)Math.Max((sbyte)0, gift.playerIndex),
                cardTemplateId = gift.cardTemplateId,
                cardRank = gift.cardRank > 0 ? gift.cardRank : 1,
                commandPoints = gift.commandPoints,
            },
            GameEventEndTurnParams endTurn => new DiscardEventResult { CardIdsRemovedFromHand = endTurn.HandCardIdsToDiscard },
            GameEventDiscardParams discard => new DiscardEventResult { CardIdsRemovedFromHand = discard.HandCardIdsToDiscard },
            _ => null,
        };
        return response;
    }
}
