namespace CardClient.Rules;

/// <summary>A reward row: what a player earns from one match.</summary>
public class RewardsTemplate
{
    public int rewardId;
    public string? rewardGroup;
    public int playerXP;
    public int trophies;
    public int credits;
    public int supply;
    public int boosters;
    public int tokens;
}
