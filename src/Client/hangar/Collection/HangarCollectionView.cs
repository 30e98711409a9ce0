using System.Collections;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.UI;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// The hangar's collection: one stack per card template, built once per visit from the collection cache
/// in slices of about <see cref="SliceMilliseconds"/> ms a frame and laid out in the card carousel; the
/// switch between the collection and the resource cards; the XP-boost stacks lent to the XP-boost picker
/// and the cards of an opened pack filed into their stacks.
/// </summary>
public sealed class HangarCollectionView : HangarView
{
    // Half a frame of the 8 ms a frame may take: the other half draws the hangar and runs the rest of the frame.
    public const double SliceMilliseconds = 4d;

    /// <summary>The tint of the mock cards of a card type.</summary>
    public sealed class MockCardTint
    {
        public CardType type;
        public Color tint = Color.White;
    }

    public ResourcesToggleButton? ResourcesToggle;
    public Node? NoResourceCardsMessage;
    public Template? StackBlueprint;
    public List<MockCardTint> MockCardColors = new();
    public Image? Background;
    public Color BackgroundColor = Color.White;
    public HangarFiltersPopup? FiltersPopup;
    public HangarView? DetailsView;
    public CardCarousel? Carousel;

    private bool _initialized;
    private bool _building;
    private Dictionary<int, StackedCards> _stacks = new();

    /// <summary>The clock the build's slices are measured with.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    public bool IsInitialized => _initialized;

    public IReadOnlyDictionary<int, StackedCards> Stacks => _stacks;

    /// <summary>How many frames the last build took.</summary>
    public int BuildFrames { get; private set; }

    protected override void OnBegin()
    {
        ResourcesToggle?.ButtonUI?.OnClick.AddListener(ToggleResourcesView);
        if (Carousel is not null && DetailsView is IStackViewer)
            Carousel.OnCardSelected += OpenStackInDetailView;
    }

    public override void Show()
    {
        Node.SetActive(true);
        ResourcesToggle?.Node.SetActive(true);
        if (!_initialized)
        {
            if (!_building)
            {
                _building = true;
                StartRoutine(InstantiateCards());
            }
            return;
        }
        if (Carousel is not null)
        {
            if (HangarMain.Instance?.OldMode == HangarMain.Mode.DetailsView)
            {
                ViewCollection(false);
                Carousel.FilterCards();
            }
            else
            {
                FiltersPopup?.ClearFilters();
                ViewCollection(true);
                Carousel.FilterCards();
                Carousel.SortCards();
            }
            Carousel.Node.SetActive(true);
        }
    }

    public override void Hide()
    {
        SetMode(CardCarousel.ViewMode.Collection);
        Node.SetActive(false);
        ResourcesToggle?.Node.SetActive(false);
        Carousel?.Node.SetActive(false);
    }

    /// <summary>The collection, not the resource cards; optionally turned to its first card.</summary>
    public void ViewCollection(bool focusOnFirst)
    {
        SetMode(CardCarousel.ViewMode.Collection);
        if (focusOnFirst)
            Carousel?.FocusOnFirstCard();
    }

    private void SetMode(CardCarousel.ViewMode mode)
    {
        if (Carousel is not null)
            Carousel.CardView = mode;
        var resources = mode == CardCarousel.ViewMode.Resources;
        ResourcesToggle?.CollectionLabel?.SetActive(resources);
        ResourcesToggle?.ResourcesLabel?.SetActive(!resources);
        if (!resources)
            NoResourceCardsMessage?.SetActive(false);
    }

    /// <summary>Between the collection and the resource cards; an empty resources view says so.</summary>
    public void ToggleResourcesView()
    {
        if (Carousel is null)
            return;
        SetMode(Carousel.CardView == CardCarousel.ViewMode.Resources ? CardCarousel.ViewMode.Collection : CardCarousel.ViewMode.Resources);
        Carousel.FilterCards();
        var empty = Carousel.CardView == CardCarousel.ViewMode.Resources && !Carousel.CardStacks.Any(s => s.ActiveSelf);
        NoResourceCardsMessage?.SetActive(empty);
    }

    private void OpenStackInDetailView(Node item)
    {
        if (item.GetComponent<StackedCards>() is { } stack)
            OpenStack(stack);
    }

    /// <summary>The detail view on the stack's copies (a tap on the stack).</summary>
    public void OpenStack(StackedCards stack)
    {
        if (DetailsView is not IStackViewer viewer)
            return;
        viewer.ViewStack(stack);
        HangarMain.Instance?.SwitchMode(HangarMain.Mode.DetailsView);
    }

