/*
 * Reports that a trait effect switched on or off, and for which cards. Both directions share one
 * fixed Type(), so a reader must test deactivate to tell them apart.
 */
namespace CardClient.Rules;

/// <summary>A trait effect activating or deactivating.</summary>
public partial class TraitActivateCCGEvent : CCGEventData
{
    public int traitID;
    public int effectID;

    /// <summary>The card carrying the trait.</summary>
    public int cardID;

    public sbyte owner;
    public bool deactivate;
    /// <summary>
    /// NumRegions stands for no region, as in the deploy and move checks; without this initializer
    /// the parameterless constructor would leave the enum's zero value.
    /// </summary>
    public RegionEnum region = RegionEnum.NumRegions;

    /// <summary>The cards the effect applied to.</summary>
    public ActiveTraitCardInfo[]? targets;

    public TraitActivateCCGEvent()
    {
    }

    public TraitActivateCCGEvent(int traitID, int effectID, int cardID, sbyte owner, bool deactivate, RegionEnum region, ActiveTraitCardInfo[]? targets)
    {
        this.traitID = traitID;
        this.effectID = effectID;
        this.cardID = cardID;
        this.owner = owner;
        this.deactivate = deactivate;
        this.region = region;
        this.targets = targets;
    }

    public override CCGEventType Type() => CCGEventType.TraitActivation;
}
