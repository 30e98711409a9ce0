/*
 * Runs the facade's local actions against a host that is busy, free or refusing, and checks the
 * answer code together with what was posted. Most of it is driven by the Cases table: a case name
 * picks a fixture, a flag for the end-of-turn step, the host's state and the call to make, and one
 * theory runs them all. Two further tests cover a host that turns the post down and an end-of-turn
 * step that has already run. The match hash and the list of shown events prove that a table action
 * changes nothing by itself.
 */
using CardClient.Rules;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// A local action is checked, then posted, and applies nothing until the server's list brings it back.
/// The board fixture: player 0 (local) on turn with hand 15..19 (one over the limit of 4) before its
/// end-of-turn step; the opening fixture: both players before their swap, player 0's hand 1..3.
/// </summary>
public class FacadePostingTests : RulesTest
{
    private const string Board = "match-board.json";
    private const string Opening = "match-opening.json";

    /// <summary>
    /// One row of the table. EndStepRun is written to player 0's EndTurnTraitsTriggered before the
    /// match is built, Result is one of Game's answer codes, and a null Posted means that no post
    /// may be made.
    /// </summary>
    public sealed record Case(string Fixture, bool EndStepRun, bool Busy, Func<Game, int> Action, int Result, string? Posted);

    /// <summary>
    /// Pairs of rows that differ in Busy pin the order of the checks. An early end of turn answers
    /// FAILED even when busy, so its check comes first; a second swap answers BUSY and then FAILED,
    /// so there the busy test comes first. For the hand limit, five cards less the discarded 19
    /// leave the allowed four, while an empty list keeps five and is refused.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the end-of-turn step waits while the server interface is busy"] =
            new(Board, false, true, g => g.TriggerEndTurnTraits(0, false), Game.BUSY, null),
        ["the end-of-turn step is posted once the server interface is free"] =
            new(Board, false, false, g => g.TriggerEndTurnTraits(0, false), Game.SUCCEEDED,
                """{"$type":"GameEventParams","playerIndex":0,"gameEvent":"TriggerEndTurnTraits"}"""),
        ["the opponent's end-of-turn step is refused on the local path"] =
            new(Board, false, false, g => g.TriggerEndTurnTraits(1, false), Game.FAILED, null),
        ["an end of turn before the end-of-turn step is refused, even while the server interface is busy"] =
            new(Board, false, true, g => g.EndTurn(0, false, new[] { 19 }), Game.FAILED, null),
        ["an end of turn without its discard list is refused"] =
            new(Board, true, false, g => g.EndTurn(0, false, null), Game.FAILED, null),
        ["an end of turn that keeps the hand over its limit is refused"] =
            new(Board, true, false, g => g.EndTurn(0, false, Array.Empty<int>()), Game.FAILED, null),
        ["an end of turn is posted with its discard list"] =
            new(Board, true, false, g => g.EndTurn(0, false, new[] { 19 }), Game.SUCCEEDED,
                """{"$type":"GameEventEndTurnParams","playerIndex":0,"gameEvent":"EndTurn","HandCardIdsToDiscard":[19]}"""),
        ["a surrender is posted"] =
            new(Board, false, false, g => g.Surrender(0, false), Game.SUCCEEDED,
                """{"$type":"GameEventParams","playerIndex":0,"gameEvent":"Surrender"}"""),
        ["a second opening swap waits while the server interface is busy, before its check"] =
            new(Board, false, true, g => g.DoInitialSwap(0, new[] { 15 }, null, false, false), Game.BUSY, null),
        ["a second opening swap is refused once the server interface is free"] =
            new(Board, false, false, g => g.DoInitialSwap(0, new[] { 15 }, null, false, false), Game.FAILED, null),
        ["an opening swap is posted with the cards to put back"] =
            new(Opening, false, false, g => g.DoInitialSwap(0, new[] { 1 }, null, false, false), Game.SUCCEEDED,
                """{"$type":"GameEventMulliganParams","playerIndex":0,"gameEvent":"DoInitialSwap","HandCardIdsToReplace":[1]}"""),
        ["a discard waits while the server interface is busy"] =
            new(Board, false, true, g => g.DoCardDiscard(0, new[] { 16 }, false, false), Game.BUSY, null),
        ["a discard of a card that is not in the hand is refused and posts nothing"] =
            new(Board, false, false, g => g.DoCardDiscard(0, new[] { 99 }, false, false), Game.FAILED, null),
        ["a quick-chat message waits while the server interface is busy"] =
            new(Board, false, true, g => g.SendMessage(0, 3, false), Game.BUSY, null),
        ["a quick-chat message before the match has begun is refused"] =
            new(Opening, false, false, g => g.SendMessage(0, 3, false), Game.FAILED, null),
        ["the gift waits while the server interface is busy"] =
            new(Board, false, true, g => g.Cheat_GiveCardAndCommandPoints(0, 200, 2, 3, false, false), Game.BUSY, null),
        ["the gift is posted"] =
            new(Board, false, false, g => g.Cheat_GiveCardAndCommandPoints(0, 200, 2, 3, false, false), Game.SUCCEEDED,
                """{"$type":"GameEventCheat_GiveCardAndCmdPts","playerIndex":0,"gameEvent":"Cheat_GiveCardAndCmdPts","cardTemplateId":200,"cardRank":2,"commandPoints":3}"""),
    };

    /// <summary>
    /// Hands xUnit the names alone, because a Case holds a delegate, which xUnit cannot serialise
    /// as theory data. The test looks the row up again by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Overwrites the flag for every case, whatever the fixture says, so both fixtures must contain
    /// this property or the load throws.
    /// </summary>
    private static FacadeFixture Load(Case c) =>
        FacadeFixture.Load(c.Fixture, json => json.SelectToken("gameState.players[0].EndTurnTraitsTriggered")!.Replace(c.EndStepRun));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_local_action_answers_and_posts_as_its_check_and_the_server_interface_allow(string name)
    {
        var c = Cases[name];
        var f = Load(c);
        f.Host.Busy = c.Busy;
        var before = f.State;

        Assert.Equal(c.Result, c.Action(f.Game));

        if (c.Posted is null)
        {
            Assert.Empty(f.Host.Posts);
        }
        else
        {
            Assert.Equal(JObject.Parse(c.Posted), f.Host.Posted, JToken.EqualityComparer);
            // The post must also carry the id of this match, which is handed to the host beside
            // the record and not inside it.
            Assert.Equal(f.Match.gameInstanceId, f.Host.Posts[0].GameId);
        }
        // Holds for posted and refused actions alike. An accepted discard or message would fail
        // here or on the next line, since those are applied or shown at once; their successful
        // runs belong in DiscardAndMessageTests, not in the table.
        Assert.Equal(before, f.State);
        Assert.Empty(f.Host.GameEvents);
    }

    /// <summary>
    /// The host is free but returns false from LogGameEvent. The swap, the gift and the discard
    /// pass that on as FAILED; the other three still answer SUCCEEDED, so for them the code does
    /// not prove that the post was taken.
    /// </summary>
    [Theory]
    [InlineData("opening swap", Game.FAILED)]
    [InlineData("gift", Game.FAILED)]
    [InlineData("discard", Game.FAILED)]
    [InlineData("end-of-turn step", Game.SUCCEEDED)]
    [InlineData("surrender", Game.SUCCEEDED)]
    [InlineData("message", Game.SUCCEEDED)]
    public void A_post_the_server_interface_refuses_fails_only_the_swap_the_gift_and_the_discard(string action, int expected)
    {
        var f = FacadeFixture.Load(action == "opening swap" ? Opening : Board);
        f.Host.Accepts = false;
        // The last arm takes any name not listed above, so a new row needs its own arm or it will
        // send a message instead.
        Func<Game, int> call = action switch
        {
            "opening swap" => g => g.DoInitialSwap(0, new[] { 1 }, null, false, false),
            "gift" => g => g.Cheat_GiveCardAndCommandPoints(0, 200, 1, 0, false, false),
            "discard" => g => g.DoCardDiscard(0, new[] { 16 }, false, false),
            "end-of-turn step" => g => g.TriggerEndTurnTraits(0, false),
            "surrender" => g => g.Surrender(0, false),
            _ => g => g.SendMessage(0, 3, false),
        };

        Assert.Equal(expected, call(f.Game));
        Assert.Empty(f.Host.Posts);
    }

    [Fact]
    public void The_end_of_turn_step_of_a_player_who_has_run_it_answers_SUCCEEDED_without_a_post()
    {
        var f = FacadeFixture.Load(Board, json => json.SelectToken("gameState.players[0].EndTurnTraitsTriggered")!.Replace(true));
        // Being busy would normally answer BUSY. SUCCEEDED shows that a step already run is
        // recognised before the busy test.
        f.Host.Busy = true;

        Assert.Equal(Game.SUCCEEDED, f.Game.TriggerEndTurnTraits(0, false));
        Assert.Empty(f.Host.Posts);
    }
}
