/*
 * Plays whole stretches of turn flow and compares the resulting state and log with texts worked
 * out by hand. Each named case goes through Turn_flow in the same order: the fixture's JSON is
 * changed, the match loaded, a setup played and its log thrown away, then the moves under test are
 * played. Cards that the server would reveal must be lined up before the move that draws or offers
 * them. MatchSnapshot turns the state into one line, and the log is compared entry by entry, so
 * the order of events counts too.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// Turn flow, played as the replay plays the server's events, with the values worked out from the rules by
/// hand. The opening fixture: both hands of 3, decks of 10, 0 command points, health 10, before the swap.
/// The board fixture: player 0 on turn in round 1 with 5 accumulated and 4 spendable command points and 5
/// hand cards, player 1 with 4 accumulated and 3 hidden hand cards, decks of 10 and 9. The test rule set
/// draws 0, 2 and 1 cards (first turn of player 0, of player 1, every later turn), adds 2 command points a
/// turn up to 5, keeps 4 hand cards and rewards a win with 50 XP and 100 credits, a loss with 20 and 25.
/// Player 1's commander heals itself by 1 at each of its own turn starts, after the turn's draws.
/// </summary>
public class TurnFlowCaseTests : RulesTest
{
    private const string Opening = "match-opening.json";
    private const string Board = "match-board.json";

    /// <summary>
    /// Mutate edits the JSON before loading, and Setup plays moves on the loaded match; either may
    /// be null. State and Log are the expected texts, and Log covers the Play step only.
    /// </summary>
    private sealed record Case(
        string Fixture, Action<JObject>? Mutate, Action<MatchScript>? Setup, Action<MatchScript> Play, string State, string[] Log);

    /// <summary>
    /// The second swap starts player 0's first turn, so the support card 44 has to be revealed
    /// before Swap(1).
    /// </summary>
    private static readonly Action<MatchScript> BothKeepTheirHands = s => s.Swap(0).RevealSupport(0, 44, 220).Swap(1);

    /// <summary>
    /// Stops in round 0 with player 1 on turn for the first time, holding 3 + 2 = 5 cards. The two
    /// drawn cards are hidden from the local player and so have template 0.
    /// </summary>
    private static readonly Action<MatchScript> ToSecondTurnOfPlayer1 = s =>
    {
        BothKeepTheirHands(s);
        s.EndStep(0).RevealSupport(1, 46, 400).RevealDeck(1, (51, 0), (52, 0)).EndTurn(0);
    };

    /// <summary>
    /// Player 1 holds 5 cards against a limit of 4, so the turn can end only with a discard, here
    /// 51. Player 0 then starts round 1 and draws 61, for a hand of 4.
    /// </summary>
    private static readonly Action<MatchScript> ToSecondTurnOfPlayer0 = s =>
    {
        ToSecondTurnOfPlayer1(s);
        s.EndStep(1).RevealSupport(0, 48, 220).RevealDeck(0, (61, 200)).EndTurn(1, 51);
    };

    /// <summary>
    /// Replaces values in the fixture's JSON. A path must already exist there: SelectToken gives
    /// null for a missing one and the Replace call then throws.
    /// </summary>
    private static Action<JObject> Set(params (string Path, object Value)[] changes) => json =>
    {
        foreach (var (path, value) in changes)
            json.SelectToken(path)!.Replace(JToken.FromObject(value));
    };

    private const string P0 = "gameState.players[0]";
    /// <summary>
    /// The changes to a seat go to player 1, whose turn follows when player 0 passes. With an empty
    /// deck and health 10, the draw costs 1 and the commander's heal returns it, so the state shows
    /// 10 again. With health 1 the draw brings it to 0, the trait still activates, but no heal is
    /// logged and the match is over.
    /// </summary>
    private const string P1 = "gameState.players[1]";

    /// <summary>
    /// Static fields are set in textual order, so the setups above must stay above this table;
    /// moved below, they would be stored as null and silently skipped. In the state text each pair
    /// is player 0 then player 1, cmd is accumulated/spendable points, and rewards are W or L with
    /// XP/credits. For example, player 0's accumulated points go 2, 4, then 5, because 4 + 2 passes
    /// the cap.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["an opening swap of one card draws its replacement and keeps the deck count"] = new(Opening, null, null,
            s => s.RevealDeck(0, (11, 200)).Swap(0, 1),
            "turn -2 round 0 | cmd 0/0 0/0 | hand 3 3 | deck 10 10 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            new[] { "MulliganDraw p0 [11 t200]" }),

        ["an empty opening swap is accepted, draws nothing and logs nothing"] = new(Opening, null, null,
            s => s.Swap(1),
            "turn -2 round 0 | cmd 0/0 0/0 | hand 3 3 | deck 10 10 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            Array.Empty<string>()),

        ["the last opening swap starts player 0's first turn with its offer but no draw and no turn record"] = new(Opening, null, null,
            s => s.RevealDeck(0, (11, 200)).Swap(0, 1).RevealSupport(0, 44, 220).Swap(1),
            "turn 0 round 0 | cmd 2/2 0/0 | hand 3 3 | deck 10 10 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            new[] { "MulliganDraw p0 [11 t200]", "SupportDraw 44/0 t220" }),

        ["player 1's first turn draws two hidden cards and gets its support offer"] = new(Opening, null, BothKeepTheirHands,
            s => s.EndStep(0).RevealSupport(1, 46, 400).RevealDeck(1, (51, 0), (52, 0)).EndTurn(0),
            "turn 1 round 0 | cmd 2/2 2/2 | hand 3 5 | deck 10 8 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            new[] { "EndTurn p0", "NewTurn p1", "SupportDraw 46/1 t400", "DeckDraw 51/1 t0", "DeckDraw 52/1 t0", "TraitActivation 520.1 91/1 [91/1]" }),

        ["player 0's second turn starts round 1 with one draw and four command points"] = new(Opening, null, ToSecondTurnOfPlayer1,
            s => s.EndStep(1).RevealSupport(0, 48, 220).RevealDeck(0, (61, 200)).EndTurn(1, 51),
            "turn 0 round 1 | cmd 4/4 2/2 | hand 4 4 | deck 9 8 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            new[] { "EndTurn p1", "NewTurn p0", "SupportDraw 48/0 t220", "DeckDraw 61/0 t200" }),

        ["command points stop at the cap on player 0's third turn"] = new(Opening, null, ToSecondTurnOfPlayer0,
            s => s.RevealSupport(1, 49, 400).RevealDeck(1, (53, 0)).PassTurn(0)
                .RevealSupport(0, 50, 220).RevealDeck(0, (62, 200)).PassTurn(1, 53),
            "turn 0 round 2 | cmd 5/5 4/4 | hand 5 4 | deck 8 7 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            new[]
            {
                "EndTurn p0", "NewTurn p1", "SupportDraw 49/1 t400", "DeckDraw 53/1 t0", "TraitActivation 520.1 91/1 [91/1]",
                "EndTurn p1", "NewTurn p0", "SupportDraw 50/0 t220", "DeckDraw 62/0 t200",
            }),

        ["ending a turn over the hand limit discards the listed card and the next player starts"] = new(Board, null, null,
            s => s.EndStep(0).RevealDeck(1, (34, 0)).EndTurn(0, 19),
            "turn 1 round 1 | cmd 5/4 5/5 | hand 4 4 | deck 10 8 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            new[] { "EndTurn p0", "NewTurn p1", "DeckDraw 34/1 t0", "TraitActivation 520.1 91/1 [91/1]" }),

        ["a draw from an empty deck hurts the commander instead, and its turn-start heal follows"] = new(Board, Set(($"{P1}.deck.count", 0)), null,
            s => s.PassTurn(0, 19),
            "turn 1 round 1 | cmd 5/4 5/5 | hand 4 3 | deck 10 0 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            new[] { "EndTurn p0", "NewTurn p1", "CardDamage 1 91/1>91/1", "TraitActivation 520.1 91/1 [91/1]", "CardHeal 1 91/1>91/1" }),

        ["health reaching 0 at a turn start ends a ranked match with the survivor as winner and the rewards"] = new(Board,
            Set(($"{P1}.deck.count", 0), ($"{P1}.resources.health", 1), ("gameState.gameType", "PVP_RANKED")), null,
            s => s.PassTurn(0, 19),
            "turn -1 over round 1 | cmd 5/4 5/5 | hand 4 3 | deck 10 0 | hp 10 0 | winner 0 | rewards W50/100 L20/25",
            new[] { "EndTurn p0", "NewTurn p1", "CardDamage 1 91/1>91/1", "CardDeath 0 91/1>91/1", "TraitActivation 520.1 91/1 [91/1]" }),

        ["a casual match ends the same way without rewards"] = new(Board,
            Set(($"{P1}.deck.count", 0), ($"{P1}.resources.health", 1)), null,
            s => s.PassTurn(0, 19),
            "turn -1 over round 1 | cmd 5/4 5/5 | hand 4 3 | deck 10 0 | hp 10 0 | winner 0 | rewards L0/0 L0/0",
            new[] { "EndTurn p0", "NewTurn p1", "CardDamage 1 91/1>91/1", "CardDeath 0 91/1>91/1", "TraitActivation 520.1 91/1 [91/1]" }),

        ["when the other commander is at 0 after the end step the end of the turn starts no turn"] = new(Board,
            Set(("gameState.gameType", "PVP_RANKED")), null,
            s =>
            {
                // The end step has to come first, or the turn could not be ended. It also writes
                // the "EndTurn p0" entry expected below.
                s.EndStep(0);
                // Set directly rather than by damage, so nothing is logged and the match goes on
                // until the turn ends.
                s.P(1).resources.health = 0;
                // Discarding 19 brings the hand from 5 to 4. No living opponent is left to take
                // over, so there is no "NewTurn" entry and the match ends.
                s.EndTurn(0, 19);
            },
            "turn -1 over round 1 | cmd 5/4 4/0 | hand 4 3 | deck 10 9 | hp 10 0 | winner 0 | rewards W50/100 L20/25",
            new[] { "EndTurn p0" }),

        ["a surrender in round 3 ends the match without rewards"] = new(Board,
            Set(("gameState.currentRound", 3), ("gameState.gameType", "PVP_RANKED")), null,
            s => s.Surrender(1),
            "turn 0 over round 3 | cmd 5/4 4/0 | hand 5 3 | deck 10 9 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            Array.Empty<string>()),

        ["a surrender in round 4 rewards the player who did not surrender and names no winner"] = new(Board,
            Set(("gameState.currentRound", 4), ("gameState.gameType", "PVP_RANKED")), null,
            s => s.Surrender(1),
            "turn 0 over round 4 | cmd 5/4 4/0 | hand 5 3 | deck 10 9 | hp 10 10 | winner -1 | rewards W50/100 L20/25",
            Array.Empty<string>()),

        ["a surrender in round 4 of a casual match gives no rewards"] = new(Board,
            Set(("gameState.currentRound", 4)), null,
            s => s.Surrender(0),
            "turn 0 over round 4 | cmd 5/4 4/0 | hand 5 3 | deck 10 9 | hp 10 10 | winner -1 | rewards L0/0 L0/0",
            Array.Empty<string>()),
    };

    /// <summary>
    /// Hands xUnit just the names, since a string can be listed and run as a test of its own, while
    /// a case holds delegates. Turn_flow looks the case up again by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Turn_flow(string name)
    {
        var c = Cases[name];
        var play = MatchScript.Load(c.Fixture, c.Mutate);
        c.Setup?.Invoke(play);
        // Taking the log also empties it, so entries from loading and setup don't reach the
        // comparison below.
        play.TakeLog();

        c.Play(play);

        Assert.Equal(c.State, MatchSnapshot.Of(play.Match));
        Assert.Equal(c.Log, play.TakeLog());
    }
}
