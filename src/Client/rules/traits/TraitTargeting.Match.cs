namespace CardClient.Rules;

// Whether a card fits a targeting: its kind and condition alone, or the whole record seen from the acting card.
public partial class TraitTargeting
{
    /// <summary>The kind and condition test with this record's values.</summary>
    public bool DoesMatchType(Card? card) => DoesMatchType(type, mod, targetID, card);

    /// <summary>
    /// The kind and condition test for values given separately. No condition at all matches anything, even
    /// no card; otherwise a card without a template matches nothing.
    /// </summary>
    public static bool DoesMatchType(TraitTargetType type, TargetTypeMod mod, int targetID, Card? card)
    {
        if (type == TraitTargetType.AnyType && mod == TargetTypeMod.NumMods)
            return true;
        if (card?.GetTemplate() is not { } template)
            return false;
        var unit = card as UnitCard;
        // These pairs ask about the pilot inside the Colossar, and the answer is the whole test.
        if (type == TraitTargetType.Pilot && mod == TargetTypeMod.EmbarkedPilot)
            return template.type == CardType.Pilot && unit is { pilotEmbarked: true };
        if (type == TraitTargetType.Colossar && mod is TargetTypeMod.Piloted or TargetTypeMod.NotPiloted)
            return template.type == CardType.Colossar && (unit?.embarkedPilot is not null) == (mod == TargetTypeMod.Piloted);
        return MatchesKind(type, targetID, card, template) && MatchesCondition(mod, card, template);
    }

    /// <summary>
    /// Whether <paramref name="card"/> fits the whole targeting as seen from <paramref name="source"/>: the
    /// scope's owner test, the area (by the card's place in the current match) and the kind.
    /// </summary>
    public bool CardTargetMatch(Card? card, Card? source)
    {
        if (card is null)
            return false;
        var match = RulesContext.CurrentMatch;
        var sourceOwner = source?.OwnerIndex ?? 0;
        var sameOwner = card.OwnerIndex == sourceOwner;
        var scopeFits = scope switch
        {
            TraitTargetScope.Self => card.EqualsTo(source),
            TraitTargetScope.UnitStack => match?.FindFirstStack(card) is { } stack && stack.HasCard(source),
            TraitTargetScope.FriendlyUnitNotSelf or TraitTargetScope.AllFriendlyNotSelf or TraitTargetScope.RandomFriendlyNotSelf =>
                !card.EqualsTo(source) && sameOwner,
            TraitTargetScope.FriendlyUnit or TraitTargetScope.AllFriendly => sameOwner,
            TraitTargetScope.EnemyUnit or TraitTargetScope.AllEnemy => !sameOwner,
            _ => true,
        };
        if (!scopeFits)
            return false;
        var isCommander = card.GetTemplate()?.type == CardType.Commander;
        var areaFits = area switch
        {
            TargetableArea.CurrentRegion => RegionOf(match, card) == RegionOf(match, source),
            TargetableArea.FriendlyCommander => isCommander && sameOwner,
            TargetableArea.EnemyCommander => isCommander && !sameOwner,
            TargetableArea.BattleFieldNC => !isCommander,
            _ => CoversEveryRegion() || CheckRegion(RegionOf(match, card), sourceOwner),
        };
        return areaFits && DoesMatchType(card);
    }

    /// <summary>The board region of a card in the match; NumRegions for a card a player holds, or without a match.</summary>
    internal static RegionEnum RegionOf(CCG? match, Card? card) =>
        card is null || match is null ? RegionEnum.NumRegions : match.GetTraitActorRegion(card.OwnerIndex, card.instanceId);

    private static bool MatchesKind(TraitTargetType type, int targetID, Card card, CardTemplate template) => type switch
    {
        <= TraitTargetType.Commander => template.type == (CardType)(int)type,
        TraitTargetType.Hard => template.isHard,
        TraitTargetType.Soft => !template.isHard,
        TraitTargetType.Light => card.GetUnitType() == UnitType.Light,
        TraitTargetType.Medium => card.GetUnitType() == UnitType.Medium,
        TraitTargetType.Heavy => card.GetUnitType() == UnitType.Heavy,
        TraitTargetType.Veloxen => card.GetUnitType() == UnitType.Veloxen,
        TraitTargetType.Bulwarg => card.GetUnitType() == UnitType.Bulwarg,
        TraitTargetType.Morrack => card.GetUnitType() == UnitType.Morrack,
        TraitTargetType.Glimmek => card.GetUnitType() == UnitType.Glimmek,
        TraitTargetType.Installation => card.GetUnitType() == UnitType.Installation,
        TraitTargetType.CardID => template.cardId == targetID,
        TraitTargetType.AnyType => true,
        _ => false,
    };

    private static bool MatchesCondition(TargetTypeMod mod, Card card, CardTemplate template) => mod switch
    {
        TargetTypeMod.HasIntercept => card.HasInterceptTrait(),
        TargetTypeMod.HasStealth => card.HasCombatManipulation(CombatManipulationPassive.Stealth),
        TargetTypeMod.NotInstallation => card.GetUnitType() != UnitType.Installation,
        TargetTypeMod.IsWounded => template.type is not (CardType.BurnCard or CardType.Secret)
            && card.GetCurrentHealth(false) < card.GetMaxModHealth(),
        TargetTypeMod.IsStunned => card.HasStatusEffect(ApplyStatus.stun),
        TargetTypeMod.IsDetered => card.HasStatusEffect(ApplyStatus.deter),
        TargetTypeMod.IsImmobalized => card.HasStatusEffect(ApplyStatus.immobilize),
        TargetTypeMod.IsActive => card.HasAnyActionsAvailable(),
        TargetTypeMod.NotActive => !card.HasAnyActionsAvailable(),
        TargetTypeMod.HasAttack => card.HasAttack(),
        _ => true,
    };
}
