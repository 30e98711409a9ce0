using CardClient.Engine;

namespace CardClient.Hangar;

/// <summary>The view of one of the hangar's modes (collection, card detail, dropship editor), shown and hidden by the hangar's mode switch.</summary>
public abstract class HangarView : Component
{
    public virtual void Show() => Node.SetActive(true);

    public virtual void Hide() => Node.SetActive(false);
}
