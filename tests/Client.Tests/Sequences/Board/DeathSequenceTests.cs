/*
 * Plays the sequences that take cards off the board and checks the field, the log and the order of
 * events on the bus. Death and Ejection build the records, OnBoard puts pieces in slots, and Kinds
 * turns the bus into short texts that can be compared in order. The ejection sequences are given
 * the deaths that belong to them before they are queued, and they play those deaths themselves.
 * The commander's death is the exception to the usual pattern: it keeps the queue busy on purpose,
 * so it is stepped by hand instead of through Play.
 */
using System.Numerics;
using CardClient.Engine.Animation;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Sequences.Board;

/// <summary>Cards leaving the board: a death, an ejection, the nuclear eject's blast, and a commander's death that ends the match.</summary>
public sealed class DeathSequenceTests : BoardSequenceTest
{
    /// <summary>
    /// Without a killer, both the killer's id and owner become 0. Owner 0 is also the local
    /// player's seat, so it's the id that shows there was no killer. The dead card needs
    /// activeData.
    /// </summary>
    private static CardTraumaCCGEvent Death(Card dead, Card? killer = null) =>
        new(CCGEventType.CardDeath, 0, killer?.instanceId ?? 0, dead.instanceId, killer?.activeData!.owner ?? 0, dead.activeData!.owner);

    private static CardTransitionCCGEvent Ejection(Card pilot, Card machine, int slot, int traitId = 0) => new()
    {
        transition = CCGEventType.Disembark,
        cardId = pilot.instanceId,
        playerOwner = pilot.activeData!.owner,
        targetId = machine.instanceId,
        targetOwner = machine.activeData!.owner,
        targetRegion = (RegionEnum)machine.activeData.owner,
        targetSlot = (sbyte)slot,
        dir = 1,
        embark = true,
        traitID = traitId,
    };

    /// <summary>
    /// Events without a case become null and are dropped by OfType, so token destruction, for
    /// example, doesn't disturb the expected order. A disembark that isn't an ejection is marked in
    /// its text, so it can't pass for one.
    /// </summary>
    private List<string> Kinds() => Bus.Select(e => e switch
    {
        DeathEvent d => "death " + d.Card?.instanceId,
        DisembarkEvent d => $"eject {d.Pilot?.GetCard()?.instanceId}" + (d.IsEject ? "" : " (not an ejection)"),
        VignetteEvent v => "vignette " + v.VignettePhase,
        SequenceCompleteEvent c => "complete " + c.SequenceType,
        _ => null,
    }).OfType<string>().ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_plays_the_tiles_clip_then_takes_the_piece_off_and_closes_the_gap(bool onVanmark)
    {
        var dead = Cards.Unit(200, 0, 0);
        var neighbour = Cards.Unit(200, 0, 1);
        var piece = OnBoard(dead, 0, onVanmark);
        var next = OnBoard(neighbour, 1, onVanmark);
        // Read before playing, since it is the place the survivor must still have in the Vanmark
        // case.
        var before = next.Transform.Position;

        Assert.True(Play(5f, new DeathSequence(Death(dead))));

        Assert.Equal(new[] { "death " + dead.instanceId, "complete Death" }, Kinds());
        Assert.False(Field.ContainsToken(piece));
        Assert.True(Field.ContainsToken(next));
        Assert.Contains(Bus, e => e is TokenDestructionEvent);
        // In a player field the survivor closes up onto its row's anchor; the Vanmark row's slots stay put.
        Assert.Equal(onVanmark ? before : Vector3.Zero, next.Transform.Position);
        Assert.False(Logs.Has(LogLevel.Warning, "going on without it"));
    }

    [Fact]
    public void A_death_whose_clip_never_ends_still_takes_the_piece_off_within_its_bound()
    {
        var dead = Cards.Unit(200, 1, 0);
        var piece = OnBoard(dead, 0);
        // Stops the clip, so its end is not reported and the sequence can finish by its own wait
        // limit alone. The two seconds added to the bound below leave time for the rest of the
        // death.
        piece.GetTileView()!.TileTransform!.GetComponent<AnimController>()!.Speed = 0f;

        Assert.True(Play(Sequence.WAIT_LIMIT + 2f, new DeathSequence(Death(dead))));

        Assert.True(Logs.Has(LogLevel.Warning, "going on without it"));
        Assert.False(Field.ContainsToken(piece));
        Assert.Equal(new[] { "death " + dead.instanceId, "complete Death" }, Kinds());
    }

