using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

// From the records of the match's event log to sequences. Every record of a log is handled before any of
// it starts, so a record can fold into a sequence made for an earlier one: the nuclear eject's records,
// a machine's death into its pilot's ejection, a cinematic combat's other records, damage and heals into
// the activation that caused them, and a commander's death put aside for the end of the match.
public sealed partial class SequenceManager
{
    /// <summary>
    /// For tests: makes a stand-in sequence for a record whose kind has no sequence of its own, so a real
    /// event log can drive the queue. None (or a null answer) completes the record at once.
    /// </summary>
    internal Func<CCGEventData, Sequence?>? StandIns;

    /// <summary>Turns every record of the log into its sequence, in order, then starts what may start.</summary>
    public void ProcessLog(List<CCGEventData>? eventLog)
    {
        if (eventLog is not null)
        {
            foreach (var record in eventLog)
                StartSequence(record);
        }
        StartNextSequence();
    }

    /// <summary>Queues the sequence of one record (or folds the record into one already queued).</summary>
    public void StartSequence(CCGEventData? record)
    {
        if (record is null)
            return;
        var kind = record.Type();
        GameDebug.Trace(LogGroup.Sequence, "CCGEvent: {0}", kind);
        if (HandleNuclearEjection(record, out var nuclear))
        {
            QueueSequence(nuclear);
            return;
        }
        var folded = false;
        FoldBoardRecord(record, ref folded);
        if (folded)
        {
            GameDebug.Trace(LogGroup.Sequence, "Record Folded: {0} joins a sequence already queued", kind);
            return;
        }
        switch (record)
        {
            case CombatCCGEvent combat:
                StartCombatSequence(combat);
                return;
            case CombatBuffsCCGEvent buffs:
                StartBuffSequences(buffs);
                return;
            case CardTraumaCCGEvent trauma:
                StartTraumaSequence(trauma);
                return;
            case CardTransitionCCGEvent { transition: CCGEventType.Disembark } disembark
                when HasLethalDamage(disembark.traitID) || HasDeathTrigger(disembark.traitID):
                StartEjectSequence(disembark);
                return;
        }
        switch (kind)
        {
            // The turn records and the server's own records tell the rules, not the board.
            case CCGEventType.NewTurn:
            case CCGEventType.EndTurn:
            case CCGEventType.ServerError:
            case CCGEventType.ServerRandomInt:
            case CCGEventType.ServerNewID:
                GameDebug.Trace(LogGroup.Sequence, "No Sequence: {0} is not shown", kind);
                return;
        }
        if (MakeTraitSequence(record) is { } trait)
        {
            QueueSequence(trait);
            return;
        }
        Sequence? made = null;
        MakeBoardSequence(record, ref made);
        if (made is not null)
        {
            QueueSequence(made);
            return;
        }
        CompleteAtOnce(record);
    }

    /// <summary>
    /// Where the sequences of the board's own moves plug in: deploys, summons, moves, plain disembarks,
    /// draws, discards, secrets, the mulligan and XP (a file of their own implements it). A record left
    /// without a sequence completes at once.
    /// </summary>
    partial void MakeBoardSequence(CCGEventData record, ref Sequence? made);

    /// <summary>Where a board record folds into a sequence already queued (the mass summon's summons); sets <paramref name="folded"/>.</summary>
    partial void FoldBoardRecord(CCGEventData record, ref bool folded);

    private void StartCombatSequence(CombatCCGEvent record)
    {
        switch (record.combatType)
        {
            case CCGEventType.CombatStart:
                if (HasCombatVignette(record, out var traitName))
                {
                    QueueSequence(new VignetteCombatSequence(record, traitName));
                    isCombatVignette = true;
                }
                else
                {
                    QueueSequence(new CombatStartSequence(record));
                }
                return;
            case CCGEventType.CombatEnd when isCombatVignette:
                isCombatVignette = false;
                SwallowedByVignette(record);
                return;
            case CCGEventType.CombatEnd:
                QueueSequence(new CombatEndSequence(record));
                return;
            case CCGEventType.CombatAttack or CCGEventType.CombatCounter when isCombatVignette:
                SwallowedByVignette(record);
                return;
            case CCGEventType.CombatAttack:
                QueueSequence(new CombatAttackSequence(record));
                return;
            case CCGEventType.CombatCounter:
                QueueSequence(new CombatCounterSequence(record));
                return;
        }
        CompleteAtOnce(record);
    }

