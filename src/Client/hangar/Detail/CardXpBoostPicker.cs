using CardClient.Engine;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// The XP-boost picker over the card detail view: the collection's XP-boost stacks, borrowed into a
/// carousel of their own and tinted; a tap on one applies its last boost and closes the picker, a tap on
/// anything else only closes it; the back button closes it too. The stacks always go back.
/// </summary>
public sealed class CardXpBoostPicker : Component
{
    public delegate void ApplyHandler(ResourceCard xpBoost, StackedCards stack);

    public CardCarousel? CardCarousel;
    public Button? BackButton;
    public Color CardTint = new(0.8f, 0.9f, 1f, 1f);
    public int SortOrder = 10;

    public event ApplyHandler? OnApplyXP;
    public event Action? OnClose;

    private List<StackedCards> _stacks = new();
    private bool _listening;
    private bool _bound;

    public bool IsOpen => Node.ActiveSelf && _stacks.Count > 0;

    public IReadOnlyList<StackedCards> Stacks => _stacks;

    /// <summary>Borrows the XP-boost stacks and shows them; false (and nothing shown) without any.</summary>
    public bool Open()
    {
        if (!_bound)
        {
            _bound = true;
            BackButton?.OnClick.AddListener(Close);
        }
        var collection = HangarMain.Instance?.CollectionView;
        _stacks = collection?.ExtractXPCards() ?? new List<StackedCards>();
        if (_stacks.Count == 0)
        {
            GameDebug.Error("No XP Cards Found!");
            return false;
        }
        foreach (var stack in _stacks)
        {
            stack.Node.SetActive(true);
            stack.OverrideTint(CardTint);
            stack.SetSortOrder(SortOrder);
            CardCarousel?.AddCard(stack.Node);
        }
        if (CardCarousel is not null)
        {
            CardCarousel.CardView = CardCarousel.ViewMode.Resources;
            CardCarousel.FilterCards();
            CardCarousel.SortResourceCards();
            CardCarousel.Node.SetActive(true);
            CardCarousel.OnCardSelected += OnSelectTokenView;
            _listening = true;
        }
        Node.SetActive(true);
        return true;
    }

    /// <summary>A tap: the boost of a tapped XP-boost stack is applied; any tap closes the picker.</summary>
    public void OnSelectTokenView(Node selected)
    {
        StopListening();
        if (selected.GetComponent<StackedCards>() is { } stack && _stacks.Contains(stack)
            && stack.GetLastCard() is ResourceCard { resourceType: ResourceCardTemplate.ResourceType.Xp } boost)
            OnApplyXP?.Invoke(boost, stack);
        Close();
    }

    public void Close()
    {
        StopListening();
        if (_stacks.Count > 0)
            OnClose?.Invoke();
        var lent = _stacks;
        _stacks = new List<StackedCards>();
        foreach (var stack in lent)
        {
            CardCarousel?.RemoveCard(stack.Node);
            stack.RestoreTint();
            stack.SetSortOrder(0);
        }
        if (lent.Count > 0)
            HangarMain.Instance?.CollectionView?.ReturnXPCards(lent);
        CardCarousel?.Node.SetActive(false);
        Node.SetActive(false);
    }

    private void StopListening()
    {
        if (_listening && CardCarousel is not null)
            CardCarousel.OnCardSelected -= OnSelectTokenView;
        _listening = false;
    }
}
