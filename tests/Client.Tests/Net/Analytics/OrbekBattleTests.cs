/*
 * Replays a recorded match event by event and checks the analytics record that OrbekManager makes
 * from each. The constructor loads the ruleset, game and events and rebuilds the match; Play then
 * applies an event, optionally lets the test alter it, and reports it while the match is entered.
 * The records land in a RecordingSink, and Play pairs them with their events so that assertions
 * can compare the two. Two further tests call the manager directly, for a report outside a match
 * and for the final result.
 */
using System.Globalization;
using CardClient.Match;
using CardClient.Net;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Sequences.Recorded;
using CardClient.Tests.Support;

namespace CardClient.Tests.Net.Analytics;

/// <summary>
/// The battle records of the recorded match (seat 0's copy, as the replay reports it: each applied event
/// in the match's rules scope), and the record of a match's end.
/// </summary>
public sealed class OrbekBattleTests : ClientTest
{
    private readonly RecordingSink _sink = new();
    private readonly ClientMatch _match;
    /// <summary>
    /// Read afresh for each test, because xUnit constructs the class once per test case; tests may
    /// therefore alter the events in place.
    /// </summary>
    private readonly List<GameEventParams> _events;

    public OrbekBattleTests()
    {
        // The manager is reached through a shared instance, so its sink has to be replaced before
        // anything is reported.
        OrbekManager.Instance.Sink = _sink;
        var ruleset = JsonMapper.Read<Ruleset>(MatchRecording.Read(MatchRecording.RulesetFile))!;
        var game = JsonMapper.Read<Game>(MatchRecording.Read(MatchRecording.GameFile))!;
        _events = JsonMapper.Read<GameEventList>(MatchRecording.Read(MatchRecording.EventsFile))!.events!;
        _match = new ClientMatch(game, ruleset);
        _match.Rebuild();
    }

    private CCG State => _match.Game.gameState!;

    /// <summary>Replays the events and reports each; answers each event with the record it made, if any.</summary>
    private List<(GameEventParams Event, AnalyticsRecord? Record)> Play(Action<GameEventParams>? beforeReport = null)
    {
        var made = new List<(GameEventParams, AnalyticsRecord?)>();
        foreach (var gameEvent in _events)
        {
            // The count taken before the report shows whether this event added a record; without
            // it, a silent event would be paired with the record of an earlier one.
            var before = _sink.Records.Count;
            // Replay and report both run inside the match's scope. Reporting outside it ends in a
            // logged error, as the test without a current match shows.
            using (_match.Enter())
            {
                // The event is applied first, and the hook runs between replay and report. A
                // change made by the hook thus reaches the report but not the replay of that
                // event.
                Assert.NotNull(gameEvent.ReplayEvent(false));
                _match.Game.currentEventCount++;
                beforeReport?.Invoke(gameEvent);
                OrbekManager.Instance.OrbekBattleInteraction(gameEvent);
            }
            made.Add((gameEvent, _sink.Records.Count > before ? _sink.Records[^1] : null));
        }
        return made;
    }

    /// <summary>
    /// Answers null when the record lacks the key, and otherwise culture-independent text, so
    /// numeric and string members compare alike.
    /// </summary>
    private static string? Member(AnalyticsRecord record, string key) =>
        record.Fields.TryGetValue(key, out var value) ? Convert.ToString(value, CultureInfo.InvariantCulture) : null;

    [Fact]
    public void Only_the_local_players_events_make_records_and_each_carries_the_battle_header()
    {
        var made = Play();

        // Comparing the two booleans checks both directions: a local event without a record fails,
        // and so does an opponent's event with one.
        Assert.All(made, m => Assert.Equal(m.Event.playerIndex == State.localPlayer, m.Record is not null));
        var opponent = State.players.Single(p => p.userId != State.GetLocalPlayer()!.userId).userId.ToString(CultureInfo.InvariantCulture);
        Assert.All(made.Where(m => m.Record is not null).Select(m => m.Record!), r =>
        {
            Assert.Equal(State.gameInstanceId, Member(r, "battle_id"));
            Assert.Equal("PVP_RANKED", Member(r, "battle_type"));
            Assert.Equal(State.gameTemplateId.ToString(CultureInfo.InvariantCulture), Member(r, "battle_target"));
            Assert.Equal(opponent, Member(r, "battle_target_player_id"));
        });
        // A report that fails is logged rather than thrown, so the log has to be checked too.
        Assert.False(Logs.Has(LogLevel.Error, "Zandrix"));
    }

