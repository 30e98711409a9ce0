namespace CardClient.Rules;

/// <summary>Ends applied effects of one kind on its target at once and leaves no record.</summary>
public partial class RemoveTraitEffect : BaseTraitEffect
{
    public const sbyte burnCard = 1;
    public const sbyte secret = 2;
    public const sbyte activated = 3;
    public const sbyte stealth = 4;
    public const sbyte traitID = 5;

    /// <summary>One of the kind constants.</summary>
    public sbyte traitType;

    /// <summary>The trait id, for the kind traitID.</summary>
    public int templateID;

    /// <summary>Every application of the kind on the card ends, the newest first, each followed by the card's death test.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        var list = card.activeData?.activeTraits;
        if (list is null)
            return;
        for (var i = list.Count - 1; i >= 0; i = Math.Min(i, list.Count) - 1)
        {
            if (list[i] is { } applied && DoesTraitMatch(applied, game))
                applied.Deactivate(true);
        }
    }

    /// <summary>
    /// Whether the application is of the kind: put there by a burn card or a secret (by the source card, or
    /// without one by its trait's kind), a stealth, or one of the trait <see cref="templateID"/>. The kind
    /// activated matches nothing.
    /// </summary>
    public bool DoesTraitMatch(ActiveTrait applied, CCG match) => traitType switch
    {
        burnCard => IsFrom(applied, match, CardType.BurnCard, TraitType.BurnCard),
        secret => IsFrom(applied, match, CardType.Secret, TraitType.Secret),
        stealth => applied.GetTraitInfo()?.IsCombatManipulationPassive(CombatManipulationPassive.Stealth, applied) ?? false,
        traitID => applied.traitSourceId == templateID,
        _ => false,
    };

    private static bool IsFrom(ActiveTrait applied, CCG match, CardType cardType, TraitType kind) =>
        applied.GetTraitSource() is { } source
            ? source.GetTemplate()?.type == cardType
            : match.GetCardRule()?.GetTraitTemplate(applied.traitSourceId)?.traitType == kind;
}
