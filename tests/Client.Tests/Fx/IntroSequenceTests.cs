/*
 * Follows the main menu's intro from PlayIntro to its finish event, using the set piece and
 * controllers of the "mainui" bundle. The constructor rebuilds just enough of the menu around
 * them: a main camera, a screen with the fade controller, and a panel whose opacity can be read.
 * Tests then advance the host by seconds and look at cameras, animation states, particles and
 * materials. Further tests cover the ways an intro can end other than by its clip: hidden midway,
 * without a clip, or past its time limit.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Content;
using CardClient.Engine.Particles;
using CardClient.Engine.Rendering;
using CardClient.Engine.UI;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

/// <summary>The main menu's intro on the shipped set piece, under a menu that fades as the shipped menu does.</summary>
public sealed class IntroSequenceTests : ClientTest
{
    private readonly Node _screen;
    private readonly Node _setPiece;
    private readonly Camera _menuCamera;
    /// <summary>
    /// Holds one entry for each time the finish event is raised, with IntroPlaying as it stood at
    /// that moment. A single false thus proves both that the event came once and that the state was
    /// cleared before listeners ran.
    /// </summary>
    private readonly List<bool> _finishedWhilePlaying = new();

    public IntroSequenceTests()
    {
        var bundle = ShippedBundle.Open("mainui", Host.Runtime.Bundles);
        var template = (Template)bundle.LoadAsset("MainUI")!;
        Assert.Empty(bundle.Problems);
        var scene = Host.World.ActiveScene;
        _menuCamera = scene.CreateNode("Camera").AddComponent<Camera>();
        // Marked as main before the set piece exists, because the intro is expected to pick this
        // camera up as its UICamera.
        _menuCamera.IsMainCamera = true;

        // The menu: the shipped fade controller over a menu panel's group, as on the main screen.
        _screen = scene.CreateNode("Screen");
        // The screen stays inactive while it is put together, so its components come alive only
        // when the menu, controller and set piece are in place.
        _screen.SetActive(false);
        var menu = new Node("MainMenu");
        menu.SetParent(new Node("Canvas"));
        menu.Parent!.SetParent(_screen);
        menu.AddComponent<RectTransform>();
        menu.AddComponent<CanvasGroup>();
        _screen.AddComponent<AnimController>().Controller = template.Root.GetComponent<AnimController>()!.Controller;
        _setPiece = Host.World.Instantiate(template.Root.FindChild("introColossar")!, _screen);
        _setPiece.Name = "introColossar";
        // Switched on beforehand, so that finding the panels inactive later proves the set piece
        // put them away itself.
        _setPiece.FindChild("dropPanels")!.SetActive(true);
        _screen.SetActive(true);
        Intro.OnIntroFinish += () => _finishedWhilePlaying.Add(Intro.IntroPlaying);
        Host.Step();
    }

    private FXS_introSequenceAnimEvents Intro => _setPiece.GetComponent<FXS_introSequenceAnimEvents>()!;

    private float MenuAlpha => _screen.FindChild("Canvas/MainMenu")!.GetComponent<CanvasGroup>()!.Alpha;

    private Node Part(string path) => _setPiece.FindChild(path)!;

    /// <summary>
    /// Converts to frames at 60 a second and rounds up: 0.5 s gives 30 frames.
    /// </summary>
    private void Seconds(float seconds) => Host.RunFrames((int)MathF.Ceiling(seconds * 60f));

    [Fact]
    public void Once_made_the_set_piece_idles_with_its_panels_put_away_and_the_menu_shown()
    {
        Assert.False(Part("dropPanels").ActiveSelf);
        Assert.Same(Part("BulwargRig/Bulwarg").GetComponent<AnimController>(), Intro.colossarAnim);
        Assert.Same(Part("IntroCam"), Intro.animCam);
        Assert.Same(_menuCamera, Intro.UICamera);
        Assert.Same(Part("ring").GetComponent<ParticleSystem>(), Intro.ring);
        Assert.Equal(0, Part("ring").GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Same(_screen.GetComponent<AnimController>(), Intro.UIAnimController);
        Assert.Equal("Idle", Intro.colossarAnim!.GetCurrentStateInfo(0).Name);
        Assert.Equal(1f, MenuAlpha);
        Assert.False(Intro.IntroPlaying);
    }

    [Fact]
    public void The_intro_lands_the_war_machine_bursts_opens_the_panels_and_fades_the_menu_in_once()
    {
        Intro.PlayIntro();
        // No frame has run since PlayIntro, so the change of cameras has to happen within the call
        // itself.
        Assert.True(Part("IntroCam").ActiveSelf);
        Assert.False(_menuCamera.Node.ActiveSelf);
        Assert.True(Intro.IntroPlaying);
        Seconds(0.2f);
        Assert.Equal("Transparent", _screen.GetComponent<AnimController>()!.GetCurrentStateInfo(0).Name);
        Assert.Equal(0f, MenuAlpha);
        // The height 0.2 s into the fall, kept to measure the drop against.
        var high = Part("BulwargRig").Transform.LocalPosition.Y;

        // Now 1.5 s in: the machine has landed, and both bursts still have their particles alive.
        Seconds(1.3f);
        Assert.True(Part("BulwargRig").Transform.LocalPosition.Y < high - 10f);
        Assert.Equal(30, Part("ring").GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal(40, Part("impactDust").GetComponent<ParticleSystem>()!.ParticleCount);
        Assert.Equal("Land", Intro.colossarAnim!.GetCurrentStateInfo(0).Name);
        // At 2 s the panels are opening, yet the intro still counts as playing.
        Seconds(0.5f);
        Assert.True(Part("dropPanels").ActiveSelf);
        Assert.Equal("Open", Part("dropPanels").GetComponent<AnimController>()!.GetCurrentStateInfo(0).Name);
        Assert.True(Intro.IntroPlaying);

        // 4.5 s in total, enough for the clip to end, the cameras to change back and the menu to
        // fade in fully.
        Seconds(2.5f);
        Assert.Equal(new[] { false }, _finishedWhilePlaying);
        Assert.True(_menuCamera.Node.ActiveSelf);
        Assert.False(Part("IntroCam").ActiveSelf);
        Assert.Equal(1f, MenuAlpha, 3);
        Assert.Equal("Idle", _setPiece.GetComponent<AnimController>()!.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void The_war_machines_visor_flickers_between_its_two_glows_on_its_own_material()
    {
        var visor = Part("BulwargRig/Bulwarg/Visor").GetComponent<MeshRenderer>()!;
        var flicker = visor.Node.GetComponent<FXS_Flicker>()!;
        var seen = new HashSet<Color>();
        for (var frame = 0; frame < 60; frame++)
        {
            Host.Step();
            seen.Add(flicker.mat!.GetColor("_Color"));
        }

        // At most nine distinct colours in 60 frames means that a new one does not come with each
        // frame; at least six means that it keeps changing.
        Assert.InRange(seen.Count, 6, 9);
        Assert.All(seen, c => Assert.InRange(c.G, flicker.color1.G - 1e-4f, flicker.color2.G + 1e-4f));
        // The flicker must write to a copy, or the template's material would change with it.
        Assert.NotSame(flicker.mat, ((Template)ShippedBundle.Open("mainui", Host.Runtime.Bundles).LoadAsset("MainUI")!).Root
            .FindChild("introColossar/BulwargRig/Bulwarg/Visor")!.GetComponent<MeshRenderer>()!.SharedMaterials[0]);
    }

    [Fact]
    public void The_war_machines_shield_turns_its_two_layers_opposite_ways_every_frame_on_its_own_material()
    {
        var shield = Part("BulwargRig/Bulwarg/Shield").GetComponent<MeshRenderer>()!;
        var turns = new List<(Vector4 One, Vector4 Two)>();
        for (var frame = 0; frame < 30; frame++)
        {
            Host.Step();
            turns.Add((shield.Material!.GetVector("_TexRot"), shield.Material.GetVector("_TexRot2")));
        }

        for (var i = 1; i < turns.Count; i++)
        {
            // The set piece has turned since the frame it was made in: i + 2 frames by now.
            var angle = 0.5f * Host.FrameTime * (i + 2);
            // The rate is half a radian per second: for i = 1, three frames of 1/60 s give 0.025
            // rad. The first layer holds the rotation as (cos, -sin, sin, cos); the second has the
            // signs of its sines swapped, which is the same turn the other way.
            var (c, sn) = (MathF.Cos(angle), MathF.Sin(angle));
            Assert.True(Vector4.Distance(new Vector4(c, -sn, sn, c), turns[i].One) < 1e-4f, $"frame {i}: {turns[i].One}");
            Assert.True(Vector4.Distance(new Vector4(c, sn, -sn, c), turns[i].Two) < 1e-4f, $"frame {i}: {turns[i].Two}");
        }
        var shipped = ((Template)ShippedBundle.Open("mainui", Host.Runtime.Bundles).LoadAsset("MainUI")!).Root
            .FindChild("introColossar/BulwargRig/Bulwarg/Shield")!.GetComponent<MeshRenderer>()!.SharedMaterials[0]!;
        // Still the unturned rotation, cosine 1 and sine 0, so the spin went into the renderer's
        // own copy.
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), shipped.GetVector("_TexRot"));
    }

    [Fact]
    public void The_shield_is_down_while_the_war_machine_falls_comes_up_once_it_has_landed_and_draws_over_it()
    {
        var shield = Part("BulwargRig/Bulwarg/Shield").GetComponent<MeshRenderer>()!;
        Assert.True(shield.Enabled);

        Intro.PlayIntro();
        Seconds(0.2f);
        Assert.False(shield.Enabled);
        // At 1.3 s the landing state already plays but the shield is still off; it comes on by 1.6
        // s. The two checks bracket that moment.
        Seconds(1.1f);
        Assert.Equal("Land", Intro.colossarAnim!.GetCurrentStateInfo(0).Name);
        Assert.False(shield.Enabled);
        Seconds(0.3f);
        Assert.True(shield.Enabled);

        Assert.Equal(3020, shield.Material!.RenderQueue);
        var order = new CardClient.Engine.Testing.SceneReader(Host);
        order.DrawFrame();
        // Asks for the intro camera's order, since that is the camera showing the set piece while
        // the intro plays.
        var drawn = order.DrawOrder(Intro.animCam!.GetComponent<Camera>());
        Assert.True(drawn.LastIndexOf("Shield") > drawn.IndexOf("Hull"), string.Join(", ", drawn));
    }

    [Fact]
    public void The_war_machines_light_turns_with_it()
    {
        var machine = Part("BulwargRig/Bulwarg");
        var hull = Part("BulwargRig/Bulwarg/Hull").GetComponent<MeshRenderer>()!;
        // The light's direction in the machine's own space. The shader is expected to receive it
        // turned into world space and normalized.
        var lit = new Vector3(0.4f, 1f, -0.7f);
        Vector3 Light()
        {
            var v = hull.Material!.GetVector("_LightDir");
            return new Vector3(v.X, v.Y, v.Z);
        }
        Host.Step();
        Assert.True(Vector3.Distance(Vector3.Normalize(machine.Transform.TransformVector(lit)), Light()) < 1e-4f);

        // Multiplying from the left applies the quarter turn after the present rotation, so it
        // goes about the parent's vertical axis.
        machine.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f) * machine.Transform.LocalRotation;
        Host.Step();

        var turned = Vector3.Normalize(machine.Transform.TransformVector(lit));
        Assert.True(Vector3.Distance(turned, Light()) < 1e-4f, $"lit from {Light()}, not {turned}");
        // Makes sure the turned direction really differs from the unturned one; otherwise a light
        // that never moved could pass.
        Assert.True(Vector3.Distance(Vector3.Normalize(lit), turned) > 0.5f);
    }

    [Fact]
    public void The_last_event_without_an_intro_still_fades_the_menu_in_and_a_listener_added_twice_hears_twice()
    {
        var heard = 0;
        FXS_introSequenceAnimEvents.IntroSequenceAnimEventHandler listener = () => heard++;
        Intro.OnIntroFinish += listener;
        Intro.OnIntroFinish += listener;

        Intro.fadeInUI();
        // Removing a delegate takes away one of its two entries. The first call was heard twice
        // and the second once, which makes three.
        Intro.OnIntroFinish -= listener;
        Intro.fadeInUI();

        Assert.Equal(3, heard);
        Assert.Equal(new[] { false, false }, _finishedWhilePlaying);
    }

    [Fact]
    public void An_intro_cut_short_by_hiding_its_set_piece_ends_once_with_the_menu_camera_back()
    {
        Intro.PlayIntro();
        Seconds(1f);

        // Hiding must end the intro within this call, as the checks below run without another
        // frame.
        _setPiece.SetActive(false);

        Assert.False(Intro.IntroPlaying);
        Assert.Equal(new[] { false }, _finishedWhilePlaying);
        Assert.True(_menuCamera.Node.ActiveSelf);
        _setPiece.SetActive(true);
        // Four more seconds with the set piece shown again give an interrupted clip the time to
        // raise a second finish, which must not come.
        Seconds(4f);
        Assert.Single(_finishedWhilePlaying);
    }

    [Fact]
    public void An_intro_without_its_clip_ends_at_once()
    {
        // Without its animation controller no clip can raise the closing event, so PlayIntro has
        // to finish by itself and leave a warning.
        Host.World.Destroy(_setPiece.GetComponent<AnimController>());
        Host.Step();

        Intro.PlayIntro();

        Assert.False(Intro.IntroPlaying);
        Assert.Equal(new[] { false }, _finishedWhilePlaying);
        Assert.True(_menuCamera.Node.ActiveSelf);
        Assert.True(PlatformLogs.Contains(Engine.Logging.LogSeverity.Warning, "has no clip to play"));
    }

    [Fact]
    public void An_intro_whose_clip_never_ends_is_ended_after_its_time_limit()
    {
        var assets = new FxTestAssets();
        // The trigger does lead to "Play", but that state has no clip and so no event to end the
        // intro. Only the time limit is left to do it.
        _setPiece.GetComponent<AnimController>()!.Controller = assets.Controller("Stuck", """
            { "parameters": [ { "name": "play", "type": "Trigger" } ],
              "layers": [ { "entry": "Idle", "states": [ { "name": "Idle" }, { "name": "Play" } ],
                "anyState": [ { "to": "Play", "conditions": [ { "parameter": "play" } ] } ] } ] }
            """);
        Host.Step();

        Intro.PlayIntro();
        // Stops a second before the limit, then goes on to about half a second past it.
        Seconds(Intro.introTimeLimit - 1f);
        Assert.True(Intro.IntroPlaying);
        Seconds(1.5f);

        Assert.False(Intro.IntroPlaying);
        Assert.Equal(new[] { false }, _finishedWhilePlaying);
        Assert.True(_menuCamera.Node.ActiveSelf);
        Assert.True(PlatformLogs.Contains(Engine.Logging.LogSeverity.Warning, "did not end within"));
    }
}
