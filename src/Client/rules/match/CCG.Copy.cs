namespace CardClient.Rules;

// A match copied in memory, as it stands, for a player that looks ahead or a host that keeps one aside.
public partial class CCG
{
    /// <summary>
    /// A structural copy of the match: the same state as this one, every card, applied effect, battle
    /// effect and log record of the last action included, that plays on exactly as this one would and
    /// shares with it only what the rule set owns. Much cheaper than a JSON round trip, which also rebuilds
    /// what the JSON leaves out.
    /// </summary>
    public CCG Copy()
    {
        var copier = MatchCopier.Take();
        try
        {
            return CopyWith(copier);
        }
        finally
        {
            copier.Return();
        }
    }

    internal CCG CopyWith(MatchCopier copier)
    {
        var copy = (CCG)MemberwiseClone();
        copy.players = new Player[players.Length];
        for (var i = 0; i < players.Length; i++)
            copy.players[i] = copier.Player(players[i]);
        for (var i = 0; i < players.Length; i++)
        {
            if (copy.players[i].GetCommanderCard() is { } commander)
                commander.SetPlayer(copier.KnownPlayer(commander.GetPlayer()));
        }
        copy.board = board.CopyFor(copier);
        if (rewards is not null)
        {
            copy.rewards = new Rewards[rewards.Length];
            for (var i = 0; i < rewards.Length; i++)
                copy.rewards[i] = rewards[i]?.Copy()!;
        }
        copy.winGameRewards = new List<RewardsTemplate>(winGameRewards);
        copy.loseGameRewards = new List<RewardsTemplate>(loseGameRewards);
        copy.battleEffects = copier.Applied(battleEffects)!;
        copy.temporaryEffects = copier.Applied(temporaryEffects)!;
        copy.ccgEventsLog = new List<CCGEventData>(ccgEventsLog);
        copy.reachMemo = null;
        return copy;
    }
}
