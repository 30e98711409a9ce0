/*
 * Builds small content folders around one animated rig and checks what the build says about them.
 * Each case is a single string made by Rig, holding the rig template and the clip joined by a bar;
 * WithRig splits it and writes both beside a fixed controller whose only state plays the clip
 * Wave. LintReceiver and LintDial are the components that the clips' events and curves are matched
 * against.
 */
using CardClient.Engine;

namespace CardClient.ContentBuilder.Tests;

public sealed class AnimationLintTests
{
    private const string Receiver = "CardClient.ContentBuilder.Tests.LintReceiver";
    private const string Controller = "CardClient.Engine.Animation.AnimController";

    /// <summary>
    /// The line breaks matter: the controller component stands on the template's third line, and
    /// that is the "(3)" in the expected messages. A mistake inside the clip itself is reported
    /// against Wave.anim instead, with the clip's own line.
    /// </summary>
    private static string Rig(string clipJson) =>
        "{ \"name\": \"Rig\", \"children\": [ { \"name\": \"Arm\" } ],\n"
        + " \"components\": [ { \"type\": \"" + Receiver + "\" },\n"
        + " { \"type\": \"" + Controller + "\", \"fields\": { \"Controller\": { \"asset\": \"RigMotion\" } } } ] }|" + clipJson;

    public static TheoryData<string, string, string> Faults => new()
    {
        {
            "a curve on a node that is not there",
            Rig("""{ "length": 1, "curves": [ { "path": "Leg", "property": "position.x", "curve": [[0, 1]] } ] }"""),
            "bundles/fx/Rig.template(3): The clip 'Wave' animates 'Leg', which is no node below 'Rig'"
        },
        {
            "a component float on a node without the component",
            Rig("""{ "length": 1, "curves": [ { "path": "Arm", "component": "CardClient.ContentBuilder.Tests.LintDial", "property": "Level", "curve": [[0, 1]] } ] }"""),
            "bundles/fx/Rig.template(3): The clip 'Wave' animates LintDial.Level on 'Rig/Arm', which has no LintDial"
        },
        {
            "a material float on a node without a renderer",
            Rig("""{ "length": 1, "curves": [ { "path": "Arm", "property": "material._Alpha", "curve": [[0, 1]] } ] }"""),
            "bundles/fx/Rig.template(3): The clip 'Wave' animates the material property '_Alpha' on 'Rig/Arm', which has no renderer"
        },
        {
            "an event nobody receives",
            Rig("""{ "length": 1, "events": [ { "time": 1, "function": "ClipComplete" } ] }"""),
            "bundles/fx/Rig.template(3): The clip 'Wave' sends 'ClipComplete', which no component on 'Rig' receives"
        },
        {
            "a faulty clip",
            Rig("{ \"length\": 1,\n \"wrap\": \"Sometimes\" }"),
            "bundles/fx/Clips/Wave.anim(2): \"wrap\" is one of Once, Loop, PingPong"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_in_animation_content_fails_the_build_naming_its_file_and_line(string fault, string files, string expected)
    {
        using var temp = WithRig(files);
        var result = temp.Build();
        Assert.False(result.Succeeded, fault);
        Assert.Contains(expected, result.Errors.Select(e => e.ToString()));
    }

    [Fact]
    public void Clips_a_controller_and_a_rig_whose_curves_and_events_all_land_build()
    {
        // Everything the clip refers to exists: Arm is a child of the rig, Hit is a method of
        // LintReceiver, and the curve asset Swing is written next. Warnings are checked too, so a
        // finding that does not stop the build still fails this test.
        using var temp = WithRig(Rig("""
            { "length": 1, "curves": [ { "path": "Arm", "property": "rotation.z", "curve": { "asset": "Swing" } } ],
              "events": [ { "time": 0.5, "function": "Hit" } ] }
            """));
        temp.Write("bundles/fx/Swing.curve", "[[0, 0], [1, 45]]");
        var result = temp.Build();
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Empty(result.Warnings);
    }

    private static TempContent WithRig(string files)
    {
        // Splits at the first bar only, so a clip may contain a bar but the rig template must not.
        var parts = files.Split('|', 2);
        return new TempContent()
            .Write("bundles/fx/Rig.template", parts[0])
            .Write("bundles/fx/Clips/Wave.anim", parts[1])
            .Write("bundles/fx/RigMotion.controller", """{ "layers": [ { "states": [ { "name": "Wave", "clip": "Wave" } ] } ] }""");
    }
}

/// <summary>Receives the clip event "Hit".</summary>
public sealed class LintReceiver : Component
{
    /// <summary>
    /// The body is empty because only the method's name counts here: the event "Hit" finds it,
    /// whereas "ClipComplete" finds nothing on the rig.
    /// </summary>
    public void Hit()
    {
    }
}

/// <summary>
/// Rig puts this component on no node, so a curve on its Level has a known type and field but no
/// target on Arm.
/// </summary>
public sealed class LintDial : Component
{
    public float Level;
}
