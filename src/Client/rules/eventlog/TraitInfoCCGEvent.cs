/*
 * Reports something that happened to a trait, linking a source card, a target card and optionally
 * a region and further targets. Type() returns infoType, and that kind also decides how data is to
 * be read.
 */
namespace CardClient.Rules;

/// <summary>Information about a trait: a spent charge, a secret firing, an ejection.</summary>
public partial class TraitInfoCCGEvent : CCGEventData
{
    /// <summary>TraitExpendCharge, SecretTriggered or TraitEvent.</summary>
    public CCGEventType infoType;

    public int traitID;
    public int effectID;
    public int targetCardID;
    public sbyte targetOwner;
    public int sourceCardID;
    public sbyte sourceOwner;

    /// <summary>The charges left, or the event's value.</summary>
    public sbyte data;

    /// <summary>
    /// Starts as no region, so a record filled field by field does not name one by accident.
    /// </summary>
    public RegionEnum region = RegionEnum.NumRegions;
    public ActiveTraitCardInfo[]? targets;

    /// <summary>
    /// Leaves infoType at the enum's zero value and targets null, so set infoType before anything
    /// reads Type().
    /// </summary>
    public TraitInfoCCGEvent()
    {
    }

    public TraitInfoCCGEvent(CCGEventType infoType, int traitID, int effectID, int targetCardID, sbyte targetOwner, int sourceCardID, sbyte sourceOwner, sbyte data, RegionEnum region, ActiveTraitCardInfo[]? targets)
    {
        this.infoType = infoType;
        this.traitID = traitID;
        this.effectID = effectID;
        this.targetCardID = targetCardID;
        this.targetOwner = targetOwner;
        this.sourceCardID = sourceCardID;
        this.sourceOwner = sourceOwner;
        this.data = data;
        this.region = region;
        this.targets = targets;
    }

    public override CCGEventType Type() => infoType;
}
