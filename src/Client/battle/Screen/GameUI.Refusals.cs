using CardClient.Engine;
using CardClient.Fx;
using CardClient.Match;
using CardClient.Pieces;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Battle;

// A play the screen or the rules do not take is answered: the refused sound and a short notice with the
// reason in the player's words, whether the drop found no offered target or the facade refused the request.
public partial class GameUI
{
    /// <summary>The notice and sound of a hand card refused where it was let go (none when it was let go off the board).</summary>
    protected virtual void RefuseCard(TokenView piece, Node? place)
    {
        if (place is null)
            return;
        // A unit standing in a slot (not a commander) holds its place.
        var taken = place.GetComponentInParent<TokenView>() is { } occupant && gameField is not null && gameField.ContainsToken(occupant) && !gameField.IsCommander(occupant);
        ShowRefusal(RefusedPlay.ForCard(IsLocalTurnToAct(), CostOf(piece.GetCard()), CommandLeft(), taken));
    }

    /// <summary>The notice of a refused deploy request: the place it named holds a unit, or the rules say no for another reason.</summary>
    protected virtual void RefuseDeployRequest(TokenView piece, TokenTarget request)
    {
        ShowRefusal(RefusedPlay.ForCard(IsLocalTurnToAct(), CostOf(piece.GetCard()), CommandLeft(), IsSlotTaken(request)));
    }

    protected virtual void RefuseUnit(Node? place)
    {
        if (place is not null)
            ShowRefusal(RefusedPlay.ForUnit(IsLocalTurnToAct()));
    }

    /// <summary>The refused sound, and the notice when the screen has its label.</summary>
    protected void ShowRefusal(string key)
    {
        GameDebug.Info("Refused play: {0}", key);
        AudioManager.PlaySound(AudioPlayer.AUDIO_BUTTON_INVALID);
        if (GameNotifyTextObject is { } notice && notice.Alive())
            notice.ShowText(UIServices.UIText(key));
    }

    private bool IsLocalTurnToAct() => GameState is { } state && state.IsLocalPlayersTurn() && CanSubmitActions();

    private static int CostOf(Card? card) => card?.GetCurrentCost() ?? 0;

    private int CommandLeft() => GameState?.GetLocalPlayer()?.resources.commandUnits ?? 0;

    private bool IsSlotTaken(TokenTarget request)
    {
        if (GameState is not { } state || request.slotDir != 0 || request.slotIndex < 0)
            return false;
        var regions = state.board.regions;
        var region = (int)request.region;
        return region >= 0 && region < regions.Length && request.slotIndex < regions[region].slots.Length
            && regions[region].slots[request.slotIndex]?.primaryCard is not null;
    }
}
