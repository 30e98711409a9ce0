/*
 * Runs the scripted turns as a chain of routines, each starting its successor through StartStep. A
 * turn ends in PlayerEndTurn or EndAITurn, and WaitForCardDraw opens the other side's turn once a
 * card is drawn. The waits read flags that the whole class shares, so they are cleared before a
 * move and not after it. StartStep does not stop the step that calls it: code after the call runs
 * beside the successor and must leave those flags alone. The last step starts no other and leaves
 * the ending to the screen's Continue handler.
 */
using System.Collections;
using System.Numerics;
using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Tutorial;

// The first match's chain of steps, from the first deploy to the last attack. A player step speaks its
// line, shows its tip, lights its move and waits for it; an opponent step makes the opponent's moves.
public sealed partial class FUE_Script
{
    /// <summary>
    /// Needs a game: the null check is waived, and only the moves the script makes in the player's
    /// place come through here.
    /// </summary>
    private Game Facade => game!;

    private void Light(LitMove move) => gameUI?.Light(move);

    private int DeployToField(int cardId) =>
        Facade.Deploy(P, cardId, 0, 0, TargetableArea.FriendlyPerimeter, RegionEnum.Player0, -1, 1, true);

    /// <summary>
    /// Looks the offer up again when the wait has run out, so it deploys the card on offer then,
    /// not the one lit at the start. Without an offer it deploys nothing, and UntilPlayer ignores
    /// the returned Game.FAILED.
    /// </summary>
    private int DeployOffer() =>
        gameState?.players[P].supportDeck.GetCurrent() is { } offer ? DeployToField(offer.instanceId) : Game.FAILED;

    private void Arrow(Node? from, Vector3 fromOffset, Node? to, Vector3 toOffset) =>
        gameUI?.PointArrow(new ArrowEnd(from, Vector3.Zero, fromOffset), new ArrowEnd(to, Vector3.Zero, toOffset));

    private void ArrowToPlace(Node? from, Vector3 fromOffset, Vector3 place) =>
        gameUI?.PointArrow(new ArrowEnd(from, Vector3.Zero, fromOffset), new ArrowEnd(null, place, perimeterOffset));

    /// <summary>
    /// Id 0 stands for a commander. The opponent's has its own lookup on the screen; the player's
    /// goes through TileOf like other cards.
    /// </summary>
    private Node? Tile(int cardId, int owner) => cardId == Commander && owner == AI ? gameUI?.EnemyCommanderTile() : gameUI?.TileOf(cardId, owner);

    private IEnumerator PlayerDeploy(int cardId)
    {
        // Must come before the wait: a cardDeployed left over from an earlier move could end it
        // before the player has done anything.
        ResetActionFlags();
        var card = gameUI?.HighlightPlayerHandCard(cardId);
        Light(new LitMove(cardId, Region: RegionEnum.Player0));
        ArrowToPlace(card, handCardOffset, gameUI?.FieldDropPosition(remote: false, support: false) ?? Vector3.Zero);
        // Ends once the deploy is reported and the board has been seen busy and then idle. After
        // 120 s the script deploys the card itself; a skip ends the wait without a deploy.
        yield return UntilPlayer(HasCardDeployed, $"the deploy of card {cardId}", () => DeployToField(cardId));
    }

    private IEnumerator PlayerSupport()
    {
        ResetActionFlags();
        // With no card on offer the id is -1, and the step lights and waits all the same.
        var offer = gameState?.players[P].supportDeck.GetCurrent()?.instanceId ?? -1;
        var card = gameUI?.HighlightPlayerSupportCard();
        Light(new LitMove(offer, Region: RegionEnum.Player0));
        ArrowToPlace(card, supportCardOffset, gameUI?.FieldDropPosition(remote: false, support: true) ?? Vector3.Zero);
        yield return UntilPlayer(HasCardDeployed, $"the deploy of support card {offer}", DeployOffer);
    }

