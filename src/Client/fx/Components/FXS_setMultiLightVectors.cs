using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Lights the renderers of every node in <see cref="pilot"/> (and their shown descendants, found at the
/// start) from behind this node: their "_LightDir" becomes (minus its forward, 0) every frame, through
/// each renderer's property block so that shared materials are not changed for everyone.
/// </summary>
public sealed class FXS_setMultiLightVectors : Component
{
    private static readonly int LightDir = Shader.PropertyToId("_LightDir");

    public Node?[] pilot = Array.Empty<Node?>();
    public List<Renderer> renderers = new();

    protected override void OnBegin()
    {
        renderers.Clear();
        foreach (var node in pilot)
        {
            if (node.Alive())
                FxNodes.Collect(node, includeInactive: false, renderers);
        }
    }

    protected override void Tick()
    {
        var light = new Vector4(-Transform.Forward, 0f);
        foreach (var renderer in renderers)
        {
            if (renderer.Alive() && MaterialUtility.HasProperty(renderer, LightDir))
                MaterialUtility.SetVector(renderer, LightDir, light, true);
        }
    }
}
