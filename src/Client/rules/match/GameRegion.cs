namespace CardClient.Rules;

/// <summary>
/// One region of the board: a player's own field, or the shared Control row of hard points between the
/// players. Its slots are card stacks, slot 0 first.
/// </summary>
public partial class GameRegion
{
    public CardStack[] slots = Array.Empty<CardStack>();

    public RegionEnum regionLocation;

    /// <summary>The slots that take a Colossar; empty means every slot.</summary>
    private short[] colossarSlots = Array.Empty<short>();

    /// <summary>A card may go into an occupied slot while the region has an empty one, the cards being pushed along.</summary>
    private bool slotIndependent = true;

    /// <summary>A region of empty slots, as a new match builds it.</summary>
    public static GameRegion Create(RegionEnum location, int size, short[]? colossarSlots, bool slotIndependent)
    {
        var region = new GameRegion
        {
            regionLocation = location,
            slots = new CardStack[Math.Max(0, size)],
            colossarSlots = colossarSlots ?? Array.Empty<short>(),
            slotIndependent = slotIndependent,
        };
        for (var i = 0; i < region.slots.Length; i++)
            region.slots[i] = new CardStack();
        return region;
    }

    /// <summary>
    /// Rebuilds the cards read from JSON and takes the region's rules: the Control region's from the match's
    /// template, a player region's none (every slot takes a Colossar) and pushes allowed.
    /// </summary>
    public void Init(CCG match)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] ??= new CardStack();
            slots[i].InitCards(match);
        }
        var rules = match.GetGameTemplate();
        if (regionLocation == RegionEnum.Control)
        {
            colossarSlots = rules?.controlRegionColossarSlots ?? Array.Empty<short>();
            slotIndependent = rules?.controlRegionSlotIndependent ?? true;
        }
        else
        {
            colossarSlots = Array.Empty<short>();
            slotIndependent = true;
        }
    }

    public void InitActiveData(CCG match)
    {
        foreach (var slot in slots)
            slot?.InitActiveData(match);
    }

    public bool IsSlotIndependent() => slotIndependent;

    public IReadOnlyList<short> GetColossarSlots() => colossarSlots;

    /// <summary>The slot's stack; null for an index outside the region (-1, any slot, included).</summary>
    public CardStack? GetSlot(int index) => index >= 0 && index < slots.Length ? slots[index] : null;

    public bool HasEmpty()
    {
        if (listingHasEmpty >= 0)
            return listingHasEmpty == 1;
        foreach (var slot in slots)
        {
            if (slot is not null && slot.IsEmpty())
                return true;
        }
        return false;
    }

    // Whether a slot is empty, read once while a listing of legal actions asks the region about every card
    // and slot (its checks change nothing); -1 outside a listing.
    private sbyte listingHasEmpty = -1;

    internal void BeginListing()
    {
        listingHasEmpty = -1;
        listingHasEmpty = HasEmpty() ? (sbyte)1 : (sbyte)0;
    }

    internal void EndListing() => listingHasEmpty = -1;

    /// <summary>Whether a card may go into an occupied slot here now, the others being pushed along.</summary>
    internal bool HasRoomToPush() => slotIndependent && HasEmpty();

    /// <summary>Whether the slot takes a Colossar: every slot does when the region lists none.</summary>
    public bool IsColossarSlotIndex(int slotIndex) =>
        colossarSlots.Length == 0 || Array.IndexOf(colossarSlots, (short)slotIndex) >= 0;

    /// <summary>The slot has no primary card and, when <paramref name="colossarOnly"/>, takes a Colossar.</summary>
    public bool IsSlotEmpty(int index, bool colossarOnly) =>
        GetSlot(index) is { } slot && slot.IsEmpty() && (!colossarOnly || IsColossarSlotIndex(index));

    /// <summary>The first empty slot from slot 0 up, or from the last slot down; -1 when none.</summary>
    public int GetEmptyCardStackIndex(bool colossarOnly, bool reverseSearch)
    {
        for (var k = 0; k < slots.Length; k++)
        {
            var i = reverseSearch ? slots.Length - 1 - k : k;
            if (IsSlotEmpty(i, colossarOnly))
                return i;
        }
        return -1;
    }

    public CardStack? FindEmptyCardStack(bool colossarOnly, bool reverseSearch) =>
        GetSlot(GetEmptyCardStackIndex(colossarOnly, reverseSearch));

    /// <summary>The index of the first slot holding a card with that id and owner; -1 when none.</summary>
    public int GetCardStackIdx(int cardId, int ownerId)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i]?.FindTraitActor(cardId, ownerId) is not null)
                return i;
        }
        return -1;
    }

    /// <summary>The first stack holding a card with that id and owner, or null.</summary>
    public CardStack? FindCard(int cardId, int ownerId) => GetSlot(GetCardStackIdx(cardId, ownerId));

    /// <summary>The card with that id and owner in this region, with whatever hangs on the cards, or null.</summary>
    public Card? FindTraitActor(int cardId, int ownerId)
    {
        foreach (var slot in slots)
        {
            if (slot?.FindTraitActor(cardId, ownerId) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The first stack that holds the card, or null.</summary>
    public CardStack? FindCardStack(Card? card)
    {
        foreach (var slot in slots)
        {
            if (slot is not null && slot.HasCard(card))
                return slot;
        }
        return null;
    }

    /// <summary>Passes an event to every stack, slot 0 first; a slot is read when its turn comes.</summary>
    internal void Send(in CardEvent e)
    {
        for (var i = 0; i < slots.Length; i++)
            slots[i]?.Send(in e);
    }

    /// <summary>One pass of the discard sweep over the slots; answers whether any card left.</summary>
    internal bool CheckDiscards(Player[] players)
    {
        var discarded = false;
        foreach (var slot in slots)
            discarded |= slot is not null && slot.CheckDiscard(players);
        return discarded;
    }
}
