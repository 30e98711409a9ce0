using CardClient.Board;

namespace CardClient.Tests.Board.Field;

/// <summary>
/// The room a row makes for a dragged card, on rows of four slots whose pieces stand 2 apart about the
/// anchor, with a ghost 1 from its neighbours: "X" a piece, "." an empty slot.
/// </summary>
public sealed class RowRoomTests
{
    private const float Spacing = 2f;
    private const float Ghost = 1f;

    public static TheoryData<string, float, float, int, int, string> Drops => new()
    {
        // row, anchor, newcomer x, slot, direction, "occupants' x ... | ghost x" while held
        { "X...", 0f, -5f, 0, 1, "0.5 - - - | -0.5" },
        { "X...", 0f, 5f, 1, 1, "-0.5 - - - | 0.5" },
        { "X...", 10f, 5f, 0, 1, "10.5 - - - | 9.5" },
        { ".XX.", 0f, 0f, 1, -1, "- -1.5 0.5 - | -0.5" },
        { "X.X.", 0f, 0f, 1, 1, "-1.5 - 0.5 - | -0.5" },
        { ".XX.", 0f, -5f, 0, 1, "- -0.5 1.5 - | -1.5" },
        { "XXX.", 0f, 10f, 3, 0, "-2.5 -0.5 1.5 - | 2.5" },
        { ".XXX", 0f, 10f, 3, -1, "- -2.5 -0.5 1.5 | 2.5" },
        { "XX..", 0f, 10f, 2, 1, "-1.5 0.5 - - | 1.5" },
        { "....", 3f, 8f, 0, 1, "- - - - | 3" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_newcomer_takes_the_slot_beside_its_place_and_the_row_spreads_round_the_ghost(
        string row, float anchor, float newcomer, int slot, int direction, string places)
    {
        var occupied = row.Select(c => c == 'X').ToArray();

        var drop = RowRoom.Choose(occupied, anchor, Spacing, newcomer);

        Assert.Equal(new RowDrop(slot, (sbyte)direction), drop);
        var layout = RowRoom.LayOut(occupied, anchor, Spacing, Ghost, drop!.Value);
        Assert.Equal(places, string.Join(" ", layout.OccupantX.Select(x => x?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"))
            + " | " + layout.GhostX.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_row_with_no_empty_slot_offers_no_drop()
    {
        Assert.Null(RowRoom.Choose(new[] { true, true, true, true }, 0f, Spacing, 0f));
    }
}
