/*
 * Checks when the sequence manager adds a commander death after a surrender, where it waits and
 * when it starts. Each test puts a match state in ClientMatch.Current and then lets the manager
 * update, through host frames or by calling Manager.Update() directly. The manager is a shared
 * instance that judges that current match, so the match has to be in place before the update under
 * test.
 */
using CardClient.Engine;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Sequences;
using CardClient.Tests.Support;

namespace CardClient.Tests.Sequences;

/// <summary>The commander death that a surrender puts in the post-activity queue.</summary>
public sealed class EndOfMatchTests : ClientTest
{
    private readonly Journal _journal = new();

    /// <summary>
    /// The stepper lets host frames drive the manager; the first test depends on it, as it never
    /// calls Update itself.
    /// </summary>
    public EndOfMatchTests() => new Node("shell", Host.World.ActiveScene).AddComponent<SequenceStepper>();

    private static SequenceManager Manager => SequenceManager.Instance;

    /// <summary>
    /// The first argument is an index into players: with local at 0, Surrendered(1) is the opponent
    /// giving up and Surrendered(0) the local player.
    /// </summary>
    private static CCG Surrendered(int surrendering, sbyte local = 0)
    {
        var players = new[] { new Player(), new Player() };
        players[surrendering].surrender = true;
        var state = new CCG { surrenderGameOver = true, localPlayer = local, players = players };
        ClientMatch.Current = new ClientMatch(new Game { gameState = state }, null);
        return state;
    }

    [Fact]
    public void After_a_surrender_the_commander_death_waits_for_the_board_and_starts_in_the_step_the_queue_runs_empty()
    {
        var holder = new StandInSequence("last combat", _journal) { HoldSequences = true };
        Manager.QueueSequence(holder);
        Surrendered(1);

        Host.RunFrames(3);
        var waiting = Assert.IsType<CommanderDeathSequence>(Assert.Single(Manager.GetPostActivityQueue()));
        Assert.False(waiting.IsLocalSurrender);
        Assert.Same(waiting, Manager.FindSequence(typeof(CommanderDeathSequence)));
        Assert.True(Manager.isEndOfGame);

        // Until now the holder has kept the death in the post-activity queue; the one step after
        // it finishes must both empty that queue and start the death.
        holder.Finish();
        Host.Step();

        Assert.Empty(Manager.GetPostActivityQueue());
        Assert.Contains(Logs.Lines, l => l.Message == "Sequence Starting: CommanderDeathSequence - Remote ");
        Host.RunFrames(5);
        Assert.Single(Logs.Lines, l => l.Message == "Sequence Queued: CommanderDeathSequence");
        // The commander's death stays to the end of the match.
        Assert.Same(waiting, Assert.Single(Manager.GetActiveSequences()));
    }

    [Fact]
    public void A_local_surrender_makes_the_commander_death_of_the_local_side()
    {
        // The holder must already be running when the manager updates, so that the new death stays
        // in the queue where the assertion looks for it.
        Manager.QueueSequence(new StandInSequence("holder", _journal) { HoldSequences = true });
        Manager.StartNextSequence();
        Surrendered(0);

        Manager.Update();

        Assert.True(Assert.IsType<CommanderDeathSequence>(Assert.Single(Manager.GetPostActivityQueue())).IsLocalSurrender);
    }

    [Fact]
    public void No_commander_death_is_added_while_one_is_already_in_a_list()
    {
        var endless = new CommanderDeathSequence(false);
        Manager.QueueSequence(endless);
        Manager.StartNextSequence();
        Surrendered(1);

        // Two updates, as a repeated look at the same surrender must also find the death that is
        // already active.
        Manager.Update();
        Manager.Update();

        Assert.Empty(Manager.GetPostActivityQueue());
        Assert.Equal(new Sequence[] { endless }, Manager.GetActiveSequences());
    }

    [Theory]
    [InlineData("no match")]
    [InlineData("running")]
    [InlineData("won on health")]
    public void A_match_that_is_not_over_by_surrender_adds_nothing_and_clears_the_end_of_game_mark(string how)
    {
        // Set beforehand, so that the false asserted below can only come from the update.
        Manager.isEndOfGame = true;
        ClientMatch.Current = how switch
        {
            "no match" => null,
            "running" => new ClientMatch(new Game { gameState = new CCG { playerTurn = 0 } }, null),
            _ => new ClientMatch(new Game { gameState = new CCG { playerTurn = CCG.GAMEOVER_INDICATOR } }, null),
        };

        Manager.Update();

        Assert.False(Manager.isEndOfGame);
        Assert.False(Manager.IsActive);
    }
}
