using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>
/// The engine's own shaders, found by name by materials that name no shader of their bundle:
/// "Unlit" (texture times colour times vertex colour), "UnlitTransparent" and "UnlitAdditive" (the same,
/// blended), "Lit" (the same lit by one light from "_LightDir" plus "_Ambient"), "Sprite" (sprite
/// renderers) and "Error" (plain magenta: what a faulty material is drawn with).
/// </summary>
public static class BuiltInShaders
{
    private const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * _Color * fragColor;
        }
        """;

    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _LightDir;
        uniform float _Ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 l = length(_LightDir.xyz) > 0.0 ? normalize(_LightDir.xyz) : vec3(0.0, 1.0, 0.0);
            float light = _Ambient + (1.0 - _Ambient) * max(dot(n, l), 0.0);
            vec4 c = texture(_MainTex, fragTexCoord) * _Color * fragColor;
            finalColor = vec4(c.rgb * light, c.a);
        }
        """;

    // The same looks for the common case of no texture (the white default) and white vertex colours, with
    // less to work out for every pixel: a software rasterizer spends most of a frame on exactly that.
    // Light from a uniform direction is worked out once per vertex; on flat faces it is once per triangle.
    private const string PlainLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 _LightDir;
        out vec3 fragNormal;
        flat out vec3 fragLightDir;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            fragLightDir = length(_LightDir.xyz) > 0.0 ? normalize(_LightDir.xyz) : vec3(0.0, 1.0, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PlainLitFragment = """
        #version 330
        in vec3 fragNormal;
        flat in vec3 fragLightDir;
        uniform vec4 _Color;
        uniform float _Ambient;
        out vec4 finalColor;
        void main()
        {
            float light = _Ambient + (1.0 - _Ambient) * max(dot(normalize(fragNormal), fragLightDir), 0.0);
            finalColor = vec4(_Color.rgb * light, _Color.a);
        }
        """;

    private const string FacetedLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 _LightDir;
        uniform float _Ambient;
        flat out float fragLight;
        void main()
        {
            vec3 n = normalize(mat3(matNormal) * vertexNormal);
            vec3 l = length(_LightDir.xyz) > 0.0 ? normalize(_LightDir.xyz) : vec3(0.0, 1.0, 0.0);
            fragLight = _Ambient + (1.0 - _Ambient) * max(dot(n, l), 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FacetedLitFragment = """
        #version 330
        flat in float fragLight;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(_Color.rgb * fragLight, _Color.a);
        }
        """;

    private const string PlainUnlitFragment = """
        #version 330
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = _Color;
        }
        """;

    private const string ErrorFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 0.0, 1.0, 1.0);
        }
        """;

    private const string ErrorVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private static readonly ShaderProperty[] UnlitProperties =
    {
        ShaderProperty.Color("_Color", Color.White),
        ShaderProperty.Texture("_MainTex"),
    };

    public static Shader Unlit { get; } = new("Unlit", UnlitVertex, UnlitFragment, UnlitProperties);

    public static Shader UnlitTransparent { get; } = new("UnlitTransparent", UnlitVertex, UnlitFragment, UnlitProperties,
        RenderQueue.Transparent, RenderState.Transparent);

    public static Shader UnlitAdditive { get; } = new("UnlitAdditive", UnlitVertex, UnlitFragment, UnlitProperties,
        RenderQueue.Transparent, RenderState.Transparent with { Blend = BlendMode.Additive });

    public static Shader Lit { get; } = new("Lit", LitVertex, LitFragment, new[]
    {
        ShaderProperty.Color("_Color", Color.White),
        ShaderProperty.Texture("_MainTex"),
        ShaderProperty.Vector("_LightDir", new Vector4(0.4f, 1f, -0.6f, 0f)),
        ShaderProperty.Float("_Ambient", 0.35f),
    });

    public static Shader Sprite { get; } = new("Sprite", UnlitVertex, UnlitFragment, UnlitProperties,
        RenderQueue.Transparent, RenderState.Transparent with { Cull = CullMode.Off });

    public static Shader Error { get; } = new("Error", ErrorVertex, ErrorFragment);

    private static readonly Shader[] All = { Unlit, UnlitTransparent, UnlitAdditive, Lit, Sprite, Error };

    private static readonly Dictionary<Shader, (Shader Smooth, Shader Faceted)> PlainVariants = new(ReferenceEqualityComparer.Instance)
    {
        [Lit] = (Variant(Lit, PlainLitVertex, PlainLitFragment), Variant(Lit, FacetedLitVertex, FacetedLitFragment)),
        [Unlit] = Both(Variant(Unlit, ErrorVertex, PlainUnlitFragment)),
        [UnlitTransparent] = Both(Variant(UnlitTransparent, ErrorVertex, PlainUnlitFragment)),
        [UnlitAdditive] = Both(Variant(UnlitAdditive, ErrorVertex, PlainUnlitFragment)),
        [Sprite] = Both(Variant(Sprite, ErrorVertex, PlainUnlitFragment)),
    };

    private static Shader Variant(Shader of, string vertex, string fragment) =>
        new(of.Name, vertex, fragment, of.Properties, of.RenderQueue, of.State);

    private static (Shader, Shader) Both(Shader shader) => (shader, shader);

    /// <summary>
    /// What the GPU runs for a draw: for a built-in shader whose main texture is the white default, on a mesh
    /// with no colours of its own, a program that leaves out the texture and the vertex colours (and, on a
    /// faceted mesh, works the light out per triangle) and draws the same pixels; else the shader itself.
    /// </summary>
    internal static Shader ForDrawing(Shader shader, Mesh mesh, Texture? mainTexture)
    {
        if (!PlainVariants.TryGetValue(shader, out var variants) || !(mainTexture is null || ReferenceEquals(mainTexture, Texture.White))
            || !mesh.HasOnlyWhiteColors)
            return shader;
        return mesh.IsFaceted ? variants.Faceted : variants.Smooth;
    }

    /// <summary>The built-in shader of that name, or null.</summary>
    public static Shader? Find(string name)
    {
        foreach (var s in All)
        {
            if (s.Name == name)
                return s;
        }
        return null;
    }

    public static IReadOnlyList<Shader> Shaders => All;
}

/// <summary>The engine's own materials; they cannot be changed (copy one to change it).</summary>
public static class BuiltInMaterials
{
    /// <summary>What a renderer draws with in place of a material that cannot be drawn.</summary>
    public static Material Fallback { get; } = new(BuiltInShaders.Error, "Fallback") { IsReadOnly = true };

    /// <summary>The material of sprite renderers that name none.</summary>
    public static Material Sprite { get; } = new(BuiltInShaders.Sprite, "Sprite") { IsReadOnly = true };

    /// <summary>The material that gives 3D labels their render queue.</summary>
    public static Material Text { get; } = new(BuiltInShaders.UnlitTransparent, "Text") { IsReadOnly = true };
}
