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
}
