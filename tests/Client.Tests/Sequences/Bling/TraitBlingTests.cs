/*
 * Checks the lasting bling that the trait manager keeps for each piece by driving it from outside,
 * through posted events and direct calls on the bling player. A test first changes the card in the
 * rules state through _board, then posts the matching event or asks for an update, because
 * changing the card alone tells the bling code nothing. A host step follows, and Bling then reads
 * the piece's controller and returns the names it holds, marked when hidden. Deployed gives a
 * piece its controller, so most tests begin there. Where a controller's records can't show a
 * leftover, the tests also look at the player's active blings or the live effects.
 */
using CardClient.Engine;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Events;

namespace CardClient.Tests.Sequences.Bling;

/// <summary>
/// The lasting trait and status bling of units: it follows a unit that is deployed, moves, fights, embarks,
/// disembarks, is stunned or deterred, and stays in step with the match's applied effects.
/// </summary>
public sealed class TraitBlingTests : BlingTest
{
    /// <summary>
    /// Each id is used twice: written into the TraitIDs of an asset loaded by the constructor, and
    /// passed to _board.Apply. The two must agree, or a trait put on a card finds no bling to play.
    /// </summary>
    private const int Shield = 900;
    private const int Cloak = 530;
    private const int Intercept = 550;
    private const int Operative = 531;
    /// <summary>
    /// Brings up two separate assets: "StunImpact", bound to this trait id like any trait bling,
    /// and "Stun", which lists no trait and is played for the status. The stun tests tell them
    /// apart by when each appears and whether it is hidden.
    /// </summary>
    private const int StunTrait = 563;

    private readonly BoardCards _board;

    public TraitBlingTests()
    {
        // These two ids are the traits that a colossar still shows with a pilot aboard in the
        // embark test. Shield and Operative are not passed here, and they drop out there.
        _board = new BoardCards(Cloak, Intercept);
        // The template loops, so its effect object is still there to be read as shown or hidden
        // however many steps a test takes.
        ParticleTemplate("Loop", 1f, looping: true);
        Load(Lasting("Shield", Shield), Lasting("Cloak", Cloak), Lasting("Intercept", Intercept), Lasting("Operative", Operative),
            Lasting("Deterred", BoardCards.DeterTrait), Lasting("StunImpact", StunTrait),
            ("Stun", """{ "EffectGroups": [ { "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "Originator" } ] } ] }"""));
    }

    private static TraitBlingManager Traits => Player.TraitBling;

    /// <summary>
    /// Returns an asset name with its JSON. The double-dollar raw string keeps single braces
    /// literal and fills in {{traitId}}. EffectID 1 matches the effect id that the tests pass to
    /// PlayTraitBling, StopTraitBling and UpdateTraitBling, so changing one means changing the
    /// others.
    /// </summary>
    private static (string, string) Lasting(string name, int traitId) => (name, $$"""
        { "TraitIDs": ["{{traitId}}"], "EffectID": [1], "EffectGroups": [ { "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "Originator" } ] } ] }
        """);

    /// <summary>A unit on the board with its piece, deployed (its controller made, synced at once).</summary>
    private StandInToken Deployed(Card card, string name)
    {
        var piece = Pieces.For(Host.World, card, name);
        // fromLoad: true makes the trait bling start in the coming step. With false it would wait
        // for the next turn start, and tests that read Bling straight after this helper would find
        // nothing.
        EventManager.Instance.Post(new DeployEvent(piece, DeployEvent.Phase.End, true, fromLoad: true));
        Host.Step();
        return piece;
    }

