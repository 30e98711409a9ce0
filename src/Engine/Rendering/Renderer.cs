using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Base of what draws in the 3D scene: an ordered list of shared materials (material i draws sub-mesh i of
/// the mesh), an optional property block over them, and a sorting order that breaks ties in a render
/// queue. Shared materials stay shared until <see cref="Material"/> or <see cref="GetMaterial"/> is
/// asked: then the renderer makes its own copy of that slot once and keeps it, so writing to it every
/// frame makes no more materials. Renderers draw while active and enabled, for every camera whose culling
/// mask holds their node's layer.
/// </summary>
public abstract partial class Renderer : Component
{
    private Material?[]? _instances;
    private MaterialPropertyBlock? _block;

    public List<Material?> SharedMaterials = new();

    /// <summary>Breaks ties between renderers of one render queue: lower first.</summary>
    public int SortingOrder;

    internal long Sequence { get; private set; }

    /// <summary>The first shared material; setting it replaces the first slot (or adds one).</summary>
    public Material? SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
        set
        {
            if (SharedMaterials.Count > 0)
                SharedMaterials[0] = value;
            else
                SharedMaterials.Add(value);
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use (null without a material).</summary>
    public Material? Material
    {
        get => GetMaterial(0);
        set
        {
            SharedMaterial = value;
            RememberInstance(0, value);
        }
    }

    /// <summary>Own copies of every slot, made where not made yet (the array is new on every call).</summary>
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[SharedMaterials.Count];
            for (var i = 0; i < result.Length; i++)
                result[i] = GetMaterial(i);
            return result;
        }
    }

    /// <summary>The renderer's own copy of slot <paramref name="slot"/>: made once from the shared material
    /// (named "name (Instance)"), then the same object every time; null for an empty or missing slot.</summary>
    public Material? GetMaterial(int slot)
    {
        if (slot < 0 || slot >= SharedMaterials.Count || SharedMaterials[slot] is not { } shared)
            return null;
        if (_instances is not null && slot < _instances.Length && ReferenceEquals(_instances[slot], shared))
            return shared;
        var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
        SharedMaterials[slot] = copy;
        RememberInstance(slot, copy);
        return copy;
    }

    /// <summary>True when slot <paramref name="slot"/> holds this renderer's own copy.</summary>
    public bool HasOwnMaterial(int slot) =>
        _instances is not null && slot >= 0 && slot < _instances.Length && slot < SharedMaterials.Count &&
        _instances[slot] is not null && ReferenceEquals(_instances[slot], SharedMaterials[slot]);

    private void RememberInstance(int slot, Material? material)
    {
        if (_instances is null || _instances.Length <= slot)
            Array.Resize(ref _instances, Math.Max(slot + 1, SharedMaterials.Count));
        _instances[slot] = material;
    }

    /// <summary>Copies this renderer's property block into <paramref name="into"/> (cleared when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (_block is null)
            into.Clear();
        else
            into.CopyFrom(_block);
    }

    /// <summary>Keeps a copy of the block's values; null or an empty block removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
            _block?.Clear();
        else
            (_block ??= new MaterialPropertyBlock()).CopyFrom(block);
    }

    public bool HasPropertyBlock => _block is { IsEmpty: false };

    internal MaterialPropertyBlock? Block => _block is { IsEmpty: false } ? _block : null;

    /// <summary>The box the renderer covers in world space.</summary>
    public Bounds Bounds => LocalBounds.Transformed(DrawMatrix);

    internal virtual DrawKind Kind => DrawKind.Mesh;

    internal virtual Mesh? CurrentMesh => null;

    internal virtual Bounds LocalBounds => CurrentMesh?.Bounds ?? default;

    internal virtual Matrix4x4 DrawMatrix => Transform.WorldMatrix;

    /// <summary>Values the renderer itself draws with over its materials' (a sprite's texture and colour).</summary>
    internal virtual MaterialPropertyBlock? Intrinsic => null;

    internal virtual int SlotCount => SharedMaterials.Count;

    internal virtual Material? SlotMaterial(int slot) => SharedMaterials[slot];

    /// <summary>Brings what the draw needs up to date, once per frame before the cameras draw.</summary>
    internal virtual void PrepareDraw()
    {
    }

    protected internal sealed override void OnActivate()
    {
        var registry = RenderRegistry.Of(World!);
        if (Sequence == 0)
            Sequence = registry.NextSequence();
        registry.Add(this);
    }

    protected internal sealed override void OnDeactivate() => RenderRegistry.Of(World!).Remove(this);
}

internal enum DrawKind
{
    Mesh,
    Text,
}
