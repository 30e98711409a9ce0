namespace CardClient.Rules;

/// <summary>The template of a card that stands for an amount of a resource in inventory and reward lists.</summary>
public partial class ResourceCardTemplate : CardTemplate
{
    public enum ResourceType
    {
        Credit = 0,
        Xp = 1,
        Supply = 2,
        Token = 3,
        Intel = 4,
        Ticket = 5,
        ReputationHarrowanQuenreth = 6,
        ReputationHarrowanKraken = 7,
        ReputationVexarQuenreth = 8,
        ReputationVexarKraken = 9,
        ReputationFiller01 = 10,
        ReputationFiller02 = 11,
        ReputationFiller03 = 12,
        ReputationFiller04 = 13,
        ReputationFiller05 = 14,
        ReputationFiller06 = 15,
        ReputationFiller07 = 16,
        ReputationFiller08 = 17,
        IntelTypeOperational = 18,
        IntelTypeTechnical = 19,
        IntelTypePersonnel = 20,
        IntelTypeAlien = 21,
        IntelTypeFiller01 = 22,
        IntelTypeFiller02 = 23,
        IntelTypeFiller03 = 24,
        IntelTypeFiller04 = 25,
        NumResourceTypes = 26,
    }

    public int resourceValue;
    public ResourceType resourceType;

    /// <summary>A resource card is copied only from another resource card; any other source is passed over.</summary>
    public override Card? GenerateCard(CardsRuleset? cardRuleset, CCG? game, Card? source) =>
        source is ResourceCard resource
            ? Build(new ResourceCard(resource), cardRuleset, game, fresh: false)
            : Build(new ResourceCard(), cardRuleset, game, fresh: true);
}
