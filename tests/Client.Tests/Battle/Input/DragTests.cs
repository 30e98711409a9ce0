using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Battle.Input;

/// <summary>Cards and units dragged by the mouse over the battle board end in the request the drop means, for either seat.</summary>
public sealed class DragTests : BattleScreenTest
{
    private PointerDriver Pointer => new(Host, () => Screen.gameCamera!);

    private void Start(int seat)
    {
        UseMatch(SampleMatch(seat: seat));
        ShowScreen();
        Assert.Equal(seat, State.localPlayer);
        Assert.True(State.IsLocalPlayersTurn(), "the sample is at the local player's turn");
        Assert.True(Screen.CanSubmitActions(), "the player may act");
    }

    /// <summary>A pointer position over a place of the board where no piece stands.</summary>
    private Vector2 FreeSpotOn(Node place)
    {
        for (var dz = 0f; dz <= 1.5f; dz += 0.5f)
        {
            for (var dx = 0f; dx <= 4f; dx += 0.25f)
            {
                foreach (var sign in new[] { 1f, -1f })
                {
                    var at = Pointer.Over(place.Transform.Position + new Vector3(sign * dx, 0f, sign * dz));
                    if (ReferenceEquals(Pointer.HitAt(at), place))
                        return at;
                }
            }
        }
        throw new InvalidOperationException("no free spot on " + place.Name);
    }

    private List<MatchAction> Legal()
    {
        var legal = new List<MatchAction>();
        using (Match!.Enter())
            State.GetLegalActions(State.localPlayer, false, legal);
        return legal;
    }

    private GameUI.GameEventInfo SingleQueued()
    {
        Host.RunFrames(2);
        var sent = Facade!.Posted.Count > 0 ? null : Screen.QueuedGameEvents.LastOrDefault();
        return sent ?? throw new InvalidOperationException("nothing queued");
    }

    private GameEventRegionTarget Posted()
    {
        Assert.True(Host.RunUntil(() => Facade!.Posted.Count > 0, 120), "a request is posted");
        return Assert.IsType<GameEventRegionTarget>(Assert.Single(Facade!.Posted), exactMatch: false);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_unit_card_dropped_on_the_own_field_is_deployed_to_the_own_region_at_the_ghost_slot(int seat)
    {
        Start(seat);
        var hand = Screen.PlayerHands!.LocalHand;
        var piece = hand.Hand.First(p => p.GetCardType() is CardType.Pilot or CardType.Colossar
            && Legal().Any(a => a.Kind == MatchActionKind.Deploy && a.CardId == p.GetCard()!.instanceId && a.Region == (RegionEnum)seat));
        var at = Pointer.Over(piece.Node);
        Assert.Same(piece.Node, Pointer.HitAt(at));

        Pointer.Press(at);
        Pointer.MoveTo(FreeSpotOn(Screen.PlayerFieldObject!));
        Assert.Equal(GameUI.GameUIState.ActiveToken, Screen.CurrentUIState);
        // The finger may pass over other hand cards on its way: the one it takes onto the board is dragged.
        piece = Screen.SelectedObject!.GetComponent<TokenView>()!;
        Assert.Contains(piece, hand.Hand);
        var field = Screen.GameField!.LocalField;
        var ghost = Screen.SelectedTargetIndex + (ReferenceEquals(Screen.SelectedRow, field.Support) ? field.PrimarySize : 0);
        var direction = Screen.SelectedIndexDirection;
        Assert.True(Screen.SelectedTargetIndex >= 0, "the ghost tile picked a slot");
        Pointer.Release();

        var posted = Posted();
        Assert.Equal(GameEvent.Deploy, posted.gameEvent);
        Assert.Equal(piece.GetCard()!.instanceId, posted.actingCardId);
        Assert.Equal((RegionEnum)seat, posted.target);
        Assert.Equal(ghost, posted.slotIndex);
        Assert.Equal(direction, posted.pushDir);
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
    }
}
