/*
 * Runs a small scene in one window and reads the renderer's running count of mesh uploads, first
 * after several unchanged frames and then after one mesh is edited. The same window is then asked
 * whether it can use a broken shader and a working one.
 */
using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Engine.Tests.Rendering;
using CardClient.Tests.Window;

namespace CardClient.Engine.Tests.Window;

/// <summary>The 3D scene drawn in a real window; skipped where there is no display.</summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowSceneTests
{
    [SkippableFact]
    public void Meshes_go_to_the_GPU_once_and_again_only_when_changed_and_a_shader_that_does_not_compile_is_refused()
    {
        using var folder = WindowFolder.ForTest("window-scene");
        using var log = new LogCapture();
        using var host = new WindowHost("scene", 320, 180, folder.Path, 1);
        var scene = host.Runtime.World.ActiveScene;
        var camera = scene.CreateNode("Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        camera.AddComponent<Camera>();
        var box = scene.CreateNode("Box");
        box.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Box;
        box.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material(BuiltInShaders.Lit));
        var ribbon = new Mesh("Ribbon");
        ribbon.SetVertices(new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX });
        ribbon.SetTriangles(new[] { 0, 1, 2 });
        ribbon.RecalculateBounds();
        var strip = scene.CreateNode("Strip");
        strip.AddComponent<MeshFilter>().SharedMesh = ribbon;
        strip.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material(BuiltInShaders.UnlitTransparent));

        host.Run(maxFrames: 3);
        // Two meshes, the box and the ribbon, over three frames: an upload per frame would give 6.
        Assert.Equal(2, host.Renderer.MeshUploads);
        // Edits the mesh object the strip already holds, so only a change noticed inside it can
        // cause another upload.
        ribbon.SetVertices(new[] { Vector3.Zero, Vector3.UnitY * 2f, Vector3.UnitX });
        host.Run(maxFrames: 3);
        // The count carries on from 2: the ribbon adds one and the untouched box none.
        Assert.Equal(3, host.Renderer.MeshUploads);

        // The vertex stage uses an undeclared name, so GLSL must reject it.
        var broken = new Shader("NotGlsl", "#version 330\nvoid main() { nonsense; }", "#version 330\nvoid main() {}");
        Assert.False(host.Renderer.CanUse(broken));
        Assert.True(host.Renderer.CanUse(BuiltInShaders.Lit));
        Assert.Equal(1, log.Count("Shader NotGlsl"));
    }
}
