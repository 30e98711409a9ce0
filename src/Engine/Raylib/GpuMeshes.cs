/*
 * Keeps one Entry of GPU handles per Mesh, matched by reference. Get finds or makes the entry,
 * stamps it with the current frame and calls Upload when the mesh's version differs. Upload has
 * Fill flatten the mesh into scratch arrays shared by all meshes, then sends those to the entry's
 * buffers. BeginFrame advances the frame counter that eviction is measured by, so it belongs once
 * in every frame. Everything that touches buffers needs the OpenGL context current.
 */
using System.Numerics;
using CardClient.Engine.Logging;
using CardClient.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace CardClient.Engine.Raylib;

/// <summary>
/// The GPU copies of meshes: vertex buffers (position, texture coordinate, normal, colour at raylib's
/// attribute places 0 to 3) and one index buffer holding every sub-mesh. A mesh is uploaded on first
/// draw and again only when its version changed (in place when its sizes did not); copies not drawn for
/// a while are freed.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Counted in frames and checked only on each 120th: a mesh last drawn in frame 1 survives the
    /// check at 600 (599 frames) and is freed at 720.
    /// </summary>
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    /// <summary>
    /// Scratch space, meaningful only between Fill and the upload after it. The arrays may be
    /// longer than the mesh at hand, so uploads go by its counts and not by array length.
    /// </summary>
    private float[] _positions = Array.Empty<float>();
    private float[] _uvs = Array.Empty<float>();
    private float[] _normals = Array.Empty<float>();
    private byte[] _colors = Array.Empty<byte>();
    private ushort[] _indices = Array.Empty<ushort>();
    private int _frame;

    internal sealed class Entry
    {
        public uint Vao;
        /// <summary>
        /// In order: positions, texture coordinates, normals, colours, indices.
        /// </summary>
        public readonly uint[] Buffers = new uint[5];
        public int Version = -1;
        public int VertexCount;
        public int IndexCount;
        /// <summary>
        /// Counted in indices, not bytes: sub-meshes of 6 and 3 indices give starts 0 and 6.
        /// </summary>
        public int[] SubMeshStart = Array.Empty<int>();
        public int[] SubMeshCount = Array.Empty<int>();
        public int LastFrame;
        public bool Refused;
    }

    /// <summary>Uploads so far (first ones and changes), for tests of the window path.</summary>
    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0)
            return;
        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastFrame > EvictAfterFrames)
                _stale.Add(mesh);
        }
        // Removed after the walk, so the dictionary does not change while it is enumerated.
        foreach (var mesh in _stale)
        {
            Free(_entries[mesh]);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    /// <summary>The mesh's GPU copy, up to date; null when it cannot be drawn.</summary>
    public Entry? Get(Mesh mesh)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries[mesh] = entry;
        }
        // Refused meshes are stamped too, so their entry, which remembers that the error was
        // logged, stays while they are still asked for.
        entry.LastFrame = _frame;
        if (entry.Version != mesh.Version)
            Upload(mesh, entry);
        return entry.Refused || entry.Vao == 0 ? null : entry;
    }

    private void Upload(Mesh mesh, Entry entry)
    {
        // Recorded before the size check, so a refused mesh is not tried again until its version
        // changes.
        entry.Version = mesh.Version;
        var n = mesh.VertexCount;
        var indexCount = mesh.IndexCount;
        // Indices are 16 bits with 65535 the highest, so 65536 vertices still fit and 65537 are
        // refused.
        if (n > ushort.MaxValue + 1)
        {
            if (!entry.Refused)
                PlatformLog.Error($"Mesh {mesh.Name} has {n} vertices, more than one draw takes ({ushort.MaxValue + 1}); it is not drawn.", "Drawing");
            entry.Refused = true;
            return;
        }
        entry.Refused = false;
        Fill(mesh, n, indexCount);
        Uploads++;
        // Updating in place needs both counts unchanged, because the buffers were sized for
        // exactly those.
        if (entry.Vao != 0 && entry.VertexCount == n && entry.IndexCount == indexCount)
        {
            // The index buffer's binding belongs to the vertex array, so the array is bound while updating.
            Rlgl.EnableVertexArray(entry.Vao);
            fixed (float* p = _positions) Rlgl.UpdateVertexBuffer(entry.Buffers[0], p, n * 12, 0);
            fixed (float* p = _uvs) Rlgl.UpdateVertexBuffer(entry.Buffers[1], p, n * 8, 0);
            fixed (float* p = _normals) Rlgl.UpdateVertexBuffer(entry.Buffers[2], p, n * 12, 0);
            fixed (byte* p = _colors) Rlgl.UpdateVertexBuffer(entry.Buffers[3], p, n * 4, 0);
            fixed (ushort* p = _indices) Rlgl.UpdateVertexBufferElements(entry.Buffers[4], p, indexCount * 2, 0);
            Rlgl.DisableVertexArray();
        }
        else
        {
            // Does nothing on a first upload, when there is no vertex array yet.
            Free(entry);
            entry.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(entry.Vao);
            fixed (float* p = _positions) entry.Buffers[0] = Attribute(0, p, n * 12, 3, Rlgl.FLOAT, false);
            fixed (float* p = _uvs) entry.Buffers[1] = Attribute(1, p, n * 8, 2, Rlgl.FLOAT, false);
            fixed (float* p = _normals) entry.Buffers[2] = Attribute(2, p, n * 12, 3, Rlgl.FLOAT, false);
            fixed (byte* p = _colors) entry.Buffers[3] = Attribute(3, p, n * 4, 4, Rlgl.UNSIGNED_BYTE, true);
            fixed (ushort* p = _indices) entry.Buffers[4] = Rlgl.LoadVertexBufferElement(p, Math.Max(2, indexCount * 2), true);
            Rlgl.DisableVertexArray();
            entry.VertexCount = n;
            entry.IndexCount = indexCount;
        }
        // Worked out after both paths, since the same index total can be split differently among
        // the sub-meshes.
        var subMeshes = mesh.SubMeshCount;
        if (entry.SubMeshStart.Length != subMeshes)
        {
            entry.SubMeshStart = new int[subMeshes];
            entry.SubMeshCount = new int[subMeshes];
        }
        var start = 0;
        for (var s = 0; s < subMeshes; s++)
        {
            entry.SubMeshStart[s] = start;
            entry.SubMeshCount[s] = mesh.GetTriangles(s).Length;
            start += entry.SubMeshCount[s];
        }
    }

    private static uint Attribute(uint index, void* data, int bytes, int components, int type, bool normalized)
    {
        // A buffer of at least one element, so that an empty mesh still has a valid array.
        var id = Rlgl.LoadVertexBuffer(data, Math.Max(4, bytes), true);
        // Stride 0 means tightly packed, as each attribute has a buffer of its own. The call
        // describes the buffer bound just before, so it must follow the load.
        Rlgl.SetVertexAttribute(index, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(index);
        return id;
    }

    private void Fill(Mesh mesh, int n, int indexCount)
    {
        // Room for at least one element even when the mesh is empty: fixed on an empty array gives
        // a null pointer, and Upload still sends a minimum number of bytes.
        Grow(ref _positions, Math.Max(1, n) * 3);
        Grow(ref _uvs, Math.Max(1, n) * 2);
        Grow(ref _normals, Math.Max(1, n) * 3);
        Grow(ref _colors, Math.Max(1, n) * 4);
        Grow(ref _indices, Math.Max(1, indexCount));
        var v = mesh.Vertices;
        var uv = mesh.UVs;
        var nm = mesh.Normals;
        var c = mesh.Colors;
        for (var i = 0; i < n; i++)
        {
            _positions[i * 3] = v[i].X;
            _positions[i * 3 + 1] = v[i].Y;
            _positions[i * 3 + 2] = v[i].Z;
            // Texture coordinates, normals and colours may be shorter than the positions; the rest
            // is filled with zeros, or white for colours, so no values of an earlier mesh remain.
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            _uvs[i * 2] = t.X;
            _uvs[i * 2 + 1] = t.Y;
            var normal = i < nm.Length ? nm[i] : Vector3.Zero;
            _normals[i * 3] = normal.X;
            _normals[i * 3 + 1] = normal.Y;
            _normals[i * 3 + 2] = normal.Z;
            var color = i < c.Length ? c[i] : Color.White;
            _colors[i * 4] = ToByte(color.R);
            _colors[i * 4 + 1] = ToByte(color.G);
            _colors[i * 4 + 2] = ToByte(color.B);
            _colors[i * 4 + 3] = ToByte(color.A);
        }
        var k = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            // Sub-meshes follow one another in the order that Upload's start table assumes.
            foreach (var index in mesh.GetTriangles(s))
                _indices[k++] = (ushort)index;
        }
    }

    /// <summary>
    /// Clamped after rounding, so 1.2 gives 306 and then 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Grow<T>(ref T[] array, int size)
    {
        // Old contents are dropped, as Fill rewrites what it needs. Doubling spares repeated
        // growth: length 300 asked for 310 becomes 600.
        if (array.Length < size)
            array = new T[Math.Max(size, array.Length * 2)];
    }

    private static void Free(Entry entry)
    {
        if (entry.Vao == 0)
            return;
        foreach (var buffer in entry.Buffers)
        {
            if (buffer != 0)
                Rlgl.UnloadVertexBuffer(buffer);
        }
        // Zeroed handles make a second Free harmless and send a later Upload down the path that
        // creates new buffers.
        Array.Clear(entry.Buffers);
        Rlgl.UnloadVertexArray(entry.Vao);
        entry.Vao = 0;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
            Free(entry);
        _entries.Clear();
    }
}
