using CardClient.Rules;

namespace CardClient.Sequences;

/// <summary>The cards of the local player's starting-hand redraw arrived: the redraw dialog hears it, and that is all.</summary>
public class MulliganDrawSequence : Sequence
{
    public MulliganDrawSequence(MulliganDrawCCGEvent record) => CCGEvent = record;

    public MulliganDrawCCGEvent CCGEvent { get; }

    public override Type SequenceType => Type.Draw;

    public override void Start()
    {
        base.Start();
        UI?.OnMulliganDrawSequence();
        IsComplete = true;
    }
}
