/*
 * Exercises visual effect components by building small node trees in code, attaching a component,
 * stepping the engine a known number of frames and reading back what the component wrote. Where
 * motion matters, a test sets Host.FrameTime first, so elapsed time is frame count times frame
 * time and the expected numbers can be worked out by hand. Results are read from a renderer's
 * current material, from a drawn frame through Reader, or from UI colours and node state. Several
 * tests also keep a reference to the shared material and check that it still holds its first
 * values, since a write there would reach other renderers using it.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;

namespace CardClient.Tests.Fx;

public sealed class EffectComponentTests : FxTest
{
    /// <summary>
    /// Rounds to three decimals so that vectors built from sines, cosines and summed frame times
    /// can be compared with exact literals.
    /// </summary>
    private static Vector4 Round(Vector4 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3), MathF.Round(v.W, 3));

    /// <summary>
    /// The expected queue is the base of the named queue plus the offset: Transparent gives 3000 -
    /// 10 = 2990, and Overlay with no offset gives 4000.
    /// </summary>
    [Theory]
    [InlineData(RenderQueueControl.RenderQueue.Shader, 5, 3005)]
    [InlineData(RenderQueueControl.RenderQueue.Transparent, -10, 2990)]
    [InlineData(RenderQueueControl.RenderQueue.Overlay, 0, 4000)]
    public void RenderQueueControl_sets_every_material_below_it_hidden_ones_too_when_created(RenderQueueControl.RenderQueue queue, int offset, int expected)
    {
        var template = new Node("Effect");
        var hidden = new Node("Hidden");
        hidden.SetParent(template);
        hidden.SetActive(false);
        var shared = new Material(FxShader("_TintColor"));
        var top = Drawn("Top", template, shared);
        var below = Drawn("Below", hidden, shared);
        // The component gets its settings while the tree is still outside the scene, because
        // AddRoot below is what brings it to life and no frame is stepped afterwards. Settings
        // made after AddRoot would come too late for these assertions.
        var control = template.AddComponent<RenderQueueControl>();
        control.Queue = queue;
        control.Offset = offset;

        Scene.AddRoot(template);

        Assert.Equal(expected, top.SharedMaterial!.RenderQueue);
        Assert.Equal(expected, below.SharedMaterial!.RenderQueue);
        // Both renderers were given this one material, so an unchanged queue here shows that the
        // values above were written to materials of their own.
        Assert.Equal(RenderQueue.Transparent, shared.RenderQueue);
    }

    [Fact]
    public void SetRenderQueue_sets_its_own_and_its_shown_descendants_materials_on_its_first_frame()
    {
        var root = Drawn("Root", null, new Material(BuiltInShaders.Unlit));
        var shown = Drawn("Shown", root.Node, new Material(BuiltInShaders.Unlit));
        var hidden = Drawn("Hidden", root.Node, new Material(BuiltInShaders.Unlit));
        hidden.Node.SetActive(false);
        var set = root.Node.AddComponent<SetRenderQueue>();
        // Overlay starts at 4000, so with the bias of 7 the root and its shown child must reach
        // 4007. The hidden child keeps the 2000 its material started with, unlike under
        // RenderQueueControl, which reaches hidden nodes too.
        set.RenderQueue = SetRenderQueue.QueueID.Overlay;
        set.Bias = 7;

        Host.Step();

        Assert.Equal((4007, 4007, 2000), (root.SharedMaterial!.RenderQueue, shown.SharedMaterial!.RenderQueue, hidden.SharedMaterial!.RenderQueue));
    }

    [Fact]
    public void TextureScroll_moves_the_texture_offset_through_the_property_block_and_keeps_the_material_shared()
    {
        MakeCamera();
        var shared = new Material(BuiltInShaders.UnlitAdditive);
        // Scale and offset both start away from their defaults, so the test notices if scrolling
        // resets the scale or starts from zero instead of from the material's own offset.
        shared.SetTextureScale("_MainTex", new Vector2(2f, 3f));
        shared.SetTextureOffset("_MainTex", new Vector2(0.1f, 0.2f));
        var r = Drawn("Glow", null, shared);
        var scroll = r.Node.AddComponent<TextureScroll>();
        // The name is given without its leading underscore; the component turns it into the shader
        // parameter _MainTex_ST, as asserted below.
        scroll.textureName = "MainTex";
        scroll.scrollRate = new Vector2(1f, 0f);
        Host.FrameTime = 0.125f;

        Host.RunFrames(4);
        Reader.DrawFrame();

        Assert.Equal("_MainTex_ST", scroll.textureTransformParam);
        // The vector holds the scale in X and Y and the offset in Z and W. The X offset is 0.1 + 5
        // × 0.125 = 0.725: four steps from RunFrames and one more by the time DrawFrame has drawn.
        // The Y offset stays at 0.2 because its rate is zero.
        Assert.Equal(new Vector4(2f, 3f, 0.725f, 0.2f), Round(Reader.DrawsOf("Glow")[0].GetVector("_MainTex_ST")));
        // The moved offset exists only in what is drawn: the renderer still holds the very same
        // material, and that material still has its starting offset of 0.1.
        Assert.Same(shared, r.SharedMaterial);
        Assert.Equal(new Vector4(2f, 3f, 0.1f, 0.2f), Round(shared.GetVector("_MainTex_ST")));
    }

    [Fact]
    public void TextureScroll_without_the_texture_stays_still_instead_of_collapsing_the_texture()
    {
        // This shader declares only _TintColor, so the texture the component looks for does not
        // exist on the material.
        var r = Drawn("Glow", null, new Material(FxShader("_TintColor")));
        var scroll = r.Node.AddComponent<TextureScroll>();
        scroll.textureName = "MainTex";

        Host.RunFrames(5);

        Assert.False(r.HasPropertyBlock);
        // Five frames run but the message appears once, so the missing texture is not reported
        // again per frame. No property block may be set either, since a scale and offset made up
        // for a missing texture could shrink it to nothing.
        Assert.Equal(1, PlatformLinesWith("no material of its renderer has the texture _MainTex"));
        Assert.Equal(0, PlatformLinesWith("Could not set"));
    }

    [Fact]
    public void The_shield_turns_its_texture_both_ways_and_drifts_its_offsets_on_its_own_material()
    {
        var shared = new Material(FxShader("_TexRot:Vector", "_TexRot2:Vector", "_TexOffset:Vector"));
        var r = Drawn("Shield", null, shared);
        var shield = r.Node.AddComponent<ColossarShieldControl>();
        // The speed is in radians per second. Four frames of 0.25 s make one second, hence a
        // quarter turn.
        shield.rotationSpeed = MathF.PI / 2f;
        shield.offsetSpeed = new Vector2(1f, 2f);
        shield.offset2Speed = new Vector2(-1f, 0.5f);
        Host.FrameTime = 0.25f;

        Host.RunFrames(4);

        var own = r.SharedMaterial!;
        Assert.NotSame(shared, own);
        // The vector is a 2×2 rotation matrix laid out as cos, -sin, sin, cos. At 90 degrees that
        // is (0, -1, 1, 0); the second texture turns by the opposite angle, which swaps the signs
        // of the two sines.
        Assert.Equal(new Vector4(0f, -1f, 1f, 0f), Round(own.GetVector("_TexRot")));
        Assert.Equal(new Vector4(0f, 1f, -1f, 0f), Round(own.GetVector("_TexRot2")));
        // One vector carries both drifts after one second: X and Y come from offsetSpeed, Z and W
        // from offset2Speed.
        Assert.Equal(new Vector4(1f, 2f, -1f, 0.5f), Round(own.GetVector("_TexOffset")));
    }

    /// <summary>
    /// The cosine of 36.87 degrees is 0.8, and there the tint has already reached black. At 180
    /// degrees the result is still 0, so the fade stops at black and does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.6667f)]
    [InlineData(36.87f, 0f)]
    [InlineData(180f, 0f)]
    public void The_view_angle_fade_darkens_the_tint_as_the_node_turns_from_the_camera(float yaw, float expected)
    {
        MakeCamera(new Vector3(0f, 0f, 10f));
        var r = Drawn("Fade", null, new Material(FxShader("_TintColor")));
        r.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        r.Node.AddComponent<FXS_fadeObjectByViewAngle>();

        Host.RunFrames(2);

        var tint = r.SharedMaterial!.GetColor("_TintColor");
        Assert.Equal(expected, tint.R, 3);
        // Blue must match red and alpha must stay 1, so the fade darkens the colour without making
        // it transparent.
        Assert.Equal((tint.R, 1f), (tint.B, tint.A));
    }

    [Fact]
    public void Flicker_changes_the_tint_once_per_period_to_a_mix_of_its_two_colours()
    {
        var r = Drawn("Lamp", null, new Material(FxShader("_Color")));
        var flicker = r.Node.AddComponent<FXS_Flicker>();
        flicker.color1 = Color.Black;
        // Mixed with black, this colour always has a green value of half its red, whatever the
        // share of each. The last assertion uses that ratio to recognise a mix without knowing the
        // share.
        flicker.color2 = new Color(1f, 0.5f, 0f, 1f);
        flicker.flicksPerSecond = 2f;
        Host.FrameTime = 0.1f;

        var seen = new List<Color>();
        for (var i = 0; i < 30; i++)
        {
            Host.Step();
            seen.Add(r.SharedMaterial!.Color);
        }

        // Pairs each frame's colour with the next one and counts the differences. Thirty frames of
        // 0.1 s cover 3 s, and two flicks per second make a period of 0.5 s, so about six changes
        // fit; the range leaves room for those at either end.
        var changes = seen.Zip(seen.Skip(1)).Count(p => p.First != p.Second);
        Assert.InRange(changes, 4, 6);
        // The first samples are skipped because the tint may still be the material's own colour
        // until the first period has passed, after about five frames.
        Assert.All(seen.Skip(6), c => Assert.Equal(c.R * 0.5f, c.G, 4));
    }

    [Fact]
    public void Flicker_by_default_changes_once_every_ten_seconds()
    {
        var r = Drawn("Lamp", null, new Material(FxShader("_Color")));
        r.Node.AddComponent<FXS_Flicker>().color2 = Color.Red;
        Host.FrameTime = 0.25f;

        // 39 frames of 0.25 s reach 9.75 s, just short of the default period, so the tint must
        // still be white. Three more reach 10.5 s, past the change.
        Host.RunFrames(39);
        var before = r.SharedMaterial!.Color;
        Host.RunFrames(3);

        Assert.Equal(Color.White, before);
        Assert.NotEqual(Color.White, r.SharedMaterial!.Color);
    }

    [Fact]
    public void The_UI_fader_fades_visible_images_from_their_own_opacity_and_labels_to_the_faders_x()
    {
        var panel = Scene.CreateNode("Panel");
        panel.AddComponent<RectTransform>();
        panel.AddComponent<Canvas>();
        // Adds an image below the panel with the given opacity; an inactive one is created too,
        // because the fader is expected to reach it.
        Image Img(string name, float alpha, bool active = true)
        {
            var n = new Node(name);
            n.SetParent(panel);
            n.SetActive(active);
            var image = n.AddComponent<Image>();
            image.Color = new Color(1f, 1f, 1f, alpha);
            return image;
        }
        var bright = Img("Bright", 0.8f);
        var clear = Img("Clear", 0f);
        var hidden = Img("Hidden", 0.5f, active: false);
        var labelNode = new Node("Text");
        labelNode.SetParent(panel);
        var label = labelNode.AddComponent<Label>();
        var control = Scene.CreateNode("FaderControl");
        control.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var fader = panel.AddComponent<FXS_UIFader>();
        fader.faderObject = control;
        // This step runs while the control's X is 1, so the images still have their full starting
        // opacities when the fader first sees them. The later drop to 0.5 is then measured against
        // those.
        Host.Step();

        control.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        Host.Step();

        // Images are scaled from their own opacity: 0.8 × 0.5 = 0.4, and for the hidden one 0.5 ×
        // 0.5 = 0.25. The clear image stays at 0. The label is not scaled but takes the control's
        // X directly.
        Assert.Equal(0.4f, bright.Color.A, 4);
        Assert.Equal(0f, clear.Color.A);
        Assert.Equal(0.25f, hidden.Color.A, 4);
        Assert.Equal(0.5f, label.Color.A, 4);
    }

    [Fact]
    public void The_network_fader_hides_its_canvas_parent_when_the_curve_ends_and_plays_again_when_shown()
    {
        var holder = Scene.CreateNode("NetworkNotice");
        var canvas = new Node("Canvas");
        canvas.SetParent(holder);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var icon = new Node("Icon");
        icon.SetParent(canvas);
        var image = icon.AddComponent<Image>();
        var fader = icon.AddComponent<FXS_NetworkFader>();
        // The curve falls from 1 to 0 and its last key, at 1.5 s, becomes the fader's endTime.
        fader.Fade = CardClient.Engine.Curve.Linear(0f, 1f, 1.5f, 0f);
        Host.FrameTime = 0.25f;

        // Five frames reach 1.25 s, so the notice is still shown; the sixth reaches 1.5 s and
        // hides it. The node hidden is the holder, the parent of the canvas, not the icon or the
        // canvas itself.
        Host.RunFrames(5);
        Assert.True(holder.ActiveSelf);
        Host.Step();
        Assert.False(holder.ActiveSelf);
        Assert.Equal(1.5f, fader.endTime);

        holder.SetActive(true);
        Host.Step();
        // Showing the holder again restarts the clock. After one frame the time is 0.25 but the
        // opacity is still 1, so the curve is read at time 0 before the frame time is added.
        Assert.Equal(1f, image.Color.A, 4);
        Assert.Equal(0.25f, fader.time);
    }

    [Fact]
    public void The_rotating_light_turns_the_shared_materials_light_with_the_node_on_each_renderers_own_material()
    {
        var lit = new Material(BuiltInShaders.Lit);
        // The length of 2 is deliberate: the result has length 1, which shows that the direction
        // is normalised as well as turned.
        lit.SetVector("_LightDir", new Vector4(0f, 0f, 2f, 0f));
        var root = Drawn("Pilot", null, lit);
        var unlit = Drawn("Plain", root.Node, new Material(BuiltInShaders.Unlit));
        root.Node.AddComponent<FXS_RotateLightVector>();
        root.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);

        Host.RunFrames(2);

        // A yaw of 90 degrees carries +Z onto +X, so (0, 0, 2) becomes (1, 0, 0).
        Assert.Equal(new Vector4(1f, 0f, 0f, 0f), Round(root.SharedMaterial!.GetVector("_LightDir")));
        Assert.Equal(new Vector4(0f, 0f, 2f, 0f), lit.GetVector("_LightDir"));
        // The child's shader is not a lit one, so it must not be given a material of its own.
        Assert.False(unlit.HasOwnMaterial(0));
    }

    [Fact]
    public void Light_vectors_written_from_a_pilot_reach_each_model_alone_and_leave_the_shared_material_alone()
    {
        MakeCamera();
        var shared = new Material(BuiltInShaders.Lit, "PilotSkin");
        var before = shared.GetVector("_LightDir");
        // Builds a pilot whose drawn part is a child named Body, plus a separate light node
        // pointing at that pilot. Both models use the one shared material, so any leak between
        // them would show in the draws.
        Node Model(string name, Vector3 euler)
        {
            var pilot = Scene.CreateNode(name);
            var part = new Node("Body");
            part.SetParent(pilot);
            part.AddComponent<MeshFilter>().Primitive = PrimitiveMesh.Box;
            part.AddComponent<SkinnedMeshRenderer>().SharedMaterials.Add(shared);
            var light = Scene.CreateNode(name + "Light");
            light.Transform.LocalEulerAngles = euler;
            light.AddComponent<FXS_setLightVector>().pilot = pilot;
            return pilot;
        }
        Model("Player", new Vector3(0f, 0f, 0f));
        Model("Opponent", new Vector3(90f, 0f, 0f));
        var back = Scene.CreateNode("BackLight");
        back.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var multi = back.AddComponent<FXS_setMultiLightVectors>();
        var third = Drawn("Third", null, shared);
        multi.pilot = new Node?[] { third.Node };
        Host.Step();

        var draws = Reader.DrawFrame();

        Assert.Equal(before, shared.GetVector("_LightDir"));
        // FXS_setLightVector sends its node's up axis. Unturned that is (0, 1, 0), and 90 degrees
        // about X carries it to (0, 0, 1). The draws are looked up by the parent's name because
        // the drawn node is Body.
        Assert.Equal(new Vector4(0f, 1f, 0f, 0f), Round(draws.First(d => d.Node.Parent?.Name == "Player").GetVector("_LightDir")));
        Assert.Equal(new Vector4(0f, 0f, 1f, 0f), Round(draws.First(d => d.Node.Parent?.Name == "Opponent").GetVector("_LightDir")));
        // The multi-light component sends another axis: -Z, which a yaw of 90 degrees carries to
        // -X. The up axis would have been left unchanged by that turn.
        Assert.Equal(new Vector4(-1f, 0f, 0f, 0f), Round(Reader.DrawsOf("Third")[0].GetVector("_LightDir")));
    }

    [Fact]
    public void The_diorama_background_finds_the_tiles_portrait_material_and_scrolls_its_textures()
    {
        var shader = FxShader("_MainTex:Texture", "_Detail:Texture");
        var board = Scene.CreateNode("OpponentSide");
        // The tile carries two materials so that the test can tell whether the right one is
        // picked; only the one named as a portrait may be touched.
        var tile = Drawn("PilotTile", board, new Material(shader, "Frame"), new Material(shader, "Portrait Copy"));
        tile.Node.SetActive(false);
        var diorama = new Node("Diorama");
        diorama.SetParent(board);
        var model = new Node("Model");
        model.SetParent(diorama);
        var scroll = model.AddComponent<FXS_ShadowboxScrollBackGround>();
        // X and Y are the texture scale, Z and W the starting offset.
        scroll.textureOffset = new Vector4(2f, 2f, 0.5f, 0f);
        scroll.ScrollSpeed = new Vector2(0f, 1f);
        scroll.textures = new[] { "_MainTex", "_Detail" };
        Host.FrameTime = 0.25f;

        // While the tile is hidden the component finds no material and keeps looking, so showing
        // the tile later is enough to start it.
        Host.RunFrames(2);
        Assert.Null(scroll.mat);
        tile.Node.SetActive(true);
        Host.RunFrames(5);

        var portrait = tile.SharedMaterials[1]!;
        Assert.Same(portrait, scroll.mat);
        Assert.Same(tile.Node, scroll.tileGeo);
        Assert.Equal(new Vector2(2f, 2f), portrait.GetTextureScale("_Detail"));
        // Four of the five frames add to the offset, 4 × 0.25 × 1 = 1, as the first one only finds
        // the material. X keeps its start of 0.5.
        Assert.Equal(new Vector2(0.5f, 1f), portrait.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(1f, 1f), tile.SharedMaterials[0]!.GetTextureScale("_MainTex"));
    }
}
