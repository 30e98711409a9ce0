using CardClient.Engine;

namespace CardClient.Pieces;

/// <summary>The two area-effect markers of a unit tile: an enemy the played card will hit, a friend it will strengthen.</summary>
public sealed class TileFXController : Component
{
    public Node? AOE_Targeting;
    public Node? AOE_Buff;

    public void ShowAOE_Targeting() => AOE_Targeting?.SetActive(true);

    public void HideAOE_Targeting() => AOE_Targeting?.SetActive(false);

    public void ShowAOE_Buff() => AOE_Buff?.SetActive(true);

    public void HideAOE_Buff() => AOE_Buff?.SetActive(false);

    public void Reinit()
    {
        HideAOE_Targeting();
        HideAOE_Buff();
    }
}
