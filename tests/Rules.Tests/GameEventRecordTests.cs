/*
 * Checks the JSON form of game event records, results, requests and replies, and what SanitizeLog
 * hides from a seat. Reading relies on the $type member to pick the class; WriteWithTypeNames
 * writes that member and Write leaves it out. Members missing from the text keep the values set by
 * the constructor, which the tests read back by reflection.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules;

public class GameEventRecordTests : RulesTest
{
    [Fact]
    public void The_servers_event_list_loads_every_event_as_its_class_with_its_result_and_log()
    {
        var list = JsonMapper.Read<GameEventList>(Fixture("game-events.json"))!;

        Assert.Equal(4, list.startIndex);
        // Collection wants exactly one check per event, in order, so the file must hold these
        // eight. IsType accepts the exact class only, so an event read as its base class fails.
        Assert.Collection(list.events!,
            e => Assert.Equal(new[] { 4 }, Assert.IsType<InitialSwapEventResult>(Assert.IsType<GameEventMulliganParams>(e).eventResult).DeckReplacementIndices),
            e => Assert.Equal((typeof(GameEventParams), GameEvent.TriggerEndTurnTraits), (e.GetType(), e.gameEvent)),
            e => Assert.Equal(3, Assert.IsType<GameEventEndTurnParams>(e).ccgEventsLog!.Count),
            e =>
            {
                var deploy = Assert.IsType<GameEventRegionTarget>(e);
                Assert.Equal((31, TargetableArea.CurrentRegion, RegionEnum.Player1, (sbyte)2), (deploy.actingCardId, deploy.area, deploy.target, deploy.slotIndex));
                Assert.IsType<GameEventResult>(deploy.eventResult);
                // A plain result read from JSON is a new object, so code must not recognise
                // success by comparing references with OK_RESULT.
                Assert.NotSame(GameEventResult.OK_RESULT, deploy.eventResult);
                Assert.IsType<CardTransitionCCGEvent>(Assert.Single(deploy.ccgEventsLog!));
            },
            e => Assert.Equal(3, Assert.IsType<GameEventMessageParams>(e).messageId),
            e => Assert.Equal(new[] { 32 }, Assert.IsType<DiscardEventResult>(Assert.IsType<GameEventDiscardParams>(e).eventResult).CardIdsRemovedFromHand),
            e => Assert.Equal(22, Assert.IsType<GameEventCardParams>(e).actingCardId),
            e => Assert.Equal(2, Assert.IsType<GameEventCheat_GiveCardAndCmdPtsResult>(Assert.IsType<GameEventCheat_GiveCardAndCmdPts>(e).eventResult).cardRank));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_posted_move_names_its_class_writes_its_enumerations_by_name_and_leaves_out_what_is_absent()
    {
        // The zeros are set on purpose: they must be written, while the result and log, which are
        // null, must be left out.
        var move = new GameEventRegionTarget
        {
            playerIndex = 0, gameEvent = GameEvent.Move, actingCardId = 12, targetID = 0, targetOwnerID = 0,
            area = TargetableArea.CurrentRegion, target = RegionEnum.Control, slotIndex = 1, pushDir = 0,
        };

        var posted = JObject.Parse(JsonMapper.WriteWithTypeNames(move));

        var expected = JObject.Parse("{\"$type\":\"GameEventRegionTarget\",\"playerIndex\":0,\"gameEvent\":\"Move\",\"actingCardId\":12,"
            + "\"targetID\":0,\"targetOwnerID\":0,\"area\":\"CurrentRegion\",\"target\":\"Control\",\"slotIndex\":1,\"pushDir\":0}");
        // DeepEquals ignores the order of members; the posted text is passed along to be shown on
        // failure.
        Assert.True(JToken.DeepEquals(expected, posted), posted.ToString());
    }

    [Fact]
    public void An_interaction_notice_for_chat_is_written_without_a_type_member()
    {
        var notice = new GameEventInteractionsParams { playerIndex = 0, gameEvent = GameEvent.Interactions, type = 1, location = TargetableArea.EnemyHand, instanceID = 16 };

        // The member "type" is the notice's own field and has nothing to do with $type. Text is
        // compared here, so the order of members counts.
        Assert.Equal("{\"playerIndex\":0,\"gameEvent\":\"Interactions\",\"type\":1,\"location\":\"EnemyHand\",\"instanceID\":16}", JsonMapper.Write(notice));
        Assert.Equal("INTERACTIONEVENT", GameEventInteractionsParams.InteractionTitleMarker);
    }

    [Fact]
    public void The_event_list_request_is_written_plainly()
    {
        var request = new GameEventsRequest { localPlayer = 1, startIndex = 5, endIndex = -1 };

        Assert.Equal("{\"localPlayer\":1,\"startIndex\":5,\"endIndex\":-1}", JsonMapper.Write(request));
    }

    /// <summary>
    /// These starting values differ from the zero .NET would give, so a missing playerIndex reads
    /// as -1 and is not mistaken for player 0. The casts give each expected value the field's own
    /// type, as both sides are compared as objects.
    /// </summary>
    public static TheoryData<string, Type, string, object> Defaults => new()
    {
        { "{}", typeof(GameEventParams), "playerIndex", (sbyte)-1 },
        { "{}", typeof(GameEventParams), "gameEvent", GameEvent.NumEvents },
        { "{}", typeof(GameEventRegionTarget), "area", TargetableArea.AnyAreas },
        { "{}", typeof(GameEventRegionTarget), "target", RegionEnum.NumRegions },
        { "{}", typeof(GameEventsRequest), "localPlayer", (sbyte)-1 },
        { "{}", typeof(GameEventCheat_GiveCardAndCmdPtsResult), "cardRank", 1 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_record_read_without_a_key_keeps_its_constructor_value(string json, Type type, string field, object expected)
    {
        // GetField finds public fields only, so a misspelled name, or a field turned into a
        // property, gives null and breaks the test.
        Assert.Equal(expected, type.GetField(field)!.GetValue(JsonMapper.Read(json, type)));
    }

    [Fact]
    public void A_reply_reads_its_sequence_number_and_result_class()
    {
        var reply = JsonMapper.Read<GameEventResponse>("{\"sequenceNum\":9,\"eventResult\":{\"$type\":\"DiscardEventResult\",\"CardIdsRemovedFromHand\":[16]}}")!;

        Assert.Equal(9, reply.sequenceNum);
        Assert.Equal(new[] { 16 }, Assert.IsType<DiscardEventResult>(reply.eventResult).CardIdsRemovedFromHand);
    }

    [Fact]
    public void Only_a_result_that_carries_data_answers_it()
    {
        var swap = new InitialSwapEventResult();

        // A plain success answers null, so a caller that stores GetResultData in a record stores
        // no result for it.
        Assert.Null(GameEventResult.OK_RESULT.GetResultData());
        Assert.Same(swap, swap.GetResultData());
        var discard = new DiscardEventResult();
        Assert.Same(discard, discard.GetResultData());
    }

    [Fact]
    public void Sanitizing_an_events_log_hides_only_what_the_recipient_may_not_see()
    {
        var opponentDraw = new CardDrawCCGEvent(CCGEventType.DeckDraw, 33, 201, 1, 1);
        var support = new CardDrawCCGEvent(CCGEventType.SupportDraw, 42, 400, 1, 1);
        var turn = new TurnChangeCCGEvent(CCGEventType.NewTurn, 1);
        // Each call builds a new record and list around the same three event objects, so hiding a
        // card by changing the event itself would also show in the drawer's log.
        GameEventParams Event() => new GameEventEndTurnParams { playerIndex = 0, ccgEventsLog = new List<CCGEventData> { turn, support, opponentDraw } };

        var forOpponent = Event();
        var forDrawer = Event();
        // The argument is the seat that will receive the log: 0 is the opponent of the drawer, 1
        // the drawer.
        forOpponent.SanitizeLog(0);
        forDrawer.SanitizeLog(1);

        Assert.Equal(new CCGEventData[] { turn, support, opponentDraw }, forDrawer.ccgEventsLog);
        Assert.Same(turn, forOpponent.ccgEventsLog![0]);
        // A support draw stays visible to both seats, so the same object is passed on.
        Assert.Same(support, forOpponent.ccgEventsLog[1]);
        var hidden = Assert.IsType<CardDrawCCGEvent>(forOpponent.ccgEventsLog[2]);
        // The id 33 is kept so that the recipient can follow the card; template 201 and rank 1
        // become 0.
        Assert.Equal((33, 0, (sbyte)0), (hidden.cardId, hidden.templateId, hidden.rank));
    }

    [Fact]
    public void Sanitizing_an_event_without_a_log_leaves_it_without_one()
    {
        var evt = new GameEventParams();

        // A missing log is accepted and stays null; it does not become an empty list.
        evt.SanitizeLog(0);

        Assert.Null(evt.ccgEventsLog);
    }
}