    [Fact]
    public void Each_kind_of_event_names_its_action_and_the_turn()
    {
        var made = Play().Where(m => m.Record is not null).ToList();

        // A missing member is shown as "-", and turn digits become "n", so "Attack: damage turn 3"
        // and "Attack: damage turn 5" collapse into one line. Ordinal sorting gives the fixed
        // order expected below.
        var actions = made
            .Select(m => $"{m.Event.gameEvent}: {Member(m.Record!, "action") ?? "-"} turn {Member(m.Record!, "interaction_turn") ?? "-"}")
            .Select(line => System.Text.RegularExpressions.Regex.Replace(line, @"turn \d+", "turn n"))
            .Distinct()
            .OrderBy(l => l, StringComparer.Ordinal);
        Assert.Equal(
            new[]
            {
                "Attack: damage turn n",
                "Deploy: pilot_colossar_fuse turn n",
                "Deploy: play_card turn n",
                "DoInitialSwap: - turn -",
                "EndTurn: end_turn turn n",
                "Move: move turn n",
                "TriggerEndTurnTraits: - turn n",
            },
            actions);
        // Ending a turn has no amount of its own; its value repeats the turn number.
        Assert.All(made.Where(m => m.Event.gameEvent == GameEvent.EndTurn), m =>
            Assert.Equal(m.Record!.Fields["interaction_turn"], m.Record.Fields["interaction_value"]));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pilot_put_aboard_names_the_pilot_as_target_and_the_colossar_as_source_whichever_boarded(bool colossarBoards)
    {
        var fuse = Play(e =>
        {
            // Swaps card and target, with their owners, in the local player's boarding record,
            // turning a pilot that boards into a colossar that takes one aboard. The swap comes
            // after the replay, so the board is the same in both cases.
            if (!colossarBoards || e.playerIndex != 0 || e.ccgEventsLog?.OfType<CardTransitionCCGEvent>().SingleOrDefault(t => t.embark) is not { } b)
                return;
            (b.cardId, b.targetId, b.playerOwner, b.targetOwner) = (b.targetId, b.cardId, b.targetOwner, b.playerOwner);
        }).Single(m => m.Record is not null && Member(m.Record, "action") == "pilot_colossar_fuse");

        // The recorded deploy names the opponent's commander as its target, as a deploy into a slot may: the
        // cards come from the boarding record.
        var deploy = (GameEventRegionTarget)fuse.Event;
        var boarding = fuse.Event.ccgEventsLog!.OfType<CardTransitionCCGEvent>().Single(t => t.embark);
        Assert.NotEqual(boarding.targetId, deploy.targetID);
        var one = State.FindTraitActor(boarding.playerOwner, boarding.cardId)!;
        var other = State.FindTraitActor(boarding.targetOwner, boarding.targetId)!;
        // The roles are settled by the kind of card, not by its position in the boarding record,
        // since the swapped case reverses the positions.
        var (pilot, colossar) = CardUtility.IsPilot(one) ? (one, other) : (other, one);
        // Guards the test itself: the colossar must be the boarding card exactly when the swap was
        // asked for.
        Assert.Equal(colossarBoards, ReferenceEquals(colossar, one));
        Assert.True(CardUtility.IsPilot(pilot) && CardUtility.IsColossar(colossar));
        Assert.Equal(pilot.templateId.ToString(CultureInfo.InvariantCulture), Member(fuse.Record!, "target"));
        Assert.Equal(colossar.templateId.ToString(CultureInfo.InvariantCulture), Member(fuse.Record!, "source"));
        Assert.False(fuse.Record!.Fields.ContainsKey("c_rank"));
    }

    [Fact]
    public void An_attack_reports_the_totals_of_the_last_combat_attack_record_of_its_log()
    {
        // The first attack of the local player gets an earlier combat-attack record of its own.
        var first = _events.First(e => e.gameEvent == GameEvent.Attack && e.playerIndex == 0);
        // The extra record goes in at index 0, so the recorded combat attack stays the last one.
        // Its two nines add up to 18, a total that would appear if the first record were reported.
        var made = Play(e =>
        {
            if (ReferenceEquals(e, first))
                e.ccgEventsLog!.Insert(0, new CombatCCGEvent(CCGEventType.CombatAttack, 1, 0, 2, 1, 9, 9, 0));
        });

        Assert.All(made.Where(m => m.Event.gameEvent == GameEvent.Attack && m.Record is not null), m =>
        {
            var last = m.Event.ccgEventsLog!.OfType<CombatCCGEvent>().Last(c => c.combatType == CCGEventType.CombatAttack);
            Assert.Equal(last.attackTotal + last.bypassTotal, m.Record!.Fields["interaction_value"]);
            Assert.IsType<short>(m.Record.Fields["c_rank"]);
            Assert.Equal("damage", Member(m.Record, "action"));
        });
        Assert.NotEqual(18, made.Single(m => ReferenceEquals(m.Event, first)).Record!.Fields["interaction_value"]);
    }

    [Fact]
    public void Without_a_current_match_the_failure_is_logged_and_nothing_is_reported()
    {
        // Called without entering the match, which is what makes this report fail.
        OrbekManager.Instance.OrbekBattleInteraction(_events[0]);

        Assert.Empty(_sink.Records);
        Assert.True(Logs.Has(LogLevel.Error, "Zandrix Analytics Error: "));
    }

    [Fact]
    public void The_end_of_a_match_reports_the_header_the_win_and_the_seconds()
    {
        // The state is passed in, so this report works without entering the match.
        OrbekManager.Instance.OrbekBattleResult(State, true, 312);

        var record = Assert.Single(_sink.Records);
        Assert.Equal(true, record.Fields["result_is_win"]);
        Assert.Equal(312, record.Fields["result_duration"]);
        Assert.Equal(State.gameInstanceId, Member(record, "battle_id"));
        // Six members are the four of the battle header plus the win and the duration; an added
        // member would fail here.
        Assert.Equal(6, record.Fields.Count);
    }
}
