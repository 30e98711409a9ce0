/*
 * Runs state behaviours inside a small animation controller and checks what they leave on the
 * animator: parameters, triggers and speed. Play builds the controller around a behaviour given as
 * JSON, and stepping the host enters or leaves its state, which calls the behaviour. The
 * constructor sets a frame of 0.25 s, so four steps make a second. The random fidget is called
 * directly instead, to gather many entries quickly.
 */
using CardClient.Engine;
using CardClient.Engine.Animation;
using CardClient.Engine.Logging;
using CardClient.Fx;
using CardClient.Tests.Support;

namespace CardClient.Tests.Fx;

public sealed class StateBehaviourComponentTests : ClientTest
{
    private readonly FxTestAssets _assets = new();

    public StateBehaviourComponentTests() => Host.FrameTime = 0.25f;

    /// <summary>A node whose controller enters "Act" (with the behaviour) in its first frame; the trigger "T" leads on to "Done".</summary>
    private AnimController Play(string behaviourJson)
    {
        // A length of 4 outlasts the longest run here, seven steps or 1.75 s, so no test meets the
        // end of the clip.
        _assets.Clip("Act", """{ "length": 4 }""");
        // With two dollar signs, single braces are plain JSON and the double ones insert the
        // behaviour. "T" is the one way out of "Act".
        var controller = _assets.Controller("Acting", $$"""
            { "parameters": [ { "name": "P", "type": "Float" }, { "name": "N", "type": "Int" },
                              { "name": "B", "type": "Bool" }, { "name": "T", "type": "Trigger" }, { "name": "Random", "type": "Float" } ],
              "layers": [ { "states": [
                { "name": "Act", "clip": "Act", "behaviours": [ {{behaviourJson}} ],
                  "transitions": [ { "to": "Done", "conditions": [ { "parameter": "T" } ] } ] },
                { "name": "Done" } ] } ] }
            """);
        var animator = new Node("actor", Host.World.ActiveScene).AddComponent<AnimController>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The columns are type, text, expected "name=value" and logged error, where an empty error
    /// leaves the log unchecked. Text that is no number gives 0 and an error; " Yes " counts as
    /// true despite its blanks and capital.
    /// </summary>
    public static TheoryData<string, string, string, string> Parameters => new()
    {
        { "Float", "1.5", "P=1.5", "" },
        { "Float", "abc", "P=0", "Invalid float value: \"abc\"" },
        { "Int", "7", "N=7", "" },
        { "Int", "x", "N=0", "Invalid integer value: \"x\"" },
        { "Bool", " Yes ", "B=True", "" },
        { "Bool", "no", "B=False", "" },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void Setting_a_parameter_on_entry_parses_its_text_by_type(string type, string value, string expected, string error)
    {
        var name = expected.Split('=')[0];
        var animator = Play($$"""
            { "type": "CardClient.Fx.SetAnimationParameter",
              "fields": { "When": "OnStateEnter", "Parameter": "{{name}}", "Value": "{{value}}", "Type": "{{type}}" } }
            """);
        Host.Step();
        // The invariant culture keeps the decimal point, so "P=1.5" also matches on a machine that
        // writes decimals with a comma.
        var actual = type switch
        {
            "Float" => animator.GetFloat(name).ToString(System.Globalization.CultureInfo.InvariantCulture),
            "Int" => animator.GetInteger(name).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => animator.GetBool(name).ToString(),
        };
        Assert.Equal(expected, $"{name}={actual}");
        if (error.Length > 0)
            Assert.True(PlatformLogs.Contains(LogSeverity.Error, error));
    }

    [Fact]
    public void A_trigger_parameter_fires_whatever_its_value_says()
    {
        var animator = Play("""
            { "type": "CardClient.Fx.SetAnimationParameter",
              "fields": { "When": "OnStateEnter", "Parameter": "T", "Value": "false", "Type": "Trigger" } }
            """);
        // Entry sets the trigger in the first frame, and by the end of the second the transition
        // to "Done" has been taken.
        Host.RunFrames(2);
        Assert.Equal("Done", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Parameters_set_at_exit_wait_for_the_state_to_be_left()
    {
        var animator = Play("""
            { "type": "CardClient.Fx.SetAnimationParameter",
              "fields": { "When": "OnStateExit", "Parameter": "N", "Value": "3", "Type": "Int" } }
            """);
        Host.RunFrames(3);
        Assert.Equal(0, animator.GetInteger("N"));
        animator.SetTrigger("T");
        Host.Step();
        Assert.Equal(3, animator.GetInteger("N"));
    }

    [Fact]
    public void A_random_fidget_is_picked_on_about_a_quarter_of_entries_within_the_clip_count()
    {
        var behaviour = new FXS_AnimationPlayRandomAnim { clipCount = 3 };
        // This controller just supplies an animator with a "Random" parameter; the behaviour under
        // test is the one called by hand in the loop.
        var animator = Play("""{ "type": "CardClient.Fx.FXS_RandomStateSpeed" }""");
        Host.Step();
        var picks = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            behaviour.OnStateEnter(animator, default, 0);
            picks.Add(animator.GetFloat("Random"));
        }
        Assert.All(picks, p => Assert.Contains(p, new[] { 0f, 1f, 2f, 3f }));
        // A quarter of 400 entries is 100, with a standard deviation of about 8.7, so the bounds
        // lie some 3.5 deviations away and chance rarely fails the test.
        Assert.InRange(picks.Count(p => p > 0), 70, 130);
        Assert.Equal(new[] { 1f, 2f, 3f }, picks.Where(p => p > 0).Distinct().Order());
    }

    [Fact]
    public void A_random_state_speed_lies_between_its_bounds()
    {
        var animator = Play("""{ "type": "CardClient.Fx.FXS_RandomStateSpeed", "fields": { "SpeedMin": 2, "SpeedMax": 3 } }""");
        Host.Step();
        Assert.InRange(animator.Speed, 2f, 3f);
    }

    [Fact]
    public void A_time_warp_plays_its_state_from_standstill_up_to_normal_speed()
    {
        // The curve is a straight line over one second, so speed equals the seconds since entry: 0
        // on entry, 0.5 after two more frames of 0.25 s. Four further frames reach 1.5 s, past the
        // end, where the speed stays at 1.
        var animator = Play("""
            { "type": "CardClient.Fx.FXS_TimeWarp", "fields": { "timingCurve": [[0, 0], [1, 1]], "durration": 1 } }
            """);
        Host.Step();
        Assert.Equal(0f, animator.Speed);
        Host.RunFrames(2);
        Assert.Equal(0.5f, animator.Speed, 4);
        Host.RunFrames(4);
        Assert.Equal(1f, animator.Speed, 4);
    }
}
