using System.Globalization;
using System.Numerics;
using CardClient.Pieces;
using CardClient.Engine;
using CardClient.Engine.Content;
using CardClient.Engine.Rendering;
using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Hangar;

/// <summary>
/// One collection stack: every owned copy of one card. The best copy shows as a card piece on top, the
/// next ones as translucent mock cards fanned behind it (together at most <see cref="MaxVisibleStack"/>
/// objects; further copies have none until they are taken out), with an "x N" badge, the new-card effect
/// and, on the top piece, the mark of a copy away on a mission or wounded (partial: <c>.Objects</c> the
/// pieces and mock cards, <c>.Lending</c> taking copies out and giving them back).
/// </summary>
public sealed partial class StackedCards : CardContainerAbstract
{
    public const string CountFormat = "x {0}";

    /// <summary>One copy of the stack: the card and its object (its piece, a mock card, or none).</summary>
    public sealed class Entry
    {
        public Entry(Card card, Node? item)
        {
            Card = card;
            Object = item;
        }

        public Card Card { get; }

        public Node? Object { get; set; }

        public bool IsPiece => Object?.GetComponent<TokenView>() is not null;

        public bool IsMock => Object?.GetComponent<StackedMockCard>() is not null;
    }

    public Vector3 StackSpacing;
    public Template? MockCardBlueprint;
    public int MaxVisibleStack = 5;
    public Template? PilotPVEIndicatorBlueprint;
    public Template? ColossarPVEIndicatorBlueprint;
    public Material? TileNotReadyMaterial;
    public SpriteRenderer? StackSizeBadge;
    public Label3D? StackSizeText;
    public Node? MockCardPool;
    public Node? CardContainer;
    public Node? DisplayNewCardEffect;

    private readonly List<Entry> _entries = new();
    private Color _tint = Color.Black;
    private int _sortOrder;

    public IReadOnlyList<Entry> Entries => _entries;

    public Color Tint => _tint;

    public int CardCount => _entries.Count;

    public bool IsEmpty => _entries.Count == 0;

    /// <summary>
    /// The copy order: a present card before a missing one, a copy at home before one on a mission, then
    /// the higher rank, then the higher XP.
    /// </summary>
    public static int CompareCard(Card? a, Card? b)
    {
        if (a is null || b is null)
            return (a is null).CompareTo(b is null);
        var away = a.PvEIsOnMission().CompareTo(b.PvEIsOnMission());
        if (away != 0)
            return away;
        var rank = b.rank.CompareTo(a.rank);
        return rank != 0 ? rank : b.xp.CompareTo(a.xp);
    }

    /// <summary>Names the stack (the carousel sorts by the name) and keeps its tint, which the badge shows opaque.</summary>
    public void Init(string name, Color tint)
    {
        Node.Name = name;
        _entries.Clear();
        _tint = tint;
        if (StackSizeBadge.Alive())
            StackSizeBadge.Color = Opaque(tint);
        MockCardPool?.SetActive(false);
        DisplayNewCardEffect?.SetActive(false);
    }

    /// <summary>The tint with its alpha divided out.</summary>
    public static Color Opaque(Color tint) => tint.A > 0f
        ? new Color(Math.Clamp(tint.R / tint.A, 0f, 1f), Math.Clamp(tint.G / tint.A, 0f, 1f), Math.Clamp(tint.B / tint.A, 0f, 1f), 1f)
        : tint with { A = 1f };

    public Card? GetLastCard() => _entries.Count == 0 ? null : _entries[^1].Card;

    public CardTemplate? GetTemplate() => _entries.Count == 0 ? null : _entries[0].Card.GetTemplate();

    public CardType GetCardType() => GetTemplate()?.type ?? CardType.NumTypes;

    public bool IsXPCard() => _entries.Count > 0 && _entries[0].Card is ResourceCard { resourceType: ResourceCardTemplate.ResourceType.Xp };

    /// <summary>Orders the copies best first; their objects follow in that order under the container.</summary>
    public void SortCards()
    {
        var ordered = _entries.Select((e, i) => (e, i)).OrderBy(p => p.e.Card, Comparer<Card?>.Create(CompareCard)).ThenBy(p => p.i).Select(p => p.e).ToList();
        _entries.Clear();
        _entries.AddRange(ordered);
        var sibling = 0;
        foreach (var entry in _entries)
        {
            if (entry.Object.Alive() && ReferenceEquals(entry.Object.Parent, CardContainer))
                entry.Object.SiblingIndex = sibling++;
        }
    }

