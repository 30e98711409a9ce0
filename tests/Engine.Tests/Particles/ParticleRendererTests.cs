/*
 * Draws particle systems through a headless host and inspects the billboard mesh and the recorded
 * draw calls. A test adds a camera, builds a system with a fixed number of particles, and steps
 * the host, which rebuilds the mesh and the draw list together. The last test needs no frame: it
 * reads the pixels of the default dot texture directly.
 */
using System.Numerics;
using CardClient.Engine.Hosting;
using CardClient.Engine.Particles;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Particles;

public sealed class ParticleRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.125f, inMemoryStore: true, rethrowComponentErrors: true) { Draw = true };

    public void Dispose() => _host.Dispose();

    private Camera AddCamera(Vector3 at, Vector3 eulerDegrees)
    {
        var node = _host.World.ActiveScene.CreateNode("Camera");
        node.Transform.LocalPosition = at;
        node.Transform.LocalEulerAngles = eulerDegrees;
        var camera = node.AddComponent<Camera>();
        camera.IsMainCamera = true;
        return camera;
    }

    /// <summary>
    /// Builds the node outside the scene so that PlayOnAwake is already off when it goes live. Emit
    /// is then the sole source of particles, and their 10 s lifetime outlasts the few 0.125 s
    /// frames, so the count stays exact.
    /// </summary>
    private (ParticleSystem System, ParticleSystemRenderer Renderer) AddParticles(ParticleBlend blend, int count)
    {
        var node = new Node("Sparks");
        var system = node.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Seed = 5;
        system.StartLifetime = ParticleRange.Constant(10f);
        system.StartSize = ParticleRange.Constant(0.5f);
        // Varied rotations make the square check cover turned billboards as well as upright ones.
        system.StartRotation = new ParticleRange(0f, 3f);
        system.StartColor = new Color(1f, 0.5f, 0.25f, 0.75f);
        var renderer = node.AddComponent<ParticleSystemRenderer>();
        renderer.Blend = blend;
        _host.World.ActiveScene.AddRoot(node);
        system.Emit(count);
        return (system, renderer);
    }

    [Theory]
    [InlineData(ParticleBlend.Alpha, "UnlitTransparent")]
    [InlineData(ParticleBlend.Additive, "UnlitAdditive")]
    public void Each_particle_is_drawn_as_a_square_facing_the_camera_in_its_colour_with_the_chosen_blend(ParticleBlend blend, string shader)
    {
        var camera = AddCamera(new Vector3(0f, 3f, -6f), new Vector3(25f, 10f, 0f));
        var (system, renderer) = AddParticles(blend, 7);

        _host.Step();

        var mesh = renderer.BillboardMesh;
        // Seven particles with 4 corners and 2 triangles each give 28 vertices and 42 indices.
        Assert.Equal(28, mesh.VertexCount);
        Assert.Equal(42, mesh.GetTriangles().Length);
        var forward = camera.Transform.Forward;
        var tris = mesh.GetTriangles();
        for (var q = 0; q < 7; q++)
        {
            var v = mesh.Vertices.Slice(q * 4, 4).ToArray();
            Assert.Equal(0.5f, Vector3.Distance(v[0], v[1]), 4);
            Assert.Equal(0.5f, Vector3.Distance(v[1], v[2]), 4);
            // The diagonal is at right angles to the view direction, so the square isn't tilted
            // away from the camera.
            Assert.Equal(0f, Vector3.Dot(v[2] - v[0], forward), 4);
            // Clockwise as the camera sees it: the face's normal points back at the camera.
            var a = mesh.Vertices[tris[q * 6]];
            var normal = Vector3.Cross(mesh.Vertices[tris[q * 6 + 1]] - a, mesh.Vertices[tris[q * 6 + 2]] - a);
            Assert.True(Vector3.Dot(normal, forward) < 0f);
        }
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(system.StartColor, c));

        // All seven particles share one draw call.
        var draw = Assert.Single(_host.Renderer.Scene.Draws);
        Assert.Same(renderer, draw.Renderer);
        Assert.Equal(shader, draw.Material.Shader.Name);
        // No texture was set on the renderer, so it falls back to the soft dot.
        Assert.Same(ParticleTextures.SoftDot, draw.GetTexture("_MainTex"));
    }

    [Fact]
    public void Billboards_follow_the_particles_and_an_empty_system_draws_nothing()
    {
        AddCamera(new Vector3(0f, 0f, -5f), Vector3.Zero);
        var (system, renderer) = AddParticles(ParticleBlend.Additive, 3);
        var texture = Texture.FromPixels(1, 1, new byte[] { 255, 0, 0, 255 }, "Red");
        renderer.Texture = texture;
        system.Node.Transform.LocalPosition = new Vector3(2f, 0f, 0f);

        _host.Step();
        var p = system.WorldPosition(system.Particles[0]);
        var corners = renderer.BillboardMesh.Vertices.Slice(0, 4).ToArray();
        // Corners 0 and 2 are opposite, so their midpoint is the centre of the square.
        Assert.True(Vector3.Distance(p, (corners[0] + corners[2]) * 0.5f) < 1e-4f);
        Assert.Same(texture, _host.Renderer.Scene.Draws[0].GetTexture("_MainTex"));

        system.Clear();
        // The mesh is checked after another frame, since the step is what rebuilds it from the
        // cleared system.
        _host.Step();
        Assert.Equal(0, renderer.BillboardMesh.VertexCount);
        Assert.Empty(_host.Renderer.Scene.Draws);
    }

    [Fact]
    public void The_soft_dot_is_opaque_at_its_centre_and_clear_at_its_corners()
    {
        var dot = ParticleTextures.SoftDot;
        var pixels = dot.Pixels!;
        // Pixels are four bytes each, row by row: a 64 by 64 texture would give (32 * 64 + 32) * 4
        // = 8320. Adding 3 reaches the alpha byte, and index 3 is the alpha of the first corner
        // pixel.
        var centre = ((dot.Height / 2) * dot.Width + dot.Width / 2) * 4;
        Assert.True(pixels[centre + 3] > 230);
        Assert.Equal(0, pixels[3]);
    }
}
