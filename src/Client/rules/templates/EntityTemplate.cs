namespace CardClient.Rules;

/// <summary>The template of a card that stands on the board and has health.</summary>
public partial class EntityTemplate : CardTemplate
{
    public sbyte health;

    public override Card? GenerateCard(CardsRuleset? cardRuleset, CCG? game, Card? source) =>
        Build(source is null ? new EntityCard() : new EntityCard(source), cardRuleset, game, source is null);

    /// <summary>Only into the owner's own region.</summary>
    public override bool CanDeploy(RegionEnum target, sbyte cardOwner) => (int)target == cardOwner;

    /// <summary>Into the owner's own region; into the Control region only as a pilot or a Colossar.</summary>
    public override bool CanMove(RegionEnum target, sbyte cardOwner)
    {
        if ((int)target == cardOwner)
            return true;
        return target == RegionEnum.Control && type is CardType.Pilot or CardType.Colossar;
    }
}
