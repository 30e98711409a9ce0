/*
 * Checks the control that shows a floating text: which settings decide its wording, how its curve
 * fades the label, and when it counts as complete. The constructor supplies one localized term and
 * sets frames of 1/8 s, so the one-second lifetime built by FlyAway() spans eight frames. One test
 * sends the effect through FXManager to follow its path and callback; the others instantiate the
 * template and talk to the control directly.
 */
using System.Numerics;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class FlyAwayFXControlTests : ClientTest
{
    private readonly TempResources _resources = new();

    public FlyAwayFXControlTests()
    {
        _resources.Write("Localization/English.terms.json", """{ "Pages": { "UITexts": { "Bling:Shielded": "Shielded!" } } }""");
        Host.Runtime.Resources = _resources.Folder;
        Host.FrameTime = 0.125f;
    }

    public override void Dispose()
    {
        // The runtime's resources point at the temporary folder, so the base class is cleaned up
        // before that folder goes.
        base.Dispose();
        _resources.Dispose();
    }

    /// <summary>A fly-away text as content has it: the control on the root, its label on a hidden child until shown.</summary>
    private static Template FlyAway()
    {
        var root = new Node("FX_FlyAwayText");
        var control = root.AddComponent<FlyAwayFXControl>();
        control.Lifetime = 1f;
        control.Alpha = Curve.Linear(0f, 1f, 1f, 0f);
        var text = new Node("Text");
        text.SetParent(root);
        // "old" is a marker: it survives in a result when the settings gave neither a text nor a
        // number.
        text.AddComponent<Label3D>().Text = "old";
        return new Template("FX_FlyAwayText", root);
    }

    [Fact]
    public void Twenty_five_xp_flies_away_fading_and_ends_by_its_control_with_one_callback()
    {
        var completed = new List<uint>();
        var from = new Vector3(1f, 0f, 1f);
        var fx = FXInstance.Create(FlyAway(), "xp")!;
        fx.SetConfig(new BlingConfig { ["number"] = 25, ["type"] = FlyAwayFXControl.TYPE_XP });
        fx.SetTargetPositions(from, from + new Vector3(0f, 2f, 0f), Curve.Linear(0f, 0f, 1f, 1f));
        var id = FXManager.Instance.AddFX(fx, completed.Add);
        var label = fx.FX.GetComponentInChildren<Label3D>()!;
        Assert.Equal("25XP", label.Text);

        var heights = new List<float>();
        // Four frames make 0.5 s, half of the 2-unit climb, so the height grows by 0.25 a frame to
        // 1 and the opacity has dropped to 0.5.
        for (var i = 0; i < 4; i++)
        {
            Host.Step();
            FXManager.Instance.Update();
            heights.Add(fx.FX.Transform.Position.Y);
        }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, heights);
        Assert.Equal(0.5f, label.Color.A, 4);

        var frames = 0;
        while (completed.Count == 0 && frames < 20)
        {
            Host.Step();
            FXManager.Instance.Update();
            frames++;
        }
        // One frame beyond the end, so that a callback raised a second time would show up in the
        // list.
        Host.Step();
        FXManager.Instance.Update();

        Assert.Equal(new[] { id }, completed);
        Assert.Equal(4, frames); // complete as 1 s is reached, in that frame's step
        Assert.False(fx.FX.Alive());
    }

    /// <summary>
    /// A text wins over a number, as the fourth row shows, and "xp" adds its suffix to whatever
    /// text results, even the label's old one. Another type adds nothing, and a number may arrive
    /// as a string.
    /// </summary>
    public static TheoryData<BlingConfig, string> Configs => new()
    {
        { new BlingConfig { ["number"] = 25, ["type"] = "xp" }, "25XP" },
        { new BlingConfig { ["number"] = 7 }, "7" },
        { new BlingConfig { ["text"] = "Bling:Shielded" }, "Shielded!" },
        { new BlingConfig { ["text"] = "Bling:Shielded", ["number"] = 3, ["type"] = "xp" }, "Shielded!XP" },
        { new BlingConfig { ["type"] = "xp" }, "oldXP" },
        { new BlingConfig { ["type"] = "gold", ["number"] = "12" }, "12" },
        { new BlingConfig(), "old" },
    };

    [Theory]
    [MemberData(nameof(Configs))]
    public void Settings_choose_a_text_then_a_number_and_the_xp_type_appends_XP(BlingConfig config, string expected)
    {
        var node = FlyAway().Instantiate(Host.World);
        var control = node.GetComponent<FlyAwayFXControl>()!;

        control.SetConfig(config);

        Assert.Equal(expected, node.GetComponentInChildren<Label3D>()!.Text);
    }

    [Fact]
    public void Without_keys_in_its_curve_the_opacity_is_left_alone_and_it_is_complete_at_its_lifetime()
    {
        var node = FlyAway().Instantiate(Host.World);
        var control = node.GetComponent<FlyAwayFXControl>()!;
        control.Alpha = new Curve();
        var label = node.GetComponentInChildren<Label3D>()!;

        // Seven frames reach 0.875 s, just short of the lifetime; the eighth reaches 1 s.
        Host.RunFrames(7);
        Assert.False(control.IsComplete);
        Host.Step();

        Assert.True(control.IsComplete);
        Assert.Equal(1f, label.Color.A);
    }
}
