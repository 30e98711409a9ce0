using CardClient.Engine;
using CardClient.Rules;

namespace CardClient.Battle;

/// <summary>The faction badge of a player panel: one badge node per faction, the commander's shown.</summary>
public sealed class PlayerAffiliation : Component
{
    public Node? Vexar;
    public Node? Harrowan;

    /// <summary>Shows the badge of the faction and hides the other; a neutral commander leaves both as they are.</summary>
    public void SetAffiliation(Faction faction)
    {
        switch (faction)
        {
            case Faction.Harrowan:
                Harrowan?.SetActive(true);
                Vexar?.SetActive(false);
                break;
            case Faction.Vexar:
                Vexar?.SetActive(true);
                Harrowan?.SetActive(false);
                break;
        }
    }
}
