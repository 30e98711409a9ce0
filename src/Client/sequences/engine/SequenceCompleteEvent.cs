using CardClient.Events;

namespace CardClient.Sequences;

/// <summary>A sequence of a kind other than <see cref="Sequence.Type.None"/> has ended.</summary>
public sealed class SequenceCompleteEvent(Sequence.Type sequenceType) : BaseEvent
{
    public Sequence.Type SequenceType { get; } = sequenceType;

    public override Type EventType() => Type.SeqeuenceComplete;
}
