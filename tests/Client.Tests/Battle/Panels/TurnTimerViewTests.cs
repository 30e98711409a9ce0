/*
 * Checks the turn countdown: when it appears, how its sweep runs down, and when it ends the local
 * player's turn. The view is no scene component, so Run steps the host and calls Update after
 * every frame. A turn is begun by writing the seat and start time into the match state and then
 * calling StartTurn, in that order. The results are read from the three nodes and from the calls
 * the test screen counts.
 */
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Battle.Dialogs;

namespace CardClient.Tests.Battle.Panels;

public sealed class TurnTimerViewTests : DialogTest
{
    private readonly Node _player;
    private readonly Node _opponent;
    private readonly Image _sweep;

    public TurnTimerViewTests()
    {
        _player = Scene.CreateNode("turnTimer");
        _opponent = Scene.CreateNode("opponentEndTurn");
        _sweep = Scene.CreateNode("sweep").AddComponent<Image>();
        StartMatch();
        KeepHands();
        // The player must be allowed to end the turn for the countdown to show; one test switches
        // this off again.
        Screen.EndTurnActive = true;
    }

    private TurnTimerView Timer() => new(Screen, new TurnTimerNodes(_player, _opponent, _sweep));

    /// <summary>The turn of <paramref name="seat"/> began now.</summary>
    private void TurnOf(int seat)
    {
        State.playerTurn = (sbyte)seat;
        // The start is taken from the test clock, the same time base the turn's remaining time is
        // measured in.
        State.playerTurnStart = Clock.UtcMilliseconds;
    }

    private void Run(TurnTimerView timer, float seconds)
    {
        // Seconds become whole frames at 60 a second, so 44.9 seconds are 2694 updates.
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            Host.Step();
            timer.Update();
        }
    }

    [Fact]
    public void A_sixty_second_turn_shows_its_countdown_for_the_last_fifteen_and_then_ends_the_local_turn()
    {
        var timer = Timer();
        TurnOf(0);
        timer.StartTurn();
        // 44.9 seconds leave 15.1, just before the countdown is due.
        Run(timer, 44.9f);
        Assert.False(_player.ActiveSelf || _sweep.Node.ActiveSelf);

        Run(timer, 7.6f);
        Assert.True(_player.ActiveSelf && _sweep.Node.ActiveSelf);
        // 44.9 + 7.6 = 52.5 seconds gone leaves 7.5 of the last 15, half a sweep.
        Assert.Equal(0.5f, _sweep.FillAmount, 2);
        Assert.Equal(0, Screen.EndTurns);

        // This passes the 60 second mark by a tenth. The updates after it must not end the turn a
        // second time.
        Run(timer, 7.6f);
        Assert.Equal(1, Screen.EndTurns);
        Assert.False(_player.ActiveSelf);
        Assert.Equal(GameEvent.TriggerEndTurnTraits, Assert.Single(Screen.Queued).Kind);
    }

    [Fact]
    public void On_the_opponents_turn_the_sweep_stops_at_its_least_with_the_opponents_mark_shown()
    {
        var timer = Timer();
        TurnOf(1);
        timer.StartTurn();
        Assert.True(_opponent.ActiveSelf);
        // A tenth of a second before the end the sweep may not have dropped below its least value;
        // five seconds later it rests exactly on it, and the local side has ended nothing.
        Run(timer, 59.9f);
        Assert.True(_sweep.FillAmount >= timer.MinSweep);

        Run(timer, 5f);

        Assert.Equal(timer.MinSweep, _sweep.FillAmount);
        Assert.True(_opponent.ActiveSelf);
        Assert.Equal(0, Screen.EndTurns);
    }

    [Fact]
    public void A_hold_of_four_seconds_moves_the_turns_end_by_four_thousand_ms_and_holds_do_not_nest()
    {
        var timer = Timer();
        TurnOf(0);
        timer.StartTurn();
        var before = timer.TurnRemaining;
        timer.Pause();
        Run(timer, 2f);
        // The second Pause falls inside the first and must neither restart the hold nor log again,
        // so one Unpause ends it with the full 4 seconds counted.
        timer.Pause();
        Run(timer, 2f);
        timer.Unpause();

        // The clock ran for 4 seconds, yet the remaining time is the same, because the paused time
        // is added to the turn's end. The 20 ms allowed either way are little more than one frame.
        Assert.Equal(before, timer.TurnRemaining);
        Assert.InRange(timer.PausedTime, 3980L, 4020L);
        Assert.Single(Logs.Lines, l => l.Message == "Turn Timer Paused");
        Assert.Single(Logs.Lines, l => l.Message.StartsWith("Turn Timer Unpaused (", StringComparison.Ordinal) && l.Message.EndsWith("s elapsed)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_countdown_stays_hidden_in_the_phases_that_hide_it_and_while_the_player_may_not_act()
    {
        var timer = Timer();
        TurnOf(0);
        timer.StartTurn();
        Screen.HidesTimer = true;
        // The turn's time runs out while the timer is hidden, and even so no end of turn may be
        // sent.
        Run(timer, 61f);
        Assert.Equal(0, Screen.EndTurns);
        Assert.False(_player.ActiveSelf || _opponent.ActiveSelf || _sweep.Node.ActiveSelf);

        Screen.HidesTimer = false;
        // Now the phase allows the timer but the player may not act, which alone must keep the
        // overdue turn from ending.
        Screen.EndTurnActive = false;
        Run(timer, 1f);
        Assert.Equal(0, Screen.EndTurns);
        Assert.False(_player.ActiveSelf);
    }

    [Fact]
    public void In_the_first_match_tutorial_the_countdown_never_shows_or_ends_a_turn()
    {
        // Set before the view is made and the turn begins, so the tutorial holds for the whole
        // run, ten seconds past the normal end.
        Screen.Fue = true;
        var timer = Timer();
        TurnOf(0);
        timer.StartTurn();
        Run(timer, 70f);

        Assert.Equal(0, Screen.EndTurns);
        Assert.False(_player.ActiveSelf || _opponent.ActiveSelf);
    }
}
