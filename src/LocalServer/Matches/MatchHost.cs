using System.Globalization;
using System.Text;
using CardClient.LocalServer.Opponents;
using CardClient.LocalServer.State;
using CardClient.Rules;

namespace CardClient.LocalServer.Matches;

/// <summary>
/// Starts the matches the server runs: from two players' dropships of the hosted rule set, or from a
/// match given as Game JSON (a test fixture). Each match gets a rule set of its own (binding one changes
/// its templates) and a seeded random source; its seed is reported.
/// </summary>
public sealed class MatchHost
{
    /// <summary>The hosted rule set the matches are played with.</summary>
    public const string RulesetFile = "ruleset-1.json";

    public const int RulesetVersion = 1;

    private readonly LocalGameServer _server;

    internal MatchHost(LocalGameServer server) => _server = server;

    /// <summary>
    /// A new match of the accounts (seat order as given) with their dropships (by default the test rule
    /// set's two), ready for the opening swap. Instance ids: seat s holds deck cards 100s+1.., support
    /// cards 100s+41.. and commander 100s+91. The seed, when given, replaces the server's.
    /// </summary>
    public ServerMatch Start(string gameId, IReadOnlyList<int> userIds, IReadOnlyList<MatchDropship>? dropships = null,
        VersusType gameType = VersusType.PVP_RANKED, int gameTemplateId = 1, bool shuffle = true, int? seed = null)
    {
        dropships ??= new[] { MatchDropship.Vexar, MatchDropship.Harrowan };
        if (dropships.Count < userIds.Count)
            throw new ArgumentException("Every player needs a dropship", nameof(dropships));

        var ruleset = LoadRuleset();
        var match = new CCG { gameType = gameType };
        match.SetRulesetData(gameTemplateId, ruleset);
        var game = new Game { gameState = match, rulesetPath = RulesetPath() };
        var play = new MatchPlay(game, ruleset, seed ?? NextSeed(), _server.Options.MatchClock);
        var seats = userIds.Count;
        var names = userIds.Select(id => _server.State.FindAccount(id)?.Name).ToArray();
        var decks = new List<Card>?[seats];
        var supports = new List<Card>?[seats];
        var commanders = new Card?[seats];
        for (var s = 0; s < seats; s++)
        {
            if (dropships[s].Owned is { } owned)
            {
                commanders[s] = Owned(dropships[s].Commander, owned[0]);
                decks[s] = dropships[s].Deck.Select((template, i) => Owned(template, owned[1 + i])).ToList();
                supports[s] = dropships[s].Support.Select((template, i) => Owned(template, owned[1 + dropships[s].Deck.Length + i])).ToList();
                continue;
            }
            decks[s] = Cards(dropships[s].Deck, 100 * s + 1);
            supports[s] = Cards(dropships[s].Support, 100 * s + 41);
            commanders[s] = new Card { instanceId = 100 * s + 91, templateId = dropships[s].Commander };
        }
        play.Dealt = userIds.Select((user, s) => new MatchSeat(user, dropships[s].DropshipId, dropships[s].Owned)).ToArray();
        play.Read(_ =>
        {
            match.Create(gameId, gameTemplateId, userIds.ToArray(), names, decks, supports, commanders, Enumerable.Repeat(!shuffle, seats).ToArray());
            return 0;
        });
        return Host(gameId, play);
    }

    /// <summary>
    /// The dropships that matchmaking deals: the options' test decks when they name some, else each
    /// player's active dropship from the collection (a player without a complete one plays the test deck of
    /// the seat).
    /// </summary>
    public IReadOnlyList<MatchDropship> DropshipsFor(IReadOnlyList<int> userIds)
    {
        if (_server.Options.MatchDropships is { } fixedDecks)
            return fixedDecks;
        var rules = _server.Collection;
        return userIds.Select((user, seat) => _server.Collections.ActiveMatchDropship(user, rules)
            ?? (seat == 0 ? MatchDropship.Vexar : MatchDropship.Harrowan)).ToArray();
    }

