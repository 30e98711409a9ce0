/*
 * Copies an entity card's secrets, health cap and death state, passing card references through the
 * copier.
 */
namespace CardClient.Rules;

public partial class EntityCard
{
    internal override Card NewOfItsClass() => new EntityCard();

    internal override void CopyInto(Card copy, MatchCopier copier)
    {
        base.CopyInto(copy, copier);
        var entity = (EntityCard)copy;
        entity.secrets = copier.Cards(secrets);
        entity.maxHealth = maxHealth;
        // The killer can be this card itself, set by TestCardDeathState.
        entity.myDeathCard = copier.Card(myDeathCard);
        entity.isDead = isDead;
    }
}
