namespace CardClient.Rules;

/// <summary>Waits for a match event and then runs the other effects of its trait.</summary>
public partial class TraitTrigger : BaseTraitEffect
{
    /// <summary>The event it waits for.</summary>
    public TriggerType type = TriggerType.None;

    /// <summary>The filter for the other party of the event.</summary>
    public TraitTargeting versusInfo = new();

    /// <summary>A fitting event only marks the applied effect, which fires at the delay point.</summary>
    public bool delayActivation;

    /// <summary>A move inside one region counts.</summary>
    public bool allowSameRegion;

    /// <summary>The delay point.</summary>
    public TraitDurationType activationDelayType = TraitDurationType.NumDurations;

    /// <summary>A trait that holds a trigger arms it when activated and runs its other effects when it fires.</summary>
    public override bool IsTrigger() => true;
}
