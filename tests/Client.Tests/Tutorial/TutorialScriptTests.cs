/*
 * Checks three pieces of the tutorial: which action flags a script raises, how a step runs on the
 * shell, and how the two first-match assets are parsed. The flag cases are delegates, each raised
 * once while a begun script listens and again for a script that was begun and ended. EventManager
 * is updated after each raise and before the flags are read. The asset cases compare the complete
 * ordered list of GetFUEData log lines, so an extra or missing line fails too.
 */
using System.Collections;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Events;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Shell;
using CardClient.Tests.Support;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>The tutorial script's steps and action flags, and the first match's two assets read with their log lines.</summary>
public sealed class TutorialScriptTests : ShellUITest
{
    private sealed class Script : BaseGameScript
    {
        /// <summary>
        /// Folds the five inherited flags into one string in a fixed order, so a single comparison
        /// proves both that the expected flag is set and that the other four are not.
        /// </summary>
        public string Flags => $"{(cardDeployed ? "D" : "")}{(cardMoved ? "M" : "")}{(cardAttacked ? "A" : "")}{(cardDied ? "X" : "")}{(cardDrawn ? "R" : "")}";
    }

    /// <summary>
    /// Attack and deploy are opposites here: the attack UI event sets nothing and the completed
    /// combat sequence gives "A", while the deploy UI event gives "D" and its completed sequence
    /// sets nothing.
    /// </summary>
    public static TheoryData<string, Action, string> Heard => new()
    {
        { "deploy", () => UIManager.TriggerUIGameEvent(new GameEventParams { gameEvent = GameEvent.Deploy }), "D" },
        { "move", () => UIManager.TriggerUIGameEvent(new GameEventParams { gameEvent = GameEvent.Move }), "M" },
        { "attack, before its combat", () => UIManager.TriggerUIGameEvent(new GameEventParams { gameEvent = GameEvent.Attack }), "" },
        { "end of turn", () => UIManager.TriggerUIGameEvent(new GameEventParams { gameEvent = GameEvent.EndTurn }), "" },
        { "combat", () => EventManager.Instance.Post(new SequenceCompleteEvent(Sequence.Type.Combat)), "A" },
        { "death", () => EventManager.Instance.Post(new SequenceCompleteEvent(Sequence.Type.Death)), "X" },
        { "draw", () => EventManager.Instance.Post(new SequenceCompleteEvent(Sequence.Type.Draw)), "R" },
        { "deploy sequence", () => EventManager.Instance.Post(new SequenceCompleteEvent(Sequence.Type.Deploy)), "" },
    };

    [Theory]
    [MemberData(nameof(Heard))]
    public void A_begun_script_sets_the_flag_of_what_it_hears_and_an_ended_one_hears_nothing(string what, Action raise, string flags)
    {
        var script = new Script();
        script.Begin();
        raise();
        EventManager.Instance.Update();
        Assert.True(flags == script.Flags, what);

        // The first script is still listening during this second raise, but its flags have already
        // been checked.
        var ended = new Script();
        ended.Begin();
        ended.End();
        raise();
        EventManager.Instance.Update();
        Assert.Equal("", ended.Flags);
    }

    [Fact]
    public void A_step_runs_on_the_shell_and_starting_one_clears_the_skip_flag()
    {
        new Node("CCG", Host.World.ActiveScene).AddComponent<GameShell>();
        Host.RunFrames(1);
        var script = new Script();
        var ran = 0;
        // An iterator body runs only when it is advanced, so the counter shows that the shell
        // really drove the step and not merely that the routine was created.
        IEnumerator Step()
        {
            ran++;
            yield break;
        }

        Assert.Null(script.StartStep((TutorialScript.StepRoutine?)null));
        // Raises the skip flag by hand, so that finding it false later shows that starting a step
        // cleared it.
        script.Cheat_AdvanceStep();
        Assert.True(script.IsStepSkipped);

        Assert.NotNull(script.StartStep(Step));
        Host.RunFrames(2);

        Assert.Equal(1, ran);
        Assert.False(script.IsStepSkipped);
    }

    public static TheoryData<string?, string?, string[]> Assets => new()
    {
        { "{\"gameState\": {}}", "{}", new[] { "GetFUEData FUE game parse success", "GetFUEData FUE ruleset parse success" } },
        { null, "{}", new[] { "GetFUEData FUE game parse failure", "GetFUEData gameState is null", "GetFUEData FUE ruleset parse success" } },
        { "{\"gameState\": {}}", "", new[] { "GetFUEData FUE game parse success", "GetFUEData FUE ruleset parse failure", "GetFUEData ruleset is empty" } },
        { "[1, 2", "{}", new[] { "GetFUEData FUE game parse failure", "GetFUEData FUE ruleset parse success" } },
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public void Each_first_match_asset_is_read_on_its_own_and_a_bad_one_gives_none_with_its_reason(string? gameState, string? rules, string[] lines)
    {
        // Keeps a missing asset (null) apart from an empty one (zero bytes), since each is
        // reported with its own reason.
        static TextAsset? Text(string? text) => text is null ? null : new TextAsset("FirstMatch/x.json", System.Text.Encoding.UTF8.GetBytes(text));

        TutorialManager.ReadFUEData(Text(gameState), Text(rules), out var match, out var ruleset);

        // The game state's result is the first line in each case, but the ruleset's line moves: it
        // comes third when a null game state adds its reason. The next check therefore searches
        // for it.
        Assert.Equal(lines[0].EndsWith("success", StringComparison.Ordinal), match is not null);
        Assert.Equal(lines.Any(l => l == "GetFUEData FUE ruleset parse success"), ruleset is not null);
        Assert.Equal(lines, Logs.Lines.Where(l => l.Message.StartsWith("GetFUEData", StringComparison.Ordinal)).Select(l => l.Message));
    }
}