    /// <summary>The piece's lasting bling, by asset name, with "(hidden)" after those whose effect objects are hidden.</summary>
    private string[] Bling(ITokenView piece)
    {
        var controller = Traits.FindController(piece);
        // A missing controller gets a text of its own, because a controller without any bling
        // gives an empty array and several tests depend on that difference.
        if (controller is null)
            return new[] { "no controller" };
        // The result is sorted ordinally, so expected arrays must be in that order whatever order
        // the blings started in: "Shield (hidden)", "Stun", "StunImpact (hidden)".
        return controller.ActiveBlings.Select(record =>
        {
            var bling = Player.Find(record.BlingId);
            // A record whose bling the player no longer knows shows up as "stopped", so a stale
            // record makes the comparison fail instead of vanishing from it.
            if (bling is null)
                return "stopped";
            // One inactive effect node is enough to call the bling hidden. Effects with id 0 are
            // skipped, and an effect that can't be found doesn't match the pattern, so it counts
            // as not hidden.
            var hidden = bling.effects.Any(e => e.FXId != 0 && FXManagerFind(e.FXId) is { ActiveSelf: false });
            return bling.Data.Name + (hidden ? " (hidden)" : string.Empty);
        }).OrderBy(s => s, StringComparer.Ordinal).ToArray();
    }

    private static Node? FXManagerFind(uint id) => CardClient.Fx.FXManager.Instance.FindFX(id)?.FX;

    /// <summary>
    /// Posts all the records before stepping once, so records passed together, such as a hit and
    /// the end of its combat, share one step.
    /// </summary>
    private void Post(params BaseEvent[] records)
    {
        foreach (var record in records)
            EventManager.Instance.Post(record);
        Host.Step();
    }

    [Fact]
    public void A_unit_deployed_now_gets_its_trait_bling_at_the_next_turn_and_one_placed_by_a_load_at_once()
    {
        var now = _board.Unit(221, slot: 0);
        _board.Apply(now, Intercept);
        var loaded = _board.Unit(200, slot: 1);
        _board.Apply(loaded, Shield);
        var nowPiece = Pieces.For(Host.World, now, "now");
        var loadedPiece = Pieces.For(Host.World, loaded, "loaded");

        // Both deployments go out in the same step and differ in fromLoad, so that flag accounts
        // for the different outcome. The first piece gives an empty array, not "no controller":
        // its controller exists already and is waiting for the turn.
        Post(new DeployEvent(nowPiece, DeployEvent.Phase.End, true, fromLoad: false),
            new DeployEvent(loadedPiece, DeployEvent.Phase.End, true, fromLoad: true));
        Assert.Empty(Bling(nowPiece));
        Assert.Equal(new[] { "Shield" }, Bling(loadedPiece));

        // The turn start brings the waiting piece up to date. The loaded piece must still list a
        // single Shield, so the same event may not start a second copy.
        Post(new TurnEvent(true, TurnEvent.Phase.Start));
        Assert.Equal(new[] { "Intercept" }, Bling(nowPiece));
        Assert.Equal(new[] { "Shield" }, Bling(loadedPiece));
    }

    [Fact]
    public void A_stunned_unit_gets_the_stun_bling_and_hides_its_trait_bling_until_the_stun_ends()
    {
        var card = _board.Unit(200);
        _board.Apply(card, Shield);
        var piece = Deployed(card, "unit");

        _board.Apply(card, StunTrait);
        // Refreshes the status side only: "Stun" appears and Shield is hidden, but "StunImpact" is
        // absent although the trait is on the card. That one is trait bling, and it shows up when
        // the stun is already there at deployment.
        Player.UpdateStatusEffects(piece);
        Host.Step();
        Assert.Equal(new[] { "Shield (hidden)", "Stun" }, Bling(piece));

        _board.Remove(card, StunTrait);
        Player.UpdateStatusEffects(piece);
        Host.Step();
        Assert.Equal(new[] { "Shield" }, Bling(piece));
        // Bling sees just what the controller still records. The player's own list is checked too,
        // so a stun effect that was dropped from the records but left playing is caught.
        Assert.DoesNotContain(Player.Active, b => b.Data.Name == "Stun");
    }