    private void StartBuffSequences(CombatBuffsCCGEvent record)
    {
        if (isCombatVignette)
        {
            SwallowedByVignette(record);
            return;
        }
        var count = record.buffTraits?.Length ?? 0;
        if (count == 0)
            GameDebug.Trace(LogGroup.Sequence, "No Sequence: {0} names no buff", record.Type());
        for (var i = 0; i < count; i++)
            QueueSequence(new TraitBuffActivationSequence(record, i));
    }

    private void StartTraumaSequence(CardTraumaCCGEvent record)
    {
        switch (record.Type())
        {
            case CCGEventType.CardDamage:
                CheckEffect(record);
                CheckCommanderDeath(record);
                return;
            case CCGEventType.CardHeal:
                CheckEffect(record);
                return;
            case CCGEventType.CardDeath:
                if (FindEjectSequence(record) is { } eject)
                {
                    eject.SetDeath(record);
                    GameDebug.Trace(LogGroup.Sequence, "Record Folded: the death of {0} joins {1}", SequenceUtility.CardDebugName(record.targetCardID, record.targetOwner), eject);
                    return;
                }
                if (CheckCommanderDeath(record))
                {
                    GameDebug.Trace(LogGroup.Sequence, "Record Folded: the death of commander {0} waits for the end of the match", SequenceUtility.CardDebugName(record.targetCardID, record.targetOwner));
                    return;
                }
                QueueSequence(new DeathSequence(record));
                return;
        }
        CompleteAtOnce(record);
    }

    /// <summary>
    /// An ejection takes over a death already queued for its machine, in its place; one queued on its own
    /// gets the machine's death later. When the machine's death already plays, the ejection still comes,
    /// without a death of its own, so the surviving pilot gets its piece.
    /// </summary>
    private void StartEjectSequence(CardTransitionCCGEvent record)
    {
        var eject = new EjectSequence(record);
        if (FindDeathSequence(record.targetId, record.targetOwner) is { } death)
        {
            if (queuedSequences.Contains(death))
            {
                eject.SetDeath(death.CCGEvent);
                ReplaceSequence(death, eject);
                GameDebug.Trace(LogGroup.Sequence, "Record Folded: {0} takes the place of {1}", eject, death);
                return;
            }
            GameDebug.Trace(LogGroup.Sequence, "{0}: its machine's death already plays; the pilot lands on its own", eject);
        }
        QueueSequence(eject);
    }

    /// <summary>Folds the nuclear eject's activations, disembark and deaths; <paramref name="created"/> is the new sequence to queue, if one was made.</summary>
    public bool HandleNuclearEjection(CCGEventData record, out NuclearEjectSequence? created)
    {
        created = null;
        var nuclear = FindSequence(typeof(NuclearEjectSequence)) as NuclearEjectSequence;
        switch (record)
        {
            case CardTransitionCCGEvent { transition: CCGEventType.Disembark } disembark when nuclear is not null && NuclearEjectSequence.IsDisembark(disembark):
                nuclear.SetDisembark(disembark);
                break;
            case TraitActivateCCGEvent activation when NuclearEjectSequence.IsNuclearEject(activation):
                if (nuclear is null)
                    nuclear = created = new NuclearEjectSequence();
                nuclear.AddTraitEvent(activation);
                break;
            case CardTraumaCCGEvent { traumaType: CCGEventType.CardDeath } death when nuclear is not null && nuclear.IsDeath(death):
                nuclear.AddDeath(death);
                break;
            default:
                return false;
        }
        if (created is null)
            GameDebug.Trace(LogGroup.Sequence, "Record Folded: {0} joins the nuclear eject", record.Type());
        return true;
    }

    /// <summary>
    /// A combat against a commander by a unit with a cinematic trait (101 or 317: "Parkour") plays as one
    /// cinematic, when the "CombatVignette" table has a row for it.
    /// </summary>
    public static bool HasCombatVignette(CombatCCGEvent record, out string traitName)
    {
        traitName = string.Empty;
        using (CurrentMatch.Enter())
        {
            var attacker = CardUtility.Find(record.attackerCardID, record.attackCardOwner);
            var target = CardUtility.Find(record.targetCardID, record.targetCardOwner);
            if (attacker is null || !CardUtility.IsCommander(target))
                return false;
            if (CardUtility.HasTrait(attacker, 101) || CardUtility.HasTrait(attacker, 317))
                traitName = "Parkour";
        }
        return traitName.Length > 0 && LookupManager.Instance.SearchWithNames("CombatVignette", new[] { "Trait", traitName }) > 0;
    }