    /// <summary>The lit hand card onto a card of the board, on that card's unit stack in the region's slot.</summary>
    private IEnumerator PlayerDeployOnto(int cardId, int owner, int targetId, RegionEnum region, int slot)
    {
        ResetActionFlags();
        var card = gameUI?.HighlightPlayerHandCard(cardId);
        Light(new LitMove(cardId, Area: TargetableArea.UnitStack, Region: region, Slot: slot));
        Arrow(card, handCardOffset, Tile(targetId, owner), tileOffset);
        yield return UntilPlayer(HasCardDeployed, $"the deploy of card {cardId} onto card {targetId}",
            () => Facade.Deploy(P, cardId, owner, targetId, TargetableArea.UnitStack, region, slot, 0, true));
    }

    /// <summary>
    /// A hard point is a slot of the Control region, so one number lights the move, places the
    /// arrow and makes the fallback move.
    /// </summary>
    private IEnumerator PlayerMove(int cardId, int hardPoint)
    {
        ResetActionFlags();
        Light(new LitMove(cardId, Region: RegionEnum.Control, Slot: hardPoint));
        Arrow(Tile(cardId, P), tileOffset, gameUI?.HardPoint(hardPoint), perimeterOffset);
        yield return UntilPlayer(HasCardMoved, $"the move of card {cardId}", () => Facade.Move(P, cardId, RegionEnum.Control, hardPoint, 0, true));
    }

    /// <summary>
    /// The id is exchanged before anything uses it, so that the light, the arrow and the fallback
    /// attack agree on one tile. If card 3 is on a tile whose primary card is 2, then 3 becomes 2;
    /// a card not found on the board keeps its own id.
    /// </summary>
    private IEnumerator PlayerAttack(int cardId, int targetId)
    {
        ResetActionFlags();
        // A pilot on board a Colossar attacks with the Colossar's tile, which shows the Colossar's card.
        cardId = gameState?.board.FindCard(cardId, P)?.primaryCard?.instanceId ?? cardId;
        Light(new LitMove(cardId, TargetOwner: AI, TargetId: targetId));
        Arrow(Tile(cardId, P), tileOffset, Tile(targetId, AI), tileOffset);
        yield return UntilPlayer(HasCombatCompleted, $"the attack of card {cardId}", () => Facade.Attack(P, cardId, AI, targetId, true));
    }

    private IEnumerator PlayerEndTurn(StepRoutine next)
    {
        Begun(nameof(PlayerEndTurn));
        // Must come before the wait, which takes an inactive button for an ended turn and would
        // otherwise pass at once.
        gameUI?.EnableEndTurnButton(true);
        Show(buttonFX, true);
        yield return Until(() => gameUI is null || !(gameUI.playerEndTurnButton?.ActiveSelf ?? false), "the End Turn", PlayerMoveLimit, skippable: true);
        Close();
        Show(buttonFX, false);
        StartStep(WaitForCardDraw, next);
    }

    private IEnumerator WaitForCardDraw(StepRoutine next)
    {
        // The draw may come before this step runs: cardDrawn stays set until it is used up here or
        // ResetActionFlags clears it. So a turn may be ended just before or just after this step
        // is started, but no reset may fall between the draw and this wait.
        yield return Until(() => cardDrawn, "a card drawn", PlayOutLimit);
        cardDrawn = false;
        yield return UntilIdle();
        StartStep(next);
    }

    private IEnumerator AIDeploy(int cardId)
    {
        ResetActionFlags();
        DeployCardFromHand(AI, cardId);
        // Unlike a player's move, one that is not seen to finish within 20 s is only logged and
        // not made again.
        yield return UntilOpponent(HasCardDeployed, $"the opponent's deploy of card {cardId}");
    }

    private IEnumerator AISupport(int cardId)
    {
        ResetActionFlags();
        DeploySupportCard(AI, cardId);
        yield return UntilOpponent(HasCardDeployed, $"the opponent's support card {cardId}");
    }

