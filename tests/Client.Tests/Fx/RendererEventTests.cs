/*
 * Checks two ways of driving renderers from outside: events that switch them on and off, and an
 * animation curve that writes a material value. Each must leave alone what is not its own, be it a
 * renderer under an inactive node or a material that others may share.
 */
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class RendererEventTests : ClientTest
{
    private readonly FxTestAssets _assets = new();

    private Node Model()
    {
        var root = new Node("model", Host.World.ActiveScene);
        root.AddComponent<MeshRenderer>();
        var shown = new Node("shown");
        shown.SetParent(root);
        shown.AddComponent<MeshRenderer>();
        var hidden = new Node("hidden");
        hidden.SetParent(root);
        hidden.SetActive(false);
        hidden.AddComponent<MeshRenderer>();
        return root;
    }

    /// <summary>
    /// The host steps once before the events, as the toggle picks its renderers in its first frame.
    /// The one under the inactive node is not picked and stays enabled. The last call points at a
    /// node without a toggle and only has to return without throwing.
    /// </summary>
    [Fact]
    public void Visibility_switches_the_renderers_shown_at_the_first_frame_through_the_events_of_another_node()
    {
        var model = Model();
        model.AddComponent<FXS_ToggleVisibility>();
        var events = new Node("driver", Host.World.ActiveScene).AddComponent<FXS_RendererEvents>();
        events.obj = model;
        Host.Step();
        events.TurnOffRenderer();
        Assert.Equal(new[] { false, false, true }, model.GetComponentsInChildren<Renderer>(includeInactive: true).Select(r => r.Enabled));
        events.TurnOnRenderer();
        Assert.All(model.GetComponentsInChildren<Renderer>(includeInactive: true), r => Assert.True(r.Enabled));
        events.obj = new Node("plain", Host.World.ActiveScene);
        events.TurnOffRenderer();
    }

    [Fact]
    public void A_material_float_curve_writes_the_renderers_own_block_and_leaves_the_shared_material_alone()
    {
        Host.FrameTime = 0.25f;
        var node = new Node("glow", Host.World.ActiveScene);
        var renderer = node.AddComponent<MeshRenderer>();
        var material = new Material(BuiltInShaders.Unlit) { Name = "Shared" };
        material.SetFloat("_Alpha", 1f);
        renderer.SharedMaterial = material;
        // The empty path means the node itself. Two frames of 0.25 seconds reach the middle of the
        // curve from 1 to 0, so the block holds 0.5.
        _assets.Play(node, """{ "length": 1, "curves": [ { "path": "", "property": "material._Alpha", "curve": [[0, 1], [1, 0]] } ] }""");
        Host.RunFrames(2);
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        Assert.Equal(0.5f, block.GetFloat("_Alpha"), 4);
        Assert.Equal(1f, material.GetFloat("_Alpha"));
        Assert.Same(material, renderer.SharedMaterial);
    }
}
