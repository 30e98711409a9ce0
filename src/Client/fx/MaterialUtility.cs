using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using CardClient.Shell;

namespace CardClient.Fx;

/// <summary>
/// Tests, sets and reads shader properties by name or by property id on a node (every renderer of the node
/// and its descendants, inactive ones included), a renderer (its materials) or one material. Renderer
/// writes go either through one property block shared by the whole client (read from the renderer, one
/// value changed, written back: the materials stay shared) or onto the renderer's own material copies.
/// Callers that write often keep property ids in fields that start at -1 and fill them with
/// <see cref="GetPropertyId"/>.
/// </summary>
public static class MaterialUtility
{
    private const string Category = "Fx";
    private static readonly RunScoped<MaterialPropertyBlock> SharedBlock = new(static () => new MaterialPropertyBlock());

    /// <summary>The block every property-block write goes through; it keeps nothing between calls.</summary>
    public static MaterialPropertyBlock propertyBlock => SharedBlock.Value;

    /// <summary>Fills <paramref name="id"/> with the id of <paramref name="name"/> when it holds -1; any other value stays.</summary>
    public static void GetPropertyId(string name, ref int id)
    {
        if (id == -1)
            id = Shader.PropertyToId(name);
    }

    // Tests

    public static bool HasProperty(Node node, string name, bool all = false) => HasProperty(node, Shader.PropertyToId(name), all);

    public static bool HasProperty(Node node, int id, bool all = false)
    {
        var renderers = RenderersOf(node);
        foreach (var r in renderers)
        {
            var has = HasProperty(r, id, all);
            if (!all && has)
                return true;
            if (all && !has)
                return false;
        }
        return all;
    }

    public static bool HasProperty(Renderer renderer, string name, bool all = false) => HasProperty(renderer, Shader.PropertyToId(name), all);

    public static bool HasProperty(Renderer renderer, int id, bool all = false)
    {
        if (renderer.SharedMaterials.Count == 0)
            return false;
        foreach (var m in renderer.SharedMaterials)
        {
            if (m is null)
                continue;
            var has = m.HasProperty(id);
            if (!all && has)
                return true;
            if (all && !has)
                return false;
        }
        return all;
    }

    // Writes on nodes

    public static bool SetProperty(Node node, string name, object? value, bool usePropertyBlock)
    {
        var ok = SetProperty(node, Shader.PropertyToId(name), value, usePropertyBlock);
        if (!ok)
            Fail(name, "Node", node.Name);
        return ok;
    }

    /// <summary>Every renderer is tried; true only when all took the value (and for a node without renderers).</summary>
    public static bool SetProperty(Node node, int id, object? value, bool usePropertyBlock)
    {
        var ok = true;
        foreach (var r in RenderersOf(node))
            ok &= SetProperty(r, id, value, usePropertyBlock);
        return ok;
    }

    // Writes on renderers

    public static bool SetProperty(Renderer renderer, string name, object? value, bool usePropertyBlock)
    {
        var ok = SetProperty(renderer, Shader.PropertyToId(name), value, usePropertyBlock);
        if (!ok)
            Fail(name, "Renderer", renderer.Name);
        return ok;
    }

    /// <summary>
    /// False, writing nothing, when no shared material of the renderer has the property. Through the block
    /// a float, colour, texture or 4-vector is written; an integer, a 3-vector or any other value writes
    /// nothing (logged), and still answers true.
    /// </summary>
    public static bool SetProperty(Renderer renderer, int id, object? value, bool usePropertyBlock)
    {
        if (!HasProperty(renderer, id))
            return false;
        if (!usePropertyBlock)
        {
            for (var slot = 0; slot < renderer.SharedMaterials.Count; slot++)
                SetProperty(renderer.GetMaterial(slot), id, value);
            return true;
        }
        var block = propertyBlock;
        renderer.GetPropertyBlock(block);
        switch (value)
        {
            case float f:
                block.SetFloat(id, f);
                break;
            case Color c:
                block.SetColor(id, c);
                break;
            case Texture t:
                block.SetTexture(id, t);
                break;
            case Vector4 v:
                block.SetVector(id, v);
                break;
            default:
                PlatformLog.Warning($"A property block takes no {value?.GetType().Name ?? "null"} value; nothing was written for \"{NameOf(id)}\" on Renderer {renderer.Name}.", Category);
                break;
        }
        renderer.SetPropertyBlock(block);
        block.Clear();
        return true;
    }

    public static bool SetTexture(Renderer renderer, string name, Texture? texture, bool usePropertyBlock) =>
        Named(SetProperty(renderer, Shader.PropertyToId(name), texture, usePropertyBlock), name, renderer);

    public static bool SetTexture(Renderer renderer, int id, Texture? texture, bool usePropertyBlock) =>
        Named(SetProperty(renderer, id, texture, usePropertyBlock), Id(id), renderer);

    public static bool SetColor(Renderer renderer, string name, Color color, bool usePropertyBlock) =>
        Named(SetProperty(renderer, Shader.PropertyToId(name), color, usePropertyBlock), name, renderer);

    public static bool SetColor(Renderer renderer, int id, Color color, bool usePropertyBlock) =>
        SetProperty(renderer, id, color, usePropertyBlock);

    public static bool SetVector(Renderer renderer, string name, Vector4 vector, bool usePropertyBlock) =>
        Named(SetProperty(renderer, Shader.PropertyToId(name), vector, usePropertyBlock), name, renderer);

