namespace CardClient.Rules;

/// <summary>The template of a commander; it names the cards of the commander's command deck.</summary>
public partial class CommanderTemplate : CardTemplate
{
    /// <summary>The card ids of the commander's command-deck cards.</summary>
    public int[] supportIds = Array.Empty<int>();

    public override Card? GenerateCard(CardsRuleset? cardRuleset, CCG? game, Card? source) =>
        Build(source is null ? new CommanderCard() : new CommanderCard(source), cardRuleset, game, source is null);

    /// <summary>A commander is never deployed.</summary>
    public override bool CanDeploy(RegionEnum target, sbyte cardOwner) => false;
}
