using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Particles;

/// <summary>How billboards meet what is drawn behind them, when the renderer names no material of its own.</summary>
public enum ParticleBlend
{
    /// <summary>Mixed by their alpha (smoke, dust).</summary>
    Alpha,

    /// <summary>Added to what is behind, scaled by their alpha (sparks, glows).</summary>
    Additive,
}

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its node as billboards: squares of each
/// particle's size, facing the main camera (else the first camera), turned by the particle's rotation, in its
/// colour. Without a material of its own it draws with the engine's unlit material of <see cref="Blend"/>; its
/// <see cref="Texture"/> (a soft round dot when none is given) becomes that material's "_MainTex". The
/// billboards are built in world space once per drawn frame into a mesh the renderer keeps, so a steady
/// number of particles allocates nothing.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static readonly Material AlphaMaterial = new(BuiltInShaders.UnlitTransparent, "Particles (Alpha)") { IsReadOnly = true };
    private static readonly Material AdditiveMaterial = new(BuiltInShaders.UnlitAdditive, "Particles (Additive)") { IsReadOnly = true };

    private readonly Mesh _mesh = new("Particles");
    private readonly MaterialPropertyBlock _intrinsic = new();
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private int _quads;

    public ParticleBlend Blend = ParticleBlend.Alpha;

    /// <summary>The billboards' picture; none draws a soft round dot.</summary>
    public Texture? Texture;

    /// <summary>The billboards as last built (world space).</summary>
    public Mesh BillboardMesh => _mesh;

    internal override Mesh? CurrentMesh => _mesh;

    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override int SlotCount => Math.Max(1, SharedMaterials.Count);

    internal override Material? SlotMaterial(int slot) =>
        SharedMaterials.Count > 0 ? SharedMaterials[slot] : Blend == ParticleBlend.Additive ? AdditiveMaterial : AlphaMaterial;

    internal override MaterialPropertyBlock? Intrinsic => _intrinsic;

    internal override void PrepareDraw()
    {
        _intrinsic.SetTexture(KnownIds.MainTex, Texture ?? ParticleTextures.SoftDot);
        var system = GetComponent<ParticleSystem>();
        var camera = World is { } world ? CameraRegistry.Of(world).Main ?? FirstCamera(world) : null;
        if (system is null || camera is null)
        {
            _mesh.Clear();
            return;
        }
        Build(system, camera.Transform.Right, camera.Transform.Up);
    }

    private static Camera? FirstCamera(World world)
    {
        var all = CameraRegistry.Of(world).All;
        return all.Count > 0 ? all[0] : null;
    }

    private void Build(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var particles = system.Particles;
        var n = particles.Length;
        Grow(n);
        var local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = system.Transform.WorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref particles[i];
            var center = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var h = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation);
            var r = (right * cos + up * sin) * h;
            var u = (up * cos - right * sin) * h;
            var v = i * 4;
            _vertices[v] = center - r - u;
            _vertices[v + 1] = center - r + u;
            _vertices[v + 2] = center + r + u;
            _vertices[v + 3] = center + r - u;
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = p.Color;
            min = Vector3.Min(min, center - new Vector3(h * 1.5f));
            max = Vector3.Max(max, center + new Vector3(h * 1.5f));
        }
        _mesh.Clear();
        if (n == 0)
            return;
        _mesh.SetVertices(_vertices.AsSpan(0, n * 4));
        _mesh.SetUVs(_uvs.AsSpan(0, n * 4));
        _mesh.SetColors(_colors.AsSpan(0, n * 4));
        _mesh.SetTriangles(_triangles.AsSpan(0, n * 6));
        _mesh.Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Room for <paramref name="quads"/> billboards; corners and triangles never change, so they are written once.</summary>
    private void Grow(int quads)
    {
        if (quads <= _quads)
            return;
        var size = Math.Max(quads, Math.Max(16, _quads * 2));
        Array.Resize(ref _vertices, size * 4);
        Array.Resize(ref _uvs, size * 4);
        Array.Resize(ref _colors, size * 4);
        Array.Resize(ref _triangles, size * 6);
        for (var q = _quads; q < size; q++)
        {
            var v = q * 4;
            _uvs[v] = new Vector2(0f, 0f);
            _uvs[v + 1] = new Vector2(0f, 1f);
            _uvs[v + 2] = new Vector2(1f, 1f);
            _uvs[v + 3] = new Vector2(1f, 0f);
            var t = q * 6;
            // Clockwise as the camera sees them: bottom left, top left, top right; bottom left, top right, bottom right.
            _triangles[t] = v;
            _triangles[t + 1] = v + 1;
            _triangles[t + 2] = v + 2;
            _triangles[t + 3] = v;
            _triangles[t + 4] = v + 2;
            _triangles[t + 5] = v + 3;
        }
        _quads = size;
    }
}

/// <summary>The engine's own particle picture.</summary>
public static class ParticleTextures
{
    private const int DotSize = 32;

    /// <summary>A white dot whose alpha falls off smoothly from its centre to its rim.</summary>
    public static Texture SoftDot { get; } = MakeSoftDot();

    private static Texture MakeSoftDot()
    {
        var pixels = new byte[DotSize * DotSize * 4];
        for (var y = 0; y < DotSize; y++)
        {
            for (var x = 0; x < DotSize; x++)
            {
                var dx = (x + 0.5f) / DotSize * 2f - 1f;
                var dy = (y + 0.5f) / DotSize * 2f - 1f;
                var falloff = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                var i = (y * DotSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(255f * falloff * falloff);
            }
        }
        return Texture.FromPixels(DotSize, DotSize, pixels, "SoftParticle");
    }
}
