using CardClient.Board;
using CardClient.Engine;
using CardClient.Pieces;
using CardClient.Shell;

namespace CardClient.Sequences;

// Laying a player's field or hand out again, and waiting for the pieces that move.
public abstract partial class Sequence
{
    /// <summary>
    /// Arranges the field, first making room at the placeholder slot (-1: none); <see cref="ArrangeFieldComplete"/>
    /// follows the last moving piece's arrival, or comes at once when none moves or there is no field.
    /// </summary>
    public void ArrangeField(IArrangedField? field, int placeholderIndex, int pushDirection)
    {
        if (field is null)
        {
            numFieldArrangementMoves = 0;
            ArrangeFieldComplete();
            return;
        }
        if (placeholderIndex != -1 && !field.MakeEmpty(placeholderIndex, pushDirection))
            GameDebug.Error(LogGroup.Sequence, "Failed to make empty space for tile");
        numFieldArrangementMoves = field.Arrange(placeholderIndex, true, OnFieldArrangeTokenComplete);
        if (numFieldArrangementMoves <= 0)
        {
            numFieldArrangementMoves = 0;
            ArrangeFieldComplete();
        }
    }

    /// <summary>Arranges the hand; <see cref="ArrangeHandComplete"/> follows the last moving piece's arrival, or comes at once.</summary>
    public void ArrangeHand(IArrangedHand? hand)
    {
        numHandArrangementMoves = hand?.Arrange(true, OnHandArrangeTokenComplete) ?? 0;
        if (numHandArrangementMoves <= 0)
        {
            numHandArrangementMoves = 0;
            ArrangeHandComplete();
        }
    }

    private void OnFieldArrangeTokenComplete(Node? target, object? data)
    {
        if (data is TokenView piece)
            piece.IsAnimated = false;
        // A late arrival of an arrangement already complete changes nothing.
        if (numFieldArrangementMoves <= 0)
            return;
        if (--numFieldArrangementMoves == 0)
            ArrangeFieldComplete();
    }

    private void OnHandArrangeTokenComplete(Node? target, object? data)
    {
        if (data is TokenView piece)
            piece.IsAnimated = false;
        if (numHandArrangementMoves <= 0)
            return;
        if (--numHandArrangementMoves == 0)
            ArrangeHandComplete();
    }
}
