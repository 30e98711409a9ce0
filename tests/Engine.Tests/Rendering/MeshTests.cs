/*
 * Checks the mesh data that drawing relies on: bounds, normals, winding, index rules and the
 * change counter. Built-in meshes are shared and read-only, so code that wants to alter one must
 * take a copy, either through Copy or through a filter's Mesh property. No world is needed, as the
 * tests work on meshes and a lone node.
 */
using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Rendering;

public sealed class MeshTests
{
    [Fact]
    public void A_mesh_built_at_run_time_takes_its_data_and_recalculates_bounds_and_normals()
    {
        var mesh = new Mesh("Ribbon");
        mesh.SetVertices(new[] { new Vector3(-1f, 0f, 0f), new Vector3(-1f, 2f, 0f), new Vector3(3f, 2f, 0f), new Vector3(3f, 0f, 0f) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.SetColors(new[] { Color.Red, Color.Red, Color.Blue, Color.Blue });

        mesh.RecalculateBounds();
        mesh.RecalculateNormals();

        // Bounds takes a centre and half sizes: x from -1 to 3 gives centre 1 and half size 2. The
        // normals point to -z because the corners run clockwise seen from there.
        Assert.Equal(new Bounds(new Vector3(1f, 1f, 0f), new Vector3(2f, 1f, 0f)), mesh.Bounds);
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(6, mesh.IndexCount);
    }

    [Fact]
    public void Every_change_counts_and_a_rebuild_of_the_same_size_reuses_the_storage()
    {
        var mesh = new Mesh();
        var points = new Vector3[22];
        mesh.SetVertices(points);
        var everyChangeCounted = true;

        var allocated = SteadyState.AllocatedBytes(() =>
        {
            var version = mesh.Version;
            for (var i = 0; i < 10; i++)
                mesh.SetVertices(points);
            // The version is read inside the delegate and the result gathered with &=, so the
            // check holds however often the delegate is run. Asserting waits until after the
            // measurement.
            everyChangeCounted &= mesh.Version == version + 10;
        });
        Assert.Equal(0, allocated);
        Assert.True(everyChangeCounted);
    }

    [Theory]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, -1, 2 })]
    public void Triangles_must_be_whole_and_name_existing_vertices(int[] triangles)
    {
        var mesh = new Mesh();
        mesh.SetVertices(new Vector3[3]);

        Assert.ThrowsAny<ArgumentException>(() => mesh.SetTriangles(triangles));
    }

    [Fact]
    public void The_built_in_meshes_are_shared_and_cannot_be_changed_but_copies_can()
    {
        Assert.Throws<InvalidOperationException>(() => BuiltInMeshes.Quad.SetVertices(new Vector3[4]));
        var copy = BuiltInMeshes.Quad.Copy();
        copy.SetVertices(new Vector3[4]);
        // The copy now holds four zero points; a size still 1 by 1 shows that it does not share
        // storage with the original quad.
        Assert.Equal(new Vector3(1f, 1f, 0f), BuiltInMeshes.Quad.Bounds.Size);
        Assert.Equal(new Vector3(1f, 1f, 1f), BuiltInMeshes.Box.Bounds.Size);
        Assert.Equal(new Vector3(10f, 0f, 10f), BuiltInMeshes.Plane.Bounds.Size);
        Assert.Equal(2f, BuiltInMeshes.Cylinder.Bounds.Size.Y, 4);
    }

    [Fact]
    public void Built_in_meshes_face_outwards()
    {
        foreach (var mesh in new[] { BuiltInMeshes.Box, BuiltInMeshes.Cylinder, BuiltInMeshes.Quad, BuiltInMeshes.Plane, BuiltInMeshes.Cone })
        {
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var t = mesh.GetTriangles();
            for (var i = 0; i < t.Length; i += 3)
            {
                var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                // The cross product of two edges gives the side a triangle faces. Curved meshes
                // have normals that differ from it, so only the sign is compared; a triangle
                // without area gives 0 and fails too.
                Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"{mesh.Name} triangle {i / 3} is wound against its normal");
            }
        }
    }

    [Fact]
    public void A_filter_gives_its_built_in_mesh_until_asked_for_one_of_its_own()
    {
        var filter = new Node("Segment").AddComponent<MeshFilter>();
        filter.Primitive = PrimitiveMesh.Box;

        Assert.Same(BuiltInMeshes.Box, filter.SharedMesh);
        // Reading Mesh makes a writable copy once and puts it in place of the built-in one, so
        // SharedMesh must be checked before this line.
        var own = filter.Mesh;
        Assert.NotSame(BuiltInMeshes.Box, own);
        Assert.Same(own, filter.SharedMesh);
        Assert.Same(own, filter.Mesh);
        Assert.False(own.IsReadOnly);
    }
}
