namespace CardClient.Rules;

/// <summary>The kinds of match and their reward rows, keyed by the decimal text of their ids.</summary>
public class GamesRuleset
{
    public OrderedDictionary<string, GameTemplate>? games = new();
    public OrderedDictionary<string, RewardsTemplate>? rewards = new();

    public GameTemplate? GetGameTemplate(int gameId) => CardsRuleset.Lookup(games, gameId);

    public RewardsTemplate? GetRewardsTemplate(int rewardId) => CardsRuleset.Lookup(rewards, rewardId);
}
