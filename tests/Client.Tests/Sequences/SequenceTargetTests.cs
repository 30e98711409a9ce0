/*
 * Tests sequence targets, reveals, triggers, refreshes and presentation lookups on real card
 * pieces. BoardCards supplies the cards, a TokenPool builds their pieces, and GetTargetInfo finds
 * a piece through the fake battle screen by the card's instance id and owner. The constructor sets
 * this up in that order and adds a SequenceSteps component, whose Tick advances the timers and
 * tweens that the reveals wait for. A card has a piece to be found only after the Piece helper has
 * registered it, and some tests skip that to get a target without one.
 */
using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Events;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Battle;
using CardClient.Tests.Pieces;
using CardClient.Tests.Sequences.Bling;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

/// <summary>The targets of a sequence on real card pieces, and the steps every kind shares: reveals, triggers, refreshes, presentation rows.</summary>
public sealed class SequenceTargetTests : PieceTest
{
    private readonly BoardCards _board;
    private readonly FakeBattleScreen _screen;
    private readonly TokenPool _pool;
    private readonly Journal _journal = new();

    public SequenceTargetTests()
    {
        _board = new BoardCards();
        _screen = FakeBattleScreen.Show(Host.World);
        _pool = StartPool();
        Scene.CreateNode("SequenceSteps").AddComponent<SequenceSteps>();
        // An eighth of a second is exact in binary, so frame times add up without rounding: 0.25
        // seconds is 2 frames, 0.5 is 4 and a full 2 second reveal is 16.
        Host.FrameTime = 0.125f;
    }

    /// <summary>
    /// Adding the piece to the screen's list is what lets a sequence find it; one that only comes
    /// from ReadyPiece stays unknown there. It begins undocked, so a reveal that docks it makes a
    /// visible difference.
    /// </summary>
    private TokenView Piece(Card card)
    {
        var piece = ReadyPiece(_pool, card);
        piece.SetDocked(false);
        _screen.Pieces.Add(piece);
        return piece;
    }

    private RevealProbe Probe(Sequence.Type kind = Sequence.Type.Deploy) => new(_journal) { Kind = kind };

    [Fact]
    public void A_card_asked_for_twice_gives_the_same_target_and_is_marked_animated_once()
    {
        var card = _board.Unit(200);
        var piece = Piece(card);
        var sequence = Probe();

        var first = sequence.GetTargetInfo(card.instanceId, 0, willAnimate: true, findSecretHolder: false);
        Assert.True(piece.IsAnimated);
        // Cleared by hand so that a second marking would show; the mark staying false proves that
        // the repeated request only returns the stored target.
        piece.IsAnimated = false;
        var again = sequence.GetTargetInfo(card.instanceId, 0, willAnimate: true, findSecretHolder: false);

        Assert.Same(first, again);
        Assert.False(piece.IsAnimated);
        // The card is listed once, so the second request does not repeat this step either.
        Assert.Equal(new[] { card.instanceId }, _screen.Cleared);
        Assert.Same(piece, first.Token);
        Assert.Same(card, first.Card);
        Assert.True(first.IsLocal && first.IsPilot && first.IsUnit && !first.IsColossar);
        Assert.Same(piece.GetTileView(), first.Tile);
        Assert.Equal("interpNode", first.InterpNode?.Node.Name);
        Assert.Equal(SequenceTarget.TRANSFORM_NODE, first.AnimControllerNode?.Name);
    }

    [Fact]
    public void A_secret_asked_for_with_its_holder_gives_the_target_of_the_unit_holding_it()
    {
        var holder = _board.Unit(210);
        var secret = _board.Secret(holder);
        var piece = Piece(holder);

        // Asks by the secret's own id. Only the holder has a piece, so the target has to come back
        // under the holder's id and with the holder's piece.
        var target = Probe().GetTargetInfo(secret.instanceId, 0, willAnimate: false, findSecretHolder: true);

        Assert.Equal(holder.instanceId, target.InstanceId);
        Assert.Same(piece, target.Token);
        Assert.True(target.IsColossar);
    }

    [Fact]
    public void A_card_without_a_piece_gives_a_target_without_one_and_a_dummy_piece_no_warning()
    {
        var card = _board.Unit(200);

        // Piece was not called for this card, so the target has no token. The trigger must then
        // answer false and the refresh must do nothing, both without an exception.
        var target = Probe().GetTargetInfo(card.instanceId, 0, willAnimate: true, findSecretHolder: false);

        Assert.False(target.HasToken);
        Assert.False(target.SetTrigger("Attack"));
        target.RefreshUI(SequenceTarget.UI.All, true);
        // A view that was given no card and has no tile: the target is still made, with a null
        // Tile, and the miss is logged as a warning.
        var bare = new Node("bare", Scene).AddComponent<TokenView>();
        Assert.Null(new SequenceTarget(card.instanceId, 0, bare).Tile);
        Assert.True(Logs.Has(LogLevel.Warning, $"Failed to find Tile from Token/Card {card.instanceId}, 0"));
    }

