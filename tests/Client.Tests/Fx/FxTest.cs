/*
 * Gives effect tests a shared base on top of ClientTest: a SceneReader over the host, shortcuts to
 * the active scene, and builders for shaders, cameras and boxes. A test builds its nodes, steps
 * the host or calls Reader.DrawFrame(), and then inspects the draws or the platform log.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Engine.Testing;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

/// <summary>A client test with a camera, a 3D draw reader and builders for drawn nodes.</summary>
public abstract class FxTest : ClientTest
{
    protected FxTest() => Reader = new SceneReader(Host);

    protected SceneReader Reader { get; }

    protected Scene Scene => Host.World.ActiveScene;

    protected static Shader FxShader(params string[] properties) =>
        new("Fx", "#version 330\nvoid main() {}", "#version 330\nvoid main() {}", properties.Select(Declare), RenderQueue.Transparent, RenderState.Transparent);

    /// <summary>
    /// "_Glow:Float" becomes a Float starting at zero, while a bare "_Color" becomes a Color
    /// starting at white. An unknown kind makes Enum.Parse throw.
    /// </summary>
    private static ShaderProperty Declare(string p)
    {
        var (name, kind) = p.Split(':') is [var n, var k] ? (n, Enum.Parse<ShaderPropertyKind>(k)) : (p, ShaderPropertyKind.Color);
        return new ShaderProperty(name, kind, kind == ShaderPropertyKind.Color ? Vector4.One : Vector4.Zero);
    }

    protected Camera MakeCamera(Vector3? position = null, Vector3? euler = null)
    {
        var node = Scene.CreateNode("Camera");
        node.Transform.LocalPosition = position ?? new Vector3(0f, 0f, -10f);
        node.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        return node.AddComponent<Camera>();
    }

    /// <summary>A box drawn with the given materials, under a parent or at the scene's root.</summary>
    protected MeshRenderer Drawn(string name, Node? parent = null, params Material?[] materials)
    {
        var node = new Node(name);
        node.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Box;
        var renderer = node.AddComponent<MeshRenderer>();
        // Null entries stay as empty slots, whereas passing no materials leaves the renderer
        // without slots; tests rely on the difference.
        renderer.SharedMaterials.AddRange(materials);
        if (parent is null)
            Scene.AddRoot(node);
        else
            node.SetParent(parent);
        return renderer;
    }

    protected int PlatformLinesWith(string fragment) => PlatformLogs.Records.Count(r => r.Message.Contains(fragment, StringComparison.Ordinal));
}
