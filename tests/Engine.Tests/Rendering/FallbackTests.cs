/*
 * Checks that a material whose shader fails is replaced by the fallback when drawn and logged only
 * once. The class joins the platform log collection because LogCapture swaps the process-wide
 * sink.
 */
using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Rendering;

[Collection(PlatformLogCollection.Name)]
public sealed class FallbackTests : IDisposable
{
    private readonly SceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_faulty_material_or_a_shader_that_does_not_compile_draws_the_fallback_and_is_reported_once()
    {
        using var log = new LogCapture();
        _kit.Camera();
        var broken = new Shader("Broken", "#version 330\nvoid main() {}", "#version 330\nvoid main() {}");
        // Makes the headless recording treat this shader as one that does not compile.
        _kit.Host.Renderer.Scene.FailingShaders.Add(broken);
        var material = new Material(broken, "UncompiledGlow");
        _kit.Mesh("A", material, new Vector3(0f, 0f, 1f));
        _kit.Mesh("B", material, new Vector3(0f, 0f, 2f));

        _kit.Reader.DrawFrame();
        _kit.Reader.DrawFrame();

        Assert.All(_kit.Reader.Recording.Draws, d => Assert.Same(BuiltInMaterials.Fallback, d.Material));
        Assert.Equal(2, _kit.Reader.Recording.DrawCount);
        // Two boxes over two frames meet the faulty material four times, yet one message is
        // logged.
        Assert.Equal(1, log.Count("Material UncompiledGlow cannot be drawn"));
    }
}
