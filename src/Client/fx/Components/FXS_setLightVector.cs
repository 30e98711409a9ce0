using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Every frame lights the animated models under <see cref="pilot"/> from this node's up direction: their
/// "_LightDir" becomes (up, 0). It is written through each renderer's property block, so models that share
/// a material (the two sides' dioramas) keep their own light.
/// </summary>
public sealed class FXS_setLightVector : Component
{
    private static readonly int LightDir = Shader.PropertyToId("_LightDir");
    private readonly List<SkinnedMeshRenderer> _found = new();

    public Node? pilot;

    protected override void Tick()
    {
        if (!pilot.Alive())
            return;
        _found.Clear();
        FxNodes.Collect(pilot, includeInactive: false, _found);
        var up = new Vector4(Transform.Up, 0f);
        foreach (var renderer in _found)
        {
            if (MaterialUtility.HasProperty(renderer, LightDir))
                MaterialUtility.SetVector(renderer, LightDir, up, true);
        }
    }
}
