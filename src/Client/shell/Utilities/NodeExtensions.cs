using CardClient.Engine;

namespace CardClient.Shell;

public static class NodeExtensions
{
    /// <summary>Sets the layer of the node and of every descendant, walking with an explicit stack.</summary>
    public static void SetLayer(this Node node, int layer)
    {
        var stack = new Stack<Node>();
        stack.Push(node);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            n.Layer = layer;
            for (var i = 0; i < n.ChildCount; i++)
                stack.Push(n.GetChild(i));
        }
    }

    /// <summary>Direct children whose own active flag is set.</summary>
    public static int GetVisibleChildCount(this Node node)
    {
        var count = 0;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).ActiveSelf)
                count++;
        }
        return count;
    }

    /// <summary>The first node named <paramref name="name"/>, depth first from the node itself.</summary>
    public static Node? Find(this Node node, string name, bool includeInactive)
    {
        foreach (var n in node.DescendantsAndSelf(includeInactive))
        {
            if (n.Name == name)
                return n;
        }
        return null;
    }
}
