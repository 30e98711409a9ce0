using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>A trait event: nothing to show; it completes as it starts.</summary>
public sealed class TraitEventSequence(TraitInfoCCGEvent record) : Sequence
{
    public TraitInfoCCGEvent CCGEvent { get; } = record;

    public override void Start()
    {
        base.Start();
        IsComplete = true;
    }
}
