using CardClient.Shell;

namespace CardClient.Rules;

// The client rebuilds a match read from JSON: the rule-set objects first, then every card, then the
// per-match state that binds applied effects to the cards they name.
public partial class CCG
{
    /// <summary>Binds the match to its template, reward rows and cards of the rule set.</summary>
    public void SetRulesetData(int gameID, Ruleset? rules)
    {
        gameRules = rules?.gamesRuleset?.GetGameTemplate(gameID);
        if (gameRules is not null)
        {
            if (rules!.gamesRuleset!.GetRewardsTemplate(gameRules.winRewardID) is { } win)
                winGameRewards.Add(win);
            if (rules.gamesRuleset.GetRewardsTemplate(gameRules.lossRewardID) is { } loss)
                loseGameRewards.Add(loss);
        }
        cardRules = rules?.cardsRuleset;
        ruleset = rules;
        CardsRuleset.FixupAllTemplatesWithFusionUpgrades(rules);
        CardsRuleset.MarkCommandDeckCards(rules);
        cardRules?.AttachTraitEffects();
        LookUpEmbarkTraits();
    }

    // A match made by Create never passes through Init, so the embark traits are looked up as soon as
    // the rules are known; otherwise the deciding copy would embark without them and the clients with.
    private void LookUpEmbarkTraits()
    {
        pilotEmbarkTrait = gameRules is null ? null : cardRules?.GetTraitTemplate(gameRules.embarkedPilotTrait);
        colossarPilotEmbarkTrait = gameRules is null ? null : cardRules?.GetTraitTemplate(gameRules.pilotColossarEmbarkedTrait);
    }

    /// <summary>
    /// Rebuilds the private state after reading: the players' cards and the board's cards become cards of
    /// their templates' classes, the embark traits are looked up, and only then the per-match state of each
    /// card is rebuilt, so that every applied effect finds the cards it names.
    /// </summary>
    public void Init()
    {
        RepairContainers();
        for (var i = 0; i < players.Length; i++)
            players[i].Init(this, i);
        board.Init(this);
        LookUpEmbarkTraits();
        foreach (var player in players)
            player.InitActiveData(this);
        board.InitActiveData(this);
    }

    /// <summary>A seat or region that arrived as null would fail every later rule; an empty one stands in.</summary>
    private void RepairContainers()
    {
        for (var i = 0; i < players.Length; i++)
        {
            if (players[i] is null)
            {
                GameDebug.Error("Match {0} has no data for seat {1}", gameInstanceId, i);
                players[i] = new Player();
            }
        }
        for (var r = 0; r < board.regions.Length; r++)
        {
            if (board.regions[r] is null)
            {
                GameDebug.Error("Match {0} has no data for region {1}", gameInstanceId, r);
                board.regions[r] = new GameRegion { regionLocation = (RegionEnum)r };
            }
        }
    }
}
