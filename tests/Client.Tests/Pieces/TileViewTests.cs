/*
 * Checks what a unit tile shows for the state of its card, along with the ghost tile and the text
 * and targeting queries made on pieces. Most tests change the card's data directly and then call
 * the tile's refresh method or query, because the tile is expected to follow at that call. Pieces
 * come from a loaded pool, while the ghost tile is instantiated straight from the "tokens" bundle.
 * Visible results are read from child nodes, property blocks and the effects FXManager holds.
 */
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Tests.Pieces;

/// <summary>The unit tile's markers, the ghost tile, and the lookup texts and board-wide queries of a piece.</summary>
public sealed class TileViewTests : PieceTest
{
    private const int Pilot = 200;
    private const int Colossar = 210;
    private const int Burn = 300;
    private const int Secret = 310;

    /// <summary>
    /// Each row gives the acted flags, then whether the attack marker and the move marker show. A
    /// marker appears only when exactly one action remains: after Move alone the attack marker
    /// shows, while both actions done or none done shows neither.
    /// </summary>
    public static TheoryData<sbyte, bool, bool> ActionsLeft => new()
    {
        { ActiveEntityCardData.Move, true, false },
        { ActiveEntityCardData.Attack, false, true },
        { ActiveEntityCardData.MoveAttackMask, false, false },
        { 0, false, false },
    };

    [Theory]
    [MemberData(nameof(ActionsLeft))]
    public void The_one_action_left_marker_follows_what_the_unit_has_done(sbyte acted, bool attackLeft, bool moveLeft)
    {
        var pool = StartPool();
        var card = NewCard(Pilot);
        var tile = ReadyPiece(pool, card).GetTileView()!;

        ((ActiveEntityCardData)card.activeData!).acted = acted;
        // Writing acted does not go through the tile, so the markers are recomputed by this
        // explicit call.
        tile.RefreshActionFlagState();

        Assert.Equal((attackLeft, moveLeft), (tile.addedAttackFlag!.ActiveSelf, tile.addedMoveFlag!.ActiveSelf));
    }

    /// <summary>
    /// A missing controller asset is reported only in the third row, where the tile is shown; a
    /// hidden tile that has its asset is not an error.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void The_tiles_controller_is_an_error_only_when_a_shown_tile_cannot_play_it(bool shown, bool hasAsset, bool error)
    {
        var pool = StartPool();
        var piece = ReadyPiece(pool, NewCard(Colossar));
        var tile = piece.GetTileView()!;
        var controller = tile.TileTransform!.GetComponent<CardClient.Engine.Animation.AnimController>()!;
        if (!hasAsset)
            controller.Controller = null;
        piece.Node.SetActive(shown);
        // Drops whatever was logged while the piece was built, so the check below sees only what
        // reading AnimController reports.
        Logs.Clear();

        // Reading the property is what triggers the check, and it returns the controller even when
        // it logs the error.
        Assert.Same(controller, tile.AnimController);

        Assert.Equal(error, Logs.Has(LogLevel.Error, "the animation controller was not initialised"));
        // A hidden tile's controller plays again from its entry state once the piece shows.
        piece.Node.SetActive(true);
        Assert.Equal(hasAsset, controller.IsInitialized);
    }

    [Fact]
    public void Each_secret_shows_an_indicator_and_a_triggered_one_plays_its_effect_as_it_goes()
    {
        var pool = StartPool();
        var card = (EntityCard)NewCard(Colossar);
        card.secrets!.AddRange(new[] { NewCard(Secret), NewCard(Secret) });
        var tile = ReadyPiece(pool, card).GetTileView()!;
        // Shows the indicators for the two secrets with the flag off; the later call with true is
        // the one expected to play an effect.
        tile.RefreshSecretUI(false);
        var transform = tile.TileTransform!;
        Assert.True(transform.FindChild("SecretIndicator1")!.ActiveSelf && transform.FindChild("SecretIndicator2")!.ActiveSelf);

        // Going from two secrets to one hides SecretIndicator2 and plays SecretTrigger2: the
        // effect's number is that of the indicator that went out, not of those remaining.
        card.secrets.RemoveAt(1);
        tile.RefreshSecretUI(true);

        Assert.True(transform.FindChild("SecretIndicator1")!.ActiveSelf);
        Assert.False(transform.FindChild("SecretIndicator2")!.ActiveSelf);
        // Single also rules out effects left by the first refresh or played for the secret that
        // stays.
        var played = Assert.Single(FXManager.Instance.Effects);
        Assert.Same(transform.FindChild("SecretTrigger2"), played.FX);
        Assert.True(played.FX.ActiveSelf);
        // The effect has to end by itself, since nothing here stops it.
        Assert.True(played.WillComplete);
    }

