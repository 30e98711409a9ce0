using CardClient.Shell;

namespace CardClient.Rules;

// The searches the rules and the trait effects use to find cards and stacks. Each answers null, an empty
// list or NumRegions when nothing matches.
public partial class CCG
{
    /// <summary>
    /// The card with that instance id and owner: the seat's own cards first (commander, discard pile, hand,
    /// deck list), then the board, regions 0, 1, 2, slots in order.
    /// </summary>
    public Card? FindTraitActor(int playerIndex, int cardId) =>
        GetPlayer(playerIndex)?.FindTraitActor(cardId) ?? board.FindTraitActor(cardId, playerIndex);

    /// <summary>The region of the board that holds the card; NumRegions for a card its player holds, or for none.</summary>
    public RegionEnum GetTraitActorRegion(int playerIndex, int cardId)
    {
        if (GetPlayer(playerIndex)?.FindTraitActor(cardId) is not null)
            return RegionEnum.NumRegions;
        board.FindTraitActor(cardId, playerIndex);
        return board.GetSourceRegion();
    }

    /// <summary>The stacks that hold the card: the commander stacks whose card it is, then at most one board stack.</summary>
    public List<CardStack> FindCardStack(Card? card)
    {
        var stacks = new List<CardStack>();
        foreach (var player in players)
        {
            if (player.commander is { } stack && stack.primaryCard is { } commanderCard && commanderCard.EqualsTo(card))
                stacks.Add(stack);
        }
        if (card is null)
        {
            GameDebug.Warning("CARDSTACK ERROR - Trying to Find a NULL card");
            return stacks;
        }
        if (board.FindCardStack(card) is { } onBoard)
            stacks.Add(onBoard);
        return stacks;
    }

    /// <summary>The first of <see cref="FindCardStack"/>'s stacks, found without a list; null when none holds the card.</summary>
    public CardStack? FindFirstStack(Card? card)
    {
        foreach (var player in players)
        {
            if (player.commander is { } stack && stack.primaryCard is { } commanderCard && commanderCard.EqualsTo(card))
                return stack;
        }
        if (card is null)
        {
            GameDebug.Warning("CARDSTACK ERROR - Trying to Find a NULL card");
            return null;
        }
        return board.FindCardStack(card);
    }

    /// <summary>
    /// The player's card of that type with the most XP above 0: the board first (a carried pilot when the
    /// primary card is not of the type), then the discard pile, then the hand; a tie keeps the card met first.
    /// </summary>
    public Card? FindTopCard(CardType cardType, int playerIndex)
    {
        Card? best = null;
        var bestXp = 0;
        void Consider(Card? card)
        {
            if (card?.GetTemplate()?.type == cardType && card.xp > bestXp)
            {
                best = card;
                bestXp = card.xp;
            }
        }

        foreach (var region in board.regions)
        {
            foreach (var slot in region.slots)
            {
                if (slot?.primaryCard is not { } primary || primary.activeData?.owner != playerIndex)
                    continue;
                Consider(primary.GetTemplate()?.type == cardType ? primary : primary.GetEmbarkedPilot());
            }
        }
        if (GetPlayer(playerIndex) is { } player)
        {
            player.discard.cards.ForEach(Consider);
            player.hand.cards.ForEach(Consider);
        }
        return best;
    }

    /// <summary>Whether a battle effect makes some card of another player than <paramref name="owner"/> intercept attacks.</summary>
    public bool HasInterceptBattleEffect(int owner)
    {
        foreach (var active in battleEffects)
        {
            if (active?.GetTraitInfo() is { } effect && effect.IsIntercept(active) && active.target is { } target && target.owner != owner)
                return true;
        }
        return false;
    }
}
