using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Rules;

namespace CardClient.Hangar;

/// <summary>A translucent stand-in behind a stack's top card: the copy it stands for and its sprite.</summary>
public sealed class StackedMockCard : Component
{
    public Card? CardData;
    public SpriteRenderer? MockCard;

    public Color Tint
    {
        get => MockCard?.Color ?? Color.White;
        set
        {
            if (MockCard.Alive())
                MockCard.Color = value;
        }
    }

    /// <summary>The sort order of every sprite of the mock card.</summary>
    public void SetSortOrder(int order)
    {
        foreach (var sprite in Node.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            sprite.SortingOrder = order;
    }
}
