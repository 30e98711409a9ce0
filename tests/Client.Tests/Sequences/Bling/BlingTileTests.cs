/*
 * Plays one-entry bling assets on unit tiles and checks where the effect sits, which tile's
 * animator reacts and which tile redraws its stats. A test places its cards with Piece, writes and
 * loads an asset with Entry or the folder, starts it, and in most cases steps the host once before
 * looking at the result. The board, the token pool and the resource folder are built in the
 * constructor, and xUnit makes a new instance for each test case, so cards and assets are not
 * carried over in these fields.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Battle;
using CardClient.Tests.Pieces;

namespace CardClient.Tests.Sequences.Bling;

/// <summary>Bling entries on the shipped unit tiles: their stat locators, animation triggers and refreshes.</summary>
public sealed class BlingTileTests : PieceTest
{
    private readonly BlingFolder _folder = new();
    private readonly BoardCards _board;
    private readonly TokenPool _pool;

    /// <summary>
    /// The looping template is written before a test loads an entry that names "BlingFX/Loop". It
    /// keeps emitting, so the effect is still running when a test looks for it a step later.
    /// </summary>
    public BlingTileTests()
    {
        _board = new BoardCards();
        _pool = StartPool();
        Scene.CreateNode("SequenceSteps").AddComponent<SequenceSteps>();
        _folder.ParticleTemplate("Loop", 1f, looping: true);
    }

    private static BlingManager Player => BlingManager.Instance;

    private TokenView Piece(Card card, Vector3 at)
    {
        var piece = ReadyPiece(_pool, card);
        piece.SetDocked(false);
        piece.Node.Transform.LocalPosition = at;
        return piece;
    }

    /// <summary>
    /// Wraps a single entry in one group of an asset named "Entry" and loads it at once, so it must
    /// run before Play, which asks for that name.
    /// </summary>
    private void Entry(string json) =>
        _folder.Load(("Entry", $$"""{ "EffectGroups": [ { "VFX": [ {{json}} ] } ] }"""));

    private uint Play(Node origin, params Node[] targets) =>
        Player.PlayBling("Entry", true, null, origin, targets.ToList(), null, null);

    /// <summary>
    /// The start of the location picks the piece and the locator picks the point on its tile:
    /// "TargetsArmor" expects the armor locator of the target at (3, 0, 1). The origin stands at
    /// (-2, 0, 0), so an effect on the wrong piece cannot match.
    /// </summary>
    [Theory]
    [InlineData("OriginatorHealth", BlingEffectInstance.HEALTH_LOCATOR)]
    [InlineData("TargetsArmor", BlingEffectInstance.ARMOR_LOCATOR)]
    [InlineData("TargetsAttack", BlingEffectInstance.ATTACK_LOCATOR)]
    [InlineData("Targets", SequenceTarget.TRANSFORM_NODE)]
    public void An_entry_on_a_stat_of_a_unit_follows_that_stat_on_its_tile(string location, string locator)
    {
        var origin = Piece(_board.Unit(200, slot: 0), new Vector3(-2f, 0f, 0f));
        var target = Piece(_board.Unit(210, slot: 1), new Vector3(3f, 0f, 1f));
        Entry($$"""{ "Blueprint": "BlingFX/Loop", "Position": "{{location}}" }""");

        Play(origin.Node, target.Node);
        Host.Step();

        var on = location.StartsWith("Originator", StringComparison.Ordinal) ? origin : target;
        // TRANSFORM_NODE stands for the tile's own node here, so there is no child to look up.
        var expected = locator == SequenceTarget.TRANSFORM_NODE ? on.GetTileView()!.Node : on.GetTileView()!.Node.FindChild(locator)!;
        Assert.Equal(expected.Transform.Position, Assert.Single(FXManager.Instance.Effects).FX.Transform.Position);
    }

    [Fact]
    public void An_entry_on_the_attack_of_a_card_that_cannot_attack_shows_nothing_and_logs_nothing()
    {
        var wall = Piece(_board.Unit(222, slot: 0), Vector3.Zero);
        Entry("""{ "Blueprint": "BlingFX/Loop", "Position": "TargetsAttack" }""");
        // Drops what the setup logged, so that the last check sees only lines written while the
        // bling plays.
        Logs.Clear();

        Play(wall.Node, wall.Node);
        Host.Step();

        Assert.Empty(FXManager.Instance.Effects);
        Assert.DoesNotContain(Logs.Lines, l => l.Level <= LogLevel.Warning);
    }

    [Fact]
    public void An_entry_fires_its_trigger_on_the_tile_of_its_position()
    {
        var origin = Piece(_board.Unit(200, slot: 0), Vector3.Zero);
        var target = Piece(_board.Unit(210, slot: 1), Vector3.UnitX);
        Entry("""{ "AnimTrigger": "Hit", "Position": "Targets" }""");

        Play(origin.Node, target.Node);
        Host.Step();

        Assert.Equal("Hit", target.GetTileView()!.AnimController!.GetCurrentStateInfo(0).Name);
        // The origin is checked as well, since a trigger sent to both tiles would pass the first
        // assertion.
        Assert.NotEqual("Hit", origin.GetTileView()!.AnimController!.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// Health is changed in the card data of both units, which leaves their texts stale, so "1"
    /// appears only on a tile that was refreshed. No step is run: the refresh has to happen inside
    /// the PlayBling call.
    /// </summary>
    [Fact]
    public void A_travelling_entry_that_refreshes_refreshes_the_tile_it_travels_to()
    {
        var origin = Piece(_board.Unit(200, slot: 0), Vector3.Zero);
        var targetCard = _board.Unit(210, slot: 1);
        var target = Piece(targetCard, Vector3.UnitX);
        target.GetTileView()!.SetDeployed(true);
        origin.GetTileView()!.SetDeployed(true);
        ((ActiveEntityCardData)targetCard.activeData!).currentHealth = 1;
        ((ActiveEntityCardData)origin.GetCard()!.activeData!).currentHealth = 1;
        Entry("""{ "UpdateTileUI": true, "Position": "Originator", "MovePosition": true, "MoveTo": "Targets" }""");

        Play(origin.Node, target.Node);

        Assert.Equal("1", target.GetTileView()!.Stats!.HealthText!.Text);
        Assert.NotEqual("1", origin.GetTileView()!.Stats!.HealthText!.Text);
    }

    [Fact]
    public void A_stat_that_drops_on_a_tile_plays_its_debuff_bling_from_the_stat_view()
    {
        _folder.Load(("HealthDebuff", """{ "EffectGroups": [ { "VFX": [ { "Blueprint": "BlingFX/Loop", "Position": "OriginatorHealth" } ] } ] }"""));
        // The stat views reach the bling manager through this static delegate, so it is set before
        // the tile refreshes.
        StatBling.Player = BlingManager.PlayStatBling;
        var card = _board.Unit(210, slot: 0);
        var piece = Piece(card, Vector3.Zero);
        var tile = piece.GetTileView()!;
        tile.SetDeployed(true);
        // Shows the starting health first, which gives the later refresh a higher value to compare
        // with 1.
        tile.RefreshUI(false);

        ((ActiveEntityCardData)card.activeData!).currentHealth = 1;
        tile.RefreshUI(true);
        Host.Step();

        var fx = Assert.Single(FXManager.Instance.Effects);
        Assert.Equal(tile.Node.FindChild(BlingEffectInstance.HEALTH_LOCATOR)!.Transform.Position, fx.FX.Transform.Position);
        Assert.False(Assert.Single(Player.Active).IsLocal);
    }

    public override void Dispose()
    {
        base.Dispose();
        _folder.Dispose();
    }
}
