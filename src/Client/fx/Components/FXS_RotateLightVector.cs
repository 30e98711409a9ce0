using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Keeps the light of lit materials turning with its node: each renderer of the node and its descendants
/// keeps the "_LightDir" its shared material had at the start, and every frame gets that direction carried
/// by the node's transform (turned and scaled), made unit length, on its own material.
/// </summary>
public sealed class FXS_RotateLightVector : Component
{
    public Renderer?[]? renderers;
    public Vector3[] lightVectors = Array.Empty<Vector3>();
    public int lightDirId = -1;

    protected override void OnBegin()
    {
        MaterialUtility.GetPropertyId("_LightDir", ref lightDirId);
        var found = Node.GetComponentsInChildren<Renderer>(includeInactive: true);
        if (found.Count == 0)
        {
            renderers = null;
            return;
        }
        renderers = found.ToArray();
        lightVectors = new Vector3[renderers.Length];
        for (var i = 0; i < renderers.Length; i++)
        {
            var material = renderers[i]!.SharedMaterial;
            if (material is not null && material.HasProperty(lightDirId))
            {
                var v = material.GetVector(lightDirId);
                lightVectors[i] = new Vector3(v.X, v.Y, v.Z);
            }
        }
    }

    protected override void Tick()
    {
        if (renderers is null)
            return;
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (lightVectors[i] == Vector3.Zero || !renderer.Alive())
                continue;
            var turned = Transform.TransformVector(lightVectors[i]);
            if (turned.LengthSquared() < 1e-12f)
                continue;
            renderer.Material?.SetVector(lightDirId, new Vector4(Vector3.Normalize(turned), 0f));
        }
    }
}
