namespace CardClient.Rules;

/// <summary>
/// The board: three regions indexed by <see cref="RegionEnum"/>, the players' own regions and the Control
/// region between them. Searches remember the region in which they found their card.
/// </summary>
public partial class GameBoard
{
    public GameRegion[] regions = Array.Empty<GameRegion>();

    private RegionEnum sourceRegion = RegionEnum.NumRegions;

    /// <summary>The board of a new match: every slot empty, each region sized by the match's template.</summary>
    public static GameBoard Create(GameTemplate rules) => new()
    {
        regions = new[]
        {
            GameRegion.Create(RegionEnum.Player0, rules.firstPlayerRegionSize, null, true),
            GameRegion.Create(RegionEnum.Player1, rules.otherPlayerRegionSize, null, true),
            GameRegion.Create(RegionEnum.Control, rules.controlRegionSize, rules.controlRegionColossarSlots, rules.controlRegionSlotIndependent),
        },
    };

    /// <summary>The region in which the last search found its card; <see cref="RegionEnum.NumRegions"/> when it found none.</summary>
    public RegionEnum GetSourceRegion() => sourceRegion;

    public GameRegion? GetRegion(RegionEnum region) => (int)region < regions.Length ? regions[(int)region] : null;

    public void Init(CCG match)
    {
        foreach (var region in regions)
            region?.Init(match);
    }

    public void InitActiveData(CCG match)
    {
        foreach (var region in regions)
            region?.InitActiveData(match);
    }

    /// <summary>The card with that id and owner on the board (regions 0, 1, 2, slots in order), or null.</summary>
    public Card? FindTraitActor(int cardId, int playerIndex)
    {
        sourceRegion = RegionEnum.NumRegions;
        for (var r = 0; r < regions.Length; r++)
        {
            if (regions[r]?.FindTraitActor(cardId, playerIndex) is { } found)
            {
                sourceRegion = (RegionEnum)r;
                return found;
            }
        }
        return null;
    }

    /// <summary>The first stack holding a card with that id and owner (regions 0, 1, 2), or null.</summary>
    public CardStack? FindCard(int cardId, int ownerId)
    {
        sourceRegion = RegionEnum.NumRegions;
        for (var r = 0; r < regions.Length; r++)
        {
            if (regions[r]?.FindCard(cardId, ownerId) is { } stack)
            {
                sourceRegion = (RegionEnum)r;
                return stack;
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the card standing on a stack the checks found by an id of the seat is the seat's own: an id
    /// also finds a stack through what its card carries (a secret of the seat on another player's unit),
    /// and a player acts only with the cards of its seat.
    /// </summary>
    internal static bool IsOwn(Card primary, int seat) => primary.OwnerIndex == seat;

    /// <summary>The first stack that holds the card (regions 0, 1, 2, slots in order), or null.</summary>
    public CardStack? FindCardStack(Card? card)
    {
        foreach (var region in regions)
        {
            if (region?.FindCardStack(card) is { } stack)
                return stack;
        }
        return null;
    }

    /// <summary>A listing of legal actions starts: each region reads once whether it has an empty slot.</summary>
    internal void BeginListing()
    {
        foreach (var region in regions)
            region?.BeginListing();
    }

    /// <summary>The listing is over: the regions read their slots again.</summary>
    internal void EndListing()
    {
        foreach (var region in regions)
            region?.EndListing();
    }

    /// <summary>Passes an event to every stack: regions 0, 1, 2, each slot in order, primary card then ejected card.</summary>
    internal void Send(in CardEvent e)
    {
        for (var r = 0; r < regions.Length; r++)
            regions[r]?.Send(in e);
    }

    public void NewTurn(int playerIndex) => Send(CardEvent.NewTurn(playerIndex));

    public void EndTurn(int playerIndex) => Send(CardEvent.EndTurn(playerIndex));

    /// <summary>
    /// The discard sweep: every dead primary card leaves for its owner's discard pile and an ejected pilot
    /// takes its slot; whole passes over the three regions repeat until one discards nothing.
    /// </summary>
    public void CheckDiscards(Player[] players)
    {
        bool discarded;
        do
        {
            discarded = false;
            foreach (var region in regions)
                discarded |= region is not null && region.CheckDiscards(players);
        }
        while (discarded);
    }
}
