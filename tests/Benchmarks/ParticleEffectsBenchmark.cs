using System.Diagnostics;
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Hosting;
using CardClient.Engine.Particles;
using CardClient.Engine.Rendering;
using CardClient.Fx;

namespace CardClient.Benchmarks;

/// <summary>
/// A headless frame of the effect runtime at its busiest: 50 registered effects, each a looping particle
/// system of about 100 live particles (5,000 in all; half in world space, with gravity, colour and size
/// over their lives), simulated, stepped by <see cref="FXManager"/> and drawn as billboards into the
/// recording renderer. Reports the frame's median time, the process CPU time per frame and the bytes a warm
/// frame allocates. Argument: the number of effects (default 50).
/// </summary>
public sealed class ParticleEffectsBenchmark : IBenchmark
{
    private const int ParticlesPerEffect = 100;

    public string Name => "particle-effects";

    public int Run(string[] args)
    {
        var effects = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 50;
        using var host = new HeadlessHost(inMemoryStore: true) { Draw = true };
        var scene = host.World.ActiveScene;
        var cameraNode = scene.CreateNode("Camera");
        cameraNode.Transform.LocalPosition = new Vector3(0f, 8f, -12f);
        cameraNode.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        cameraNode.AddComponent<Camera>().IsMainCamera = true;

        var completed = 0;
        for (var i = 0; i < effects; i++)
        {
            var at = new Vector3(i % 10 * 2f - 9f, 0f, i / 10 * 2f - 4f);
            FXManager.Instance.AddFX(Effect(i), at, "bench", _ => completed++);
        }

        void Frame()
        {
            host.Step();
            FXManager.Instance.Update();
        }

        // Two seconds of frames bring every system to its steady count.
        for (var i = 0; i < 120; i++)
            Frame();
        Measure.WarmUp(Frame, 3.0);

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var samples = Measure.Samples(Frame, 5_000);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;

        var live = 0;
        foreach (var fx in FXManager.Instance.Effects)
        {
            foreach (var system in fx.ParticleSystems)
                live += system.ParticleCount;
        }
        Measure.Report($"frame with {effects} effects (wall)", samples);
        Console.WriteLine($"process CPU per frame: {cpu.TotalMilliseconds * 1000.0 / samples.Length:F2} us (all threads, {samples.Length} frames)");
        Console.WriteLine($"live particles: {live}; effects registered: {FXManager.Instance.Effects.Count}; completed: {completed}; " +
                          $"draws last frame: {host.Renderer.Scene.DrawCount}; bytes allocated by a warm frame: {allocated}");
        return live >= effects * ParticlesPerEffect * 9 / 10 && completed == 0 ? 0 : 1;
    }

    private static Template Effect(int index)
    {
        var root = new Node("Effect" + index);
        var system = root.AddComponent<ParticleSystem>();
        system.Seed = index + 1;
        system.Duration = 2f;
        system.RateOverTime = ParticlesPerEffect;
        system.StartLifetime = ParticleRange.Constant(1f);
        system.StartSpeed = new ParticleRange(1f, 3f);
        system.StartSize = new ParticleRange(0.1f, 0.3f);
        system.StartRotation = new ParticleRange(0f, MathF.Tau);
        system.GravityModifier = 0.4f;
        system.SimulationSpace = index % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
        system.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0.2f);
        system.ColorOverLifetime = ParticleGradient.Between(Color.White, new Color(1f, 0.4f, 0.1f, 0f));
        root.AddComponent<ParticleSystemRenderer>().Blend = index % 3 == 0 ? ParticleBlend.Alpha : ParticleBlend.Additive;
        return new Template(root.Name, root);
    }
}
