namespace CardClient.Rules;

/// <summary>
/// Which slot checks the legal-action listing may leave unasked for a card, because for the card's class
/// their answer is no whatever else the board holds. Only the classes whose checks are read here qualify:
/// an entity card with an entity template and a unit with a unit template (<see cref="Plain"/>), and a
/// burn card or a secret of the plain card class with a plain template and traits.
/// </summary>
internal readonly struct PlacementShape
{
    private PlacementShape(bool plain, bool skipsOccupied, bool skipsEmpty)
    {
        Plain = plain;
        SkipsOccupied = skipsOccupied;
        SkipsEmpty = skipsEmpty;
    }

    /// <summary>
    /// An entity card or a unit of the plain classes: onto an occupied slot it is placed or moved with a
    /// push only while the region is slot independent and has an empty slot (its template's test).
    /// </summary>
    public bool Plain { get; }

    /// <summary>
    /// A plain entity card that boards nothing: without a push it takes only an empty slot (only a pilot and
    /// a Colossar board a partner).
    /// </summary>
    public bool SkipsOccupied { get; }

    /// <summary>A burn card or a secret one of whose traits needs a card on the stack it is played on.</summary>
    public bool SkipsEmpty { get; }

    public static PlacementShape Of(Card card)
    {
        var template = card.GetTemplate();
        var type = card.GetType();
        if ((type == typeof(UnitCard) && template?.GetType() == typeof(UnitTemplate))
            || (type == typeof(EntityCard) && template?.GetType() == typeof(EntityTemplate)))
        {
            var boards = card is UnitCard && template!.type is CardType.Pilot or CardType.Colossar;
            return new PlacementShape(true, !boards, false);
        }
        if (type == typeof(Card) && template?.GetType() == typeof(CardTemplate) && template.type is CardType.BurnCard or CardType.Secret)
            return new PlacementShape(false, false, AnyTraitRefusesAnEmptyStack(card));
        return default;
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
