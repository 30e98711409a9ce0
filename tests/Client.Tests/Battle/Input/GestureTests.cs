/*
 * Plays mouse and keyboard gestures on a shown battle screen and checks the screen mode, the
 * selection and what is sent or withheld. The first class covers the hand, menus, the zoomed view
 * and refused drops, and each of its tests calls Start with the sample it needs. The second loads
 * one sample in its constructor and covers holding a unit to use its trait. In both, the time
 * passed between pointer steps matters: frames are run by hand so that holds, flights and requests
 * can finish before the next check.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Rules;
using CardClient.Tests.Battle.Screen;

namespace CardClient.Tests.Battle.Input;

/// <summary>Browsing the hand, refused drops, and holding a unit to use its trait, by mouse.</summary>
public sealed class GestureTests : BattleScreenTest
{
    private PointerPlayer Player => new(Host, () => Screen);

    /// <summary>
    /// Sample 34 serves most tests; those that need a disembark, a card refused by the hard points
    /// or a card with a cost ask for sample 1.
    /// </summary>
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

    /// <summary>
    /// Keeps the interaction messages alone, in the order they were sent, so a test can count them
    /// and read the first and the last by index.
    /// </summary>
    private List<GameEventInteractionsParams> Notices() =>
        Facade!.Messages.Where(m => m.Subject == Game.InteractionSubject).Select(m => JsonMapper.Read<GameEventInteractionsParams>(m.Body)!).ToList();

    /// <summary>
    /// The long hold and the small move to the side and back give the screen several chances to
    /// repeat the notice; a count of two proves that it sends one for the hold and one for the
    /// release.
    /// </summary>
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
        // Type 1 carries the card's id and type 0 clears it with id 0. The location is EnemyHand
        // although the card lies in the local hand, because the notice is meant for the opponent's
        // side.
        Assert.Equal((1, TargetableArea.EnemyHand, piece.GetCard()!.instanceId), (notices[0].type, notices[0].location, notices[0].instanceID));
        Assert.Equal((0, TargetableArea.EnemyHand, 0), (notices[1].type, notices[1].location, notices[1].instanceID));
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        Assert.Null(Screen.SelectedObject);
    }

    [Fact]
    public void A_click_on_End_Turn_drops_the_selection_and_asks_for_the_end_of_the_turn()
    {
        Start(0);
        var unit = Screen.GameField!.LocalField.Slots.First(p => p is not null && p.CanAct(0))!;
        Player.Pointer.Tap(Player.Pointer.Over(unit.GetTileView()!.Node));
        // Selects the unit directly after the tap, so there is surely a selection for End Turn to
        // drop.
        Screen.SetSelectedTile(unit, unit.GetTileView()!.Node);

        Assert.True(Player.PressEndTurn());
        Host.RunFrames(2);

        Assert.Null(Screen.SelectedObject);
        Assert.False(Screen.CanSubmitActions());
        // After two frames the event may still be queued or may already be posted, so both lists
        // are searched.
        Assert.Contains(GameEvent.TriggerEndTurnTraits, Facade!.Posted.Select(p => p.gameEvent).Concat(Screen.QueuedGameEvents.Select(q => q.eventType)));
    }

    [Fact]
    public void A_tap_on_the_own_commander_opens_the_commander_menu()
    {
        Start(0);
        var commander = Screen.GameField!.LocalField.Commander!;
        // Checked before the tap, so that the later check proves the tap opened the menu.
        Assert.False(Screen.commanderMenu!.IsShown);

        Player.Pointer.Tap(Player.Pointer.Over(commander.GetTileView()!.Node));
        Host.RunFrames(2);

        Assert.True(Screen.commanderMenu.IsShown);
        // A tap on a unit zooms it, but the own commander must get its menu instead of that view.
        Assert.NotEqual(GameUI.GameUIState.DetailedView, Screen.CurrentUIState);
    }

    [Fact]
    public void A_tap_on_an_enemy_unit_opens_its_zoomed_view_until_it_is_closed()
    {
        Start(0);
        var enemy = Screen.GameField!.RemoteField.Slots.First(p => p is not null)!;

        Player.Pointer.Tap(Player.Pointer.Over(enemy.GetTileView()!.Node));
        Host.RunFrames(2);

        Assert.True(Screen.detailedTokenView!.IsOpen);
        Assert.Same(enemy, Screen.detailedTokenView.SelectedToken);
        Assert.Equal(GameUI.GameUIState.DetailedView, Screen.CurrentUIState);
        // Gives the card time to finish flying in before the view is closed; the second wait does
        // the same for the way back, after which the mode is Ready again.
        Host.RunFrames(90);
        Screen.CloseDetailedView();
        Host.RunFrames(90);
        Assert.False(Screen.detailedTokenView.IsOpen);
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
    }

    /// <summary>
    /// These texts are both the names of the cases and the keys of the switch in the test below, so
    /// change them in both places.
    /// </summary>
    public static TheoryData<string> ZoomClosings() => new() { "a click on the card", "a click beside it", "Escape" };

    [Theory]
    [MemberData(nameof(ZoomClosings))]
    public void The_zoomed_view_closes_by_a_click_on_it_or_beside_it_or_by_Escape_and_the_board_takes_taps_again(string how)
    {
        Start(0);
        var enemy = Screen.GameField!.RemoteField.Slots.First(p => p is not null)!;
        var view = Screen.detailedTokenView!;
        Player.Pointer.Tap(Player.Pointer.Over(enemy.GetTileView()!.Node));
        // A click while the card still flies in does not put the view out of reach: it stays the touch mode.
        Player.Pointer.Tap(new Vector2(700f, 300f));
        Assert.True(view.IsOpen);
        Assert.Equal(GameUI.GameUIState.DetailedView, Screen.CurrentUIState);
        Host.RunFrames(90);

        // The flight is over by now, so unlike the early click above, each of these has to close
        // the view.
        switch (how)
        {
            case "a click on the card":
                Player.Pointer.Tap(Player.Pointer.Over(view.Copy!.Node));
                break;
            case "a click beside it":
                Player.Pointer.Tap(new Vector2(700f, 300f));
                break;
            // Takes any text not matched above, so a misspelt click case would run as Escape.
            default:
                Host.Input.PressKey(CardClient.Engine.Input.Key.Escape);
                // One step with the key down lets the screen see the press before it is released.
                Host.Step();
                Host.Input.ReleaseKey(CardClient.Engine.Input.Key.Escape);
                break;
        }
        Host.RunFrames(90);

        Assert.False(view.IsOpen, $"the view is still open after {how}");
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        // A closed view that still held the input would pass the checks so far; only a new tap
        // that opens it again shows that the board is reachable.
        Player.Pointer.Tap(Player.Pointer.Over(enemy.GetTileView()!.Node));
        Host.RunFrames(2);
        Assert.True(view.IsOpen, "a tap opens the view again");
    }

    [Fact]
    public void The_commander_menus_card_button_zooms_the_own_commander_and_closes_the_menu()
    {
        Start(0);
        var commander = Screen.GameField!.LocalField.Commander!;
        Player.Pointer.Tap(Player.Pointer.Over(commander.GetTileView()!.Node));
        Host.RunFrames(2);
        var button = Screen.commanderMenu!.Node.FindChild(GameUI.CommanderCardButtonPath)!;
        // The button must be visible under the open menu, or the tap on its place would test
        // something else.
        Assert.True(button.ActiveInHierarchy);

        // The button is a UI element with a rectangle on the screen, so its centre is tapped
        // directly instead of looking up a point over a board node.
        Player.Pointer.Tap(button.GetComponent<CardClient.Engine.UI.RectTransform>()!.ScreenRect.Center);
        Host.RunFrames(2);

        // Both halves count: the menu must give way, and the view must show the same commander
        // piece that was tapped.
        Assert.False(Screen.commanderMenu.IsShown);
        Assert.True(Screen.detailedTokenView!.IsOpen);
        Assert.Same(commander, Screen.detailedTokenView.SelectedToken);
        Assert.Equal(GameUI.GameUIState.DetailedView, Screen.CurrentUIState);
    }

    [Fact]
    public void Escape_closes_the_open_commander_menu()
    {
        Start(0);
        Player.Pointer.Tap(Player.Pointer.Over(Screen.GameField!.LocalField.Commander!.GetTileView()!.Node));
        Host.RunFrames(2);
        // Makes sure that there is an open menu for Escape to close.
        Assert.True(Screen.commanderMenu!.IsShown);

        Host.Input.PressKey(CardClient.Engine.Input.Key.Escape);
        Host.Step();
        Host.Input.ReleaseKey(CardClient.Engine.Input.Key.Escape);
        Host.RunFrames(2);

        Assert.False(Screen.commanderMenu.IsShown);
    }

    [Fact]
    public void A_lifted_card_carried_up_across_its_neighbour_stays_the_card_taken_while_a_sideways_move_browses_on()
    {
        Start(0);
        var hand = Screen.PlayerHands!.LocalHand.Hand;
        Assert.True(hand.Count >= 2, "the sample's hand has two cards side by side");
        // Both points are taken while the hand is at rest, and the two gestures below use them
        // again.
        var (first, second) = (hand[0], hand[1]);
        var from = Player.Pointer.Over(first.Node);
        var next = Player.Pointer.Over(second.Node);

        // The first way climbs 1.2 times as far as it goes sideways: for a neighbour 80 pixels
        // away it ends 96 pixels higher, since y grows downwards. That is steep enough to count as
        // carrying the card, not browsing.
        Player.Pointer.Press(from);
        // Up and over towards the board: the way passes over the neighbour's lower half.
        Player.Pointer.MoveTo(new Vector2(next.X, from.Y - MathF.Abs(next.X - from.X) * 1.2f), 8);
        Assert.Same(first.Node, Screen.SelectedObject);
        Player.Pointer.Release();
        // The lifted card has to be back in its place, or the points measured at the start would
        // no longer lie over the two cards.
        Settle();

        // The same start and the same neighbour, but straight across: now the selection must pass
        // to the second card.
        Player.Pointer.Press(from);
        Player.Pointer.MoveTo(next, 8);
        Assert.Same(second.Node, Screen.SelectedObject);
        Player.Pointer.Release();
    }

    [Fact]
    public void A_disembark_is_asked_for_only_when_the_rules_allow_it()
    {
        Start(0, seed: 1);
        var legal = Legal();
        var pilot = legal.First(a => a.Kind == MatchActionKind.Disembark).CardId;
        // A card still in the hand is in no unit, so asking to disembark it must leave the queue
        // empty.
        var other = Screen.PlayerHands!.LocalHand.Hand[0].GetCard()!.instanceId;

        Screen.RequestDisembark(other);
        Assert.Empty(Screen.QueuedGameEvents);
        Screen.RequestDisembark(pilot);

        // The refused request came first, so the single posted request also proves that it was not
        // merely sent late.
        Assert.True(Host.RunUntil(() => Facade!.Posted.Count > 0, 120), "the disembark is posted");
        var posted = Assert.IsAssignableFrom<GameEventCardParams>(Assert.Single(Facade!.Posted));
        Assert.Equal((GameEvent.Disembark, pilot), (posted.gameEvent, posted.actingCardId));
    }

    /// <summary>Where a card is let go, and the notice that answers it (none for a card let go off the board: that is no play); this screen shows texts by their keys.</summary>
    public static TheoryData<string, string?> RefusedDrops() => new()
    {
        { "the sky", null },
        { "beside the board", null },
        { "the opponent's commander", RefusedPlay.NotThere },
        { "a hard point", RefusedPlay.NotThere },
    };

    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void A_hand_card_dropped_where_it_cannot_go_sends_nothing_and_goes_back_into_the_hand(string where, string? notice)
    {
        // A sample whose hand has unit cards the Vanmark row does not take.
        Start(0, seed: 1);
        var hand = Screen.PlayerHands!.LocalHand;
        var legal = Legal();
        // A unit card that can go to the own field and not to the Vanmark row.
        var piece = hand.Hand.First(p => p.GetCardType() is CardType.Pilot or CardType.Colossar or CardType.Support
            && legal.Any(a => a.Kind == MatchActionKind.Deploy && a.CardId == p.GetCard()!.instanceId)
            && !legal.Any(a => a.Kind == MatchActionKind.Deploy && a.CardId == p.GetCard()!.instanceId && a.Region == RegionEnum.Control));
        // Place in the hand and resting position are noted before the lift, to compare with after
        // the card has returned.
        var index = hand.Hand.IndexOf(piece);
        var rest = piece.Transform.Position;
        // The point is worked out before the lift, while the hand and board are undisturbed. The
        // last arm stands for the hard point case.
        var to = where switch
        {
            "the sky" => new Vector2(640f, 8f),
            "beside the board" => BesideTheBoard(),
            "the opponent's commander" => Player.Pointer.Over(Screen.GameField!.RemoteField.Commander!.GetTileView()!.Node),
            _ => Player.Pointer.Over(Screen.HardPointObjects.First(p => p is not null)!),
        };

        Player.LiftOffHand(piece.Node);
        // The card goes over the own field first, so it is an active token with a valid place
        // before it is carried on to the refused one. The drop itself is then what gets refused,
        // not the lift.
        Player.Pointer.MoveTo(Player.FreeSpotOn(Screen.PlayerFieldObject!)!.Value);
        Assert.Equal(GameUI.GameUIState.ActiveToken, Screen.CurrentUIState);
        Player.Pointer.MoveTo(to);
        Player.Pointer.Release();
        // Lets the card travel back, since position, docking and collider are checked at rest.
        Settle();

        // Both lists must be empty: a request waiting in the queue would be sent later.
        Assert.Empty(Screen.QueuedGameEvents);
        Assert.Empty(Facade!.Posted);
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        Assert.Null(Screen.SelectedObject);
        Assert.True(piece.IsDocked, "the card shows its face again");
        Assert.Equal(index, hand.Hand.IndexOf(piece));
        AssertAt(rest, piece);
        Assert.True(piece.GetComponent<CardClient.Engine.Physics.Collider>()!.Enabled, "the card can be touched again");
        Assert.False(Screen.Ghost!.Node.ActiveSelf);
        var label = Screen.GameNotifyTextObject!;
        // The label shows exactly when a notice is expected, so a drop off the board must stay
        // silent.
        Assert.Equal(notice is not null, label.Node.ActiveSelf);
        if (notice is not null)
            Assert.Equal(notice, label.Text);
    }

    /// <summary>A point at the window's side, level with the own field, where the board has nothing to hit.</summary>
    private Vector2 BesideTheBoard()
    {
        // Takes the height from the own field and puts x close to the left edge. The check that
        // nothing is hit keeps the case honest if the board's layout changes.
        var level = Player.Pointer.Over(Screen.PlayerFieldObject!).Y;
        var at = new Vector2(6f, level);
        Assert.Null(Player.Pointer.HitAt(at));
        return at;
    }

    [Fact]
    public void A_card_the_player_cannot_pay_for_is_refused_with_its_reason_as_it_reaches_the_board()
    {
        Start(0, seed: 1);
        var hand = Screen.PlayerHands!.LocalHand;
        // The cost must be above zero, because a free card could still be played with no command
        // units.
        var piece = hand.Hand.First(p => p.GetCardType() is CardType.Pilot or CardType.Colossar && p.GetCard()!.GetCurrentCost() > 0);
        State.GetLocalPlayer()!.resources.commandUnits = 0;
        // The units were taken away behind the screen's back, so the highlights are worked out
        // again before the card is lifted.
        Screen.RefreshHighlights();

        Player.LiftOffHand(piece.Node);
        Player.Pointer.MoveTo(Player.FreeSpotOn(Screen.PlayerFieldObject!)!.Value);
        Player.Pointer.Release();
        Settle();

        Assert.Empty(Facade!.Posted);
        // Nothing was posted and the card is in the hand again, so the refusal left no half-made
        // play behind.
        Assert.Contains(piece, hand.Hand);
        Assert.Equal(RefusedPlay.NoCommand, Screen.GameNotifyTextObject!.Text);
        Assert.True(Screen.GameNotifyTextObject.Node.ActiveSelf);
    }
}

/// <summary>Holding an own unit uses its trait: at once when it needs no target, after a drag to one when it does.</summary>
public sealed class TraitHoldTests : BattleScreenTest
{
    private PointerPlayer Player => new(Host, () => Screen);

    /// <summary>
    /// xUnit makes a new instance for each test, so every test here starts with its own match and
    /// screen.
    /// </summary>
    public TraitHoldTests()
    {
        // Seat 1 of this sample has units with traits of both kinds ready to use.
        UseMatch(SampleMatch(13, 1));
        ShowScreen();
        Assert.True(State.IsLocalPlayersTurn());
    }

    private List<MatchAction> Activations(bool targeted)
    {
        var legal = new List<MatchAction>();
        using (Match!.Enter())
            State.GetLegalActions(State.localPlayer, false, legal);
        // A card whose trait is not found counts as untargeted, since null is not equal to
        // Targeted. Trait enters the match by itself for each card, after the scope above has
        // ended.
        return legal.Where(a => a.Kind == MatchActionKind.Activate
            && (Trait(a.CardId)?.actRequirement == TraitActivationReq.Targeted) == targeted).ToList();
    }

    /// <summary>
    /// Looks on the board for seat 1 only, the seat this class plays, and gives null if the card,
    /// its stack or its trait is missing.
    /// </summary>
    private BaseTrait? Trait(int cardId)
    {
        using (Match!.Enter())
            return State.board.FindCard(cardId, 1)?.primaryCard?.GetActivationTrait();
    }

    /// <summary>
    /// Waits for the one request of the gesture; a second one, or one without a region target,
    /// fails the test.
    /// </summary>
    private GameEventRegionTarget Posted()
    {
        Assert.True(Host.RunUntil(() => Facade!.Posted.Count > 0, 120), $"a request is posted; mode {Screen.CurrentUIState} ");
        return Assert.IsAssignableFrom<GameEventRegionTarget>(Assert.Single(Facade!.Posted));
    }

    [Fact]
    public void Holding_a_unit_whose_trait_needs_no_target_uses_it_on_itself_in_its_owners_region()
    {
        var action = Activations(false).First();
        var tile = Player.NodeOf(action.CardId, 1)!;

        Player.Pointer.Press(Player.Pointer.Over(tile));
        // Half a second in, the hold must be counting but not yet finished, which the mode shows.
        Host.RunFrames(30);
        Assert.Equal(GameUI.GameUIState.TraitTimerActivating, Screen.CurrentUIState);
        // Runs the whole timer again plus two frames, so the hold is surely over before the
        // release. A timer of 1.5 seconds would give 92 frames.
        Host.RunFrames((int)(Screen.traitActivationTimer * 60f) + 2);
        Player.Pointer.Release();

        var posted = Posted();
        Assert.Equal(GameEvent.ActivateTrait, posted.gameEvent);
        Assert.Equal(action.CardId, posted.actingCardId);
        // The shipped traits act on their card's own stack, in the region it stands in (here a hard point).
        var standsIn = Screen.GameField!.Vanmark.ContainsToken(action.CardId, 1) ? RegionEnum.Control : RegionEnum.Player1;
        Assert.Equal((TargetableArea.UnitStack, standsIn, action.CardId, (sbyte)1), (posted.area, posted.target, posted.targetID, posted.targetOwnerID));
        // The request is rebuilt as an action and judged by the rules, so its fields must also fit
        // together, not just match one by one.
        using (Match!.Enter())
            Assert.True(MatchAction.Activate(1, posted.actingCardId, posted.targetOwnerID, posted.targetID, posted.area, posted.target).IsAccepted(State, false));
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
    }

    [Fact]
    public void A_targeted_trait_waits_for_the_drag_to_its_target_after_its_shorter_hold()
    {
        // The shipped traits are all used by the hold alone: this test's rule set asks one for a target.
        var action = Activations(false).First(a => a.TargetId != a.CardId && a.Region != RegionEnum.NumRegions && Player.PlaceOf(a, State) is not null);
        // The action chosen aims at another card with a place on the board, so there is somewhere
        // to drag to. The requirement is changed before the press, because the hold depends on it.
        Trait(action.CardId)!.actRequirement = TraitActivationReq.Targeted;
        var tile = Player.NodeOf(action.CardId, 1)!;

        Player.Pointer.Press(Player.Pointer.Over(tile));
        // Holds 0.3 seconds longer than this timer: with 0.5 seconds that is about 48 frames. The
        // button stays down, as the drag to the target continues the same press.
        Host.RunFrames((int)((Screen.traitTargetActivationTimer + 0.3f) * 60f));
        Assert.Equal(GameUI.GameUIState.TraitTargeting, Screen.CurrentUIState);
        // Compares by reference, so the very node the drag will end on must be among the offered
        // targets.
        Assert.Contains(Screen.AttackActivationTargets, t => ReferenceEquals(t.target, Player.PlaceOf(action, State)));
        Player.Pointer.MoveTo(Player.TargetOf(action, State)!.Value);
        Player.Pointer.Release();

        var posted = Posted();
        Assert.Equal(GameEvent.ActivateTrait, posted.gameEvent);
        // The owner is widened to int so that both tuples have the same element types.
        Assert.Equal((action.CardId, action.TargetId, action.TargetOwner), (posted.actingCardId, posted.targetID, (int)posted.targetOwnerID));
        using (Match!.Enter())
            Assert.True(MatchAction.Activate(1, posted.actingCardId, posted.targetOwnerID, posted.targetID, posted.area, posted.target).IsAccepted(State, false));
    }

    [Fact]
    public void Moving_before_the_hold_runs_out_sends_no_trait_and_selects_the_unit_instead()
    {
        var action = Activations(false).First();
        var tile = Player.NodeOf(action.CardId, 1)!;
        var at = Player.Pointer.Over(tile);

        Player.Pointer.Press(at);
        Host.RunFrames(30);
        Assert.Equal(GameUI.GameUIState.TraitTimerActivating, Screen.CurrentUIState);
        // Moves 60 pixels while the timer is running, which must break off the hold.
        Player.Pointer.MoveTo(at + new System.Numerics.Vector2(60f, 0f), 3);
        // Kept now, because the release below puts the screen back to Ready.
        var mode = Screen.CurrentUIState;
        // Waits out the full timer with the button still down, so a timer that was only paused or
        // hidden would show itself by sending the trait.
        Host.RunFrames((int)(Screen.traitActivationTimer * 60f) + 2);
        // Lets go at the top of the window, away from the units, so the release does not become a
        // move or an attack.
        Player.Pointer.MoveTo(new System.Numerics.Vector2(640f, 8f), 2);
        Player.Pointer.Release();
        Host.RunFrames(10);

        Assert.Empty(Facade!.Posted);
        Assert.Empty(Screen.QueuedGameEvents);
        // Only a unit that can still act is selected by the drag; one that has nothing left to do
        // leaves the screen Ready.
        Assert.Equal(Screen.GameField!.FindToken(action.CardId, 1)!.CanAct(1) ? GameUI.GameUIState.SelectedTile : GameUI.GameUIState.Ready, mode);
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
    }
}
