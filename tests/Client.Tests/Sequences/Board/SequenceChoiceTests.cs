/*
 * Checks how SequenceManager turns log records into sequences: which type each record becomes,
 * which records fold into a sequence already there, and which wait in the post-activity queue.
 * Each test builds cards with BoardCards, makes records with the small factories here and hands
 * them to Queue, which feeds the shared manager one record at a time and returns what is waiting.
 * The order of records within a call is part of each case, since a later record may change or join
 * what an earlier one queued. Log lines are the evidence where a record leaves no sequence of its
 * own.
 */
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Sequences.Bling;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences.Board;

/// <summary>Which sequences the records of one log become, what folds into what, and what is put aside for the end of the match.</summary>
public sealed class SequenceChoiceTests : ClientTest
{
    /// <summary>
    /// The trait id on a disembark record decides its sequence: 545 and 570 make it an ejection,
    /// while 560 and 0 leave it a plain disembark.
    /// </summary>
    private const int EjectTrait = 545;
    private const int DamageTrait = 560;
    private const int DestroyTrait = 570;
    private const int LocalCommander = 91;

    private readonly BoardCards _cards;

    /// <summary>
    /// The cards are made in the constructor body because that runs after the base constructor; a
    /// field initializer would run before it.
    /// </summary>
    public SequenceChoiceTests() => _cards = new BoardCards();

    private static SequenceManager Manager => SequenceManager.Instance;

    /// <summary>The queue after the log has been handled (nothing is started: the log is handed over record by record).</summary>
    private static List<Sequence> Queue(params CCGEventData[] log)
    {
        // Records go in strictly in log order, because folding depends on what is already queued
        // or playing when a record arrives.
        foreach (var record in log)
            Manager.StartSequence(record);
        // This is the manager's whole waiting queue, not just what this log added. A sequence that
        // has been started is no longer in it.
        return Manager.GetQueuedSequences();
    }

    /// <summary>
    /// Both owners are read from the cards, so each needs its activeData. A counter is made by
    /// passing the two cards the other way round.
    /// </summary>
    private static CombatCCGEvent Combat(CCGEventType kind, Card attacker, Card target) =>
        new(kind, attacker.instanceId, attacker.activeData!.owner, target.instanceId, target.activeData!.owner, 3, 0, 0);

    /// <summary>
    /// Without a source both its id and its owner are written as 0. Since 0 is also a real seat,
    /// only the id tells the two cases apart.
    /// </summary>
    private static CardTraumaCCGEvent Trauma(CCGEventType kind, Card target, int health = 2, Card? source = null) =>
        new(kind, health, source?.instanceId ?? 0, target.instanceId, source?.activeData!.owner ?? 0, target.activeData!.owner);

    /// <summary>
    /// Only the two cards and the trait id vary between tests; the other arguments are fixed so
    /// that the trait alone decides between ejecting and walking out.
    /// </summary>
    private static CardTransitionCCGEvent Disembark(Card pilot, Card machine, int traitId) =>
        new(CCGEventType.Disembark, RegionEnum.Player0, pilot.instanceId, machine.instanceId, 0, traitId, 1, 1, pilot.activeData!.owner, machine.activeData!.owner, 2, 1, true);

    [Fact]
    public void A_combat_becomes_its_steps_with_one_buff_step_per_buff_trait_before_the_attack()
    {
        var attacker = _cards.Unit(200, 0, 0);
        var target = _cards.Unit(200, 1, 0);
        // One record carries three traits. It must expand into three sequences, so the five
        // records of this log give seven: four combat steps and three buffs.
        var buffs = new CombatBuffsCCGEvent(CCGEventType.CombatBuffsAttack, attacker.instanceId, 0, target.instanceId, 1,
            new[] { new EventLogTraitCardInfo { traitID = 500, effectID = 1 }, new EventLogTraitCardInfo { traitID = 900, effectID = 1 }, new EventLogTraitCardInfo { traitID = 901, effectID = 2 } });

        var queue = Queue(Combat(CCGEventType.CombatStart, attacker, target), buffs, Combat(CCGEventType.CombatAttack, attacker, target),
            Combat(CCGEventType.CombatCounter, target, attacker), Combat(CCGEventType.CombatEnd, attacker, target));

        Assert.Equal(new[] { "CombatStartSequence", "TraitBuffActivationSequence", "TraitBuffActivationSequence", "TraitBuffActivationSequence",
            "CombatAttackSequence", "CombatCounterSequence", "CombatEndSequence" }, queue.Select(s => s.GetType().Name));
        // Index is the trait's position in the record's array, and it is how each sequence finds
        // its own trait: index 1 gives trait 900.
        Assert.Equal(new[] { 0, 1, 2 }, queue.OfType<TraitBuffActivationSequence>().Select(s => s.Index));
        Assert.Equal(new[] { 500, 900, 901 }, queue.OfType<TraitBuffActivationSequence>().Select(s => s.TraitId));
    }

