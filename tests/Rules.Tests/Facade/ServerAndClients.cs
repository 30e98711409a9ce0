using CardClient.Rules;
using CardClient.Tests.Rules.Match;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// A new match of the test rule set played as the server and its two clients play it, without shuffles:
/// the deciding copy (which records the values it draws) and each seat's client copy, made from the copy the
/// server sends that seat. An action is posted by its seat's client, applied by the server as a posted
/// event, and its log, as each seat may see it, replayed on both clients.
/// </summary>
internal sealed class ServerAndClients
{
    private readonly Ruleset _ruleset = RulesTestFiles.Ruleset();

    public ServerAndClients(int[] support)
    {
        Server = new Game { gameState = new CCG(), RecordsServerValues = true };
        OnServer(m =>
        {
            m.SetRulesetData(1, _ruleset);
            var decks = new[] { Deck(1000), Deck(2000) };
            var supports = new[] { Cards(50, support), Cards(150, support) };
            m.Create("replayed", 1, new[] { 5001, 5002 }, new[] { "Ayla", "Brak" }, decks, supports,
                new Card?[] { new() { instanceId = 90, templateId = 100 }, new() { instanceId = 91, templateId = 100 } },
                new[] { true, true });
            for (var seat = 0; seat < 2; seat++)
                m.DoInitialSwap(seat, Array.Empty<int>(), Array.Empty<int>(), true);
            return true;
        });
        Clients = new[] { ClientOf(0), ClientOf(1) };
    }

    public Game Server { get; }

    /// <summary>Each seat's copy; a local draw of a random value throws, as the server's values must serve.</summary>
    public Game[] Clients { get; }

    public CCG Match => Server.gameState!;

    /// <summary>The server's log of the last action, as the server wrote it.</summary>
    public List<CCGEventData> LastLog { get; private set; } = new();

    public T OnServer<T>(Func<CCG, T> call)
    {
        using (RulesContext.EnterGame(Server, _ruleset, new RandomNumberGenerator(1), FacadeFixture.FixedClock))
            return call(Match);
    }

    /// <summary>The first legal action that the seat's own client lists and <paramref name="pick"/> takes.</summary>
    public MatchAction Find(int seat, Func<MatchAction, bool> pick)
    {
        var client = Clients[seat];
        var actions = new List<MatchAction>();
        using (RulesContext.EnterGame(client, _ruleset, client.Host!.Random, client.Host.Clock))
            client.gameState!.GetLegalActions(seat, false, actions);
        return actions.First(pick);
    }

    /// <summary>The seat's client posts the action; the server applies it; both clients replay it.</summary>
    public void Play(MatchAction action)
    {
        var poster = Clients[action.PlayerIndex];
        var host = (RecordingHost)poster.Host!;
        host.Posts.Clear();
        Assert.Equal(Game.SUCCEEDED, action.Post(poster, false));
        var record = JsonMapper.Read<GameEventParams>(Assert.Single(host.Posts).Json)!;

        var applied = OnServer(m =>
        {
            m.GetCCGEventLog().Clear();
            var result = record.ReplayEvent(true);
            record.eventResult = result?.GetResultData();
            record.ccgEventsLog = new List<CCGEventData>(m.GetCCGEventLog());
            return result;
        });
        Assert.True(applied is not null, "the server refused " + action);
        LastLog = record.ccgEventsLog!;

        var sent = JsonMapper.WriteWithTypeNames(record);
        for (var seat = 0; seat < Clients.Length; seat++)
        {
            var copy = JsonMapper.Read<GameEventParams>(sent)!;
            copy.SanitizeLog(seat);
            var client = Clients[seat];
            using (RulesContext.EnterGame(client, _ruleset, client.Host!.Random, client.Host.Clock))
                Assert.True(copy.ReplayEvent(false) is not null, $"seat {seat} did not replay {action}");
            Assert.Null(client.Desync);
        }
    }

    /// <summary>The seat's turn to its end: the end-of-turn step, then the end with the discards the rules ask for.</summary>
    public void EndTurn(int seat)
    {
        Play(MatchAction.EndTurnTraits(seat));
        Play(Find(seat, a => a.Kind == MatchActionKind.EndTurn));
    }

    /// <summary>What the clients follow of a copy: the turn flow, each support deck's count and offer, and the next new id.</summary>
    public static string View(CCG match) =>
        MatchSnapshot.Of(match)
        + string.Concat(match.players.Select((p, i) => $" | p{i} support {p.supportDeck.count} offer {p.supportDeck.GetCurrent()?.instanceId.ToString() ?? "-"}"))
        + $" | next id {match.nextSummonInstanceId}";

    private Game ClientOf(int seat)
    {
        var sent = Server.CreateSanitized(seat);
        sent.gameState!.localPlayer = (sbyte)seat;
        var client = JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(sent))!;
        client.Host = new RecordingHost { Random = new ScriptedRandom(), Clock = FacadeFixture.FixedClock };
        using (RulesContext.EnterGame(client, _ruleset, client.Host.Random, client.Host.Clock))
            client.Init(_ruleset);
        return client;
    }

    private static List<Card> Deck(int firstId) =>
        Enumerable.Range(0, 20).Select(i => new Card { instanceId = firstId + i, templateId = i % 2 == 0 ? 200 : 210 }).ToList();

    private static List<Card> Cards(int firstId, int[] templates) =>
        templates.Select((t, i) => new Card { instanceId = firstId + i, templateId = t }).ToList();
}
