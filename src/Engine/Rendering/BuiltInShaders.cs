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
