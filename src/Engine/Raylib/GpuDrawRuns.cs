using System.Numerics;
using System.Runtime.InteropServices;
using CardClient.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace CardClient.Engine.Raylib;

/// <summary>
/// The vertices of runs of small draws joined into one: each draw's vertices moved into world space on the
/// CPU, written one after another, and uploaded once a camera into buffers of their own (position, texture
/// coordinate, normal and colour interleaved, at raylib's attribute places 0 to 3). A buffer is written at
/// most once a frame, so no write waits for the driver to finish a draw that still reads it.
/// </summary>
internal sealed unsafe class GpuDrawRuns : IDisposable
{
    /// <summary>The most vertices one buffer holds: the indices are 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color;
    }

    private const int Stride = 36;

    private sealed class Buffers
    {
        public uint Vao;
        public uint Vertices;
        public uint Indices;
        public int VertexCapacity;
        public int IndexCapacity;
    }

    private readonly List<Buffers> _buffers = new();
    private int _used;
    private Vertex[] _vertices = new Vertex[1024];
    private ushort[] _indices = new ushort[1536];
    private int _vertexCount;
    private int _indexCount;

    public void BeginFrame() => _used = 0;

    /// <summary>Vertices written since the last upload.</summary>
    public int PendingVertices => _vertexCount;

    /// <summary>Where the next indices written start in the buffer being filled.</summary>
    public int PendingIndices => _indexCount;

    /// <summary>The vertex array the pending vertices will be drawn from once uploaded.</summary>
    public uint PendingArray
    {
        get
        {
            if (_used == _buffers.Count)
                _buffers.Add(new Buffers());
            var buffers = _buffers[_used];
            if (buffers.Vao == 0)
                Make(buffers, _vertices.Length, _indices.Length);
            return buffers.Vao;
        }
    }

    /// <summary>Appends one sub-mesh of a mesh, moved by <paramref name="world"/> (normals by
    /// <paramref name="normalMatrix"/>); the caller keeps the pending vertices within <see cref="MaxVertices"/>.</summary>
    public void Add(Mesh mesh, int subMesh, in Matrix4x4 world, in Matrix4x4 normalMatrix, bool moveNormals)
    {
        var positions = mesh.Vertices;
        var uvs = mesh.UVs;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var n = positions.Length;
        var triangles = mesh.GetTriangles(subMesh);
        Grow(ref _vertices, _vertexCount + n);
        Grow(ref _indices, _indexCount + triangles.Length);
        var first = _vertexCount;
        for (var i = 0; i < n; i++)
        {
            ref var v = ref _vertices[first + i];
            v.Position = Vector3.Transform(positions[i], world);
            v.Uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            var normal = i < normals.Length ? normals[i] : Vector3.Zero;
            v.Normal = moveNormals ? Vector3.TransformNormal(normal, normalMatrix) : normal;
            var c = i < colors.Length ? colors[i] : Color.White;
            v.Color = ToByte(c.R) | (uint)ToByte(c.G) << 8 | (uint)ToByte(c.B) << 16 | (uint)ToByte(c.A) << 24;
        }
        for (var i = 0; i < triangles.Length; i++)
            _indices[_indexCount + i] = (ushort)(first + triangles[i]);
        _vertexCount += n;
        _indexCount += triangles.Length;
    }

    /// <summary>Sends the pending vertices to the GPU (into <see cref="PendingArray"/>) and starts a new buffer.</summary>
    public void Upload()
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }
        var vao = PendingArray;
        var buffers = _buffers[_used++];
        if (buffers.VertexCapacity < _vertexCount || buffers.IndexCapacity < _indexCount)
        {
            // Too small: made again, so the vertex array that was handed out must stay the same one.
            Free(buffers);
            buffers.Vao = vao;
            MakeBuffers(buffers, Math.Max(_vertexCount, buffers.VertexCapacity * 2), Math.Max(_indexCount, buffers.IndexCapacity * 2));
        }
        // The index buffer's binding belongs to the vertex array, so the array is bound while updating.
        Rlgl.EnableVertexArray(buffers.Vao);
        fixed (Vertex* p = _vertices) Rlgl.UpdateVertexBuffer(buffers.Vertices, p, _vertexCount * Stride, 0);
        fixed (ushort* p = _indices) Rlgl.UpdateVertexBufferElements(buffers.Indices, p, _indexCount * 2, 0);
        Rlgl.DisableVertexArray();
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static void Make(Buffers buffers, int vertices, int indices)
    {
        buffers.Vao = Rlgl.LoadVertexArray();
        MakeBuffers(buffers, vertices, indices);
    }

    private static void MakeBuffers(Buffers buffers, int vertices, int indices)
    {
        Rlgl.EnableVertexArray(buffers.Vao);
        buffers.Vertices = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        Attribute(0, 3, Rlgl.FLOAT, false, 0);
        Attribute(1, 2, Rlgl.FLOAT, false, 12);
        Attribute(2, 3, Rlgl.FLOAT, false, 20);
        Attribute(3, 4, Rlgl.UNSIGNED_BYTE, true, 32);
        buffers.Indices = Rlgl.LoadVertexBufferElement(null, indices * 2, true);
        Rlgl.DisableVertexArray();
        buffers.VertexCapacity = vertices;
        buffers.IndexCapacity = indices;
    }

    private static void Attribute(uint index, int components, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(index, components, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute(index);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    private static void Free(Buffers buffers)
    {
        if (buffers.Vertices != 0)
            Rlgl.UnloadVertexBuffer(buffers.Vertices);
        if (buffers.Indices != 0)
            Rlgl.UnloadVertexBuffer(buffers.Indices);
        buffers.Vertices = 0;
        buffers.Indices = 0;
        buffers.VertexCapacity = 0;
        buffers.IndexCapacity = 0;
    }

    public void Dispose()
    {
        foreach (var buffers in _buffers)
        {
            Free(buffers);
            if (buffers.Vao != 0)
                Rlgl.UnloadVertexArray(buffers.Vao);
            buffers.Vao = 0;
        }
        _buffers.Clear();
    }
}
