using CardClient.Rules;

namespace CardClient.Tests.Rules.Match;

/// <summary>
/// The turn-flow state of a match in one line, so that a case states what it expects as text and a
/// mismatch shows every value at once. Command points are written accumulation/spendable.
/// </summary>
internal static class MatchSnapshot
{
    public static string Of(CCG match)
    {
        var p = match.players;
        string Each(Func<Player, object> value) => string.Join(" ", p.Select(value));
        string Reward(int seat) => match.rewards?[seat] is { } r ? $"{(r.isWinner ? "W" : "L")}{r.GetXPTotal()}/{r.GetCreditsTotal()}" : "-";

        return $"turn {match.playerTurn}{(match.IsGameOver() ? " over" : "")} round {match.currentRound}"
            + $" | cmd {Each(x => $"{x.resources.commandAccum}/{x.resources.commandUnits}")}"
            + $" | hand {Each(x => x.hand.cards.Count)} | deck {Each(x => x.deck.count)}"
            + $" | hp {Each(x => x.resources.health)} | winner {match.winningPlayer}"
            + $" | rewards {string.Join(" ", p.Select((_, i) => Reward(i)))}";
    }
}
