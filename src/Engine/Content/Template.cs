namespace CardClient.Engine.Content;

/// <summary>
/// A template of a node tree: its <see cref="Root"/> is an inert prototype in no scene. Instantiating
/// copies it into a scene as live nodes and components (see <see cref="World.Instantiate"/>).
/// </summary>
public sealed class Template : Asset
{
    public Template(string path, Node root) : base(path) => Root = root;

    public Node Root { get; }

    public Node Instantiate(World world, Node? parent = null, Scene? scene = null) => world.Instantiate(Root, parent, scene);
}