    [Fact]
    public void A_card_back_standing_in_for_a_card_the_match_knows_is_a_dummy_without_a_warning()
    {
        var card = _board.Unit(200);
        // Shares the real card's id but has template 0. The target takes its card from the match
        // by id and so has a template, while the piece shows none; that mismatch makes it a dummy.
        var standIn = ReadyPiece(_pool, new Card { instanceId = card.instanceId, templateId = 0 });

        var target = new SequenceTarget(card.instanceId, 0, standIn);

        Assert.NotNull(target.Card?.GetTemplate());
        Assert.True(target.IsDummy);
        Assert.Null(target.Tile);
        Assert.False(Logs.Has(LogLevel.Warning, "Failed to find Tile"));
    }

    [Fact]
    public void A_reveal_flies_the_card_to_its_side_anchor_and_completes_after_its_flight_and_its_display()
    {
        var anchor = new Node("PlayerCardDrawDisplay");
        anchor.SetParent(_screen.Node);
        // The anchor is switched off, so the search for it has to reach inactive nodes too.
        anchor.SetActive(false);
        anchor.Transform.LocalPosition = new Vector3(2f, 3f, 4f);
        var piece = Piece(_board.Unit(200));
        var sequence = Probe();
        var start = Host.Clock.Time;

        sequence.Reveal(piece, isSecret: false, startDocked: true, Sequence.REVEAL_DISPLAY_TIME, Sequence.REVEAL_ANIMATE_TIME);
        Host.RunUntil(() => sequence.Revealed is not null, 40);

        // The completion time is flight plus display, 2 seconds or 16 frames here, well inside the
        // 40 frames allowed above.
        Assert.Equal(2f, sequence.Revealed!.Value - start, 3);
        Assert.Equal(new Vector3(2f, 3f, 4f), piece.Node.Transform.Position);
        Assert.Equal(Vector3.One, piece.Node.Transform.LocalScale);
        Assert.True(piece.IsDocked);
    }

    [Fact]
    public void A_secret_revealed_without_an_anchor_flies_face_down_to_the_point_above_the_board()
    {
        var piece = Piece(_board.Unit(200, owner: 1));
        var sequence = Probe();

        sequence.Reveal(piece, isSecret: true, startDocked: false, 0.5f, 0.25f);
        Host.RunUntil(() => sequence.Revealed is not null, 40);

        // No anchor was added to the screen, so the flight ends at this fixed point.
        Assert.Equal(new Vector3(0f, 1f, 0f), piece.Node.Transform.Position);
        // Turns the up vector by the piece's rotation; a Y of -1 means the card has been flipped
        // right over.
        var down = Vector3.Transform(Vector3.UnitY, piece.Node.Transform.Rotation);
        Assert.Equal(-1f, down.Y, 4);
    }

    [Fact]
    public void A_reveal_without_a_piece_completes_at_once()
    {
        var sequence = Probe();

        sequence.Reveal(null, false, false, 1.5f, 0.5f);

        // No frame is run between the call and this check, so the completion has to happen inside
        // Reveal itself.
        Assert.NotNull(sequence.Revealed);
    }

    [Fact]
    public void A_trigger_plays_on_the_tile_and_a_hidden_controller_refuses_it()
    {
        var card = _board.Unit(200);
        Piece(card);
        var target = Probe().GetTargetInfo(card.instanceId, 0, false, false);

        Assert.True(target.SetTrigger("Attack"));
        // The trigger is only taken up when the controller is next advanced, so the state can be
        // read after one frame and not before.
        Host.Step();
        Assert.Equal("Attack", target.AnimController!.GetCurrentStateInfo(0).Name);

        target.AnimControllerNode!.SetActive(false);
        Assert.False(target.SetTrigger("Hit"));
        Assert.True(Logs.Has(LogLevel.Error, "Failed to player Animation Trigger Hit"));
    }

    [Fact]
    public void A_refresh_of_every_indicator_shows_the_card_as_it_stands()
    {
        var card = _board.Unit(210);
        Piece(card);
        var target = Probe().GetTargetInfo(card.instanceId, 0, false, false);
        target.Tile!.SetDeployed(true);
        ((ActiveEntityCardData)card.activeData!).currentHealth = 1;

        // The health was changed on the card's data without telling the piece, so the "1" checked
        // below can only come from this refresh.
        target.RefreshUI(SequenceTarget.UI.All, false);

        Assert.Equal("1", target.Tile.Stats!.HealthText!.Text);
        Assert.Equal(card.attack.ToString(), target.Tile.Stats.AttackText!.Text);
        Assert.Equal(card.defense.ToString(), target.Tile.Stats.ArmorText!.Text);
    }

