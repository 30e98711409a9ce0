using System.Numerics;
using CardClient.Engine.Content;

namespace CardClient.Engine.Rendering;

/// <summary>
/// A GPU program as content: GLSL 330 vertex and fragment source, the properties it declares (the only
/// ones <see cref="HasProperty(string)"/> knows of: the GPU drops uniforms a program does not use, so its
/// uniform list cannot answer that), the render queue its materials take by default, and how its pixels
/// blend, cull, test depth and use the stencil buffer. The engine sets the uniforms "mvp", "matModel",
/// "matView", "matProjection", "matNormal", "_Time" (t / 20, t, 2t, 3t) and "_CameraPosition" itself.
/// A shader whose content could not be read has a <see cref="Fault"/>; materials that use it are drawn
/// with the fallback material.
/// </summary>
public sealed class Shader : Asset
{
    private readonly ShaderProperty[] _properties;

    public Shader(string name, string vertexSource, string fragmentSource, IEnumerable<ShaderProperty>? properties = null,
        int renderQueue = Rendering.RenderQueue.Geometry, RenderState? state = null)
        : this(name, vertexSource, fragmentSource, properties, renderQueue, state, null, 1, 1)
    {
    }

    internal Shader(string path, string vertexSource, string fragmentSource, IEnumerable<ShaderProperty>? properties,
        int renderQueue, RenderState? state, string? fault, int vertexLine, int fragmentLine) : base(path)
    {
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        RenderQueue = renderQueue;
        State = state ?? RenderState.Opaque;
        Fault = fault;
        VertexLine = vertexLine;
        FragmentLine = fragmentLine;
        var list = new List<ShaderProperty>();
        foreach (var p in properties ?? Array.Empty<ShaderProperty>())
        {
            if (list.Exists(x => x.Id == p.Id))
                throw new ArgumentException($"Shader {Name} declares '{p.Name}' twice.", nameof(properties));
            list.Add(p);
        }
        foreach (var p in list.ToArray())
        {
            if (p.Kind == ShaderPropertyKind.Texture && !list.Exists(x => x.Name == p.Name + "_ST"))
                list.Add(ShaderProperty.Vector(p.Name + "_ST", new Vector4(1f, 1f, 0f, 0f)));
        }
        _properties = list.ToArray();
    }

    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>The lines of the shader file where the vertex and fragment sources start, for messages.</summary>
    public int VertexLine { get; }

    public int FragmentLine { get; }

    public int RenderQueue { get; }
    public RenderState State { get; }
    public IReadOnlyList<ShaderProperty> Properties => _properties;

    /// <summary>Why the shader cannot be used, or null when it can.</summary>
    public string? Fault { get; }

    public bool HasProperty(string name) => HasProperty(PropertyIds.Of(name));

    public bool HasProperty(int id) => FindProperty(id) is not null;

    public ShaderProperty? FindProperty(int id)
    {
        foreach (var p in _properties)
        {
            if (p.Id == id)
                return p;
        }
        return null;
    }

    public ShaderProperty? FindProperty(string name) => FindProperty(PropertyIds.Of(name));

    /// <summary>The id of a property name (see <see cref="PropertyIds"/>).</summary>
    public static int PropertyToId(string name) => PropertyIds.Of(name);
}
