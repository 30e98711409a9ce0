using CardClient.Battle;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Battle.Input;

/// <summary>
/// What a picked-up card lights is what the rules allow: every offered target is a request the rules'
/// own checks accept, and every action the rules list for the card has its place lit, for every card.
/// </summary>
public sealed class HighlightTests : BattleScreenTest
{
    private PointerPlayer Player => new(Host, () => Screen);

    private List<MatchAction> Legal()
    {
        var legal = new List<MatchAction>();
        using (Match!.Enter())
            State.GetLegalActions(State.localPlayer, false, legal);
        return legal;
    }

    private static MatchAction Deploy(int seat, GameUI.TokenTarget t) =>
        MatchAction.Deploy(seat, t.sourceID, t.targetOwnerID, t.targetInstanceID, t.type, t.region, t.slotIndex, t.slotDir);

    /// <summary>Every offered target that can be dropped on (a place without a node of its own is only lit) is accepted as it would be sent.</summary>
    private void AssertAccepted(IReadOnlyList<GameUI.TokenTarget> offered, Func<GameUI.TokenTarget, MatchAction> request)
    {
        using (Match!.Enter())
        {
            foreach (var target in offered)
            {
                if (target.target is not null)
                    Assert.True(request(target).IsAccepted(State, false), $"the rules accept the offered {request(target)}");
            }
        }
    }

    private void AssertLit(IEnumerable<MatchAction> listed, IReadOnlyList<GameUI.TokenTarget> offered)
    {
        foreach (var action in listed)
        {
            // A hard point takes a unit onto its own place: pushing its occupant along the row is not offered by hand.
            if (action.Region == RegionEnum.Control && action.Slot >= 0 && action.Push != 0 && Occupant(action) is not null)
                continue;
            var place = Player.PlaceOf(action, State);
            Assert.True(place is not null && offered.Any(t => ReferenceEquals(t.target, place)), $"the place of {action} ({place?.Name}) is offered");
            if (place?.GetComponentInParent<TokenView>() is { } piece)
                Assert.True(piece.TileTargetHighlight, $"{piece.Node.Name} is lit for {action}");
        }
    }

    private Card? Occupant(MatchAction a) =>
        (int)a.Region < State.board.regions.Length && a.Slot >= 0 && a.Slot < State.board.regions[(int)a.Region].slots.Length
            ? State.board.regions[(int)a.Region].slots[a.Slot]?.primaryCard
            : null;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void At_the_start_of_the_players_turn_exactly_the_units_that_can_still_act_are_lit(int seat)
    {
        UseMatch(SampleMatch(34, seat));
        ShowScreen();

        var pieces = Screen.GameField!.PlayerFields.SelectMany(f => f.Slots).Concat(Screen.GameField.Vanmark.Slots).OfType<TokenView>().ToList();
        Assert.Contains(pieces, p => p.CanAct((sbyte)seat));
        Assert.All(pieces, p => Assert.Equal(p.CanAct((sbyte)seat), p.TileActiveHighlight));
    }

    public static TheoryData<int, int> Samples() => new() { { 0, 34 }, { 1, 34 }, { 0, 13 }, { 1, 13 } };

    [Theory]
    [MemberData(nameof(Samples))]
    public void The_targets_lit_for_every_card_are_those_the_rules_accept_and_list(int seat, int seed)
    {
        UseMatch(SampleMatch(seed, seat));
        ShowScreen();
        var legal = Legal();
        var kinds = new HashSet<MatchActionKind>();

        foreach (var piece in Screen.PlayerHands!.LocalHand.Hand.ToList())
        {
            var id = piece.GetCard()!.instanceId;
            Assert.True(Screen.TrySelectPlayersHand(piece.Node));
            Screen.HighlightDeployTargets();
            AssertAccepted(Screen.DeployMoveTargets, t => Deploy(seat, t));
            // Targets without a place of their own (a whole battlefield, a hand) are lit, not dropped on.
            var listed = legal.Where(a => a.Kind == MatchActionKind.Deploy && a.CardId == id && a.Area is TargetableArea.UnitStack or TargetableArea.Vanmark).ToList();
            AssertLit(listed, Screen.DeployMoveTargets);
            if (listed.Count > 0)
                kinds.Add(MatchActionKind.Deploy);
            Screen.ResetAllFieldHighlights();
            Screen.UnselectObject();
        }

        var units = Screen.GameField!.LocalField.Slots.Concat(Screen.GameField.Vanmark.Slots)
            .Where(p => p is not null && p.GetCard()!.activeData!.owner == seat).Cast<TokenView>().ToList();
        foreach (var piece in units)
        {
            var id = piece.GetCard()!.instanceId;
            Screen.SetSelectedTile(piece, piece.GetTileView()!.Node);
            AssertAccepted(Screen.DeployMoveTargets, t => MatchAction.Move(seat, t.sourceID, t.region, t.slotIndex, t.slotDir));
            AssertAccepted(Screen.AttackActivationTargets, t => MatchAction.Attack(seat, t.sourceID, t.targetOwnerID, t.targetInstanceID));
            // A place in the unit's own field is not offered: a unit does not change slots within its region by hand.
            var own = Screen.GameField.GetField(piece)?.Region;
            var moves = legal.Where(a => a.Kind == MatchActionKind.Move && a.CardId == id && (a.Region != own || a.Push == 0 && Occupant(a) is not null)).ToList();
            var attacks = legal.Where(a => a.Kind == MatchActionKind.Attack && a.CardId == id).ToList();
            AssertLit(moves, Screen.DeployMoveTargets);
            AssertLit(attacks, Screen.AttackActivationTargets);
            Assert.Equal(attacks.Count, Screen.AttackActivationTargets.Count);
            kinds.UnionWith(moves.Concat(attacks).Select(a => a.Kind));

            Screen.HighlightTraitActivationTargets();
            AssertAccepted(Screen.AttackActivationTargets, t => MatchAction.Activate(seat, t.sourceID, t.targetOwnerID, t.targetInstanceID, t.type, t.region));
            var traits = legal.Where(a => a.Kind == MatchActionKind.Activate && a.CardId == id && a.TargetId != id).ToList();
            AssertLit(traits, Screen.AttackActivationTargets);
            kinds.UnionWith(traits.Select(a => a.Kind));
            Screen.ResetAllFieldHighlights();
            Screen.UnselectObject();
        }

        // Each sample puts the checks to work on deploys, moves and attacks (and traits for seat 1).
        Assert.Superset(new HashSet<MatchActionKind> { MatchActionKind.Deploy, MatchActionKind.Move, MatchActionKind.Attack }, kinds);
    }
}