    [Fact]
    public void A_deterred_unit_hides_its_trait_bling_without_any_status_bling()
    {
        var card = _board.Unit(200);
        _board.Apply(card, Shield);
        var piece = Deployed(card, "unit");

        _board.Apply(card, BoardCards.DeterTrait);
        Player.UpdateStatusEffects(piece);
        Host.Step();

        Assert.DoesNotContain("Stun", Bling(piece));
        Assert.Contains("Shield (hidden)", Bling(piece));
        // The status effects are a set of bits. Masking with 2 checks this one bit and lets others
        // be set beside it.
        Assert.NotEqual(0, Traits.FindController(piece)!.ActiveStatusEffects & 2);
    }

    [Fact]
    public void A_moving_unit_hides_its_trait_bling_until_the_move_ends_and_a_vignette_does_the_same()
    {
        var card = _board.Unit(200);
        _board.Apply(card, Shield);
        var piece = Deployed(card, "unit");

        Post(new MoveEvent(piece, MoveEvent.Phase.Start));
        Assert.Equal(new[] { "Shield (hidden)" }, Bling(piece));
        Post(new MoveEvent(piece, MoveEvent.Phase.End));
        Assert.Equal(new[] { "Shield" }, Bling(piece));

        // The vignette starts after the move's hide has been lifted, so each pair is tested from a
        // visible state.
        Post(new VignetteEvent(piece, VignetteEvent.Phase.Start));
        Assert.Equal(new[] { "Shield (hidden)" }, Bling(piece));
        Post(new VignetteEvent(piece, VignetteEvent.Phase.End));
        Assert.Equal(new[] { "Shield" }, Bling(piece));
    }

    [Fact]
    public void During_a_combat_both_units_hide_their_trait_bling_and_only_the_survivor_shows_it_again()
    {
        var attacker = _board.Unit(200, owner: 0);
        _board.Apply(attacker, Shield);
        var target = _board.Unit(221, owner: 1);
        _board.Apply(target, Intercept);
        var attackerPiece = Deployed(attacker, "attacker");
        var targetPiece = Deployed(target, "target");

        Post(new CombatEvent(CombatEvent.Phase.Start, attackerPiece, targetPiece));
        Assert.Equal(new[] { "Shield (hidden)" }, Bling(attackerPiece));
        Assert.Equal(new[] { "Intercept (hidden)" }, Bling(targetPiece));

        // The kill must reach the card before the combat's end is handled. The End event is the
        // same for both pieces, so the dead card is what keeps the target's bling hidden while the
        // attacker's returns.
        _board.Kill(target);
        Post(new CombatEvent(CombatEvent.Phase.Hit, attackerPiece, targetPiece, 3), new CombatEvent(CombatEvent.Phase.End, attackerPiece, targetPiece));
        Assert.Equal(new[] { "Shield" }, Bling(attackerPiece));
        Assert.Equal(new[] { "Intercept (hidden)" }, Bling(targetPiece));

        Post(new DeathEvent(targetPiece));
        Assert.Equal(new[] { "no controller" }, Bling(targetPiece));
        // "no controller" would be reported even if the bling were still running without an owner,
        // so the player's active list has to be searched as well.
        Assert.DoesNotContain(Player.Active, b => b.Data.Name == "Intercept");
    }

