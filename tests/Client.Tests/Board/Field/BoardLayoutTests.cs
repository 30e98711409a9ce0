/*
 * Checks where FieldRow, PlayerField and GameField place pieces and how they shift them. Anchor,
 * Piece and Field build bare nodes, so positions follow from the anchors and the spacing alone. A
 * player's field numbers its slots through both rows, the first row before the second, and several
 * tests depend on pushes crossing that border or on placeholders staying on one side of it. Tweens
 * are advanced by hand through the ProceduralAnimator.
 */
using System.Numerics;
using CardClient.Board;
using CardClient.Engine;
using CardClient.Fx;
using CardClient.Pieces;
using CardClient.Shell;
using CardClient.Tests.Support;

namespace CardClient.Tests.Board.Field;

/// <summary>Where the board layout puts its pieces: packed rows, the hard points, arranging and making room.</summary>
public sealed class BoardLayoutTests : ClientTest
{
    /// <summary>
    /// The distance between neighbouring pieces in a packed row.
    /// </summary>
    private const float S = 2f;

    private Node Anchor(float x = 1f, float z = 3f)
    {
        var node = Host.World.ActiveScene.CreateNode("Anchor");
        node.Transform.LocalPosition = new Vector3(x, 0.5f, z);
        return node;
    }

    private TokenView Piece(string name = "Piece") => Host.World.ActiveScene.CreateNode(name).AddComponent<TokenView>();

    /// <summary>
    /// The two anchors differ in depth, so a piece placed in the wrong row shows in its position.
    /// Field(3, 2) has slots 0 to 2 in the first row and 3 and 4 in the second.
    /// </summary>
    private PlayerField Field(int first, int second)
    {
        var field = new PlayerField(0, 0, first, second) { PrimaryAnchor = Anchor(0f, -2f), SupportAnchor = Anchor(0f, -4f), Spacing = S };
        return field;
    }

