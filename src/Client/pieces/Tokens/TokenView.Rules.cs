using CardClient.Match;
using CardClient.Rules;

namespace CardClient.Pieces;

// What the battle screen asks the rules about the card a piece shows, on the current match.
public sealed partial class TokenView
{
    /// <summary>The card is the player's, has actions left, and may attack or move somewhere now.</summary>
    public bool CanAct(sbyte currentPlayer)
    {
        if (GetCard() is not { } card || (card.activeData?.owner ?? 0) != currentPlayer || CurrentMatch.State is not { } match)
            return false;
        using var scope = CurrentMatch.Enter();
        if (!card.HasAnyActionsAvailable())
            return false;
        return match.CanAttack(currentPlayer, card.instanceId)
            || match.CanMove(currentPlayer, card.instanceId, RegionEnum.NumRegions, -1, 1, false);
    }

    /// <summary>A pilot and a Colossar of one owner, in either order, that both may embark.</summary>
    public bool TokenCanEmbark(TokenView? token)
    {
        if (token is null || ReferenceEquals(token, this) || GetCard() is not { } mine || token.GetCard() is not { } theirs)
            return false;
        if ((mine.activeData?.owner ?? 0) != (theirs.activeData?.owner ?? 0))
            return false;
        using var scope = CurrentMatch.Enter();
        if (!mine.CanEmbark() || !theirs.CanEmbark())
            return false;
        var a = mine.GetTemplate()?.type;
        var b = theirs.GetTemplate()?.type;
        return (a == CardType.Pilot && b == CardType.Colossar) || (a == CardType.Colossar && b == CardType.Pilot);
    }

    /// <summary>A burn card or secret one of whose traits reaches every card of a board-wide area or a discard pile.</summary>
    public bool IsGameboardDeployable()
    {
        if (GetCard() is not { } card || GetCardType() is not (CardType.BurnCard or CardType.Secret))
            return false;
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i)?.GetPrimaryTargeting(0)?.targets is not { } t)
                continue;
            if (IsBoardWide(t) || IsDiscard(t))
                return true;
        }
        return false;
    }

    /// <summary>
    /// The scope and area of the card's board-wide targeting, for the area-effect markers: true with the
    /// scope of the first board-wide trait, or with scope <see cref="TraitTargetScope.AnyScope"/> for a
    /// discard pile; false otherwise, the area then being the last targeting trait's (or any area).
    /// </summary>
    public bool GetGameboardDeployTargetScope(out TraitTargetScope targetingScope, out TargetableArea area)
    {
        targetingScope = TraitTargetScope.AnyScope;
        area = TargetableArea.AnyAreas;
        if (GetCard() is not { } card)
            return false;
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i)?.GetPrimaryTargeting(0)?.targets is not { } t)
                continue;
            area = t.area;
            if (IsBoardWide(t))
            {
                targetingScope = t.scope;
                return true;
            }
            if (IsDiscard(t))
                return true;
        }
        return false;
    }

    private static bool IsBoardWide(TraitTargeting t) =>
        (t.scope is TraitTargetScope.AllFriendly or TraitTargetScope.AllEnemy or TraitTargetScope.AnyScope)
        && t.type == TraitTargetType.AnyType
        && (t.area is TargetableArea.FriendlyRegions or TargetableArea.EnemyRegions or TargetableArea.AnyAreas);

    private static bool IsDiscard(TraitTargeting t) => t.area is TargetableArea.FriendlyDiscard or TargetableArea.EnemyDiscard;
}
