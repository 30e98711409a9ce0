namespace CardClient.Rules;

/// <summary>
/// What the effects share in keeping the records of an aura (an effect whose scope reaches beyond one
/// stack) up to date: every record of an aura names the aura's card as its source.
/// </summary>
internal static class Aura
{
    public static bool IsAura(BaseTraitEffect effect) => effect.targets is { } aim && aim.scope > TraitTargetScope.UnitStack;

    public static bool IsPermanent(BaseTraitEffect effect) => effect.durationData?.type == TraitDurationType.Permanent;

    /// <summary>A permanent aura over its card's current region, whose records come and go as cards change region.</summary>
    public static bool FollowsRegion(BaseTraitEffect effect) =>
        IsAura(effect) && IsPermanent(effect) && effect.targets.area == TargetableArea.CurrentRegion;

    /// <summary>
    /// The aura of <paramref name="source"/> tries to reach a card just deployed. A card that already
    /// carries its record is passed over: a card's own deploy activation has reached it before the match
    /// tells every card of the deploy, and a second record would double the bonus.
    /// </summary>
    public static void ReachDeployed(BaseTraitEffect effect, Card deployed, Card source)
    {
        if (!IsAura(effect) || RulesContext.CurrentMatch is not { } match || Carries(deployed, effect, source))
            return;
        effect.CheckAndApplyTrait(deployed, source, match, true, false);
    }

    /// <summary>A deterable aura of a stunned or deterred card reaches nothing; it comes back when the deterrence ends.</summary>
    public static bool Silenced(BaseTraitEffect effect, Card source) => effect.deterable && source.IsCardTraitsDetered();

    /// <summary>Whether <paramref name="card"/> went where <paramref name="moved"/> went: it is that card or the pilot inside it.</summary>
    public static bool MovesWith(Card moved, Card card) =>
        moved.EqualsTo(card) || (moved.HasPilot() && moved.GetEmbarkedPilot() is { } pilot && pilot.EqualsTo(card));

    /// <summary>Whether the record's source went where <paramref name="moved"/> went: it is that card or the pilot inside it.</summary>
    public static bool SourceMovedWith(ActiveTrait active, Card moved) =>
        IsSource(active, moved) || (moved.HasPilot() && moved.GetEmbarkedPilot() is { } pilot && IsSource(active, pilot));

    /// <summary>An aura's record ends when its card is stunned or deterred, whatever its duration; the aura returns when that ends.</summary>
    public static void EndOnDeterrence(BaseTraitEffect effect, Card theCard, int statusType, ActiveTrait active)
    {
        if (IsAura(effect) && ApplyStatus.IsDeterStatus(Stat8.Wrap(statusType)) && IsSource(active, theCard))
            active.Deactivate(true);
    }

    public static bool IsSource(ActiveTrait active, Card card) => active.source?.Names(card) ?? false;

    public static bool IsCarrier(ActiveTrait active, Card card) => active.target?.Names(card) ?? false;

    /// <summary>The records of the aura of <paramref name="source"/> on every card of the board, in board order.</summary>
    public static List<ActiveTrait> RecordsOnBoard(BaseTraitEffect effect, Card source, CCG match) =>
        match.board.regions.SelectMany(r => r.slots).SelectMany(s => s.ApplicationOrder())
            .SelectMany(c => c.activeData?.activeTraits ?? Enumerable.Empty<ActiveTrait>())
            .Where(a => a is not null && a.GetTraitInfo() == effect && IsSource(a, source)).ToList();

    private static bool Carries(Card card, BaseTraitEffect effect, Card source)
    {
        if (card.activeData?.activeTraits is not { } applied)
            return false;
        foreach (var a in applied)
        {
            if (a is not null && a.GetTraitInfo() == effect && IsSource(a, source))
                return true;
        }
        return false;
    }
}
