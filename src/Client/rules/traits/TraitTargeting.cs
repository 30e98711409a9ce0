namespace CardClient.Rules;

/// <summary>The cards an effect, a trigger or a count concerns: kind, condition, scope and area.</summary>
/// <remarks>
/// The pure tests on the record live here and in the TraitTargeting.*.cs files: the scope's player tests,
/// the region test, the card match and the count. The searches of the board and the piles are the match's
/// (<see cref="CCG.FindCards"/>).
/// </remarks>
public partial class TraitTargeting
{
    public TraitTargetType type = TraitTargetType.AnyType;
    public TargetTypeMod mod = TargetTypeMod.NumMods;
    public TraitTargetScope scope = TraitTargetScope.AnyScope;
    public TargetableArea area = TargetableArea.AnyAreas;

    /// <summary>A card template id, for the type <see cref="TraitTargetType.CardID"/> and for summons.</summary>
    public int targetID;

    /// <summary>Whether the scope takes cards of the acting card's own player.</summary>
    public bool CheckFriendly() => scope is TraitTargetScope.Self or TraitTargetScope.UnitStack or TraitTargetScope.FriendlyUnit
        or TraitTargetScope.FriendlyUnitNotSelf or TraitTargetScope.AllFriendly or TraitTargetScope.AllFriendlyNotSelf
        or TraitTargetScope.RandomFriendly or TraitTargetScope.RandomFriendlyNotSelf or TraitTargetScope.AnyScope;

    /// <summary>Whether the scope takes cards of the other players.</summary>
    public bool CheckEnemy() => scope is TraitTargetScope.UnitStack or TraitTargetScope.EnemyUnit or TraitTargetScope.AllEnemy
        or TraitTargetScope.RandomEnemy or TraitTargetScope.AnyScope;

    /// <summary>The scope reaches every fitting card of an area (or one drawn from them) rather than one chosen card.</summary>
    public bool HasAreaTarget() => scope is TraitTargetScope.AllFriendly or TraitTargetScope.AllFriendlyNotSelf
        or TraitTargetScope.AllEnemy or TraitTargetScope.RandomFriendly or TraitTargetScope.RandomEnemy
        or TraitTargetScope.AnyScope;

    /// <summary>The scopes that refuse the acting card itself.</summary>
    public bool ExcludesSelf() => scope is TraitTargetScope.FriendlyUnitNotSelf or TraitTargetScope.AllFriendlyNotSelf
        or TraitTargetScope.RandomFriendlyNotSelf;

    /// <summary>The areas that <see cref="CheckRegion"/> finds every region in, so that a card's region need not be looked up.</summary>
    public bool CoversEveryRegion() => area is TargetableArea.AnyRegion or (>= TargetableArea.BattleField and <= TargetableArea.AnyAreas);

    /// <summary>
    /// Whether a card in <paramref name="checkRegion"/> is inside the area, seen from player
    /// <paramref name="owner"/>. A card a player holds (and a search over the whole board) has no region
    /// and fits every area.
    /// </summary>
    public bool CheckRegion(RegionEnum checkRegion, sbyte owner)
    {
        if (checkRegion == RegionEnum.NumRegions)
            return true;
        var own = (RegionEnum)owner;
        return area switch
        {
            TargetableArea.AnyRegion => true,
            >= TargetableArea.BattleField and <= TargetableArea.AnyAreas => true,
            TargetableArea.FriendlyPerimeter => checkRegion == own,
            TargetableArea.EnemyPerimeter => checkRegion != RegionEnum.Control && checkRegion != own,
            TargetableArea.Vanmark => checkRegion == RegionEnum.Control,
            TargetableArea.FriendlyRegions => checkRegion == RegionEnum.Control || checkRegion == own,
            TargetableArea.EnemyRegions => checkRegion == RegionEnum.Control || checkRegion != own,
            _ => false,
        };
    }
}
