namespace CardClient.Rules;

/// <summary>
/// One player's rewards of a match. Only <see cref="isWinner"/> travels in the match; the totals are
/// generated from the reward rows where the match ends.
/// </summary>
public class Rewards
{
    public bool isWinner;

    public int playerXP { get; private set; }
    public int trophies { get; private set; }
    public int credits { get; private set; }
    public int supply { get; private set; }
    public int boosters { get; private set; }
    public int tokens { get; private set; }

    public Rewards Copy() => (Rewards)MemberwiseClone();

    /// <summary>Sets the winner flag and the totals of the given rows.</summary>
    public void Generate(bool winner, IEnumerable<RewardsTemplate?>? rewards)
    {
        isWinner = winner;
        ClearTotals();
        if (rewards is null)
            return;
        foreach (var row in rewards)
        {
            if (row is null)
                continue;
            playerXP += row.playerXP;
            trophies += row.trophies;
            credits += row.credits;
            supply += row.supply;
            boosters += row.boosters;
            tokens += row.tokens;
        }
    }

    public void ClearTotals()
    {
        playerXP = 0;
        trophies = 0;
        credits = 0;
        supply = 0;
        boosters = 0;
        tokens = 0;
    }

    public int GetXPTotal() => playerXP;
    public int GetCreditsTotal() => credits;
    public int GetSupplyTotal() => supply;
    public int GetTrophiesTotal() => trophies;
    public int GetTokensTotal() => tokens;
    public int GetBoostersTotal() => boosters;
}