    [Fact]
    public void A_death_without_a_piece_or_without_a_record_completes_at_once()
    {
        var dead = Cards.Unit(200, 0, 0);

        // Two different gaps: the first death names a card that has no piece, which logs the
        // error, and the second has no record at all. Both must complete, or the queue would stay
        // blocked behind them.
        Assert.True(Play(1f, new DeathSequence(Death(dead)), new DeathSequence(null)));

        Assert.True(Logs.Has(LogLevel.Error, "Cannot find Target"));
        Assert.DoesNotContain(Bus, e => e is DeathEvent);
    }

    [Fact]
    public void A_pilot_that_rides_in_a_dying_machine_goes_down_with_it_without_an_error()
    {
        var machine = Cards.Unit(210, 1, 0);
        var pilot = Cards.Unit(200, 1, 1);
        var piece = OnBoard(machine, 0);
        // The machine's piece is the pilot's sole link to the board. Without it, the pilot's death
        // would log "Cannot find Target", like the card without a piece in the test above.
        piece.SetPilotCard(pilot);
        var riding = new DeathSequence(Death(pilot));

        // The machine dies first, so the pilot's death is played when the machine's piece is
        // already going or gone. It must still be recognised as riding along and complete without
        // posting a death of its own.
        Assert.True(Play(5f, new DeathSequence(Death(machine)), riding));

        Assert.True(riding.IsComplete);
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Error);
        Assert.True(Logs.Has(LogLevel.Info, "rides in " + piece.Node.Name));
        Assert.Equal(new[] { "death " + machine.instanceId }, Kinds().Where(k => k.StartsWith("death ", StringComparison.Ordinal)));
        Assert.False(Field.ContainsToken(piece));
    }

    [Fact]
    public void An_ejection_into_the_machines_own_slot_ejects_before_the_death_and_the_pilot_takes_its_place()
    {
        var machine = Cards.Unit(210, 0, 1);
        var pilot = Cards.Unit(200, 0, 1);
        var machinePiece = OnBoard(machine, 1);
        var eject = new EjectSequence(Ejection(pilot, machine, 1));
        // The death is handed to the ejection instead of being queued, so that one sequence
        // controls the order: pilot out, machine dead, one completion. It has to be set before
        // playing.
        eject.SetDeath(Death(machine));

        Assert.True(Play(5f, eject));

        // The ejection's slot 1 is the slot the machine stands in, which makes it an in-place
        // ejection: the pilot's piece replaces the machine's in the same slot.
        Assert.True(eject.InPlace);
        Assert.Equal(new[] { $"eject {pilot.instanceId}", "death " + machine.instanceId, "complete Death" }, Kinds());
        Assert.Same(eject.EjectedToken, Field.LocalField.Slots[1]);
        Assert.False(Field.ContainsToken(machinePiece));
        Assert.True(eject.EjectedToken!.Node.ActiveSelf);
        Assert.Same(machinePiece, Bus.OfType<DisembarkEvent>().Single().Colossar);
    }

    [Fact]
    public void An_ejection_elsewhere_makes_room_lands_the_pilot_there_and_completes_after_both()
    {
        var machine = Cards.Unit(210, 0, 0);
        var other = Cards.Unit(200, 0, 1);
        var pilot = Cards.Unit(203, 0, 1);
        var machinePiece = OnBoard(machine, 0);
        var otherPiece = OnBoard(other, 1);
        // Slot 1 is taken by another unit while the machine stands in slot 0. The pilot must end
        // in slot 1, the other unit must be pushed on to slot 2, and the machine must be gone.
        var eject = new EjectSequence(Ejection(pilot, machine, 1));
        eject.SetDeath(Death(machine));

        Assert.True(Play(5f, eject));

        Assert.False(eject.InPlace);
        Assert.Same(eject.EjectedToken, Field.LocalField.Slots[1]);
        Assert.Same(otherPiece, Field.LocalField.Slots[2]);
        Assert.False(Field.ContainsToken(machinePiece));
    }

    [Fact]
    public void An_ejection_without_its_machines_death_still_gives_the_pilot_its_piece()
    {
        var machine = Cards.Unit(210, 0, 0);
        var pilot = Cards.Unit(200, 0, 2);
        var machinePiece = OnBoard(machine, 0);
        // No SetDeath follows, so there is no machine's death to play. The pilot still lands in
        // slot 2 with a warning, the machine stays on the field, and the completion is posted so
        // that listeners aren't left waiting.
        var eject = new EjectSequence(Ejection(pilot, machine, 2));

        Assert.True(Play(5f, eject));

        Assert.True(Logs.Has(LogLevel.Warning, "the pilot lands alone"));
        Assert.Same(eject.EjectedToken, Field.LocalField.Slots[2]);
        Assert.True(Field.ContainsToken(machinePiece));
        Assert.Equal(new[] { $"eject {pilot.instanceId}", "complete Death" }, Kinds());
    }

    [Fact]
    public void A_nuclear_eject_plays_the_machines_death_and_the_blasts_deaths_inside_its_vignette()
    {
        var machine = Cards.Unit(210, 0, 0);
        var first = Cards.Unit(200, 1, 0);
        var second = Cards.Unit(200, 1, 1);
        var pieces = new[] { OnBoard(machine, 0), OnBoard(first, 0), OnBoard(second, 1) };
        var nuclear = new NuclearEjectSequence();
        // The trait event lists the cards caught in the blast, the machine among them. That list
        // is what IsDeath checks a death against, so it must be added before the deaths.
        nuclear.AddTraitEvent(new TraitActivateCCGEvent(NuclearEjectSequence.NUCLEAREJECT_TRAIT, 1, machine.instanceId, 0, false, RegionEnum.Player1,
            new[] { new ActiveTraitCardInfo(first.instanceId, 1), new ActiveTraitCardInfo(second.instanceId, 1), new ActiveTraitCardInfo(machine.instanceId, 0) }));
        // The deaths come in a different order from the list, with the machine in the middle, so
        // matching can't depend on position.
        foreach (var dead in new[] { first, machine, second })
        {
            Assert.True(nuclear.IsDeath(Death(dead)));
            nuclear.AddDeath(Death(dead));
        }
        // A unit that the trait event doesn't list. Its death is not part of the blast and must be
        // left for a sequence of its own.
        Assert.False(nuclear.IsDeath(Death(Cards.Unit(200, 1, 2))));

        Assert.True(Play(10f, nuclear));

        var kinds = Kinds();
        // Start first and End last means that all three deaths fall inside the vignette. Their
        // order among themselves is left open, so they are just counted.
        Assert.Equal("vignette Start", kinds[0]);
        Assert.Equal("vignette End", kinds[^1]);
        Assert.Equal(3, kinds.Count(k => k.StartsWith("death ")));
        Assert.All(pieces, p => Assert.False(Field.ContainsToken(p)));
        Assert.False(Sequences.IsHolding);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_commander_death_whose_camera_cannot_play_still_ends_the_match_and_keeps_the_board_busy(bool localSurrender)
    {
        var local = Cards.Unit(200, 0, 0);
        var remote = Cards.Unit(200, 1, 0);
        // Both sides have a commander, so the test can tell which one was chosen: the local one
        // when the local player surrenders, the remote one otherwise.
        Field.LocalField.Commander = Piece(local, Vector3.Zero);
        Field.RemoteField.Commander = Piece(remote, Vector3.Zero);
        var death = new CommanderDeathSequence(localSurrender);

        // Play waits for the queue to become idle, which this sequence doesn't allow, so it is
        // queued and stepped by hand.
        Sequences.QueueSequence(death);
        Sequences.StartNextSequence();
        Host.RunFrames(3);

        Assert.Equal(new[] { "begin", "end" }, Screen.EndOfMatch);
        Assert.True(death.HasEnded);
        Assert.Same(localSurrender ? local : remote, death.CommanderCard);
        Assert.Equal(new[] { "death " + (localSurrender ? local : remote).instanceId }, Kinds());
        Assert.True(Logs.Has(LogLevel.Warning, localSurrender ? "playerDeath" : "opponentDeath"));
        // 100 frames of 1/8 s are 12.5 seconds. The sequence must still be active after them, and
        // the count of 2 shows that begin and end were not reported a second time.
        Host.RunFrames(100);
        Assert.True(Sequences.IsActive);
        Assert.Equal(2, Screen.EndOfMatch.Count);
    }
}
