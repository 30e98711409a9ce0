/*
 * Holds an amount and kind of resource, read from the template in Setup or taken from another card
 * by the copy constructor.
 */
namespace CardClient.Rules;

/// <summary>A card that stands for an amount of a resource in inventory and reward lists.</summary>
public partial class ResourceCard : Card
{
    public int resourceValue;
    public ResourceCardTemplate.ResourceType resourceType;

    public ResourceCard()
    {
    }

    public ResourceCard(ResourceCard other)
        : base(other)
    {
        resourceValue = other.resourceValue;
        resourceType = other.resourceType;
    }

    public override void Setup()
    {
        base.Setup();
        // With no template, or one of another class, both fields keep the values they had before
        // the call.
        if (template is ResourceCardTemplate resource)
        {
            resourceValue = resource.resourceValue;
            resourceType = resource.resourceType;
        }
    }

    public int GetResourceValue() => resourceValue;

    public ResourceCardTemplate.ResourceType GetResourceType() => resourceType;
}
