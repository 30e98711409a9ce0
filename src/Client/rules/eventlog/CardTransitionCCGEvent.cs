namespace CardClient.Rules;

/// <summary>A card changing place: deployed, moved, disembarked, summoned or unsummoned.</summary>
public partial class CardTransitionCCGEvent : CCGEventData
{
    /// <summary>DeployUnit, DeployBurn, DeploySecret, Move, Disembark, CardSummon or CardUnsummon.</summary>
    public CCGEventType transition;

    /// <summary>The region the card goes to (NumRegions for an unsummon).</summary>
    public RegionEnum targetRegion;

    /// <summary>The card that changes place (the pilot, for a disembark).</summary>
    public int cardId;

    /// <summary>The partner card; 0 when none.</summary>
    public int targetId;

    /// <summary>The deployed card's template id (deploys only).</summary>
    public int templateId;

    /// <summary>The trait that caused the change; 0 for a player's own action.</summary>
    public int traitID;

    public int effectID;

    /// <summary>The deployed card's rank (deploys only).</summary>
    public sbyte rank;

    /// <summary>The seat of the card's owner.</summary>
    public sbyte playerOwner;

    /// <summary>The seat of the partner card's owner.</summary>
    public sbyte targetOwner;

    /// <summary>The slot index in the target region.</summary>
    public sbyte targetSlot;

    /// <summary>The push direction.</summary>
    public sbyte dir;

    /// <summary>Onto a partner (boarding); for a disembark, the pilot was ejected.</summary>
    public bool embark;

    public CardTransitionCCGEvent()
    {
    }

    public CardTransitionCCGEvent(CCGEventType transition, RegionEnum targetRegion, int cardId, int targetId, int templateId, int traitID, int effectID, sbyte rank, sbyte playerOwner, sbyte targetOwner, sbyte targetSlot, sbyte dir, bool embark)
    {
        this.transition = transition;
        this.targetRegion = targetRegion;
        this.cardId = cardId;
        this.targetId = targetId;
        this.templateId = templateId;
        this.traitID = traitID;
        this.effectID = effectID;
        this.rank = rank;
        this.playerOwner = playerOwner;
        this.targetOwner = targetOwner;
        this.targetSlot = targetSlot;
        this.dir = dir;
        this.embark = embark;
    }

    public override CCGEventType Type() => transition;
}
