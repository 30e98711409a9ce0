using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Rendering;
using CardClient.Engine.Tests.Rendering;
using CardClient.Tests.Window;
using RL = Raylib_cs.Raylib;

namespace CardClient.Engine.Tests.Window;

/// <summary>
/// Small draws one after another in the same render state go to the GPU as one draw; what shows must be what
/// the draws show one by one. Each case is drawn twice, with a shader whose draws are joined and with the
/// same shader written so that they never are, and the two screenshots are compared. Skipped where there
/// is no display.
/// </summary>
[Collection(PlatformLogCollection.Name)]
public sealed class WindowJoinedDrawTests
{
    private const int Width = 320;
    private const int Height = 180;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _MaskTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, fragTexCoord) * texture(_MaskTex, fragTexCoord) * _Color * fragColor;
        }
        """;

    // The same position either way; the second form is one a draw is never joined by.
    private static Shader TwoTextures(bool joinable) => new(joinable ? "JoinedTwoTextures" : "ApartTwoTextures", $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = {{(joinable ? "mvp * vec4(vertexPosition, 1.0)" : "mvp * vec4(vertexPosition.xyz, 1.0)")}};
        }
        """, Fragment, new[] { ShaderProperty.Texture("_MainTex"), ShaderProperty.Texture("_MaskTex"), ShaderProperty.Color("_Color", new Color(1f, 1f, 1f, 1f)) },
        RenderQueue.Transparent, RenderState.Transparent);

    private static readonly Texture White = Solid(255, 255, 255, "White");
    private static readonly Texture Grey = Solid(150, 150, 150, "Grey");

    private static readonly Color[] Tints = { new(1f, 0.2f, 0.2f), new(0.2f, 1f, 0.2f), new(0.3f, 0.3f, 1f), new(1f, 1f, 1f), new(1f, 1f, 0.2f) };

    /// <summary>A case: five quads in drawing order (each with its mesh's own colour), the material of each,
    /// and a change made after the first frames (or none).</summary>
    private sealed record Case(string Name, Func<Shader, Material[]> Materials, Action<Node[]>? Change, float Spacing = 1.4f);

    public static TheoryData<string> Cases() => new(AllCases.Select(c => c.Name));

    private static readonly Case[] AllCases =
    {
        // Overlapping, half transparent: the later quad blends over the earlier one, in the run as apart.
        new("transparent pieces overlapping in order", shader => Same(shader, Half(shader), 5), null, Spacing: 0.8f),
        // The second texture changes for the middle quad only: two runs with a quad alone between them.
        new("two textures, the second one changing mid-run", shader =>
        {
            var first = TwoTextured(shader, Grey, White);
            var other = TwoTextured(shader, Grey, Solid(255, 0, 255, "Magenta"));
            return new[] { first, first, other, first, first };
        }, null),
        new("a value changed in the middle of a run", shader => Same(shader, TwoTextured(shader, White, White), 5), nodes =>
        {
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", new Color(0.1f, 0.4f, 0.9f, 1f));
            nodes[2].GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        }),
        new("a piece moved, turned and scaled", shader => Same(shader, TwoTextured(shader, White, Grey), 5), nodes =>
        {
            nodes[1].Transform.LocalPosition += new Vector3(0.3f, 0.9f, 0f);
            nodes[1].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
            nodes[1].Transform.LocalScale = new Vector3(1.6f, 0.7f, 1f);
        }),
        new("a piece hidden", shader => Same(shader, TwoTextured(shader, White, White), 5), nodes => nodes[3].SetActive(false)),
        // Two materials taking turns, each quad clear of the others: each material's quads join across the other's.
        new("two materials taking turns, apart on the screen", shader => Turns(TwoTextured(shader, White, White), Half(shader)), null, Spacing: 2f),
        // Overlapping, half transparent: a quad is never drawn before the one it lies under.
        new("two materials taking turns, overlapping", shader =>
        {
            var half = Half(shader);
            var grey = TwoTextured(shader, Grey, White);
            grey.SetColor("_Color", new Color(1f, 1f, 1f, 0.55f));
            return new[] { half, half, grey, half, half };
        }, null, Spacing: 0.8f),
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Joined_draws_show_what_the_draws_show_one_by_one(string name)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var @case = AllCases.Single(c => c.Name == name);
        var dir = Path.Combine(Path.GetTempPath(), "window-joined-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (joined, joinedDraws) = Draw(@case, TwoTextures(joinable: true), Path.Combine(dir, "joined.png"));
            var (apart, apartDraws) = Draw(@case, TwoTextures(joinable: false), Path.Combine(dir, "apart.png"));
            try
            {
                Assert.True(joinedDraws > 0, $"{name}: no draw was joined");
                Assert.Equal(0, apartDraws);
                Assert.True(WindowPixels.Count(joined, 0, 0, Width, Height, c => c.R + c.G + c.B > 60) > 500, $"{name}: the quads do not show");
                var differing = new List<string>();
                for (var y = 0; y < Height; y++)
                {
                    for (var x = 0; x < Width; x++)
                    {
                        var a = RL.GetImageColor(joined, x, y);
                        var b = RL.GetImageColor(apart, x, y);
                        if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2)
                            differing.Add($"({x}, {y}): ({a.R}, {a.G}, {a.B}) joined, ({b.R}, {b.G}, {b.B}) apart");
                    }
                }
                Assert.True(differing.Count == 0, $"{name}: {differing.Count} pixels differ, e.g. {string.Join("; ", differing.Take(5))}");
            }
            finally
            {
                RL.UnloadImage(joined);
                RL.UnloadImage(apart);
            }
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_run_of_quads_in_one_state_is_one_GPU_draw_and_a_quad_that_differs_draws_alone()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display");
        var dir = Path.Combine(Path.GetTempPath(), "window-joined-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new WindowHost("joined", Width, Height, dir, 1);
            var scene = host.Runtime.World.ActiveScene;
            AddCamera(scene);
            var shader = TwoTextures(joinable: true);
            var plain = TwoTextured(shader, White, White);
            var grey = TwoTextured(shader, Grey, White);
            // Runs: three plain, one grey alone, two plain.
            AddQuads(scene, new[] { plain, plain, plain, grey, plain, plain }, 1.2f);
            host.Run(maxFrames: 2);
            var before = (host.Renderer.SceneDrawCalls, host.Renderer.SceneRuns, host.Renderer.SceneJoinedDraws);
            host.Run(maxFrames: 1);
            var after = (host.Renderer.SceneDrawCalls, host.Renderer.SceneRuns, host.Renderer.SceneJoinedDraws);

            Assert.Equal((3L, 2L, 5L), (after.SceneDrawCalls - before.SceneDrawCalls, after.SceneRuns - before.SceneRuns, after.SceneJoinedDraws - before.SceneJoinedDraws));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Quads of one state with others between them: they join across those others only where the others lie
    /// wholly elsewhere on the screen, and never across a draw whose shader may move its vertices.
    /// </summary>
    [SkippableTheory]
    [InlineData("apart on the screen", 2f, false, 2, 2, 5)]
    [InlineData("overlapping", 0.8f, false, 5, 0, 0)]
    [InlineData("apart, the ones between moving their vertices", 2f, true, 5, 0, 0)]
    public void Quads_taking_turns_with_others_join_only_across_draws_elsewhere_on_the_screen(string name, float spacing, bool betweenMovesVertices,
        long gpuDraws, long runs, long joined)
    {
        using var folder = WindowFolder.ForTest("window-joined");
        using var host = new WindowHost("joined", Width, Height, folder.Path, 1);
        var scene = host.Runtime.World.ActiveScene;
        AddCamera(scene);
        var shader = TwoTextures(joinable: true);
        var between = TwoTextured(betweenMovesVertices ? TwoTextures(joinable: false) : shader, Grey, White);
        // Plain, other, plain, other, plain.
        AddQuads(scene, Turns(TwoTextured(shader, White, White), between), spacing);
        host.Run(maxFrames: 2);
        var before = (host.Renderer.SceneDrawCalls, host.Renderer.SceneRuns, host.Renderer.SceneJoinedDraws);
        host.Run(maxFrames: 1);
        var after = (host.Renderer.SceneDrawCalls, host.Renderer.SceneRuns, host.Renderer.SceneJoinedDraws);

        Assert.True((gpuDraws, runs, joined) == (after.SceneDrawCalls - before.SceneDrawCalls, after.SceneRuns - before.SceneRuns,
            after.SceneJoinedDraws - before.SceneJoinedDraws), $"{name}: {after.SceneDrawCalls - before.SceneDrawCalls} GPU draws, "
            + $"{after.SceneRuns - before.SceneRuns} runs holding {after.SceneJoinedDraws - before.SceneJoinedDraws} draws");
    }

    /// <summary>The case's frame as a screenshot, and the draws joined in that frame.</summary>
    private static (Raylib_cs.Image Image, long Joined) Draw(Case @case, Shader shader, string shot)
    {
        using var host = new WindowHost("joined", Width, Height, Path.GetDirectoryName(shot)!, 1);
        var scene = host.Runtime.World.ActiveScene;
        AddCamera(scene);
        var nodes = AddQuads(scene, @case.Materials(shader), @case.Spacing);
        host.Run(maxFrames: 2);
        @case.Change?.Invoke(nodes);
        var before = host.Renderer.SceneJoinedDraws;
        host.Run(maxFrames: 1, screenshotPath: shot, screenshotFrame: 1);
        return (RL.LoadImage(shot), host.Renderer.SceneJoinedDraws - before);
    }

    private static void AddCamera(Scene scene)
    {
        var camera = scene.CreateNode("Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0f, 0f, 0f);
    }

    private static Node[] AddQuads(Scene scene, Material[] materials, float spacing)
    {
        var nodes = new Node[materials.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            var node = scene.CreateNode($"Quad{i}");
            node.Transform.LocalPosition = new Vector3((i - (materials.Length - 1) / 2f) * spacing, (i % 2) * 0.3f, 0f);
            node.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            node.AddComponent<MeshFilter>().SharedMesh = TintedQuad(Tints[i % Tints.Length]);
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.SharedMaterials.Add(materials[i]);
            renderer.SortingOrder = i;
            nodes[i] = node;
        }
        return nodes;
    }

    private static Mesh TintedQuad(Color tint)
    {
        var mesh = new Mesh("TintedQuad");
        mesh.SetVertices(new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) });
        mesh.SetUVs(new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) });
        mesh.SetColors(new[] { tint, tint, tint, tint });
        // Both windings, so the quad shows whichever way it is turned.
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3, 0, 2, 1, 0, 3, 2 });
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Material[] Same(Shader shader, Material material, int count) => Enumerable.Repeat(material, count).ToArray();

    private static Material[] Turns(Material first, Material second) => new[] { first, second, first, second, first };

    private static Material Half(Shader shader)
    {
        var material = TwoTextured(shader, White, White);
        material.SetColor("_Color", new Color(1f, 1f, 1f, 0.55f));
        return material;
    }

    private static Material TwoTextured(Shader shader, Texture main, Texture mask)
    {
        var material = new Material(shader);
        material.SetTexture("_MainTex", main);
        material.SetTexture("_MaskTex", mask);
        return material;
    }

    private static Texture Solid(byte r, byte g, byte b, string name) => Texture.FromPixels(1, 1, new[] { r, g, b, (byte)255 }, name);
}
