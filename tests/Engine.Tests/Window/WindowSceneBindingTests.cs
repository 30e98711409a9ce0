using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Engine.Tests.Rendering;
using CardClient.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Tests.Window;

/// <summary>
/// A run of 3D draws binds only what differs from the draw before; what rlgl's own drawing or a texture made
/// in the middle of a draw leaves bound is never taken for ours. Skipped where there is no display.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowSceneBindingTests
{
    private const int Width = 640;
    private const int Height = 360;

    // Samples the main texture times a second one.
    private static readonly Shader TwoTextures = new("TwoTextures", """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """, """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * texture(_MaskTex, fragTexCoord);
        }
        """, new[] { ShaderProperty.Texture("_MainTex"), ShaderProperty.Texture("_MaskTex") }, RenderQueue.Transparent, RenderState.Transparent);

    [SkippableFact]
    public void Draws_after_a_3D_text_and_a_texture_first_used_beside_another_show_their_own_textures()
    {
        using var folder = WindowFolder.ForTest("window-binding");
        using var log = new LogCapture();
        var shot = folder.File("binding.png");
        using var host = new WindowHost("binding", Width, Height, folder.Path, 1);
        var scene = host.Runtime.World.ActiveScene;
        AddCamera(scene);
        var red = Solid(255, 0, 0, "Red");
        var green = Solid(0, 255, 0, "Green");
        // In draw order (sorting order): the second red quad comes straight after a 3D text, the last
        // quad's second texture is made in the middle of its draw, after its first one was bound.
        var quads = new (string Name, float X, Material Material, byte[] Expected)[]
        {
            ("RedBeforeText", -7.5f, Textured(BuiltInShaders.UnlitTransparent, red), new byte[] { 255, 0, 0 }),
            ("RedAfterText", -1.5f, Textured(BuiltInShaders.UnlitTransparent, red), new byte[] { 255, 0, 0 }),
            ("Green", 1.5f, Textured(BuiltInShaders.UnlitTransparent, green), new byte[] { 0, 255, 0 }),
        };
        var order = 0;
        foreach (var (name, x, material, _) in quads)
        {
            var renderer = AddQuad(scene, name, x, material);
            renderer.SortingOrder = order;
            order += 2;
            if (name == "RedBeforeText")
            {
                var text = scene.CreateNode("Text");
                text.Transform.LocalPosition = new Vector3(-5.5f, 0.5f, 0f);
                var label = text.AddComponent<Label3D>();
                label.Text = "88";
                label.FontSize = 1.5f;
                label.SortingOrder = 1;
            }
        }
        host.Run(maxFrames: 2);
        var masked = new Material(TwoTextures);
        masked.SetTexture("_MainTex", red);
        masked.SetTexture("_MaskTex", Solid(255, 255, 255, "FreshWhite"));
        AddQuad(scene, "RedMaskedByFreshWhite", 4.5f, masked).SortingOrder = order;
        host.Run(maxFrames: 1, screenshotPath: shot, screenshotFrame: 1);

        var image = RL.LoadImage(shot);
        try
        {
            foreach (var (name, x, _, expected) in quads.Append(("RedMaskedByFreshWhite", 4.5f, masked, new byte[] { 255, 0, 0 })))
            {
                var pixel = RL.GetImageColor(image, PixelX(x), Height / 2);
                Assert.True(Math.Abs(pixel.R - expected[0]) <= 2 && Math.Abs(pixel.G - expected[1]) <= 2 && Math.Abs(pixel.B - expected[2]) <= 2,
                    $"{name}: ({pixel.R}, {pixel.G}, {pixel.B}) where ({expected[0]}, {expected[1]}, {expected[2]}) was drawn");
            }
            Assert.True(WindowPixels.Lit(image, PixelX(-4.5f) - 25, Height / 2 - 40, 50, 50) > 20, "the 3D text between the quads shows");
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Assert.Equal(0, log.Count("did not compile"));
    }

    [SkippableFact]
    public void Draws_on_either_side_of_a_change_of_blend_mode_show_their_textures()
    {
        using var folder = WindowFolder.ForTest("window-binding");
        using var log = new LogCapture();
        var shot = folder.File("blend.png");
        using var host = new WindowHost("binding", Width, Height, folder.Path, 1);
        var scene = host.Runtime.World.ActiveScene;
        AddCamera(scene);
        var red = Solid(255, 0, 0, "Red");
        // The same texture and mesh throughout: only the blend mode changes between them.
        var shaders = new[] { BuiltInShaders.UnlitTransparent, BuiltInShaders.UnlitAdditive, BuiltInShaders.UnlitTransparent, BuiltInShaders.UnlitAdditive };
        for (var i = 0; i < shaders.Length; i++)
            AddQuad(scene, $"Quad{i}", -6f + 4f * i, Textured(shaders[i], red)).SortingOrder = i;
        host.Run(maxFrames: 2, screenshotPath: shot, screenshotFrame: 2);

        var image = RL.LoadImage(shot);
        try
        {
            for (var i = 0; i < shaders.Length; i++)
            {
                var pixel = RL.GetImageColor(image, PixelX(-6f + 4f * i), Height / 2);
                Assert.True(pixel.R >= 250 && pixel.G <= 5 && pixel.B <= 5, $"Quad{i} ({shaders[i].Name}): ({pixel.R}, {pixel.G}, {pixel.B}) where red was drawn");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void A_run_of_draws_with_one_material_binds_its_program_mesh_and_texture_once_a_frame()
    {
        using var folder = WindowFolder.ForTest("window-binding");
        using var log = new LogCapture();
        using var host = new WindowHost("binding", Width, Height, folder.Path, 1);
        var scene = host.Runtime.World.ActiveScene;
        AddCamera(scene);
        var red = Textured(BuiltInShaders.Unlit, Solid(255, 0, 0, "Red"));
        var green = Textured(BuiltInShaders.Unlit, Solid(0, 255, 0, "Green"));
        var materials = new[] { red, red, red, green, green, red };
        // The last red overlaps the green before it, so it cannot join the reds' run across the greens.
        for (var i = 0; i < materials.Length; i++)
            AddQuad(scene, $"Quad{i}", i == 5 ? -7.5f + 3f * 4 + 1f : -7.5f + 3f * i, materials[i]);
        host.Run(maxFrames: 2);
        var before = host.Renderer.SceneBindCounts;
        host.Run(maxFrames: 1);
        var after = host.Renderer.SceneBindCounts;

        // One program for all six; the three reds and the two greens are each one joined draw from the
        // frame's run buffer, the last red draws alone from the quad's mesh (two arrays); the texture
        // changes twice (red, green, red).
        Assert.Equal((1L, 2L, 3L), (after.Programs - before.Programs, after.Arrays - before.Arrays, after.Textures - before.Textures));
    }

    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateNode("Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0f, 0f, 0f);
    }

    private static Renderer AddQuad(Scene scene, string name, float x, Material material)
    {
        var node = scene.CreateNode(name);
        node.Transform.LocalPosition = new Vector3(x, 0f, 0f);
        node.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        node.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Quad;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMaterials.Add(material);
        return renderer;
    }

    private static Material Textured(Shader shader, Texture texture)
    {
        var material = new Material(shader);
        material.SetTexture("_MainTex", texture);
        return material;
    }

    private static Texture Solid(byte r, byte g, byte b, string name) => Texture.FromPixels(1, 1, new[] { r, g, b, (byte)255 }, name);

    // The camera's default view: the screen's height spans 2 tan(30°) × 10 world units at the quads' distance.
    private static int PixelX(float x) => (int)MathF.Round(Width / 2f + x * Height / (2f * MathF.Tan(MathF.PI / 6f) * 10f));
}