    /// <summary>
    /// Offsets depend on how many places are taken, not on slot numbers. Pieces in 1 and 3 are two
    /// places 2 apart, so they stand at -1 and 1. A piece in 0 with a placeholder in 3 is also two
    /// places, which puts the piece at -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, -1, new[] { -1f, 1f })]
    [InlineData(new[] { 2 }, -1, new[] { 0f })]
    [InlineData(new[] { 0 }, 3, new[] { -1f })]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, -1, new[] { -4f, -2f, 0f, 2f, 4f })]
    public void A_packed_row_centres_its_pieces_and_a_placeholder_on_its_anchor_and_empty_slots_take_no_room(int[] occupied, int placeholder, float[] offsets)
    {
        var row = new FieldRow(5) { Anchor = Anchor(), Spacing = S };
        foreach (var slot in occupied)
            row.SetToken(slot, Piece());

        // The anchor stands at x 1, so taking 1 away leaves the offset from it.
        var xs = occupied.Select(slot => row.GetSlotPosition(slot, placeholder).X - 1f).ToArray();

        Assert.Equal(offsets, xs);
        Assert.All(occupied, slot => Assert.Equal(new Vector2(0.5f, 3f), new Vector2(row.GetSlotPosition(slot, placeholder).Y, row.GetSlotPosition(slot, placeholder).Z)));
    }

    [Fact]
    public void A_placeholder_in_the_second_row_does_not_move_the_pieces_of_the_first()
    {
        var field = Field(2, 2);
        field.SetToken(0, Piece());
        field.SetToken(1, Piece());
        // Slots 0 and 1 make up the first row, so placeholder 3 belongs to the second and must not
        // widen this one.
        var before = field.GetSlotPosition(0, -1);

        Assert.Equal(before, field.GetSlotPosition(0, 3));
        // One in the same row does: three places, centred.
        Assert.Equal(-S, field.GetSlotPosition(0, 1).X);
    }

    [Fact]
    public void The_Vanmark_slots_stand_on_their_hard_points_whatever_the_occupancy_and_a_slot_past_them_on_the_row_anchor()
    {
        var points = Enumerable.Range(0, 5).Select(i => Anchor(i * 2.5f, 1f)).ToArray();
        // The sixth slot has a null hard point, and slot 5 must then fall back to the row's
        // anchor.
        var row = new FieldRow(6) { Anchor = points[0], SlotAnchors = points.Cast<Node?>().Append(null).ToArray() };
        row.SetToken(3, Piece());

        for (var i = 0; i < 5; i++)
            Assert.Equal(points[i].Transform.Position, row.GetSlotPosition(i, -1));
        Assert.Equal(points[0].Transform.Position, row.GetSlotPosition(5, -1));
        // Here the list itself is too short: slot 6 lies past its five entries, which gives the
        // same fallback and a warning.
        var shorter = new FieldRow(7) { Anchor = points[0], SlotAnchors = points };
        Assert.Equal(points[0].Transform.Position, shorter.GetSlotPosition(6, -1));
        Assert.True(Logs.Has(LogLevel.Warning, "Vanmark slot 6 has no hard point to stand on (5 hard points)"));
    }

    [Fact]
    public void Arranging_tweens_only_the_pieces_out_of_place_and_their_end_clears_the_outside_move()
    {
        var field = Field(3, 2);
        var pieces = new[] { Piece("a"), Piece("b"), Piece("c") };
        field.SetToken(0, pieces[0]);
        field.SetToken(2, pieces[1]);
        field.SetToken(4, pieces[2]);
        // Arrange returns the number of tweens it started. The first call sets the pieces down
        // directly, so the animated call after it finds them in place and also returns 0.
        Assert.Equal(0, field.Arrange(-1, false, null));
        Assert.Equal(0, field.Arrange(-1, true, null));

        pieces[1].SetPosition(new Vector3(9f, 9f, 9f));
        pieces[2].SetPosition(new Vector3(-9f, 9f, 9f));
        Assert.Equal(2, field.Arrange(-1, true, null));
        Assert.False(pieces[0].IsAnimated);
        Assert.True(pieces[1].IsAnimated && pieces[2].IsAnimated);

        // Sixty steps of a sixtieth make one second, enough for the tweens to finish and for their
        // end to clear IsAnimated.
        for (var i = 0; i < 60; i++)
            ProceduralAnimator.Instance.Update(1f / 60f);
        Assert.All(pieces, p => Assert.False(p.IsAnimated));
        Assert.Equal(field.GetSlotPosition(2, -1), pieces[1].Transform.Position);
        Assert.Equal(field.GetSlotPosition(4, -1), pieces[2].Transform.Position);
    }

    [Fact]
    public void Making_room_pushes_across_both_rows_tries_the_other_way_second_and_fails_with_no_room()
    {
        var field = Field(3, 2);
        var a = Piece("a");
        var b = Piece("b");
        var c = Piece("c");
        field.SetToken(0, a);
        field.SetToken(1, b);
        field.SetToken(2, c);

        // The first row is full: its last piece moves into the second row.
        Assert.True(field.MakeEmpty(1, 1));
        // To free slot 1, c went from 2 to 3 and b from 1 to 2, while a below the gap stayed.
        Assert.Equal(new TokenView?[] { a, null, b, c, null }, field.Slots);

        // Nothing free upward from slot 3 but slot 4; then from the top, only downward.
        field.SetToken(4, Piece("d"));
        // This fills the last gap, so with all five slots taken neither direction can give way.
        field.SetToken(1, Piece("e"));
        Assert.False(field.MakeEmpty(2, 1));
        Assert.True(Logs.Has(LogLevel.Error, "Failed to find empty slot"));
        Assert.False(field.MakeEmpty(2, 0));
        Assert.True(Logs.Has(LogLevel.Warning, "0 Push Direction"));
    }

    [Fact]
    public void Making_room_the_other_way_when_the_push_direction_is_blocked()
    {
        var field = Field(3, 2);
        var a = Piece("a");
        var b = Piece("b");
        field.SetToken(3, a);
        field.SetToken(4, b);

        // Above slot 3 there is just slot 4, which is taken, so a moves down to slot 2 in the
        // first row instead and b stays.
        Assert.True(field.MakeEmpty(3, 1));

        Assert.Equal(new TokenView?[] { null, null, a, null, b }, field.Slots);
    }

    [Fact]
    public void A_field_of_the_local_player_one_takes_its_own_regions_sizes()
    {
        // The local seat is 1, yet the first pair of sizes must land on the local field. The
        // second rows of 2 and 1 differ so that a mix-up would show.
        var board = new GameField(1, 5, 2, 5, 1, 5);

        Assert.Same(board.PlayerFields[1], board.LocalField);
        Assert.Equal((5, 2), (board.LocalField.PrimarySize, board.LocalField.SupportSize));
        Assert.Equal((5, 1), (board.RemoteField.PrimarySize, board.RemoteField.SupportSize));
        Assert.True(board.LocalField.IsLocal);
        Assert.False(board.RemoteField.IsLocal);
        Assert.Equal(5, board.Vanmark.Length);
        // The Control region belongs to no player, so it has a row but no field.
        Assert.Null(board.GetField(CardClient.Rules.RegionEnum.Control));
        Assert.Same(board.Vanmark, board.GetRow(CardClient.Rules.RegionEnum.Control, 3));
        // The first row takes slots 0 to 4, so slot 6 of the region is slot 6 - 5 = 1 of the
        // second.
        Assert.Same(board.LocalField.Support, board.GetRow(CardClient.Rules.RegionEnum.Player1, 6));
        Assert.Equal(1, board.GetRowSlot(CardClient.Rules.RegionEnum.Player1, 6));
    }

    [Fact]
    public void A_free_place_of_an_empty_second_row_is_its_anchor_and_of_a_full_row_none()
    {
        var field = Field(2, 2);
        field.SetToken(0, Piece());
        field.SetToken(1, Piece());

        // A full row reports failure and leaves the position at zero, so the result must be looked
        // at before the position is used.
        Assert.False(field.Primary.FindEmptySlot(out var none));
        Assert.Equal(Vector3.Zero, none);
        Assert.True(field.Support.FindEmptySlot(out var free));
        Assert.Equal(field.SupportAnchor!.Transform.Position, free);
    }
}
