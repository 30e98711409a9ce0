using CardClient.Engine;

namespace CardClient.Fx;

/// <summary>Component searches the effect components run every frame, into lists they keep.</summary>
internal static class FxNodes
{
    /// <summary>The components of a node and its descendants (shown ones only, unless asked), depth first.</summary>
    public static void Collect<T>(Node node, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !node.ActiveSelf)
            return;
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
                into.Add(found);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Collect(children[i], includeInactive, into);
    }
}
