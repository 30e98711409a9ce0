using CardClient.Battle;
using CardClient.Rules;
using CardClient.Shell;
using CardClient.Tests.Battle.Input;

namespace CardClient.Tests.Battle.Road;

/// <summary>A whole match against the local server's stand-in, played by the mouse alone from the first turn to the end.</summary>
public sealed class PointerMatchTests : BattleRoadTest
{
    private const int MaxMoves = 800;

    [Fact]
    public void A_match_against_the_stand_in_is_played_to_its_end_by_the_mouse_alone()
    {
        ToMainScreenSignedIn();
        PressBattle();
        RunToBoard();
        var screen = Screen!;
        var match = Match;
        var state = match.Game.gameState!;
        // The board has no redraw dialog yet: the starting hand is kept as its time-out would keep it.
        screen.QueueGameEvent(GameEvent.DoInitialSwap);
        var player = new PointerPlayer(Host, () => Screen!);
        var pointed = new Dictionary<MatchActionKind, int>();
        var refused = new HashSet<MatchAction>();
        var turn = -1;
        var ends = 0;
        var trail = new List<string>();

        for (var moves = 0; !state.IsGameOver(); moves++)
        {
            Assert.True(moves < MaxMoves, "the match did not end: " + Diagnose(screen, state) + " " + string.Join("; ", trail.Take(6)) );
            var ready = Host.RunUntil(() => state.IsGameOver() || IsLocalPlayersMove(screen, match), Patience);
            Assert.True(ready, "timed out waiting for the player's move: " + Diagnose(screen, state));
            if (state.IsGameOver())
                break;
            DismissNotice(player);
            // A new turn of the player's: what was refused before may be taken now.
            if (Hosted.EventCount != turn && state.IsLocalPlayersTurn() && refused.Count > 0 && pointed.GetValueOrDefault(MatchActionKind.EndTurnTraits) != ends)
            {
                ends = pointed.GetValueOrDefault(MatchActionKind.EndTurnTraits);
                refused.Clear();
            }
            turn = Hosted.EventCount;
            var action = Choose(state, refused);
            var events = Hosted.EventCount;
            Assert.True(player.Play(action, state), $"{action} can be pointed at");
            pointed[action.Kind] = pointed.GetValueOrDefault(action.Kind) + 1;
            trail.Add($"{action} mode {screen.CurrentUIState} q {screen.QueuedGameEvents.Count}");
            // A drop the screen did not take (a card put back) sends nothing: another action is chosen.
            Host.RunFrames(3);
            if (screen.QueuedGameEvents.Count == 0 && screen.CardsWaitingForResponse.Count == 0 && Hosted.EventCount == events
                && action.Kind is not (MatchActionKind.EndTurn or MatchActionKind.EndTurnTraits))
                refused.Add(action);
        }

        Assert.True(state.IsGameOver());
        Assert.Contains(MatchActionKind.Deploy, pointed.Keys);
        Assert.Contains(MatchActionKind.Attack, pointed.Keys);
        Assert.Contains(MatchActionKind.EndTurnTraits, pointed.Keys);
        Assert.Equal(0, Logs.Lines.Count(l => l.Message.Contains("DESYNC", StringComparison.Ordinal)));
    }

    /// <summary>An attack on the opposing commander first, then other attacks, deploys and moves into the Vanmark row; the end of the turn last.</summary>
    private static MatchAction Choose(CCG state, HashSet<MatchAction> refused)
    {
        var legal = new List<MatchAction>();
        using (CardClient.Match.ClientMatch.Current!.Enter())
            state.GetLegalActions(state.localPlayer, false, legal);
        var commander = state.GetRemotePlayer()?.commander?.primaryCard?.instanceId;
        MatchAction? best = null;
        var bestRank = int.MaxValue;
        foreach (var a in legal)
        {
            if (refused.Contains(a))
                continue;
            var rank = a.Kind switch
            {
                MatchActionKind.Attack when a.TargetId == commander => 0,
                MatchActionKind.Attack => 1,
                MatchActionKind.Deploy when a.Area is TargetableArea.UnitStack or TargetableArea.Vanmark => 2,
                MatchActionKind.Move when a.Region == RegionEnum.Control && a.Push == 0 => 3,
                MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn => 9,
                _ => int.MaxValue,
            };
            if (rank < bestRank)
            {
                best = a;
                bestRank = rank;
            }
        }
        return best ?? legal.Find(a => a.Kind is MatchActionKind.EndTurnTraits or MatchActionKind.EndTurn);
    }

    /// <summary>
    /// A notice over the board is read and closed with its button. (The stepped clock runs far ahead of the
    /// server's own while the stand-in pairs the match, so the matchmaking screen's time-out has told the
    /// player there was none before the match came.)
    /// </summary>
    private void DismissNotice(PointerPlayer player)
    {
        if (!PopUpManager.HasActivePopup())
            return;
        var button = Reader.Get(PopupPath).GetComponentsInChildren<CardClient.Engine.UI.Button>(includeInactive: false).First();
        player.Pointer.Tap(button.Node.GetComponent<CardClient.Engine.UI.RectTransform>()!.ScreenRect.Center);
        Host.RunFrames(2);
    }

    private static string Diagnose(GameUI screen, CCG state) =>
        $"turn {state.playerTurn}, {screen.QueuedGameEvents.Count} queued, waiting {string.Join(",", screen.CardsWaitingForResponse.Keys)}, "
        + $"phase {screen.CurrentGameState}, mode {screen.CurrentUIState}, busy {screen.IsGameBoardBusy()}, end turn shown {screen.CanSubmitActions()}, may act {state.GetLocalPlayer()!.CanSubmitActions()}";

    /// <summary>The player may act: its turn, nothing queued or on its way, the screen idle, and the server caught up.</summary>
    private bool IsLocalPlayersMove(GameUI screen, CardClient.Match.ClientMatch match)
    {
        var state = match.Game.gameState!;
        return state.IsLocalPlayersTurn() && screen.QueuedGameEvents.Count == 0 && screen.CardsWaitingForResponse.Count == 0
            && screen.CurrentGameState == GameUI.GameStateEnum.NumModes && state.GetLocalPlayer()!.CanSubmitActions() && !screen.IsGameBoardBusy()
            && screen.CanSubmitActions() && match.Game.currentEventCount == Server.State.FindMatch(state.gameInstanceId!)!.Play!.EventCount;
    }
}
