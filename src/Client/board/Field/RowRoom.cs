namespace CardClient.Board;

/// <summary>The slot a row gives a newcomer held over it, and which way that slot's occupant gives way (-1 left, 0 nowhere, 1 right).</summary>
public readonly record struct RowDrop(int Slot, sbyte Direction);

/// <summary>Where a row's pieces and the ghost tile stand while the newcomer is held over its drop: each slot's occupant's x (none for an empty slot) and the ghost's.</summary>
public sealed record RowRoomLayout(float GhostX, IReadOnlyList<float?> OccupantX);

/// <summary>
/// The room a row of the field makes for a card dragged over it. The row's pieces stand evenly spaced about
/// its anchor, empty slots taking no room; the newcomer goes before the first piece to its right, into the
/// empty slot next to that piece when there is one, else pushing pieces aside; right of every piece it goes
/// after the last, or into the last slot. Pure: the battle screen moves the pieces and the ghost.
/// </summary>
public static class RowRoom
{
    /// <summary>The drop for a newcomer at <paramref name="newcomerX"/>; none when the row has no empty slot. An empty row takes it in its first slot.</summary>
    public static RowDrop? Choose(IReadOnlyList<bool> occupied, float anchorX, float spacing, float newcomerX)
    {
        var count = Occupied(occupied);
        if (count == 0)
            return new RowDrop(0, 1);
        var length = occupied.Count;
        int firstEmpty = -1, lastEmpty = -1, firstRightOfNewcomer = -1;
        var x = anchorX - spacing * (count - 1) / 2f;
        for (var i = 0; i < length; i++)
        {
            if (!occupied[i])
            {
                if (firstEmpty < 0)
                    firstEmpty = i;
                else
                    lastEmpty = i;
                continue;
            }
            if (firstRightOfNewcomer < 0 && x > newcomerX)
                firstRightOfNewcomer = i;
            x += spacing;
        }
        if (firstEmpty < 0)
            return null;
        if (firstRightOfNewcomer >= 0 && firstEmpty < firstRightOfNewcomer)
        {
            // An empty slot lies to the left: the slot before the piece, its occupant (if any) giving way left.
            var slot = firstRightOfNewcomer - 1;
            return new RowDrop(slot, (sbyte)(occupied[slot] ? -1 : 1));
        }
        if (firstRightOfNewcomer >= 0)
            return new RowDrop(firstRightOfNewcomer, 1);
        // Right of every piece: the slot after the last piece before the last empty slot, else the row's last slot.
        for (var j = lastEmpty - 1; j >= 0 && lastEmpty > 0; j--)
        {
            if (occupied[j])
                return new RowDrop(j + 1, 1);
        }
        return new RowDrop(length - 1, (sbyte)(firstEmpty == length - 1 ? 0 : -1));
    }

    /// <summary>
    /// The places while the drop is held: the pieces keep their spacing, and the ghost stands
    /// <paramref name="ghostSpacing"/> from its neighbours. An empty row shows the ghost at its anchor.
    /// </summary>
    public static RowRoomLayout LayOut(IReadOnlyList<bool> occupied, float anchorX, float spacing, float ghostSpacing, RowDrop drop)
    {
        var places = new float?[occupied.Count];
        var count = Occupied(occupied);
        if (count == 0)
            return new RowRoomLayout(anchorX, places);
        var ghost = anchorX;
        var x = anchorX - spacing * (count - 1) / 2f - ghostSpacing / 2f;
        var placed = false;
        for (var i = 0; i < occupied.Count; i++)
        {
            if (i != drop.Slot)
            {
                if (!occupied[i])
                    continue;
                places[i] = x;
                x += spacing;
                placed = true;
                continue;
            }
            if (drop.Direction == -1 && occupied[i])
            {
                // The occupant keeps its place and the ghost comes after it.
                places[i] = x;
                ghost = x + ghostSpacing;
                x += 2f * ghostSpacing;
                placed = true;
                continue;
            }
            var at = x + (placed ? ghostSpacing - spacing : 0f);
            ghost = at;
            if (occupied[i])
            {
                places[i] = at + ghostSpacing;
                x = at + ghostSpacing + spacing;
            }
            else
            {
                x = at + ghostSpacing;
            }
            placed = true;
        }
        return new RowRoomLayout(ghost, places);
    }

    private static int Occupied(IReadOnlyList<bool> occupied)
    {
        var count = 0;
        foreach (var taken in occupied)
        {
            if (taken)
                count++;
        }
        return count;
    }
}