    [Fact]
    public void The_ghost_tile_shows_the_outline_of_a_unit_type_and_keeps_it_for_any_other_type()
    {
        var template = (CardClient.Engine.Content.Template)Bundle("tokens").LoadAsset("GhostTile")!;
        var ghost = template.Instantiate(Host.World, scene: Scene).GetComponent<GhostTile>()!;
        string? Outline()
        {
            // The outline is set as a per-renderer texture override, so it is read from the
            // property block and not from the material.
            var block = new CardClient.Engine.Rendering.MaterialPropertyBlock();
            ghost.render!.GetPropertyBlock(block);
            return block.GetTexture("_MainTex")?.Name;
        }

        ghost.CurrentType = CardType.Colossar;
        Assert.Equal("GhostOutline_Colossar", Outline());
        // BurnCard has no outline of its own: CurrentType still changes, but the Colossar texture
        // stays in place.
        ghost.CurrentType = CardType.BurnCard;

        Assert.Equal(CardType.BurnCard, ghost.CurrentType);
        Assert.Equal("GhostOutline_Colossar", Outline());
    }

    [Fact]
    public void The_lookup_texts_of_a_card_and_of_a_piece()
    {
        var pool = StartPool();
        var pilot = NewCard(Pilot);
        var carrier = (UnitCard)NewCard(Colossar);
        var piece = ReadyPiece(pool, pilot);

        Assert.Equal(("Light", "Pilot", "Soft"), (LookupUtility.UnitType(piece), LookupUtility.CardType(piece), LookupUtility.TargetType(piece)));
        Assert.Equal(("Heavy", "Colossar", "Hard"), (LookupUtility.UnitType(carrier), LookupUtility.CardType(carrier), LookupUtility.TargetType(carrier)));
        // An embarked pilot changes the card type text from "Colossar" to "EmbarkedColossar".
        carrier.embarkedPilot = (UnitCard)NewCard(Pilot);
        Assert.Equal("EmbarkedColossar", LookupUtility.CardType(carrier));
        // The casts pick the TokenView overloads; a null piece gives empty texts and does not
        // throw.
        Assert.Equal(("", "", ""), (LookupUtility.UnitType((TokenView?)null), LookupUtility.CardType((TokenView?)null), LookupUtility.TargetType((TokenView?)null)));
        // A burn card has no unit type, so that text is empty, yet it still reports a target type.
        Assert.Equal(("", "Soft"), (LookupUtility.UnitType(NewCard(Burn)), LookupUtility.TargetType(NewCard(Burn))));
    }

    [Fact]
    public void A_burn_card_aimed_at_a_discard_pile_is_played_on_the_board_with_any_scope()
    {
        var pool = StartPool();
        var template = Rules.GetCardTemplate(Burn, 1)!;
        // This is the rule set's own targeting object, so the edits below are seen by the piece's
        // queries. PieceTest reads a new rule set for each test instance, which keeps the edits
        // from reaching other tests.
        var targeting = Rules.GetTraitTemplate(template.traits[0])!.GetPrimaryTargeting(0)!.targets;
        var burn = ReadyPiece(pool, NewCard(Burn));
        // The baseline: with its shipped targeting the card is not played on the board, so the
        // next result comes from the changed area.
        Assert.False(burn.IsGameboardDeployable());

        targeting.area = TargetableArea.EnemyDiscard;

        Assert.True(burn.IsGameboardDeployable());
        Assert.True(burn.GetGameboardDeployTargetScope(out var scope, out var area));
        // For the enemy discard pile the scope comes back as AnyScope. For EnemyRegions below, the
        // scope set on the trait is passed through, here AllEnemy.
        Assert.Equal((TraitTargetScope.AnyScope, TargetableArea.EnemyDiscard), (scope, area));
        targeting.area = TargetableArea.EnemyRegions;
        targeting.scope = TraitTargetScope.AllEnemy;
        Assert.True(burn.GetGameboardDeployTargetScope(out scope, out area));
        Assert.Equal((TraitTargetScope.AllEnemy, TargetableArea.EnemyRegions), (scope, area));
        Assert.False(ReadyPiece(pool, NewCard(Pilot)).IsGameboardDeployable());
    }
}
