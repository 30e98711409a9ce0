/*
 * Plays mouse drags on a shown battle screen and compares the request that reaches the facade with
 * an action the rules list as legal. Start has to run first, since it loads the sample match and
 * shows the screen that the other helpers read. Legal then gives the action to imitate, the
 * pointer carries out the drag, and Posted runs the host until the request arrives. The drag-kind
 * test also turns the request back into a MatchAction and has the rules judge it.
 */
using CardClient.Battle;
using CardClient.Rules;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Battle.Input;

/// <summary>Cards and units dragged by the mouse over the battle board end in the request the drop means, for either seat.</summary>
public sealed class DragTests : BattleScreenTest
{
    /// <summary>
    /// Each access makes a new helper, so a lift and its release go through different instances: a
    /// drag must not depend on state kept in the helper itself.
    /// </summary>
    private PointerPlayer Player => new(Host, () => Screen);

    // A seed whose sample offers either seat deploys, moves and attacks on every kind of place.
    private const int Seed = 34;

    /// <summary>
    /// The assertions catch a sample that does not fit the seat here, where the cause is clear, and
    /// not later as a request that never comes.
    /// </summary>
    private void Start(int seat, int seed = Seed)
    {
        UseMatch(SampleMatch(seed, seat));
        ShowScreen();
        Assert.Equal(seat, State.localPlayer);
        Assert.True(State.IsLocalPlayersTurn(), "the sample is at the local player's turn");
        Assert.True(Screen.CanSubmitActions(), "the player may act");
    }

    /// <summary>
    /// The rules fill the list while the match is entered; callers filter it after that scope has
    /// ended.
    /// </summary>
    private List<MatchAction> Legal()
    {
        var legal = new List<MatchAction>();
        using (Match!.Enter())
            State.GetLegalActions(State.localPlayer, false, legal);
        return legal;
    }

    /// <summary>
    /// Null for a card the local player does not have, which equals no card type, so the filters
    /// pass over it.
    /// </summary>
    private CardType? TypeOf(int cardId) => State.GetLocalPlayer()!.FindCard(cardId)?.GetTemplate()?.type;

    /// <summary>
    /// Null for an empty slot and also for a region or slot outside the board: an action with slot
    /// -1 counts as unoccupied and does not throw.
    /// </summary>
    private Card? Occupant(MatchAction a) =>
        (int)a.Region < State.board.regions.Length && a.Slot >= 0 && a.Slot < State.board.regions[(int)a.Region].slots.Length
            ? State.board.regions[(int)a.Region].slots[a.Slot]?.primaryCard
            : null;

