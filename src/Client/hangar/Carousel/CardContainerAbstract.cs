using CardClient.Engine;

namespace CardClient.Hangar;

/// <summary>Base of the objects a carousel holds (a collection stack, a dropship editor's item, a mission picker's item).</summary>
public abstract class CardContainerAbstract : Component
{
    /// <summary>Shows or hides what the container draws; the carousel hides the containers outside its focus window.</summary>
    public abstract void SetVisibility(bool visible);
}
