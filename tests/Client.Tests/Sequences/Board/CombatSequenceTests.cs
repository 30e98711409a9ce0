using System.Numerics;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;

namespace CardClient.Tests.Sequences.Board;

/// <summary>The steps of one combat played on shipped tiles: sides, the strike and counter-strike, the return to rest, and the bounds on clips that never come.</summary>
public sealed class CombatSequenceTests : BoardSequenceTest
{
    /// <summary>
    /// The first card is the one that strikes, so a counter passes the cards the other way round.
    /// Both need activeData for their owner. Total becomes the damage of the posted hit, 3 by
    /// default, and result carries the outcome or modifier. Both are narrowed to sbyte and must lie
    /// between -128 and 127.
    /// </summary>
    private static CombatCCGEvent Record(CCGEventType kind, Card attacker, Card target, int total = 3, int result = 0) =>
        new(kind, attacker.instanceId, attacker.activeData!.owner, target.instanceId, target.activeData!.owner, (sbyte)total, 0, (sbyte)result);

    /// <summary>
    /// The expected direction is the attacker's place minus the target's, normalised. Row one gives
    /// (2-2, 5-1) = (0, 4), so (0, 1). In row two the gaps are 3 in x and -0.05 in z: the larger
    /// one picks left and right, and z comes to about -0.017, which rounds to 0. In row three both
    /// stand on one spot, which must give a zero direction and a fixed pair of sides, not a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(2f, 5f, 2f, 1f, BaseCombatSequence.RelativePosition.Bottom, BaseCombatSequence.RelativePosition.Top, 0f, 1f)]
    [InlineData(4f, 3f, 1f, 3.05f, BaseCombatSequence.RelativePosition.Left, BaseCombatSequence.RelativePosition.Right, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, BaseCombatSequence.RelativePosition.Right, BaseCombatSequence.RelativePosition.Left, 0f, 0f)]
    [InlineData(2f, -3f, 2f, 1f, BaseCombatSequence.RelativePosition.Top, BaseCombatSequence.RelativePosition.Bottom, 0f, -1f)]
    public void The_sides_come_from_the_pieces_places_and_reach_the_tile_controllers(
        float ax, float az, float tx, float tz, BaseCombatSequence.RelativePosition attackerSide, BaseCombatSequence.RelativePosition targetSide, float dx, float dz)
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        Piece(attacker, new Vector3(ax, 0f, az));
        Piece(target, new Vector3(tx, 0f, tz));
        var start = new CombatStartSequence(Record(CCGEventType.CombatStart, attacker, target));

        Assert.True(Play(5f, start));