    /// <summary>
    /// Fails when nothing is posted within the limit of 120, and Assert.Single also fails when one
    /// drop posts two requests.
    /// </summary>
    private GameEventRegionTarget Posted()
    {
        Assert.True(Host.RunUntil(() => Facade!.Posted.Count > 0, 120), $"a request is posted; queued {Screen.QueuedGameEvents.Count}, mode {Screen.CurrentUIState}");
        return Assert.IsAssignableFrom<GameEventRegionTarget>(Assert.Single(Facade!.Posted));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_unit_card_dropped_on_the_own_field_is_deployed_to_the_own_region_at_the_ghost_slot(int seat)
    {
        Start(seat);
        var hand = Screen.PlayerHands!.LocalHand;
        // The cast works because a seat's own region has the seat's number. The "or" joins the two
        // card types only, so the conditions before it still apply to both.
        var deploy = Legal().First(a => a.Kind == MatchActionKind.Deploy && a.Region == (RegionEnum)seat && a.TargetId == 0 && TypeOf(a.CardId) is CardType.Pilot or CardType.Colossar);
        var piece = hand.FindToken(deploy.CardId, (sbyte)seat)!;

        Player.LiftOffHand(piece.Node);
        Player.Pointer.MoveTo(Player.FreeSpotOn(Screen.PlayerFieldObject!)!.Value);
        Assert.Equal(GameUI.GameUIState.ActiveToken, Screen.CurrentUIState);
        Assert.Same(piece.Node, Screen.SelectedObject);
        var field = Screen.GameField!.LocalField;
        Assert.True(Screen.SelectedTargetIndex >= 0, "the ghost tile picked a slot");
        Assert.True(Screen.Ghost!.Node.ActiveSelf, "the ghost tile shows");
        // Slots are numbered through both rows, primary first. With a primary row of 4, index 2 in
        // the support row is slot 6. Slot and direction are read while the button is still down,
        // because the release ends the drag they belong to.
        var ghost = Screen.SelectedTargetIndex + (ReferenceEquals(Screen.SelectedRow, field.Support) ? field.PrimarySize : 0);
        var direction = Screen.SelectedIndexDirection;
        Player.Pointer.Release();

        var posted = Posted();
        Assert.Equal(GameEvent.Deploy, posted.gameEvent);
        Assert.Equal(deploy.CardId, posted.actingCardId);
        Assert.Equal((RegionEnum)seat, posted.target);
        Assert.Equal(ghost, posted.slotIndex);
        Assert.Equal(direction, posted.pushDir);
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        Assert.False(Screen.Ghost.Node.ActiveSelf);
    }

    public static TheoryData<int, string, int> Drops()
    {
        var data = new TheoryData<int, string, int>();
        foreach (var seat in new[] { 0, 1 })
        {
            // Eight cases come out of this, and only embarking for seat 1 takes sample 13.
            foreach (var kind in new[] { "embark", "hard point", "move", "attack" })
                data.Add(seat, kind, kind == "embark" && seat == 1 ? 13 : Seed);
        }
        return data;
    }

    /// <summary>Each drag kind sends exactly the arguments of a legal action the rules list for that drop.</summary>
    [Theory]
    [MemberData(nameof(Drops))]
    public void Each_drag_kind_sends_the_request_of_the_legal_action_its_drop_means(int seat, string kind, int seed)
    {
        Start(seat, seed);
        var legal = Legal();
        Func<MatchAction, bool> which = kind switch
        {
            "embark" => a => a.Kind == MatchActionKind.Deploy && a.Push == 0 && TypeOf(a.CardId) == CardType.Pilot
                && Occupant(a) is { } c && c.GetTemplate()?.type == CardType.Colossar && (c.activeData?.owner ?? -1) == seat,
            "hard point" => a => a.Kind == MatchActionKind.Deploy && a.Region == RegionEnum.Control && Occupant(a) is null,
            "move" => a => a.Kind == MatchActionKind.Move && a.Region == RegionEnum.Control && Occupant(a) is null,
            _ => a => a.Kind == MatchActionKind.Attack,
        };
        // The list is built before the drag, so Occupant judges the board as it stood when the
        // actions were listed.
        var candidates = legal.Where(which).ToList();
        Assert.NotEmpty(candidates);
        var action = candidates[0];

        // Starts at a value that is neither Move nor Attack, so the check below fails if the
        // callback never records the reticle.
        var aimed = ReticleStates.NumStates;
        Assert.True(Player.Play(action, State, () => aimed = Screen.Reticle!.CurrentState), "the action can be pointed at");
        // A unit is aimed with the reticle: its look says what the drop will do.
        if (kind is "move" or "attack")
            Assert.Equal(kind == "move" ? ReticleStates.Move : ReticleStates.Attack, aimed);
        Assert.False(Screen.Reticle!.Node.ActiveSelf);

        var posted = Posted();
        Assert.Equal(action.Kind switch { MatchActionKind.Deploy => GameEvent.Deploy, MatchActionKind.Move => GameEvent.Move, _ => GameEvent.Attack }, posted.gameEvent);
        Assert.Equal(action.CardId, posted.actingCardId);
        var sent = posted.gameEvent switch
        {
            GameEvent.Deploy => MatchAction.Deploy(seat, posted.actingCardId, posted.targetOwnerID, posted.targetID, posted.area, posted.target, posted.slotIndex, posted.pushDir),
            GameEvent.Move => MatchAction.Move(seat, posted.actingCardId, posted.target, posted.slotIndex, posted.pushDir),
            _ => MatchAction.Attack(seat, posted.actingCardId, posted.targetOwnerID, posted.targetID),
        };
        // The drop means the action's own target and place, in a form the rules accept.
        if (action.Kind == MatchActionKind.Attack)
            Assert.Equal((action.TargetId, action.TargetOwner), (sent.TargetId, sent.TargetOwner));
        else
            Assert.Equal((action.Region, action.Slot), (sent.Region, sent.Slot));
        // The push is compared for embarking alone; for the other placements the rules' verdict
        // below has to cover it.
        if (kind == "embark")
            Assert.Equal(0, sent.Push);
        using (Match!.Enter())
            Assert.True(sent.IsAccepted(State, false), $"the rules accept {sent}");
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        Assert.Null(Screen.SelectedObject);
    }
}
