/*
 * Exercises Attack, Move and Deploy on a Game rebuilt from the board fixture, along two paths. A
 * local call is checked and then handed to the recording host, so these tests read the answer
 * code, the posted JSON and the log while the match itself stays as it was. A deploy by the
 * opponent arrives as a parsed event record and runs through ReplayEvent inside f.Replay, which
 * supplies the rules scope and changes the board directly. Every test loads its own fixture, so no
 * match state passes between them.
 */
using CardClient.Rules;
using CardClient.Shell;
using Newtonsoft.Json.Linq;

namespace CardClient.Tests.Rules.Facade;

/// <summary>
/// The board actions through the facade, on the board fixture: player 0 (local) on turn with 4 command
/// points, pilot 16 and Colossar 15 in hand, Colossar 11 and pilot 12 in its region [11, 12, empty, 13];
/// player 1 holds the placeholders 31..33 and has Colossar 21 and pilot 24 in its region [21, 24, empty, empty].
/// </summary>
public class BoardActionTests : RulesTest
{
    /// <summary>
    /// Edits the fixture's JSON before the Game is built from it, so Init already sees seat 1 on
    /// turn with 4 command points. A path missing from the fixture gives null and throws here,
    /// rather than leaving seat 0 on turn unnoticed.
    /// </summary>
    private static readonly Action<JObject> Player1OnTurn = json =>
    {
        json.SelectToken("gameState.playerTurn")!.Replace(1);
        json.SelectToken("gameState.players[1].resources.commandUnits")!.Replace(4);
    };

    [Fact]
    public void A_local_attack_waits_while_a_request_is_in_flight_and_is_posted_once_the_channel_is_free()
    {
        var f = FacadeFixture.Load("match-board.json");
        f.Host.Busy = true;

        // A busy call is not queued: it answers BUSY and leaves no post, so the caller has to try
        // again. Posted below insists on exactly one record, so a first attempt sent late would
        // fail the test.
        Assert.Equal(Game.BUSY, f.Game.Attack(0, 11, 1, 21, false));
        Assert.Empty(f.Host.Posts);

        f.Host.Busy = false;
        Assert.Equal(Game.SUCCEEDED, f.Game.Attack(0, 11, 1, 21, false));
        // The comparer is deep and ignores property order, but a missing or extra property fails.
        // An attack names its target by card and owner, and its place fields hold AnyAreas,
        // NumRegions and -1.
        Assert.Equal(JObject.Parse("""
            {"$type":"GameEventRegionTarget","playerIndex":0,"gameEvent":"Attack","actingCardId":11,"targetID":21,"targetOwnerID":1,
             "area":"AnyAreas","target":"NumRegions","slotIndex":-1,"pushDir":0}
            """), f.Host.Posted, JToken.EqualityComparer);
        Assert.True(Logs.Has(LogLevel.Trace, "GAME ATTACK - 0 11 1 21"));
    }

    [Fact]
    public void A_posted_move_names_its_class_and_its_place_and_carries_no_result()
    {
        var f = FacadeFixture.Load("match-board.json");
        var before = f.State;

        Assert.Equal(Game.SUCCEEDED, f.Game.Move(0, 12, RegionEnum.Control, 1, 0, false));

        // Because extra properties fail the comparison, this also proves that the post has no
        // eventResult and no ccgEventsLog.
        Assert.Equal(JObject.Parse("""
            {"$type":"GameEventRegionTarget","playerIndex":0,"gameEvent":"Move","actingCardId":12,"targetID":0,"targetOwnerID":0,
             "area":"CurrentRegion","target":"Control","slotIndex":1,"pushDir":0}
            """), f.Host.Posted, JToken.EqualityComparer);
        // State is a hash of the match, so equal values show that unit 12 has not moved yet.
        Assert.Equal(before, f.State);
    }

    /// <summary>
    /// The flags in the reason show which condition failed. A slot counts as specified only
    /// together with a real region: row two passes slot 2 but NumRegions, and still logs
    /// isSlotSpecified-False. Rows three and four have a usable slot and fail on the area instead.
    /// </summary>
    [Theory]
    [InlineData(TargetableArea.CurrentRegion, RegionEnum.Player0, -1, "isSpecificArea-True isCurrentRegion-True isSlotSpecified-False canDeploy-False")]
    [InlineData(TargetableArea.CurrentRegion, RegionEnum.NumRegions, 2, "isSpecificArea-True isCurrentRegion-True isSlotSpecified-False canDeploy-False")]
    [InlineData(TargetableArea.AnyAreas, RegionEnum.Player0, 2, "isSpecificArea-False isCurrentRegion-False isSlotSpecified-True canDeploy-False")]
    [InlineData(TargetableArea.UnitStack, RegionEnum.Player1, 2, "isSpecificArea-True isCurrentRegion-False isSlotSpecified-True canDeploy-False")]
    public void A_local_deploy_without_a_place_it_can_stand_on_is_refused_with_the_reason(TargetableArea area, RegionEnum target, int slot, string reason)
    {
        var f = FacadeFixture.Load("match-board.json");

        Assert.Equal(Game.FAILED, f.Game.Deploy(0, 16, 0, 0, area, target, slot, 0, false));

        Assert.True(Logs.Has(LogLevel.Info, "DEPLOY FAILED - Game.Deploy " + reason));
        Assert.Empty(f.Host.Posts);
    }

