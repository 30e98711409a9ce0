using System.Numerics;
using CardClient.Battle;
using CardClient.Rules;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Battle.Input;

/// <summary>Browsing the hand, refused drops, and holding a unit to use its trait, by mouse.</summary>
public sealed class GestureTests : BattleScreenTest
{
    private PointerPlayer Player => new(Host, () => Screen);

    private void Start(int seat, int seed = 34)
    {
        UseMatch(SampleMatch(seed, seat));
        ShowScreen();
        Assert.True(State.IsLocalPlayersTurn());
    }

    private List<MatchAction> Legal()
    {
        var legal = new List<MatchAction>();
        using (Match!.Enter())
            State.GetLegalActions(State.localPlayer, false, legal);
        return legal;
    }

    private List<GameEventInteractionsParams> Notices() =>
        Facade!.Messages.Where(m => m.Subject == Game.InteractionSubject).Select(m => JsonMapper.Read<GameEventInteractionsParams>(m.Body)!).ToList();

    [Fact]
    public void Holding_a_hand_card_and_moving_over_it_tells_the_opponent_once_and_its_release_once()
    {
        Start(0);
        var piece = Screen.PlayerHands!.LocalHand.Hand[0];
        var at = Player.Pointer.Over(piece.Node);

        Player.Pointer.Press(at);
        Assert.Equal(GameUI.GameUIState.BrowsingHand, Screen.CurrentUIState);
        Host.RunFrames(60);
        Player.Pointer.MoveTo(at + new Vector2(14f, 0f), 3);
        Player.Pointer.MoveTo(at, 3);
        Host.RunFrames(30);
        Player.Pointer.Release();

        var notices = Notices();
        Assert.Equal(2, notices.Count);
        Assert.Equal((1, TargetableArea.EnemyHand, piece.GetCard()!.instanceId), (notices[0].type, notices[0].location, notices[0].instanceID));
        Assert.Equal((0, TargetableArea.EnemyHand, 0), (notices[1].type, notices[1].location, notices[1].instanceID));
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        Assert.Null(Screen.SelectedObject);
    }

    public static TheoryData<string> RefusedDrops() => new() { "the sky", "the opponent's commander", "a hard point" };

    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void A_hand_card_dropped_where_it_cannot_go_sends_nothing_and_goes_back_into_the_hand(string where)
    {
        // A sample whose hand has unit cards the Vanmark row does not take.
        Start(0, seed: 1);
        var hand = Screen.PlayerHands!.LocalHand;
        var legal = Legal();
        // A unit card that can go to the own field and not to the Vanmark row.
        var piece = hand.Hand.First(p => p.GetCardType() is CardType.Pilot or CardType.Colossar or CardType.Support
            && legal.Any(a => a.Kind == MatchActionKind.Deploy && a.CardId == p.GetCard()!.instanceId)
            && !legal.Any(a => a.Kind == MatchActionKind.Deploy && a.CardId == p.GetCard()!.instanceId && a.Region == RegionEnum.Control));
        var index = hand.Hand.IndexOf(piece);
        var rest = piece.Transform.Position;
        var to = where switch
        {
            "the sky" => new Vector2(640f, 8f),
            "the opponent's commander" => Player.Pointer.Over(Screen.GameField!.RemoteField.Commander!.GetTileView()!.Node),
            _ => Player.Pointer.Over(Screen.HardPointObjects.First(p => p is not null)!),
        };

        Player.LiftOffHand(piece.Node);
        Player.Pointer.MoveTo(Player.FreeSpotOn(Screen.PlayerFieldObject!)!.Value);
        Assert.Equal(GameUI.GameUIState.ActiveToken, Screen.CurrentUIState);
        Player.Pointer.MoveTo(to);
        Player.Pointer.Release();
        Settle();

        Assert.Empty(Screen.QueuedGameEvents);
        Assert.Empty(Facade!.Posted);
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        Assert.Null(Screen.SelectedObject);
        Assert.True(piece.IsDocked, "the card shows its face again");
        Assert.Equal(index, hand.Hand.IndexOf(piece));
        AssertAt(rest, piece);
        Assert.True(piece.GetComponent<CardClient.Engine.Physics.Collider>()!.Enabled, "the card can be touched again");
        Assert.False(Screen.Ghost!.Node.ActiveSelf);
    }
}
