using CardClient.Engine;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Sequences.Movement;

/// <summary>
/// The order a list of the server's events meets the board in: the board follows the match after one event
/// (here letting go of a piece whose card the match swept off at no health) and the next event of the same
/// list is replayed in that very frame, its deploy still to land when the let-go piece goes back to the pool.
/// </summary>
public sealed class BoardRebuildOrderTests : BoardSequenceTest
{
    [Fact]
    public void A_dead_piece_that_leaves_while_the_next_deploy_plays_leaves_the_deploys_slot_to_it()
    {
        Begin(watchFromOpponent: true);
        var field = Field.RemoteField;
        var region = (RegionEnum)Seat;
        var deploy = Legal(a => a.Kind == MatchActionKind.Deploy && a.Region == region && a.Push == 0 && a.Slot >= 0
            && a.Slot < field.Slots.Length && field.Slots[a.Slot] is null)
            ?? throw new InvalidOperationException("the sample offers no deploy onto an empty slot");
        var slot = deploy.Slot;
        // A piece on the slot whose card the rules put on the discard pile at no health, without a death to show.
        var dead = SweptCard(9001);
        var stray = Pool.CreateToken(dead, null)!;
        stray.SetDocked(false);
        stray.SetDeployed(true);
        field.SetToken(slot, stray);

        Screen.HandleGameUIEvent(new GameEventParams { playerIndex = (sbyte)Seat, gameEvent = GameEvent.Attack });
        Assert.True(Host.RunUntil(() => !Screen.IsFollowPending, 120), "the board follows the match");
        Assert.Null(field.Slots[slot]);
        // The next event of the list, in the frame the board followed the match in.
        Apply(deploy);
        Screen.HandleGameUIEvent(new GameEventRegionTarget { playerIndex = (sbyte)Seat, gameEvent = GameEvent.Deploy, target = region, slotIndex = (sbyte)slot });
        Assert.True(Host.RunUntil(() => !SequenceManager.Instance.IsActive && !Screen.IsGameBoardBusy(), 1200), "the deploy plays and the board settles");
        Host.RunFrames(2);

        Assert.False(Logged(LogLevel.Warning, "0 Push Direction"));
        Assert.False(Logged(LogLevel.Error, "Failed to make empty space for tile"));
        var shown = Pool.GetActiveTokens().Where(t => t.DoesMatchID(deploy.CardId, (sbyte)Seat)).ToList();
        Assert.Same(Assert.Single(shown), field.Slots[slot]);
        Assert.True(stray.IsRetired);
        AssertBoardFollowsMatch();
    }

    private Card SweptCard(int instanceId)
    {
        using var scope = Match!.Enter();
        var rules = State.GetCardRule()!;
        var card = rules.GetCardTemplate(230, 1)!.GenerateCard(rules, State, null)!;
        card.instanceId = instanceId;
        card.SetOwner(Seat);
        card.Setup();
        ((EntityCard)card).SetCurrentHealth(0);
        State.players[Seat].AddToDiscard(card);
        return card;
    }
}
