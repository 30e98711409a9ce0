using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Engine.Testing;

namespace CardClient.Engine.Tests.Rendering;

/// <summary>A headless world with a 3D draw reader and short builders for cameras and drawn nodes.</summary>
internal sealed class SceneKit : IDisposable
{
    public SceneKit()
    {
        Host = new HeadlessHost(inMemoryStore: true, rethrowComponentErrors: true);
        Reader = new SceneReader(Host);
    }

    public HeadlessHost Host { get; }
    public SceneReader Reader { get; }
    public World World => Host.World;

    /// <summary>A camera at a position looking along +z (turned by the Euler angles given).</summary>
    public Camera Camera(string name = "Camera", Vector3? position = null, Vector3? euler = null, float depth = 0f)
    {
        var node = World.ActiveScene.CreateNode(name);
        node.Transform.LocalPosition = position ?? new Vector3(0f, 0f, -10f);
        node.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        var camera = node.AddComponent<Camera>();
        camera.Depth = depth;
        return camera;
    }

    /// <summary>A node with a built-in mesh and one material, at a position.</summary>
    public MeshRenderer Mesh(string name, Material material, Vector3 position, PrimitiveMesh primitive = PrimitiveMesh.Box, Node? parent = null)
    {
        var node = new Node(name);
        node.Transform.LocalPosition = position;
        node.AddComponent<MeshFilter>().Primitive = primitive;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterials.Add(material);
        if (parent is null)
            World.ActiveScene.AddRoot(node);
        else
            node.SetParent(parent);
        return renderer;
    }

    public static Material Opaque(string name = "Opaque") => new(BuiltInShaders.Unlit, name);

    public static Material Transparent(string name = "Glass") => new(BuiltInShaders.UnlitTransparent, name);

    public void Dispose() => Host.Dispose();
}