    /// <summary>
    /// Template 200 is a pilot too, yet gets the Light Vexar row because the unit type is tried
    /// first. 203 matches no unit type entry and falls back to Pilot. 210 matches only through the
    /// pilot it carries, so without one the answer is null.
    /// </summary>
    [Theory]
    [InlineData(200, false, "Vexar light")]
    [InlineData(203, false, "Any pilot")]
    [InlineData(212, false, "Harrowan heavy")]
    [InlineData(210, true, "Carrying a pilot")]
    [InlineData(210, false, null)]
    public void The_presentation_row_is_found_by_unit_type_first_then_by_card_type(int templateId, bool embarked, string? row)
    {
        using var resources = new TempResources().Write("LookupData/Deploy.json", DeployTable);
        // The folder has to be in place before Load, which reads the table from it.
        Host.Runtime.Resources = resources.Folder;
        LookupManager.Instance.Load();
        var card = _board.Unit(templateId);
        if (embarked)
            _board.Embark(card, _board.Loose(200));
        Piece(card);

        var found = Probe().GetSequenceParameters(Probe().GetTargetInfo(card.instanceId, 0, false, false), "Land", "");

        Assert.Equal(row, found?.AsString("Row"));
    }

    [Fact]
    public void A_clip_that_completes_on_a_tile_is_logged_with_its_card()
    {
        var card = _board.Unit(200);
        Piece(card);
        var target = Probe().GetTargetInfo(card.instanceId, 0, false, false);

        // This new probe has no targets of its own, so the card named in the log must be traced
        // from the controller node in the record.
        Probe().OnAnimationEvent(new AnimationEventEvent(target.AnimControllerNode, AnimationEventEvent.ClipComplete, "Deploy"));

        Assert.True(Logs.Has(LogLevel.Trace, $"Animation ClipComplete - {SequenceUtility.CardDebugName(card.instanceId, 0)} (State: Deploy)"));
    }

    [Fact]
    public void A_damage_record_belongs_to_an_activation_that_names_its_source_or_target()
    {
        var activation = new TraitActivateCCGEvent { cardID = 5, owner = 0, targets = new[] { new ActiveTraitCardInfo(7, 1) } };

        // The source, card 5 of owner 0, is the activating card. In the next record the target,
        // card 7 of owner 1, is on the target list. The third has card 7 with owner 0, so the id
        // matches but the owner does not.
        Assert.True(SequenceUtility.HasTargets(activation, new CardTraumaCCGEvent(CCGEventType.CardDamage, 1, 5, 9, 0, 1)));
        Assert.True(SequenceUtility.HasTargets(activation, new CardTraumaCCGEvent(CCGEventType.CardDamage, 1, 8, 7, 0, 1)));
        Assert.False(SequenceUtility.HasTargets(activation, new CardTraumaCCGEvent(CCGEventType.CardDamage, 1, 7, 9, 0, 0)));
        Assert.False(SequenceUtility.IsTarget(null, 7, 1));
        Assert.Equal("[Null]", SequenceUtility.DebugName(null));
    }

    /// <summary>
    /// Values stand in the order of the parameter list: unit name, faction, action, trait. A "*"
    /// matches anything, and only the Harrowan entry also asks for the action Land.
    /// </summary>
    private const string DeployTable = """
        {
          "Parameters": [
            { "Name": "UnitName", "WildCard": "*" }, { "Name": "Faction", "WildCard": "*" },
            { "Name": "Action", "WildCard": "*" }, { "Name": "Trait", "WildCard": "*" } ],
          "Results": [ { "Name": "Row" } ],
          "Entries": [
            { "Parameters": ["Light", "Vexar", "*", "*"], "Results": ["Vexar light"] },
            { "Parameters": ["Heavy", "Harrowan", "Land", "*"], "Results": ["Harrowan heavy"] },
            { "Parameters": ["Pilot", "*", "*", "*"], "Results": ["Any pilot"] },
            { "Parameters": ["EmbarkedColossar", "*", "*", "*"], "Results": ["Carrying a pilot"] } ]
        }
        """;

    /// <summary>A sequence that notes when its reveal completed.</summary>
    private sealed class RevealProbe(Journal journal) : StandInSequence("probe", journal)
    {
        /// <summary>
        /// Stays null until the reveal completes, so the tests use it both as the signal to stop
        /// waiting and as the finishing time.
        /// </summary>
        public float? Revealed { get; private set; }

        public override void RevealComplete() => Revealed = EngineRuntime.Current.Clock.Time;
    }
}

/// <summary>The steps the sequences' timers, tweens, effects and bling need, in the shell's order.</summary>
public sealed class SequenceSteps : Component
{
    protected override void Tick()
    {
        // The reveal tests depend on these updates: a flight or display time that never advances
        // would leave RunUntil to use up its frames.
        TimerManager.Instance.Update();
        ProceduralAnimator.Instance.Update();
        FXManager.Instance.Update();
        BlingManager.Instance.Update();
    }
}
