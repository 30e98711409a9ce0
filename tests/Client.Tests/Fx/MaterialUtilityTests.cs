/*
 * Pins down how MaterialUtility reads and writes shader properties on nodes, renderers and
 * materials, including its return values and log lines. The final flag of a renderer write chooses
 * between a property block, which leaves the material shared, and a direct write, which gives the
 * renderer its own copy. Most expectations concern the edges: missing properties, empty slots,
 * unsupported values and nodes without renderers. Two small shaders supply the cases, one rich in
 * properties and one nearly bare.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Fx;

namespace CardClient.Tests.Fx;

public sealed class MaterialUtilityTests : FxTest
{
    /// <summary>
    /// Covers each kind of property the tests write. The plain shader below shares just
    /// "_TintColor" with it, so "_Color" is the usual missing property.
    /// </summary>
    private readonly Shader _face = FxShader("_Color", "_TintColor", "_MainTex:Texture", "_Count:Int", "_Glow:Float", "_Dir:Vector");
    private readonly Shader _plain = FxShader("_TintColor");

    [Fact]
    public void A_node_write_tries_every_renderer_and_fails_when_one_lacks_the_property()
    {
        var root = Scene.CreateNode("Tile");
        var first = Drawn("A", root, new Material(_face));
        var second = Drawn("B", root, new Material(_plain));
        var third = Drawn("C", root, new Material(_face));
        // The third box comes after the failing one and is hidden, so its red colour shows that a
        // failure does not stop the loop and that inactive nodes are included.
        third.Node.SetActive(false);

        var ok = MaterialUtility.SetProperty(root, "_Color", Color.Red, false);

        Assert.False(ok);
        Assert.Equal(Color.Red, first.SharedMaterial!.Color);
        Assert.Equal(Color.Red, third.SharedMaterial!.Color);
        // One line for the whole call, naming the node that was passed in and not the renderer
        // that failed.
        Assert.Equal(1, PlatformLinesWith("<color=magenta>Could not set property \"_Color\" on Node Tile</color>"));
        // With no renderer there is nothing to fail, so the answer is true.
        Assert.True(MaterialUtility.SetProperty(Scene.CreateNode("Empty"), "_Color", Color.Red, false));
        _ = second;
    }

    [Fact]
    public void A_block_write_reaches_only_its_renderer_and_keeps_the_material_shared_while_a_direct_write_makes_its_own_copy()
    {
        MakeCamera();
        var shared = new Material(_face, "CardFace");
        var a = Drawn("A", null, shared);
        var b = Drawn("B", null, shared);
        var c = Drawn("C", null, shared);

        Assert.True(MaterialUtility.SetColor(a, "_Color", Color.Red, true));
        // A second block write must keep what the first one put there: both the red and the 2 are
        // read back from A's draw.
        Assert.True(MaterialUtility.SetFloat(a, "_Glow", 2f, true));
        Assert.True(MaterialUtility.SetColor(c, "_TintColor", Color.Blue, false));
        Reader.DrawFrame();

        Assert.Same(shared, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Equal(Color.Red, Reader.DrawsOf("A")[0].GetColor("_Color"));
        Assert.Equal(2f, Reader.DrawsOf("A")[0].GetFloat("_Glow"));
        Assert.Equal(Color.White, Reader.DrawsOf("B")[0].GetColor("_Color"));
        Assert.NotSame(shared, c.SharedMaterial);
        Assert.Equal(Color.Blue, c.SharedMaterial!.GetColor("_TintColor"));
        Assert.Equal(Color.White, shared.GetColor("_TintColor"));
        Assert.Same(shared, b.SharedMaterial);
        // The block is static and used across calls, so values left in it could reach the next
        // renderer written to.
        Assert.True(MaterialUtility.propertyBlock.IsEmpty);
    }

    [Fact]
    public void A_block_write_of_an_integer_or_a_three_vector_answers_true_changes_nothing_and_says_so()
    {
        var r = Drawn("A", null, new Material(_face));

        // True here means that the property was found, not that a value was stored: the block
        // stays absent, the count stays 0, and each call logs one line.
        Assert.True(MaterialUtility.SetInt(r, "_Count", 3, true));
        Assert.True(MaterialUtility.SetProperty(r, "_Dir", new Vector3(1f, 2f, 3f), true));

        Assert.False(r.HasPropertyBlock);
        Assert.Equal(0, r.SharedMaterial!.GetInt("_Count"));
        Assert.Equal(2, PlatformLinesWith("A property block takes no"));
    }

    [Fact]
    public void A_write_of_a_property_no_material_has_fails_and_writes_nothing()
    {
        var r = Drawn("A", null, new Material(_plain), null);

        Assert.False(MaterialUtility.SetProperty(r, "_Color", Color.Red, false));
        // The failed direct write must not have made a copy of the material either.
        Assert.False(r.HasOwnMaterial(0));
        Assert.Equal(1, PlatformLinesWith("<color=magenta>Could not set property \"_Color\" on Renderer A</color>"));
    }

    [Fact]
    public void Each_failing_form_writes_its_own_line_and_the_id_forms_of_SetProperty_and_SetColor_write_none()
    {
        var r = Drawn("Tile", null, new Material(_plain));
        var id = Shader.PropertyToId("_Missing");

        // Six renderer calls fail but only the first four log. The fifth line comes from the null
        // material at the end, whose name is left blank. The array is compared in call order.
        MaterialUtility.SetVector(r, id, Vector4.One, true);
        MaterialUtility.SetFloat(r, id, 1f, true);
        MaterialUtility.SetInt(r, id, 1, true);
        MaterialUtility.SetTexture(r, id, Texture.White, true);
        MaterialUtility.SetColor(r, id, Color.Red, true);
        MaterialUtility.SetProperty(r, id, Color.Red, true);
        MaterialUtility.SetProperty((Material?)null, "_Color", Color.Red);

        var lines = PlatformLogs.Records.Select(l => l.Message).ToArray();
        Assert.Equal(new[]
        {
            $"<color=magenta>Could not set Vector property \"{id}\" on Renderer Tile</color>",
            $"<color=magenta>Could not set float property \"{id}\" on Renderer Tile</color>",
            $"<color=magenta>Could not set int property \"{id}\" on Renderer Tile</color>",
            $"<color=magenta>Could not set property \"{id}\" on Renderer Tile</color>",
            "<color=magenta>Could not set property \"_Color\" on Material </color>",
        }, lines);
    }

    [Fact]
    public void A_material_write_takes_each_kind_and_answers_false_only_for_no_material_or_no_value()
    {
        var m = new Material(_face);

        Assert.True(MaterialUtility.SetProperty(m, "_Glow", 0.5f));
        Assert.True(MaterialUtility.SetProperty(m, "_Count", 4));
        Assert.True(MaterialUtility.SetProperty(m, "_Dir", new Vector3(1f, 2f, 3f)));
        Assert.True(MaterialUtility.SetProperty(m, "_MainTex", Texture.White));
        // A string is not a value a material can take, yet the answer is true; the refusal shows
        // only in the log, and "_Glow" keeps its 0.5.
        Assert.True(MaterialUtility.SetProperty(m, "_Glow", "bright"));
        Assert.False(MaterialUtility.SetProperty(m, Shader.PropertyToId("_Glow"), null));
        Assert.False(MaterialUtility.SetProperty(null, Shader.PropertyToId("_Glow"), 1f));

        // The three-vector was widened with a fourth component of 0.
        Assert.Equal((0.5f, 4, new Vector4(1f, 2f, 3f, 0f)), (m.GetFloat("_Glow"), m.GetInt("_Count"), m.GetVector("_Dir")));
        Assert.Equal(1, PlatformLinesWith("A material takes no String value"));
    }

    [Fact]
    public void Reads_come_from_the_first_material_that_has_the_property_with_defaults_when_none_has()
    {
        var withCount = new Material(_face);
        withCount.SetInt("_Count", 7);
        withCount.SetColor("_TintColor", Color.Green);
        var plain = new Material(_plain);
        plain.SetColor("_TintColor", Color.Blue);
        // Slots are searched in order and the empty one is skipped. "_TintColor" is found on the
        // plain material, hence blue and not green, while "_Count" is found only on the last.
        var r = Drawn("A", null, null, plain, withCount);

        Assert.Equal(7f, MaterialUtility.GetFloat(r, "_Count"));
        // Asking for an int still yields a boxed float, so a caller that unboxes it as int would
        // throw.
        Assert.IsType<float>(MaterialUtility.GetProperty(r, "_Count", typeof(int)));
        Assert.Equal(Color.Blue, MaterialUtility.GetColor(r, "_TintColor"));
        Assert.Null(MaterialUtility.GetProperty(r, "_Missing", typeof(float)));
        // The default for a missing colour is opaque black, not a transparent or white one.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), MaterialUtility.GetColor(r, "_Missing"));
        Assert.Equal(Vector4.Zero, MaterialUtility.GetVector(r, "_Missing"));
        Assert.Null(MaterialUtility.GetTexture(r, "_Missing"));
        Assert.Null(MaterialUtility.GetProperty(withCount, "_Count", typeof(string)));
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void HasProperty_on_a_node_without_renderers_answers_all_and_a_renderer_without_materials_answers_false(bool all, bool node, bool empty)
    {
        // With nothing to ask, "all" holds and "any" does not, so the answer equals the flag.
        // Empty slots behave the same way, but a renderer with no slots at all answers false for
        // both.
        Assert.Equal(node, MaterialUtility.HasProperty(Scene.CreateNode("Bare"), "_Color", all));
        Assert.False(MaterialUtility.HasProperty(Drawn("NoMaterials"), "_Color", all));
        Assert.Equal(empty, MaterialUtility.HasProperty(Drawn("OnlyEmptySlots", null, (Material?)null), "_Color", all));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void HasProperty_with_all_asks_every_renderer_and_material(bool all, bool expected)
    {
        var root = Scene.CreateNode("Tile");
        // One of A's two materials lacks "_Color": enough for "any" to be true and for "all" to be
        // false.
        Drawn("A", root, new Material(_face), new Material(_plain));
        var hidden = Drawn("B", root, new Material(_face));
        hidden.Node.SetActive(false);

        Assert.Equal(expected, MaterialUtility.HasProperty(root, "_Color", all));
        Assert.True(MaterialUtility.HasProperty(root, "_TintColor", true));
    }

    [Fact]
    public void GetPropertyId_fills_an_id_of_minus_one_and_leaves_any_other()
    {
        var unset = -1;
        var set = 7;

        // Minus one marks an id not looked up yet. Any other value is taken as already resolved,
        // so 7 stays although it was never checked against the name.
        MaterialUtility.GetPropertyId("_Color", ref unset);
        MaterialUtility.GetPropertyId("_Color", ref set);

        Assert.Equal(Shader.PropertyToId("_Color"), unset);
        Assert.Equal(7, set);
    }
}
