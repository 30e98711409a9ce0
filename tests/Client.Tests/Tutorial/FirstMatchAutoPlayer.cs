using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.Testing;
using CardClient.Rules;
using CardClient.Tests.Battle.Input;
using CardClient.Tutorial;

namespace CardClient.Tests.Tutorial;

/// <summary>
/// Plays the first match by mouse alone, as a new player following the lights would: each lit move, End Turn
/// when the script shows it, then Continue on the end screen.
/// </summary>
public sealed class FirstMatchAutoPlayer(HeadlessHost host, Func<FUE_GameUI> screen, Func<CCG> state)
{
    public PointerPlayer Player { get; } = new(host, () => screen());

    private FUE_GameUI Screen => screen();

    private CCG State => state();

    /// <summary>The start screen's play control, pressed by the pointer once it shows; then the camera's intro is let end.</summary>
    public void PressPlay()
    {
        var start = Screen.Node.FindChild("Canvas/PlaySimulationScreen")!;
        var play = start.FindChild("PlayButton")!;
        Assert.True(host.RunUntil(() => play.ActiveInHierarchy, 600), "the start screen offers Play");
        new UIReader(host).Click(play.Path);
        Assert.False(start.ActiveSelf);
        // Play sweeps the camera in; the board is pointed at once it rests again.
        if (GameCamera.AnimController is { } camera)
            Assert.True(host.RunUntil(() => camera.GetCurrentStateInfo(0).Name == "Idle" && !camera.IsInTransition(0), 600), "the camera's intro ends");
    }

    /// <summary>The lit move as an action the mouse can carry out: a card of the hand is deployed, a card of the board moves or attacks.</summary>
    public MatchAction? ActionOf(LitMove lit)
    {
        var inHand = State.players[0].FindCard(lit.SourceId) is not null;
        if (lit.TargetId is { } target)
            return MatchAction.Attack(0, lit.SourceId, lit.TargetOwner ?? 1, target);
        if (inHand && lit.Area == TargetableArea.UnitStack)
            return MatchAction.Deploy(0, lit.SourceId, lit.Region == RegionEnum.Player1 ? 1 : 0, State.board.GetRegion(lit.Region!.Value)!.slots[lit.Slot!.Value].primaryCard!.instanceId, TargetableArea.UnitStack, lit.Region.Value, lit.Slot.Value, 0);
        if (inHand)
            return MatchAction.Deploy(0, lit.SourceId, 0, 0, lit.Region == RegionEnum.Player1 ? TargetableArea.EnemyPerimeter : TargetableArea.FriendlyPerimeter, lit.Region ?? RegionEnum.Player0, -1, 1);
        if (lit.Region == RegionEnum.Control)
            return MatchAction.Move(0, lit.SourceId, RegionEnum.Control, lit.Slot ?? -1, 0);
        return null;
    }

    /// <summary>The opponent's commander's tile.</summary>
    public Node? EnemyCommander => Screen.GameField!.RemoteField.Commander?.GetTileView()?.Node;

    /// <summary>The action by mouse; an attack on the opponent's commander (card 0) is dragged onto the commander's tile.</summary>
    public bool Play(MatchAction action, Action? beforeRelease = null)
    {
        if (action.Kind != MatchActionKind.Attack || action.TargetId != 0)
            return Player.Play(action, State, beforeRelease);
        if (Player.NodeOf(action.CardId, 0) is not { } tile || EnemyCommander is not { } commander)
            return false;
        Player.Pointer.Press(Player.Pointer.Over(tile));
        Player.Pointer.MoveTo(Player.Pointer.Over(commander));
        beforeRelease?.Invoke();
        Player.Pointer.Release();
        return true;
    }

    /// <summary>
    /// Plays the match to its end and presses Continue on the end screen; the number of lit moves made. A test
    /// may look at each frame (with the lit move shown, if any), at each move while its card is carried and
    /// before each End Turn.
    /// </summary>
    public int PlayToTheEnd(FUE_Script script, Action<MatchAction?>? eachFrame = null, Action<MatchAction>? whileCarried = null, Action? beforeEndTurn = null)
    {
        var frames = 0;
        var led = 0;
        while (!State.IsGameOver() && frames++ < 60 * 600)
        {
            var shown = Screen.LitMoves.Count > 0 ? ActionOf(Screen.LitMoves[0]) : null;
            eachFrame?.Invoke(shown);
            // A player makes the lit move once its card can be seen (a drawn card is still coming into the hand).
            if (shown is { } action && !Screen.IsGameBoardBusy() && Player.NodeOf(action.CardId, 0) is not null)
            {
                var step = script.Steps.Count;
                var lit = Screen.LitMoves[0];
                led++;
                Assert.True(Play(action, whileCarried is null ? null : () => whileCarried(action)), $"the lit move {lit} can be pointed at");
                Assert.True(host.RunUntil(() => Screen.LitMoves.Count == 0 || script.Steps.Count != step, 600), $"the lit move {action.Kind} of card {action.CardId} is taken; steps {string.Join(",", script.Steps)}");
                continue;
            }
            if (script.Steps.LastOrDefault() == "PlayerEndTurn" && Screen.playerEndTurnButton!.ActiveSelf && !Screen.IsGameBoardBusy())
            {
                beforeEndTurn?.Invoke();
                Player.PressEndTurn();
                continue;
            }
            host.Step();
        }
        Assert.True(State.IsGameOver(), $"the match ends; the steps: {string.Join(", ", script.Steps)}");
        Assert.True(host.RunUntil(() => Screen.endOfMatchScreen?.ContinueButton?.Node.ActiveInHierarchy == true, 60 * 30), "the end screen offers Continue");
        new UIReader(host).Click(Screen.endOfMatchScreen!.ContinueButton!.Node.Path);
        return led;
    }

    /// <summary>Every run of the first match: the same steps.</summary>
    public const string Chain = "PlayerTurn1Step1,PlayerEndTurn,AITurn1,PlayerTurn2Step1,PlayerTurn2Step4,PlayerEndTurn,AITurn2,"
        + "PlayerTurn3Step1,PlayerTurn3Step4,PlayerTurn3Step5,PlayerTurn3Step6,PlayerEndTurn,AITurn3,PlayerTurn4Step1,PlayerTurn4Step2,"
        + "PlayerTurn4Step3,PlayerEndTurn,AITurn4,PlayerTurn5Step1,PlayerTurn5Step2,PlayerTurn5Step4,PlayerTurn5Step5";

    /// <summary>The voice lines of the first match, each once.</summary>
    public static IEnumerable<string> VoiceLines => Enumerable.Range(4, 19).Select(n => $"QZLW_TUT_F1_{n:D3}");
}
