using System.Collections;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

// Which items show (the view mode, the filter source, the commander's cards), their order (cost or name,
// resource value) and the item the carousel turns to.
public sealed partial class CardCarousel
{
    /// <summary>How long a focus follows its item while the layout settles, in seconds of frame time.</summary>
    public const float FocusFollowTime = 0.5f;

    private Routine? _focusRoutine;

    /// <summary>The card of the item's card piece (inactive pieces included); none for an item without one.</summary>
    public static Card? CardOf(Node item) => item.GetComponentInChildren<TokenView>(includeInactive: true)?.GetCard();

    /// <summary>Shows the items the view mode and the filter source let through; an item without a card piece always shows.</summary>
    public void FilterCards()
    {
        foreach (var item in _items)
            item.SetActive(Passes(CardOf(item)));
        SetDirty();
    }

    /// <summary>Whether a card's item shows in this carousel (none: an item without a piece, which does).</summary>
    public bool Passes(Card? card)
    {
        if (card is null)
            return true;
        var template = card.GetTemplate();
        var isResource = card is ResourceCard || template?.type == CardType.Resource;
        if (isResource || CardView == ViewMode.Resources)
            return isResource && CardView == ViewMode.Resources;
        if (template is null)
            return true;
        var selected = (Filters?.CardFactionSelected(template.faction) ?? true) && (Filters?.CardTypeSelected(template.type) ?? true);
        var shown = CardView switch
        {
            ViewMode.DropshipDeck => selected && !template.isCommandDeckCard,
            ViewMode.CommandDeck => selected && (template.isCommandDeckCard || template.type == CardType.Commander),
            _ => selected,
        };
        if (shown && CommanderCards is { Length: > 0 } only && template.type != CardType.Commander)
            shown = Array.IndexOf(only, template.cardId) >= 0;
        return shown;
    }

    /// <summary>Orders the items by cost or by name as the filter source says, and turns to the first.</summary>
    public void SortCards()
    {
        if (Filters?.SortByCost ?? true)
            SortStable(CompareByCost);
        else
            SortStable(CompareByName);
        SetDirty();
        FocusOnFirstCard();
    }

    /// <summary>Resource cards by ascending amount, then the other pieces, then the items without a piece.</summary>
    public void SortResourceCards()
    {
        SortStable(static (a, b) =>
        {
            var (ra, rb) = (Rank(CardOf(a)), Rank(CardOf(b)));
            if (ra.Group != rb.Group)
                return ra.Group.CompareTo(rb.Group);
            return ra.Value.CompareTo(rb.Value);
        });
        SetDirty();
    }

    private static (int Group, int Value) Rank(Card? card) => card switch
    {
        null => (2, 0),
        ResourceCard resource => (0, resource.resourceValue),
        _ => (1, 0),
    };

    /// <summary>Lower command cost first, items without a piece last, equal costs by name.</summary>
    public static int CompareByCost(Node a, Node b)
    {
        var (ca, cb) = (CardOf(a)?.GetTemplate(), CardOf(b)?.GetTemplate());
        if (ca is null || cb is null)
            return (ca is null).CompareTo(cb is null);
        var cost = ca.cost.CompareTo(cb.cost);
        return cost != 0 ? cost : CompareByName(a, b);
    }

    public static int CompareByName(Node a, Node b) => string.CompareOrdinal(a.Name, b.Name);

    // Positions sorted, equal items kept in their order: a sort of plain numbers, cheap on its first call too.
    private void SortStable(Comparison<Node> comparison)
    {
        var items = _items.ToArray();
        var order = new int[items.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            var c = comparison(items[a], items[b]);
            return c != 0 ? c : a.CompareTo(b);
        });
        _items.Clear();
        foreach (var i in order)
            _items.Add(items[i]);
    }

    /// <summary>The item the carousel turns to first (see <see cref="CarouselLayout.FirstFocus"/>), or the last shown item when there are fewer.</summary>
    public void FocusOnFirstCard()
    {
        var shown = _items.Where(i => i.ActiveSelf).ToList();
        if (shown.Count == 0)
            return;
        var index = CarouselLayout.FirstFocus(shown.Count, TwoRows);
        Focus(shown[Math.Min(index, shown.Count - 1)]);
    }

    /// <summary>The item whose piece shows the card (by instance id, or by template when asked); none when there is none.</summary>
    public Node? FindCard(Card card, bool searchByTemplate)
    {
        foreach (var item in _items)
        {
            if (CardOf(item) is { } shown && (searchByTemplate ? shown.templateId == card.templateId : shown.instanceId == card.instanceId))
                return item;
        }
        return null;
    }

    /// <summary>Turns to the item of the card, showing it when it was hidden.</summary>
    public void FocusOnCard(Card card, bool searchByTemplate)
    {
        if (FindCard(card, searchByTemplate) is not { } item)
        {
            GameDebug.Warning("Couldn't find {0} in the carousel!", card.GetTemplate()?.lookup);
            return;
        }
        if (!item.ActiveSelf)
        {
            item.SetActive(true);
            ArrangeCards();
        }
        Focus(item);
    }

    private void Focus(Node item)
    {
        TargetPosition = -item.Transform.LocalPosition.X;
        if (_focusRoutine is { IsDone: false })
            _focusRoutine.Stop();
        _focusRoutine = Node.ActiveInHierarchy && IsActiveAndEnabled ? StartRoutine(FollowFocus(item)) : null;
    }

    // The layout may still change in the frames after a focus (an arrangement, a filter): the target follows the item.
    private IEnumerator FollowFocus(Node item)
    {
        var left = FocusFollowTime;
        while (left > 0f && item.Alive() && item.ActiveSelf && _items.Contains(item))
        {
            yield return WaitForEndOfFrame.Instance;
            TargetPosition = -item.Transform.LocalPosition.X;
            left -= World!.Runtime.Clock.DeltaTime;
        }
    }
}
