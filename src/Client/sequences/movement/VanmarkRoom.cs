using CardClient.Board;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>
/// The Vanmark row as a destination that makes room. Its slots are hard points, not a line, so a push
/// there is not a shift along the row: when the slot a piece arrives at is taken, the row's other pieces
/// take the hard points the match now gives their cards. Without this the arriving piece would overwrite
/// the one standing there, which would be left off the board.
/// </summary>
internal sealed class VanmarkRoom : IArrangedField
{
    private readonly FieldRow row;
    private readonly TokenView? arriving;
    private readonly List<TokenView> pieces = new();

    public VanmarkRoom(FieldRow row, TokenView? arriving)
    {
        this.row = row;
        this.arriving = arriving;
    }

    public bool MakeEmpty(int slotIndex, int pushDirection)
    {
        if (slotIndex < 0 || slotIndex >= row.Length)
            return false;
        if (row.Slots[slotIndex] is null || ReferenceEquals(row.Slots[slotIndex], arriving))
            return true;
        pieces.Clear();
        for (var s = 0; s < row.Length; s++)
        {
            if (row.Slots[s] is { } piece && !ReferenceEquals(piece, arriving))
                pieces.Add(piece);
            row.Slots[s] = null;
        }
        var control = ControlSlots();
        for (var s = 0; s < row.Length && control is not null; s++)
        {
            if (s == slotIndex || s >= control.Length || control[s]?.primaryCard is not { } card)
                continue;
            var at = pieces.FindIndex(p => p.GetCard() is { } shown && shown.instanceId == card.instanceId && shown.activeData?.owner == card.activeData?.owner);
            if (at < 0)
                continue;
            row.Slots[s] = pieces[at];
            pieces.RemoveAt(at);
        }
        // Pieces the match no longer places there keep a free hard point until the board follows the match.
        foreach (var piece in pieces)
        {
            for (var s = 0; s < row.Length; s++)
            {
                if (s != slotIndex && row.Slots[s] is null)
                {
                    row.Slots[s] = piece;
                    break;
                }
            }
        }
        pieces.Clear();
        return true;
    }

    public int Arrange(int placeholderIndex, bool animate, Fx.ProceduralAnimator.AnimationEndDelegate? onTokenArragementComplete) =>
        row.Arrange(placeholderIndex, animate, onTokenArragementComplete);

    private static CardStack[]? ControlSlots()
    {
        var regions = CurrentMatch.State?.board.regions;
        return regions is not null && regions.Length > (int)RegionEnum.Control ? regions[(int)RegionEnum.Control].slots : null;
    }
}
