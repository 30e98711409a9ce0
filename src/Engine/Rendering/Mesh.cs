using System.Numerics;
using CardClient.Engine.Content;

namespace CardClient.Engine.Rendering;

/// <summary>
/// Triangles over vertices with positions, normals, texture coordinates (0, 0 at the image's bottom left)
/// and colours, in one or more sub-meshes (a renderer's material i draws sub-mesh i). Front faces are wound
/// clockwise as seen from the front. Built at run time or taken from the engine's <see cref="BuiltInMeshes"/>
/// (which cannot be changed). <see cref="Version"/> grows with every change, so a window renderer uploads a
/// mesh again only when it changed. The setters copy into storage the mesh keeps, so a mesh rebuilt every
/// frame allocates nothing once it has grown to its size.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[][] _triangles = { Array.Empty<int>() };
    private int[] _triangleCounts = { 0 };
    private int _normalCount;
    private int _uvCount;
    private int _colorCount;
    private Bounds _bounds;
    private int _shapeVersion = -1;
    private bool _faceted;
    private bool _onlyWhite;

    public Mesh(string name = "Mesh") : base(name)
    {
    }

    public new string Name
    {
        get => base.Name;
        set => base.Name = value ?? string.Empty;
    }

    public bool IsReadOnly { get; internal set; }

    public int Version { get; private set; }

    public int VertexCount { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, VertexCount);

    /// <summary>Empty until set or recalculated.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _normalCount);

    /// <summary>Empty until set.</summary>
    public ReadOnlySpan<Vector2> UVs => _uvs.AsSpan(0, _uvCount);

    /// <summary>Empty until set; an empty list draws white.</summary>
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _colorCount);

    public int SubMeshCount
    {
        get => _triangles.Length;
        set
        {
            WriteCheck();
            var count = Math.Max(1, value);
            var old = _triangles.Length;
            Array.Resize(ref _triangles, count);
            Array.Resize(ref _triangleCounts, count);
            for (var i = old; i < count; i++)
                _triangles[i] = Array.Empty<int>();
            Version++;
        }
    }

    /// <summary>The box around the vertices as last recalculated (or set).</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            WriteCheck();
            _bounds = value;
        }
    }

    /// <summary>True when every vertex has a normal and the three corners of every triangle share one (flat
    /// faces, as a box's or a quad's): light that depends only on the normal is then the same all over a triangle.</summary>
    public bool IsFaceted
    {
        get
        {
            ReadShape();
            return _faceted;
        }
    }

    /// <summary>True when the mesh has no vertex colours or only white ones, so its colours change nothing.</summary>
    public bool HasOnlyWhiteColors
    {
        get
        {
            ReadShape();
            return _onlyWhite;
        }
    }

    private void ReadShape()
    {
        if (_shapeVersion == Version)
            return;
        _shapeVersion = Version;
        _onlyWhite = true;
        for (var i = 0; i < _colorCount && _onlyWhite; i++)
        {
            var c = _colors[i];
            _onlyWhite = c.R >= 1f && c.G >= 1f && c.B >= 1f && c.A >= 1f;
        }
        _faceted = VertexCount > 0 && _normalCount >= VertexCount;
        for (var s = 0; s < _triangles.Length && _faceted; s++)
        {
            var tris = _triangles[s];
            for (var i = 0; i + 2 < _triangleCounts[s] && _faceted; i += 3)
            {
                var n = _normals[tris[i]];
                _faceted = n == _normals[tris[i + 1]] && n == _normals[tris[i + 2]];
            }
        }
    }

    public ReadOnlySpan<int> GetTriangles(int subMesh = 0) =>
        subMesh >= 0 && subMesh < _triangles.Length ? _triangles[subMesh].AsSpan(0, _triangleCounts[subMesh]) : ReadOnlySpan<int>.Empty;

    /// <summary>Every sub-mesh's triangle indices, in order.</summary>
    public int IndexCount
    {
        get
        {
            var n = 0;
            foreach (var c in _triangleCounts)
                n += c;
            return n;
        }
    }

    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        WriteCheck();
        Copy(vertices, ref _vertices);
        VertexCount = vertices.Length;
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        WriteCheck();
        Copy(normals, ref _normals);
        _normalCount = normals.Length;
        Version++;
    }

    public void SetUVs(ReadOnlySpan<Vector2> uvs)
    {
        WriteCheck();
        Copy(uvs, ref _uvs);
        _uvCount = uvs.Length;
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> colors)
    {
        WriteCheck();
        Copy(colors, ref _colors);
        _colorCount = colors.Length;
        Version++;
    }

    /// <summary>Triangle corners as vertex indices, three per triangle; each must name a vertex set already.</summary>
    public void SetTriangles(ReadOnlySpan<int> triangles, int subMesh = 0)
    {
        WriteCheck();
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh {Name}: {triangles.Length} indices do not make whole triangles.", nameof(triangles));
        foreach (var index in triangles)
        {
            if (index < 0 || index >= VertexCount)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Mesh {Name}: index {index} names no vertex (there are {VertexCount}).");
        }
        if (subMesh >= _triangles.Length)
            SubMeshCount = subMesh + 1;
        Copy(triangles, ref _triangles[subMesh]);
        _triangleCounts[subMesh] = triangles.Length;
        Version++;
    }

    /// <summary>Empties the mesh (the storage is kept for the next build).</summary>
    public void Clear()
    {
        WriteCheck();
        VertexCount = 0;
        _normalCount = 0;
        _uvCount = 0;
        _colorCount = 0;
        for (var i = 0; i < _triangleCounts.Length; i++)
            _triangleCounts[i] = 0;
        _bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        WriteCheck();
        if (VertexCount == 0)
        {
            _bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        for (var i = 1; i < VertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles: each vertex takes the area-weighted sum of its faces.</summary>
    public void RecalculateNormals()
    {
        WriteCheck();
        if (_normals.Length < VertexCount)
            _normals = new Vector3[VertexCount];
        Array.Clear(_normals, 0, VertexCount);
        for (var s = 0; s < _triangles.Length; s++)
        {
            var tris = _triangles[s];
            for (var i = 0; i + 2 < _triangleCounts[s]; i += 3)
            {
                var (a, b, c) = (tris[i], tris[i + 1], tris[i + 2]);
                // Clockwise front faces: (b - a) x (c - a) points out of the front.
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                _normals[a] += n;
                _normals[b] += n;
                _normals[c] += n;
            }
        }
        for (var i = 0; i < VertexCount; i++)
        {
            var length = _normals[i].Length();
            _normals[i] = length > 1e-12f ? _normals[i] / length : Vector3.Zero;
        }
        _normalCount = VertexCount;
        Version++;
    }

    /// <summary>A changeable copy.</summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name);
        copy.SetVertices(Vertices);
        copy.SetNormals(Normals);
        copy.SetUVs(UVs);
        copy.SetColors(Colors);
        copy.SubMeshCount = SubMeshCount;
        for (var s = 0; s < SubMeshCount; s++)
            copy.SetTriangles(GetTriangles(s), s);
        copy.Bounds = Bounds;
        return copy;
    }

    private static void Copy<T>(ReadOnlySpan<T> source, ref T[] target)
    {
        if (target.Length < source.Length)
            target = new T[Math.Max(source.Length, target.Length * 2)];
        source.CopyTo(target);
    }

    private void WriteCheck()
    {
        if (IsReadOnly)
            throw new InvalidOperationException($"The engine mesh {Name} cannot be changed; copy it first.");
    }
}
