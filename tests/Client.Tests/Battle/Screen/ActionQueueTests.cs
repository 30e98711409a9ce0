/*
 * Follows a play from the screen's target record through the queue to the scripted facade and
 * back. Assemble fills the record, QueueGameEvent turns it into a request and resets it, and the
 * following frames post, delay, refuse or drop that request. The tests read three places:
 * QueuedGameEvents for what has yet to go, CardsWaitingForResponse for cards with an open request,
 * and the facade for what was posted and how often it was asked whether it is busy. Times are
 * counted in frames, 60 to the second.
 */
using CardClient.Battle;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Battle.Screen;

/// <summary>The battle screen's action queue: requests wait their turn, go to the facade one at a time and come back put right.</summary>
public sealed class ActionQueueTests : BattleScreenTest
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each one starts with its own
    /// match, screen and facade.
    /// </summary>
    public ActionQueueTests()
    {
        UseMatch(SampleMatch());
        ShowScreen();
        Assert.True(State.IsLocalPlayersTurn(), "the sample match is at the local player's turn");
    }

    /// <summary>
    /// Asks the rules for the local player's legal actions inside the match's Enter scope and takes
    /// the first deploy whose card is found in the hand and passes the filter. A null filter takes
    /// any such card; First throws when none is left.
    /// </summary>
    private MatchAction LegalDeploy(Func<Card, bool>? which = null)
    {
        var legal = new List<MatchAction>();
        using (Match!.Enter())
            State.GetLegalActions(State.localPlayer, false, legal);
        var hand = State.GetLocalPlayer()!.hand;
        return legal.First(a => a.Kind == MatchActionKind.Deploy && hand.FindCard(a.CardId) is { } card && (which?.Invoke(card) ?? true));
    }

    /// <summary>
    /// Writes an action into the screen's record as a finished drag would leave it. Queueing resets
    /// the record, so this has to run again before each request, even for the same card.
    /// </summary>
    private void Assemble(MatchAction action)
    {
        // The ref local makes the writes below land in the screen's own record and not in a copy.
        ref var t = ref Screen.CurrentTargetData;
        t.sourceID = action.CardId;
        t.targetOwnerID = (sbyte)action.TargetOwner;
        t.targetInstanceID = action.TargetId;
        t.type = action.Area;
        t.region = action.Region;
        t.slotIndex = (sbyte)action.Slot;
        t.slotDir = (sbyte)action.Push;
    }

    private TokenView HandPiece(int cardId) => Screen.PlayerHands!.FindToken(cardId, State.localPlayer)!;

    [Fact]
    public void A_deploy_waits_while_the_server_is_busy_is_posted_once_and_the_board_follows_its_replay()
    {
        var deploy = LegalDeploy();
        var piece = HandPiece(deploy.CardId);
        Facade!.BusyAnswers = 2;
        Assemble(deploy);
        // Read before queueing, so that the measured wait covers both busy answers.
        var queuedAt = Host.World.Runtime.Clock.Time;
        Screen.QueueGameEvent(GameEvent.Deploy);

        Assert.Equal(-1, Screen.CurrentTargetData.sourceID);
        Assert.Equal(GameEvent.Deploy, Screen.CardsWaitingForResponse[deploy.CardId]);
        Assert.True(Host.RunUntil(() => Facade.Posted.Count > 0, 120), "the deploy is posted");
        // Half a second more, in which a request posted twice would show up.
        Host.RunFrames(30);
        var posted = Assert.Single(Facade.Posted);
        Assert.Equal(GameEvent.Deploy, posted.gameEvent);
        // Two busy answers and the free one that lets the deploy go make three questions.
        Assert.Equal(3, Facade.BusyQuestions);
        // Two busy answers, each looked at again 0.05 s later.
        Assert.True(Facade.PostedAt[0] - queuedAt >= 2 * GameUI.QueueWaitSeconds - 0.001f);
        // The request leaves the queue when it is posted, but its piece stays among the deploying
        // ones until the replay takes it to the board.
        Assert.Empty(Screen.QueuedGameEvents);
        Assert.Contains(piece, Screen.PlayerHands!.LocalHand.Deploying);

        // The server's log comes back and is replayed: the board shows the unit, the hand lets its piece go.
        using (Match!.Enter())
            Assert.NotNull(posted.ReplayEvent(false));
        Settle();
        AssertBoardFollowsMatch();
        Assert.Empty(Screen.PlayerHands.LocalHand.Deploying);
        // The deploy's sequence lands the piece that waited in the hand.
        Assert.Same(piece, Screen.GameField!.FindToken(deploy.CardId, State.localPlayer));
        Assert.DoesNotContain(piece, Screen.PlayerHands.LocalHand.Hand);
    }

    [Fact]
    public void A_play_waits_for_the_players_play_before_it_to_come_back_and_goes_on_after_its_bound_when_it_does_not()
    {
        var first = LegalDeploy();
        // It has to be another card: a second request for the first one would be refused outright
        // and never wait.
        var second = LegalDeploy(c => c.instanceId != first.CardId);
        Assemble(first);
        Screen.QueueGameEvent(GameEvent.Deploy);
        Assert.True(Host.RunUntil(() => Facade!.Posted.Count == 1, 60), "the first play is posted");
        Assemble(second);
        Screen.QueueGameEvent(GameEvent.Deploy);

        // The server never answers the first: the second waits for it, then is checked all the same.
        Host.RunFrames((int)((GameUI.OwnPlaysWaitSeconds - 0.5f) * 60));
        // Half a second short of the bound, the second play is still held back; the 120 frames
        // below then carry it past.
        Assert.Single(Facade!.Posted);
        Assert.Single(Screen.QueuedGameEvents);
        Assert.True(Host.RunUntil(() => Facade.Posted.Count == 2, 120), "the second play goes on after the bound");
        Assert.Equal(second.CardId, ((GameEventCardParams)Facade.Posted[1]).actingCardId);
        Assert.True(Logs.Has(LogLevel.Warning, $"The request Deploy for card {second.CardId} waited {GameUI.OwnPlaysWaitSeconds} s"));
    }

    [Fact]
    public void A_second_request_for_a_card_still_waiting_is_refused_with_the_queue_in_the_log_and_taken_once_it_is_resolved()
    {
        var deploy = LegalDeploy();
        // With the facade always busy the first request can't leave the queue, so its card stays
        // marked as waiting.
        Facade!.AlwaysBusy = true;
        Assemble(deploy);
        Screen.QueueGameEvent(GameEvent.Deploy);
        Assemble(deploy);
        Screen.QueueGameEvent(GameEvent.Deploy);

        Assert.Single(Screen.QueuedGameEvents);
        Assert.True(Logs.Has(LogLevel.Error, $"Failed to Queue event Deploy for busy Card: {deploy.CardId}. Waiting for Deploy."));
        Assert.True(Logs.Has(LogLevel.Error, "-Game Event Queue-"));
        Assert.True(Logs.Has(LogLevel.Error, $"0 - Event: Deploy\tCard: {deploy.CardId}"));

        // This frees the card only. The first request is still queued, so the one taken next makes
        // two.
        Screen.ClearCardWaitingForResponse(deploy.CardId);
        Assemble(deploy);
        Screen.QueueGameEvent(GameEvent.Deploy);
        Assert.Equal(2, Screen.QueuedGameEvents.Count);
    }

    [Fact]
    public void A_refused_deploy_docks_its_piece_in_the_hand_again_and_frees_its_card_at_once()
    {
        var deploy = LegalDeploy(c => c.GetTemplate()!.type is CardType.Pilot or CardType.Colossar or CardType.Support);
        var piece = HandPiece(deploy.CardId);
        // Taken before the piece is moved, as the place it must come back to.
        var rest = piece.Transform.Position;
        piece.SetDocked(false);
        piece.SetPosition(rest + new System.Numerics.Vector3(0f, 0f, 4f));
        Assemble(deploy);
        // Into the opponent's region: the rules refuse it.
        Screen.CurrentTargetData.region = (RegionEnum)State.GetRemotePlayerIndex();
        // Region and area are overwritten after Assemble, which would otherwise put the legal
        // target back.
        Screen.CurrentTargetData.type = TargetableArea.CurrentRegion;
        Screen.QueueGameEvent(GameEvent.Deploy);

        Assert.True(Host.RunUntil(() => Screen.QueuedGameEvents.Count == 0, 60));
        Assert.Empty(Facade!.Posted);
        Assert.True(piece.IsDocked);
        AssertAt(rest, piece);
        Assert.Contains(piece, Screen.PlayerHands!.LocalHand.Hand);
        Assert.False(Screen.CardsWaitingForResponse.ContainsKey(deploy.CardId));
        Assert.Equal(RefusedPlay.NotThere, Screen.GameNotifyTextObject!.Text);
        Assemble(deploy);
        Screen.QueueGameEvent(GameEvent.Deploy);
        // No frame has run since the request, so a queue of one shows that the card was free to be
        // taken again.
        Assert.Single(Screen.QueuedGameEvents);
    }

    /// <summary>
    /// The support card has a place of its own, the anchor plus the hand's offset, so it is checked
    /// apart from the docked hand cards.
    /// </summary>
    [Fact]
    public void A_refused_deploy_of_the_support_card_puts_it_back_on_its_slot()
    {
        var hand = Screen.PlayerHands!.LocalHand;
        var support = hand.Support ?? throw new InvalidOperationException("the sample has a support offer");
        support.SetPosition(support.Transform.Position + new System.Numerics.Vector3(2f, 0f, 3f));
        ref var t = ref Screen.CurrentTargetData;
        t.sourceID = support.GetCard()!.instanceId;
        t.type = TargetableArea.CurrentRegion;
        t.region = (RegionEnum)State.GetRemotePlayerIndex();
        t.slotIndex = 0;
        t.slotDir = 0;
        Screen.QueueGameEvent(GameEvent.Deploy);

        Assert.True(Host.RunUntil(() => Screen.QueuedGameEvents.Count == 0, 60));
        AssertAt(hand.SupportAnchor!.Transform.Position + hand.SupportOffset, support);
        Assert.Same(support, hand.Support);
    }

    [Fact]
    public void The_end_of_turn_step_queued_over_a_card_left_in_the_record_names_no_card_and_waits_for_the_board()
    {
        Screen.CurrentTargetData.sourceID = LegalDeploy().CardId;
        // The commander is moved to where it already stands, which changes nothing to see but
        // keeps the board busy for 0.5 s, or 30 frames. The check after 15 frames falls in the
        // middle of that.
        var tween = ProceduralAnimator.Instance.Translate(Screen.GameField!.LocalField.Commander!.Node,
            Screen.GameField.LocalField.Commander.Transform.Position, 0.5f, null, null);
        Screen.QueueGameEvent(GameEvent.TriggerEndTurnTraits);

        Assert.Empty(Screen.CardsWaitingForResponse);
        Host.RunFrames(15);
        Assert.Empty(Facade!.Posted);
        Assert.True(Host.RunUntil(() => Facade.Posted.Count == 1, 120));
        Assert.Equal(GameEvent.TriggerEndTurnTraits, Facade.Posted[0].gameEvent);
        Assert.NotEqual(0u, tween);
    }

    /// <summary>
    /// Besides an empty queue, the facade must not even have been asked whether it is busy.
    /// </summary>
    [Theory]
    [InlineData(GameEvent.Message)]
    [InlineData(GameEvent.Interactions)]
    public void A_request_of_a_kind_the_queue_does_not_hand_over_is_dropped(GameEvent kind)
    {
        Screen.QueueGameEvent(kind);
        Host.RunFrames(10);

        Assert.Empty(Screen.QueuedGameEvents);
        Assert.Empty(Facade!.Posted);
        Assert.Equal(0, Facade.BusyQuestions);
    }

    [Fact]
    public void A_request_answered_busy_past_the_time_out_leads_to_the_reload_with_its_popup()
    {
        var server = new CardClient.Tests.Shell.App.FakeShellServer();
        // The reload enters the match again through this link, so the fake has to be in place
        // before the time-out; its list of game instances is read at the end.
        ShellLinks.Server = server;
        Facade!.AlwaysBusy = true;
        Assemble(LegalDeploy());
        Screen.QueueGameEvent(GameEvent.Deploy);

        // With the 15 s that the log names this is 870 frames, half a second before the time-out;
        // the 60 frames below end half a second after it.
        Host.RunFrames((int)(Screen.requestBusyTimeout * 60) - 30);
        Assert.Single(Screen.QueuedGameEvents);
        Assert.False(PopUpManager.HasActivePopup());
        Host.RunFrames(60);

        Assert.Empty(Screen.QueuedGameEvents);
        Assert.Empty(Screen.CardsWaitingForResponse);
        Assert.True(Logs.Has(LogLevel.Error, "was answered busy for 15 s: the match is reloaded"));
        Assert.True(PopUpManager.HasActivePopup());
        Assert.Equal("GameUI:ReloadGameData", new CardClient.Engine.Testing.UIReader(Host).Text(ShellPopupTitle));
        // The match is entered again through the matchmaking screen.
        Assert.Equal(UIState.State.EnteringGame, UIStateManager.Instance.TransitionState?.StateType);
        Assert.Equal(("-1", true), server.GameInstances.Single());
    }

    private const string ShellPopupTitle = "PopUpManager/GenericPopupWindow(Clone)/Window/Panel/Title";
}
