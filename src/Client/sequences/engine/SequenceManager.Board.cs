using CardClient.Rules;

namespace CardClient.Sequences;

// The sequences of the board's own records: deploys, summons, moves, plain disembarks, draws, discards,
// secrets, the redraw draw and experience.
public sealed partial class SequenceManager
{
    partial void MakeBoardSequence(CCGEventData record, ref Sequence? made)
    {
        made = record switch
        {
            CardTransitionCCGEvent { transition: CCGEventType.DeployUnit } deploy =>
                HasNonHandDeploy(deploy.traitID) ? new SummonSequence(deploy, false) : new FieldDeploySequence(deploy),
            CardTransitionCCGEvent { transition: CCGEventType.DeployBurn } burn => new NonFieldDeploySequence(burn),
            CardTransitionCCGEvent { transition: CCGEventType.DeploySecret } secret => new SecretDeploySequence(secret),
            CardTransitionCCGEvent { transition: CCGEventType.Move } move => new MoveSequence(move),
            CardTransitionCCGEvent { transition: CCGEventType.Disembark } disembark => new DisembarkSequence(disembark),
            CardTransitionCCGEvent { transition: CCGEventType.CardSummon } summon => new SummonSequence(summon, false),
            CardTransitionCCGEvent { transition: CCGEventType.CardUnsummon } unsummon => new DrawSequence(unsummon),
            CardDrawCCGEvent { drawType: CCGEventType.DeckDraw or CCGEventType.SupportDraw } draw => new DrawSequence(draw),
            DiscardEffectCCGEvent discard => new DiscardSequence(discard),
            MulliganDrawCCGEvent mulligan when mulligan.owner == BoardSides.LocalIndex(BattleScreens.Active()) => new MulliganDrawSequence(mulligan),
            TraitInfoCCGEvent { infoType: CCGEventType.SecretTriggered } triggered => new SecretTriggeredSequence(triggered),
            CardInfoCCGEvent { eventType: CCGEventType.CardXPEarned } xp => new XPSequence(xp),
            _ => null,
        };
    }

    /// <summary>
    /// A summon of the mass-summon trait joins the mass summon still waiting in the queue, or starts a new
    /// one; a mass summon already playing has read its records, so a later summon gets one of its own.
    /// </summary>
    partial void FoldBoardRecord(CCGEventData record, ref bool folded)
    {
        if (record is not CardTransitionCCGEvent { transition: CCGEventType.CardSummon } summon || !JudgmentDaySequence.IsEvent(summon))
            return;
        folded = true;
        if (FindIn(queuedSequences, typeof(JudgmentDaySequence)) is JudgmentDaySequence waiting)
        {
            waiting.AddEvent(summon);
            return;
        }
        var mass = new JudgmentDaySequence();
        mass.AddEvent(summon);
        QueueSequence(mass);
    }
}