    // The copies of each card are gathered first and each stack takes them best first, so that its top
    // piece is made once: copies added in inventory order would make a piece for every better copy met.
    private IEnumerator InstantiateCards()
    {
        yield return null;
        var started = World!.Runtime.Clock.FrameCount;
        _stacks = new Dictionary<int, StackedCards>();
        var copies = new Dictionary<int, (CardTemplate Template, List<Card> Cards)>();
        // The cache's chunks as they are now; the grouping is spread over frames like the stacks.
        var chunks = HangarMain.Instance?.Collection.cardInstances.ToArray() ?? [];
        if (chunks.Length == 0)
            GameDebug.Error("No cards in collection!");
        var slice = Time.GetTimestamp();
        foreach (var chunk in chunks)
        {
            foreach (var card in chunk)
            {
                if (card?.GetTemplate() is not { } template)
                    continue;
                if (!copies.TryGetValue(template.cardId, out var known))
                    copies[template.cardId] = known = (template, new List<Card>());
                known.Cards.Add(card);
            }
            if (Time.GetElapsedTime(slice).TotalMilliseconds < SliceMilliseconds)
                continue;
            yield return null;
            slice = Time.GetTimestamp();
        }
        foreach (var (template, cards) in copies.Values)
        {
            var stack = GetStack(template);
            foreach (var card in cards.OrderBy(c => c, Comparer<Card>.Create(StackedCards.CompareCard)))
            {
                stack?.AddCard(card);
                if (Time.GetElapsedTime(slice).TotalMilliseconds < SliceMilliseconds)
                    continue;
                yield return null;
                slice = Time.GetTimestamp();
            }
        }
        // The carousel's layout of every stack gets a frame of its own.
        yield return null;
        if (Carousel is not null)
        {
            foreach (var stack in _stacks.Values)
                Carousel.AddCard(stack.Node);
            Carousel.SortCards();
        }
        _initialized = true;
        _building = false;
        BuildFrames = World!.Runtime.Clock.FrameCount - started;
        Show();
        HangarMain.Instance?.HangarReady();
    }

    /// <summary>The stack of a template's copies, made from <see cref="StackBlueprint"/> on first need.</summary>
    public StackedCards? GetStack(CardTemplate template)
    {
        if (_stacks.TryGetValue(template.cardId, out var known))
            return known;
        if (StackBlueprint is null || World is not { } world)
            return null;
        var node = StackBlueprint.Instantiate(world, Carousel?.Node ?? Node);
        node.SetActive(true);
        if (node.GetComponent<StackedCards>() is not { } stack)
        {
            GameDebug.Error("The stack template {0} has no StackedCards", StackBlueprint.Name);
            world.Destroy(node);
            return null;
        }
        stack.Init(template.lookup ?? template.cardId.ToString(System.Globalization.CultureInfo.InvariantCulture), FindMockCardColor(template.type));
        _stacks[template.cardId] = stack;
        return stack;
    }

    /// <summary>The tint of the first row of the type; opaque black without one.</summary>
    public Color FindMockCardColor(CardType type) => MockCardColors.Find(r => r.type == type)?.tint ?? Color.Black;

    protected override void Tick()
    {
        if (!Background.Alive())
            return;
        var (from, to) = (Background.Color, BackgroundColor);
        var (r, g, b, a) = (to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);
        if (r * r + g * g + b * b + a * a >= 1e-10f)
            Background.Color = Ease.SpringTo(from, to);
    }

    /// <summary>The XP-boost stacks, taken out of the carousel for the XP-boost picker.</summary>
    public List<StackedCards> ExtractXPCards()
    {
        var lent = new List<StackedCards>();
        foreach (var stack in _stacks.Values)
        {
            if (!stack.IsXPCard())
                continue;
            Carousel?.RemoveCard(stack.Node);
            lent.Add(stack);
        }
        return lent;
    }

    /// <summary>The lent stacks back: those still holding copies into the carousel, emptied ones gone.</summary>
    public void ReturnXPCards(IEnumerable<StackedCards> stacks)
    {
        foreach (var stack in stacks)
        {
            if (!stack.IsEmpty)
            {
                Carousel?.AddCard(stack.Node);
                continue;
            }
            if (!Forget(stack))
                GameDebug.Error("Could not locate empty xp card stack... Already removed from collection?!");
        }
        Carousel?.FilterCards();
        Carousel?.SortCards();
    }

    /// <summary>A stack whose last copy was retired leaves the collection and the carousel.</summary>
    public void RemoveStack(StackedCards stack)
    {
        if (Carousel is not null && Carousel.CardStacks.Contains(stack.Node))
            Carousel.RemoveCard(stack.Node);
        Forget(stack);
    }

    private bool Forget(StackedCards stack)
    {
        var held = _stacks.Where(p => ReferenceEquals(p.Value, stack)).Select(p => (int?)p.Key).FirstOrDefault();
        if (held is { } id)
            _stacks.Remove(id);
        World?.Destroy(stack.Node);
        return held is not null;
    }

    /// <summary>Files the pieces of an opened pack into the stacks of their templates; a new template's stack joins the carousel.</summary>
    public void AddCardsFromBoosterPack(IEnumerable<Node?> pieces)
    {
        var touched = new List<StackedCards>();
        foreach (var node in pieces)
        {
            if (node?.GetComponent<TokenView>() is not { } piece || piece.GetCard()?.GetTemplate() is not { } template)
                continue;
            if (GetStack(template) is not { } stack)
                continue;
            stack.AddToken(piece);
            if (template.type == CardType.Resource)
                stack.Node.SetActive(false);
            touched.Add(stack);
        }
        foreach (var stack in touched.Distinct())
        {
            if (Carousel is not null && !Carousel.CardStacks.Contains(stack.Node))
                Carousel.AddCard(stack.Node);
        }
        Carousel?.SortCards();
    }
}