    [Fact]
    public void An_embarking_pilot_loses_its_bling_and_the_colossar_shows_only_the_inherited_traits_until_the_pilot_leaves()
    {
        var colossar = _board.Unit(210, slot: 0);
        _board.Apply(colossar, Shield);
        _board.Apply(colossar, Intercept);
        var pilot = _board.Unit(201, slot: 1);
        _board.Apply(pilot, Cloak);
        _board.Apply(pilot, Operative);
        var colossarPiece = Deployed(colossar, "colossar");
        var pilotPiece = Deployed(pilot, "pilot");
        Assert.Equal(new[] { "Intercept", "Shield" }, Bling(colossarPiece));
        Assert.Equal(new[] { "Cloak", "Operative" }, Bling(pilotPiece));

        _board.Embark(colossar, pilot);
        // Four traits are on the two cards, and two remain on the colossar: its own Intercept and
        // the pilot's Cloak. The pilot gives an empty array, so it keeps its controller while
        // aboard.
        Post(new EmbarkEvent(colossarPiece, pilotPiece, false));
        Assert.Equal(new[] { "Cloak", "Intercept" }, Bling(colossarPiece));
        Assert.Empty(Bling(pilotPiece));

        _board.Disembark(colossar, 1);
        // Leaving takes the inherited Cloak off the colossar at once, but nothing is added yet:
        // the colossar's Shield and both of the pilot's traits wait for the turn start below.
        Post(new DisembarkEvent(colossarPiece, pilotPiece, false));
        Assert.Equal(new[] { "Intercept" }, Bling(colossarPiece));
        Assert.Empty(Bling(pilotPiece));

        Post(new TurnEvent(false, TurnEvent.Phase.Start));
        Assert.Equal(new[] { "Intercept", "Shield" }, Bling(colossarPiece));
        Assert.Equal(new[] { "Cloak", "Operative" }, Bling(pilotPiece));
        // Cloak is playing again for the pilot at this point, so a search by name would always
        // find it. Comparing the origin with the colossar's node singles out a copy left behind
        // there.
        Assert.DoesNotContain(Player.Active, b => b.Data.Name == "Cloak" && ReferenceEquals(b.Origin, colossarPiece.Node));
    }

    [Fact]
    public void A_pilot_that_leaves_by_ejecting_gets_a_controller_of_its_own()
    {
        var colossar = _board.Unit(210, slot: 0);
        var pilot = _board.Loose(201);
        _board.Apply(pilot, Cloak);
        _board.Embark(colossar, pilot);
        var colossarPiece = Deployed(colossar, "colossar");
        // This piece is made but not deployed, so its controller can come from nowhere but the
        // ejecting DisembarkEvent. Its bling is also expected at once, without the turn start that
        // an ordinary disembark needs.
        var pilotPiece = Pieces.For(Host.World, pilot, "pilot");

        _board.Disembark(colossar, 1);
        Post(new DisembarkEvent(colossarPiece, pilotPiece, true));

        Assert.Equal(new[] { "Cloak" }, Bling(pilotPiece));
    }

    [Fact]
    public void A_trait_bling_reported_while_the_piece_hides_its_bling_starts_hidden()
    {
        var card = _board.Unit(200);
        _board.Apply(card, Shield);
        var piece = Deployed(card, "unit");
        // Removes the bling that came with the deployment, so the one read at the end is certain
        // to have started during the move. The controller stays, now empty.
        Player.StopTraitBling(piece, Shield, 1);
        Host.Step();
        Assert.Empty(Bling(piece));

        // The hide arrives while nothing is playing. The controller has to remember it and apply
        // it to the bling started next, as there is no effect object to switch off yet.
        Post(new MoveEvent(piece, MoveEvent.Phase.Start));
        Player.PlayTraitBling(piece, null, Shield, 1, new ITokenView?[] { piece }, true, BlingData.Location.PlayerPerimeter,
            BlingData.Timing.Activation, null, null);
        Host.Step();

        Assert.Equal(new[] { "Shield (hidden)" }, Bling(piece));
    }

    [Fact]
    public void A_controller_records_its_own_bling_once_and_plays_it_again_after_the_trait_came_back()
    {
        var card = _board.Unit(200);
        _board.Apply(card, Shield);
        var piece = Deployed(card, "unit");
        var first = Assert.Single(Traits.FindController(piece)!.ActiveBlings);

        _board.Remove(card, Shield);
        // The same call serves both directions: it compares the card with what is playing, so it
        // stops the bling after the trait was removed and starts it after the trait was applied
        // again.
        Player.UpdateTraitBling(piece, Shield, 1);
        Host.Step();
        Assert.Empty(Bling(piece));
        Assert.Null(Player.Find(first.BlingId));

        _board.Apply(card, Shield);
        Player.UpdateTraitBling(piece, Shield, 1);
        Host.Step();
        var again = Assert.Single(Traits.FindController(piece)!.ActiveBlings);
        // A different id proves that a new bling was started, not that the old record was revived.
        Assert.NotEqual(first.BlingId, again.BlingId);
        Assert.Equal(new[] { "Shield" }, Bling(piece));
    }