    private IEnumerator AIAttack(int cardId, int targetId, bool deadly)
    {
        ResetActionFlags();
        AttackTile(AI, cardId, P, targetId);
        // A deadly attack also waits for a reported death. Pass true only where a card does die,
        // or the wait runs its full 20 s.
        yield return UntilOpponent(deadly ? HasDeadlyCombatCompleted : HasCombatCompleted, $"the opponent's attack of card {cardId}");
    }

    /// <summary>The card effect on the player's first card, which the opponent's next attacks take.</summary>
    private void MakeCardEffect()
    {
        Destroy(ref cardFX);
        if (Tile(1, P) is { } tile)
            cardFX = gameUI?.MakeEffect(gameUI.ViewCardHighlightFX, "Highlight", tile.Transform.Position + effectLift);
    }

    private void EndAITurn() => EndTurn(AI, Array.Empty<int>());

    /// <summary>The advisor's voice line with its tip in the bubble.</summary>
    private void Say(int line, int tip)
    {
        // The two numbers are independent: Say(5, 0) plays QZLW_TUT_F1_005 and shows the text of
        // Tutorial:FUE_Tip0.
        Line(line);
        Tip(tip);
    }

    /// <summary>After the player's move: the rest of the line and half a second, or 1.5 s when it has ended.</summary>
    private IEnumerator AfterTheMove()
    {
        if (LinePlays)
        {
            yield return UntilLineEnds();
            yield return Seconds(0.5f);
        }
        else
        {
            yield return Seconds(1.5f);
        }
    }

    /// <summary>The rest of the line and a pause, then the bubble closes.</summary>
    private IEnumerator LineThenClose(float pause)
    {
        yield return UntilLineEnds();
        yield return Seconds(pause);
        Close();
    }

    private IEnumerator UntilNewTurnBannerGone() =>
        Until(() => gameUI is null || !gameUI.IsNewTurnBannerVisible(), "the new turn's banner", PlayOutLimit);

    /// <summary>The lit attack, a moment for it to settle, then the next step.</summary>
    private IEnumerator PlayerAttackThen(int cardId, int targetId, StepRoutine next)
    {
        yield return PlayerAttack(cardId, targetId);
        yield return Seconds(0.1f);
        StartStep(next);
    }

    /// <summary>A lit move to a hard point while its line plays; the bubble closes once the line has ended.</summary>
    private IEnumerator SayAndMove(int line, int tip, int cardId, int hardPoint)
    {
        Say(line, tip);
        yield return PlayerMove(cardId, hardPoint);
        yield return UntilLineEnds();
        Close();
    }

    /// <summary>The opponent's attack, then the board let come to rest.</summary>
    private IEnumerator AIAttackUntilIdle(int cardId, int targetId)
    {
        ResetActionFlags();
        AttackTile(AI, cardId, P, targetId);
        // Watches only whether the board is busy, not the attack flag. So unlike AIAttack it
        // cannot be skipped, and it passes at once if the board is idle.
        yield return UntilIdle();
    }

    private IEnumerator PlayerTurn1Step1()
    {
        Begun(nameof(PlayerTurn1Step1));
        yield return Seconds(5f);
        ShowUnderHandCard(handFX2, 0);
        ShowUnderHandCard(handFX3, 1);
        Say(5, 0);
        yield return UntilLineEnds();
        yield return Seconds(2.5f);
        Show(handFX2, false);
        Show(handFX3, false);
        ShowUnderCard(handFX, 1);
        Line(6);
        Close();
        Tip(1);
        yield return PlayerDeploy(1);
        Show(handFX, false);
        yield return AfterTheMove();
        Close();
        Say(7, 3);
        // The effect made here serves the later turns too: PlayerEndTurn only shows and hides it,
        // and FinishTutorial destroys it.
        Destroy(ref buttonFX);
        buttonFX = gameUI?.MakeEndTurnEffect();
        StartStep(PlayerEndTurn, AITurn1);
        yield return UntilLineEnds();
        Close();
    }

