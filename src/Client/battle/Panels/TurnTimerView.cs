using CardClient.Board;
using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Match;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

/// <summary>
/// The turn countdown over the battle screen's timer nodes. It shows in the last <see cref="ShowTimerTime"/>
/// ms of a turn, ends the local turn when the time is up, and stands still while a presentation sequence
/// holds the game (the paused time is added to the turn). Times are UTC milliseconds of the match's clock.
/// </summary>
public sealed class TurnTimerView : ITurnTimer
{
    private readonly IMatchScreen gameUI;
    private readonly bool isFUE;
    private bool isPaused;
    private long pauseStart;
    private long pauseTime;
    private bool isActive = true;

    public TurnTimerView(IMatchScreen screen, TurnTimerNodes nodes)
    {
        gameUI = screen;
        isFUE = screen.IsFUE;
        PlayerTimerObject = nodes.PlayerTimer;
        OpponentTimerObject = nodes.OpponentTimer;
        Sweep = nodes.Sweep;
        MinSweep = nodes.MinSweep;
        ShowTimerTime = (long)(nodes.ShowTimerSeconds * 1000f);
        Hide();
    }

    public Node? PlayerTimerObject { get; }

    public Node? OpponentTimerObject { get; }

    public Image? Sweep { get; }

    public float MinSweep { get; }

    /// <summary>Milliseconds before the turn's end from which the countdown shows.</summary>
    public long ShowTimerTime { get; }

    public bool IsPaused => isPaused;

    public bool IsActive => isActive;

    public long TurnStart => State?.playerTurnStart ?? 0;

    public long TurnLength => (State?.GetGameTemplate()?.endTurnTimer ?? 0) * 1000L;

    public long TurnEnd => TurnStart + TurnLength;

    public long PausedTime => isPaused ? pauseTime + (Now - pauseStart) : pauseTime;

    public long TurnRemaining => TurnStart + TurnLength + PausedTime - Now;

    public bool IsEndOfTurn => TurnRemaining <= 0;

    private static CCG? State => CurrentMatch.State;

    /// <summary>The match's own clock when it has one (tests give one), else the shell's.</summary>
    private static long Now => ClientMatch.Current?.Clock?.UtcMilliseconds ?? GameShell.GetUTCTime();

    public void StartTurn()
    {
        if (isFUE)
            return;
        var local = State?.IsLocalPlayersTurn() == true;
        PlayerTimerObject?.SetActive(local);
        OpponentTimerObject?.SetActive(!local);
        pauseTime = 0;
    }

    public void EndTurn()
    {
        if (isFUE)
            return;
        Hide();
        gameUI.OnEndTurn();
    }

    public void Pause()
    {
        if (isFUE || isPaused)
            return;
        GameDebug.Trace("Turn Timer Paused");
        pauseStart = Now;
        isPaused = true;
    }

    public void Unpause()
    {
        if (isFUE || !isPaused)
            return;
        var length = Now - pauseStart;
        GameDebug.Trace("Turn Timer Unpaused ({0}s elapsed)", length / 1000f);
        pauseTime += length;
        isPaused = false;
    }

    public void Hide()
    {
        PlayerTimerObject?.SetActive(false);
        OpponentTimerObject?.SetActive(false);
        Sweep?.Node.SetActive(false);
    }

    public void SetActive(bool active)
    {
        isActive = active;
        if (!active)
            Hide();
    }

    /// <summary>The battle screen's per-frame step.</summary>
    public void Update()
    {
        if (isFUE || !isActive)
            return;
        if (gameUI.HidesTurnTimer)
        {
            Hide();
            return;
        }
        var local = State?.IsLocalPlayersTurn() == true;
        if (local && !gameUI.CanSubmitActions())
        {
            PlayerTimerObject?.SetActive(false);
            return;
        }
        var remaining = TurnRemaining;
        if (remaining <= 0)
        {
            if (local)
            {
                EndTurn();
                return;
            }
            OpponentTimerObject?.SetActive(true);
            SetFill(MinSweep);
            return;
        }
        if (remaining > ShowTimerTime)
        {
            PlayerTimerObject?.SetActive(false);
            return;
        }
        PlayerTimerObject?.SetActive(true);
        Sweep?.Node.SetActive(true);
        SetFill(MathF.Max((float)remaining / ShowTimerTime, MinSweep));
    }

    private void SetFill(float fill)
    {
        if (Sweep is not null)
            Sweep.FillAmount = fill;
    }
}

/// <summary>The battle screen's nodes and values that its turn countdown takes when it is made.</summary>
public sealed record TurnTimerNodes(Node? PlayerTimer, Node? OpponentTimer, Image? Sweep, float MinSweep = 0.0249f, float ShowTimerSeconds = 15f);