    /// <summary>Adds a copy while the collection is built: a better copy takes the top, others join the fan.</summary>
    public void AddCard(Card card)
    {
        if (_entries.Count == 0)
        {
            var piece = InstantiateCard(card);
            piece?.Node.SetParent(CardContainer, 0);
            _entries.Add(new Entry(card, piece?.Node));
        }
        else if (CompareCard(card, _entries[0].Card) < 0)
        {
            if (_entries[0].IsPiece)
                TokenToMockCard(_entries[0]);
            var piece = InstantiateCard(card);
            piece?.Node.SetParent(CardContainer, 0);
            _entries.Insert(0, new Entry(card, piece?.Node));
            DropObjectsBeyondFan();
        }
        else
        {
            var mock = _entries.Count < MaxVisibleStack ? InstantiateMockCard(card) : null;
            _entries.Add(new Entry(card, mock?.Node));
        }
        AlignCards();
        UpdateCount();
        if (NewCardManager.IsNewCard(card))
            DisplayNewCardEffect?.SetActive(true);
    }

    // A new top card pushes the fan back: the objects past the fan's size go.
    private void DropObjectsBeyondFan()
    {
        var shown = 0;
        foreach (var entry in _entries)
        {
            if (entry.Object is null)
                continue;
            if (++shown > MaxVisibleStack)
                PoolCard(entry);
        }
    }

    /// <summary>Child i of the container sits at i times the spacing; a mock card at i fades with i.</summary>
    public void AlignCards()
    {
        if (CardContainer is null)
            return;
        for (var i = 0; i < CardContainer.ChildCount; i++)
        {
            var child = CardContainer.GetChild(i);
            child.Transform.LocalPosition = StackSpacing * i;
            child.Transform.LocalRotation = Quaternion.Identity;
            if (child.GetComponent<StackedMockCard>() is { } mock)
                mock.Tint = MockTint(i);
        }
    }

    /// <summary>The stack's tint at the alpha of fan position i: the tint's alpha × (1 − i ÷ <see cref="MaxVisibleStack"/>).</summary>
    public Color MockTint(int i) =>
        _tint with { A = Math.Clamp(_tint.A * (1f - i / (float)Math.Max(1, MaxVisibleStack)), 0f, 1f) };

    /// <summary>The badge shows "x N" from two copies on.</summary>
    public void UpdateCount()
    {
        var shown = _entries.Count >= 2 && (CardContainer?.ActiveSelf ?? true);
        if (StackSizeText.Alive())
            StackSizeText.Text = string.Format(CultureInfo.InvariantCulture, CountFormat, _entries.Count);
        StackSizeBadge?.Node.SetActive(shown);
        StackSizeText?.Node.SetActive(shown);
    }

    public override void SetVisibility(bool visible)
    {
        CardContainer?.SetActive(visible);
        var badge = visible && _entries.Count > 1;
        StackSizeBadge?.Node.SetActive(badge);
        StackSizeText?.Node.SetActive(badge);
    }

    /// <summary>Every copy of the stack counts as seen.</summary>
    public void MarkCardsAsViewed()
    {
        foreach (var entry in _entries.ToArray())
            NewCardManager.CardViewed(entry.Card);
        DisplayNewCardEffect?.SetActive(false);
    }

    /// <summary>The badge and every mock card take the colour (a selection, a picker's mark).</summary>
    public void OverrideTint(Color colour) => ApplyTint(colour);

    public void RestoreTint() => ApplyTint(_tint);

    private void ApplyTint(Color colour)
    {
        if (StackSizeBadge.Alive())
            StackSizeBadge.Color = colour;
        if (CardContainer is null)
            return;
        foreach (var mock in CardContainer.GetComponentsInChildren<StackedMockCard>(includeInactive: true))
            mock.Tint = colour;
    }

    /// <summary>The sort order of the badge, the count and the mock cards made from now on.</summary>
    public void SetSortOrder(int order)
    {
        _sortOrder = order;
        if (StackSizeBadge.Alive())
            StackSizeBadge.SortingOrder = order;
        if (StackSizeText.Alive())
            StackSizeText.SortingOrder = order;
    }
}