    [Fact]
    public void A_show_without_a_hide_before_it_never_lets_a_later_hide_pass_unseen()
    {
        var attacker = _board.Unit(200);
        _board.Apply(attacker, Shield);
        var piece = Deployed(attacker, "unit");

        // An end without a start is a show with nothing to undo. If it were counted, the balance
        // would fall to -1, the move's hide would bring it back to 0, and Shield would stay
        // visible.
        Post(new CombatEvent(CombatEvent.Phase.End, piece, null));
        Post(new MoveEvent(piece, MoveEvent.Phase.Start));
        Assert.Equal(new[] { "Shield (hidden)" }, Bling(piece));

        _board.Apply(attacker, StunTrait);
        Player.UpdateStatusEffects(piece);
        // The move's end lifts its own hide, while the stun that began during the move still
        // holds. Contains is used because the list now also has the stun bling.
        Post(new MoveEvent(piece, MoveEvent.Phase.End));
        Assert.Contains("Shield (hidden)", Bling(piece));

        _board.Remove(attacker, StunTrait);
        Player.UpdateStatusEffects(piece);
        Host.Step();
        Assert.Equal(new[] { "Shield" }, Bling(piece));
    }

    [Fact]
    public void A_stun_that_outlasts_an_embark_and_disembark_shows_its_bling_again()
    {
        var colossar = _board.Unit(210, slot: 0);
        var pilot = _board.Unit(200, slot: 1);
        _board.Apply(pilot, Shield);
        _board.Apply(pilot, StunTrait);
        var colossarPiece = Deployed(colossar, "colossar");
        var pilotPiece = Deployed(pilot, "pilot");
        // The stun was on the card before deployment, so both assets play. StunImpact is hidden
        // along with the other trait bling, while the status bling itself stays visible.
        Assert.Equal(new[] { "Shield (hidden)", "Stun", "StunImpact (hidden)" }, Bling(pilotPiece));

        _board.Embark(colossar, pilot);
        Post(new EmbarkEvent(colossarPiece, pilotPiece, false));
        Assert.Empty(Bling(pilotPiece));

        _board.Disembark(colossar, 1);
        Post(new DisembarkEvent(colossarPiece, pilotPiece, false));
        // The status bling returns with the disembark, but the trait bling waits for the turn
        // start, as it does for a unit without a stun.
        Assert.Equal(new[] { "Stun" }, Bling(pilotPiece));

        Post(new TurnEvent(true, TurnEvent.Phase.Start));
        Assert.Equal(new[] { "Shield (hidden)", "Stun", "StunImpact (hidden)" }, Bling(pilotPiece));
    }

    [Fact]
    public void The_battle_screen_teardown_stops_every_lasting_bling_and_keeps_the_controllers()
    {
        var card = _board.Unit(200);
        _board.Apply(card, Shield);
        var piece = Deployed(card, "unit");

        Player.StopAllBling();
        Host.Step();

        // An empty array, not "no controller": the teardown clears the records and leaves the
        // controller able to serve the piece again.
        Assert.Empty(Bling(piece));
        Assert.Empty(Effects);
        Assert.True(Traits.HasController(piece));
    }

    [Fact]
    public void A_destroyed_piece_takes_its_controller_only_when_the_controller_is_its_own()
    {
        var card = _board.Unit(200);
        _board.Apply(card, Shield);
        var piece = Deployed(card, "unit");
        // A second piece for the same card. A controller looked up by card alone would be thrown
        // away when this piece is destroyed, so the match has to be on the piece.
        var other = Pieces.For(Host.World, card, "recycled");

        Post(new TokenDestructionEvent(other));
        Assert.True(Traits.HasController(piece));
        Post(new TokenDestructionEvent(piece));
        Assert.False(Traits.HasController(piece));
        Assert.Empty(Effects);
    }
}
