namespace CardClient.Rules;

/// <summary>The match events every card hears (see CCG.Events.cs).</summary>
internal enum CardEventKind : byte
{
    Deployed,
    NewTurn,
    EndTurn,
    Moved,
    Attacked,
    CounterAttacked,
    GainedStatus,
    Damaged,
    Died,
    Drawn,
    DiscardEffect,
    SecretTriggered,
    SecretDestroyed,
    TraitEffectActivating,
}

/// <summary>
/// One match event with its arguments, passed by reference from the match to every card, what each card
/// carries and each applied effect, so that telling every card of an event makes no closure.
/// </summary>
internal readonly struct CardEvent
{
    private CardEvent(CardEventKind kind, Card? card = null, Card? other = null, CardStack? stack = null, RegionEnum region = RegionEnum.NumRegions,
        RegionEnum origin = RegionEnum.NumRegions, int number = 0, int count = 0, bool flag = false, bool flag2 = false, BaseTraitEffect? effect = null)
    {
        Kind = kind;
        Card = card;
        Other = other;
        Stack = stack;
        Region = region;
        Origin = origin;
        Number = number;
        Count = count;
        Flag = flag;
        Flag2 = flag2;
        Effect = effect;
    }

    public CardEventKind Kind { get; }

    /// <summary>The card the event is about: deployed, moved, attacking, gaining a status, damaged, dead, drawn, the secret; the acting card of an effect.</summary>
    public Card? Card { get; }

    /// <summary>The other card: the attack's target, the status's, damage's or death's source, the secret's source.</summary>
    public Card? Other { get; }

    public CardStack? Stack { get; }

    public RegionEnum Region { get; }

    public RegionEnum Origin { get; }

    /// <summary>The seat of a turn event or a discard; the status type.</summary>
    public int Number { get; }

    /// <summary>The number of cards a discard took.</summary>
    public int Count { get; }

    /// <summary>A regular draw.</summary>
    public bool Flag { get; }

    /// <summary>A draw of the turn start.</summary>
    public bool Flag2 { get; }

    public BaseTraitEffect? Effect { get; }

    public static CardEvent Deployed(Card deployed) => new(CardEventKind.Deployed, deployed);

    public static CardEvent NewTurn(int playerIndex) => new(CardEventKind.NewTurn, number: playerIndex);

    public static CardEvent EndTurn(int playerIndex) => new(CardEventKind.EndTurn, number: playerIndex);

    public static CardEvent Moved(Card card, CardStack target, RegionEnum region, RegionEnum origin) =>
        new(CardEventKind.Moved, card, stack: target, region: region, origin: origin);

    public static CardEvent Attacked(Card attacker, Card target) => new(CardEventKind.Attacked, attacker, target);

    public static CardEvent CounterAttacked(Card attacker, Card target) => new(CardEventKind.CounterAttacked, attacker, target);

    public static CardEvent GainedStatus(Card card, Card? source, int statusType) => new(CardEventKind.GainedStatus, card, source, number: statusType);

    public static CardEvent Damaged(Card card, Card? source) => new(CardEventKind.Damaged, card, source);

    public static CardEvent Died(Card card, Card? source) => new(CardEventKind.Died, card, source);

    public static CardEvent Drawn(Card card, bool regularDraw, bool isNewTurn) => new(CardEventKind.Drawn, card, flag: regularDraw, flag2: isNewTurn);

    public static CardEvent DiscardEffect(int playerIndex, int numberOfCards) =>
        new(CardEventKind.DiscardEffect, number: playerIndex, count: numberOfCards);

    public static CardEvent SecretTriggered(Card secret, Card? source) => new(CardEventKind.SecretTriggered, secret, source);

    public static CardEvent SecretDestroyed(Card secret, Card? source) => new(CardEventKind.SecretDestroyed, secret, source);

    public static CardEvent TraitEffectActivating(BaseTraitEffect effect, Card? source, CardStack? target, RegionEnum region) =>
        new(CardEventKind.TraitEffectActivating, source, stack: target, region: region, effect: effect);
}
