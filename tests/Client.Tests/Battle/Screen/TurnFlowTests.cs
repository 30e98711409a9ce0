/*
 * Drives the battle screen through the steps of a turn and checks its phase, input state, queued
 * events, glows and banners. Most tests start from ShowLocalTurn, which shows the sample match and
 * makes sure the local player may act. They then change the match state or call the screen
 * directly, and run frames where the screen reacts over time. Effects that must reach the match
 * are read from QueuedGameEvents, and repairs are recognised by their logged warnings.
 */
using CardClient.Battle;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Screen;

/// <summary>How the battle screen presents the turns: the new turn, End Turn, the support slot, the glows and the opponent's hand touches.</summary>
public sealed class TurnFlowTests : BattleScreenTest
{
    private PlayerHand LocalHand => Screen.PlayerHands!.LocalHand;

    /// <summary>
    /// A piece without a card view or without a glow node counts as dark, since a null compared
    /// with true gives false.
    /// </summary>
    private static bool Glows(TokenView piece) =>
        piece.Node.GetComponentInChildren<CardView>(includeInactive: true)?.cardGlow?.ActiveSelf == true;

    /// <summary>
    /// The two checks are preconditions: the tests that follow would mean little if the sample
    /// opened on the opponent's turn or with input blocked.
    /// </summary>
    private void ShowLocalTurn()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        Assert.True(State.IsLocalPlayersTurn());
        Assert.True(Screen.CanSubmitActions());
    }

    [Fact]
    public void A_new_turn_that_comes_while_the_board_moves_blocks_input_and_shows_its_banner_once_the_board_is_idle()
    {
        ShowLocalTurn();
        // The button is off before the new turn starts, so that CanSubmitActions holding further
        // down is the new turn's doing.
        Screen.EnableEndTurnButton(false);
        var commander = Screen.GameField!.LocalField.Commander!;
        // A tween to the place where the commander already stands moves nothing, but it keeps the
        // board busy for half a second.
        ProceduralAnimator.Instance.Translate(commander.Node, commander.Transform.Position, 0.5f, null, null);

        Assert.True(Screen.StartNewTurnUI());
        Host.RunFrames(2);
        Assert.Equal(GameUI.GameUIState.Inactive, Screen.CurrentUIState);
        Assert.True(Screen.uiBlocker!.ActiveSelf);
        Assert.False(Screen.playerNewTurnBanner!.ActiveSelf);

        Assert.True(Host.RunUntil(() => !Screen.IsGameBoardBusy(), 120), "the tween ends");
        // The end of the tween does not itself show the banner. The next look does, at most 0.2 s
        // or 12 frames at 60 a second away, hence the limit of 13.
        Assert.False(Screen.playerNewTurnBanner.ActiveSelf);
        // The board is looked at every 0.2 s.
        Assert.True(Host.RunUntil(() => Screen.playerNewTurnBanner.ActiveSelf, 13), "the banner shows at the next look");
        Assert.True(Screen.CanSubmitActions());
        Assert.Equal(GameUI.GameUIState.Ready, Screen.CurrentUIState);
        Assert.False(Screen.StartNewTurnUI());

        // The cast drops any part frame and two frames are added to get past the end: 1.5 seconds
        // would give 92 frames.
        Host.RunFrames((int)(Screen.playerNewTurnDisplaySeconds * 60) + 2);
        Assert.False(Screen.playerNewTurnBanner.ActiveSelf);
        Assert.False(Screen.uiBlocker.ActiveSelf);
    }

    [Fact]
    public void End_Turn_switches_itself_off_dims_the_hand_and_queues_the_end_turn_traits_once()
    {
        ShowLocalTurn();
        Screen.RefreshPlayerHandHighlights();
        // At least one card must be lit beforehand, or the check that the whole hand is dark
        // afterwards would pass without End Turn doing anything.
        Assert.Contains(LocalHand.Hand, p => p.IsDeployable && Glows(p));

        Screen.OnEndTurn();

        Assert.False(Screen.CanSubmitActions());
        Assert.All(LocalHand.Hand, p => Assert.False(p.IsDeployable || Glows(p)));
        // Single fails on two requests as well as on none, which is what proves the traits are
        // queued once.
        var request = Assert.Single(Screen.QueuedGameEvents);
        Assert.Equal(GameEvent.TriggerEndTurnTraits, request.eventType);
        Assert.Equal(GameUI.GameStateEnum.NumModes, Screen.CurrentGameState);
    }

    [Theory]
    [InlineData(true, GameUI.GameStateEnum.EndTurnDiscardCards)]
    [InlineData(false, GameUI.GameStateEnum.NumModes)]
    public void Only_the_local_players_own_end_of_turn_step_leads_on_to_its_discard_and_End_Turn(bool localStep, GameUI.GameStateEnum phase)
    {
        ShowLocalTurn();
        // Seats are 0 and 1, so 1 minus the local seat is the opponent's.
        var seat = localStep ? State.localPlayer : 1 - State.localPlayer;
        // The match carries out the step before the screen hears of it, so the handler finds the
        // state already moved on.
        using (Match!.Enter())
            State.GetPlayer(seat)!.TriggerEndTurnTraits();

        Screen.HandleGameUIEvent(new GameEventParams { playerIndex = (sbyte)seat, gameEvent = GameEvent.TriggerEndTurnTraits });

        Assert.Equal(phase, Screen.CurrentGameState);
        Host.RunFrames(10);
        // The opponent's step must lead to nothing on this side: ten frames later there is still
        // no EndTurn request and no failed attempt in the log.
        if (!localStep)
        {
            Assert.DoesNotContain(Screen.QueuedGameEvents, r => r.eventType == GameEvent.EndTurn);
            Assert.False(Logs.Has(LogLevel.Warning, "End Turn failed"));
        }
    }

    /// <summary>
    /// With 0 command nothing in the sample hand can be paid for, so the button glows; with 10
    /// something can, and the glow stays off.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(10, false)]
    public void The_End_Turn_glow_shows_on_the_local_turn_only_when_nothing_in_hand_can_be_played(int command, bool glows)
    {
        ShowLocalTurn();
        State.GetLocalPlayer()!.resources.commandUnits = (sbyte)command;

        Screen.RefreshGameDisplayInfo(false);

        Assert.Equal(glows, Screen.playerEndTurnHighlight!.ActiveSelf);
        Assert.Equal(!glows, Screen.HasAvailableActions);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum SlotFault
    {
        NoPiece,
        PieceOfAnotherCard,
        NothingOnOffer,
    }

    [Theory]
    [InlineData(SlotFault.NoPiece, "Out of sync support card - found nothing, expected")]
    [InlineData(SlotFault.PieceOfAnotherCard, "Out of sync support card - found")]
    [InlineData(SlotFault.NothingOnOffer, "Out of sync support card - found")]
    public void The_support_slot_repairs_itself_with_a_warning(SlotFault fault, string warning)
    {
        ShowLocalTurn();
        var deck = State.GetLocalPlayer()!.supportDeck;
        var offer = deck.GetCurrent();
        Assert.NotNull(offer);
        var before = LocalHand.Support;
        Assert.NotNull(before);
        // The first fault clears just the hand's reference. The second puts a card with another id
        // on offer, so the standing piece no longer matches. The third points at no card, which
        // makes GetCurrent return null.
        switch (fault)
        {
            case SlotFault.NoPiece:
                LocalHand.Support = null;
                break;
            case SlotFault.PieceOfAnotherCard:
                deck.cards[deck.currentSupport] = new Card { instanceId = 950, templateId = offer!.templateId, activeData = offer.activeData };
                break;
            case SlotFault.NothingOnOffer:
                deck.currentSupport = -1;
                break;
        }

        Screen.UpdateCommanderCards(false);

        Assert.True(Logs.Has(LogLevel.Warning, warning));
        // Read after the fault was set, so it is the original card, card 950 or null, depending on
        // the case.
        var expected = deck.GetCurrent();
        if (expected is null)
        {
            Assert.Null(LocalHand.Support);
            Assert.True(Screen.TokenAnimComplete);
        }
        else
        {
            Assert.Equal(expected.instanceId, LocalHand.Support!.GetCard()!.instanceId);
        }
        // In the NoPiece case the hand had already let go of the old piece, so its retirement is
        // not expected there.
        if (fault != SlotFault.NoPiece)
            Assert.True(before!.IsRetired);
    }

    [Fact]
    public void The_opponents_touch_lights_exactly_that_hand_card_and_the_release_dims_them_all()
    {
        ShowLocalTurn();
        var remote = Screen.PlayerHands!.RemoteHand.Hand;
        Assert.True(remote.Count >= 2);
        var touched = remote[1].GetCard()!.instanceId;

        Screen.ShowPlayerInteractionEvent(new GameEventInteractionsParams { type = 1, location = TargetableArea.EnemyHand, instanceID = touched });
        // Compares card by card: with three cards and the second touched, both sides must read
        // false, true, false. A missing glow and a surplus one both fail.
        Assert.Equal(remote.Select(p => p.GetCard()!.instanceId == touched), remote.Select(Glows));

        Screen.ShowPlayerInteractionEvent(new GameEventInteractionsParams { type = 0, location = TargetableArea.EnemyHand, instanceID = 0 });
        Assert.DoesNotContain(remote, Glows);
    }
}
