using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Particles;
using CardClient.Fx;

namespace CardClient.Tests.Fx;

/// <summary>Small effect templates built in code, and a control whose completion a test sets.</summary>
internal static class EffectTemplates
{
    public static Template Empty(string name = "FX_Empty", Vector3? at = null)
    {
        var root = new Node(name);
        root.Transform.LocalPosition = at ?? Vector3.Zero;
        return new Template(name, root);
    }

    /// <summary>One particle system: looping, or a single burst whose particles live <paramref name="lifetime"/> seconds.</summary>
    public static Template Particles(bool looping, float lifetime = 0.5f, string name = "FX_Particles")
    {
        var root = new Node(name);
        var system = root.AddComponent<ParticleSystem>();
        system.Seed = 11;
        system.Looping = looping;
        system.Duration = 0.25f;
        system.RateOverTime = looping ? 20f : 0f;
        system.StartLifetime = ParticleRange.Constant(lifetime);
        system.Bursts.Add(new ParticleBurst(0f, 4));
        return new Template(name, root);
    }

    public static Template WithControl(bool looping, string name = "FX_Controlled")
    {
        var template = Particles(looping, name: name);
        var child = new Node("Control");
        child.SetParent(template.Root);
        child.AddComponent<SetControl>();
        return template;
    }

    public static Curve Ease(float lastKeyTime) => Curve.Linear(0f, 0f, lastKeyTime, 1f);
}

/// <summary>An effect control that is complete when the test says so, and keeps the settings it was handed.</summary>
public sealed class SetControl : FXControl
{
    public bool Done;
    public BlingConfig? Config;

    public override bool IsComplete => Done;

    public override void SetConfig(BlingConfig config) => Config = config;
}
