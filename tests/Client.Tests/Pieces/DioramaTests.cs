/*
 * Exercises the ShadowBox of a unit tile: which model and portrait it ends up with, which stencil
 * value it holds, and which materials the tile owns or shares. A typical test loads a pool with
 * StartPool, gets a finished piece from ReadyPiece, and reads the box through the piece's tile
 * view. Content steers the awkward cases: a name in Hidden is answered with null, and Hold keeps
 * answers back. Stencil values come from a static allocator on ShadowBox, so the expected numbers
 * depend on none being held when a test begins.
 */
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Tests.Pieces;

/// <summary>The portrait dioramas of the unit tiles, on the shipped models and portraits.</summary>
public sealed class DioramaTests : PieceTest
{
    /// <summary>
    /// These ids must exist in the shipped rule set, because NewCard looks the template up and
    /// dereferences it without a null check.
    /// </summary>
    private const int Pilot = 200;
    private const int Colossar = 210;
    private const int Support = 220;

    /// <summary>
    /// The last argument is the default model expected in place of the hidden one; null means the
    /// tile gets no model at all, yet its box must still become ready.
    /// </summary>
    [Theory]
    [InlineData(Pilot, "pilot_basic_diorama", "shadowBox_02")]
    [InlineData(Colossar, "colossar_basic_diorama", "Bulwarg_shadowBox_01")]
    [InlineData(Support, "support_aura_diorama", null)]
    public void A_diorama_whose_model_no_bundle_holds_falls_back_to_the_portrait_and_the_default_model(int templateId, string model, string? fallback)
    {
        // PieceContent consults Hidden when it answers a load, so the name has to be in the set
        // before the piece is stepped.
        Content.Hidden.Add(model);
        var pool = StartPool();
        var card = NewCard(templateId);

        var piece = ReadyPiece(pool, card);
        var box = piece.GetTileView()!.ShadowBox!;

        Assert.True(box.IsReady);
        Assert.Contains(card.GetTemplate()!.lookup!, Content.Loads);
        Assert.Equal(fallback, box.Model?.Name.Replace("(Clone)", string.Empty));
        Assert.Equal(card.GetTemplate()!.lookup, PortraitOf(piece)?.Name);
        // The log line carries the card's lookup, not the name of the model that was hidden.
        Assert.Contains(PlatformLogs.Records, r => r.Message == $"Failed to load ShadowBox {card.GetTemplate()!.lookup}");
    }

    [Fact]
    public void A_shipped_diorama_shows_its_rank_variant_with_its_portrait_and_its_own_stencil_value()
    {
        var pool = StartPool();
        var veteran = NewCard(Pilot);
        // No variant is named after rank 7; it shows Rank5, and the Rank1 child and the selector
        // component must be gone from the finished model.
        veteran.rank = 7;

        var first = ReadyPiece(pool, veteran);
        var second = ReadyPiece(pool, NewCard(Colossar));
        var model = first.GetTileView()!.ShadowBox!.Model!;

        Assert.NotNull(model.FindChild("Rank5"));
        Assert.Null(model.FindChild("Rank1"));
        Assert.Null(model.GetComponent<ShadowBoxSelector>());
        Assert.Equal("pilot_basic", PortraitOf(first)!.Name);
        // Values are given out in creation order, so the first box holds 2 and the second 3.
        Assert.Equal(new byte[] { 2, 3 }, new[] { first, second }.Select(p => p.GetTileView()!.ShadowBox!.StencilValue));
        // Distinct folds the value of every mesh renderer in the model into one entry, so a single
        // renderer left on another stencil value fails the next assertion.
        var stencil = model.GetComponentsInChildren<MeshRenderer>().Select(r => r.SharedMaterials[0]!.GetInt("_StencilValue")).Distinct();
        Assert.Equal(new[] { 2 }, stencil);
        Assert.Equal(TokenPool.TOKEN_LAYER, model.Layer);
    }

    [Fact]
    public void A_returned_stencil_value_is_handed_out_again_lowest_first()
    {
        Assert.Equal(2, ShadowBox.GetStencilValue());
        Assert.Equal(3, ShadowBox.GetStencilValue());
        // 3 is still held here, so getting 2 next, and not 4, shows that the lowest free value is
        // reused.
        ShadowBox.ReturnStencilValue(2);
        Assert.Equal(2, ShadowBox.GetStencilValue());
        // A stencil value is a byte, so 300 can never have been handed out; the return is logged
        // as critical and does not throw.
        ShadowBox.ReturnStencilValue(300);
        Assert.True(Logs.Has(CardClient.Shell.LogLevel.Critical, "Invalid index when returning Stencil Flag - Value 300"));
    }

    [Fact]
    public void Unloading_while_the_model_is_on_its_way_withdraws_the_request_so_it_never_arrives()
    {
        var pool = StartPool();
        // Hold goes on only after StartPool, whose own templates would otherwise never arrive. The
        // piece then comes from CreateToken directly, since ReadyPiece would wait for a callback
        // that cannot come.
        Content.Hold = true;
        var piece = pool.CreateToken(NewCard(Pilot), null)!;
        var box = piece.GetTileView()!.ShadowBox!;

        // PieceContent withdraws a request only if both the name and the callback match a pending
        // one. Releasing Hold afterwards shows that nothing is left to answer.
        box.Unload();
        Content.Hold = false;
        Host.RunFrames(3);

        Assert.Contains("pilot_basic_diorama", Content.Withdrawn);
        Assert.Null(box.Model);
        Assert.False(box.IsReady);
        Assert.Same(Texture.White, PortraitOf(piece));
    }

    [Fact]
    public void Each_tile_copies_its_portrait_and_stencil_materials_once_and_shares_its_rim_material()
    {
        var pool = StartPool();
        var first = ReadyPiece(pool, NewCard(Pilot));
        var second = ReadyPiece(pool, NewCard(Pilot));
        // Two different colours on one shared rim material can only coexist if each renderer keeps
        // its colour in its own property block, which the last assertion reads.
        first.SetTileHighlight(new Color(1f, 0f, 0f));
        second.SetTileHighlight(new Color(0f, 0f, 1f));
        var portrait = first.GetTileView()!.PortraitMeshRenderer!;
        var copy = portrait.SharedMaterials[0];

        pool.DestroyToken(first);
        // A retired piece and its tile become free on the second frame; with fewer frames the next
        // piece would get a new tile.
        Host.RunFrames(2);
        var again = ReadyPiece(pool, NewCard(Pilot));

        // Proves the tile was really recycled; without that, the material comparison below would
        // say nothing about copying once.
        Assert.Same(portrait, again.GetTileView()!.PortraitMeshRenderer);
        Assert.Same(copy, portrait.SharedMaterials[0]);
        Assert.Equal("TilePortrait Copy", copy!.Name);
        var rims = new[] { again, second }.Select(p => p.GetTileView()!.TeamRimMesh!).ToArray();
        Assert.Same(rims[0].SharedMaterials[0], rims[1].SharedMaterials[0]);
        Assert.Equal("TileRim", rims[1].SharedMaterials[0]!.Name);
        var block = new MaterialPropertyBlock();
        rims[1].GetPropertyBlock(block);
        Assert.Equal(new Color(0f, 0f, 1f), block.GetColor("_Color"));
    }

    private static Texture? PortraitOf(TokenView piece) =>
        piece.GetTileView()!.PortraitMeshRenderer!.SharedMaterials[0]!.GetTexture(ShadowBox.PORTRAIT_TEXTURE_PROPERTY);
}
