namespace CardClient.Rules;

/// <summary>Pulls the pilot out of its Colossar; leaves no record.</summary>
public partial class ForceDisembarkEffect : BaseTraitEffect
{
    /// <summary>A Colossar that carries a pilot lets it out as a disembark of the pilot's owner (not an ejection).</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        if (card.HasPilot() && card.GetEmbarkedPilot() is { } pilot)
            game.Disembark(pilot.OwnerIndex, pilot.instanceId, false, this);
    }
}
