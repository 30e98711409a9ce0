namespace CardClient.Rules;

/// <summary>
/// Which slot checks the legal-action listing may leave unasked for a card, or answer without asking,
/// because for the card's class their answer follows from what the listing already knows. Only the
/// classes whose checks are read here qualify: an entity card with an entity template and a unit with a
/// unit template (<see cref="Plain"/>), and a burn card or a secret of the plain card class with a plain
/// template and traits.
/// </summary>
internal readonly struct PlacementShape
{
    private readonly CardType _partner;

    private PlacementShape(bool plain, CardType partner, bool skipsEmpty, bool takesEveryEmptySlot, bool reachSplits = false)
    {
        Plain = plain;
        _partner = partner;
        SkipsEmpty = skipsEmpty;
        TakesEveryEmptySlot = takesEveryEmptySlot;
        ReachSplits = reachSplits;
    }

    /// <summary>
    /// An entity card or a unit of the plain classes: onto an occupied slot it is placed or moved with a
    /// push only while the region is slot independent and has an empty slot (its template's test).
    /// </summary>
    public bool Plain { get; }

    /// <summary>A burn card or a secret one of whose traits needs a card on the stack it is played on.</summary>
    public bool SkipsEmpty { get; }

    /// <summary>
    /// A plain card that, without a push, is deployed on every empty slot of a region it may enter (a
    /// Colossar on the region's Colossar slots): no trait of its own vetoes a stack.
    /// </summary>
    public bool TakesEveryEmptySlot { get; }

    /// <summary>
    /// A burn card whose traits are of the rule set's own class: whether it reaches a card splits into what
    /// its effects that read the stack find and what the others find in the region (a <see cref="ReachMemo"/>).
    /// </summary>
    public bool ReachSplits { get; }

    /// <summary>The card's shape, read again only when its template or traits have changed since it was last read.</summary>
    public static PlacementShape Of(Card card) => card.Shape();

    /// <summary>Whether the listing may answer every slot of a region alike for the card (<see cref="Card.AnswersEverySlotOfARegionAlike"/>).</summary>
    public bool SlotsAlike { get; private init; }

    internal static PlacementShape Read(Card card) => ReadShape(card) with { SlotsAlike = card.AnswersEverySlotOfARegionAlike() };

    private static PlacementShape ReadShape(Card card)
    {
        var template = card.GetTemplate();
        var type = card.GetType();
        if (type == typeof(UnitCard) && template?.GetType() == typeof(UnitTemplate))
        {
            var partner = template.type switch
            {
                CardType.Pilot => CardType.Colossar,
                CardType.Colossar => CardType.Pilot,
                _ => CardType.NumTypes,
            };
            return new PlacementShape(true, partner, false, !card.AnyOwnEffectAnswers(EffectHooks.CanDeploy));
        }
        if (type == typeof(EntityCard) && template?.GetType() == typeof(EntityTemplate))
            return new PlacementShape(true, CardType.NumTypes, false, true);
        if (type == typeof(Card) && template?.GetType() == typeof(CardTemplate) && template.type is CardType.BurnCard or CardType.Secret)
            return new PlacementShape(false, CardType.NumTypes, AnyTraitRefusesAnEmptyStack(card), false,
                template.type == CardType.BurnCard && AllTraitsPlain(card));
        return new PlacementShape(false, CardType.NumTypes, false, false);
    }

    /// <summary>Whether the card may board some occupant without a push (see <see cref="MayBoard"/>).</summary>
    public bool MayBoardAny => !Plain || _partner != CardType.NumTypes;

    /// <summary>
    /// Whether the card may board the occupant without a push at all (deployed or moved onto it): a plain
    /// card boards only as a pilot onto a Colossar or a Colossar onto a pilot, both of one owner.
    /// </summary>
    public bool MayBoard(Card card, Card occupant) =>
        !Plain || (_partner != CardType.NumTypes && occupant.GetTemplate()?.type == _partner && occupant.OwnerIndex == card.OwnerIndex);

    private static bool AllTraitsPlain(Card card)
    {
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i) is { } trait && trait.GetType() != typeof(BaseTrait))
                return false;
        }
        return true;
    }

    private static bool AnyTraitRefusesAnEmptyStack(Card card)
    {
        for (var i = 0; i < card.GetNumTraits(); i++)
        {
            if (card.GetTrait(i) is not { } trait || trait.RefusesEveryEmptyStack())
                return true;
        }
        return false;
    }
}
