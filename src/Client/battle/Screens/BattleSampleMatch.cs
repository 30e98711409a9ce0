using CardClient.Rules;

namespace CardClient.Battle;

/// <summary>
/// The match of the battle sample: the local server's two test dropships on the shipped rule set, both
/// seats played by seeded random choices among the rules' legal actions until some turns in the board has
/// units in every region, a Colossar carries a pilot and both hands hold cards. The seed that first gives
/// such a board is kept, so the same seed always shows the same match. What the client receives is the
/// copy for seat 0, as the server would send it. A caller may ask more of the board (an attack to play).
/// </summary>
internal static class BattleSampleMatch
{
    public const string GameId = "battle-sample";
    private const int MinRounds = 3;
    private const int MaxRounds = 14;
    private const int MaxActionsPerTurn = 10;
    private const int SeedsTried = 200;

    private static readonly RulesClock Clock = new(() => new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));

    // The local server's test dropships: commander, main deck and support deck by template id.
    private static readonly (int Commander, int[] Deck, int[] Support)[] Dropships =
    {
        (100, new[] { 200, 201, 202, 210, 211, 212, 220, 221, 300, 301, 302, 303, 310, 200, 210 }, new[] { 400, 220, 222 }),
        (101, new[] { 203, 200, 201, 210, 211, 212, 221, 222, 300, 301, 302, 303, 310, 203, 211 }, new[] { 400, 221, 401 }),
    };

    private static readonly string[] Names = { "Commander Ilsa", "Warlord Brak" };

    /// <summary>
    /// A seat's copy of the first match from <paramref name="seed"/> on that shows the whole board, at that
    /// seat's turn (seat 1 after one more turn of seat 0's); none when no seed of the range does.
    /// </summary>
    public static Game? Make(Ruleset ruleset, int seed, int seat = 0, Func<Game, Ruleset, bool>? wanted = null)
    {
        for (var s = seed; s < seed + SeedsTried; s++)
        {
            if (Play(ruleset, s, seat) is { } game && Wanted(game, ruleset, s, wanted))
            {
                // The sender names the recipient's seat in its copy.
                var copy = game.CreateSanitized(seat);
                copy.gameState!.localPlayer = (sbyte)seat;
                return JsonMapper.Read<Game>(JsonMapper.WriteWithTypeNames(copy));
            }
        }
        return null;
    }

    // A further wish of the caller, asked in the match's rules scope.
    private static bool Wanted(Game game, Ruleset ruleset, int seed, Func<Game, Ruleset, bool>? wanted)
    {
        if (wanted is null)
            return true;
        using (RulesContext.EnterGame(game, ruleset, new RandomNumberGenerator(seed), Clock))
            return wanted(game, ruleset);
    }

    private static Game? Play(Ruleset ruleset, int seed, int seat)
    {
        var random = new RandomNumberGenerator(seed);
        var choices = new Random(seed);
        var match = new CCG { gameType = VersusType.PVP_RANKED };
        var game = new Game { gameState = match, rulesetPath = new RulesetPath { version = 1 }, RecordsServerValues = true };
        var legal = new List<MatchAction>();
        using (RulesContext.EnterGame(game, ruleset, random, Clock))
        {
            match.SetRulesetData(1, ruleset);
            var decks = new List<Card>?[2];
            var supports = new List<Card>?[2];
            var commanders = new Card?[2];
            for (var side = 0; side < 2; side++)
            {
                decks[side] = Cards(Dropships[side].Deck, 100 * side + 1);
                supports[side] = Cards(Dropships[side].Support, 100 * side + 41);
                commanders[side] = new Card { instanceId = 100 * side + 91, templateId = Dropships[side].Commander };
            }
            match.Create(GameId, 1, new[] { 1001, 1002 }, Names, decks, supports, commanders, new[] { false, false });
            for (var side = 0; side < 2; side++)
                match.DoInitialSwap(side, Array.Empty<int>(), Array.Empty<int>(), true);
            for (var turn = 0; turn < MaxRounds * 2 && !match.IsGameOver(); turn++)
            {
                PlayTurn(match, choices, legal);
                if (turn >= MinRounds * 2 - 1 && turn % 2 == 1 && ShowsWholeBoard(match))
                {
                    if (seat == 1)
                        PlayTurn(match, choices, legal);
                    if (match.playerTurn == seat && !match.IsGameOver())
                        return game;
                }
            }
        }
        return null;
    }

    private static void PlayTurn(CCG match, Random choices, List<MatchAction> legal)
    {
        var seat = match.playerTurn;
        for (var acted = 0; !match.IsGameOver() && match.playerTurn == seat; acted++)
        {
            match.GetLegalActions(seat, true, legal);
            if (legal.Count == 0)
                return;
            var action = Pick(match, legal, choices, acted);
            match.GetCCGEventLog().Clear();
            if (!action.ApplyTo(match) || action.Kind == MatchActionKind.EndTurn)
                return;
        }
    }

    /// <summary>Deploys, boardings and moves into the Vanmark row first; no attack on a commander, so the match lasts.</summary>
    private static MatchAction Pick(CCG match, List<MatchAction> legal, Random choices, int acted)
    {
        var total = 0;
        foreach (var action in legal)
            total += Weight(match, action);
        if (total == 0 || acted >= MaxActionsPerTurn || choices.Next(8) == 0)
            return legal.Find(a => a.Kind is MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn);
        var roll = choices.Next(total);
        foreach (var action in legal)
        {
            if ((roll -= Weight(match, action)) < 0)
                return action;
        }
        return legal[^1];
    }

    private static int Weight(CCG match, MatchAction action)
    {
        switch (action.Kind)
        {
            case MatchActionKind.Deploy:
                var card = match.players[action.PlayerIndex].FindCard(action.CardId);
                var type = card?.GetTemplate()?.type;
                if (type == CardType.Pilot && action.Push == 0 && Occupant(match, action) is { } colossar && CardUtility.IsColossar(colossar))
                    return 40;
                return type is CardType.Pilot or CardType.Colossar or CardType.Support ? 8 : 1;
            case MatchActionKind.Move:
                return action.Region == RegionEnum.Control ? 6 : 0;
            case MatchActionKind.Attack:
                return action.TargetId == match.players[action.TargetOwner].commander?.primaryCard?.instanceId ? 0 : 2;
            default:
                return 0;
        }
    }

    private static Card? Occupant(CCG match, MatchAction action)
    {
        var region = (int)action.Region;
        if (region < 0 || region >= match.board.regions.Length || action.Slot < 0 || action.Slot >= match.board.regions[region].slots.Length)
            return null;
        return match.board.regions[region].slots[action.Slot]?.primaryCard;
    }

    /// <summary>Units in both fields and the Vanmark row, an embarked pilot, and cards in both hands.</summary>
    public static bool ShowsWholeBoard(CCG match)
    {
        var regions = match.board.regions;
        var embarked = false;
        foreach (var region in regions)
        {
            var any = false;
            foreach (var stack in region.slots)
            {
                if (stack?.primaryCard is not { } card)
                    continue;
                any = true;
                embarked |= card.HasPilot();
            }
            if (!any)
                return false;
        }
        return embarked && match.players.Length == 2 && match.players[0].hand.cards.Count > 0 && match.players[1].hand.cards.Count > 0;
    }

    private static List<Card> Cards(int[] templateIds, int firstId)
    {
        var cards = new List<Card>(templateIds.Length);
        for (var i = 0; i < templateIds.Length; i++)
            cards.Add(new Card { instanceId = firstId + i, templateId = templateIds[i] });
        return cards;
    }
}
