using CardClient.Engine.Animation;

namespace CardClient.Engine.Rendering;

/// <summary>Clip curves on material floats ("material._Alpha") write the renderer's property block, so its materials stay shared.</summary>
public abstract partial class Renderer : IMaterialFloats
{
    public bool TryGetMaterialFloat(string property, out float value)
    {
        var id = PropertyIds.Of(property);
        if (_block is not null && _block.TryGet(id, out var own))
        {
            value = own.Float;
            return true;
        }
        if (SharedMaterial is { } material && material.TryGet(id, out var shared))
        {
            value = shared.Float;
            return true;
        }
        value = 0f;
        return false;
    }

    public void SetMaterialFloat(string property, float value) => (_block ??= new MaterialPropertyBlock()).SetFloat(property, value);
}
