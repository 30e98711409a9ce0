using CardClient.Rules;

namespace CardClient.Tutorial;

/// <summary>
/// The one move a step of the first match lets the player make: its card, and the target its drop or tap
/// must name. A field left null takes any value; every request of a card is refused while nothing is lit.
/// </summary>
public sealed record LitMove(int SourceId, TargetableArea? Area = null, RegionEnum? Region = null, int? Slot = null,
    int? TargetOwner = null, int? TargetId = null)
{
    /// <summary>Whether an offered target is the one the step lights.</summary>
    public bool Allows(int sourceId, TargetableArea area, RegionEnum region, int slot, int targetOwner, int targetId) =>
        sourceId == SourceId
        && (Area is null || Area == area)
        && (Region is null || Region == region)
        && (Slot is null || Slot == slot)
        && (TargetOwner is null || TargetOwner == targetOwner)
        && (TargetId is null || TargetId == targetId);
}
