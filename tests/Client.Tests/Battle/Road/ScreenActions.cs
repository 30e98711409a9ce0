using CardClient.Battle;
using CardClient.Rules;

namespace CardClient.Tests.Battle.Road;

/// <summary>A legal action of the rules handed to the battle screen's action queue, as the screen's own input would queue it.</summary>
internal static class ScreenActions
{
    public static void Queue(GameUI screen, MatchAction action)
    {
        ref var t = ref screen.CurrentTargetData;
        t.sourceID = action.CardId;
        t.targetOwnerID = (sbyte)action.TargetOwner;
        t.targetInstanceID = action.TargetId;
        t.type = action.Area;
        t.region = action.Region;
        t.slotIndex = (sbyte)action.Slot;
        t.slotDir = (sbyte)action.Push;
        screen.QueueGameEvent(action.Kind switch
        {
            MatchActionKind.Deploy => GameEvent.Deploy,
            MatchActionKind.Move => GameEvent.Move,
            MatchActionKind.Attack => GameEvent.Attack,
            MatchActionKind.Activate => GameEvent.ActivateTrait,
            MatchActionKind.Disembark => GameEvent.Disembark,
            MatchActionKind.EndTurnTraits => GameEvent.TriggerEndTurnTraits,
            _ => GameEvent.EndTurn,
        });
    }

    /// <summary>The player may act: its turn, nothing queued or waiting for a response, the screen in no phase of its own, the seat able to act.</summary>
    public static bool IsPlayersMove(GameUI screen, CCG state) =>
        state.IsLocalPlayersTurn() && screen.QueuedGameEvents.Count == 0 && screen.CardsWaitingForResponse.Count == 0
        && screen.CurrentGameState == GameUI.GameStateEnum.NumModes && state.GetLocalPlayer()!.CanSubmitActions();
}
