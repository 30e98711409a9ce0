/*
 * Checks how shader and material files in a bundle are read, and how their faults surface. A
 * shader file is a JSON head followed by a vertex and a fragment section; a material file is JSON
 * that names a shader and sets values on it. Each test opens a bundle from texts in the test and
 * loads assets by file name without folder or extension. A faulty file still yields an object,
 * with Fault set and a message in the bundle's Problems, and a faulty material draws as the
 * fallback.
 */
using System.Numerics;
using CardClient.Engine.Bundles;
using CardClient.Engine.Rendering;
using CardClient.Engine.Tests.Content;

namespace CardClient.Engine.Tests.Rendering;

public sealed class ShaderAssetTests
{
    /// <summary>
    /// The smallest pair of sources the reader accepts: a marker line for each section, then a
    /// version line and a main. Tests put a head and a line break in front of it.
    /// </summary>
    private const string Sources = """
        [vertex]
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        [fragment]
        #version 330
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() { finalColor = _Color; }
        """;

    /// <summary>
    /// The stencil reference names an Int property instead of giving a number, so each material can
    /// set its own. The head is 13 lines long, which the check of VertexLine depends on.
    /// </summary>
    private const string Mask = """
        {
          "queue": 1990,
          "colorWrite": false,
          "depthWrite": false,
          "stencil": { "compare": "Always", "pass": "Replace", "ref": "_StencilValue" },
          "properties": [
            { "name": "_Color", "kind": "Color", "default": "#FF000080" },
            { "name": "_Portrait", "kind": "Texture", "default": "white" },
            { "name": "_StencilValue", "kind": "Int", "default": 0 },
            { "name": "_Wipe", "kind": "Float", "default": 0.25 },
            { "name": "_LightDir", "kind": "Vector", "default": [0, 1, 0] }
          ]
        }
        """;

    private static AssetBundle Bundle(params (string Path, string Text)[] files) => TestBundles.Open("fx", null, files);

