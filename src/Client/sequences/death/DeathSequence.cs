using CardClient.Rules;
using CardClient.Shell;

namespace CardClient.Sequences;

/// <summary>
/// The death of a card on the board (ejections derive from it). Until the board can show it, it ends as
/// soon as it starts.
/// </summary>
public class DeathSequence : Sequence
{
    public DeathSequence(CardTraumaCCGEvent? record) => CCGEvent = record;

    /// <summary>The death record: its target is the dead card.</summary>
    public CardTraumaCCGEvent? CCGEvent { get; protected set; }

    public override Type SequenceType => Type.Death;

    /// <summary>The record's dead card is that card.</summary>
    public bool IsTarget(int instanceId, int ownerId) =>
        CCGEvent is { } record && record.targetCardID == instanceId && record.targetOwner == ownerId;

    public override void Start()
    {
        base.Start();
        GameDebug.Info(LogGroup.Sequence, "No Sequence: {0} completes at once", this);
        IsComplete = true;
    }
}
