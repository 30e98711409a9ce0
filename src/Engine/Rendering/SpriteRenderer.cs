using System.Numerics;
using CardClient.Engine.UI;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad in the scene, centred on its node in the node's x-y plane, seen from both
/// sides: <see cref="PixelsPerUnit"/> texture pixels make one world unit. The sprite's texture, the part
/// of it and <see cref="Color"/> become the material's "_MainTex", "_MainTex_ST" and "_Color" for this
/// renderer alone. Without a material of its own it draws with the engine's sprite material (transparent).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private readonly MaterialPropertyBlock _intrinsic = new();

    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    public float PixelsPerUnit = 100f;

    internal override Mesh? CurrentMesh => Sprite is null ? null : BuiltInMeshes.Quad;

    internal override Matrix4x4 DrawMatrix
    {
        get
        {
            var size = SizeInUnits;
            return Matrix4x4.CreateScale(size.X, size.Y, 1f) * Transform.WorldMatrix;
        }
    }

    /// <summary>The sprite's size in world units (before the node's scale).</summary>
    public Vector2 SizeInUnits
    {
        get
        {
            if (Sprite is null)
                return Vector2.Zero;
            var ppu = PixelsPerUnit > 0f ? PixelsPerUnit : 100f;
            return new Vector2(Sprite.Rect.Width / ppu, Sprite.Rect.Height / ppu);
        }
    }

    internal override MaterialPropertyBlock? Intrinsic => Sprite is null ? null : _intrinsic;

    internal override int SlotCount => Math.Max(1, SharedMaterials.Count);

    internal override Material? SlotMaterial(int slot) => SharedMaterials.Count == 0 ? BuiltInMaterials.Sprite : SharedMaterials[slot];

    internal override void PrepareDraw()
    {
        if (Sprite is not { } sprite)
            return;
        var texture = sprite.Texture;
        var w = Math.Max(1, texture.Width);
        var h = Math.Max(1, texture.Height);
        var rect = sprite.Rect;
        // Texture coordinates run up from the image's bottom; the sprite's rectangle is measured from its top.
        var scale = new Vector2(rect.Width / w, rect.Height / h);
        var offset = new Vector2(rect.X / w, 1f - (rect.Y + rect.Height) / h);
        if (FlipX)
        {
            offset.X += scale.X;
            scale.X = -scale.X;
        }
        if (FlipY)
        {
            offset.Y += scale.Y;
            scale.Y = -scale.Y;
        }
        _intrinsic.SetTexture(KnownIds.MainTex, texture);
        _intrinsic.SetVector(KnownIds.MainTexSt, new Vector4(scale, offset.X, offset.Y));
        _intrinsic.SetColor(KnownIds.Color, Color);
    }
}
