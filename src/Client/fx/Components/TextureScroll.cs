using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;

namespace CardClient.Fx;

/// <summary>
/// Scrolls a texture of its node's renderer: the texture "_" + <see cref="textureName"/> moves its offset
/// by <see cref="scrollRate"/> a second, written to "_" + name + "_ST" through the shared property block,
/// so the material stays shared. The starting scale and offset come from the renderer's first material
/// that has the texture; without one the component stays still (and says so once).
/// </summary>
public sealed class TextureScroll : Component
{
    public string textureName = string.Empty;
    public Vector2 scrollRate;
    public Renderer? scrollRenderer;
    public string textureTransformParam = string.Empty;
    public Vector4 texTransform;
    private bool _ready;

    protected override void OnBegin()
    {
        scrollRenderer = GetComponent<Renderer>();
        var texture = "_" + textureName;
        textureTransformParam = texture + "_ST";
        var material = scrollRenderer?.SharedMaterials.FirstOrDefault(m => m is not null && m.HasProperty(texture));
        if (material is null)
        {
            PlatformLog.Warning($"TextureScroll on '{Name}': no material of its renderer has the texture {texture}; nothing scrolls.", "Fx");
            return;
        }
        var scale = material.GetTextureScale(texture);
        var offset = material.GetTextureOffset(texture);
        texTransform = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
        _ready = true;
    }

    protected override void Tick()
    {
        if (!_ready || !scrollRenderer.Alive())
            return;
        var dt = World!.Runtime.Clock.DeltaTime;
        texTransform.Z += scrollRate.X * dt;
        texTransform.W += scrollRate.Y * dt;
        MaterialUtility.SetVector(scrollRenderer, textureTransformParam, texTransform, true);
    }
}
