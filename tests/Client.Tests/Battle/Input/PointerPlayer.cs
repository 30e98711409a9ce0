using System.Numerics;
using CardClient.Battle;
using CardClient.Engine;
using CardClient.Engine.Hosting;
using CardClient.Engine.UI;
using CardClient.Rules;

namespace CardClient.Tests.Battle.Input;

/// <summary>
/// Plays a legal action of the rules by mouse alone on a battle screen: where the pointer is pressed, the
/// way it takes and where it is let go, as a player would do it.
/// </summary>
public sealed class PointerPlayer(HeadlessHost host, Func<GameUI> screen)
{
    public PointerDriver Pointer { get; } = new(host, () => screen().gameCamera!);

    private GameUI Screen => screen();

    /// <summary>The node that stands for a card on the board (its tile), in a hand (the piece) or none.</summary>
    public Node? NodeOf(int cardId, int owner)
    {
        var piece = Screen.FindAnyTokenView(cardId, owner);
        if (piece is null)
            return null;
        var field = Screen.GameField!;
        return field.ContainsToken(piece) || field.IsCommander(piece) ? piece.GetTileView()?.Node : piece.Node;
    }

    /// <summary>The node a drop on which means the action's target: the target's piece, an occupied slot's piece, a hard point or a field.</summary>
    public Node? PlaceOf(MatchAction action, CCG state)
    {
        if (action.Kind == MatchActionKind.Activate)
        {
            if (action.TargetId != action.CardId && NodeOf(action.TargetId, action.TargetOwner) is { } aimed)
                return aimed;
        }
        else if (action.TargetId != 0 && NodeOf(action.TargetId, action.TargetOwner) is { } piece)
        {
            return piece;
        }
        // A deploy or move onto an occupied slot without a push lands on its occupant (an embark).
        if (action.Kind is MatchActionKind.Deploy or MatchActionKind.Move && action.Push == 0 && Occupant(state, action) is { } occupant
            && NodeOf(occupant.instanceId, occupant.activeData?.owner ?? 0) is { } under)
            return under;
        // The Vanmark row as a whole is offered on every hard point.
        if (action.Region == RegionEnum.Control)
            return Screen.HardPointObjects.ElementAtOrDefault(action.Slot < 0 ? 0 : action.Slot);
        return (int)action.Region == state.localPlayer ? Screen.PlayerFieldObject : (int)action.Region == state.GetRemotePlayerIndex() ? Screen.OpponentFieldObject : null;
    }

    /// <summary>Where the pointer lets go for the action: over its place, on a free spot of a field.</summary>
    public Vector2? TargetOf(MatchAction action, CCG state) => PlaceOf(action, state) switch
    {
        null => null,
        var field when ReferenceEquals(field, Screen.PlayerFieldObject) || ReferenceEquals(field, Screen.OpponentFieldObject) => FreeSpotOn(field),
        var place => Pointer.Over(place),
    };

    private static Card? Occupant(CCG state, MatchAction a) =>
        (int)a.Region < state.board.regions.Length && a.Slot >= 0 && a.Slot < state.board.regions[(int)a.Region].slots.Length
            ? state.board.regions[(int)a.Region].slots[a.Slot]?.primaryCard
            : null;

    /// <summary>
    /// A pointer position over a place of the board where no piece stands, as far out to the side as the
    /// place goes (a row making room slides its pieces towards the middle); none when the place is covered.
    /// </summary>
    public Vector2? FreeSpotOn(Node place)
    {
        for (var dz = 0f; dz <= 1.5f; dz += 0.5f)
        {
            for (var dx = 3.6f; dx >= 0f; dx -= 0.3f)
            {
                foreach (var sign in new[] { 1f, -1f })
                {
                    var at = Pointer.Over(place.Transform.Position + new Vector3(sign * dx, 0f, sign * dz));
                    if (ReferenceEquals(Pointer.HitAt(at), place))
                        return at;
                }
            }
        }
        return null;
    }

    /// <summary>Takes a hand card off the hand straight up, so no other hand card is lifted on the way.</summary>
    public void LiftOffHand(Node card)
    {
        var at = Pointer.Over(card);
        Pointer.Press(at);
        Pointer.MoveTo(at - new Vector2(0f, 90f), 4);
    }

    /// <summary>Carries the action out by mouse; false when its source or target cannot be pointed at.</summary>
    public bool Play(MatchAction action, CCG state, Action? beforeRelease = null)
    {
        switch (action.Kind)
        {
            case MatchActionKind.EndTurn:
            case MatchActionKind.EndTurnTraits:
                return PressEndTurn();
            case MatchActionKind.Deploy:
            {
                if (NodeOf(action.CardId, action.PlayerIndex) is not { } card || TargetOf(action, state) is not { } to)
                    return false;
                LiftOffHand(card);
                Pointer.MoveTo(to);
                beforeRelease?.Invoke();
                Pointer.Release();
                return true;
            }
            case MatchActionKind.Move:
            case MatchActionKind.Attack:
            {
                if (NodeOf(action.CardId, action.PlayerIndex) is not { } tile || TargetOf(action, state) is not { } to)
                    return false;
                Pointer.Press(Pointer.Over(tile));
                Pointer.MoveTo(to);
                beforeRelease?.Invoke();
                Pointer.Release();
                return true;
            }
            case MatchActionKind.Activate:
            {
                if (NodeOf(action.CardId, action.PlayerIndex) is not { } tile)
                    return false;
                var card = state.players[action.PlayerIndex].FindCard(action.CardId);
                var targeted = card?.GetActivationTrait()?.actRequirement == TraitActivationReq.Targeted;
                var at = Pointer.Over(tile);
                if (!targeted)
                {
                    Pointer.Hold(at, Screen.traitActivationTimer + 0.3f);
                    return true;
                }
                if (TargetOf(action, state) is not { } to)
                    return false;
                Pointer.Press(at);
                host.RunFrames((int)MathF.Ceiling((Screen.traitTargetActivationTimer + 0.4f) * 60f));
                Pointer.MoveTo(to);
                Pointer.Release();
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>A click on the End Turn button; false when it is not shown.</summary>
    public bool PressEndTurn()
    {
        if (Screen.playerEndTurnButton is not { } button || !button.ActiveInHierarchy || button.GetComponent<RectTransform>() is not { } rect)
            return false;
        Pointer.Tap(rect.ScreenRect.Center);
        return true;
    }
}
