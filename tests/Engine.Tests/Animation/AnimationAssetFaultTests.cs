/*
 * Checks that faulty clip and controller JSON is reported with file name, line and reason. Tables
 * pair a JSON text with the message expected for it, and TestAnimationAssets.ProblemsOf reads the
 * text under a given file name and returns the problems found. The file name's ending goes with
 * the kind of asset: Bad.anim for clips, Bad.controller for controllers. One test covers a correct
 * clip that leaves its length out.
 */
using CardClient.Engine.Animation;

namespace CardClient.Engine.Tests.Animation;

public sealed class AnimationAssetFaultTests
{
    public static TheoryData<string, string> ClipFaults => new()
    {
        { "{ \"curves\": [ { \"path\": \"\",\n \"property\": \"position.w\", \"curve\": [[0, 1]] } ] }", "Bad.anim(2): Unknown clip property 'position.w'" },
        { "{ \"curves\": [\n { \"path\": \"\", \"property\": \"position.x\" } ] }", "Bad.anim(2): A clip curve needs \"curve\"" },
        { "{ \"curves\": [ { \"component\":\n \"CardClient.Nobody\", \"property\": \"Level\", \"curve\": [[0, 1]] } ] }", "Bad.anim(2): Unknown component type 'CardClient.Nobody'" },
        {
            "{ \"curves\": [ { \"component\": \"CardClient.Engine.Tests.Animation.Dial\",\n \"property\": \"Levels\", \"curve\": [[0, 1]] } ] }",
            "Bad.anim(2): Dial has no public float field or property 'Levels'"
        },
        { "{ \"length\": 1,\n \"events\": [ { \"time\": 2, \"function\": \"Hit\" } ] }", "Bad.anim(2): The event 'Hit' at 2 lies past the clip's length 1" },
        { "{ \"events\": [ {\n \"time\": 0 } ] }", "Bad.anim(1): \"function\" is missing" },
        { "{ \"length\": 1,\n \"wrap\": \"Forever\" }", "Bad.anim(2): \"wrap\" is one of Once, Loop, PingPong" },
        { "{ \"lenght\": 1 }", "Bad.anim(1): Unknown clip key 'lenght'" },
    };

    [Theory]
    [MemberData(nameof(ClipFaults))]
    public void A_faulty_clip_is_reported_with_its_line(string json, string expected)
    {
        // The expected text must be among the problems, which may hold others as well.
        Assert.Contains(expected, TestAnimationAssets.ProblemsOf("Bad.anim", json));
    }

    [Fact]
    public void A_clip_without_a_length_lasts_until_its_last_key_or_event()
    {
        var assets = new TestAnimationAssets();
        // The last key is at 0.75 and the event at 1.25, so the length is the later of the two,
        // 1.25. The wrap mode is left out as well and comes out as Once.
        var clip = assets.Clip("Auto", """{ "curves": [ { "property": "scale.y", "curve": [[0, 1], [0.75, 2]] } ], "events": [ { "time": 1.25, "function": "Hit" } ] }""");
        Assert.Equal(1.25f, clip.Length);
        Assert.Equal(ClipWrap.Once, clip.Wrap);
    }

    /// <summary>
    /// One parameter of each kind that conditions treat differently, so the rows below can pair a
    /// mode with a type it does not fit.
    /// </summary>
    private const string Parameters = """[ { "name": "Go", "type": "Trigger" }, { "name": "Side", "type": "Float" }, { "name": "On", "type": "Bool" } ]""";

    /// <summary>
    /// Apart from the first row, transitions lead to the existing state B, so the target is not
    /// what is at fault. A number needs both a mode and a threshold, a trigger cannot be tested
    /// with IfNot, and a Bool cannot be tested with Less.
    /// </summary>
    public static TheoryData<string, string> TransitionFaults => new()
    {
        { """{ "to": "Nowhere", "exitTime": 1 }""", "Bad.controller(2): No state 'Nowhere' in this layer" },
        { """{ "to": "B" }""", "Bad.controller(2): The transition to 'B' has neither conditions nor an exit time" },
        { """{ "to": "B", "conditions": [ { "parameter": "Gone" } ] }""", "Bad.controller(2): Unknown parameter 'Gone'" },
        { """{ "to": "B", "conditions": [ { "parameter": "Side", "threshold": 1 } ] }""", "Bad.controller(2): A condition on the number 'Side' needs a mode" },
        { """{ "to": "B", "conditions": [ { "parameter": "Side", "mode": "Greater" } ] }""", "Bad.controller(2): A condition on the number 'Side' needs a threshold" },
        { """{ "to": "B", "conditions": [ { "parameter": "Go", "mode": "IfNot" } ] }""", "Bad.controller(2): The mode IfNot does not test the Trigger 'Go'" },
        { """{ "to": "B", "conditions": [ { "parameter": "On", "mode": "Less", "threshold": 1 } ] }""", "Bad.controller(2): The mode Less does not test the Bool 'On'" },
        { """{ "to": "B", "exitTime": -1 }""", "Bad.controller(2): An exit time is 0 or more" },
    };

    [Theory]
    [MemberData(nameof(TransitionFaults))]
    public void A_faulty_transition_is_reported_with_its_line_and_left_out(string transition, string expected)
    {
        var json = "{ \"parameters\": " + Parameters + ", \"layers\": [ { \"states\": [ { \"name\": \"A\", \"transitions\": [\n "
                   + transition + " ] }, { \"name\": \"B\" } ] } ] }";
        var assets = new TestAnimationAssets();
        Assert.Contains(expected, TestAnimationAssets.ProblemsOf("Bad.controller", json, assets));
    }

    public static TheoryData<string, string> ControllerFaults => new()
    {
        { "{ \"layers\": [ { \"states\": [ { \"name\": \"A\",\n \"clip\": \"Missing\" } ] } ] }", "Bad.controller(2): Missing clip 'Missing'" },
        { "{ \"layers\": [ { \"entry\":\n \"Z\", \"states\": [ { \"name\": \"A\" } ] } ] }", "Bad.controller(2): The layer '' has no state 'Z'" },
        { "{ \"layers\": [ { \"states\": [ { \"name\": \"A\" },\n { \"name\": \"A\" } ] } ] }", "Bad.controller(2): The state 'A' is declared twice in the layer ''" },
        { "{ \"parameters\": [ { \"name\": \"P\",\n \"type\": \"Trigger\", \"default\": true } ], \"layers\": [ { \"states\": [ { \"name\": \"A\" } ] } ] }", "Bad.controller(2): A trigger has no default" },
        { "{\n \"layers\": [] }", "Bad.controller(1): A controller needs a layer with a state" },
    };

    [Theory]
    [MemberData(nameof(ControllerFaults))]
    public void A_faulty_controller_is_reported_with_its_line(string json, string expected)
    {
        Assert.Contains(expected, TestAnimationAssets.ProblemsOf("Bad.controller", json));
    }
}