    private IEnumerator AITurn1()
    {
        Begun(nameof(AITurn1));
        yield return Seconds(1f);
        yield return AIDeploy(1);
        yield return Seconds(1.5f);
        Say(8, 17);
        yield return Seconds(1f);
        MakeCardEffect();
        yield return LineThenClose(2.5f);
        Say(13, 8);
        yield return LineThenClose(2.5f);
        ResetActionFlags();
        Destroy(ref cardFX);
        AttackTile(AI, 1, P, 1);
        yield return Seconds(1.5f);
        Say(11, 4);
        yield return UntilIdle();
        yield return Seconds(0.1f);
        yield return UntilLineEnds();
        yield return AISupport(101);
        yield return Seconds(0.1f);
        StartStep(WaitForCardDraw, PlayerTurn2Step1);
        Close();
        EndAITurn();
    }

    private IEnumerator PlayerTurn2Step1()
    {
        Begun(nameof(PlayerTurn2Step1));
        Line(4);
        Destroy(ref commandFX);
        // Floats over the command display until the deploy of card 2 is done. Without a pip it is
        // placed 0.5 above the world's origin.
        commandFX = gameUI?.MakeEffect(gameUI.CommandHighlightFX, "Pulse", (gameUI.playerCommandPip?.Transform.Position ?? Vector3.Zero) + effectLift);
        Close();
        Tip(5);
        yield return PlayerDeploy(2);
        Destroy(ref commandFX);
        yield return AfterTheMove();
        Close();
        StartStep(PlayerTurn2Step4);
    }

    private IEnumerator PlayerTurn2Step4()
    {
        Begun(nameof(PlayerTurn2Step4));
        yield return SayAndMove(15, 6, 1, 2);
        StartStep(PlayerEndTurn, AITurn2);
    }

    private IEnumerator AITurn2()
    {
        Begun(nameof(AITurn2));
        yield return Seconds(1f);
        Say(12, 7);
        MakeCardEffect();
        yield return UntilLineEnds();
        yield return Seconds(0.5f);
        // Each of the two attacks waits for its own death: AIAttack clears cardDied first, so the
        // first death cannot count for the second.
        yield return AIAttack(101, 2, deadly: true);
        Close();
        yield return Seconds(1.5f);
        yield return AIAttack(1, 2, deadly: true);
        Destroy(ref cardFX);
        yield return Seconds(1.5f);
        yield return AIDeploy(2);
        yield return AISupport(102);
        yield return Seconds(0.1f);
        Close();
        EndAITurn();
        StartStep(WaitForCardDraw, PlayerTurn3Step1);
    }

    private IEnumerator PlayerTurn3Step1()
    {
        Begun(nameof(PlayerTurn3Step1));
        yield return UntilNewTurnBannerGone();
        Say(9, 2);
        yield return PlayerSupport();
        if (LinePlays)
        {
            yield return UntilLineEnds();
            Close();
        }
        else
        {
            yield return Seconds(1.5f);
        }
        StartStep(PlayerTurn3Step4);
    }

    private IEnumerator PlayerTurn3Step4()
    {
        Begun(nameof(PlayerTurn3Step4));
        yield return SayAndMove(22, 10, 2, 0);
        yield return Seconds(1f);
        StartStep(PlayerTurn3Step5);
    }

    private IEnumerator PlayerTurn3Step5()
    {
        Begun(nameof(PlayerTurn3Step5));
        Say(10, 9);
        yield return PlayerAttack(1, Commander);
        Close();
        yield return Seconds(0.1f);
        Say(16, 14);
        StartStep(PlayerTurn3Step6);
        yield return LineThenClose(0.5f);
    }

    private IEnumerator PlayerTurn3Step6()
    {
        Begun(nameof(PlayerTurn3Step6));
        yield return PlayerSupport();
        StartStep(PlayerEndTurn, AITurn3);
    }

