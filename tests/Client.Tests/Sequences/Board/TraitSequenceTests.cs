/*
 * Plays trait sequences on pieces of a built board and watches the bling events they post.
 * LoadBling writes a definition for trait 560, Activation lays out a source with three targets and
 * the matching record, and the constructor's listener collects each posted event with the piece it
 * struck. Most tests send records through ProcessLog and let time run with Settle; the combat buff
 * and the deactivation are built directly and played.
 */
using System.Numerics;
using CardClient.Events;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Sequences.Bling;

namespace CardClient.Tests.Sequences.Board;

/// <summary>Traits presented on real pieces: the activation's bling on the cards it hit, its hold on the game and the turn timer, the buffs of a combat, and the bounds.</summary>
public sealed class TraitSequenceTests : BoardSequenceTest
{
    private const int DamageTrait = 560;

    private readonly BlingFolder _bling = new();
    /// <summary>
    /// Piece is null when an event has no target or its target does not sit under a TokenView.
    /// </summary>
    private readonly List<(string Name, TokenView? Piece)> _posted = new();

    public TraitSequenceTests() =>
        EventManager.Instance.AddListener(BaseEvent.Type.BlingEvent, e =>
        {
            if (e is BlingEventEvent posted)
                _posted.Add((posted.Name, posted.Target?.GetComponentInParent<TokenView>()));
        });

    public override void Dispose()
    {
        base.Dispose();
        _bling.Dispose();
    }

    /// <summary>The damage trait's bling: at activation an event per target (and one at the origin), held for <paramref name="hold"/> s; a combat-buff event too.</summary>
    private void LoadBling(float hold, int effectId = 1) => _bling.Load(("Trait_560_Test", $$"""
        { "TraitIDs": ["{{DamageTrait}}"], "EffectID": [{{effectId}}], "EffectGroups": [
            { "Timing": "Activation", "HoldTime": {{hold}}, "VFX": [ { "EventName": "hit", "Position": "TargetsHealth" }, { "EventName": "cast", "Position": "Originator" } ] },
            { "Timing": "CombatBuff", "VFX": [ { "EventName": "buff", "Position": "Originator" } ] } ] }
        """));

    private static CardTraumaCCGEvent Damage(Card target, int health, Card source) =>
        new(CCGEventType.CardDamage, health, source.instanceId, target.instanceId, source.activeData!.owner, target.activeData!.owner);

    /// <summary>
    /// The source belongs to seat 0 and the targets to seat 1, slots 0 to 2. All four get pieces,
    /// because bling needs a place on the board to play.
    /// </summary>
    private (Card Source, Card[] Targets, TraitActivateCCGEvent Record) Activation()
    {
        var source = Cards.Unit(200, 0, 0);
        Cards.Apply(source, DamageTrait);
        var targets = new[] { Cards.Unit(200, 1, 0), Cards.Unit(200, 1, 1), Cards.Unit(200, 1, 2) };
        OnBoard(source, 0);
        foreach (var (target, slot) in targets.Select((t, i) => (t, i)))
            OnBoard(target, slot);
        // The record names all three targets with effect 1; whether each was really hurt is told
        // only by damage records that a test adds.
        var record = new TraitActivateCCGEvent(DamageTrait, 1, source.instanceId, 0, false, RegionEnum.Player1,
            targets.Select(t => new ActiveTraitCardInfo(t.instanceId, 1)).ToArray());
        return (source, targets, record);
    }

