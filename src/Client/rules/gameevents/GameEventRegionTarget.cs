namespace CardClient.Rules;

/// <summary>A card's action aimed at a card, a region or a slot: deploy, attack, move, trait activation.</summary>
public partial class GameEventRegionTarget : GameEventCardParams
{
    public int targetID;
    public sbyte targetOwnerID;
    public TargetableArea area = TargetableArea.AnyAreas;
    public RegionEnum target = RegionEnum.NumRegions;
    public sbyte slotIndex;
    public sbyte pushDir;
}
