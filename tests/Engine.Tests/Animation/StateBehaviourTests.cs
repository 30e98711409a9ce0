/*
 * Checks that behaviours attached to a controller's states are called on enter, update and exit,
 * and that faulty behaviour entries are reported. CountingBehaviour writes a line for each call
 * into the Journal on the animated node, numbered by its own counter. Comparing the whole journal
 * therefore checks the order of the calls, their number and whether two animators share a
 * behaviour object.
 */
using CardClient.Engine.Animation;
using CardClient.Engine.Hosting;

namespace CardClient.Engine.Tests.Animation;

public sealed class StateBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameTime: 0.25f, inMemoryStore: true, rethrowComponentErrors: true);
    private readonly TestAnimationAssets _assets = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Behaviours_hear_enter_every_update_and_exit_of_their_state_each_controller_with_its_own_copy()
    {
        _assets.Clip("Short", """{ "length": 0.5 }""");
        // "exitTime" 1 means one full run of the clip, here 0.5 seconds or two frames. "B" has no
        // behaviours, so the journal ends with the exit from "A".
        var controller = _assets.Controller("Steps", """
            { "layers": [ { "states": [
                { "name": "A", "clip": "Short",
                  "behaviours": [ { "type": "CardClient.Engine.Tests.Animation.CountingBehaviour", "fields": { "Label": "a" } } ],
                  "transitions": [ { "to": "B", "exitTime": 1 } ] },
                { "name": "B" } ] } ] }
            """);
        Assert.Empty(_assets.Problems);
        var journals = new List<Journal>();
        // Both nodes use the same controller asset. If they shared one behaviour, its count would
        // run on across the two journals, and they could not both start at 1.
        for (var i = 0; i < 2; i++)
        {
            var node = new Node("n" + i, _host.World.ActiveScene);
            // The behaviour looks for the Journal on its first call, so it has to be on the node
            // before the host runs.
            journals.Add(node.AddComponent<Journal>());
            node.AddComponent<AnimController>().Controller = controller;
        }
        _host.RunFrames(4);
        foreach (var journal in journals)
            Assert.Equal(new[] { "a.enter A 1", "a.update A 2", "a.exit A 3" }, journal.Lines);
    }

    /// <summary>
    /// The first case names a real type that is a component and no StateBehaviour; the second has
    /// the right type but a misspelt field.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        {
            """{ "type": "CardClient.Engine.Tests.Animation.Journal" }""",
            "Steps.controller(3): 'CardClient.Engine.Tests.Animation.Journal' is not a state behaviour type"
        },
        {
            """{ "type": "CardClient.Engine.Tests.Animation.CountingBehaviour", "fields": { "Lable": "x" } }""",
            "Steps.controller(3): CardClient.Engine.Tests.Animation.CountingBehaviour has no field 'Lable'"
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_behaviour_content_cannot_make_is_a_fault_with_its_line(string behaviour, string expected)
    {
        var json = "{ \"layers\": [ { \"states\": [ { \"name\": \"A\",\n \"behaviours\": [\n " + behaviour + " ] } ] } ] }";
        Assert.Contains(expected, TestAnimationAssets.ProblemsOf("Steps.controller", json));
    }
}

public sealed class Journal : Component
{
    public readonly List<string> Lines = new();
}

/// <summary>Notes its hooks, with how often it has been called (its own count per controller).</summary>
public sealed class CountingBehaviour : StateBehaviour
{
    public string Label = "";
    /// <summary>
    /// One count for all three hooks, so the numbers also show the order of the calls.
    /// </summary>
    public int Calls;

    /// <summary>
    /// The count goes up before it is written, so the first call is noted as 1. The node must have
    /// a Journal, or this throws.
    /// </summary>
    private void Note(AnimController c, string hook, AnimStateInfo state) =>
        c.GetComponent<Journal>()!.Lines.Add($"{Label}.{hook} {state.Name} {++Calls}");

    public override void OnStateEnter(AnimController controller, AnimStateInfo state, int layer) => Note(controller, "enter", state);
    public override void OnStateUpdate(AnimController controller, AnimStateInfo state, int layer) => Note(controller, "update", state);
    public override void OnStateExit(AnimController controller, AnimStateInfo state, int layer) => Note(controller, "exit", state);
}
