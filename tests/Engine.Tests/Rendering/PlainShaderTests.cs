/*
 * Checks when a mesh and shader qualify for a shorter built-in program that gives up vertex
 * colours and the texture. The choice rests on two facts a mesh works out from its data, IsFaceted
 * and HasOnlyWhiteColors, which must follow each change to normals or colours. ForDrawing combines
 * them with the shader and texture, and returns the shader it was given when no short program
 * fits.
 */
using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Rendering;

public sealed class PlainShaderTests
{
    public static TheoryData<string, bool> Meshes => new()
    {
        { "Quad", true },
        { "Box", true },
        { "Plane", true },
        { "Cylinder", false },
        { "Cone", false },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Flat_faced_meshes_are_faceted_and_curved_ones_are_not(string name, bool faceted)
    {
        var mesh = BuiltInMeshes.Get(Enum.Parse<PrimitiveMesh>(name))!;
        Assert.Equal(faceted, mesh.IsFaceted);
        Assert.True(mesh.HasOnlyWhiteColors);
    }

    [Fact]
    public void A_mesh_is_read_again_after_a_change_and_needs_a_normal_on_every_vertex()
    {
        var mesh = new Mesh("Tri");
        mesh.SetVertices(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
        mesh.SetTriangles(new[] { 0, 2, 1 });
        // Without normals the mesh does not count as faceted, though a single triangle is flat.
        Assert.False(mesh.IsFaceted);
        mesh.RecalculateNormals();
        Assert.True(mesh.IsFaceted);
        // One tilted normal among three is enough to make the triangle count as curved.
        mesh.SetNormals(new[] { -Vector3.UnitZ, -Vector3.UnitZ, Vector3.Normalize(new Vector3(0f, 1f, -1f)) });
        Assert.False(mesh.IsFaceted);
        mesh.SetColors(new[] { Color.White, Color.White, Color.White });
        Assert.True(mesh.HasOnlyWhiteColors);
        // Only one channel of one vertex is below 1, and the earlier answer of white must not be
        // kept.
        mesh.SetColors(new[] { Color.White, new Color(1f, 0.5f, 1f), Color.White });
        Assert.False(mesh.HasOnlyWhiteColors);
    }

    [Fact]
    public void Only_built_in_shaders_with_the_white_default_on_uncoloured_meshes_take_a_short_program()
    {
        // Its one pixel is white, yet it does not count as the default: the texture must be null
        // or the Texture.White object itself.
        var own = Texture.FromPixels(1, 1, new byte[] { 255, 255, 255, 255 });
        var coloured = BuiltInMeshes.Box.Copy("Coloured");
        var colours = new Color[coloured.VertexCount];
        Array.Fill(colours, new Color(1f, 0f, 0f));
        coloured.SetColors(colours);
        // This has the sources and properties of Lit but is another object, so it must keep its
        // own program.
        var content = new Shader("Content", BuiltInShaders.Lit.VertexSource, BuiltInShaders.Lit.FragmentSource, BuiltInShaders.Lit.Properties);
        var cases = new (Shader Shader, Mesh Mesh, Texture? Texture, bool Short)[]
        {
            (BuiltInShaders.Lit, BuiltInMeshes.Box, null, true),
            (BuiltInShaders.Lit, BuiltInMeshes.Cylinder, Texture.White, true),
            (BuiltInShaders.UnlitTransparent, BuiltInMeshes.Quad, null, true),
            (BuiltInShaders.Lit, BuiltInMeshes.Box, own, false),
            (BuiltInShaders.Lit, coloured, null, false),
            (BuiltInShaders.Error, BuiltInMeshes.Box, null, false),
            (content, BuiltInMeshes.Box, null, false),
        };
        foreach (var (shader, mesh, texture, isShort) in cases)
        {
            var drawn = BuiltInShaders.ForDrawing(shader, mesh, texture);
            Assert.Equal(isShort, !ReferenceEquals(drawn, shader));
            // A short program draws in the same queue and state, with the same properties to set.
            Assert.Equal(shader.State, drawn.State);
            Assert.Equal(shader.RenderQueue, drawn.RenderQueue);
            Assert.Equal(shader.Properties.Select(p => p.Name), drawn.Properties.Select(p => p.Name));
        }
        // A faceted box and a curved cone get different short programs.
        Assert.NotSame(BuiltInShaders.ForDrawing(BuiltInShaders.Lit, BuiltInMeshes.Box, null), BuiltInShaders.ForDrawing(BuiltInShaders.Lit, BuiltInMeshes.Cone, null));
    }
}
