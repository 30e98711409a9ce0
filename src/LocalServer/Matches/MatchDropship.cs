namespace CardClient.LocalServer.Matches;

/// <summary>A card of a player's collection dealt into a match: its instance id, and the rank and XP it comes with.</summary>
public sealed record OwnedCard(int InstanceId, int Rank, int Xp);

/// <summary>
/// A player's dropship for a new match, as template ids of the hosted rule set: commander, main deck and
/// support deck. A dropship of a player's collection also names its cards (<see cref="Owned"/>); a test
/// deck names none and its cards are numbered by seat.
/// </summary>
public sealed record MatchDropship(int Commander, int[] Deck, int[] Support)
{
    /// <summary>Seat 0's dropship of the test rule set.</summary>
    public static MatchDropship Vexar { get; } = new(100,
        new[] { 200, 201, 202, 210, 211, 212, 220, 221, 300, 301, 302, 303, 310, 200, 210 },
        new[] { 400, 220, 222 });

    /// <summary>Seat 1's dropship of the test rule set; its last support card is its ultimate.</summary>
    public static MatchDropship Harrowan { get; } = new(101,
        new[] { 203, 200, 201, 210, 211, 212, 221, 222, 300, 301, 302, 303, 310, 203, 211 },
        new[] { 400, 221, 401 });

    /// <summary>The collection's dropship it was dealt from; none for a test deck.</summary>
    public int? DropshipId { get; init; }

    /// <summary>The collection's cards behind the template ids, in the order commander, deck, support; none for a test deck.</summary>
    public IReadOnlyList<OwnedCard>? Owned { get; init; }

    /// <summary>A dropship of the collection as the match deals it: slots 0 to 29 the deck, 30 the commander, 31 to 40 the support deck.</summary>
    public static MatchDropship FromSlots(int dropshipId, IReadOnlyList<(int TemplateId, OwnedCard Card)> slots, int mainSlots)
    {
        var deck = slots.Take(mainSlots).ToArray();
        var commander = slots[mainSlots];
        var support = slots.Skip(mainSlots + 1).ToArray();
        return new MatchDropship(commander.TemplateId, deck.Select(s => s.TemplateId).ToArray(), support.Select(s => s.TemplateId).ToArray())
        {
            DropshipId = dropshipId,
            Owned = new[] { commander.Card }.Concat(deck.Select(s => s.Card)).Concat(support.Select(s => s.Card)).ToArray(),
        };
    }
}

/// <summary>One seat of a match: its account, the collection's dropship it was dealt from and that dropship's cards (none for a test deck).</summary>
public sealed record MatchSeat(int UserId, int? DropshipId, IReadOnlyList<OwnedCard>? Owned);
