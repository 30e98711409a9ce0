using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Property values that one renderer draws with over its materials' own, leaving the shared materials as
/// they are. A renderer keeps a copy: <see cref="Renderer.GetPropertyBlock"/> reads it into a block and
/// <see cref="Renderer.SetPropertyBlock"/> writes a block back. One block can serve any number of
/// renderers that way, and nothing is allocated once the blocks have grown to their size.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal PropertyBag Values { get; } = new();

    public bool IsEmpty => Values.Count == 0;

    public int Count => Values.Count;

    public void Clear() => Values.Clear();

    public void CopyFrom(MaterialPropertyBlock other) => Values.CopyFrom(other.Values);

    public void SetFloat(string name, float value) => SetFloat(PropertyIds.Of(name), value);
    public void SetFloat(int id, float value) => Values.Set(id, MaterialValue.OfFloat(value));
    public void SetInt(string name, int value) => SetInt(PropertyIds.Of(name), value);
    public void SetInt(int id, int value) => Values.Set(id, MaterialValue.OfInt(value));
    public void SetColor(string name, Color value) => SetColor(PropertyIds.Of(name), value);
    public void SetColor(int id, Color value) => Values.Set(id, MaterialValue.OfColor(value));
    public void SetVector(string name, Vector4 value) => SetVector(PropertyIds.Of(name), value);
    public void SetVector(int id, Vector4 value) => Values.Set(id, MaterialValue.OfVector(value));
    public void SetTexture(string name, Texture? value) => SetTexture(PropertyIds.Of(name), value);
    public void SetTexture(int id, Texture? value) => Values.Set(id, MaterialValue.OfTexture(value));

    public bool Has(string name) => Has(PropertyIds.Of(name));
    public bool Has(int id) => Values.Contains(id);

    public bool TryGet(int id, out MaterialValue value) => Values.TryGet(id, out value);

    public float GetFloat(string name) => GetFloat(PropertyIds.Of(name));
    public float GetFloat(int id) => Values.TryGet(id, out var v) ? v.Float : 0f;
    public Color GetColor(string name) => GetColor(PropertyIds.Of(name));
    public Color GetColor(int id) => Values.TryGet(id, out var v) ? v.Color : new Color(0f, 0f, 0f, 0f);
    public Vector4 GetVector(string name) => GetVector(PropertyIds.Of(name));
    public Vector4 GetVector(int id) => Values.TryGet(id, out var v) ? v.Vector : Vector4.Zero;
    public Texture? GetTexture(string name) => GetTexture(PropertyIds.Of(name));
    public Texture? GetTexture(int id) => Values.TryGet(id, out var v) ? v.Texture : null;
}