    private IEnumerator AITurn3()
    {
        Begun(nameof(AITurn3));
        yield return Seconds(1f);
        yield return AISupport(103);
        yield return Seconds(0.1f);
        yield return AIAttack(102, 2, deadly: false);
        yield return Seconds(0.6f);
        MoveTile(AI, 2, RegionEnum.Control, 1, 0);
        yield return Seconds(2.5f);
        Say(14, 15);
        yield return UntilLineEnds();
        yield return AIAttackUntilIdle(2, Commander);
        Close();
        yield return Seconds(0.1f);
        StartStep(WaitForCardDraw, PlayerTurn4Step1);
        EndAITurn();
    }

    private IEnumerator PlayerTurn4Step1()
    {
        Begun(nameof(PlayerTurn4Step1));
        yield return UntilNewTurnBannerGone();
        Say(18, 12);
        // Region and slot must name the place where card 2 stands: PlayerTurn3Step4 moved it to
        // hard point 0, hence Control and 0. If that move changes, this must follow.
        yield return PlayerDeployOnto(3, P, 2, RegionEnum.Control, 0);
        StartStep(PlayerTurn4Step2);
    }

    private IEnumerator PlayerTurn4Step2()
    {
        Begun(nameof(PlayerTurn4Step2));
        Close();
        Say(19, 18);
        yield return LineThenClose(2.5f);
        Say(20, 19);
        yield return PlayerAttack(3, Commander);
        // PlayerTurn4Step3 shows no tip of its own, so the tail can close this step's bubble
        // without hiding a newer one.
        StartStep(PlayerTurn4Step3);
        yield return LineThenClose(0.5f);
    }

    private IEnumerator PlayerTurn4Step3()
    {
        Begun(nameof(PlayerTurn4Step3));
        yield return PlayerAttack(1, Commander);
        StartStep(PlayerEndTurn, AITurn4);
    }

    private IEnumerator AITurn4()
    {
        Begun(nameof(AITurn4));
        yield return Seconds(1f);
        yield return AIAttackUntilIdle(2, Commander);
        yield return Seconds(0.1f);
        Say(21, 13);
        yield return UntilLineEnds();
        yield return Seconds(1f);
        // A skip lasts until the next StartStep, so one given here also passes the waits of both
        // deploys and the support card below. The fixed 1.6 s pause still runs.
        yield return AIAttack(103, 3, deadly: false);
        Close();
        yield return Seconds(1.6f);
        yield return AIDeploy(7);
        yield return AIDeploy(5);
        yield return AISupport(104);
        StartStep(WaitForCardDraw, PlayerTurn5Step1);
        EndAITurn();
    }

    private IEnumerator PlayerTurn5Step1()
    {
        Begun(nameof(PlayerTurn5Step1));
        Say(17, 11);
        // The barrage is played on the opponent's front unit, whom its damage takes.
        yield return PlayerDeployOnto(4, AI, 5, RegionEnum.Player1, 0);
        Close();
        yield return Seconds(3.5f);
        StartStep(PlayerTurn5Step2);
    }

    private IEnumerator PlayerTurn5Step2()
    {
        Begun(nameof(PlayerTurn5Step2));
        yield return PlayerAttackThen(105, 7, PlayerTurn5Step4);
    }

    private IEnumerator PlayerTurn5Step4()
    {
        Begun(nameof(PlayerTurn5Step4));
        yield return PlayerAttackThen(1, 7, PlayerTurn5Step5);
    }

    private IEnumerator PlayerTurn5Step5()
    {
        Begun(nameof(PlayerTurn5Step5));
        // Attached before the last attack, since Continue may be pressed while this step is still
        // waiting for the fight to end. OnEndOfMatchContinue detaches itself and finishes the
        // tutorial.
        if (gameUI is not null)
            gameUI.OnEndOfMatchContinueHandler += OnEndOfMatchContinue;
        yield return PlayerAttack(3, Commander);
    }
}
