using System.Collections;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

// Copies lent out as pieces (to the detail view, the dropship editor, the XP-boost picker) and given
// back: the returned pieces spring into the fan, and then all but the top one become mock cards again.
public sealed partial class StackedCards
{
    private bool _animating;

    public bool IsAnimating => _animating;

    /// <summary>Every copy as a piece, from the lowest-ranked to the best; the stack is left empty.</summary>
    public List<TokenView> ExtractCards()
    {
        SortCards();
        var pieces = new List<TokenView>();
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (AsPiece(_entries[i]) is { } piece)
                pieces.Add(piece);
            _entries.RemoveAt(i);
        }
        DisplayNewCardEffect?.SetActive(false);
        AlignCards();
        UpdateCount();
        return pieces;
    }

    /// <summary>
    /// The copies a dropship holds (by instance id, in the stack's order), up to <paramref name="maximum"/>;
    /// in edit mode filled up with copies that may join a dropship (none away on a mission or wounded).
    /// </summary>
    public List<TokenView> ExtractDropshipCards(IReadOnlyCollection<int> slottedCards, bool editMode, int maximum)
    {
        var queued = new List<Entry>();
        foreach (var entry in _entries)
        {
            if (queued.Count >= maximum)
                break;
            if (slottedCards.Contains(entry.Card.instanceId))
                queued.Add(entry);
        }
        if (editMode && queued.Count < maximum)
        {
            SortCards();
            foreach (var entry in _entries)
            {
                if (queued.Count >= maximum)
                    break;
                if (entry.Card.PvECanShowInDropship() && !queued.Contains(entry))
                    queued.Add(entry);
            }
        }
        var pieces = new List<TokenView>();
        foreach (var entry in queued)
        {
            if (AsPiece(entry) is { } piece)
                pieces.Add(piece);
            _entries.Remove(entry);
        }
        DisplayNewCardEffect?.SetActive(false);
        UpdateCount();
        return pieces;
    }

    // The entry's object as a piece: made for a copy without one, turned from a mock card.
    private TokenView? AsPiece(Entry entry)
    {
        if (entry.Object is null)
            entry.Object = InstantiateCard(entry.Card)?.Node;
        else if (entry.IsMock)
            MockCardToToken(entry);
        return entry.Object?.GetComponent<TokenView>();
    }

    /// <summary>Lent pieces come back: they spring into the fan and then become mock cards behind the top one.</summary>
    public void ReturnCardsToStack(IEnumerable<TokenView?> pieces)
    {
        AnimateCardsIntoPlace();
        foreach (var piece in pieces)
        {
            if (piece is not null)
                Append(piece);
        }
        StackedTokensToMockCards();
        TintMocksByPosition();
        Node.SetLayer(Node.Layer);
        UpdateCount();
    }

    /// <summary>One piece joins the stack (a card of an opened pack).</summary>
    public void AddToken(TokenView piece)
    {
        Append(piece);
        UpdateCount();
        AnimateCardsIntoPlace();
    }

    private void Append(TokenView piece)
    {
        if (piece.GetCard() is not { } card)
            return;
        SetParentKeepingWorld(piece.Node, CardContainer);
        _entries.Add(new Entry(card, piece.Node));
        if (NewCardManager.IsNewCard(card))
            DisplayNewCardEffect?.SetActive(true);
    }

    /// <summary>
    /// The stack shown and sorted; of the pieces under the container the first stays a piece (moved to the
    /// front) and each other becomes a mock card, or goes back to the pool when the fan is full.
    /// </summary>
    public void StackedTokensToMockCards()
    {
        if (CardContainer is null)
            return;
        SetVisibility(true);
        SortCards();
        var first = true;
        TokenView? top = null;
        foreach (var piece in CardContainer.Children.Select(c => c.GetComponent<TokenView>()).Where(p => p is not null).ToList())
        {
            if (first)
            {
                first = false;
                top = piece;
                continue;
            }
            if (_entries.Find(e => ReferenceEquals(e.Object, piece!.Node)) is not { } entry)
                continue;
            if (CardContainer.ChildCount > MaxVisibleStack)
                PoolCard(entry);
            else
                TokenToMockCard(entry);
        }
        if (top is not null)
            top.Node.SiblingIndex = 0;
    }

    private void TintMocksByPosition()
    {
        if (CardContainer is null)
            return;
        for (var i = 0; i < CardContainer.ChildCount; i++)
        {
            if (CardContainer.GetChild(i).GetComponent<StackedMockCard>() is { } mock)
                mock.Tint = MockTint(i);
        }
    }

    /// <summary>The copies spring into their fan places (a running settle is not started again).</summary>
    public void AnimateCardsIntoPlace()
    {
        if (_animating)
            return;
        Component? host = HangarMain.Instance is { IsActiveAndEnabled: true } main ? main : IsActiveAndEnabled ? this : null;
        if (host is null)
            return;
        _animating = true;
        host.StartRoutine(SettleCards());
    }

    private IEnumerator SettleCards()
    {
        yield return null;
        while (this.Alive() && CardContainer.Alive())
        {
            if (CardContainer.ActiveInHierarchy && Settled())
                break;
            yield return null;
        }
        _animating = false;
        if (!this.Alive())
            yield break;
        StackedTokensToMockCards();
        AlignCards();
    }

    // One spring step of every child toward its fan place; true once all are there.
    private bool Settled()
    {
        var arrived = true;
        for (var i = 0; i < CardContainer!.ChildCount; i++)
            arrived &= Ease.SpringToTarget(CardContainer.GetChild(i).Transform, StackSpacing * i, System.Numerics.Vector3.Zero);
        return arrived;
    }
}
