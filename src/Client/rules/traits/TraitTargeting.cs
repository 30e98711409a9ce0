namespace CardClient.Rules;

/// <summary>The cards an effect, a trigger or a count concerns: kind, condition, scope and area.</summary>
public class TraitTargeting
{
    public TraitTargetType type = TraitTargetType.AnyType;
    public TargetTypeMod mod = TargetTypeMod.NumMods;
    public TraitTargetScope scope = TraitTargetScope.AnyScope;
    public TargetableArea area = TargetableArea.AnyAreas;

    /// <summary>A card template id, for the type <see cref="TraitTargetType.CardID"/> and for summons.</summary>
    public int targetID;

    /// <summary>The scope reaches every fitting card of an area rather than one chosen card.</summary>
    public bool HasAreaTarget() => scope is TraitTargetScope.AllFriendly or TraitTargetScope.AllFriendlyNotSelf
        or TraitTargetScope.AllEnemy or TraitTargetScope.RandomFriendly or TraitTargetScope.RandomEnemy
        or TraitTargetScope.AnyScope;
}
