/*
 * Pins down the tables behind progress and rewards: rank lookup and accumulation in CardXPRanks,
 * award lookup in XPTrigger, and the totals kept by Rewards. The tables are built in memory by the
 * tests, so no rule set is loaded.
 */
using CardClient.Rules;

namespace CardClient.Tests.Rules;

public class RankTableTests
{
    private static CardXPRanks Table(params (int rank, int xp, int cost)[] entries) => new()
    {
        XPRanks = entries.Select(e => (CardXPEntry?)new CardXPEntry { Rank = e.rank, XPRequired = e.xp, FusionCost = e.cost }).ToList(),
    };

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 100, 50)]
    [InlineData(3, 400, 200)]
    [InlineData(8, 400, 200)]
    public void The_accumulated_xp_of_a_rank_sums_every_rank_up_to_it(int rank, int xp, int cost)
    {
        var table = Table((1, 0, 0), (2, 100, 50), (3, 300, 150));
        // The null lands between ranks 1 and 2 and must be skipped. Rank 3 then gives 0 + 100 +
        // 300 = 400 XP; rank 8 gives the same sums but still reports itself as 8.
        table.XPRanks.Insert(1, null);

        var total = table.GetAccumulatedXP(rank);

        Assert.Equal((rank, xp, cost), (total.Rank, total.XPRequired, total.FusionCost));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, null)]
    [InlineData(0, null)]
    [InlineData(-1, null)]
    public void A_rank_is_found_only_among_as_many_entries_as_the_rank_counts(int rank, int? found)
    {
        // Rank 3 asks for more entries than the two in the table, and ranks below 1 leave none to
        // search, so these answer null.
        Assert.Equal(found, Table((1, 0, 0), (2, 100, 50)).GetRank(rank)?.Rank);
    }

    [Fact]
    public void A_rank_stored_after_its_place_is_not_found()
    {
        // Rank 1 sits in the third place, but only the first entry is considered for it.
        Assert.Null(Table((2, 100, 0), (3, 300, 0), (1, 0, 0)).GetRank(1));
    }

    [Fact]
    public void Adding_a_rank_outside_the_table_puts_it_at_the_nearer_end_instead_of_failing()
    {
        var table = new CardXPRanks();

        table.AddRank(new CardXPEntry { Rank = 1 });
        // Rank 5 goes into a table of one entry, so it is appended as the second and no gap is
        // filled for ranks 2 to 4.
        table.AddRank(new CardXPEntry { Rank = 5 });

        Assert.Equal(new[] { 1, 5 }, table.XPRanks.Select(e => e!.Rank));
        Assert.Equal(2, table.TotalRanks);
    }

    [Theory]
    [InlineData("Deploy", 5)]
    [InlineData("Destroy_Colossar", 30)]
    [InlineData("destroy_colossar", 0)]
    [InlineData("Destroy_Support", 0)]
    public void An_xp_award_is_found_by_its_exact_name_and_is_zero_without_an_entry(string name, int xp)
    {
        var triggers = new XPTrigger();
        triggers.Add(new XPTriggerEntry { Trigger = "Deploy", xp = 5 });
        triggers.Add(new XPTriggerEntry { Trigger = "Destroy_Colossar", xp = 30 });
        triggers.Add(new XPTriggerEntry { Trigger = "Destroy_Colossar", xp = 99 });

        // The first of two entries with the same name wins, 30 and not 99, and the comparison is
        // case-sensitive.
        Assert.Equal(xp, triggers.GetTrigger(name));
    }

    [Fact]
    public void Rewards_add_up_every_row_and_clearing_keeps_the_winner_flag()
    {
        var rewards = new Rewards();
        var rows = new[]
        {
            new RewardsTemplate { playerXP = 50, trophies = 10, credits = 100, tokens = 1 },
            null,
            new RewardsTemplate { playerXP = 20, credits = 25, supply = 3, boosters = 2 },
        };

        // The null row adds nothing; the others give 50 + 20 = 70 XP and 100 + 25 = 125 credits.
        rewards.Generate(true, rows);

        Assert.Equal((true, 70, 10, 125, 3, 2, 1), (rewards.isWinner, rewards.GetXPTotal(), rewards.GetTrophiesTotal(),
            rewards.GetCreditsTotal(), rewards.GetSupplyTotal(), rewards.GetBoostersTotal(), rewards.GetTokensTotal()));

        rewards.ClearTotals();

        Assert.Equal((true, 0, 0), (rewards.isWinner, rewards.GetXPTotal(), rewards.GetCreditsTotal()));
    }

    [Fact]
    public void Only_the_winner_flag_of_the_rewards_travels()
    {
        var rewards = new Rewards();
        rewards.Generate(false, new[] { new RewardsTemplate { credits = 25 } });

        // The 25 credits stay out of the JSON, so a reader of it cannot recover the totals.
        Assert.Equal("{\"isWinner\":false}", JsonMapper.Write(rewards));
    }
}
