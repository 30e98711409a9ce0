/*
 * Records which cards hear a match event, and in what order, by putting HookProbe effects on cards
 * of a loaded board. The probes write the card's id, and a label if they have one, to one shared
 * list, which the tests compare after raising an event through the script. The sweep tests instead
 * set health directly, call CheckDiscards and look at slots, discard piles and log.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>How a match event reaches every card, and how the board sweeps out dead cards.</summary>
public class MatchEventTests : RulesTest
{
    private readonly MatchScript _play = MatchScript.Load("match-board.json");
    /// <summary>
    /// Shared by the probes of one test, so the order of its entries is the order of hearing across
    /// cards and effects.
    /// </summary>
    private readonly List<string> _heard = new();

    private CCG Match => _play.Match;

    /// <summary>
    /// An id that the match does not hold gives null here and fails only where the card is used.
    /// </summary>
    private Card Card(int owner, int id) => Match.FindTraitActor(owner, id)!;

    private void Probe(params (int Owner, int Id)[] cards)
    {
        foreach (var (owner, id) in cards)
            Card(owner, id).Apply(new HookProbe(_heard));
    }

    /// <summary>
    /// Takes a card out of seat 0's hand, so it is not held in two places, and gives it fresh
    /// active data. The caller still has to put it into a slot.
    /// </summary>
    private EntityCard Ejected(int id)
    {
        var pilot = (EntityCard)Match.players[0].hand.RemoveCard(id)!;
        pilot.InitActiveData(Match.GetCardRule(), Match);
        return pilot;
    }

    [Fact]
    public void An_event_reaches_the_regions_in_order_each_stack_primary_then_ejected_card_then_the_commanders()
    {
        // Card 22 gets its probe before 23 but must be heard after it, so the expected order can
        // come only from the walk over the board.
        Probe((0, 11), (0, 12), (1, 21), (1, 22), (1, 23), (1, 24), (0, 14), (0, 90), (1, 91));
        var ejected = Ejected(16);
        Match.board.regions[2].slots[2].SetEjectedCard(ejected);
        ejected.Apply(new HookProbe(_heard));

        // The returned 0 has no meaning; Run takes a function with a result, and the event methods
        // are called for their effect.
        _play.Run(m => { m.CardDrawn(Card(0, 15), true, false); return 0; });

        Assert.Equal(new[] { "11", "12", "21", "23", "22", "24", "14", "16", "90", "91" }, _heard);
    }

    [Fact]
    public void A_card_hears_an_event_through_its_newest_effect_first()
    {
        var colossar = Card(0, 11);
        colossar.Apply(new HookProbe(_heard, "a"));
        colossar.Apply(new HookProbe(_heard, "b"));

        _play.Run(m => { m.CardDied(colossar, null); return 0; });

        Assert.Equal(new[] { "11b", "11a" }, _heard);
    }

    [Fact]
    public void A_card_hears_through_the_effects_it_holds_at_each_event_however_they_were_applied_or_ended()
    {
        var colossar = Card(0, 11);
        void Died() => _play.Run(m => { m.CardDied(colossar, null); return 0; });

        // Nobody listens yet. This event comes first so that a list of listeners remembered from
        // it would miss the probe added next.
        Died();
        var added = colossar.Apply(new HookProbe(_heard, "a"));
        Died();
        _play.Run(m => { added.Deactivate(false); return 0; });
        Died();
        var probe = new HookProbe(_heard, "b");
        // The second way to add an effect: the active trait is generated first and then applied by
        // the probe itself. Four events thus leave two entries, one for each time a probe was in
        // place.
        var applied = probe.GenerateActiveTrait(colossar, colossar, Match);
        _play.Run(m => { probe.Apply(colossar, colossar, applied, m); return 0; });
        Died();

        Assert.Equal(new[] { "11a", "11b" }, _heard);
    }

    [Fact]
    public void An_effect_that_ends_itself_while_it_hears_an_event_makes_the_walk_skip_no_other()
    {
        var colossar = Card(0, 11);
        colossar.Apply(new HookProbe(_heard, "a"));
        // Two neighbouring effects remove themselves during the walk. Newest first, "c" goes, then
        // "b", and "a" must still be reached and be the one effect left.
        colossar.Apply(new HookProbe(_heard, "b") { EndsAtEndTurn = true });
        colossar.Apply(new HookProbe(_heard, "c") { EndsAtEndTurn = true });

        _play.EndStep(0);

        Assert.Equal(new[] { "11c", "11b", "11a" }, _heard);
        Assert.Single(colossar.activeData!.activeTraits!);
    }

    [Fact]
    public void A_turn_start_frees_every_board_cards_actions_whoever_is_on_turn_and_the_end_step_restores_armour()
    {
        // The spent card belongs to seat 0, whose turn ends, and the worn armour to seat 1, so
        // each reset is seen on a card of the seat that is not on turn.
        var control = (UnitCard)Card(0, 14);
        ((ActiveEntityCardData)control.activeData!).acted = ActiveEntityCardData.AnyButDeployMask;
        var colossar = (UnitCard)Card(1, 21);
        ((ActiveUnitCardData)colossar.activeData!).currentDefense = 0;
        var commander = (CommanderCard)Match.players[0].commander!.primaryCard!;
        commander.defense = 3;

        _play.EndStep(0);
        Assert.Equal(2, ((ActiveUnitCardData)colossar.activeData).currentDefense);
        Assert.Equal(0, commander.defense);

        // Seat 0 discards card 19 as it ends its turn; the script throws if the match refuses
        // that.
        _play.EndTurn(0, 19);
        Assert.Equal(0, ((ActiveEntityCardData)control.activeData!).acted);
    }

    [Fact]
    public void The_sweep_discards_a_dead_Colossar_and_its_ejected_pilot_takes_the_slot()
    {
        var slot = Match.board.regions[0].slots[0];
        // Health is set without any damage event, so the sweep has to find the dead card by
        // itself.
        var colossar = Card(0, 11);
        ((ActiveEntityCardData)colossar.activeData!).currentHealth = 0;
        slot.SetEjectedCard(Ejected(16));

        Match.board.CheckDiscards(Match.players);

        Assert.Equal(16, slot.primaryCard!.instanceId);
        Assert.Null(slot.GetEjectedCard());
        Assert.Equal(new[] { 25, 11 }, Match.players[0].discard.cards.Select(c => c.instanceId));
    }

    [Fact]
    public void The_sweep_passes_again_until_nothing_more_dies()
    {
        var slot = Match.board.regions[0].slots[0];
        ((ActiveEntityCardData)Card(0, 11).activeData!).currentHealth = 0;
        // The pilot is dead too, but sits behind the Colossar. Once 11 is gone it moves up to
        // primary card, and a further pass discards it, hence 11 before 16.
        var pilot = Ejected(16);
        ((ActiveEntityCardData)pilot.activeData!).currentHealth = -1;
        slot.SetEjectedCard(pilot);

        Match.board.CheckDiscards(Match.players);

        Assert.True(slot.IsEmpty());
        Assert.Equal(new[] { 25, 11, 16 }, Match.players[0].discard.cards.Select(c => c.instanceId));
    }

    [Fact]
    public void A_dead_Colossar_leaves_with_its_secret_and_its_pilot_and_its_effects_end_on_the_record()
    {
        var colossar = (EntityCard)Card(1, 21);
        ((ActiveEntityCardData)colossar.activeData!).currentHealth = 0;
        // As after a fight: the death was processed where the damage was dealt, before the sweep.
        colossar.isDead = true;

        // Run does not collect records as the script's steps do, so the log is read from the match
        // itself below.
        _play.Run(m => { m.board.CheckDiscards(m.players); return 0; });

        Assert.Equal(new[] { 21, 23, 22 }, Match.players[1].discard.cards.Select(c => c.instanceId));
        Assert.True(Match.board.regions[1].slots[0].IsEmpty());
        // Reads as effect 2 of trait 570, held by card 23 of seat 1, ending on card 21 of the same
        // seat.
        Assert.Equal(new[] { "TraitDeactivation 570.2 23/1 [21/1]" }, LogText.Of(Match.GetCCGEventLog()));
    }
}
