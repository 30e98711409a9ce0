namespace CardClient.Rules;

/// <summary>
/// One structural copy of a match in progress: every card, applied effect and seat is copied once, and
/// every reference between them (an effect's source and bearer, a killer, a commander's player, the battle
/// effects) points at the copy. What the rule set owns (templates, traits, effects) is shared.
/// </summary>
internal sealed class MatchCopier
{
    // Sized for a match in progress (two decks, hands, piles and a board), so that they seldom grow.
    private readonly Dictionary<Card, Card> _cards = new(128, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ActiveTrait, ActiveTrait> _applied = new(64, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Player, Player> _players = new(4, ReferenceEqualityComparer.Instance);

    // The copier a thread used last, kept for its next copy: a player that looks ahead copies again and
    // again, and the tables are the most of what a copy would allocate besides the copy itself.
    [ThreadStatic]
    private static MatchCopier? t_spare;

    /// <summary>An empty copier: the thread's spare one, or a new one while that is in use.</summary>
    public static MatchCopier Take()
    {
        var copier = t_spare ?? new MatchCopier();
        t_spare = null;
        return copier;
    }

    /// <summary>The copy is made: the copier forgets it and becomes the thread's spare.</summary>
    public void Return()
    {
        _cards.Clear();
        _applied.Clear();
        _players.Clear();
        t_spare = this;
    }

    /// <summary>The copy of the card; a card met again (or named by an effect before its place is reached) is copied once.</summary>
    public Card? Card(Card? card)
    {
        if (card is null)
            return null;
        Card? copy;
        // A plain card never in play (a deck card before it is drawn) is named by nothing but its list.
        if (card.activeData is null && card.GetType() == typeof(Card))
        {
            copy = new Card();
            card.CopyInto(copy, this);
            return copy;
        }
        if (_cards.TryGetValue(card, out copy))
            return copy;
        copy = card.NewOfItsClass();
        _cards.Add(card, copy);
        card.CopyInto(copy, this);
        return copy;
    }

    public T? Card<T>(T? card) where T : Card => (T?)Card((Card?)card);

    public List<Card>? Cards(List<Card>? cards)
    {
        if (cards is null)
            return null;
        var copy = new List<Card>(cards.Count);
        foreach (var card in cards)
            copy.Add(Card(card)!);
        return copy;
    }

    public ActiveTrait? Applied(ActiveTrait? active)
    {
        if (active is null)
            return null;
        if (_applied.TryGetValue(active, out var copy))
            return copy;
        copy = new ActiveTrait();
        _applied.Add(active, copy);
        active.CopyInto(copy, this);
        return copy;
    }

    public List<ActiveTrait>? Applied(List<ActiveTrait>? list)
    {
        if (list is null)
            return null;
        var copy = new List<ActiveTrait>(list.Count);
        foreach (var active in list)
            copy.Add(Applied(active)!);
        return copy;
    }

    public Player Player(Player player)
    {
        if (_players.TryGetValue(player, out var copy))
            return copy;
        copy = new Player();
        _players.Add(player, copy);
        player.CopyInto(copy, this);
        return copy;
    }

    /// <summary>The copy of a seat already copied; the seat itself for one outside the match.</summary>
    public Player? KnownPlayer(Player? player) => player is not null && _players.TryGetValue(player, out var copy) ? copy : player;

    public CardStack? Stack(CardStack? stack) => stack?.CopyFor(this);
}
