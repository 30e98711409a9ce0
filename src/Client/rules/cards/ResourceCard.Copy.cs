/*
 * Copies a resource card's amount and kind after the base state; the cast requires a ResourceCard,
 * which NewOfItsClass creates.
 */
namespace CardClient.Rules;

public partial class ResourceCard
{
    internal override Card NewOfItsClass() => new ResourceCard();

    internal override void CopyInto(Card copy, MatchCopier copier)
    {
        base.CopyInto(copy, copier);
        var resource = (ResourceCard)copy;
        resource.resourceValue = resourceValue;
        resource.resourceType = resourceType;
    }
}