    /// <summary>The trait kills outright: an ejection, or damage that ignores all defence.</summary>
    public static bool HasLethalDamage(int traitId) =>
        AnyEffect(traitId, e => e is EjectEffect || e is ApplyDamage { bypassDefense: -1 });

    /// <summary>The trait destroys: an ejection, or a trigger of the destroy kind.</summary>
    public static bool HasDeathTrigger(int traitId) =>
        AnyEffect(traitId, e => e is EjectEffect || e is TraitTrigger { type: TriggerType.Destroy });

    /// <summary>The trait deploys a card from somewhere other than a hand.</summary>
    public static bool HasNonHandDeploy(int traitId) =>
        AnyEffect(traitId, e => e is DeployCardEffect deploy && deploy.targets?.area is not (TargetableArea.FriendlyHand or TargetableArea.EnemyHand));

    /// <summary>The first death (ejections included) of that card in the queue, then among the active sequences.</summary>
    public DeathSequence? FindDeathSequence(int instanceId, int ownerId)
    {
        foreach (var list in new[] { queuedSequences, activeSequences })
        {
            foreach (var sequence in list)
            {
                if (sequence is DeathSequence death && death.IsTarget(instanceId, ownerId))
                    return death;
            }
        }
        return null;
    }

    /// <summary>The first ejection, queued then active, whose machine is the dead card.</summary>
    public EjectSequence? FindEjectSequence(CardTraumaCCGEvent death)
    {
        foreach (var list in new[] { queuedSequences, activeSequences })
        {
            foreach (var sequence in list)
            {
                if (sequence is EjectSequence eject && eject.IsEjector(death.targetCardID, death.targetOwner))
                    return eject;
            }
        }
        return null;
    }

    /// <summary>Puts the new sequence in the queue slot of the old one; nothing when the old one is not queued.</summary>
    public void ReplaceSequence(Sequence old, Sequence replacement)
    {
        var at = queuedSequences.IndexOf(old);
        if (at < 0)
            return;
        queuedSequences[at] = replacement;
        if (ReferenceEquals(lastSequence, old))
            lastSequence = replacement.AcceptsEffects ? replacement : null;
    }

    /// <summary>A damage or heal record attaches to the last sequence that accepts effects, when it is one of its effects.</summary>
    public void CheckEffect(CCGEventData record)
    {
        if (lastSequence is { } sequence && sequence.IsEffect(record))
        {
            sequence.AddEffect(record);
            GameDebug.Trace(LogGroup.Sequence, "Record Folded: {0} attaches to {1}", record.Type(), sequence);
            return;
        }
        GameDebug.Trace(LogGroup.Sequence, "No Sequence: {0} attaches to nothing", record.Type());
    }

    /// <summary>The record's target is a commander that dies (its death, or damage that leaves it no health).</summary>
    public static bool IsCommanderDeath(CardTraumaCCGEvent record)
    {
        using var scope = CurrentMatch.Enter();
        var card = CardUtility.Find(record.targetCardID, record.targetOwner);
        if (!CardUtility.IsCommander(card))
            return false;
        return record.Type() == CCGEventType.CardDeath || card!.GetCurrentHealth(false) <= 0;
    }

    /// <summary>A commander's death puts one commander death in the post-activity queue for the end of the match.</summary>
    public bool CheckCommanderDeath(CardTraumaCCGEvent record)
    {
        if (!IsCommanderDeath(record))
            return false;
        if (!HasSequence(typeof(CommanderDeathSequence)))
        {
            postActivityQueue.Add(new CommanderDeathSequence(record));
            isEndOfGame = true;
        }
        return true;
    }

    private static bool AnyEffect(int traitId, Func<BaseTraitEffect, bool> test)
    {
        if (traitId == 0)
            return false;
        using var scope = CurrentMatch.Enter();
        var effects = TraitUtility.FindEffects(traitId);
        if (effects is null)
            return false;
        foreach (var effect in effects)
        {
            if (effect is not null && test(effect))
                return true;
        }
        return false;
    }

    private static void SwallowedByVignette(CCGEventData record) =>
        GameDebug.Trace(LogGroup.Sequence, "Record Folded: {0} plays inside the combat vignette", record.Type());

    private void CompleteAtOnce(CCGEventData record)
    {
        if (StandIns?.Invoke(record) is { } standIn)
        {
            QueueSequence(standIn);
            return;
        }
        GameDebug.Info(LogGroup.Sequence, "No Sequence: {0} completes at once", record.Type());
    }
}