        Assert.Equal(attackerSide, start.AttackerPosition);
        Assert.Equal(targetSide, start.TargetPosition);
        var direction = start.AttackDirection;
        Assert.Equal(dx, MathF.Round(direction.X, 1));
        Assert.Equal(dz, MathF.Round(direction.Z, 1));
        // The tile's animation controller receives the side as the enum's numeric value in a float
        // parameter, so reordering RelativePosition would change which clips the tiles choose.
        Assert.Equal((float)attackerSide, start.Attacker!.AnimController!.GetFloat(BaseCombatSequence.PARAM_SIDE));
        Assert.Equal((float)targetSide, start.Target!.AnimController!.GetFloat(BaseCombatSequence.PARAM_SIDE));
    }

    [Fact]
    public void The_turn_to_face_is_about_the_boards_up_axis_so_a_tile_lying_flat_stays_flat()
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        // The pieces are 4 apart in both x and z, so facing each other takes a turn of 45 degrees.
        var attackerPiece = Piece(attacker, new Vector3(4f, 0f, 5f));
        Piece(target, new Vector3(0f, 0f, 1f));
        attackerPiece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var tile = attackerPiece.GetTileView()!.Node.Transform;
        // Both axes are taken before playing, as the turn changes the tile's rotation. With the
        // piece tipped 90 degrees about X, the face axis lies along the board's vertical.
        var (face, side) = (Vector3.Transform(Vector3.UnitZ, tile.Rotation), Vector3.Transform(Vector3.UnitX, tile.Rotation));

        Assert.True(Play(5f, new CombatStartSequence(Record(CCGEventType.CombatStart, attacker, target))));

        // A turn about the vertical leaves the face axis where it was, so the dot product is 1,
        // and swings the side axis by 45 degrees, to about 0.707. A turn about the tile's own up
        // axis would tilt the face instead and fail here.
        Assert.Equal(1f, Vector3.Dot(face, Vector3.Transform(Vector3.UnitZ, tile.Rotation)), 3);
        Assert.Equal(MathF.Cos(MathF.PI / 4f), Vector3.Dot(side, Vector3.Transform(Vector3.UnitX, tile.Rotation)), 3);
    }

    [Fact]
    public void A_whole_combat_posts_start_both_hits_and_end_in_order_and_leaves_both_tiles_at_rest()
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        var attackerPiece = Piece(attacker, new Vector3(0f, 0f, -2f));
        var targetPiece = Piece(target, new Vector3(0f, 0f, 2f));
        // Array order is play order. The counter's record names the target first, because the
        // target strikes there, and that is why the second hit's attacker is expected to be the
        // target's piece.
        var steps = new BaseCombatSequence[]
        {
            new CombatStartSequence(Record(CCGEventType.CombatStart, attacker, target, result: 1)),
            new CombatAttackSequence(Record(CCGEventType.CombatAttack, attacker, target, total: 8)),
            new CombatCounterSequence(Record(CCGEventType.CombatCounter, target, attacker, total: 2)),
            new CombatEndSequence(Record(CCGEventType.CombatEnd, attacker, target)),
        };

        Assert.True(Play(20f, steps));

        // Start and End carry 0 although their records have the default total of 3. The damage of
        // each hit is its own record's total.
        Assert.Equal(new[] { "Start 0", "Hit 8", "Hit 2", "End 0" }, Combat());
        var hits = Bus.OfType<CombatEvent>().Where(e => e.CombatPhase == CombatEvent.Phase.Hit).ToList();
        Assert.Same(attackerPiece, hits[0].Attacker);
        Assert.Same(targetPiece, hits[0].Target);
        Assert.Same(targetPiece, hits[1].Attacker);
        // Four steps are played but a single completion is posted, so listeners see them as one
        // combat.
        Assert.Equal(new[] { Sequence.Type.Combat }, Bus.OfType<SequenceCompleteEvent>().Select(e => e.SequenceType));
        foreach (var piece in new[] { attackerPiece, targetPiece })
        {
            var tile = piece.GetTileView()!;
            Assert.Equal(Quaternion.Identity, tile.Node.Transform.LocalRotation);
            Assert.Equal(tile.GetActiveOffset(), tile.Node.Transform.LocalPosition);
            Assert.False(piece.IsAnimated);
        }
        // The warning is logged when a wait runs out. Its absence shows that the clips reported
        // their strikes and ends themselves and that the order above doesn't come from timeouts.
        Assert.False(Logs.Has(LogLevel.Warning, "going on without it"));
    }

    [Fact]
    public void A_dodged_attack_plays_its_dodge_phase_and_a_sniped_one_completes_without_finding_anyone()
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        var dodged = new CombatAttackSequence(Record(CCGEventType.CombatAttack, attacker, target, result: CombatManipulationPassive.Dodge));
        var sniped = new CombatAttackSequence(Record(CCGEventType.CombatAttack, attacker, target, result: CombatManipulationPassive.Sniper));
        Piece(attacker, new Vector3(0f, 0f, -2f));
        Piece(target, new Vector3(0f, 0f, 2f));

        Assert.Equal("AttackDodge", dodged.PhaseName);
        Assert.Contains("Modifier Dodge", dodged.ToString());
        // The sniped attack goes first because the bus list keeps growing: it must still be empty
        // here, before the dodged attack adds its hit. Both pieces are on the board, so the null
        // attacker means that no lookup was made.
        Assert.True(Play(10f, sniped));
        Assert.Null(sniped.Attacker);
        Assert.Empty(Combat());
        Assert.True(Play(10f, dodged));
        // A dodge still posts its hit with the record's total. The modifier changes the phase that
        // is played, not the posting.
        Assert.Equal(new[] { "Hit 3" }, Combat());
    }

    [Fact]
    public void A_counter_by_a_stunned_card_completes_at_once_without_a_strike()
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        Stun(target);
        Piece(attacker, new Vector3(0f, 0f, -2f));
        Piece(target, new Vector3(0f, 0f, 2f));
        // The stunned card is named first, as the one who would strike back. With a bound of one
        // second, nine frames at most, the step has to finish without playing out a strike.
        var counter = new CombatCounterSequence(Record(CCGEventType.CombatCounter, target, attacker));

        Assert.True(Play(1f, counter));

        Assert.Empty(Combat());
    }

    [Fact]
    public void A_strike_from_another_tile_does_not_land_and_a_clip_that_never_ends_is_given_up_within_the_bound()
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        var bystander = Cards.Unit(200, 0, 1);
        var attackerPiece = Piece(attacker, new Vector3(0f, 0f, -2f));
        Piece(target, new Vector3(0f, 0f, 2f));
        var other = Piece(bystander, new Vector3(3f, 0f, -2f));
        // The attacker's clip is stopped where it stands: neither its strike nor its end ever comes.
        attackerPiece.GetTileView()!.TileTransform!.GetComponent<CardClient.Engine.Animation.AnimController>()!.Speed = 0f;
        var attack = new CombatAttackSequence(Record(CCGEventType.CombatAttack, attacker, target, total: 5));
        // Queued by hand instead of through Play, because the bystander's event has to arrive
        // while the attack is still waiting for its own strike.
        Sequences.QueueSequence(attack);
        Sequences.StartNextSequence();

        // A real strike event, but from the bystander's tile transform. The attack must compare
        // the source with its own attacker, or two tiles animating together would trigger each
        // other's hits.
        EventManager.Instance.Post(new AnimationEventEvent(other.GetTileView()!.TileTransform, AnimationEventEvent.CombatHit, ""));
        Host.RunFrames(2);
        Assert.Empty(Combat());

        // With the clip frozen, the wait has to run out by itself. The hit is then posted all the
        // same, with its damage of 5, so the board still learns of it, and the warning records the
        // timeout.
        Assert.True(Settle(Sequence.WAIT_LIMIT + 1f));
        Assert.Equal(new[] { "Hit 5" }, Combat());
        Assert.True(Logs.Has(LogLevel.Warning, "going on without it"));
    }

    [Fact]
    public void An_end_with_one_combatant_gone_still_returns_the_other_to_rest_and_closes_the_combat()
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        var attackerPiece = Piece(attacker, new Vector3(0f, 0f, -2f));
        // Moves the tile away from its resting offset. Without this, the last assertion would hold
        // even if the sequence did nothing.
        attackerPiece.GetTileView()!.Node.Transform.LocalPosition = new Vector3(0f, 1f, 0.5f);

        // The target has a card but no piece. The sequence must log that and carry on, because End
        // is what tells the rest of the board that the combat is over.
        Assert.True(Play(10f, new CombatEndSequence(Record(CCGEventType.CombatEnd, attacker, target))));

        Assert.Equal(new[] { "End 0" }, Combat());
        Assert.True(Logs.Has(LogLevel.Warning, "Cannot find Combatant"));
        var tile = attackerPiece.GetTileView()!;
        Assert.Equal(tile.GetActiveOffset(), tile.Node.Transform.LocalPosition);
    }

    [Fact]
    public void A_cinematic_whose_template_cannot_load_ends_at_once_with_a_line_and_leaves_no_effect()
    {
        var attacker = Cards.Unit(200, 0, 0);
        var target = Cards.Unit(200, 1, 0);
        Piece(attacker, new Vector3(0f, 0f, -2f));
        Piece(target, new Vector3(0f, 0f, 2f));
        var vignette = new VignetteCombatSequence(Record(CCGEventType.CombatStart, attacker, target), "Parkour");

        Assert.True(Play(Sequence.WAIT_LIMIT + 1f, vignette));

        Assert.Contains("Parkour_Vignette", vignette.VignetteParam?.AsString("Blueprint"));
        Assert.True(Logs.Has(LogLevel.Warning, "Parkour_Vignette"));
        // A failed load must leave neither an effect nor a hold on the sequence manager. A hold
        // left behind would outlast this step and affect whatever is queued next.
        Assert.Null(vignette.Effect);
        Assert.False(Sequences.IsHolding);
    }
}