    [Fact]
    public void A_shader_file_gives_its_queue_state_properties_and_sources()
    {
        var shader = Assert.IsType<Shader>(Bundle(("Assets/fx/Mask.shader", Mask + "\n" + Sources)).LoadAsset("Mask"));

        Assert.Null(shader.Fault);
        Assert.Equal(1990, shader.RenderQueue);
        Assert.False(shader.State.ColorWrite);
        Assert.False(shader.State.DepthWrite);
        // The number is 0 and the property name is kept beside it, so the reference can be taken
        // from the material.
        Assert.Equal(new StencilState(StencilCompare.Always, StencilOperation.Replace, 0, "_StencilValue"), shader.State.Stencil);
        // _Portrait_ST is not in the file; the texture property adds it, after the declared ones.
        Assert.Equal(new[] { "_Color", "_Portrait", "_StencilValue", "_Wipe", "_LightDir", "_Portrait_ST" }, shader.Properties.Select(p => p.Name));
        // The last two hex digits are alpha: 80 is 128, so 128 / 255. Below, a vector given as
        // three numbers gets 0 for its fourth.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), shader.FindProperty("_Color")!.Default.Color);
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), shader.FindProperty("_LightDir")!.Default.Vector);
        Assert.StartsWith("#version 330", shader.VertexSource, StringComparison.Ordinal);
        Assert.Contains("finalColor = _Color", shader.FragmentSource, StringComparison.Ordinal);
        // Lines count from 1 in the whole file: 13 lines of head, the [vertex] marker on 14, and
        // the source from 15.
        Assert.Equal(15, shader.VertexLine);
    }

    [Theory]
    [InlineData("""{ "queue": 3000 }""", true, "")]
    [InlineData("""{ "queue": "late" }""", false, "\"queue\" is a whole number")]
    [InlineData("""{ "blend": "Screen" }""", false, "\"blend\" is one of Opaque, Alpha, Additive")]
    [InlineData("""{ "shade": 1 }""", false, "Unknown shader key 'shade'")]
    [InlineData("""{ "properties": [ { "name": "_A", "kind": "Matrix" } ] }""", false, "'Matrix' is not a property kind")]
    [InlineData("""{ "properties": [ { "name": "_A", "kind": "Float" }, { "name": "_A", "kind": "Int" } ] }""", false, "declared twice")]
    [InlineData("""{ "properties": [ { "name": "_A", "kind": "Color", "default": 3 } ] }""", false, "The default of '_A'")]
    [InlineData("""{ "stencil": { "compare": "Equal", "ref": "_Nope" } }""", false, "not a declared Int property")]
    [InlineData("""{ "stencil": { "compare": "Equal", "ref": 300 } }""", false, "from 0 to 255")]
    public void Faults_in_the_head_are_problems_with_their_lines_and_leave_the_shader_unusable(string head, bool usable, string problem)
    {
        var bundle = Bundle(("Assets/fx/S.shader", head + "\n" + Sources));

        var shader = (Shader)bundle.LoadAsset("S")!;

        Assert.Equal(usable, shader.Fault is null);
        if (!usable)
        {
            // Single also demands that one mistake gives one message, with no follow-on errors.
            // The line is 1 because each head here is written on one line.
            var found = Assert.Single(bundle.Problems);
            Assert.Contains(problem, found.Message, StringComparison.Ordinal);
            Assert.Equal(1, found.Line);
        }
    }

    [Theory]
    [InlineData("{}\n[fragment]\n#version 330\nvoid main() {}", "then a line \"[vertex]\"")]
    [InlineData("{}\n[vertex]\n#version 120\nvoid main() {}\n[fragment]\n#version 330\nvoid main() {}", "starts with \"#version 330\"")]
    [InlineData("{}\n[vertex]\n#version 330\nvoid main() {}\n[fragment]\n#version 330\n", "fragment source has no main")]
    [InlineData("{}\n[vertex]\n\n[fragment]\n#version 330\nvoid main() {}", "vertex source is empty")]
    public void Faults_in_the_sources_are_problems_too(string text, string problem)
    {
        var bundle = Bundle(("Assets/fx/S.shader", text));

        Assert.NotNull(((Shader)bundle.LoadAsset("S")!).Fault);
        // Looks for the message among the problems instead of demanding exactly one, so a broken
        // source may be reported in more than one way.
        Assert.Contains(bundle.Problems, p => p.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_material_file_names_its_shader_its_queue_and_values_including_textures_of_the_bundle()
    {
        var bundle = Bundle(
            ("Assets/fx/Mask.shader", Mask + "\n" + Sources),
            ("Assets/fx/Portrait.png", "png"),
            ("Assets/fx/PortraitMask.mat", """
                { "shader": "Mask", "queue": 1995,
                  "properties": { "_Color": [0, 0, 1], "_Portrait": { "asset": "Portrait" }, "_StencilValue": 3, "_Portrait_ST": [2, 2, 0, 0.5] } }
                """),
            ("Assets/fx/Plain.mat", """{ "shader": "UnlitTransparent" }"""));

        var material = Assert.IsType<Material>(bundle.LoadAsset("PortraitMask"));
        var plain = Assert.IsType<Material>(bundle.LoadAsset("Plain"));

        Assert.Empty(bundle.Problems);
        Assert.Null(material.Fault);
        // The queue in the material file, 1995, wins over the 1990 of its shader.
        Assert.Equal(("PortraitMask", 1995), (material.Name, material.RenderQueue));
        Assert.Same(bundle.LoadAsset("Mask"), material.Shader);
        // Three numbers are enough for a colour, so [0, 0, 1] equals Color.Blue.
        Assert.Equal(Color.Blue, material.Color);
        Assert.Same(bundle.LoadAsset("Portrait"), material.GetTexture("_Portrait"));
        Assert.Equal(3, material.GetInt("_StencilValue"));
        // The last two of the four numbers are the offset: [2, 2, 0, 0.5] gives 0 and 0.5.
        Assert.Equal(new Vector2(0f, 0.5f), material.GetTextureOffset("_Portrait"));
        // The material does not set _Wipe, so the default from the shader file shows through.
        Assert.Equal(0.25f, material.GetFloat("_Wipe"));
        // The bundle has no shader of this name, so it is found among the built-in ones; without a
        // queue of its own the material uses that shader's.
        Assert.Same(BuiltInShaders.UnlitTransparent, plain.Shader);
        Assert.Equal(RenderQueue.Transparent, plain.RenderQueue);
    }

    [Theory]
    [InlineData("""{ "shader": "Unlit", "properties": { "_Glow": 1 } }""", "The shader Unlit has no property '_Glow'")]
    [InlineData("""{ "shader": "Unlit", "properties": { "_Color": "red" } }""", "'_Color': expected \"#RRGGBB\"")]
    [InlineData("""{ "shader": "Unlit", "properties": { "_MainTex": { "asset": "Nothing" } } }""", "no texture 'Nothing'")]
    [InlineData("""{ "shader": "Missing" }""", "Missing shader 'Missing'")]
    [InlineData("""{ "properties": {} }""", "names its \"shader\"")]
    [InlineData("""{ "shader": "Unlit", "colour": 1 }""", "Unknown material key 'colour'")]
    public void A_material_naming_an_unknown_property_or_shader_is_a_problem_and_draws_with_the_fallback(string text, string problem)
    {
        var bundle = Bundle(("Assets/fx/Bad.mat", text));
        // Loading alone cannot show what reaches the screen, so this test also needs a world to
        // draw the material in.
        using var kit = new SceneKit();
        kit.Camera();

        var material = (Material)bundle.LoadAsset("Bad")!;
        kit.Mesh("Box", material, new Vector3(0f, 0f, 1f));
        var draw = Assert.Single(kit.Reader.DrawFrame());

        Assert.Contains(problem, Assert.Single(bundle.Problems).Message, StringComparison.Ordinal);
        Assert.NotNull(material.Fault);
        // The material object itself is kept with its fault; the replacement is only seen in the
        // draw.
        Assert.Same(BuiltInMaterials.Fallback, draw.Material);
    }
}
