/*
 * Boots the sample screen, lets two frames pass, and judges the scene from one captured frame. The
 * draws come as a list in drawing order, so a node's index tells what it covers or what must have
 * been prepared before it.
 */
using CardClient.Engine.Rendering;
using CardClient.Fx;

namespace CardClient.Tests.Fx;

public sealed class FxSampleScreenTests : FxTest
{
    [Fact]
    public void The_sample_draws_its_scene_from_the_fx_bundle_with_the_glass_over_the_card_and_the_caption_over_all()
    {
        ClientBoot.Start(Host.Runtime, "fx-sample");
        Host.RunFrames(2);

        var draws = Reader.DrawFrame();
        var order = draws.Select(d => d.Node.Name).ToList();

        Assert.DoesNotContain(PlatformLogs.Records, r => r.Severity >= CardClient.Engine.Logging.LogSeverity.Error);
        Assert.DoesNotContain(draws, d => ReferenceEquals(d.Material, BuiltInMaterials.Fallback));
        Assert.Contains("LitBox", order);
        Assert.True(order.IndexOf("Card") < order.IndexOf("GlassPane"));
        Assert.True(order.IndexOf("Opening") < order.IndexOf("Model"), "the diorama's window marks the stencil before its model tests it");
        // Single() also fails when the caption is drawn twice.
        Assert.Equal("+3 XP", draws.Single(d => d.Node.Name == "FlyAwayLabel").Text);
        // The drawn node is a child of each segment copy, so copies are recognised by the parent's
        // name.
        Assert.True(draws.Count(d => d.Node.Parent?.Name == "Segment(Clone)") > 5);
        Assert.Contains(draws, d => d.Node.Parent?.Name == "ArrowHead");
        Assert.Equal(CameraRegistry.Of(Host.World).Main, draws[0].Camera);
    }
}