    /// <summary>
    /// A match given as Game JSON with full deck lists, its players' account ids already in it. Its
    /// support decks are those of the JSON: they show the offers it holds and choose none of their own.
    /// </summary>
    public ServerMatch StartFromGame(string gameId, string gameJson)
    {
        var ruleset = LoadRuleset();
        var game = JsonMapper.Read<Game>(gameJson) ?? throw new ArgumentException("Not a match", nameof(gameJson));
        game.gameState ??= new CCG();
        game.gameState.gameInstanceId = gameId;
        game.rulesetPath ??= RulesetPath();
        var play = new MatchPlay(game, ruleset, NextSeed(), _server.Options.MatchClock);
        play.Read(g =>
        {
            g.Init(ruleset);
            return 0;
        });
        return Host(gameId, play);
    }

    /// <summary>
    /// A game event posted for the seat, as the text of its record. Every poster comes through here, a
    /// player's client and the stand-in alike: a record of another seat, or a cheat the server does not
    /// take, is refused (403); anything else goes to the rules (<see cref="MatchPlay.Apply"/>), and an
    /// applied event moves the match's change counter.
    /// </summary>
    public MatchAnswer Post(ServerMatch hosted, MatchPlay play, int seat, string? param)
    {
        if (param is null || !JsonMapper.TryRead<GameEventParams>(param, out var record, out _))
            return MatchAnswer.Refused(StatusCodes.Status400BadRequest, "A game event expected");
        if (record.playerIndex != seat)
            return MatchAnswer.Refused(StatusCodes.Status403Forbidden, "A game event of another player's seat");
        if (!_server.Options.AllowCheats && (record is GameEventCheat_GiveCardAndCmdPts || record.gameEvent == GameEvent.Cheat_GiveCardAndCmdPts))
            return MatchAnswer.Refused(StatusCodes.Status403Forbidden, "Cheats are not accepted");
        var answer = play.Apply(record);
        if (!answer.IsSuccess)
            return answer;
        _server.State.Change(hosted, m => m.ChangeCounter++);
        // The event that ends the match writes its results, once, in the same transaction as its answer.
        if (play.IsOver && play.ClaimEnd())
            MatchResults.Record(_server, hosted.GameId, play);
        return answer;
    }

    /// <summary>
    /// The server's own player for a seat, started at once (a test hands a player's seat to it): it plays
    /// as the stand-in does, through <see cref="Post"/>, until the match ends, <paramref name="stopping"/>
    /// is cancelled or the server stops.
    /// </summary>
    public StandInPlayer PlayForSeat(ServerMatch hosted, int seat, int seed, CancellationToken stopping = default)
    {
        var play = _server.State.Read(hosted, m => m.Play) ?? throw new ArgumentException("A match the server plays", nameof(hosted));
        var player = new StandInPlayer(_server, hosted, play, seat, seed);
        var both = CancellationTokenSource.CreateLinkedTokenSource(_server.Stopping, stopping);
        player.Start(both.Token);
        _ = player.Finished.ContinueWith(_ => both.Dispose(), TaskScheduler.Default);
        return player;
    }

    /// <summary>A fresh copy of the hosted rule set.</summary>
    public Ruleset LoadRuleset()
    {
        var bytes = _server.Content.ReadRuleset(RulesetFile) ?? throw new InvalidOperationException("The content host has no " + RulesetFile);
        return JsonMapper.Read<Ruleset>(Encoding.UTF8.GetString(bytes)) ?? throw new InvalidOperationException(RulesetFile + " is not a rule set");
    }

    private ServerMatch Host(string gameId, MatchPlay play)
    {
        var hosted = _server.State.AddMatch(gameId);
        _server.State.Change(hosted, m => m.Play = play);
        if (!_server.Options.Quiet)
            Console.WriteLine($"Match {gameId} started with seed {play.Seed.ToString(CultureInfo.InvariantCulture)}");
        return hosted;
    }

    internal RulesetPath RulesetPath() => new() { uri = _server.BaseAddress + "rulesets/" + RulesetFile, version = RulesetVersion };

    private int NextSeed() => _server.Options.MatchSeed ?? Random.Shared.Next();

    private static Card Owned(int templateId, OwnedCard card) =>
        new() { instanceId = card.InstanceId, templateId = templateId, rank = (sbyte)card.Rank, xp = card.Xp };

    private static List<Card> Cards(IEnumerable<int> templateIds, int firstId) =>
        templateIds.Select((template, i) => new Card { instanceId = firstId + i, templateId = template }).ToList();
}
