/*
 * Plays deploy and draw sequences against a built battle screen and compares what its labels and
 * views show with the match state. The match is changed first, through Apply or by hand, so the
 * screen lags behind until Play runs the sequence. BurnDeploy prepares such a sequence unplayed,
 * which leaves a test room to read the old figures or add traits before the screen catches up. The
 * redraw test works without Play: it queues its sequence on the running screen and lets frames
 * pass.
 */
using CardClient.Board;
using CardClient.Engine;
using CardClient.Battle;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Sequences.Movement;

namespace CardClient.Tests.Battle.Screen;

/// <summary>What the sequences ask of the built battle screen shows on its panels and pieces.</summary>
public sealed class SequenceCallsTests : BoardSequenceTest
{
    private const int BurnCard = 11;

    private Player Acting => State.players[Seat];

    /// <summary>
    /// Inactive nodes are searched too, because the tests also read the bonus of the side that
    /// gained nothing, which stays switched off.
    /// </summary>
    private Node BonusOf(bool local) =>
        Screen.Node.Find(local ? CommandView.NAME_LOCALBONUS : CommandView.NAME_REMOTEBONUS, includeInactive: true)!;

    /// <summary>
    /// Applies the deploy to the match at once and wraps its DeployBurn record in a sequence that
    /// the caller must play. First throws if the deploy gave no such record, so a changed rule
    /// shows up here and not in a later check.
    /// </summary>
    private NonFieldDeploySequence BurnDeploy(bool watchFromOpponent)
    {
        Begin(15, watchFromOpponent);
        var record = Apply(Action(MatchActionKind.Deploy, BurnCard)).First(r => r.transition == CCGEventType.DeployBurn);
        return new NonFieldDeploySequence(record);
    }

    [Fact]
    public void The_screen_answers_every_call_of_the_sequences_itself()
    {
        // The interface map pairs each interface method with the body that runs for GameUI. Where
        // GameUI has none of its own, the target's declaring type is the interface itself, and the
        // name ends up in the failure message.
        var map = typeof(GameUI).GetInterfaceMap(typeof(IBattleScreen));
        var left = map.TargetMethods.Where(m => m.DeclaringType == typeof(IBattleScreen)).Select(m => m.Name).ToList();

        Assert.True(left.Count == 0, "left on the interface's do-nothing body: " + string.Join(", ", left));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_deploy_the_deploying_sides_command_points_show_the_matchs(bool watchFromOpponent)
    {
        var sequence = BurnDeploy(watchFromOpponent);
        var local = !watchFromOpponent;
        var view = Screen.CommandViewOf(local)!;
        var text = local ? Screen.playerCommandText : Screen.opponentCommandText;
        var points = Acting.resources.commandUnits;
        // The match has already paid for the card while the view still shows the old number.
        // Without this difference the equality after Play would prove nothing.
        Assert.NotEqual(points, view.CurrentValue);

        Play(sequence);

        Assert.Equal(points, view.CurrentValue);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), TextNodes.Get(text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_burnt_out_card_whose_command_change_has_a_trigger_shows_the_gain_beside_its_sides_command_points(bool watchFromOpponent)
    {
        var sequence = BurnDeploy(watchFromOpponent);
        var card = CardOf(BurnCard, Seat)!;
        // Both effects go on after the deploy was applied and before Play, so the sequence finds
        // them on the card. The 2 points are the figure expected in the bonus text and in
        // FutureValue.
        Give(card, new CommandModEffect { points = 2, traitParentID = 9901, effectTraitID = 1 });
        Give(card, new TraitTrigger { traitParentID = 9902, effectTraitID = 1 });
        var local = !watchFromOpponent;

        Play(sequence);

        Assert.True(BonusOf(local).ActiveSelf);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, CommandView.FORMAT_BONUS, 2), TextNodes.Get(BonusOf(local)));
        Assert.Equal(2, Screen.CommandViewOf(local)!.FutureValue);
        Assert.False(BonusOf(!local).ActiveSelf);
    }

    /// <summary>
    /// Puts the effect on the card permanently, with the card itself passed for both card arguments
    /// of Init. The trait list is made when missing, but activeData must already exist.
    /// </summary>
    private static void Give(Card card, BaseTraitEffect effect)
    {
        var active = new ActiveTrait();
        active.Init(effect, card, card, new TraitDuration { type = TraitDurationType.Permanent });
        card.activeData!.activeTraits ??= new List<ActiveTrait>();
        card.activeData.activeTraits.Add(active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_redraws_draw_ends_the_dialogs_wait_for_the_swaps_answer(bool drawn)
    {
        var game = SampleMatch();
        // The indicator and the unswapped hands must be set before the screen is shown, so that it
        // comes up in its redraw phase.
        game.gameState!.playerTurn = CCG.GAMESTART_INDICATOR;
        foreach (var player in game.gameState.players)
            player.initialCardsSwapped = false;
        UseMatch(game);
        ShowScreen();
        var redraw = Screen.playerMulliganUI!;
        Assert.True(Host.RunUntil(() => redraw.SelectionStarted, 600), "the redraw's ring");
        // The swap is never handed over, so no answer comes from the match.
        Facade!.AlwaysBusy = true;
        redraw.OnContinuePressed();
        // Read after Continue was pressed, so this is the text shown during the wait and the later
        // comparison is against that.
        var waiting = TextNodes.Get(redraw.InstructionsLabel);

        if (drawn)
            SequenceManager.Instance.QueueSequence(new MulliganDrawSequence(new MulliganDrawCCGEvent(State.localPlayer)));
        Host.RunFrames(90);

        // One check serves both cases: with the draw queued the text must have changed, without it
        // the same 90 frames must leave it alone.
        Assert.Equal(drawn, TextNodes.Get(redraw.InstructionsLabel) != waiting);
        Assert.Equal(GameUI.GameStateEnum.PregameMulligan, Screen.CurrentGameState);
        Assert.False(redraw.IsFinished);
    }

    [Fact]
    public void A_draw_from_the_deck_leaves_the_deck_counts_showing_the_matchs()
    {
        Begin();
        // Builds the state just after a draw by hand: the card is in the match's hand, but its
        // piece is taken away so that the sequence has one to bring in.
        var card = State.GetLocalPlayer()!.hand.cards[0];
        var piece = Screen.PlayerHands!.LocalHand.FindToken(card)!;
        Screen.PlayerHands.LocalHand.RemoveToken(piece);
        Pool.DestroyToken(piece);
        State.GetLocalPlayer()!.deck.count -= 1;
        State.GetLocalPlayer()!.discard.cards.Add(new Card { instanceId = 990, templateId = card.templateId });
        // The opponent draws nothing here, yet its count is lowered by two as well, which shows
        // that the sequence refreshes both sides' decks.
        State.GetRemotePlayer()!.deck.count -= 2;

        Play(new DrawSequence(new CardDrawCCGEvent(CCGEventType.DeckDraw, card.instanceId, card.templateId, 1, State.localPlayer)));

        Assert.Equal(State.GetLocalPlayer()!.deck.count.ToString(System.Globalization.CultureInfo.InvariantCulture), Screen.PlayerDeckCount!.Text);
        Assert.Equal(State.GetLocalPlayer()!.discard.cards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), Screen.PlayerDiscardCount!.Text);
        Assert.Equal(State.GetRemotePlayer()!.deck.count.ToString(System.Globalization.CultureInfo.InvariantCulture), Screen.OpponentDeckCount!.Text);
    }
}