    public static bool SetVector(Renderer renderer, int id, Vector4 vector, bool usePropertyBlock) =>
        Typed(SetProperty(renderer, id, vector, usePropertyBlock), "Vector", id, renderer);

    public static bool SetFloat(Renderer renderer, string name, float value, bool usePropertyBlock) =>
        Named(SetProperty(renderer, Shader.PropertyToId(name), value, usePropertyBlock), name, renderer);

    public static bool SetFloat(Renderer renderer, int id, float value, bool usePropertyBlock) =>
        Typed(SetProperty(renderer, id, value, usePropertyBlock), "float", id, renderer);

    public static bool SetInt(Renderer renderer, string name, int value, bool usePropertyBlock) =>
        Named(SetProperty(renderer, Shader.PropertyToId(name), value, usePropertyBlock), name, renderer);

    public static bool SetInt(Renderer renderer, int id, int value, bool usePropertyBlock) =>
        Typed(SetProperty(renderer, id, value, usePropertyBlock), "int", id, renderer);

    // Writes on materials

    public static bool SetProperty(Material? material, string name, object? value)
    {
        var ok = SetProperty(material, Shader.PropertyToId(name), value);
        if (!ok)
            PlatformLog.Error($"<color=magenta>Could not set property \"{name}\" on Material {material?.Name}</color>", Category);
        return ok;
    }

    /// <summary>False for no material or no value; otherwise the value is written by its kind (another kind is logged and written nowhere) and the answer is true.</summary>
    public static bool SetProperty(Material? material, int id, object? value)
    {
        if (material is null || value is null)
            return false;
        switch (value)
        {
            case float f:
                material.SetFloat(id, f);
                break;
            case int i:
                material.SetInt(id, i);
                break;
            case Color c:
                material.SetColor(id, c);
                break;
            case Vector3 v3:
                material.SetVector(id, new Vector4(v3, 0f));
                break;
            case Vector4 v4:
                material.SetVector(id, v4);
                break;
            case Texture t:
                material.SetTexture(id, t);
                break;
            default:
                PlatformLog.Warning($"A material takes no {value.GetType().Name} value; nothing was written for \"{NameOf(id)}\" on Material {material.Name}.", Category);
                break;
        }
        return true;
    }

    // Reads

    public static object? GetProperty(Renderer renderer, string name, Type type) => GetProperty(renderer, Shader.PropertyToId(name), type);

    /// <summary>Null when no shared material has the property; else the value of the first material that has it.</summary>
    public static object? GetProperty(Renderer renderer, int id, Type type)
    {
        foreach (var m in renderer.SharedMaterials)
        {
            if (m is not null && m.HasProperty(id) && GetProperty(m, id, type) is { } value)
                return value;
        }
        return null;
    }

    public static object? GetProperty(Material? material, string name, Type type) => GetProperty(material, Shader.PropertyToId(name), type);

    /// <summary>By the type asked for: a float (for float and integer alike), a colour, a 4-vector or a texture; null for any other type.</summary>
    public static object? GetProperty(Material? material, int id, Type type)
    {
        if (material is null)
            return null;
        if (type == typeof(float) || type == typeof(int))
            return material.GetFloat(id);
        if (type == typeof(Color))
            return material.GetColor(id);
        if (type == typeof(Vector4))
            return material.GetVector(id);
        if (typeof(Texture).IsAssignableFrom(type))
            return material.GetTexture(id);
        return null;
    }

    public static Texture? GetTexture(Renderer renderer, string name) => GetTexture(renderer, Shader.PropertyToId(name));
    public static Texture? GetTexture(Renderer renderer, int id) => GetProperty(renderer, id, typeof(Texture)) as Texture;
    public static Color GetColor(Renderer renderer, string name) => GetColor(renderer, Shader.PropertyToId(name));
    public static Color GetColor(Renderer renderer, int id) => GetProperty(renderer, id, typeof(Color)) is Color c ? c : new Color(0f, 0f, 0f, 1f);
    public static Vector4 GetVector(Renderer renderer, string name) => GetVector(renderer, Shader.PropertyToId(name));
    public static Vector4 GetVector(Renderer renderer, int id) => GetProperty(renderer, id, typeof(Vector4)) is Vector4 v ? v : Vector4.Zero;
    public static float GetFloat(Renderer renderer, string name) => GetFloat(renderer, Shader.PropertyToId(name));
    public static float GetFloat(Renderer renderer, int id) => GetProperty(renderer, id, typeof(float)) is float f ? f : 0f;

    private static List<Renderer> RenderersOf(Node node) => node.GetComponentsInChildren<Renderer>(includeInactive: true);

    private static bool Named(bool ok, string name, Renderer renderer)
    {
        if (!ok)
            Fail(name, "Renderer", renderer.Name);
        return ok;
    }

    private static bool Typed(bool ok, string kind, int id, Renderer renderer)
    {
        if (!ok)
            PlatformLog.Error($"<color=magenta>Could not set {kind} property \"{id}\" on Renderer {renderer.Name}</color>", Category);
        return ok;
    }

    private static void Fail(string property, string holder, string name) =>
        PlatformLog.Error($"<color=magenta>Could not set property \"{property}\" on {holder} {name}</color>", Category);

    private static string Id(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string NameOf(int id) => PropertyIds.NameOf(id) ?? Id(id);
}
