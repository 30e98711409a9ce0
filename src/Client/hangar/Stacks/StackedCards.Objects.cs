using System.Numerics;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

// The objects of the copies: card pieces from the pool (with the mission mark), mock cards from the
// stack's own pool, and the turns of one into the other.
public sealed partial class StackedCards
{
    /// <summary>A piece of the pool for the card, under the container, with the mark of a copy away or wounded.</summary>
    public TokenView? InstantiateCard(Card card)
    {
        if (TokenPool.Instance?.CreateToken(card, null) is not { } piece)
            return null;
        try
        {
            SetParentKeepingWorld(piece.Node, CardContainer);
            piece.Node.SetLayer(Node.Layer);
            MarkMission(piece, card);
        }
        catch (Exception e)
        {
            GameDebug.Error("Error ocurred instantiating card: {0}\n{1}", Node.Name, e);
        }
        return piece;
    }

    private void MarkMission(TokenView piece, Card card)
    {
        var lookup = card.GetTemplate()?.lookup;
        if (card.PvEIsCasualty())
        {
            GameDebug.Info("{0} #{1} INJURED on mission!", lookup, card.instanceId);
            AddIndicator(piece, card)?.SetCasualty();
        }
        else if (card.PvEIsOnMission())
        {
            if (HangarLinks.MissionTimeRemaining?.Invoke(card) is not { } remaining)
            {
                GameDebug.Error("Unknown mission for card {0} #{1}.", lookup, card.instanceId);
                return;
            }
            GameDebug.Info("{0} #{1} on mission for {2}", lookup, card.instanceId, UIUtils.ConvertTimeSpanToDisplayString(remaining));
            AddIndicator(piece, card)?.SetMissionState(remaining);
        }
    }

    private PVETokenIndicator? AddIndicator(TokenView piece, Card card)
    {
        var blueprint = card.GetTemplate()?.type == CardType.Colossar ? ColossarPVEIndicatorBlueprint : PilotPVEIndicatorBlueprint;
        if (blueprint is null || World is not { } world)
            return null;
        var node = blueprint.Instantiate(world, piece.Node);
        node.SetActive(true);
        node.SetLayer(piece.Node.Layer);
        return node.GetComponent<PVETokenIndicator>();
    }

    private static void RemoveIndicator(TokenView piece)
    {
        foreach (var indicator in piece.Node.GetComponentsInChildren<PVETokenIndicator>(includeInactive: true))
            piece.World?.Destroy(indicator.Node);
    }

    /// <summary>A mock card for the card, from the stack's pool when it has one, under the container.</summary>
    public StackedMockCard? InstantiateMockCard(Card card)
    {
        Node? node = null;
        if (MockCardPool is { ChildCount: > 0 })
        {
            node = MockCardPool.GetChild(0);
            node.SetParent(CardContainer);
        }
        else if (MockCardBlueprint is not null && World is { } world)
        {
            node = MockCardBlueprint.Instantiate(world, CardContainer);
            node.SetActive(true);
            node.SetLayer(Node.Layer);
            node.GetComponent<StackedMockCard>()?.SetSortOrder(_sortOrder);
        }
        if (node?.GetComponent<StackedMockCard>() is not { } mock)
            return null;
        mock.CardData = card;
        return mock;
    }

    /// <summary>The entry's piece goes back to the pool and a mock card takes its place.</summary>
    public void TokenToMockCard(Entry entry) => Swap<TokenView>(entry, ReturnPiece, card => InstantiateMockCard(card)?.Node);

    /// <summary>The entry's mock card goes back to the stack's pool and a piece takes its place.</summary>
    public void MockCardToToken(Entry entry) => Swap<StackedMockCard>(entry, ReturnMock, card => InstantiateCard(card)?.Node);

    // The entry's object of the one kind goes back, and one of the other kind takes its place, its world placement and its place in the fan.
    private void Swap<T>(Entry entry, Action<T> giveBack, Func<Card, Node?> make) where T : Component
    {
        if (entry.Object?.GetComponent<T>() is not { } old)
            return;
        var (position, rotation, sibling) = (old.Transform.Position, old.Transform.Rotation, old.Node.SiblingIndex);
        giveBack(old);
        var made = make(entry.Card);
        entry.Object = made;
        if (made is null)
            return;
        made.SiblingIndex = sibling;
        made.Transform.Position = position;
        made.Transform.Rotation = rotation;
    }

    /// <summary>The entry's object goes back to its pool; the entry keeps its card without one.</summary>
    public void PoolCard(Entry entry)
    {
        if (entry.Object?.GetComponent<TokenView>() is { } piece)
            ReturnPiece(piece);
        else if (entry.Object?.GetComponent<StackedMockCard>() is { } mock)
            ReturnMock(mock);
        entry.Object = null;
    }

    /// <summary>Puts the object in the entry of that very card; logged when the card has none.</summary>
    public void ReplaceCard(Card card, Node? item)
    {
        if (FindPair(card) is not { } entry)
        {
            GameDebug.Error("Couldn't find KVP!!!");
            return;
        }
        entry.Object = item;
    }

    /// <summary>The entry of that very card object.</summary>
    public Entry? FindPair(Card card) => _entries.Find(e => ReferenceEquals(e.Card, card));

    /// <summary>Takes a copy out for good: its object goes back to its pool.</summary>
    public void RemoveCard(Card card)
    {
        if (FindPair(card) is not { } entry)
        {
            GameDebug.Error("Card could not be removed from stack because it is not a member of this stack!");
            return;
        }
        PoolCard(entry);
        _entries.Remove(entry);
        UpdateCount();
    }

    /// <summary>A piece makes its way back to the pool: its mark comes off and it leaves the stack.</summary>
    private void ReturnPiece(TokenView piece)
    {
        RemoveIndicator(piece);
        SetParentKeepingWorld(piece.Node, Node);
        TokenPool.Instance?.DestroyToken(piece);
    }

    private void ReturnMock(StackedMockCard mock)
    {
        mock.CardData = null;
        mock.Node.SetParent(MockCardPool);
    }

    private static void SetParentKeepingWorld(Node node, Node? parent)
    {
        var (position, rotation) = (node.Transform.Position, node.Transform.Rotation);
        node.SetParent(parent);
        node.Transform.Position = position;
        node.Transform.Rotation = rotation;
    }
}
