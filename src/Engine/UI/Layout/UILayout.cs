namespace CardClient.Engine.UI;

/// <summary>The layout pass of a canvas: top down, each node sizes itself to its content, then places its children.</summary>
internal static class UILayout
{
    public static void Run(Node root)
    {
        if (root.IsDestroyed || !root.ActiveSelf)
            return;
        if (root.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
            fitter.Apply();
        if (root.GetComponent<LayoutGroup>() is { Enabled: true } group)
            group.Arrange();
        foreach (var child in root.Children.ToArray())
            Run(child);
    }
}
