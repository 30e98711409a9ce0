using System.Numerics;
using CardClient.Engine.Content;
using CardClient.Engine.Logging;

namespace CardClient.Engine.Rendering;

/// <summary>
/// A shader with values for its properties and a render queue. Values not set read as the shader's
/// defaults. A material can be copied (<see cref="Material(Material)"/>) and renamed; renderers share
/// materials until one is asked for its own (see <see cref="Renderer.Material"/>). Writing a property the
/// shader does not declare keeps the value but changes nothing drawn; <see cref="HasProperty(string)"/>
/// answers from the shader's declared list. A material whose content could not be read has a
/// <see cref="Fault"/>, and its renderers draw with the fallback material instead.
/// </summary>
public sealed class Material : Asset
{
    private readonly PropertyBag _values = new();
    private Shader _shader;
    private int _queue = -1;

    public Material(Shader shader, string name = "Material") : base(name)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
    }

    /// <summary>A copy with the same name, shader, queue and values.</summary>
    public Material(Material source) : base(source.Name)
    {
        _shader = source._shader;
        _queue = source._queue;
        _values.CopyFrom(source._values);
        Fault = source.Fault;
    }

    internal Material(string path, Shader shader, string? fault) : base(path)
    {
        _shader = shader;
        Fault = fault;
    }

    public new string Name
    {
        get => base.Name;
        set => base.Name = value ?? string.Empty;
    }

    public Shader Shader
    {
        get => _shader;
        set
        {
            WriteCheck();
            _shader = value ?? throw new ArgumentNullException(nameof(value));
            Version++;
        }
    }

    /// <summary>The queue it draws in: its own when set, else its shader's. Setting -1 returns to the shader's.</summary>
    public int RenderQueue
    {
        get => _queue >= 0 ? _queue : _shader.RenderQueue;
        set
        {
            WriteCheck();
            _queue = value < 0 ? -1 : value;
            Version++;
        }
    }

    /// <summary>Why the material cannot be drawn (a content fault), or null.</summary>
    public string? Fault { get; }

    /// <summary>The engine's own materials cannot be changed; copy one to change it.</summary>
    public bool IsReadOnly { get; internal init; }

    /// <summary>Grows with every change, so that a renderer can tell when to send the values again.</summary>
    public int Version { get; private set; }

    internal bool FaultReported { get; set; }

    public bool HasProperty(string name) => _shader.HasProperty(name);

    public bool HasProperty(int id) => _shader.HasProperty(id);

    public void SetFloat(string name, float value) => SetFloat(PropertyIds.Of(name), value);
    public void SetFloat(int id, float value) => Set(id, MaterialValue.OfFloat(value));
    public void SetInt(string name, int value) => SetInt(PropertyIds.Of(name), value);
    public void SetInt(int id, int value) => Set(id, MaterialValue.OfInt(value));
    public void SetColor(string name, Color value) => SetColor(PropertyIds.Of(name), value);
    public void SetColor(int id, Color value) => Set(id, MaterialValue.OfColor(value));
    public void SetVector(string name, Vector4 value) => SetVector(PropertyIds.Of(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, MaterialValue.OfVector(value));
    public void SetTexture(string name, Texture? value) => SetTexture(PropertyIds.Of(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, MaterialValue.OfTexture(value));

    public float GetFloat(string name) => GetFloat(PropertyIds.Of(name));
    public float GetFloat(int id) => Get(id).Float;
    public int GetInt(string name) => GetInt(PropertyIds.Of(name));
    public int GetInt(int id) => (int)MathF.Round(Get(id).Float);
    public Color GetColor(string name) => GetColor(PropertyIds.Of(name));
    public Color GetColor(int id) => TryGet(id, out var v) ? v.Color : new Color(0f, 0f, 0f, 0f);
    public Vector4 GetVector(string name) => GetVector(PropertyIds.Of(name));
    public Vector4 GetVector(int id) => Get(id).Vector;
    public Texture? GetTexture(string name) => GetTexture(PropertyIds.Of(name));
    public Texture? GetTexture(int id) => Get(id).Texture;

    /// <summary>The main colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(KnownIds.Color);
        set => SetColor(KnownIds.Color, value);
    }

    /// <summary>The main texture, "_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(KnownIds.MainTex);
        set => SetTexture(KnownIds.MainTex, value);
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetVector(name + "_ST");
        return new Vector2(st.X, st.Y);
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetVector(name + "_ST");
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = GetVector(name + "_ST");
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = GetVector(name + "_ST");
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    /// <summary>Takes every value of another material (the shader and queue stay).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        WriteCheck();
        _values.CopyFrom(other._values);
        Version++;
    }

    /// <summary>The value set, else the shader's default; false when neither exists.</summary>
    public bool TryGet(int id, out MaterialValue value)
    {
        if (_values.TryGet(id, out value))
            return true;
        if (_shader.FindProperty(id) is { } declared)
        {
            value = declared.Default;
            return true;
        }
        return false;
    }

    /// <summary>The values set on this material (not the shader's defaults).</summary>
    internal PropertyBag Values => _values;

    private MaterialValue Get(int id) => TryGet(id, out var v) ? v : default;

    private void Set(int id, MaterialValue value)
    {
        if (IsReadOnly)
        {
            PlatformLog.Error($"The engine material {Name} cannot be changed; copy it first.", "Rendering");
            return;
        }
        _values.Set(id, value);
        Version++;
    }

    private void WriteCheck()
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"The engine material {Name} cannot be changed; copy it first.");
    }
}

/// <summary>Ids of the property names the engine itself reads.</summary>
internal static class KnownIds
{
    public static readonly int Color = PropertyIds.Of("_Color");
    public static readonly int MainTex = PropertyIds.Of("_MainTex");
    public static readonly int MainTexSt = PropertyIds.Of("_MainTex_ST");
    public static readonly int StencilValue = PropertyIds.Of("_StencilValue");
}