    [Fact]
    public void A_damage_activation_plays_its_bling_only_on_the_targets_the_log_says_it_hurt()
    {
        LoadBling(0f);
        var (source, targets, record) = Activation();

        // Target 0 has a damage record of 2, target 1 one of 0, and target 2 none. Only the first
        // counts as hurt, so "hit" is posted once.
        Sequences.ProcessLog(new List<CCGEventData> { record, Damage(targets[0], 2, source), Damage(targets[1], 0, source) });
        Settle(2f);

        var hit = _posted.Where(p => p.Name == "hit").Select(p => p.Piece?.GetCard()).ToList();
        Assert.Equal(new Card?[] { targets[0] }, hit);
        // The origin's event does not depend on the number of targets and comes once.
        Assert.Single(_posted, p => p.Name == "cast");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_bling_with_a_hold_time_holds_the_game_and_the_turn_timer_until_its_end(float hold, bool holds)
    {
        LoadBling(hold);
        var (_, _, record) = Activation();

        Sequences.ProcessLog(new List<CCGEventData> { record });
        // Two frames are enough for the activation to start and far too few for a hold of 1 s to
        // run out.
        Host.RunFrames(2);

        Assert.Equal(holds, Sequences.IsHoldingGame);
        Assert.Equal(holds, Screen.Timer.IsPaused);
        Assert.True(Settle(3f));
        Assert.False(Screen.Timer.IsPaused);
        // Each pause must be matched by one unpause, or the turn timer would stay stopped; with no
        // hold, neither happens.
        Assert.Equal(Screen.Timer.Pauses, Screen.Timer.Unpauses);
        Assert.Equal(holds ? 1 : 0, Screen.Timer.Pauses);
    }

    [Fact]
    public void A_held_bling_dropped_without_its_end_is_given_up_within_the_bound()
    {
        LoadBling(30f);
        var (_, _, record) = Activation();
        Sequences.ProcessLog(new List<CCGEventData> { record });
        Host.RunFrames(2);
        Assert.True(Sequences.IsHoldingGame);

        // The bling goes away without reporting its end, so only the sequence's own time limit can
        // release the game.
        BlingManager.Instance.StopAllBling();

        Assert.True(Settle(BaseTraitActivationSequence.BLING_LIMIT + 1f));
        // The warning proves that the limit ended the wait, not the 30 s hold.
        Assert.True(Logs.Has(LogLevel.Warning, "going on without it"));
        Assert.False(Screen.Timer.IsPaused);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "is assigned to other effect")]
    public void Without_a_bling_for_the_effect_the_activation_completes_at_once(bool otherEffect, string? line)
    {
        // The definition is for effect 2 while the record asks for effect 1, so the trait is known
        // but nothing fits. In the other case no definition is loaded at all.
        if (otherEffect)
            LoadBling(0f, effectId: 2);
        var (_, _, record) = Activation();

        Sequences.ProcessLog(new List<CCGEventData> { record });

        Assert.True(Settle(0.5f));
        Assert.Empty(_posted);
        if (line is not null)
            Assert.True(Logs.Has(LogLevel.Info, line));
    }

    [Fact]
    public void A_combat_buff_plays_its_timings_bling_from_the_attacker_with_no_region()
    {
        LoadBling(0f);
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        var piece = OnBoard(attacker, 0);
        OnBoard(target, 0);
        // Index 0 picks the only trait of the record.
        var buff = new TraitBuffActivationSequence(new CombatBuffsCCGEvent(CCGEventType.CombatBuffsAttack, attacker.instanceId, 0, target.instanceId, 1,
            new[] { new EventLogTraitCardInfo { traitID = DamageTrait, effectID = 1 } }), 0);

        Assert.True(Play(2f, buff));

        Assert.Equal(BlingData.Location.Originator, buff.BlingRegion);
        // The same definition also has "hit" and "cast" under its activation timing; seeing "buff"
        // alone shows that the timing was respected.
        Assert.Equal(new[] { "buff" }, _posted.Select(p => p.Name));
        Assert.False(piece.IsAnimated);
    }

    [Fact]
    public void A_deactivation_stops_the_lasting_bling_and_completes_at_once_naming_a_missing_unit()
    {
        var card = Cards.Unit(200, 0, 0);
        // This unit is in the match but never gets a piece, so it is the one reported missing.
        var gone = Cards.Unit(200, 1, 0);
        OnBoard(card, 0);

        Assert.True(Play(0.5f, new TraitDeactivationSequence(new TraitActivateCCGEvent(DamageTrait, 1, card.instanceId, 0, true, RegionEnum.Player0,
            new[] { new ActiveTraitCardInfo(gone.instanceId, 1) }))));

        // The 0 is the target's position in the record's list. The origin has its piece and must
        // not be reported.
        Assert.True(Logs.Has(LogLevel.Warning, "Trait Target 0"));
        Assert.False(Logs.Has(LogLevel.Warning, "Trait Origin"));
    }
}