    [Fact]
    public void The_records_of_a_combat_played_as_a_cinematic_are_swallowed_until_its_end()
    {
        var attacker = _cards.Unit(200, 0, 0);
        var target = _cards.Unit(200, 1, 0);
        // The flag is set by hand in place of a real cinematic, and before the log, because it is
        // looked at as each record arrives.
        Manager.isCombatVignette = true;

        // With the flag on, the first attack and the end are both swallowed, and the end also
        // clears the flag. The second attack therefore arrives with the flag off and is queued as
        // usual.
        var queue = Queue(Combat(CCGEventType.CombatAttack, attacker, target), Combat(CCGEventType.CombatEnd, attacker, target),
            Combat(CCGEventType.CombatAttack, attacker, target));

        Assert.False(Manager.isCombatVignette);
        Assert.Equal(new[] { "CombatAttackSequence" }, queue.Select(s => s.GetType().Name));
        // Two lines, one for the swallowed attack and one for the end record itself.
        Assert.Equal(2, Logs.Lines.Count(l => l.Message.EndsWith("plays inside the combat vignette", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(EjectTrait, true)]
    [InlineData(DestroyTrait, true)]
    [InlineData(DamageTrait, false)]
    [InlineData(0, false)]
    public void A_machines_death_then_its_pilots_ejection_become_one_ejection_in_the_deaths_place(int traitId, bool ejects)
    {
        // The machine and its pilot belong to seat 0 and the unrelated unit to seat 1, so the
        // other death must not be mistaken for the machine's.
        var machine = _cards.Unit(210, 0, 0);
        var pilot = _cards.Unit(200, 0, 2);
        var other = _cards.Unit(200, 1, 0);
        var death = Trauma(CCGEventType.CardDeath, machine, 0);

        // The other unit's death stands between the two related records, so the match has to be
        // made by card and not by taking the last queued sequence.
        var queue = Queue(death, Trauma(CCGEventType.CardDeath, other, 0), Disembark(pilot, machine, traitId));

        if (ejects)
        {
            // The ejection takes over position 0, where the machine's death was queued, so three
            // records leave two sequences and the later death keeps its place.
            var eject = Assert.IsType<EjectSequence>(queue[0]);
            // The ejection carries the death record, not the disembark that caused it.
            Assert.Same(death, eject.CCGEvent);
            Assert.IsType<DeathSequence>(queue[1]);
            Assert.Equal(2, queue.Count);
        }
        else
        {
            // A disembark that does not eject is the pilot's plain walk out of its machine.
            Assert.Equal(new[] { "DeathSequence", "DeathSequence", "DisembarkSequence" }, queue.Select(s => s.GetType().Name));
        }
    }

    [Fact]
    public void An_ejection_before_its_machines_death_takes_that_death_and_no_death_is_queued()
    {
        var machine = _cards.Unit(210, 0, 0);
        var pilot = _cards.Unit(200, 0, 2);
        var death = Trauma(CCGEventType.CardDeath, machine, 0);

        // Here the disembark comes first, so the ejection is already queued without a death, and
        // the death record that follows is attached to it.
        var queue = Queue(Disembark(pilot, machine, EjectTrait), death);

        Assert.Same(death, Assert.IsType<EjectSequence>(Assert.Single(queue)).CCGEvent);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Trace && l.Message.StartsWith("Record Folded: the death of", StringComparison.Ordinal));
    }

    [Fact]
    public void An_ejection_whose_machines_death_already_plays_is_still_queued_so_the_pilot_lands()
    {
        var machine = _cards.Unit(210, 0, 0);
        var pilot = _cards.Unit(200, 0, 2);
        var playing = new StandInDeath("death", new Journal(), machine.instanceId, 0);
        Manager.QueueSequence(playing);
        // Starting it moves it from the queue to the active sequences. That matters because a
        // death already playing can no longer be replaced by the ejection.
        Manager.StartNextSequence();
        Assert.Contains(playing, Manager.GetActiveSequences());

        var queue = Queue(Disembark(pilot, machine, EjectTrait));

        // No death record is left to take over, so CCGEvent stays null, yet the ejection is queued
        // because the pilot still has to land.
        Assert.Null(Assert.IsType<EjectSequence>(Assert.Single(queue)).CCGEvent);
        Assert.Contains(Logs.Lines, l => l.Message.EndsWith("the pilot lands on its own", StringComparison.Ordinal));
    }

    [Fact]
    public void Damage_that_leaves_a_commander_no_health_puts_one_commander_death_aside_and_its_death_record_adds_none()
    {
        Card commander;
        // The commander is looked up inside the match's scope, which is left again before any
        // record is handed over.
        using (_cards.Match.Enter())
            commander = CardUtility.Find(LocalCommander, 0)!;
        // Health is set to 0 before the log so that the damage record already finds a commander
        // with none left.
        _cards.Match.Game.gameState!.players[0].resources!.health = 0;

        // Either record could announce the end, but the two together must give one commander
        // death.
        var queue = Queue(Trauma(CCGEventType.CardDamage, commander, 0), Trauma(CCGEventType.CardDeath, commander, 0));

        Assert.Empty(queue);
        // The death goes to the post-activity queue, which is why the ordinary queue above is
        // empty.
        Assert.IsType<CommanderDeathSequence>(Assert.Single(Manager.GetPostActivityQueue()));
        Assert.True(Manager.isEndOfGame);
    }

    [Fact]
    public void Damage_after_a_damaging_activation_attaches_to_it_only_when_it_concerns_its_cards()
    {
        var source = _cards.Unit(200, 0, 0);
        var target = _cards.Unit(200, 1, 0);
        var bystander = _cards.Unit(200, 1, 1);
        _cards.Apply(source, DamageTrait);
        // The activation names one target, the unit of seat 1 in slot 0; the bystander is left out
        // on purpose.
        var activation = new TraitActivateCCGEvent(DamageTrait, 1, source.instanceId, 0, false, RegionEnum.Player1, new[] { new ActiveTraitCardInfo(target.instanceId, 1) });
        var hit = Trauma(CCGEventType.CardDamage, target, 1, source);
        var unrelated = Trauma(CCGEventType.CardDamage, bystander, 1);
        // The heal has the same target and source as the hit but does not end up in Effects, so
        // the kind of record counts as well as the card.
        var heal = Trauma(CCGEventType.CardHeal, target, 3, source);

        var queue = Queue(activation, hit, unrelated, heal);

        // Four records leave one sequence holding one effect: neither the bystander's damage nor
        // the heal is queued separately.
        var trait = Assert.IsType<TraitActivationSequence>(Assert.Single(queue));
        Assert.True(trait.AcceptsEffects);
        Assert.Equal(new CCGEventData[] { hit }, trait.Effects);
        Assert.True(trait.IsEffectTarget(target.instanceId, 1));
        Assert.False(trait.IsEffectTarget(bystander.instanceId, 1));
    }

    [Fact]
    public void Trait_records_become_their_kinds_and_the_turn_records_nothing()
    {
        var card = _cards.Unit(200, 0, 0);

        // The first record is the same type as an activation, and its fifth argument, true, makes
        // it a deactivation. The turn record adds nothing, so four records give three sequences.
        var queue = Queue(
            new TraitActivateCCGEvent(500, 1, card.instanceId, 0, true, RegionEnum.Player0, null),
            new TraitInfoCCGEvent(CCGEventType.TraitExpendCharge, 500, 1, card.instanceId, 0, card.instanceId, 0, 1, RegionEnum.Player0, null),
            new TraitInfoCCGEvent(CCGEventType.TraitEvent, 500, 1, card.instanceId, 0, card.instanceId, 0, 1, RegionEnum.Player0, null),
            new TurnChangeCCGEvent(CCGEventType.NewTurn, 1));

        Assert.Equal(new[] { "TraitDeactivationSequence", "TraitModifiedSequence", "TraitEventSequence" }, queue.Select(s => s.GetType().Name));
    }

    /// <summary>Every kind of record the rules write is handled: it is queued, put aside, folded, or completes with a line saying so.</summary>
    [Fact]
    public void Every_kind_of_record_becomes_a_sequence_or_says_why_not()
    {
        var card = _cards.Unit(200, 0, 0);
        var other = _cards.Unit(200, 1, 0);
        foreach (var kind in Enum.GetValues<CCGEventType>().Where(k => k != CCGEventType.NumTypes))
        {
            // Leftovers of the previous kind would satisfy the check below for this one, so the
            // manager is emptied first.
            Manager.StopAllSequences();
            // Log lines pile up over the whole loop; counting from here keeps an earlier kind's
            // line from vouching for this one.
            var from = Logs.Lines.Count;
            var record = RecordOf(kind, card, other);
            // Guards RecordOf itself: a wrong arm in its switch would otherwise test another kind
            // unnoticed.
            Assert.Equal(kind, record.Type());

            Manager.StartSequence(record);

            var accounted = Manager.GetQueuedSequences().Count > 0 || Manager.GetPostActivityQueue().Count > 0
                || Logs.Lines.Skip(from).Any(l => l.Group == LogGroup.Sequence && (l.Message.StartsWith("No Sequence", StringComparison.Ordinal) || l.Message.StartsWith("Record Folded", StringComparison.Ordinal)));
            Assert.True(accounted, $"{kind} neither became a sequence nor said why");
            Assert.Contains(Logs.Lines.Skip(from), l => l.Message == "CCGEvent: " + kind);
        }
    }

    /// <summary>
    /// The first arm that fits wins, and the range arms compare the enum's numeric values, so a new
    /// or moved member may land in another arm. Kinds that no arm names become a ServerDataEvent.
    /// Several records carry null lists, so choosing a sequence has to cope with those too.
    /// </summary>
    private static CCGEventData RecordOf(CCGEventType kind, Card card, Card other) => kind switch
    {
        <= CCGEventType.Disembark or CCGEventType.CardSummon or CCGEventType.CardUnsummon =>
            new CardTransitionCCGEvent(kind, RegionEnum.Player0, card.instanceId, other.instanceId, 200, 0, 0, 1, 0, 1, 0, 1, false),
        CCGEventType.TraitActivation => new TraitActivateCCGEvent(500, 1, card.instanceId, 0, false, RegionEnum.Player0, null),
        CCGEventType.TraitExpendCharge or CCGEventType.SecretTriggered or CCGEventType.TraitEvent =>
            new TraitInfoCCGEvent(kind, 500, 1, card.instanceId, 0, card.instanceId, 0, 1, RegionEnum.Player0, null),
        CCGEventType.CombatStart or CCGEventType.CombatAttack or CCGEventType.CombatCounter or CCGEventType.CombatEnd => Combat(kind, card, other),
        >= CCGEventType.CombatBuffsAttack and <= CCGEventType.CombatBuffsConversion => new CombatBuffsCCGEvent(kind, card.instanceId, 0, other.instanceId, 1, null),
        CCGEventType.CardDamage or CCGEventType.CardDeath or CCGEventType.CardHeal => Trauma(kind, other, 1, card),
        CCGEventType.MulliganDraw => new MulliganDrawCCGEvent(1),
        CCGEventType.DeckDraw or CCGEventType.SupportDraw => new CardDrawCCGEvent(kind, card.instanceId, 200, 1, 0),
        CCGEventType.CardDiscard => new DiscardEffectCCGEvent(0, null, 0, 0),
        CCGEventType.CardXPEarned => new CardInfoCCGEvent(kind, card.instanceId, 0, 5, null),
        CCGEventType.NewTurn or CCGEventType.EndTurn => new TurnChangeCCGEvent(kind, 1),
        CCGEventType.ServerError => new ServerErrorEvent(),
        _ => new ServerDataEvent(kind, 3),
    };
}