    [Fact]
    public void A_local_deploy_into_an_empty_slot_is_posted_with_its_target()
    {
        var f = FacadeFixture.Load("match-board.json");

        // Index 2 is the empty place in region [11, 12, empty, 13].
        Assert.Equal(Game.SUCCEEDED, f.Game.Deploy(0, 16, 0, 0, TargetableArea.CurrentRegion, RegionEnum.Player0, 2, 0, false));

        Assert.Equal(JObject.Parse("""
            {"$type":"GameEventRegionTarget","playerIndex":0,"gameEvent":"Deploy","actingCardId":16,"targetID":0,"targetOwnerID":0,
             "area":"CurrentRegion","target":"Player0","slotIndex":2,"pushDir":0}
            """), f.Host.Posted, JToken.EqualityComparer);
        Assert.True(Logs.Has(LogLevel.Trace, "GAME DEPLOY - 0 16 0 0 CurrentRegion Player0 2"));
        // Card 16 stays in the hand after the post, since a local deploy is applied when the
        // server's list returns it.
        Assert.Contains(16, f.Hand(0));
    }

    [Fact]
    public void The_opponents_deploy_of_a_placeholder_reveals_the_card_before_it_is_applied()
    {
        var f = FacadeFixture.Load("match-board.json", Player1OnTurn);
        // Card 31 is a placeholder in the fixture. Its identity, template 210 at rank 1, comes
        // from the DeployUnit entry in the record's log and not from the outer fields.
        var deploy = FacadeFixture.Event("""
            {"$type":"GameEventRegionTarget","playerIndex":1,"gameEvent":"Deploy","actingCardId":31,"targetID":0,"targetOwnerID":1,
             "area":"CurrentRegion","target":"Player1","slotIndex":2,"pushDir":0,
             "ccgEventsLog":[{"$type":"CardTransitionCCGEvent","transition":"DeployUnit","targetRegion":"Player1","cardId":31,"targetId":0,
               "templateId":210,"rank":1,"playerOwner":1,"targetOwner":1,"targetSlot":2,"dir":0,"embark":false}]}
            """);

        Assert.Same(GameEventResult.OK_RESULT, f.Replay(() => deploy.ReplayEvent(false)));

        var placed = Assert.IsType<UnitCard>(f.Match.board.regions[1].slots[2].primaryCard);
        Assert.Equal((31, 210, (sbyte)1), (placed.instanceId, placed.templateId, placed.activeData!.owner));
        Assert.Equal(new[] { 32, 33 }, f.Hand(1));
        // The deploy costs 3, which takes the 4 points set by Player1OnTurn down to 1.
        Assert.Equal(1, f.P(1).resources.commandUnits);
        Assert.Equal(1, f.Host.Count(GameUIEvent.RefreshHand));
        Assert.Equal(210, Assert.IsType<CardTransitionCCGEvent>(Assert.Single(deploy.ccgEventsLog!, r => r.Type() == CCGEventType.DeployUnit)).templateId);
        Assert.IsType<GameEventRegionTarget>(Assert.Single(f.Host.GameEvents));
    }

    [Fact]
    public void The_opponents_deploy_of_a_card_the_server_did_not_reveal_does_not_apply()
    {
        var f = FacadeFixture.Load("match-board.json", Player1OnTurn);
        var deploy = FacadeFixture.Event("""
            {"$type":"GameEventRegionTarget","playerIndex":1,"gameEvent":"Deploy","actingCardId":31,"targetOwnerID":1,
             "area":"CurrentRegion","target":"Player1","slotIndex":2,"pushDir":0}
            """);

        // Without a ccgEventsLog nothing tells which template card 31 has. Replay reports this
        // with null instead of OK_RESULT, and neither the board nor the screen is touched.
        Assert.Null(f.Replay(() => deploy.ReplayEvent(false)));
        Assert.Null(f.Match.board.regions[1].slots[2].primaryCard);
        Assert.Empty(f.Host.GameEvents);
    }
}
