/*
 * Holds the root nodes of one scene and admits new ones through AddRoot; World destroys those
 * roots on unload and then clears IsLoaded, after which AddRoot throws.
 */
namespace CardClient.Engine;

/// <summary>A loaded scene: a named set of root nodes.</summary>
public sealed class Scene
{
    internal readonly List<Node> RootList = new();

    internal Scene(World world, string name, bool persistent)
    {
        World = world;
        Name = name;
        IsPersistent = persistent;
    }

    public World World { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The scene of nodes kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<Node> Roots => RootList;

    public Node AddRoot(Node node)
    {
        if (!IsLoaded)
            throw new InvalidOperationException($"Scene '{Name}' is not loaded.");
        node.ThrowIfDestroyed();
        node.Detach();
        RootList.Add(node);
        node.SetSceneRecursive(this);
        // Refresh runs last, once the node is listed as a root and its whole subtree carries this
        // scene.
        Lifecycle.Refresh(node);
        return node;
    }

    public Node CreateNode(string name) => AddRoot(new Node(name));

    public override string ToString() => Name;
}
