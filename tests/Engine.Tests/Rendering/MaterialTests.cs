/*
 * Checks how material values are stored, shared, copied and finally seen by a draw. A value can
 * come from a renderer's property block, from the material or from the shader's declared default,
 * and the tests tell these apart by reading both the material and the recorded draw. Tests that
 * only read or copy materials need no frame; the others set up a camera and draw through _kit. The
 * last two cover sprites and 3D labels, which supply their own values to the draw.
 */
using System.Numerics;
using CardClient.Engine.Rendering;

namespace CardClient.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly SceneKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Each call makes a new shader, so tests share no state through it. The two colours have
    /// different defaults, white and gray, so a test can tell which declaration an unset value came
    /// from.
    /// </summary>
    private static Shader Glow() => new("Glow", "#version 330\nvoid main() {}", "#version 330\nvoid main() {}", new[]
    {
        ShaderProperty.Color("_Color", Color.White),
        ShaderProperty.Color("_TintColor", Color.Gray),
        ShaderProperty.Texture("_MainTex"),
        ShaderProperty.Int("_StencilValue"),
    }, RenderQueue.Transparent, RenderState.Transparent);

    [Fact]
    public void Property_block_writes_leave_the_shared_material_alone_and_reach_only_their_renderer()
    {
        _kit.Camera();
        var shared = new Material(Glow(), "Shared");
        var first = _kit.Mesh("First", shared, new Vector3(0f, 0f, 1f));
        // Second uses the same material without a block; it would turn red as well if the block's
        // colour were written into the shared material.
        _kit.Mesh("Second", shared, new Vector3(0f, 0f, 2f));
        var block = new MaterialPropertyBlock();
        first.GetPropertyBlock(block);
        block.SetColor("_Color", Color.Red);
        first.SetPropertyBlock(block);

        _kit.Reader.DrawFrame();

        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, first.SharedMaterial);
        // Setting a block must not make the renderer's own copy of the material, unlike reading
        // its Material property.
        Assert.False(first.HasOwnMaterial(0));
        Assert.Equal(Color.Red, _kit.Reader.DrawsOf("First")[0].GetColor("_Color"));
        Assert.Equal(Color.White, _kit.Reader.DrawsOf("Second")[0].GetColor("_Color"));
    }

    [Fact]
    public void Instance_writes_change_the_renderers_own_copy_made_once_however_often_it_is_asked()
    {
        _kit.Camera();
        var shared = new Material(Glow(), "Shared");
        var first = _kit.Mesh("First", shared, new Vector3(0f, 0f, 1f));
        var second = _kit.Mesh("Second", shared, new Vector3(0f, 0f, 2f));

        for (var frame = 0; frame < 5; frame++)
            first.Material!.SetColor("_TintColor", new Color(frame / 4f, 0f, 0f));

        var own = first.Material!;
        Assert.NotSame(shared, own);
        // Once the copy exists it takes the place of the shared material on this renderer, so
        // SharedMaterial returns it too. Second keeps the shared one and its gray tint.
        Assert.Same(own, first.SharedMaterial);
        Assert.Same(own, first.GetMaterial(0));
        Assert.True(first.HasOwnMaterial(0));
        Assert.Equal("Shared (Instance)", own.Name);
        Assert.Equal(Color.Gray, shared.GetColor("_TintColor"));
        Assert.Same(shared, second.SharedMaterial);
        _kit.Reader.DrawFrame();
        Assert.Equal(new Color(1f, 0f, 0f), _kit.Reader.DrawsOf("First")[0].GetColor("_TintColor"));
        Assert.Equal(Color.Gray, _kit.Reader.DrawsOf("Second")[0].GetColor("_TintColor"));
    }

    [Theory]
    [InlineData("_Color", true)]
    [InlineData("_TintColor", true)]
    [InlineData("_MainTex", true)]
    [InlineData("_MainTex_ST", true)]
    [InlineData("_StencilValue", true)]
    [InlineData("_LightDir", false)]
    [InlineData("_Normal", false)]
    public void HasProperty_answers_from_the_declared_list(string name, bool expected)
    {
        var material = new Material(Glow());
        // Stores a value under a name the shader does not declare. HasProperty must still answer
        // false for it, because it looks at the declarations and not at the stored values.
        // _MainTex_ST is true without being listed, as a texture property brings it along.
        material.SetVector("_LightDir", Vector4.One);

        Assert.Equal(expected, material.HasProperty(name));
        Assert.Equal(expected, material.HasProperty(Shader.PropertyToId(name)));
    }

    [Fact]
    public void Values_not_set_read_as_the_shaders_defaults_and_a_texture_brings_its_scale_and_offset()
    {
        var material = new Material(Glow());

        Assert.Equal(Color.Gray, material.GetColor("_TintColor"));
        Assert.Same(Texture.White, material.MainTexture);
        Assert.Equal(new Vector2(1f, 1f), material.GetTextureScale("_MainTex"));
        material.SetTextureOffset("_MainTex", new Vector2(0.25f, 0.5f));
        // Scale sits in x and y, offset in z and w. Setting only the offset leaves the default
        // scale of 1, 1 in place.
        Assert.Equal(new Vector4(1f, 1f, 0.25f, 0.5f), material.GetVector("_MainTex_ST"));
        material.SetInt("_StencilValue", 7);
        // An int property can be read back as a float, and an undeclared colour reads as all zeros
        // instead of throwing.
        Assert.Equal(7f, material.GetFloat("_StencilValue"));
        Assert.Equal(new Color(0f, 0f, 0f, 0f), material.GetColor("_Missing"));
    }

    [Fact]
    public void A_copy_keeps_shader_queue_and_values_and_can_be_renamed_and_changed_on_its_own()
    {
        var source = new Material(Glow(), "Portrait") { RenderQueue = 3005 };
        source.SetColor("_Color", Color.Blue);

        var copy = new Material(source) { Name = "Portrait Copy" };
        copy.SetColor("_Color", Color.Green);

        Assert.Equal(("Portrait Copy", 3005), (copy.Name, copy.RenderQueue));
        Assert.Same(source.Shader, copy.Shader);
        Assert.Equal(Color.Blue, source.Color);
        Assert.Equal(Color.Green, copy.Color);
        // Setting -1 drops the material's own queue, so the copy goes from 3005 back to the queue
        // of its shader.
        copy.RenderQueue = -1;
        Assert.Equal(RenderQueue.Transparent, copy.RenderQueue);
    }

    [Fact]
    public void The_engines_own_materials_cannot_be_changed_but_their_copies_can()
    {
        // A value written to an engine material is ignored without an exception, while setting its
        // queue throws. These materials are shared by the whole process, so a write that got
        // through would reach other tests.
        BuiltInMaterials.Sprite.SetColor("_Color", Color.Red);

        Assert.Equal(Color.White, BuiltInMaterials.Sprite.Color);
        Assert.Throws<InvalidOperationException>(() => BuiltInMaterials.Sprite.RenderQueue = 1);
        var copy = new Material(BuiltInMaterials.Sprite);
        copy.Color = Color.Red;
        Assert.Equal(Color.Red, copy.Color);
    }

    [Fact]
    public void A_sprite_renderer_draws_its_sprite_texture_part_and_colour_over_the_engines_sprite_material()
    {
        _kit.Camera();
        // 4 by 2 pixels at 4 bytes each need 32 bytes.
        var texture = Texture.FromPixels(4, 2, new byte[32]);
        var node = _kit.World.ActiveScene.CreateNode("Rank");
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Engine.UI.Sprite(texture, new Drawing.RectF(2f, 0f, 2f, 1f));
        sprite.Color = Color.Yellow;
        sprite.PixelsPerUnit = 2f;

        var draw = Assert.Single(_kit.Reader.DrawFrame());

        Assert.Same(BuiltInMaterials.Sprite, draw.Material);
        Assert.Same(texture, draw.GetTexture("_MainTex"));
        // The part is 2 of 4 pixels wide and 1 of 2 high, so both scales are 0.5. It starts at x =
        // 2, giving an offset of 2 / 4 = 0.5. The y offset counts from the bottom: the top row
        // gives 1 - 1 / 2 = 0.5.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 0.5f), draw.GetVector("_MainTex_ST"));
        Assert.Equal(Color.Yellow, draw.GetColor("_Color"));
        // The size comes from the part and not the whole texture: 2 and 1 pixels at 2 pixels per
        // unit make 1 by 0.5.
        Assert.Equal(new Vector3(1f, 0.5f, 0f), sprite.Bounds.Size);
    }

    [Fact]
    public void A_label_draws_its_text_centred_on_its_node_in_the_transparent_queue()
    {
        _kit.Camera();
        var label = _kit.World.ActiveScene.CreateNode("FlyAway").AddComponent<Label3D>();
        label.Text = "<color=#00FF00>+3</color> XP";
        label.FontSize = 1f;

        var draw = Assert.Single(_kit.Reader.DrawFrame());

        // The draw carries the text without its colour tags.
        Assert.Equal("+3 XP", draw.Text);
        Assert.Equal(RenderQueue.Transparent, draw.Queue);
        Assert.Equal(0f, label.Bounds.Center.X, 3);
        Assert.Equal(0f, label.Bounds.Center.Y, 3);
        Assert.True(label.Bounds.Size.X > 1f);
    }
}
