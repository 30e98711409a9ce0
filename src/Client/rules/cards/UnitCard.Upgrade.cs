namespace CardClient.Rules;

// The hangar raises a unit's rank after a promotion or a fusion: the unit takes the template of its new rank.
public partial class UnitCard
{
    /// <summary>The template at the new rank, and the traits it brings.</summary>
    public override void Upgrade(CardsRuleset? ruleset, int newRank)
    {
        Upgrade(ruleset?.GetCardTemplate(templateId, newRank));
        AddTraitsFromTemplate(ruleset);
    }

    /// <summary>Takes the template's numbers and resets the card to it (which also drops its secrets).</summary>
    public override void Upgrade(CardTemplate? cardTemplate)
    {
        if (cardTemplate is null)
            return;
        template = cardTemplate;
        if (cardTemplate is UnitTemplate unit)
        {
            maxHealth = unit.health;
            SetCurrentHealth(unit.health);
            defense = unit.defense;
            SetCurrentDefense(unit.defense);
            currentCost = unit.cost;
            attack = unit.attack;
            rank = Stat8.Wrap(unit.rank);
        }
        Setup();
    }
}
