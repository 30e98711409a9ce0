namespace CardClient.Rules;

/// <summary>
/// Marks the card that the other effects of its trait act on. Its application lives only until the end of
/// the trait's activation.
/// </summary>
public partial class TargetEffect : BaseTraitEffect
{
    /// <summary>The card may be dropped on any slot.</summary>
    public bool dropAnywhere;

    public override bool TargetTrait() => true;

    /// <summary>The mark is recorded on the chosen card and captured, so the activation's end removes it.</summary>
    public override void Apply(Card card, Card source, ActiveTrait active, CCG game)
    {
        game.CaptureTemporaryEffect(active);
        base.Apply(card, source, active, game);
    }
}
