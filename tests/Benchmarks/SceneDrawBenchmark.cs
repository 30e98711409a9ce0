using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;

namespace CardClient.Benchmarks;

/// <summary>
/// A headless frame whose work is the 3D draw pass: cameras, sorting and recorded draws over a board-sized
/// scene (default 300 renderers, half of them transparent, two cameras), and the bytes a warm frame
/// allocates. Arguments: the number of renderers; "--no-draw" times the same frame without drawing.
/// </summary>
public sealed class SceneDrawBenchmark : IBenchmark
{
    public string Name => "scene-draw";

    public int Run(string[] args)
    {
        var count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 300;
        using var host = new HeadlessHost(inMemoryStore: true) { Draw = !args.Contains("--no-draw") };
        var scene = host.World.ActiveScene;
        foreach (var (name, depth) in new[] { ("Board", 0f), ("Pieces", 1f) })
        {
            var camera = scene.CreateNode(name);
            camera.Transform.LocalPosition = new Vector3(0f, 10f, -10f);
            camera.Transform.LocalEulerAngles = new Vector3(45f, 0f, 0f);
            camera.AddComponent<Camera>().Depth = depth;
        }
        var opaque = new Material(BuiltInShaders.Lit);
        var glass = new Material(BuiltInShaders.UnlitTransparent);
        var block = new MaterialPropertyBlock();
        var random = new Random(7);
        for (var i = 0; i < count; i++)
        {
            var node = scene.CreateNode("R" + i);
            node.Transform.LocalPosition = new Vector3(random.NextSingle() * 20f - 10f, 0f, random.NextSingle() * 20f - 10f);
            node.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Box;
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.SharedMaterials.Add(i % 2 == 0 ? opaque : glass);
            block.SetColor("_Color", new Color(random.NextSingle(), 0.5f, 0.5f));
            renderer.SetPropertyBlock(block);
        }
        Measure.WarmUp(host.Step, 2.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var samples = Measure.Samples(host.Step, 2000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Measure.Report($"frame, {count} renderers, 2 cameras ({host.Renderer.Scene.DrawCount} draws)", samples);
        Console.WriteLine($"allocated per frame once warm: {allocated / 2000.0:F1} bytes");
        return 0;
    }
}
