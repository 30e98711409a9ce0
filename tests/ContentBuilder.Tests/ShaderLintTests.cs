/*
 * Checks that the build compares a shader's GLSL with the properties it declares and with the
 * uniforms and vertex inputs the engine supplies. Shader assembles a complete shader text around
 * the few lines a test varies, and Build writes the files to a temporary folder and returns the
 * result. The expected messages contain line numbers that depend on the exact layout Shader
 * produces, so a line added there shifts them.
 */
namespace CardClient.ContentBuilder.Tests;

public sealed class ShaderLintTests
{
    private const string Head = """
        { "properties": [ { "name": "_Color", "kind": "Color" }, { "name": "_MainTex", "kind": "Texture" }, { "name": "_Steps", "kind": "Int" } ] }
        """;

    private static string Shader(string vertexLines, string fragmentLines) =>
        Head + "\n[vertex]\n#version 330\n" + vertexLines + "\nvoid main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }\n" +
        "[fragment]\n#version 330\n" + fragmentLines + "\nout vec4 finalColor;\nvoid main() { finalColor = _Color * texture(_MainTex, vec2(0.0)) * float(_Steps); }\n";

    /// <summary>
    /// Two lines long, which the line numbers expected for fragment faults rely on.
    /// </summary>
    private const string GoodVertex = "in vec3 vertexPosition;\nuniform mat4 mvp;";
    private const string GoodFragment = "uniform vec4 _Color;\nuniform sampler2D _MainTex;\nuniform int _Steps;";

    /// <summary>
    /// The folder is deleted when this returns, so callers can look at the errors and warnings but
    /// not at the built files.
    /// </summary>
    private static BuildResult Build(params (string File, string Text)[] files)
    {
        using var temp = new TempContent();
        foreach (var (file, text) in files)
            temp.Write(file, text);
        return temp.Build();
    }

    [Theory]
    [InlineData("in vec3 vertexPosition;\nuniform mat4 mvp;\nuniform vec4 _Glow;", GoodFragment, "bundles/fx/Glow.shader(6): The uniform '_Glow' is neither a declared property nor one the engine sets")]
    [InlineData(GoodVertex, "uniform vec3 _Color;\nuniform sampler2D _MainTex;\nuniform int _Steps;", "bundles/fx/Glow.shader(9): The Color property '_Color' is sent as a vec4, not a vec3")]
    [InlineData(GoodVertex, "uniform vec4 _Color;\nuniform sampler2D _MainTex;\nuniform float _Steps;", "bundles/fx/Glow.shader(11): The Int property '_Steps' is sent as a int, not a float")]
    [InlineData("in vec3 vertexPosition;\nuniform mat3 mvp;", GoodFragment, "bundles/fx/Glow.shader(5): The engine sets 'mvp' as a mat4, not a mat3")]
    [InlineData("in vec3 vertexPosition;\nin vec2 vertexUV;\nuniform mat4 mvp;", GoodFragment, "bundles/fx/Glow.shader(5): The vertex input 'vertexUV' is no mesh data (vertexPosition, vertexTexCoord, vertexNormal, vertexColor)")]
    [InlineData("in vec4 vertexPosition;\nuniform mat4 mvp;", GoodFragment, "bundles/fx/Glow.shader(4): The vertex input 'vertexPosition' is a vec3, not a vec4")]
    public void A_shader_whose_GLSL_does_not_meet_its_declarations_fails_the_build_at_the_line(string vertex, string fragment, string expected)
    {
        var result = Build(("bundles/fx/Glow.shader", Shader(vertex, fragment)));

        Assert.Contains(expected, result.Errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// The material finds its shader by name within the bundle. It sets two of the three
    /// properties, and leaving out '_MainTex' brings no warning.
    /// </summary>
    [Fact]
    public void A_shader_that_meets_its_declarations_builds_with_its_material()
    {
        var result = Build(
            ("bundles/fx/Glow.shader", Shader(GoodVertex, GoodFragment)),
            ("bundles/fx/GlowBlue.mat", """{ "shader": "Glow", "properties": { "_Color": "#0000FF", "_Steps": 3 } }"""));

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Empty(result.Warnings);
    }

    [Fact]
    public void A_declared_property_the_sources_never_use_is_a_warning()
    {
        // Replace must match the text in Head exactly. If Head is reworded and nothing is
        // replaced, no warning appears and Assert.Single below fails.
        var result = Build(("bundles/fx/Glow.shader", Shader(GoodVertex, GoodFragment).Replace(
            "{ \"name\": \"_Steps\", \"kind\": \"Int\" }", "{ \"name\": \"_Steps\", \"kind\": \"Int\" }, { \"name\": \"_Unused\", \"kind\": \"Float\" }")));

        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal("bundles/fx/Glow.shader(1): The property '_Unused' is declared but not used by the shader's sources", Assert.Single(result.Warnings).ToString());
    }

    /// <summary>
    /// The shader text is a correct one, so the name taken from the file is the sole reason to
    /// refuse it. That is why the message has no line number.
    /// </summary>
    [Theory]
    [InlineData("bundles/fx/Unlit.shader", "bundles/fx/Unlit.shader: The shader name 'Unlit' is taken by one of the engine's shaders")]
    public void A_shader_may_not_take_an_engine_shaders_name(string file, string expected)
    {
        var result = Build((file, Shader(GoodVertex, GoodFragment)));

        Assert.Contains(expected, result.Errors.Select(e => e.ToString()));
    }

    [Theory]
    [InlineData("bundles/fx/Bad.shader", "{ \"queue\": -3 }\n[vertex]\n#version 330\nvoid main() {}\n[fragment]\n#version 330\nvoid main() {}", "bundles/fx/Bad.shader(1): \"queue\" is a whole number, 0 or more")]
    [InlineData("bundles/fx/Bad.mat", "{ \"shader\": \"Unlit\",\n \"properties\": { \"_Glow\": 1 } }", "bundles/fx/Bad.mat(2): The shader Unlit has no property '_Glow'")]
    public void Faults_the_engine_finds_reading_shaders_and_materials_fail_the_build_too(string file, string text, string expected)
    {
        var result = Build((file, text));

        Assert.Contains(expected, result.Errors.Select(e => e.ToString()));
    }
}
