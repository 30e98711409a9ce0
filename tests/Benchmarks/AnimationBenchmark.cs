/*
 * Measures what one frame costs with 1,000 animated nodes and 1,000 self-restarting tweens in a
 * headless host. Run builds the scene from a controller decoded out of inline JSON, then times a
 * step that fires triggers, steps the host and updates the tween animator, in that order. Restart
 * keeps the tween load constant by chaining each tween from the end of the one before. StepCounter
 * sits on each animated node and counts clip events, so the printed total shows that the clips
 * really played.
 */
using System.Numerics;
using System.Text;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Content;
using CardClient.Engine.Content.Templates;
using CardClient.Engine.Hosting;
using CardClient.Fx;

namespace CardClient.Benchmarks;

/// <summary>
/// One frame of 1,000 nodes playing controllers (looping idle with an event per pass, a hop state entered
/// by trigger with a blend and left by exit time, curves on the node and a child) and 1,000 tweens that
/// start again when they end: CPU time of the engine step plus the tween step.
/// </summary>
public sealed class AnimationBenchmark : IBenchmark
{
    private const int Nodes = 1000;
    private const int Tweens = 1000;

    public string Name => "animation";

    /// <summary>
    /// Samples are in microseconds, so the limit of 1000 is 1 ms; the result is 0 when the median
    /// meets that goal and 1 when it does not.
    /// </summary>
    public int Run(string[] args)
    {
        using var host = new HeadlessHost(inMemoryStore: true);
        var controller = BuildController();
        var animators = new AnimController[Nodes];
        for (var i = 0; i < Nodes; i++)
        {
            var node = new Node("unit" + i, host.World.ActiveScene);
            // The clips' curves address this child by the path "Body", so the name must match the
            // JSON.
            new Node("Body").SetParent(node);
            node.AddComponent<StepCounter>();
            animators[i] = node.AddComponent<AnimController>();
            animators[i].Controller = controller;
        }
        var animator = ProceduralAnimator.Instance;
        for (var i = 0; i < Tweens; i++)
            Restart(new Node("piece" + i, host.World.ActiveScene), 0.5f + i % 50 * 0.02f);
        var frame = 0;
        void StepControllers()
        {
            // A sixtieth of the units hop each frame.
            for (var i = frame % 60; i < Nodes; i += 60)
                animators[i].SetTrigger("Hop");
            // Counts warm-up, sampled and allocation frames alike, and moves the hop on to the
            // next group: frame 61 triggers units 1, 61, 121 and so on, 17 in all.
            frame++;
            host.Step();
        }
        void Step()
        {
            StepControllers();
            animator.Update();
        }
        Measure.WarmUp(Step, 3);
        var samples = Measure.Samples(Step, 1200);
        Measure.Report($"{Nodes} controllers and {Tweens} tweens, one frame", samples);
        // Taken after the sampling, so code is already warm, and on this thread only; the tween
        // update is left out of these 100 frames.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            StepControllers();
        Console.WriteLine($"controllers alone: {(GC.GetAllocatedBytesForCurrentThread() - before) / 100} bytes allocated per frame");
        var events = animators.Sum(a => a.GetComponent<StepCounter>()!.Heard);
        Console.WriteLine($"{frame} frames, {events} clip events received");
        var median = Measure.Median(samples);
        Console.WriteLine($"median {median / 1000:F3} ms per frame (goal: at most 1 ms)");
        return median <= 1000 ? 0 : 1;
    }

    private static void Restart(Node node, float length)
    {
        // A new node at x = 0 goes to 1, then to -1, then back, so each restart has a distance to
        // cover.
        var to = new Vector3(node.Transform.Position.X > 0 ? -1 : 1, 0, 0);
        ProceduralAnimator.Instance.Translate(node, to, length, (target, _) =>
        {
            // A node that is gone ends its chain here.
            if (target.Alive())
                Restart(target, length);
        }, null);
    }

    private static AnimationController BuildController()
    {
        var assets = new Assets();
        assets.Add("Idle.anim", """
            { "length": 1, "wrap": "Loop",
              "curves": [ { "path": "", "property": "position.y", "curve": [[0, 0], [0.5, 0.2], [1, 0]] },
                          { "path": "Body", "property": "rotation.y", "curve": [[0, 0], [1, 360]] } ],
              "events": [ { "time": 0.5, "function": "Count" } ] }
            """);
        assets.Add("Hop.anim", """
            { "length": 0.5,
              "curves": [ { "path": "", "property": "position.y", "curve": [[0, 0], [0.25, 1], [0.5, 0]] },
                          { "path": "Body", "property": "scale.y", "curve": [[0, 1], [0.25, 1.5], [0.5, 1]] } ],
              "events": [ { "time": 0.5, "function": "Count" } ] }
            """);
        // Added last because its states name the clips "Idle" and "Hop", which FindAsset can
        // return only once they are stored.
        return (AnimationController)assets.Add("Unit.controller", """
            { "parameters": [ { "name": "Hop", "type": "Trigger" } ],
              "layers": [ { "states": [
                { "name": "Idle", "clip": "Idle", "transitions": [ { "to": "Hop", "conditions": [ { "parameter": "Hop" } ], "blend": 0.1 } ] },
                { "name": "Hop", "clip": "Hop", "transitions": [ { "to": "Idle", "exitTime": 1, "blend": 0.1 } ] } ] } ] }
            """);
    }

    private sealed class Assets : IAssetResolver
    {
        private readonly Dictionary<string, Asset> _assets = new();

        public Asset Add(string path, string json)
        {
            var context = new NodeTreeContext(path, this);
            var asset = AssetDecoder.Decode(path, Encoding.UTF8.GetBytes(json), context)
                        ?? throw new InvalidOperationException(string.Join("; ", context.Problems));
            // Decoding may yield an asset and still record problems; stopping here keeps a
            // half-read clip from being measured.
            if (context.Problems.Count > 0)
                throw new InvalidOperationException(string.Join("; ", context.Problems));
            // Keyed by the asset's own name, not the path it was added under, since references use
            // that name.
            _assets[asset.Name] = asset;
            return asset;
        }

        public Asset? FindAsset(string name) => _assets.GetValueOrDefault(name);
    }
}

/// <summary>Receives the clips' events.</summary>
public sealed class StepCounter : Component
{
    public int Heard;

    /// <summary>
    /// The clips' events give this method's name as text, so renaming it means changing the JSON
    /// too.
    /// </summary>
    public void Count() => Heard++;
}
