using System.Numerics;

namespace CardClient.Engine.Rendering;

/// <summary>The meshes a mesh filter can name without a mesh of its own.</summary>
public enum PrimitiveMesh
{
    None,

    /// <summary>1 x 1 in the x-y plane, facing -z.</summary>
    Quad,

    /// <summary>A 1 x 1 x 1 cube.</summary>
    Box,

    /// <summary>Radius 0.5, 2 high along y, with caps.</summary>
    Cylinder,

    /// <summary>10 x 10 in the x-z plane in 10 x 10 cells, facing +y.</summary>
    Plane,

    /// <summary>Radius 0.5 at its base (y -0.5), its tip at y 0.5: an arrow head.</summary>
    Cone,
}

/// <summary>
/// The engine's shared meshes. They cannot be changed (they are shared by every world); copy one
/// (<see cref="Mesh.Copy"/>) to change it.
/// </summary>
public static class BuiltInMeshes
{
    private const int CylinderSides = 24;

    public static Mesh Quad { get; } = Seal(CreateQuad());
    public static Mesh Box { get; } = Seal(CreateBox());
    public static Mesh Cylinder { get; } = Seal(CreateCylinder(CylinderSides));
    public static Mesh Plane { get; } = Seal(CreatePlane(10));
    public static Mesh Cone { get; } = Seal(CreateCone(CylinderSides));

    public static Mesh? Get(PrimitiveMesh primitive) => primitive switch
    {
        PrimitiveMesh.Quad => Quad,
        PrimitiveMesh.Box => Box,
        PrimitiveMesh.Cylinder => Cylinder,
        PrimitiveMesh.Plane => Plane,
        PrimitiveMesh.Cone => Cone,
        _ => null,
    };

    public static Mesh CreateQuad()
    {
        var b = new Builder();
        b.Face(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        return b.Build("Quad");
    }

    public static Mesh CreateBox()
    {
        var b = new Builder();
        b.Face(new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(0f, 0f, 0.5f), Vector3.UnitZ, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(0.5f, 0f, 0f), Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(-0.5f, 0f, 0f), -Vector3.UnitX, Vector3.UnitY, 0.5f, 0.5f);
        b.Face(new Vector3(0f, 0.5f, 0f), Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        b.Face(new Vector3(0f, -0.5f, 0f), -Vector3.UnitY, Vector3.UnitZ, 0.5f, 0.5f);
        return b.Build("Box");
    }

    public static Mesh CreatePlane(int cells)
    {
        cells = Math.Max(1, cells);
        var b = new Builder();
        var step = 10f / cells;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
                b.Vertex(new Vector3(-5f + x * step, 0f, -5f + z * step), Vector3.UnitY, new Vector2((float)x / cells, (float)z / cells));
        }
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var bl = z * (cells + 1) + x;
                var tl = bl + cells + 1;
                b.Triangles(bl, tl, tl + 1, bl + 1);
            }
        }
        return b.Build("Plane");
    }

    public static Mesh CreateCylinder(int sides)
    {
        sides = Math.Max(3, sides);
        var b = new Builder();
        for (var i = 0; i <= sides; i++)
        {
            var a = MathF.Tau * i / sides;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var u = (float)i / sides;
            b.Vertex(n * 0.5f - Vector3.UnitY, n, new Vector2(u, 0f));
            b.Vertex(n * 0.5f + Vector3.UnitY, n, new Vector2(u, 1f));
        }
        for (var i = 0; i < sides; i++)
        {
            // Seen from outside, right runs towards smaller angles.
            var left = (i + 1) * 2;
            var right = i * 2;
            b.Triangles(left, left + 1, right + 1, right);
        }
        Cap(b, sides, 1f);
        Cap(b, sides, -1f);
        return b.Build("Cylinder");
    }

    public static Mesh CreateCone(int sides)
    {
        sides = Math.Max(3, sides);
        var b = new Builder();
        // Each side face gets its own tip vertex, so that its normal leans out the way the face does.
        var slope = 0.5f / MathF.Sqrt(1.25f);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var mid = (a0 + a1) * 0.5f;
            Vector3 Out(float a) => Vector3.Normalize(new Vector3(MathF.Sin(a), slope, MathF.Cos(a)));
            var p0 = b.Vertex(new Vector3(MathF.Sin(a0) * 0.5f, -0.5f, MathF.Cos(a0) * 0.5f), Out(a0), new Vector2((float)i / sides, 0f));
            var p1 = b.Vertex(new Vector3(MathF.Sin(a1) * 0.5f, -0.5f, MathF.Cos(a1) * 0.5f), Out(a1), new Vector2((float)(i + 1) / sides, 0f));
            var tip = b.Vertex(new Vector3(0f, 0.5f, 0f), Out(mid), new Vector2((i + 0.5f) / sides, 1f));
            // Seen from outside, right runs towards smaller angles.
            b.Triangle(p1, tip, p0);
        }
        Cap(b, sides, -0.5f, 0.5f);
        return b.Build("Cone");
    }

    private static void Cap(Builder b, int sides, float y, float radius = 0.5f)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        var center = b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var i = 0; i <= sides; i++)
        {
            var a = MathF.Tau * i / sides;
            var (s, c) = (MathF.Sin(a), MathF.Cos(a));
            b.Vertex(new Vector3(s * radius, y, c * radius), normal, new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * c));
        }
        for (var i = 0; i < sides; i++)
        {
            var p0 = center + 1 + i;
            if (y > 0f)
                b.Triangle(center, p0, p0 + 1);
            else
                b.Triangle(center, p0 + 1, p0);
        }
    }

    private static Mesh Seal(Mesh mesh)
    {
        mesh.IsReadOnly = true;
        return mesh;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _triangles = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) => _triangles.AddRange(new[] { a, b, c });

        /// <summary>Two triangles of a quad given as bottom left, top left, top right, bottom right seen from its front.</summary>
        public void Triangles(int bl, int tl, int tr, int br)
        {
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        /// <summary>A square face around a centre, seen from the side its normal points to.</summary>
        public void Face(Vector3 center, Vector3 normal, Vector3 up, float halfWidth, float halfHeight)
        {
            var right = Vector3.Cross(normal, up);
            var u = right * halfWidth;
            var v = up * halfHeight;
            var bl = Vertex(center - u - v, normal, new Vector2(0f, 0f));
            var tl = Vertex(center - u + v, normal, new Vector2(0f, 1f));
            var tr = Vertex(center + u + v, normal, new Vector2(1f, 1f));
            var br = Vertex(center + u - v, normal, new Vector2(1f, 0f));
            Triangles(bl, tl, tr, br);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(_positions.ToArray());
            mesh.SetNormals(_normals.ToArray());
            mesh.SetUVs(_uvs.ToArray());
            mesh.SetTriangles(_triangles.ToArray());
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
