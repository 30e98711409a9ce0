namespace CardClient.Engine.UI;

/// <summary>
/// Settings for a whole UI subtree: its opacity, whether its controls can be used and whether it catches
/// the pointer at all. Groups multiply down the tree unless one ignores its parents' groups.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    public bool IgnoreParentGroups;

    /// <summary>The combined groups above and on a node: opacity, interactable, blocking.</summary>
    internal static (float Alpha, bool Interactable, bool Blocks) StateAt(Node node)
    {
        var groups = new List<CanvasGroup>();
        for (var n = node; n is not null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled)
                continue;
            groups.Add(g);
            if (g.IgnoreParentGroups)
                break;
        }
        var alpha = 1f;
        var interactable = true;
        var blocks = true;
        foreach (var g in groups)
        {
            alpha *= g.Alpha;
            interactable &= g.Interactable;
            blocks &= g.BlocksRaycasts;
        }
        return (alpha, interactable, blocks);
    }
}
