namespace CardClient.LocalServer.Matches;

/// <summary>A player's dropship for a new match, as template ids of the hosted rule set: commander, main deck and support deck.</summary>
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
}
